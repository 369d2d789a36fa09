using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// The settings store kept in one small JSON file: {"ints": {...}, "strings": {...}}.
/// Loaded once; reads come from memory. Every write replaces the file atomically (temp file in the
/// same folder, flushed to disk, moved over the old one, the folder synced), so a crash leaves the old
/// or the new file, never half of one. A symbolic link is written through to its target, and the
/// file keeps its mode.
/// <para>Whatever is not exactly that shape is moved aside and the game starts from defaults. When the
/// file cannot be kept safe (it cannot be moved aside, it is not a regular file, it is read-only, or
/// another running game owns it) the store keeps its values in memory for this run and never writes.</para>
/// <para>The store holds a lock next to the file while it lives, so only one running game owns it.</para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IListedSettings, IDisposable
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
    FileStream? _lock;
    bool _saveFailureSaid;

    /// <summary>The path as given, made absolute.</summary>
    public string FilePath { get; }
    /// <summary>Where the data lives: the path itself, or the final target of a symbolic link.</summary>
    public string TargetPath { get; }
    string TempPath => TargetPath + ".tmp";
    string LockPath => TargetPath + ".lock";

    /// <summary>Where a file that was not the store's own was moved, if it was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Set when this run keeps its settings in memory only; says why.</summary>
    public string? MemoryOnlyReason { get; private set; }
    public bool MemoryOnly => MemoryOnlyReason != null;

    /// <summary>Another running game holds the file's lock.</summary>
    public bool OwnedByAnother { get; private set; }

    /// <summary>Saves after which the folder was synced to disk (0 where the platform cannot).</summary>
    public int FolderSyncs { get; private set; }

    /// <summary>Runs after the temp file is on disk and before it replaces the old file (tests break writes here).</summary>
    internal Action? BeforeReplace;

    /// <param name="exclusive">Take the lock that keeps a second running game off the file.</param>
    public FileSettingsStore(string filePath, Log? log = null, Func<DateTime>? clock = null, bool exclusive = true)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        TargetPath = ResolveTarget(FilePath);
        Load(exclusive);
    }

    public IReadOnlyDictionary<string, int> Ints => _ints;
    public IReadOnlyDictionary<string, string> Strings => _strings;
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

    public void Dispose()
    {
        _lock?.Dispose();
        _lock = null;
    }

    /// <summary>The final target of a chain of symbolic links (which may not exist yet), else the path.</summary>
    static string ResolveTarget(string path)
    {
        try
        {
            var target = File.ResolveLinkTarget(path, returnFinalTarget: true);
            return target == null ? path : Path.GetFullPath(target.FullName);
        }
        catch (IOException) { return path; } // a loop of links: the kind test below refuses it
        catch (UnauthorizedAccessException) { return path; }
    }

    void KeepInMemory(string reason, string advice, bool error = true)
    {
        MemoryOnlyReason = reason;
        string text = $"settings: {FilePath} {reason}; this run keeps its settings in memory only and writes nothing there ({advice})";
        if (error) _log?.Error(text); else _log?.Warn(text);
    }

    void Load(bool exclusive)
    {
        var kind = PosixFiles.KindOf(TargetPath);
        if (kind is PathKind.Directory or PathKind.Other)
        {
            KeepInMemory(kind == PathKind.Directory ? "is a folder, not a file" : "is not a regular file (a device, a pipe or a socket)",
                "give --settings the path of a plain file");
            return;
        }
        string? lockProblem = exclusive ? TakeLock() : null;
        if (OwnedByAnother)
        {
            // Start from what the owner has saved, and leave the file to it.
            if (kind == PathKind.Regular && TryRead(out var owned) && Parse(owned, _ints, _strings) != null)
            {
                _ints.Clear();
                _strings.Clear();
            }
            KeepInMemory("is in use by another running game", "close the other game to keep this run's progress", error: false);
            return;
        }
        if (kind == PathKind.Regular)
        {
            if (!TryRead(out var bytes)) return;
            string? problem = Parse(bytes, _ints, _strings);
            if (problem != null)
            {
                _ints.Clear();
                _strings.Clear();
                MoveAside(problem);
                if (MemoryOnly) return;
            }
        }
        if (lockProblem != null) KeepInMemory($"cannot be locked ({lockProblem})", "check that its folder is writable");
        else if (kind == PathKind.Regular && File.Exists(TargetPath) && IsReadOnly(TargetPath))
            KeepInMemory("is read-only", "make it writable to keep this run's progress", error: false);
    }

    bool TryRead(out byte[] bytes)
    {
        try
        {
            bytes = File.ReadAllBytes(TargetPath);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not corrupt: leave the file where it is.
            bytes = [];
            KeepInMemory($"cannot be read ({e.Message})", "check the file's permissions");
            return false;
        }
    }

    /// <summary>Takes the lock; returns why it could not be made, or null. Sets <see cref="OwnedByAnother"/>.</summary>
    string? TakeLock()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(TargetPath)!);
            // FileShare.None is an exclusive lock the system drops when the process ends, however it ends.
            _lock = new FileStream(LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return null;
        }
        catch (IOException e) when (File.Exists(LockPath) && e is not PathTooLongException)
        {
            // Permission problems come as UnauthorizedAccessException; this is the lock being held.
            OwnedByAnother = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    static bool IsReadOnly(string path)
    {
        if (OperatingSystem.IsWindows()) return (File.GetAttributes(path) & FileAttributes.ReadOnly) != 0;
        return (File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;
    }

    /// <summary>
    /// Reads exactly the store's own shape: one object with at most one "ints" (an object of 32-bit
    /// integers) and at most one "strings" (an object of strings), no other member and no repeated key.
    /// Returns what is wrong, or null; on failure the maps may hold part of the file.
    /// </summary>
    static string? Parse(byte[] bytes, IDictionary<string, int> ints, IDictionary<string, string> strings)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        JsonDocument doc;
        try { doc = JsonDocument.Parse(span.ToArray()); }
        catch (JsonException e) { return e.Message; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return $"the file holds {Describe(root)}, not an object";
            bool sawInts = false, sawStrings = false;
            foreach (var member in root.EnumerateObject())
            {
                switch (member.Name)
                {
                    case "ints":
                        if (sawInts) return "\"ints\" is given twice";
                        sawInts = true;
                        if (member.Value.ValueKind != JsonValueKind.Object) return $"\"ints\" holds {Describe(member.Value)}, not an object";
                        foreach (var kv in member.Value.EnumerateObject())
                        {
                            if (kv.Value.ValueKind != JsonValueKind.Number || !kv.Value.TryGetInt32(out int n))
                                return $"\"ints\".\"{kv.Name}\" is {Describe(kv.Value)}, not a 32-bit whole number";
                            if (!ints.TryAdd(kv.Name, n)) return $"\"ints\".\"{kv.Name}\" is given twice";
                        }
                        break;
                    case "strings":
                        if (sawStrings) return "\"strings\" is given twice";
                        sawStrings = true;
                        if (member.Value.ValueKind != JsonValueKind.Object) return $"\"strings\" holds {Describe(member.Value)}, not an object";
                        foreach (var kv in member.Value.EnumerateObject())
                        {
                            if (kv.Value.ValueKind != JsonValueKind.String)
                                return $"\"strings\".\"{kv.Name}\" is {Describe(kv.Value)}, not a string";
                            if (!strings.TryAdd(kv.Name, kv.Value.GetString()!)) return $"\"strings\".\"{kv.Name}\" is given twice";
                        }
                        break;
                    default:
                        return $"unknown member \"{member.Name}\" (the file holds only \"ints\" and \"strings\")";
                }
            }
            return null;
        }
    }

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.String => "a string",
        JsonValueKind.Array => "an array",
        JsonValueKind.Object => "an object",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        _ => "null",
    };

    void MoveAside(string reason)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{TargetPath}.corrupt-{stamp}";
        try
        {
            for (int n = 2; File.Exists(target); n++) target = $"{TargetPath}.corrupt-{stamp}-{n}";
            File.Move(TargetPath, target);
            MovedAsidePath = target;
            _log?.Warn($"settings: {FilePath} could not be read ({reason}); moved it to {target} and started from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"could not be read ({reason}) nor moved aside ({e.Message}); the game starts from the defaults",
                "move or fix the file yourself, or make its folder writable, to keep progress");
        }
    }

    void Save()
    {
        if (MemoryOnly) return;
        try
        {
            string folder = Path.GetDirectoryName(TargetPath)!;
            Directory.CreateDirectory(folder);
            byte[] bytes = JsonSerializer.SerializeToUtf8Bytes(new Dictionary<string, object>
            {
                ["ints"] = _ints,
                ["strings"] = _strings,
            }, s_json);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
            UnixFileMode? mode = null;
            if (!OperatingSystem.IsWindows() && File.Exists(TargetPath)) mode = File.GetUnixFileMode(TargetPath);
            if (File.Exists(TempPath)) File.Delete(TempPath); // a stray from a crash may have another mode
            if (mode != null && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
            using (var fs = new FileStream(TempPath, options))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            // The create mode passes through the umask; set it again so the file keeps its own.
            if (mode != null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(TempPath, mode.Value);
            BeforeReplace?.Invoke();
            File.Move(TempPath, TargetPath, overwrite: true);
            _saveFailureSaid = false;
            if (PosixFiles.SyncFolder(folder)) FolderSyncs++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            // The value stays in memory for this run; the old file is untouched.
            if (!_saveFailureSaid) _log?.Error($"settings: could not save {FilePath}: {e.Message}; the change is kept for this run only");
            _saveFailureSaid = true;
        }
    }
}
