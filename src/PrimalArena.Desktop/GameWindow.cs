using System.Numerics;
using PrimalArena.Desktop.Audio;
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

    /// <summary>Closes the window when it returns true (the player chose to quit).</summary>
    public Func<bool>? QuitWhen { get; init; }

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
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Primal Arena");
        if (!IsWindowReady())
        {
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
            while (!WindowShouldClose() && !(QuitWhen?.Invoke() ?? false))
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
        }
        return exit;
    }

    static int SaveScreenshot(string path)
    {
        // Read the frame we just drew, before the buffers swap.
        Rl.Rlgl.DrawRenderBatchActive();
        var img = LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!ExportImage(img, full))
            {
                Console.Error.WriteLine($"error: could not write the screenshot {full}");
                return 1;
            }
            Console.Error.WriteLine($"screenshot: {full} ({img.Width}x{img.Height})");
            return 0;
        }
        finally { UnloadImage(img); }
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
