using System.Numerics;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Overlay;

/// <summary>
/// The window's own controls around the game: the pause overlay, keyboard and gamepad focus, the
/// gamepad stick, fullscreen (F11), the frame rate, and the window's size and place kept between runs.
/// </summary>
sealed class DesktopControls : IWindowControl
{
    const float StickDeadZone = 0.25f;
    const int Pad = 0;

    readonly World _world;
    readonly DesktopPreferences _prefs;
    readonly InputPump _input;
    (int X, int Y, int Width, int Height)? _windowed;

    public PauseOverlay Overlay { get; }
    public FocusNavigator Focus { get; } = new();
    public bool QuitAsked { get; private set; }
    bool _tapUp;
    Vector2 _tapAt;

    public DesktopControls(World world, DesktopPreferences prefs, InputPump input)
    {
        _world = world;
        _prefs = prefs;
        _input = input;
        Overlay = new PauseOverlay(world, prefs, this);
        // The hints' memory is the preferences file, never the game's settings.
        var memory = new GameObject("HudMemory") { DontDestroyOnLoad = true };
        memory.AddComponent(new Hud.HudMemory { Store = prefs.Store });
        world.Add(memory);
        // Whatever had the focus below is not reachable while the overlay is up, and the other way round.
        Overlay.Opened += () => Focus.First(_world);
        Overlay.Closed += () => Focus.Visible = false;
    }

    /// <summary>Puts the window where the player left it, and fullscreen if it was.</summary>
    public void AfterWindowOpened(bool keepDefaultSize)
    {
        if (!keepDefaultSize && _prefs.Window is { } w)
        {
            SetWindowSize(w.Width, w.Height);
            SetWindowPosition(w.X, w.Y);
        }
        if (_prefs.Fullscreen && !keepDefaultSize) SetFullscreen(true);
    }

    /// <summary>Remembers the windowed size and place for the next run.</summary>
    public void BeforeWindowCloses()
    {
        if (_windowed is { } w) { _prefs.Window = w; return; }
        var p = GetWindowPosition();
        _prefs.Window = ((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
    }

    public void SetFullscreen(bool on)
    {
        bool now = IsWindowState(Rl.ConfigFlags.BorderlessWindowMode);
        if (now == on) return;
        if (on)
        {
            var p = GetWindowPosition();
            _windowed = ((int)p.X, (int)p.Y, GetScreenWidth(), GetScreenHeight());
        }
        ToggleBorderlessWindowed();
        if (!on) _windowed = null;
    }

    public void Quit() => QuitAsked = true;

    /// <summary>A key from the window's queue of taps; true when the controls used it and the game should not see it.</summary>
    public bool OnKey(Rl.KeyboardKey key, InputState input)
    {
        bool shift = IsKeyDown(Rl.KeyboardKey.LeftShift) || IsKeyDown(Rl.KeyboardKey.RightShift);
        switch (key)
        {
            case Rl.KeyboardKey.F11: Overlay.SetFullscreen(!_prefs.Fullscreen); return true;
            case Rl.KeyboardKey.Tab: Focus.Move(_world, shift ? -1 : 1); return true;
            case Rl.KeyboardKey.Enter or Rl.KeyboardKey.KpEnter or Rl.KeyboardKey.Space:
                // A text field being typed in keeps its Enter (and its spaces).
                return _world.UI.FocusedField == null && Focus.Visible && Focus.Activate(_world);
        }
        if (!Overlay.IsOpen) return false;
        // In a match the arrows steer; on the overlay they move the focus and the sliders.
        switch (key)
        {
            case Rl.KeyboardKey.Up: Focus.Move(_world, -1); return true;
            case Rl.KeyboardKey.Down: Focus.Move(_world, 1); return true;
            case Rl.KeyboardKey.Left: Focus.Nudge(_world, -1); return true;
            case Rl.KeyboardKey.Right: Focus.Nudge(_world, 1); return true;
        }
        return false;
    }

    /// <summary>Once a frame after the keys: held slider keys, the pointer, and the gamepad.</summary>
    public void ReadFrame(InputState input)
    {
        // A world button pressed from the keys: a tap where it is, down this frame and up the next.
        if (_tapUp) { input.pointerPosition = _tapAt; input.Release(); _tapUp = false; }
        if (Focus.PendingTap is { } tap)
        {
            Focus.PendingTap = null;
            _tapAt = tap;
            input.pointerPosition = tap;
            input.Press(tap);
            _tapUp = true;
        }
        if (Overlay.IsOpen)
        {
            if (_input.Repeated(Rl.KeyboardKey.Left)) Focus.Nudge(_world, -1);
            if (_input.Repeated(Rl.KeyboardKey.Right)) Focus.Nudge(_world, 1);
        }
        if (input.pointerDown && !_tapUp) Focus.Visible = false;
        if (!IsGamepadAvailable(Pad)) return;

        float x = GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftX);
        float y = -GetGamepadAxisMovement(Pad, Rl.GamepadAxis.LeftY);
        var stick = new Vector2(x, y);
        if (stick.Length() > StickDeadZone)
        {
            // The stick steers like the keys; keys held at the same time add up to the same limits.
            input.SetKeyboardAxis(Axis.Horizontal, Math.Clamp(KeyAxis(Rl.KeyboardKey.D, Rl.KeyboardKey.Right, Rl.KeyboardKey.A, Rl.KeyboardKey.Left) + x, -1f, 1f));
            input.SetKeyboardAxis(Axis.Vertical, Math.Clamp(KeyAxis(Rl.KeyboardKey.W, Rl.KeyboardKey.Up, Rl.KeyboardKey.S, Rl.KeyboardKey.Down) + y, -1f, 1f));
        }
        if (_input.PadPressed(Rl.GamepadButton.MiddleRight)) Overlay.Request();
        if (_input.PadPressed(Rl.GamepadButton.RightFaceRight) && Overlay.IsOpen) Overlay.Close();
        if (_input.PadPressed(Rl.GamepadButton.RightFaceDown))
        {
            if (!Focus.Visible || Focus.Focused == null) Focus.Move(_world, 1);
            else Focus.Activate(_world);
        }
        if (_input.PadPressed(Rl.GamepadButton.LeftFaceDown)) Focus.Move(_world, 1);
        if (_input.PadPressed(Rl.GamepadButton.LeftFaceUp)) Focus.Move(_world, -1);
        if (_input.PadPressed(Rl.GamepadButton.LeftFaceLeft) && !Focus.Nudge(_world, -1)) Focus.Move(_world, -1);
        if (_input.PadPressed(Rl.GamepadButton.LeftFaceRight) && !Focus.Nudge(_world, 1)) Focus.Move(_world, 1);
    }

    static float KeyAxis(Rl.KeyboardKey plusA, Rl.KeyboardKey plusB, Rl.KeyboardKey minusA, Rl.KeyboardKey minusB) =>
        (IsKeyDown(plusA) || IsKeyDown(plusB) ? 1f : 0f) - (IsKeyDown(minusA) || IsKeyDown(minusB) ? 1f : 0f);

    /// <summary>Draws the focus ring and the frame rate over the interface.</summary>
    /// <summary>A key of what <see cref="DrawOnTop"/> would draw now: the focus ring (its pulse in steps, none once settled) and the frame rate.</summary>
    public int OverlayKey(double time)
    {
        var h = new HashCode();
        if (Focus.TryGetRing(_world, out var r)) { h.Add(r); if (!_world.Settled) h.Add((long)(time * 8)); }
        if (_prefs.ShowFrameRate) h.Add(GetFPS());
        return h.ToHashCode();
    }

    public void DrawOnTop(UiRenderer ui)
    {
        if (Focus.TryGetRing(_world, out var r)) ui.DrawFocusRing(r, pulse: !_world.Settled);
        if (_prefs.ShowFrameRate) DrawFrameRate();
    }

    int _shownFps = -1;
    string _fpsText = "";

    // Small, at the top centre: every screen leaves that strip free (the bottom left holds the menu's
    // privacy button, the corners the HUD, the minimap and the nickname).
    void DrawFrameRate()
    {
        const int size = 16;
        int fps = GetFPS();
        if (fps != _shownFps)
        {
            _shownFps = fps;
            // Drawn with raylib's own small font, which has Latin letters only: both catalogues say "FPS".
            _fpsText = _world.Texts.Format("fps", fps);
        }
        var colour = fps < 15 ? Rl.Color.Red : fps < 30 ? Rl.Color.Orange : Rl.Color.Lime;
        DrawText(_fpsText, (GetScreenWidth() - MeasureText(_fpsText, size)) / 2, 3, size, colour);
    }
}
