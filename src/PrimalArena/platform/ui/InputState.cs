using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

/// <summary>
/// Keys the game tests with key-down. The editing commands (select all, copy, cut, paste) are keys of
/// their own: the host maps its platform's shortcuts to them.
/// </summary>
public enum Key { Escape, Backspace, Enter, Delete, Left, Right, Home, End, SelectAll, Copy, Cut, Paste }

/// <summary>The virtual axes, floats from -1 to 1 that read 0 while nothing steers: right and up are positive.</summary>
public enum Axis { Horizontal, Vertical }

/// <summary>
/// Input for one frame, filled by the host (desktop window, autopilot or test) before the frame runs.
/// Screen positions are in pixels from the top-left corner.
/// </summary>
public sealed class InputState
{
    public System.Numerics.Vector2 pointerPosition;
    public bool pointerHeld;
    public bool pointerDown;   // pressed this frame
    public bool pointerUp;     // released this frame
    /// <summary>Shift is held: caret moves extend the selection.</summary>
    public bool shiftHeld;
    /// <summary>Mouse wheel turned this frame, in notches; positive scrolls up.</summary>
    public float scrollDelta;

    const int AxisCount = (int)Axis.Vertical + 1;
    readonly float[] _published = new float[AxisCount];
    readonly float[] _keyboard = new float[AxisCount];
    readonly HashSet<Key> _keysDown = new();
    readonly StringBuilder _typed = new();

    /// <summary>Axis value: what an on-screen stick (or pilot) published, else the keyboard's.</summary>
    public float GetAxis(Axis axis)
    {
        float v = _published[(int)axis];
        return v != 0f ? v : _keyboard[(int)axis];
    }

    /// <summary>Set by on-screen sticks and the autopilot; stays until changed.</summary>
    public void PublishAxis(Axis axis, float value) => _published[(int)axis] = value;

    /// <summary>Set by the host from the keyboard every frame.</summary>
    public void SetKeyboardAxis(Axis axis, float value) => _keyboard[(int)axis] = value;

    /// <summary>
    /// A finger on the stick: the pointer is held, or the keyboard is steering. Steering code asks this
    /// rather than the pointer alone so the keys drive the creature too.
    /// </summary>
    public bool steeringHeld
    {
        get
        {
            if (pointerHeld) return true;
            foreach (float k in _keyboard) if (k != 0f) return true;
            return false;
        }
    }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);

    public void PressKey(Key key)
    {
        _keysDown.Add(key);
        _edits.Add(new InputEdit(key, null));
    }

    readonly HashSet<Key> _used = new();
    readonly HashSet<Key> _usedLastFrame = new();

    /// <summary>
    /// Says that this frame's press of a key did a job of its own (Escape closed a panel), so a host that
    /// answers the back key after the frame leaves it alone.
    /// </summary>
    public void UseKey(Key key) => _used.Add(key);

    /// <summary>Whether the last frame that ran used the key for a job of its own.</summary>
    public bool KeyUsedLastFrame(Key key) => _usedLastFrame.Contains(key);

    public string TypedText => _typed.ToString();
    public bool HasTypedText => _typed.Length > 0;

    public void Type(string text)
    {
        if (string.IsNullOrEmpty(text)) return;
        _typed.Append(text);
        // Texts in a row are one edit, so a field takes them in one change.
        if (_edits.Count > 0 && _edits[^1].Text is { } before) _edits[^1] = new InputEdit(null, before + text);
        else _edits.Add(new InputEdit(null, text));
    }

    readonly List<InputEdit> _edits = new();

    /// <summary>
    /// This frame's key presses and typed texts in the order they came, each press as often as it came:
    /// a text field plays them in order (two Backspaces in one frame delete two characters).
    /// </summary>
    public IReadOnlyList<InputEdit> Edits => _edits;

    /// <summary>Press the pointer at a screen position this frame.</summary>
    public void Press(System.Numerics.Vector2 at)
    {
        pointerPosition = at;
        if (!pointerHeld) pointerDown = true;
        pointerHeld = true;
    }

    public void Release()
    {
        if (pointerHeld) pointerUp = true;
        pointerHeld = false;
    }

    /// <summary>Clears the one-frame events; the world calls this at the end of every frame.</summary>
    public void EndFrame()
    {
        pointerDown = false;
        pointerUp = false;
        scrollDelta = 0f;
        _keysDown.Clear();
        _usedLastFrame.Clear();
        if (_used.Count > 0) _usedLastFrame.UnionWith(_used); // an empty set still costs an enumerator
        _used.Clear();
        if (_typed.Length > 0) _typed.Clear();
        _edits.Clear();
    }
}

/// <summary>A key press (<see cref="Key"/> set) or a typed text (<see cref="Text"/> set).</summary>
public readonly record struct InputEdit(Key? Key, string? Text);
