using System.Numerics;
using PrimalArena.Desktop.Audio;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop;

/// <summary>The windowed game: input into the world, one world step, drawing and sound, every frame.</summary>
sealed class GameWindow
{
    readonly World _world;
    readonly Options _options;

    readonly Action<World>? _beforeFrame;

    /// <param name="beforeFrame">Runs after the window's input is read, before each world step (the autopilot).</param>
    public GameWindow(World world, Options options, Action<World>? beforeFrame = null)
    {
        _beforeFrame = beforeFrame;
        _world = world;
        _options = options;
    }

    /// <summary>Runs until the window closes or the asked frame count is reached. Returns the exit code.</summary>
    public int Run(string scene)
    {
        // Without a display the graphics library would crash the process instead of failing.
        string? noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine($"error: {noDisplay}");
            return 1;
        }
        if (_options.ScreenshotPath != null && !PrepareScreenshotFolder(_options.ScreenshotPath)) return 1;
        NativeLog.Route(_world.Log, reason =>
        {
            // Said where the library reports it, as it does not come back from a failed start.
            Console.Error.WriteLine($"error: could not open a window ({reason})");
            Environment.Exit(1);
        });
        SetConfigFlags(Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Primal Arena");
        if (!IsWindowReady())
        {
            NativeLog.Stop();
            Console.Error.WriteLine("error: could not open a window (is there a display?)");
            return 1;
        }
        SetExitKey(Rl.KeyboardKey.Null); // Escape belongs to the game

        int exit = 0;
        var fonts = new FontAtlas(AppContext.BaseDirectory);
        var scenes = new SceneRenderer(fonts);
        var ui = new UiRenderer(fonts);
        var sound = new SoundBank(_world.Log);
        try
        {
            _world.Screen.width = GetScreenWidth();
            _world.Screen.height = GetScreenHeight();
            _world.LoadSceneNow(scene);
            int frame = 0;
            while (!WindowShouldClose())
            {
                frame++;
                _world.Screen.width = Math.Max(1, GetScreenWidth());
                _world.Screen.height = Math.Max(1, GetScreenHeight());
                ReadInput(_world.Input);
                _beforeFrame?.Invoke(_world);
                _world.Step(GetFrameTime());
                sound.Play(_world);

                var cam = PrimalArena.Platform.Camera.Main(_world);
                ui.Prepare(_world);
                scenes.PrepareTexts(_world);
                fonts.Sync();

                BeginDrawing();
                ClearBackground(Renderer.Convert.ToRl(cam?.backgroundColor ?? Color.Hex(0x202830)));
                if (cam != null) scenes.Draw(_world, cam, _world.Screen.width, _world.Screen.height);
                ui.Draw(_world, _world.Time.unscaledTime);

                bool last = _options.Frames > 0 && frame >= _options.Frames;
                if (last && _options.ScreenshotPath != null) exit = SaveScreenshot(_options.ScreenshotPath);
                EndDrawing();
                if (last) break;
            }
            if (fonts.LastPackingFailures > 0)
                _world.Log.Warn($"font: {fonts.LastPackingFailures} glyphs did not fit the atlas");
        }
        finally
        {
            sound.Dispose();
            scenes.Dispose();
            fonts.Dispose();
            CloseWindow();
            NativeLog.Stop();
        }
        return exit;
    }

    static bool PrepareScreenshotFolder(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: cannot make the folder for the screenshot {full}: {e.Message}");
            return false;
        }
    }

    static int SaveScreenshot(string path)
    {
        // Read the frame we just drew, before the buffers swap.
        Rl.Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        string full = Path.GetFullPath(path);
        // Written beside the target and moved over it once whole, so a failed save leaves no broken file.
        string temp = Path.Combine(Path.GetDirectoryName(full)!, $".{Path.GetFileNameWithoutExtension(full)}.{Environment.ProcessId}.tmp.png");
        try
        {
            if (!ExportImage(img, temp))
            {
                Console.Error.WriteLine($"error: could not write the screenshot {full}");
                return 1;
            }
            string? problem = Screenshots.CheckPng(temp);
            if (problem != null)
            {
                Console.Error.WriteLine($"error: could not write the screenshot {full}: {problem} (is the disk full?)");
                return 1;
            }
            File.Move(temp, full, overwrite: true);
            Console.Error.WriteLine($"screenshot: {full} ({img.Width}x{img.Height})");
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"error: could not write the screenshot {full}: {e.Message}");
            return 1;
        }
        finally
        {
            UnloadImage(img);
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Mouse as the touch pointer, WASD and arrows as the axes, a few keys, typed characters.</summary>
    static void ReadInput(InputState input)
    {
        var mouse = GetMousePosition();
        input.pointerPosition = mouse;
        if (IsMouseButtonDown(Rl.MouseButton.Left) || IsMouseButtonPressed(Rl.MouseButton.Left)) input.Press(mouse);
        else input.Release();

        float h = (Down(Rl.KeyboardKey.D, Rl.KeyboardKey.Right) ? 1f : 0f) - (Down(Rl.KeyboardKey.A, Rl.KeyboardKey.Left) ? 1f : 0f);
        float v = (Down(Rl.KeyboardKey.W, Rl.KeyboardKey.Up) ? 1f : 0f) - (Down(Rl.KeyboardKey.S, Rl.KeyboardKey.Down) ? 1f : 0f);
        input.SetKeyboardAxis("Horizontal", h);
        input.SetKeyboardAxis("Vertical", v);

        // The queue keeps taps shorter than a frame, which the key-state tests miss.
        for (var k = (Rl.KeyboardKey)GetKeyPressed(); k != Rl.KeyboardKey.Null; k = (Rl.KeyboardKey)GetKeyPressed())
        {
            switch (k)
            {
                case Rl.KeyboardKey.Escape: input.PressKey(Key.Escape); break;
                case Rl.KeyboardKey.Backspace: input.PressKey(Key.Backspace); break;
                case Rl.KeyboardKey.Enter: case Rl.KeyboardKey.KpEnter: input.PressKey(Key.Enter); break;
            }
        }
        if (IsKeyPressedRepeat(Rl.KeyboardKey.Backspace)) input.PressKey(Key.Backspace);

        for (int cp = GetCharPressed(); cp > 0; cp = GetCharPressed())
            if (cp >= 32 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) input.Type(char.ConvertFromUtf32(cp));
    }

    static bool Down(Rl.KeyboardKey a, Rl.KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b);
}
