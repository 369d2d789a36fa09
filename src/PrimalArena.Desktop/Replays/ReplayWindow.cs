using System.Globalization;
using System.Numerics;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;
using PrimalArena.Replay;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Replays;

/// <summary>
/// Plays a recording in the window through the same simulation, fed from the file: pause, 0.25x to 8x,
/// frame step, seek (by playing again from the start, quickly, with a progress bar when that takes a
/// moment), the camera following any creature or flying free. The player's keys and mouse drive only
/// these controls; nothing reaches the replayed world, and nothing it plays is written anywhere.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The presenter lives only inside Run, which disposes it.")]
sealed class ReplayWindow
{
    static readonly float[] Speeds = [0.25f, 0.5f, 1f, 2f, 4f, 8f];
    const int StripHeight = 64;
    const float SeekSeconds = 5f;

    readonly ReplayFile _file;
    readonly Options _options;
    readonly Log _log = new();
    readonly List<FollowTarget> _creatures = new();
    World _world = null!;
    ReplayPlayer _player = null!;
    ReplayHost _host = null!;
    Presenter? _presenter;
    int _speed = 2;
    bool _paused;
    double _owed;
    int _follow;              // index into the living creatures; 0 the player
    bool _free;
    Vector3 _freeAt;
    Vector3? _offset;         // the game camera's place relative to the player, kept for following others
    long _shown;

    public ReplayWindow(ReplayFile file, Options options)
    {
        _file = file;
        _options = options;
        _log.Writer = (level, text) => { if (level != LogLevel.Info) Console.Error.WriteLine($"{level.ToString().ToLowerInvariant()}: {text}"); };
    }

    public static int Run(string path, Options options)
    {
        ReplayFile file;
        try { file = ReplayFile.Read(path); }
        catch (ReplayRefusedException e)
        {
            Console.Error.WriteLine($"error: {path}: {e.Message}");
            return 1;
        }
        if (DisplayCheck.Problem() is { } noDisplay)
        {
            Console.Error.WriteLine($"error: {noDisplay}");
            return 1;
        }
        return new ReplayWindow(file, options).Run();
    }

    int Run()
    {
        NativeLog.Route(_log, reason =>
        {
            Console.Error.WriteLine($"error: could not open a window ({reason})");
            Environment.Exit(1);
        });
        SetConfigFlags(PrimalArena.Desktop.Renderer.MultisampleTarget.WindowFlags(Rl.ConfigFlags.VSyncHint | Rl.ConfigFlags.ResizableWindow));
        InitWindow(1280, 720, "Primal Arena: replay");
        DisplayCheck.Release();
        if (!IsWindowReady())
        {
            NativeLog.Stop();
            Console.Error.WriteLine("error: could not open a window (is there a display?)");
            return 1;
        }
        SetExitKey(Rl.KeyboardKey.Null);
        SetTargetFPS(60);
        int exit = 0;
        var presenter = _presenter = new Presenter(AppContext.BaseDirectory, DrawControls);
        try
        {
            Restart();
            if (_options.Frames == 0) Step();
            long frames = 0;
            // A scripted run (--frames) shows every recorded frame once, as the recording window showed it,
            // so a screenshot of frame N compares with the one the game took at its frame N.
            bool scripted = _options.Frames > 0;
            while (!WindowShouldClose())
            {
                if (!HandleKeys()) break;
                if (scripted) Step(); else Advance(GetFrameTime());
                frames++;
                bool last = scripted && (frames >= _options.Frames || _player.Ended);
                Show(last && _options.ScreenshotPath != null ? () => exit = GameWindow.SaveScreenshot(_options.ScreenshotPath!) : null);
                if (last) break;
            }
        }
        finally
        {
            presenter.Dispose();
            CloseWindow();
            NativeLog.Stop();
        }
        return exit;
    }

    /// <summary>A fresh world at the recording's start.</summary>
    void Restart()
    {
        var (world, player, ads, _) = ReplayWorlds.Create(_file, _log.Writer, drawn: true);
        _world = world;
        _player = player;
        _host = new ReplayHost(world, player);
        _host.BeforeStep += _ => ads.Pump();
        var fonts = _presenter!.Fonts;
        world.UI.MeasureText = (text, size) => fonts.Measure(text, size).X;
        if (_options.Language is { } lang) world.Texts.Switch(lang);
        FitScreen();
        _owed = 0;
    }

    void FitScreen()
    {
        _world.Screen.width = Math.Max(1, GetScreenWidth());
        _world.Screen.height = Math.Max(1, GetScreenHeight());
    }

    void Step()
    {
        if (_player.Ended) return;
        FitScreen();
        _host.Frame();
    }

    // Real seconds times the speed buy recorded frames, each at its own recorded time.
    void Advance(float realSeconds)
    {
        if (_paused || _player.Ended) { _owed = 0; return; }
        _owed += Math.Min(realSeconds, 0.25f) * Speeds[_speed];
        int budget = 64; // a slow machine shows fewer pictures, never falls further behind than this
        while (!_player.Ended && budget-- > 0)
        {
            float dt = _player.NextFrameTime();
            if (_owed < dt) break;
            _owed -= dt;
            Step();
        }
    }

    bool HandleKeys()
    {
        // The key queue keeps taps shorter than a frame, which the key-state tests miss.
        for (var k = (Rl.KeyboardKey)GetKeyPressed(); k != Rl.KeyboardKey.Null; k = (Rl.KeyboardKey)GetKeyPressed())
        {
            switch (k)
            {
                case Rl.KeyboardKey.Escape: case Rl.KeyboardKey.Q: return false;
                case Rl.KeyboardKey.Space: _paused = !_paused; break;
                case Rl.KeyboardKey.Up: case Rl.KeyboardKey.Equal: case Rl.KeyboardKey.KpAdd: _speed = Math.Min(_speed + 1, Speeds.Length - 1); break;
                case Rl.KeyboardKey.Down: case Rl.KeyboardKey.Minus: case Rl.KeyboardKey.KpSubtract: _speed = Math.Max(_speed - 1, 0); break;
                case Rl.KeyboardKey.Period: _paused = true; Step(); break;
                case Rl.KeyboardKey.Right: SeekTo(FrameAt(ReplayView.MatchSeconds(_world, _file) + SeekSeconds)); break;
                case Rl.KeyboardKey.Left: SeekTo(FrameAt(ReplayView.MatchSeconds(_world, _file) - SeekSeconds)); break;
                case Rl.KeyboardKey.Home: SeekTo(0); break;
                case Rl.KeyboardKey.Tab: _free = false; _follow++; break;
                case Rl.KeyboardKey.C:
                    _free = !_free;
                    if (_free && Camera.Main(_world) is { } cam) _freeAt = cam.transform.position;
                    break;
            }
        }
        if (IsKeyPressedRepeat(Rl.KeyboardKey.Period)) { _paused = true; Step(); }
        if (_free)
        {
            float d = 40f * GetFrameTime();
            if (IsKeyDown(Rl.KeyboardKey.W)) _freeAt.Z += d;
            if (IsKeyDown(Rl.KeyboardKey.S)) _freeAt.Z -= d;
            if (IsKeyDown(Rl.KeyboardKey.D)) _freeAt.X += d;
            if (IsKeyDown(Rl.KeyboardKey.A)) _freeAt.X -= d;
            _freeAt.Y = Math.Clamp(_freeAt.Y - GetMouseWheelMove() * 3f, 5f, 150f);
        }
        // A click on the bar seeks to that point of the match.
        if (IsMouseButtonPressed(Rl.MouseButton.Left) && BarRect() is var bar && CheckCollisionPointRec(GetMousePosition(), bar))
            SeekTo((long)Math.Round((GetMousePosition().X - bar.X) / bar.Width * _file.FrameCount));
        return true;
    }

    /// <summary>The frame at a match time, by the checkpoints' times (the frame rate varied while it was recorded).</summary>
    long FrameAt(double seconds)
    {
        if (seconds <= 0) return 0;
        long frame = _file.FrameCount;
        foreach (var cp in _file.Checkpoints)
            if (cp.Time - _file.Header.Time >= seconds) { frame = cp.Frame; break; }
        return frame;
    }

    /// <summary>Plays again from the start to <paramref name="target"/>, showing a progress bar while that takes longer than a moment.</summary>
    void SeekTo(long target)
    {
        // Frame 0 is the world before its first frame: nothing has been placed yet.
        target = Math.Clamp(target, Math.Min(1, _file.FrameCount), _file.FrameCount);
        if (target < _player.Frame) Restart();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long from = _player.Frame;
        double lastShown = 0;
        while (_player.Frame < target && !_player.Ended)
        {
            Step();
            double t = clock.Elapsed.TotalSeconds;
            if (t > 0.15 && t - lastShown > 0.05)
            {
                lastShown = t;
                ShowSeeking((double)(_player.Frame - from) / Math.Max(1, target - from));
                if (WindowShouldClose()) return;
            }
        }
    }

    void ShowSeeking(double share)
    {
        var fonts = _presenter!.Fonts;
        string text = _world.Texts.Format("replay.seeking", (int)(share * 100));
        fonts.Need(text);
        fonts.Sync();
        BeginDrawing();
        ClearBackground(new Rl.Color(20, 26, 34, 255));
        int w = GetScreenWidth(), h = GetScreenHeight();
        var bar = new Rl.Rectangle(w * 0.2f, h * 0.5f, w * 0.6f, 18);
        DrawRectangleRec(bar, new Rl.Color(50, 60, 74, 255));
        DrawRectangleRec(bar with { Width = (float)(bar.Width * share) }, new Rl.Color(90, 190, 250, 255));
        fonts.Draw(text, new Vector2(bar.X, bar.Y - 40), 26, Rl.Color.White);
        EndDrawing();
    }

    void Show(Action? beforeShow = null)
    {
        FitScreen();
        var cam = Camera.Main(_world);
        ReplayView.Creatures(_world, _creatures);
        Vector3 at = default;
        bool moved = false;
        if (cam != null)
        {
            at = cam.transform.position;
            if (_creatures.Count > 0 && _creatures[0].IsPlayer && _offset == null) _offset = at - _creatures[0].Position;
            // Only the picture moves: the game's own camera is put back before the next frame runs.
            if (_free) { cam.transform.position = _freeAt; moved = true; }
            else if (_creatures.Count > 0 && _offset is { } off)
            {
                var target = _creatures[_follow % _creatures.Count];
                if (!(target.IsPlayer && _follow % _creatures.Count == 0)) { cam.transform.position = target.Position + off; moved = true; }
            }
        }
        try { _presenter!.Present(_world, beforeShow); }
        finally { if (moved) cam!.transform.position = at; }
        _shown++;
    }

    Rl.Rectangle BarRect()
    {
        int w = GetScreenWidth(), h = GetScreenHeight();
        return new Rl.Rectangle(16, h - StripHeight + 10, w - 32, 10);
    }

    // The strip at the foot of the window: the bar, where the replay stands, and the keys.
    void DrawControls(UiRenderer ui)
    {
        if (_options.ScreenshotPath != null) return; // the picture of the match alone, to compare with the game's
        var fonts = _presenter!.Fonts;
        var texts = _world.Texts;
        int w = GetScreenWidth(), h = GetScreenHeight();
        DrawRectangle(0, h - StripHeight, w, StripHeight, new Rl.Color(12, 16, 22, 215));
        var bar = BarRect();
        double share = _file.FrameCount == 0 ? 1 : (double)_player.Frame / _file.FrameCount;
        DrawRectangleRec(bar, new Rl.Color(50, 60, 74, 255));
        DrawRectangleRec(bar with { Width = (float)(bar.Width * share) }, new Rl.Color(90, 190, 250, 255));

        string state = _player.Ended ? texts["replay.ended"] : _paused ? texts["replay.paused"] : texts["replay.playing"];
        string speed = texts.Format("replay.speed", Speeds[_speed].ToString("0.##", CultureInfo.InvariantCulture));
        string time = texts.Format("replay.time", Clock(ReplayView.MatchSeconds(_world, _file)), Clock(_file.Footer.EndTime - _file.Header.Time));
        string frame = texts.Format("replay.frame", _player.Frame, _file.FrameCount);
        string camera = _free ? texts["replay.free"]
            : _creatures.Count > 0 ? texts.Format("replay.following", _creatures[_follow % _creatures.Count].Name) : "";
        string line = $"{state}   {speed}   {time}   {frame}   {camera}";
        string keys = texts["replay.keys"];
        fonts.Need(line);
        fonts.Need(keys);
        fonts.Draw(line, new Vector2(16, h - StripHeight + 26), 20, Rl.Color.White);
        var size = fonts.Measure(keys, 16);
        fonts.Draw(keys, new Vector2(Math.Max(16, w - 16 - size.X), h - StripHeight + 30), 16, new Rl.Color(170, 180, 195, 255));
    }

    static string Clock(double seconds)
    {
        if (seconds < 0) seconds = 0;
        int s = (int)seconds;
        return $"{s / 60}:{s % 60:00}";
    }
}
