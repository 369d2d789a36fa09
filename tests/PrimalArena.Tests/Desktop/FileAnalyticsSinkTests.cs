using System.Text.Json;
using PrimalArena.Desktop.Platform;

namespace PrimalArena.Tests.Desktop;

public class FileAnalyticsSinkTests
{
    static string[] ReadLines(string path)
    {
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    [Fact]
    public void Each_event_is_one_json_line_and_send_flushes_it()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("data/analytics.jsonl");
        var times = new Queue<DateTime>([new DateTime(2026, 12, 23, 14, 15, 0, 250, DateTimeKind.Utc), new DateTime(2026, 12, 23, 14, 15, 1, DateTimeKind.Utc)]);
        using var sink = new FileAnalyticsSink(path, utcNow: () => times.Dequeue());
        Assert.False(File.Exists(path)); // nothing until the first event

        sink.Report("level_start", "{\"level\": 3, \"name\": \"玩家\"}");
        sink.Report("broken", "{not json");
        sink.Send();

        var lines = ReadLines(path);
        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var root = first.RootElement;
            Assert.Equal("2026-12-23T14:15:00.250Z", root.GetProperty("time").GetString());
            Assert.Equal("level_start", root.GetProperty("event").GetString());
            Assert.Equal(3, root.GetProperty("params").GetProperty("level").GetInt32());
            Assert.Equal("玩家", root.GetProperty("params").GetProperty("name").GetString());
        }
        using (var second = JsonDocument.Parse(lines[1]))
            Assert.Equal("{not json", second.RootElement.GetProperty("params").GetString()); // kept, as text
    }

    [Fact]
    public void A_new_sink_appends_to_the_existing_file()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        using (var a = new FileAnalyticsSink(path)) a.Report("one", "{}");
        using (var b = new FileAnalyticsSink(path)) b.Report("two", "{}");
        var events = ReadLines(path).Select(l => JsonDocument.Parse(l).RootElement.GetProperty("event").GetString());
        Assert.Equal(["one", "two"], events);
    }
}
