using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// The settings store kept in one small JSON file: {"ints": {...}, "strings": {...}}.
/// Loaded once; reads come from memory. Every write replaces the file atomically (temp file in the
/// same folder, flushed to disk, then moved over the old one), so a crash leaves the old or the new
/// file, never half of one. A file that cannot be read is moved aside and the game starts from defaults.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        // Keep nicknames readable in the file instead of \uXXXX escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Log? _log;
    readonly Func<DateTime> _clock;
    bool _memoryOnly; // a file we could not read is never overwritten

    public string FilePath { get; }
    string TempPath => FilePath + ".tmp";

    /// <summary>Where an unreadable file was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Runs after the temp file is on disk and before it replaces the old file (tests break writes here).</summary>
    internal Action? BeforeReplace;

    public FileSettingsStore(string filePath, Log? log = null, Func<DateTime>? clock = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        Load();
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;
    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";

    public void SetInt(string key, int value)
    {
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        Save();
    }

    sealed class FileShape
    {
        public Dictionary<string, int>? ints { get; set; }
        public Dictionary<string, string>? strings { get; set; }
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        string text;
        try { text = File.ReadAllText(FilePath); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: leave the file where it is.
            _log?.Error($"settings: cannot read {FilePath} ({e.Message}); using the defaults for this run and leaving the file alone");
            _memoryOnly = true;
            return;
        }
        try
        {
            var shape = JsonSerializer.Deserialize<FileShape>(text, s_json)
                        ?? throw new JsonException("the file holds null");
            if (shape.ints != null) foreach (var kv in shape.ints) _ints[kv.Key] = kv.Value;
            if (shape.strings != null) foreach (var kv in shape.strings) _strings[kv.Key] = kv.Value ?? "";
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            _ints.Clear();
            _strings.Clear();
            MoveAside(e.Message);
        }
    }

    void MoveAside(string reason)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{FilePath}.corrupt-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{FilePath}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(FilePath, target);
            MovedAsidePath = target;
            _log?.Warn($"settings: {FilePath} could not be read ({reason}); moved it to {target} and started from the defaults");
        }
        catch (IOException e)
        {
            _log?.Error($"settings: {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); using the defaults for this run");
        }
    }

    void Save()
    {
        if (_memoryOnly) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new FileShape
            {
                ints = new Dictionary<string, int>(_ints),
                strings = new Dictionary<string, string>(_strings),
            }, s_json);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            BeforeReplace?.Invoke();
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e)
        {
            // The value stays in memory for this run; the old file is untouched.
            _log?.Error($"settings: could not save {FilePath}: {e.Message}");
        }
    }
}
