using System.Numerics;
using System.Text;

namespace PrimalArena.Platform;

/// <summary>The persistent key-value store: integers and strings, read as 0 or empty when absent.</summary>
public interface ISettingsStore
{
    int GetInt(string key);
    void SetInt(string key, int value);
    string GetString(string key);
    /// <summary>Whether an integer is stored under the key (an absent one reads 0).</summary>
    bool HasInt(string key);
    void SetString(string key, string value);
    /// <summary>Puts what has changed on disk now; a store that writes behind is asked at the moments a loss would hurt.</summary>
    void Flush() { }
}

/// <summary>A store that can list what it holds (a replay keeps the settings its match found).</summary>
public interface IListedSettings
{
    IReadOnlyDictionary<string, int> Ints { get; }
    IReadOnlyDictionary<string, string> Strings { get; }
}

/// <summary>An in-memory store for tests and headless runs without a file.</summary>
public sealed class MemorySettingsStore : ISettingsStore, IListedSettings
{
    readonly Dictionary<string, int> _ints;
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);

    /// <param name="room">Numbers it holds before it grows: a world's own store has room for every key a match writes (its gold, its counts), so the end of a match does not grow it.</param>
    public MemorySettingsStore(int room = 0) => _ints = new(room, StringComparer.Ordinal);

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
