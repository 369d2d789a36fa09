/*
 * Checks how the analytics sink buffers events, writes them as JSON lines, recovers from failed
 * writes and shares its file with other writers. Most tests report events, send or dispose, then
 * read the file back and compare event names in order. Disk and Interrupted supply the streams
 * through the sink's open parameter: tests change Disk's fields between sends to start and end a
 * failure, while Interrupted runs a second sink's send in the middle of a write. The last test
 * runs real game processes against one file.
 */
using System.Globalization;
using System.Text.Json;
using PrimalArena.Desktop.Platform;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class FileAnalyticsSinkTests
{
    static string[] ReadLines(string path)
    {
        // Sharing for read and write lets the file be read while a sink that is not yet disposed
        // may still have it open. Splitting drops empty entries, so the final newline adds no
        // extra line to the counts.
        using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(fs);
        return r.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Parsing throws on a line that is not whole JSON, and GetProperty throws when there is no
    /// event name, so calling this also checks the line.
    /// </summary>
    static string EventOf(string line) => JsonDocument.Parse(line).RootElement.GetProperty("event").GetString()!;

    /// <summary>
    /// A disk with a set number of free bytes: a write that does not fit writes what fits, then fails
    /// as a full disk does. Freeing space (or cutting the file) gives the room back.
    /// </summary>
    sealed class Disk
    {
        /// <summary>
        /// Bytes that can still be written, shared by every stream this disk opens. A test may
        /// reset it at any time, and streams already open see the new value.
        /// </summary>
        public long Room = long.MaxValue;
        /// <summary>
        /// Makes SetLength throw before it changes anything, so the bytes of a partial write stay
        /// in the file.
        /// </summary>
        public bool CutBackFails;
        public bool OpenFails;
        public int Opens;

        public Stream Open(string path)
        {
            Opens++;
            if (OpenFails) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            // A buffer size of 0 turns off FileStream's own buffering, so the part of a write that
            // fits is in the file before the failure is thrown.
            return new Limited(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, 0), this);
        }

        sealed class Limited(FileStream inner, Disk disk) : Stream
        {
            public override bool CanRead => true;
            public override bool CanSeek => true;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => inner.Read(buffer, offset, count);
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);

            public override void SetLength(long value)
            {
                if (disk.CutBackFails) throw new IOException("I/O error");
                // Cutting a file from 150 bytes to 100 gives 50 back.
                disk.Room += inner.Length - value;
                inner.SetLength(value);
            }

            public override void Write(byte[] buffer, int offset, int count)
            {
                // With 10 bytes of room and a count of 25, ten are written, the room drops to 0
                // and the write throws. The minimum is taken as a long and is never above count,
                // so the cast cannot overflow.
                int fits = (int)Math.Min(count, disk.Room);
                inner.Write(buffer, offset, fits);
                disk.Room -= fits;
                if (fits < count) throw new IOException("No space left on device");
            }

            protected override void Dispose(bool disposing)
            {
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }

    [Fact]
    public void Each_event_is_one_json_line_and_send_writes_it()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("data/analytics.jsonl");
        // One time for each reported event: asking the clock a third time would throw on the empty
        // queue. The 250 ms show that the written time keeps its milliseconds.
        var times = new Queue<DateTime>([new DateTime(2026, 12, 23, 14, 15, 0, 250, DateTimeKind.Utc), new DateTime(2026, 12, 23, 14, 15, 1, DateTimeKind.Utc)]);
        using var sink = new FileAnalyticsSink(path, utcNow: () => times.Dequeue());

        sink.Report("level_start", "{\"level\": 3, \"time\": 1.0, \"name\": \"玩家\", \"ok\": true}");
        sink.Report("broken", "{not json");
        Assert.False(File.Exists(path)); // buffered until sent
        sink.Send();

        var lines = ReadLines(path);
        Assert.Equal(2, lines.Length);
        using (var first = JsonDocument.Parse(lines[0]))
        {
            var root = first.RootElement;
            Assert.Equal("2026-12-23T14:15:00.250Z", root.GetProperty("time").GetString());
            Assert.Equal("level_start", root.GetProperty("event").GetString());
            var p = root.GetProperty("params");
            Assert.Equal(["level", "time", "name", "ok"], p.EnumerateObject().Select(x => x.Name));
            Assert.Equal(3, p.GetProperty("level").GetInt32());
            Assert.Equal("1.0", p.GetProperty("time").GetRawText()); // a float stays a float
            Assert.Equal("玩家", p.GetProperty("name").GetString());
            Assert.True(p.GetProperty("ok").GetBoolean());
        }
        using (var second = JsonDocument.Parse(lines[1]))
            Assert.Equal("{not json", second.RootElement.GetProperty("params").GetString()); // kept, as text
    }

    [Fact]
    public void A_new_sink_appends_and_closing_sends_what_waits()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        // Nothing calls Send here, so disposing at the end of the statement is what puts the line
        // in the file.
        using (var a = new FileAnalyticsSink(path)) a.Report("one", "{}");
        using (var b = new FileAnalyticsSink(path)) b.Report("two", "{}");
        Assert.Equal(["one", "two"], ReadLines(path).Select(EventOf));
    }

    [Fact]
    public void A_full_disk_never_leaves_half_a_line_logs_once_and_writes_the_rest_later()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        var disk = new Disk();
        var log = new Log();
        var sink = new FileAnalyticsSink(path, log, open: disk.Open);
        sink.Report("e0", "{\"n\":0}");
        sink.Send();
        // The events e0 to e5 differ only in single digits and their time, so one line's length
        // serves as the measure for the rest.
        long lineLength = new FileInfo(path).Length;

        // If a line takes 60 bytes the room is 90: e1 fits whole, and 30 bytes of e2 are left to
        // be cut off.
        disk.Room = lineLength + lineLength / 2; // one more line and a half fit
        for (int i = 1; i <= 5; i++) sink.Report("e" + i, "{\"n\":" + i + "}");
        // Repeated sends on the full disk show that retrying neither adds to the file nor logs the
        // error again.
        for (int i = 0; i < 20; i++) sink.Send();

        Assert.Equal(["e0", "e1"], ReadLines(path).Select(EventOf)); // e2 was cut back off
        Assert.True(File.ReadAllText(path).EndsWith('\n'));
        Assert.Equal(4, sink.PendingEvents);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("No space left on device", log.Lines[0].Text);

        disk.Room = long.MaxValue;
        sink.Report("e6", "{}");
        sink.Send();
        // The events that waited go out before e6, in the order they were reported.
        Assert.Equal(["e0", "e1", "e2", "e3", "e4", "e5", "e6"], ReadLines(path).Select(EventOf));
        Assert.Equal(0, sink.PendingEvents);
        Assert.Contains("writable again", log.Lines[^1].Text);
        sink.Dispose();
    }

    [Fact]
    public void A_file_that_ends_inside_a_line_gets_a_newline_before_the_next()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        File.WriteAllText(path, "{\"time\":\"x\",\"event\":\"old\"}\n{\"time\":\"2026-");
        var disk = new Disk { CutBackFails = true };
        var sink = new FileAnalyticsSink(path, open: disk.Open);

        // The order matters: the send must fail while room is short, and only then is space
        // restored for the send that Dispose makes.
        disk.Room = 10; // a write fails part way and cannot be undone
        sink.Report("a", "{}");
        sink.Send();
        disk.Room = long.MaxValue;
        sink.Report("b", "{}");
        sink.Dispose();

        var lines = ReadLines(path);
        // The old cut line and the new one that could not be taken back stay alone on their lines.
        Assert.Equal("{\"time\":\"x\",\"event\":\"old\"}", lines[0]);
        Assert.Equal(["a", "b"], lines[^2..].Select(EventOf));
        // The old whole line, the old cut line, the stub of the failed write, then a and b whole.
        Assert.Equal(5, lines.Length);
    }

    [Fact]
    public void An_unwritable_file_keeps_a_bounded_buffer_and_closing_never_throws()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        var disk = new Disk { OpenFails = true };
        var log = new Log();
        var sink = new FileAnalyticsSink(path, log, open: disk.Open);
        int total = FileAnalyticsSink.MaxPendingLines + 25;
        for (int i = 0; i < total; i++)
        {
            sink.Report("e" + i, "{}");
            // The first send comes at i = 0, so the file is already failing before the buffer
            // fills, and later sends would show up any repeated logging.
            if (i % 1000 == 0) sink.Send();
        }
        Assert.Equal(FileAnalyticsSink.MaxPendingLines, sink.PendingEvents);
        // The 25 events reported beyond the limit are dropped and counted; Report does not throw.
        Assert.Equal(25, sink.DroppedEvents);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Warning);

        sink.Dispose(); // still failing: says nothing more, throws nothing
        // The one error and the one warning from before, with nothing added by Dispose.
        Assert.Equal(2, log.Lines.Count);

        disk.OpenFails = false;
        var later = new FileAnalyticsSink(path, log, open: disk.Open);
        later.Report("after", "{}");
        later.Dispose();
        // Events still waiting in the first sink ended with it, so a new sink on the same path
        // starts with its own.
        Assert.Equal(["after"], ReadLines(path).Select(EventOf));
    }

    [Fact]
    public void A_folder_that_went_away_is_made_again()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("data/analytics.jsonl");
        using var sink = new FileAnalyticsSink(path);
        sink.Report("one", "{}");
        sink.Send();
        // This takes the file with the folder, so the second send has to make both, and "one" is
        // gone for good.
        Directory.Delete(tmp.File("data"), recursive: true);
        sink.Report("two", "{}");
        sink.Send();
        Assert.Equal(["two"], ReadLines(path).Select(EventOf));
    }

    /// <summary>A file stream that lets another game send just as this one begins to write.</summary>
    sealed class Interrupted(string path, Action beforeFirstWrite)
        : FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite, bufferSize: 0)
    {
        bool _done;
        public override void Write(byte[] buffer, int offset, int count)
        {
            // The flag is set before the callback runs, so the callback cannot fire twice on one
            // stream, even if it throws.
            if (!_done) { _done = true; beforeFirstWrite(); }
            base.Write(buffer, offset, count);
        }
        /// <summary>
        /// Routed through Write so that a single byte written first sets off the callback too.
        /// </summary>
        public override void WriteByte(byte value) => Write([value], 0, 1);
    }

    [Fact]
    public void A_game_sending_while_another_writes_waits_its_turn_and_no_line_is_overwritten()
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        var log = new Log();
        var other = new FileAnalyticsSink(path, log);
        other.Report("theirs", "{}");
        // The other sink's Send runs inside this one's write, on the same thread. It has to return
        // with its line still pending, because blocking until the file is free would hang both.
        using var ours = new FileAnalyticsSink(path, open: p => new Interrupted(p, () => other.Send()));
        // The long number makes this line far longer than the other, so a write from a stale
        // position would land inside it and spoil the JSON.
        ours.Report("ours", "{\"n\":" + new string('1', 200) + "}");
        ours.Send();
        other.Dispose(); // its line waited, and goes now
        Assert.Equal(["ours", "theirs"], ReadLines(path).Select(EventOf));
        Assert.Empty(log.Lines); // waiting for a turn is no failure
    }

    [Fact]
    public void Games_appending_to_one_file_at_once_leave_whole_lines()
    {
        string exe = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "PrimalArena.Desktop.exe" : "PrimalArena.Desktop");
        if (!File.Exists(exe)) return;
        using var tmp = new TempFolder();
        string path = tmp.File("analytics.jsonl");
        const int games = 6;
        System.Diagnostics.ProcessStartInfo Game(int seed) =>
            new(exe, ["--headless", "--autoplay", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--analytics", path])
            {
                RedirectStandardOutput = true, RedirectStandardError = true,
            };
        // ToList starts all the games before the first wait. Left lazy, the query would start each
        // game only when the loop reached it, and they would run one after another.
        var runs = Enumerable.Range(1, games).Select(seed => System.Diagnostics.Process.Start(Game(seed))!).ToList();
        foreach (var run in runs)
        {
            // Output is drained before waiting, since a process blocks when its redirected pipe is
            // full and would then never exit.
            run.StandardOutput.ReadToEnd();
            run.StandardError.ReadToEnd();
            Assert.True(run.WaitForExit(120_000));
            Assert.Equal(0, run.ExitCode);
        }
        var lines = ReadLines(path);
        // How many events a game reports is not fixed here, so the check asks for at least one
        // line per game on average.
        Assert.True(lines.Length >= games, $"{lines.Length} lines");
        foreach (var line in lines) EventOf(line); // each one whole JSON
        Assert.EndsWith("\n", File.ReadAllText(path));
    }
}
