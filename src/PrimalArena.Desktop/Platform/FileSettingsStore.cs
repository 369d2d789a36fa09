using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// The settings store kept in one small JSON file: {"ints": {...}, "strings": {...}}.
/// Loaded once; reads come from memory. Writes go behind: a change marks the store dirty and a writer
/// thread saves it at most once per <see cref="WriteDelay"/>, so the keys of one move land in one
/// save. Gold is saved before its write returns, and <see cref="Flush"/> saves at once (the game
/// calls it at a match end and a scene change; <see cref="Dispose"/> does at exit). A crash can lose
/// only the other keys changed within the last delay.
/// <para>Every save replaces the file atomically (temp file in the same folder, synced to disk, moved
/// over the old one, the folder synced), so a crash leaves the old or the new file, never half of one.
/// A symbolic link is written through to its target, and the file keeps its mode.</para>
/// <para>Whatever is not exactly that shape is moved aside and the game starts from defaults; one copy
/// is kept of each distinct damaged content. When the file cannot be kept safe (it cannot be moved
/// aside, it is not a regular file, it is read-only, or another running game owns it) the store keeps
/// its values in memory for this run and never writes.</para>
/// <para>The store holds a lock next to the file while it lives, so only one running game owns it.</para>
/// </summary>
public sealed class FileSettingsStore : ISettingsStore, IListedSettings, IDisposable
{
    /// <summary>A real file holds a few hundred bytes; one far larger than this is damaged.</summary>
    public const int MaxFileBytes = 1 << 20;
    public static readonly TimeSpan DefaultWriteDelay = TimeSpan.FromMilliseconds(300);

    // Keys whose loss a player would feel: saved before the write returns.
    static readonly HashSet<string> s_writeAtOnce = new(StringComparer.Ordinal) { PrefKeys.Gold };

    static readonly JsonWriterOptions s_json = new()
    {
        Indented = true,
        // Keep nicknames readable in the file instead of \uXXXX escapes.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    /// <summary>The file's text: both maps in key order. Written by hand, so every build (a native one too) writes it alike.</summary>
    internal static byte[] Serialize(SortedDictionary<string, int> ints, SortedDictionary<string, string> strings)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(1024);
        using (var w = new Utf8JsonWriter(buffer, s_json))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in ints) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in strings) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    readonly SortedDictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly SortedDictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Func<DateTime> _clock;
    readonly StoreFileSteps _steps;
    readonly string _keptWhat;
    volatile Log? _log;
    FileStream? _lock;

    // _data guards the maps and the versions; _io lets one save run at a time.
    readonly object _data = new();
    readonly object _io = new();
    long _version, _savedVersion;
    bool _failing;
    Thread? _writer;
    readonly AutoResetEvent _wake = new(false);
    readonly ManualResetEventSlim _stop = new(false);
    bool _disposed;

    /// <summary>The path as given, made absolute.</summary>
    public string FilePath { get; }
    /// <summary>Where the data lives: the path itself, or the final target of a symbolic link.</summary>
    public string TargetPath { get; }
    string TempPath => TargetPath + ".tmp";
    string LockPath => TargetPath + ".lock";

    /// <summary>The longest a changed key (other than gold) waits before it is saved.</summary>
    public TimeSpan WriteDelay { get; }

    /// <summary>Where a file that was not the store's own was moved, if it was (or its earlier copy).</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>Set when this run keeps its settings in memory only; says why.</summary>
    public string? MemoryOnlyReason { get; private set; }
    public bool MemoryOnly => MemoryOnlyReason != null;

    /// <summary>Another running game holds the file's lock.</summary>
    public bool OwnedByAnother { get; private set; }

    /// <summary>Files written (each one temp file synced and moved into place).</summary>
    public int Saves { get; private set; }
    /// <summary>Saves after which the folder was synced to disk (0 where the platform cannot).</summary>
    public int FolderSyncs { get; private set; }
    /// <summary>Saves that failed; the values stay in memory and the next save tries again.</summary>
    public int FailedSaves { get; private set; }
    /// <summary>Changes not yet on disk.</summary>
    public bool Dirty { get { lock (_data) return _version != _savedVersion; } }

    /// <summary>Runs after the temp file is on disk and before it replaces the old file (tests break writes here).</summary>
    internal Action? BeforeReplace;

    /// <param name="exclusive">Take the lock that keeps a second running game off the file.</param>
    /// <param name="keptWhat">What a line about keeping this run in memory names ("settings", or "settings and preferences").</param>
    public FileSettingsStore(string filePath, Log? log = null, Func<DateTime>? clock = null, bool exclusive = true,
        TimeSpan? writeDelay = null, string keptWhat = "settings")
        : this(filePath, new StoreFileSteps(), log, clock, exclusive, writeDelay, keptWhat) { }

    internal FileSettingsStore(string filePath, StoreFileSteps steps, Log? log = null, Func<DateTime>? clock = null,
        bool exclusive = true, TimeSpan? writeDelay = null, string keptWhat = "settings")
    {
        FilePath = Path.GetFullPath(filePath);
        _steps = steps;
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        _keptWhat = keptWhat;
        WriteDelay = writeDelay ?? DefaultWriteDelay;
        TargetPath = ResolveTarget(FilePath);
        Load(exclusive);
    }

    /// <summary>Where the store's lines go from now on (the loader's own log is read once, after the load).</summary>
    public void UseLog(Log log) => _log = log;

    public int GetInt(string key) { lock (_data) return _ints.TryGetValue(key, out var v) ? v : 0; }
    public bool HasInt(string key) { lock (_data) return _ints.ContainsKey(key); }
    public string GetString(string key) { lock (_data) return _strings.TryGetValue(key, out var v) ? v : ""; }

    // Copies taken under the lock: the writer thread reads the same maps.
    public IReadOnlyDictionary<string, int> Ints { get { lock (_data) return new SortedDictionary<string, int>(_ints, StringComparer.Ordinal); } }
    public IReadOnlyDictionary<string, string> Strings { get { lock (_data) return new SortedDictionary<string, string>(_strings, StringComparer.Ordinal); } }

    public void SetInt(string key, int value)
    {
        lock (_data)
        {
            if (_ints.TryGetValue(key, out var old) && old == value) return;
            _ints[key] = value;
            _version++;
        }
        Changed(key);
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        lock (_data)
        {
            if (_strings.TryGetValue(key, out var old) && old == value) return;
            _strings[key] = value;
            _version++;
        }
        Changed(key);
    }

    void Changed(string key)
    {
        if (MemoryOnly) return;
        if (s_writeAtOnce.Contains(key)) { Flush(); return; }
        if (_disposed) return; // the file is no longer this run's
        if (_writer == null)
        {
            _writer = new Thread(WriteBehind) { IsBackground = true, Name = "settings writer" };
            _writer.Start();
        }
        _wake.Set();
    }

    void WriteBehind()
    {
        while (true)
        {
            _wake.WaitOne();
            // The keys of one move come together; wait for the rest before saving them all.
            if (_stop.Wait(WriteDelay)) return;
            Save();
        }
    }

    /// <summary>Saves what has changed, now, on the calling thread. Never throws.</summary>
    public void Flush()
    {
        if (MemoryOnly || _disposed) return;
        Save();
    }

    /// <summary>Stops the writer, saves what is left and lets the file go. Never throws.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _stop.Set();
        _wake.Set();
        _writer?.Join();
        if (!MemoryOnly) Save();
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
        string text = $"settings: {FilePath} {reason}; this run keeps its {_keptWhat} in memory only and writes nothing there ({advice})";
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
                MoveAside(bytes, problem);
                if (MemoryOnly) return;
            }
        }
        if (lockProblem != null) KeepInMemory($"cannot be locked ({lockProblem})", "check that its folder is writable");
        else if (kind == PathKind.Regular && File.Exists(TargetPath) && IsReadOnly(TargetPath))
            KeepInMemory("is read-only", "make it writable to keep this run's progress", error: false);
    }

    /// <summary>Reads the file, at most <see cref="MaxFileBytes"/> and one more byte of it.</summary>
    bool TryRead(out byte[] bytes)
    {
        try
        {
            using var fs = new FileStream(TargetPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var data = new MemoryStream();
            var chunk = new byte[64 << 10];
            int read;
            while (data.Length <= MaxFileBytes && (read = fs.Read(chunk, 0, (int)Math.Min(chunk.Length, MaxFileBytes + 1 - data.Length))) > 0)
                data.Write(chunk, 0, read);
            bytes = data.ToArray();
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
    /// A string that is not well-formed Unicode (invalid UTF-8, a lone surrogate) makes the file damaged.
    /// Returns what is wrong, or null; on failure the maps are left as they were.
    /// </summary>
    internal static string? Parse(byte[] bytes, IDictionary<string, int> ints, IDictionary<string, string> strings)
    {
        if (bytes.Length > MaxFileBytes) return $"the file is larger than {MaxFileBytes >> 20} MiB, far more than settings take";
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8)) span = span[3..];
        if (!System.Text.Unicode.Utf8.IsValid(span)) return "the file is not valid UTF-8 text";
        StoreFile? file;
        try { file = JsonSerializer.Deserialize(span, StoreFileJson.Default.StoreFile); }
        catch (JsonException e) { return e.Message; }
        // The reader refuses what it cannot decode with these rather than a JsonException.
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException) { return e.Message; }
        if (file == null) return "the file holds null, not an object";
        foreach (var (key, value) in file.strings)
        {
            if (value == null) return $"\"strings\".\"{key}\" is null, not a string";
            if (!WellFormed(key) || !WellFormed(value)) return $"\"strings\" holds text that is not valid Unicode";
        }
        foreach (var key in file.ints.Keys)
            if (!WellFormed(key)) return "\"ints\" holds a key that is not valid Unicode";
        foreach (var (k, v) in file.ints) ints[k] = v;
        foreach (var (k, v) in file.strings) strings[k] = v;
        return null;
    }

    static bool WellFormed(string s)
    {
        for (int i = 0; i < s.Length; i++)
        {
            if (!char.IsSurrogate(s[i])) continue;
            if (!char.IsHighSurrogate(s[i]) || i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
            i++;
        }
        return true;
    }

    void MoveAside(byte[] content, string reason)
    {
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = $"{TargetPath}.corrupt-{stamp}";
        try
        {
            // The same damage seen again (a file that could not be moved, put back, or copied in
            // again) already has its copy: one is enough.
            if (CopyOf(content) is { } earlier)
            {
                _steps.Delete(TargetPath);
                MovedAsidePath = earlier;
                _log?.Warn($"settings: {FilePath} could not be read ({reason}); a copy of it is kept as {earlier}; started from the defaults");
                return;
            }
            for (int n = 2; File.Exists(target); n++) target = $"{TargetPath}.corrupt-{stamp}-{n}";
            _steps.Move(TargetPath, target);
            MovedAsidePath = target;
            _log?.Warn($"settings: {FilePath} could not be read ({reason}); moved it to {target} and started from the defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            KeepInMemory($"could not be read ({reason}) nor moved aside ({e.Message}); the game starts from the defaults",
                "move or fix the file yourself, or make its folder writable, to keep progress");
        }
    }

    /// <summary>An earlier damaged copy of the file with exactly this content, if one is there.</summary>
    string? CopyOf(byte[] content)
    {
        string folder = Path.GetDirectoryName(TargetPath)!;
        string prefix = Path.GetFileName(TargetPath) + ".corrupt-";
        foreach (var path in Directory.EnumerateFiles(folder, prefix + "*").Order(StringComparer.Ordinal))
        {
            try
            {
                if (new FileInfo(path).Length != content.Length) continue;
                if (File.ReadAllBytes(path).AsSpan().SequenceEqual(content)) return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>Writes what has changed since the last save, if anything. Never throws.</summary>
    void Save()
    {
        lock (_io)
        {
            byte[] bytes;
            long version;
            try
            {
                lock (_data)
                {
                    if (_version == _savedVersion) return;
                    version = _version;
                    bytes = Serialize(_ints, _strings);
                }
                WriteFile(bytes);
            }
            catch (Exception e)
            {
                // Whatever went wrong (a full disk, a value too large to write), the values stay in
                // memory and the old file is untouched; the next save tries again.
                FailedSaves++;
                if (!_failing) _log?.Error($"settings: could not save {FilePath}: {e.Message}; the changes are kept for this run and tried again at the next save");
                _failing = true;
                return;
            }
            lock (_data) _savedVersion = version;
            Saves++;
            if (_failing) _log?.Info($"settings: {FilePath} is saved again");
            _failing = false;
        }
    }

    void WriteFile(byte[] bytes)
    {
        string folder = Path.GetDirectoryName(TargetPath)!;
        Directory.CreateDirectory(folder);
        UnixFileMode? mode = null;
        if (!OperatingSystem.IsWindows() && File.Exists(TargetPath)) mode = File.GetUnixFileMode(TargetPath);
        if (File.Exists(TempPath)) File.Delete(TempPath); // a stray from a crash may have another mode
        using (var fs = _steps.CreateTemp(TempPath, mode))
        {
            _steps.Write(fs, bytes);
            _steps.Sync(fs);
        }
        // The create mode passes through the umask; set it again so the file keeps its own.
        if (mode != null && !OperatingSystem.IsWindows()) File.SetUnixFileMode(TempPath, mode.Value);
        BeforeReplace?.Invoke();
        _steps.Replace(TempPath, TargetPath);
        if (_steps.SyncFolder(folder)) FolderSyncs++;
    }
}

/// <summary>The file's shape, read strictly: an unknown member, a repeated key or a wrong type is an error.</summary>
sealed class StoreFile
{
    public Dictionary<string, int> ints { get; set; } = new(StringComparer.Ordinal);
    public Dictionary<string, string> strings { get; set; } = new(StringComparer.Ordinal);
}

[JsonSourceGenerationOptions(UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, AllowDuplicateProperties = false,
    RespectNullableAnnotations = true, MaxDepth = 4)]
[JsonSerializable(typeof(StoreFile))]
sealed partial class StoreFileJson : JsonSerializerContext;

/// <summary>
/// The file steps of a save and of moving a damaged file aside, one call each, so that a test can
/// watch their order (the temp file synced before it replaces the old one, the folder after).
/// </summary>
internal class StoreFileSteps
{
    public virtual FileStream CreateTemp(string path, UnixFileMode? mode)
    {
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write, Share = FileShare.None };
        if (mode != null && !OperatingSystem.IsWindows()) options.UnixCreateMode = mode;
        return new FileStream(path, options);
    }

    public virtual void Write(FileStream file, byte[] bytes) => file.Write(bytes);
    public virtual void Sync(FileStream file) => file.Flush(flushToDisk: true);
    public virtual void Replace(string temp, string target) => File.Move(temp, target, overwrite: true);
    public virtual bool SyncFolder(string folder) => PosixFiles.SyncFolder(folder);
    public virtual void Move(string from, string to) => File.Move(from, to);
    public virtual void Delete(string path) => File.Delete(path);
}
