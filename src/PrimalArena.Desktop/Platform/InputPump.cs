using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Platform;

/// <summary>What the pump needs of the window library's input: its poll, and what the last poll saw.</summary>
interface IRawInput
{
    void Poll();
    /// <summary>The next key press or character of the last poll's queues; 0 when it is empty.</summary>
    int NextKey();
    int NextChar();
    bool KeyReleased(Rl.KeyboardKey key);
    bool KeyRepeated(Rl.KeyboardKey key);
    bool MousePressed(Rl.MouseButton button);
    bool MouseReleased(Rl.MouseButton button);
    Vector2 MouseDelta { get; }
    float Wheel { get; }
    bool Resized { get; }
    bool PadPressed(Rl.GamepadButton button);
}

/// <summary>raylib's own input, pad 0.</summary>
sealed class RaylibInput : IRawInput
{
    public void Poll() => PollInputEvents();
    public int NextKey() => GetKeyPressed();
    public int NextChar() => GetCharPressed();
    public bool KeyReleased(Rl.KeyboardKey key) => IsKeyReleased(key);
    public bool KeyRepeated(Rl.KeyboardKey key) => IsKeyPressedRepeat(key);
    public bool MousePressed(Rl.MouseButton button) => IsMouseButtonPressed(button);
    public bool MouseReleased(Rl.MouseButton button) => IsMouseButtonReleased(button);
    public Vector2 MouseDelta => GetMouseDelta();
    public float Wheel => GetMouseWheelMove();
    public bool Resized => IsWindowResized();
    public bool PadPressed(Rl.GamepadButton button) => IsGamepadAvailable(0) && IsGamepadButtonPressed(0, button);
}

/// <summary>
/// The window's input between two frames, from every poll of the window library. The library translates
/// a key into its character when a poll reads the key's event, with the keyboard map as it is then, and
/// an input tool (or a layout switch) may have bound that key to something else by the frame's end: so
/// the window polls more often than once a frame, while it waits and while the picture is drawn. Each
/// poll forgets what the last one saw (its queues, a press or release, the wheel), so the pump takes all
/// of it right after every poll and the frame reads the sum here. Holding a key is the library's own
/// state, always the latest.
/// </summary>
sealed class InputPump
{
    // The keys whose release or repeat the window reads: the modifiers count for a frame they were down
    // in, the editing keys repeat.
    internal static readonly Rl.KeyboardKey[] Watched =
    [
        Rl.KeyboardKey.LeftShift, Rl.KeyboardKey.RightShift, Rl.KeyboardKey.LeftControl, Rl.KeyboardKey.RightControl,
        Rl.KeyboardKey.LeftSuper, Rl.KeyboardKey.RightSuper,
        Rl.KeyboardKey.Backspace, Rl.KeyboardKey.Delete, Rl.KeyboardKey.Left, Rl.KeyboardKey.Right,
    ];

    const int PadButtons = (int)Rl.GamepadButton.RightThumb + 1;

    readonly IRawInput _raw;
    // Key presses, repeats and characters in the order of the polls that saw them; within one poll the
    // library keeps them apart, and its presses come first, then repeats, then characters.
    readonly Queue<Typed> _typed = new();
    readonly HashSet<Rl.KeyboardKey> _released = new();
    readonly HashSet<Rl.KeyboardKey> _repeated = new();
    readonly bool[] _padPressed = new bool[PadButtons];
    bool _mousePressed, _mouseReleased, _resized;
    float _wheel;
    // A poll whose state is not taken yet; taking it twice would count its wheel twice.
    bool _untaken;

    public InputPump(IRawInput raw) => _raw = raw;

    /// <summary>Polls the window library and takes what it saw. Returns whether the player did anything in it.</summary>
    public bool Poll()
    {
        _raw.Poll();
        _untaken = true;
        return Take();
    }

    /// <summary>Says that the library polled on its own (it does at the end of every drawn frame).</summary>
    public void Polled() => _untaken = true;

    /// <summary>Takes what the last poll saw, once. Returns whether the player did anything in it.</summary>
    public bool Take()
    {
        if (!_untaken) return false;
        _untaken = false;
        bool any = false;
        for (int k = _raw.NextKey(); k != 0; k = _raw.NextKey()) { _typed.Enqueue(new Typed((Rl.KeyboardKey)k, 0, false)); any = true; }
        foreach (var k in Watched)
        {
            if (_raw.KeyReleased(k)) { _released.Add(k); any = true; }
            if (_raw.KeyRepeated(k)) { _repeated.Add(k); _typed.Enqueue(new Typed(k, 0, true)); any = true; }
        }
        for (int c = _raw.NextChar(); c > 0; c = _raw.NextChar()) { _typed.Enqueue(new Typed(Rl.KeyboardKey.Null, c, false)); any = true; }
        if (_raw.MousePressed(Rl.MouseButton.Left)) _mousePressed = any = true;
        if (_raw.MouseReleased(Rl.MouseButton.Left)) _mouseReleased = any = true;
        float wheel = _raw.Wheel;
        if (wheel != 0f) { _wheel += wheel; any = true; }
        if (_raw.Resized) _resized = any = true;
        for (int b = 1; b < PadButtons; b++)
            if (_raw.PadPressed((Rl.GamepadButton)b)) _padPressed[b] = any = true;
        return any || _raw.MouseDelta != Vector2.Zero;
    }

    /// <summary>A key press, a watched key's repeat (<see cref="Repeat"/>) or a typed character (<see cref="Char"/> above 0).</summary>
    public readonly record struct Typed(Rl.KeyboardKey Key, int Char, bool Repeat);

    /// <summary>The next key press, repeat or character since the last frame, in the order they came; false when none is left.</summary>
    public bool TakeNext(out Typed next) => _typed.TryDequeue(out next);

    /// <summary>The next key pressed since the last frame, in order, passing over repeats and characters; <see cref="Rl.KeyboardKey.Null"/> when none is left.</summary>
    public Rl.KeyboardKey TakeKey()
    {
        while (_typed.TryDequeue(out var t))
            if (t.Char == 0 && !t.Repeat) return t.Key;
        return Rl.KeyboardKey.Null;
    }

    /// <summary>Whether a watched key was let go since the last frame.</summary>
    public bool Released(Rl.KeyboardKey key) => _released.Contains(key);

    /// <summary>Whether a watched key repeated since the last frame.</summary>
    public bool Repeated(Rl.KeyboardKey key) => _repeated.Contains(key);

    public bool MousePressed => _mousePressed;
    public bool MouseReleased => _mouseReleased;
    public float Wheel => _wheel;
    public bool Resized => _resized;
    public bool PadPressed(Rl.GamepadButton button) => (int)button is > 0 and < PadButtons && _padPressed[(int)button];
    public bool AnyPadPressed => Array.IndexOf(_padPressed, true) >= 0;

    /// <summary>Call after the frame has read its input: what comes next belongs to the next frame.</summary>
    public void EndFrame()
    {
        _typed.Clear();
        _released.Clear();
        _repeated.Clear();
        Array.Clear(_padPressed);
        _mousePressed = _mouseReleased = _resized = false;
        _wheel = 0f;
    }
}
