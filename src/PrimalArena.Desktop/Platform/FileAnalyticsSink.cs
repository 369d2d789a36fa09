using System.Globalization;
using System.Text;
using System.Text.Json;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Platform;

/// <summary>
/// Appends one JSON line per event, {"time": ISO-8601 UTC, "event": name, "params": {...}},
/// to a file; <see cref="Send"/> flushes what is buffered. The file and its folder appear on the first event.
/// </summary>
public sealed class FileAnalyticsSink : IAnalyticsSink, IDisposable
{
    readonly Func<DateTime> _utcNow;
    readonly Log? _log;
    readonly MemoryStream _line = new();
    FileStream? _file;
    bool _failed;

    public string FilePath { get; }

    public FileAnalyticsSink(string filePath, Log? log = null, Func<DateTime>? utcNow = null)
    {
        FilePath = Path.GetFullPath(filePath);
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public void Report(string eventName, string jsonParameters)
    {
        if (_failed) return;
        _line.SetLength(0);
        using (var w = new Utf8JsonWriter(_line))
        {
            w.WriteStartObject();
            w.WriteString("time", _utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("event", eventName);
            w.WritePropertyName("params");
            WriteParams(w, jsonParameters);
            w.WriteEndObject();
        }
        _line.WriteByte((byte)'\n');
        try
        {
            if (_file == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
                _file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            }
            _file.Write(_line.GetBuffer(), 0, (int)_line.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            _log?.Error($"analytics: cannot write {FilePath}: {e.Message}; events are dropped from now on");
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

    public void Send()
    {
        try { _file?.Flush(); }
        catch (IOException e) { _log?.Error($"analytics: flush failed: {e.Message}"); }
    }

    public void Dispose()
    {
        Send();
        _file?.Dispose();
        _file = null;
    }
}
