using System.Globalization;
using System.Text.Json;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// The desktop analytics service: each event becomes one JSON line,
/// {"time": ISO-8601 UTC, "event": name, "params": {...}}, kept in memory until <see cref="Send"/>
/// appends what is waiting to the file (the game sends at once for some events, every few seconds,
/// and at exit). The file is opened for each send, so a folder that went away is made again.
///
/// A write that fails (folder gone, disk full, read-only) never reaches the game: it is logged once
/// per outage, the lines stay waiting in a bounded buffer (the oldest go first when it is full) and
/// the next send tries again. A line is written whole or not at all: a failed write is cut back off
/// the file, and a file that ends without a newline gets one before the next line.
///
/// Several games may append to one file: a send holds the file's lock while it writes, so their
/// lines never overwrite or cut into each other. A send that cannot have the lock soon leaves its
/// lines waiting for the next one.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink, IDisposable
{
    /// <summary>Most lines kept waiting while the file cannot be written.</summary>
    public const int MaxPendingLines = 10_000;
    /// <summary>Most bytes kept waiting while the file cannot be written.</summary>
    public const long MaxPendingBytes = 4L << 20;
    /// <summary>How long a send waits for another game to finish its own.</summary>
    public static readonly TimeSpan LockWait = TimeSpan.FromMilliseconds(50);

    readonly Func<DateTime> _utcNow;
    readonly Func<string, Stream> _open;
    readonly Log? _log;
    readonly Queue<byte[]> _pending = new();
    readonly MemoryStream _line = new();
    long _pendingBytes;
    bool _failing;
    bool _dropLogged;
    bool _disposed;

    public string FilePath { get; }

    /// <summary>Events waiting to be written.</summary>
    public int PendingEvents => _pending.Count;

    /// <summary>Events given up because the buffer was full while the file could not be written.</summary>
    public long DroppedEvents { get; private set; }

    /// <param name="open">Opens the file for reading and writing, creating it (tests pass a failing one).</param>
    public FileAnalyticsSink(string filePath, Log? log = null, Func<DateTime>? utcNow = null, Func<string, Stream>? open = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _open = open ?? OpenFile;
    }

    static FileStream OpenFile(string path) =>
        // Unbuffered, so a failing write fails here and now, not in a later flush or in Dispose.
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0);

    public void Report(string eventName, string jsonParameters)
    {
        if (_disposed) return;
        _line.SetLength(0);
        using (var w = new Utf8JsonWriter(_line))
        {
            w.WriteStartObject();
            w.WriteString("time", _utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName ?? "");
            w.WritePropertyName("params");
            WriteParams(w, jsonParameters);
            w.WriteEndObject();
        }
        _line.WriteByte((byte)'\n');
        var bytes = _line.ToArray();
        _pending.Enqueue(bytes);
        _pendingBytes += bytes.Length;
        while (_pending.Count > MaxPendingLines || (_pendingBytes > MaxPendingBytes && _pending.Count > 1))
        {
            _pendingBytes -= _pending.Dequeue().Length;
            DroppedEvents++;
            if (!_dropLogged)
            {
                _dropLogged = true;
                _log?.Warn($"analytics: {FilePath} has not been writable for a while; the oldest waiting events are being dropped");
            }
        }
    }

    static void WriteParams(Utf8JsonWriter w, string json)
    {
        if (string.IsNullOrWhiteSpace(json)) { w.WriteStartObject(); w.WriteEndObject(); return; }
        try
        {
            using var doc = JsonDocument.Parse(json);
            doc.RootElement.WriteTo(w);
        }
        catch (JsonException)
        {
            // Keep what the game sent, even when it is not JSON.
            w.WriteStringValue(json);
        }
    }

    /// <summary>Appends the waiting lines; on failure keeps them for the next call. Never throws.</summary>
    public void Send() => Send(LockWait);

    void Send(TimeSpan lockWait)
    {
        if (_pending.Count == 0) return;
        Stream? file = null;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            // Another game appending to the same file writes its lines first; ours wait for the next send.
            var until = DateTime.UtcNow + lockWait;
            file = OpenWhenFree(until);
            if (file == null) return;
            if (file is FileStream fs && PosixFiles.KindOf(FilePath) == PathKind.Regular && !PosixFiles.LockExclusive(fs, until - DateTime.UtcNow)) return;
            long end = file.Length;
            bool needNewline = false;
            if (end > 0)
            {
                // A line cut short earlier (a crash, a write that could not be undone) stays on its own.
                file.Position = end - 1;
                needNewline = file.ReadByte() != '\n';
            }
            file.Position = end;
            while (_pending.Count > 0)
            {
                var line = _pending.Peek();
                try
                {
                    if (needNewline) file.WriteByte((byte)'\n');
                    file.Write(line, 0, line.Length);
                    file.Flush();
                }
                catch
                {
                    TryCutBack(file, end);
                    throw;
                }
                end += line.Length + (needNewline ? 1 : 0);
                needNewline = false;
                _pendingBytes -= _pending.Dequeue().Length;
            }
            if (_failing)
            {
                _failing = false;
                _dropLogged = false;
                _log?.Info($"analytics: {FilePath} is writable again");
            }
        }
        catch (Exception e)
        {
            if (!_failing)
            {
                _failing = true;
                _log?.Error($"analytics: cannot write {FilePath}: {e.Message}; {_pending.Count} events wait in memory and are tried again later");
            }
        }
        finally
        {
            try { file?.Dispose(); }
            catch (Exception) { /* nothing is buffered in it; a failing close loses nothing */ }
        }
    }

    /// <summary>Opens the file, waiting while another game holds its lock; null when it still does at the end.</summary>
    Stream? OpenWhenFree(DateTime until)
    {
        while (true)
        {
            try { return _open(FilePath); }
            catch (IOException e) when (IsHeldElsewhere(e) && DateTime.UtcNow < until) { Thread.Sleep(1); }
            catch (IOException e) when (IsHeldElsewhere(e)) { return null; }
        }
    }

    // The runtime's own lock on opening says "in use" with the system's code for it (EWOULDBLOCK, or the sharing violation).
    static bool IsHeldElsewhere(IOException e) => e.HResult is 11 or 35 or 32 or unchecked((int)0x80070020);

    /// <summary>Takes a partly written line off the end of the file again.</summary>
    static void TryCutBack(Stream file, long end)
    {
        try
        {
            file.SetLength(end);
            file.Position = end;
        }
        catch (Exception) { /* the next send starts a fresh line after whatever is left */ }
    }

    /// <summary>Sends what waits, once more. Never throws: the game's exit must not fail here.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        // The last send may wait longer for another game: nothing comes after it.
        try { Send(TimeSpan.FromSeconds(2)); }
        catch (Exception) { }
        _disposed = true;
    }
}
