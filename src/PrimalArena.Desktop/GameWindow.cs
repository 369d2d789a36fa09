using PrimalArena.Desktop.Audio;
using PrimalArena.Desktop.Overlay;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop;

/// <summary>The window host: mouse and keys into the world, a step by the real frame time, drawing and sound.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The presenter, sound and music live only inside Run, which disposes them.")]
sealed class GameWindow : GameHost
{
    readonly Options _options;

    // Alive between opening and closing the window.
    Presenter? _presenter;
    MusicPlayer? _music;
    FramePacer? _pacer;
    // Every poll of the window's input goes through it, so that none forgets what the last one saw.
    readonly InputPump _input = new(new RaylibInput());
    DrawnWait? _drawnWait;
    readonly DesktopControls _controls;
    SoundBank? _sound;
    bool _quit;
    int _exit;

    /// <summary>Closes the window when it returns true (the player chose to quit).</summary>
    public Func<bool>? QuitWhen { get; init; }

    /// <summary>The pause and settings overlay; the back key's answer calls its Request.</summary>
    public PauseOverlay Overlay => _controls.Overlay;

    /// <param name="preferences">Volumes, fullscreen and window place; kept in memory when not given.</param>
    public GameWindow(World world, Options options, DesktopPreferences? preferences = null) : base(world)
    {
        _options = options;
        _controls = new DesktopControls(world, preferences ?? new DesktopPreferences(new MemorySettingsStore()), _input);
    }

    /// <summary>
    /// Opens the game's window, its library's log going to <paramref name="log"/>. Null when it is open,
    /// else the exit code, said why on stderr. <see cref="Run"/> opens it when it is not open yet.
    /// </summary>
    public static int? Open(Options options, Log log)
    {
        // Without a display the graphics library would crash the process instead of failing.
        string? noDisplay = DisplayCheck.Problem();
        if (noDisplay != null)
        {
            Console.Error.WriteLine($"error: {noDisplay}");
            return 1;
        }
        if (options.ScreenshotPath != null && !PrepareScreenshotFolder(options.ScreenshotPath)) return 1;
        RouteLog(log);
        // The fonts are read and laid out while the window opens; only their texture waits for it.
        s_fontsAhead = Task.Run(() => new FontAtlas(AppContext.BaseDirectory, upload: false));
        SetConfigFlags(MultisampleTarget.WindowFlags(Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.ResizableWindow));
        InitWindow(1280, 720, "Primal Arena");
        StartupTimes.Mark("window");
        // The window holds its own connection now: the check's may go without resetting the server.
        DisplayCheck.Release();
        if (!IsWindowReady())
        {
            NativeLog.Stop();
            Console.Error.WriteLine("error: could not open a window (is there a display?)");
            return 1;
        }
        return null;
    }

    static Task<FontAtlas>? s_fontsAhead;

    // The fonts Open began, once (null when it did not, or they failed: the presenter reads them itself and says why).
    static FontAtlas? FontsAhead()
    {
        var ahead = s_fontsAhead;
        s_fontsAhead = null;
        try { return ahead?.GetAwaiter().GetResult(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException) { return null; }
    }

    /// <summary>Closes a window <see cref="Open"/> opened that will not run.</summary>
    public static void Close()
    {
        CloseWindow();
        NativeLog.Stop();
    }

    static void RouteLog(Log log) => NativeLog.Route(log, reason =>
    {
        // Said where the library reports it, as it does not come back from a failed start.
        Console.Error.WriteLine($"error: could not open a window ({reason})");
        Environment.Exit(1);
    });

    /// <summary>Runs until the window closes or the asked frame count is reached. Returns the exit code.</summary>
    public int Run(string scene)
    {
        if (!IsWindowReady() && Open(_options, World.Log) is { } failed) return failed;
        RouteLog(World.Log);
        // Said once the window is up: a display that refuses it says so in the one line the player sees.
        World.Log.Info($"seed {_options.Seed}");
        SetExitKey(Rl.KeyboardKey.Null); // Escape belongs to the game
        // Screenshot runs keep the default size, so pictures compare.
        _controls.AfterWindowOpened(keepDefaultSize: _options.Frames > 0);
        StartupTimes.Mark("placed");

        var presenter = _presenter = new Presenter(AppContext.BaseDirectory, _controls.DrawOnTop, FontsAhead());
        presenter.BetweenPasses = () => _input.Poll();
        var fonts = presenter.Fonts;
        StartupTimes.Mark("renderer");
        var sound = _sound = new SoundBank(World.Log);
        sound.Volumes = _controls.Overlay.Preferences;
        var music = _music = new MusicPlayer(() => sound.Ready, _controls.Overlay.Preferences);
        StartupTimes.Mark("sound");
        World.Clipboard = new SystemClipboard();
        World.UI.MeasureText = (text, size) => fonts.Measure(text, size).X;
        _drawnWait = DrawnWait.Open();
        try
        {
            World.Screen.width = GetScreenWidth();
            World.Screen.height = GetScreenHeight();
            Load(scene);
            StartupTimes.Mark("scene");
            var pacer = _pacer = new FramePacer();
            AfterStep += pacer.Observe;
            while (!_quit && !_controls.QuitAsked && !WindowShouldClose() && !(QuitWhen?.Invoke() ?? false))
            {
                Frame();
                if (_options.Frames == 0) pacer.Wait(_input); // scripted runs (--frames) go as fast as they can
            }
            _controls.BeforeWindowCloses();
            if (fonts.LastPackingFailures > 0)
                World.Log.Warn($"font: {fonts.LastPackingFailures} glyphs did not fit the atlas");
        }
        finally
        {
            music.Dispose();
            sound.Dispose();
            presenter.Dispose();
            CloseWindow();
            NativeLog.Stop();
        }
        return _exit;
    }

    protected override void ReadInput()
    {
        World.Screen.width = Math.Max(1, GetScreenWidth());
        World.Screen.height = Math.Max(1, GetScreenHeight());
        _input.Take();
        bool any = ReadMouseAndKeys(World.Input);
        _controls.ReadFrame(World.Input);
        any |= _input.Resized || IsWindowFocused() != _wasFocused || _input.AnyPadPressed
            || (IsGamepadAvailable(0) && (MathF.Abs(GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftX)) > 0.2f || MathF.Abs(GetGamepadAxisMovement(0, Rl.GamepadAxis.LeftY)) > 0.2f));
        _wasFocused = IsWindowFocused();
        _input.EndFrame();
        _pacer?.NoteInput(any);
        // Anything the player did is drawn, whatever the picture key says.
        if (any) _shown = null;
    }

    bool _wasFocused = true;
    System.Numerics.Vector2 _lastMouse;

    // Timed here rather than by raylib, which counts from its last drawn frame, and a still screen draws none.
    readonly System.Diagnostics.Stopwatch _frameClock = System.Diagnostics.Stopwatch.StartNew();
    double _lastFrameAt;

    protected override float NextFrameTime()
    {
        double now = _frameClock.Elapsed.TotalSeconds;
        float dt = _lastFrameAt == 0 ? GetFrameTime() : (float)(now - _lastFrameAt);
        _lastFrameAt = now;
        return dt;
    }

    bool _iconSet;

    // The picture key of what is on the screen; null when unknown (a full-rate frame, input since).
    int? _shown;

    protected override void Present()
    {
        StartupTimes.Mark("step");
        _sound!.Play(World);
        _music!.Update(World);
        bool last = _options.Frames > 0 && Frames >= _options.Frames;
        _presenter!.WorldScale = WorldResolution() / 100f;
        // A slowed screen whose picture would come out as the one shown is not drawn again: under software GL
        // a frame costs a core for a tenth of a second. The pacer's wait polls the input meanwhile.
        if (_options.Frames == 0 && _pacer is { Pace: not Pace.Full })
        {
            int key = _presenter!.PictureKey(World, _controls.OverlayKey(World.Time.unscaledTime));
            if (key == _shown) return;
            _shown = key;
        }
        else _shown = null;
        _input.Poll(); // the step is behind, the drawing ahead
        _presenter!.Present(World, last && _options.ScreenshotPath != null ? () => { TakeScreenshot(); BeforeSwap(); } : BeforeSwap);
        _input.Polled(); // the library polls after the swap
        StartupTimes.FrameShown();
        // The icon waits for the first frame: nothing on the way to it that the player does not see at once.
        if (!_iconSet) { _iconSet = true; WindowIcon.Apply(); }
        if (last) _quit = true;
    }

    // The swap is most of a frame under software GL. The input is polled once before it, and while a
    // text field is being typed in, in steps while the GL finishes drawing: a character the keyboard map
    // lacks is typed by binding a spare key to it for a moment, and a poll after that moment reads nothing
    // or the next character. (Only then: on a GPU, waiting before the swap costs the overlap of frames.)
    void BeforeSwap()
    {
        if (_options.Frames == 0 && _drawnWait != null && World.UI.FocusedField != null)
            _drawnWait.Run(FramePacer.Slice, () => _input.Poll());
        _input.Poll();
    }

    int? _keptResolutionAtStart;

    // The command line's 3D resolution holds for the run until the player picks one in the overlay.
    int WorldResolution()
    {
        int kept = _controls.Overlay.Preferences.WorldResolution;
        _keptResolutionAtStart ??= kept;
        return _options.WorldResolution > 0 && kept == _keptResolutionAtStart ? _options.WorldResolution : kept;
    }

    void TakeScreenshot() => _exit = SaveScreenshot(_options.ScreenshotPath!);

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

    internal static int SaveScreenshot(string path)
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
    /// <returns>Whether the player did anything: moved or pressed the mouse, a key, typed.</returns>
    bool ReadMouseAndKeys(InputState input)
    {
        var mouse = GetMousePosition();
        bool any = mouse != _lastMouse || IsMouseButtonDown(Rl.MouseButton.Left) || _input.MousePressed
            || _input.MouseReleased || _input.Wheel != 0f;
        _lastMouse = mouse;
        input.pointerPosition = mouse;
        if (IsMouseButtonDown(Rl.MouseButton.Left) || _input.MousePressed) input.Press(mouse);
        else input.Release();

        float h = (Down(Rl.KeyboardKey.D, Rl.KeyboardKey.Right) ? 1f : 0f) - (Down(Rl.KeyboardKey.A, Rl.KeyboardKey.Left) ? 1f : 0f);
        float v = (Down(Rl.KeyboardKey.W, Rl.KeyboardKey.Up) ? 1f : 0f) - (Down(Rl.KeyboardKey.S, Rl.KeyboardKey.Down) ? 1f : 0f);
        input.SetKeyboardAxis(Axis.Horizontal, h);
        input.SetKeyboardAxis(Axis.Vertical, v);

        input.shiftHeld = Held(Rl.KeyboardKey.LeftShift) || Held(Rl.KeyboardKey.RightShift);
        input.scrollDelta = _input.Wheel;

        // Keys and characters in the order they came, so that a field plays a Backspace between two letters where it was.
        bool command = CommandHeld();
        while (_input.TakeNext(out var t))
        {
            any = true;
            int cp = t.Char;
            if (cp > 0)
            {
                if (cp >= 32 && cp <= 0x10FFFF && (cp < 0xD800 || cp > 0xDFFF)) input.Type(char.ConvertFromUtf32(cp));
            }
            else if (t.Repeat) Repeat(input, t.Key); // held keys repeat
            else ReadKey(t.Key, ref command, _controls.OnKey, input);
        }
        return any;
    }

    static bool Down(Rl.KeyboardKey a, Rl.KeyboardKey b) => IsKeyDown(a) || IsKeyDown(b);

    // A modifier counts for the keys of a frame it was down in, even when let go before the frame ran.
    bool Held(Rl.KeyboardKey k) => IsKeyDown(k) || _input.Released(k);

    // The shortcuts take Ctrl, or Command on macOS.
    static bool IsCommandKey(Rl.KeyboardKey k) => OperatingSystem.IsMacOS()
        ? k is Rl.KeyboardKey.LeftSuper or Rl.KeyboardKey.RightSuper
        : k is Rl.KeyboardKey.LeftControl or Rl.KeyboardKey.RightControl;

    bool CommandHeld() => OperatingSystem.IsMacOS()
        ? Held(Rl.KeyboardKey.LeftSuper) || Held(Rl.KeyboardKey.RightSuper)
        : Held(Rl.KeyboardKey.LeftControl) || Held(Rl.KeyboardKey.RightControl);

    /// <summary>
    /// One frame's queued key presses, in order, as the game's keys. The queue keeps taps shorter than a
    /// frame, which the key-state tests miss; it holds presses only, so a Ctrl whose press is queued before
    /// a letter makes that letter a shortcut even when both were let go before the frame ran.
    /// </summary>
    internal static void ReadKeyQueue(Func<Rl.KeyboardKey> take, bool commandHeld, Func<Rl.KeyboardKey, InputState, bool> overlay, InputState input)
    {
        bool command = commandHeld;
        for (var k = take(); k != Rl.KeyboardKey.Null; k = take()) ReadKey(k, ref command, overlay, input);
    }

    static void ReadKey(Rl.KeyboardKey k, ref bool command, Func<Rl.KeyboardKey, InputState, bool> overlay, InputState input)
    {
        if (IsCommandKey(k)) command = true;
        // The overlay's keys come first; Escape reaches the game only when the overlay leaves it.
        if (overlay(k, input)) return;
        switch (k)
        {
            case Rl.KeyboardKey.Escape: input.PressKey(Key.Escape); break;
            case Rl.KeyboardKey.Backspace: input.PressKey(Key.Backspace); break;
            case Rl.KeyboardKey.Enter: case Rl.KeyboardKey.KpEnter: input.PressKey(Key.Enter); break;
            default: EditKey(input, k, command); break;
        }
    }

    static void Repeat(InputState input, Rl.KeyboardKey k)
    {
        switch (k)
        {
            case Rl.KeyboardKey.Backspace: input.PressKey(Key.Backspace); break;
            case Rl.KeyboardKey.Delete: input.PressKey(Key.Delete); break;
            case Rl.KeyboardKey.Left: input.PressKey(Key.Left); break;
            case Rl.KeyboardKey.Right: input.PressKey(Key.Right); break;
        }
    }

    // Text editing keys.
    static void EditKey(InputState input, Rl.KeyboardKey k, bool command)
    {
        switch (k)
        {
            case Rl.KeyboardKey.Delete: input.PressKey(Key.Delete); break;
            case Rl.KeyboardKey.Left: input.PressKey(Key.Left); break;
            case Rl.KeyboardKey.Right: input.PressKey(Key.Right); break;
            case Rl.KeyboardKey.Home: input.PressKey(Key.Home); break;
            case Rl.KeyboardKey.End: input.PressKey(Key.End); break;
            case Rl.KeyboardKey.A when command: input.PressKey(Key.SelectAll); break;
            case Rl.KeyboardKey.C when command: input.PressKey(Key.Copy); break;
            case Rl.KeyboardKey.X when command: input.PressKey(Key.Cut); break;
            case Rl.KeyboardKey.V when command: input.PressKey(Key.Paste); break;
            case Rl.KeyboardKey.Insert when input.shiftHeld: input.PressKey(Key.Paste); break;
        }
    }

    /// <summary>The system clipboard through the window.</summary>
    sealed class SystemClipboard : IClipboard
    {
        public string GetText() => GetClipboardText_() ?? "";
        public void SetText(string text) => SetClipboardText(text ?? "");
    }
}
