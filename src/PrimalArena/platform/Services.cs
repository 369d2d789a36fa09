using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

/// <summary>The persistent key-value store: integers and strings, read as 0 or empty when absent.</summary>
public interface ISettingsStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    void SetString(string key, string value);
}

/// <summary>An in-memory store for tests and headless runs without a file.</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    public int Writes { get; private set; }
    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";
    public void SetInt(string key, int value) { _ints[key] = value; Writes++; }
    public void SetString(string key, string value) { _strings[key] = value ?? ""; Writes++; }
    public bool HasInt(string key) => _ints.ContainsKey(key);
    public bool HasString(string key) => _strings.ContainsKey(key);
    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;
}

/// <summary>Where analytics events go: one named event with its parameters as one JSON object.</summary>
public interface IAnalyticsSink
{
    void Report(string eventName, string jsonParameters);
    /// <summary>Sends what is buffered.</summary>
    void Send();
}

public sealed class RecordingAnalyticsSink : IAnalyticsSink
{
    public readonly List<(string Name, string Json)> Events = new();
    public int Sends { get; private set; }
    public void Report(string eventName, string jsonParameters) => Events.Add((eventName, jsonParameters));
    public void Send() => Sends++;
}

/// <summary>
/// The host that holds the store channel's ad services: the game calls its methods by name with
/// strings and 32-bit integers; its reports come back as named messages to a scene object.
/// </summary>
public interface IAdHost
{
    void Call(string method, params object[] args);
}

public sealed class RecordingAdHost : IAdHost
{
    public readonly List<(string Method, object[] Args)> Calls = new();
    public void Call(string method, params object[] args) => Calls.Add((method, args));
}

public enum LogLevel { Info, Warning, Error }

/// <summary>The world's log. Messages are kept (tests read them) and forwarded to an optional writer.</summary>
public sealed class Log
{
    public readonly List<(LogLevel Level, string Text)> Lines = new();
    public Action<LogLevel, string>? Writer;
    public int MaxKept = 2000;

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warn(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    void Write(LogLevel level, string text)
    {
        if (Lines.Count >= MaxKept) Lines.RemoveAt(0);
        Lines.Add((level, text));
        Writer?.Invoke(level, text);
    }

    public bool Contains(string fragment)
    {
        foreach (var l in Lines) if (l.Text.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }
}

/// <summary>The world's random source; every draw of the game goes through it.</summary>
public interface IRandom
{
    /// <summary>Integer draw from [min, max): the upper bound is excluded. Returns min when max &lt;= min.</summary>
    int Range(int min, int max);
    /// <summary>Float draw from [min, max]: both ends included.</summary>
    float Range(float min, float max);
}

/// <summary>A seedable source (xoshiro128**), repeatable across platforms.</summary>
public sealed class SeededRandom : IRandom
{
    uint _s0, _s1, _s2, _s3;

    public SeededRandom(int seed)
    {
        ulong z = (ulong)(uint)seed + 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref z); _s1 = (uint)SplitMix(ref z); _s2 = (uint)SplitMix(ref z); _s3 = (uint)SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    static ulong SplitMix(ref ulong z)
    {
        z += 0x9E3779B97F4A7C15UL;
        ulong r = z;
        r = (r ^ (r >> 30)) * 0xBF58476D1CE4E5B9UL;
        r = (r ^ (r >> 27)) * 0x94D049BB133111EBUL;
        return r ^ (r >> 31);
    }

    public uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0; _s3 ^= _s1; _s1 ^= _s2; _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    public int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(((ulong)NextUInt() * span) >> 32));
    }

    public float Range(float min, float max) => FloatFromBits(NextUInt(), min, max);

    /// <summary>The float draw for 32 raw bits: the top 24 over 2^24 - 1 steps reach both ends.</summary>
    internal static float FloatFromBits(uint bits, float min, float max)
    {
        uint top = bits >> 8;
        if (top == 0xFFFFFFu) return max; // min + (max - min) can round off max
        float v = min + (max - min) * (top / 16777215f);
        return min <= max ? Math.Clamp(v, min, max) : Math.Clamp(v, max, min);
    }
}

/// <summary>A scripted source for tests: returns queued values, then falls back to a seeded source.</summary>
public sealed class ScriptedRandom : IRandom
{
    public readonly Queue<int> Ints = new();
    public readonly Queue<float> Floats = new();
    readonly SeededRandom _fallback = new(1);
    public int IntDraws { get; private set; }
    public int FloatDraws { get; private set; }

    public int Range(int min, int max)
    {
        IntDraws++;
        return Ints.Count > 0 ? Ints.Dequeue() : _fallback.Range(min, max);
    }

    public float Range(float min, float max)
    {
        FloatDraws++;
        return Floats.Count > 0 ? Floats.Dequeue() : _fallback.Range(min, max);
    }
}

/// <summary>
/// Keys the game tests with key-down. The editing commands (select all, copy, cut, paste) are keys of
/// their own: the host maps its platform's shortcuts to them.
/// </summary>
public enum Key { Escape, Backspace, Enter, Delete, Left, Right, Home, End, SelectAll, Copy, Cut, Paste }

/// <summary>The system clipboard's text.</summary>
public interface IClipboard
{
    string GetText();
    void SetText(string text);
}

/// <summary>A clipboard of the world's own, for tests and headless runs.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string _text = "";
    public string GetText() => _text;
    public void SetText(string text) => _text = text ?? "";
}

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

    readonly Dictionary<string, float> _published = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _keyboard = new(StringComparer.Ordinal);
    readonly HashSet<Key> _keysDown = new();
    readonly StringBuilder _typed = new();

    /// <summary>Axis value: what an on-screen stick (or pilot) published, else the keyboard's.</summary>
    public float GetAxis(string axis)
    {
        if (_published.TryGetValue(axis, out var v) && v != 0f) return v;
        return _keyboard.TryGetValue(axis, out var k) ? k : 0f;
    }

    /// <summary>Set by on-screen sticks and the autopilot; stays until changed.</summary>
    public void PublishAxis(string axis, float value) => _published[axis] = value;

    /// <summary>Set by the host from the keyboard every frame.</summary>
    public void SetKeyboardAxis(string axis, float value) => _keyboard[axis] = value;

    /// <summary>
    /// A finger on the stick: the pointer is held, or the keyboard is steering. Steering code asks this
    /// rather than the pointer alone so the keys drive the creature too.
    /// </summary>
    public bool steeringHeld
    {
        get
        {
            if (pointerHeld) return true;
            foreach (var kv in _keyboard) if (kv.Value != 0f) return true;
            return false;
        }
    }

    public bool GetKeyDown(Key key) => _keysDown.Contains(key);
    public void PressKey(Key key) => _keysDown.Add(key);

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
    public void Type(string text) => _typed.Append(text);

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
        _usedLastFrame.UnionWith(_used);
        _used.Clear();
        if (_typed.Length > 0) _typed.Clear();
    }
}

/// <summary>The size of the screen in pixels.</summary>
public sealed class ScreenInfo
{
    public int width = 1280;
    public int height = 720;
}
