using System.Diagnostics;
using System.Text;
using System.Text.Json;
using PrimalArena.Content;
using PrimalArena.Desktop.Platform;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Replay;

namespace PrimalArena.Desktop.Replays;

/// <summary>The world a replay plays in, made as the recorded run made its own, and the headless check.</summary>
public static class ReplayWorlds
{
    /// <summary>
    /// A world with the game's content, the recorded channel and an ad host of the recorded kind that
    /// answers calls but leaves its reports to the recording; settings in memory from the recording.
    /// </summary>
    /// <param name="drawn">A window shows it (its looks are worked out); headless checks leave them out, as headless runs do.</param>
    public static (World World, ReplayPlayer Player, DesktopAdHost Ads, MatchWatch Watch) Create(ReplayFile file, Action<LogLevel, string>? logWriter, bool drawn = false)
    {
        var h = file.Header;
        var world = new World(seed: h.Seed) { Drawn = drawn };
        world.Log.Writer = logWriter;
        GameContent.Register(world);
        var channel = Enum.TryParse<Ads.Channel>(h.Channel, out var c) ? c : Ads.Channel.NONE;
        AdContent.Register(world, channel);
        var ads = new DesktopAdHost(world, h.AdTestViews) { Replaying = true };
        world.AdHost = ads;
        var player = new ReplayPlayer(file);
        player.UseRecordedSettings(world);
        var watch = new MatchWatch(world, autoplay: false);
        AdContent.Place(world);
        player.Prepare(world);
        return (world, player, ads, watch);
    }

    /// <summary>Plays a file as fast as it can; prints a report; with <paramref name="verify"/> the exit code says whether it ended as recorded.</summary>
    public static int RunHeadless(string path, bool verify, TextWriter stdout, TextWriter stderr)
    {
        ReplayFile file;
        try { file = ReplayFile.Read(path); }
        catch (ReplayRefusedException e)
        {
            stderr.WriteLine($"error: {path}: {e.Message}");
            return 1;
        }
        var clock = Stopwatch.StartNew();
        World world; ReplayPlayer player; DesktopAdHost ads; MatchWatch watch;
        try { (world, player, ads, watch) = Create(file, null); }
        catch (ReplayRefusedException e)
        {
            stderr.WriteLine($"error: {path}: {e.Message}");
            return 1;
        }
        var host = new ReplayHost(world, player);
        host.BeforeStep += _ => ads.Pump();
        host.RunToEnd();
        clock.Stop();
        stdout.WriteLine(Report(path, file, player, watch, clock.Elapsed.TotalSeconds));
        if (player.FirstDifference is { } at)
        {
            stderr.WriteLine($"replay differs at frame {at}: {player.Difference} (last checkpoint that agreed: frame {player.LastAgreeing})");
            return verify ? 1 : 0;
        }
        if (verify) stderr.WriteLine($"replay identical: {file.FrameCount} frames, {player.CheckpointsPassed} checkpoints and the end state agree");
        return 0;
    }

    static string Report(string path, ReplayFile file, ReplayPlayer player, MatchWatch watch, double wall)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            var h = file.Header;
            var f = file.Footer;
            w.WriteStartObject();
            w.WriteString("replay", Path.GetFileName(path));
            w.WriteString("stage", h.Stage);
            w.WriteNumber("seed", h.Seed);
            w.WriteString("channel", h.Channel);
            w.WriteString("nickname", h.Nickname);
            w.WriteString("date", h.Date.ToString("u", System.Globalization.CultureInfo.InvariantCulture));
            w.WriteString("endedBy", f.EndedBy);
            w.WriteNumber("frames", player.Frame);
            w.WriteNumber("recordedFrames", f.Frames);
            w.WriteNumber("checkpoints", file.Checkpoints.Count);
            var (skills, pauses, resumes, reports) = file.CountEvents();
            w.WriteStartObject("events");
            w.WriteNumber("skillChoices", skills);
            w.WriteNumber("pauses", pauses);
            w.WriteNumber("resumes", resumes);
            w.WriteNumber("hostReports", reports);
            w.WriteEndObject();
            w.WriteString("verdict", player.FirstDifference == null ? "identical" : "differs");
            if (player.FirstDifference is { } at)
            {
                w.WriteNumber("firstDifferentFrame", at);
                w.WriteString("difference", player.Difference);
                w.WriteNumber("lastAgreeingFrame", player.LastAgreeing);
            }
            w.WriteStartObject("recorded");
            w.WriteBoolean("finished", f.Finished);
            w.WriteBoolean("win", f.Win);
            w.WriteNumber("place", f.Place);
            w.WriteNumber("gold", f.Gold);
            w.WriteNumber("kills", f.Kills);
            w.WriteNumber("endTime", Math.Round(f.EndTime, 3));
            w.WriteEndObject();
            if (watch.Result is { } r)
            {
                w.WriteStartObject("replayed");
                w.WriteBoolean("finished", r.Finished);
                w.WriteBoolean("win", r.Win);
                w.WriteNumber("place", r.Place);
                w.WriteNumber("gold", r.Gold);
                w.WriteNumber("kills", r.PlayerKills);
                w.WriteEndObject();
            }
            w.WriteNumber("wallSeconds", Math.Round(wall, 3));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Opens a replay in a window of its own, beside the game: this same program with --replay.</summary>
    public static void OpenInNewWindow(string path, Log log)
    {
        try
        {
            string exe = Environment.ProcessPath ?? "";
            var start = new ProcessStartInfo { FileName = exe, UseShellExecute = false };
            // Started through the dotnet host, the program is its assembly.
            if (Path.GetFileNameWithoutExtension(exe).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
                start.ArgumentList.Add(typeof(ReplayWorlds).Assembly.Location);
            start.ArgumentList.Add("--replay");
            start.ArgumentList.Add(path);
            using var p = Process.Start(start);
            log.Info($"replay: watching {path}");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Error($"replay: could not open {path}: {e.Message}");
        }
    }

    /// <summary>Records a recorder's files where the run wants them: the named file, and for the window the replays folder.</summary>
    public static void SaveTo(MatchRecorder recorder, string? recordPath, ReplayShelf? shelf, Log log)
    {
        recorder.Completed += file =>
        {
            byte[] bytes;
            try { bytes = file.ToBytes(); }
            catch (Exception e) { log.Error($"replay: could not pack the match: {e.Message}"); return; }
            if (recordPath != null)
            {
                string? problem = ReplayShelf.WriteWhole(recordPath, bytes);
                if (problem != null) log.Error($"replay: {problem}");
                else log.Info($"replay: {Path.GetFullPath(recordPath)} ({file.FrameCount} frames, {bytes.Length} bytes, {file.Footer.EndedBy})");
            }
            shelf?.Keep(file, bytes);
        };
    }
}

/// <summary>The last replays in the user's data folder ("replays/"), oldest removed first.</summary>
public sealed class ReplayShelf
{
    public const string FolderName = "replays";
    public const string Extension = ".parep";
    public const int Keeps = 50;
    readonly Log _log;

    public ReplayShelf(string folder, Log log)
    {
        Folder = folder;
        _log = log;
    }

    public string Folder { get; }

    /// <summary>The replays kept, newest first.</summary>
    public IReadOnlyList<string> Files()
    {
        try
        {
            if (!Directory.Exists(Folder)) return [];
            return Directory.GetFiles(Folder, "*" + Extension).OrderByDescending(Path.GetFileName, StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>The kept replays this build can play, newest first; one it cannot read is left out.</summary>
    public IReadOnlyList<ReplayListing> Listings()
    {
        var list = new List<ReplayListing>();
        foreach (var path in Files())
        {
            try { list.Add(ReplayListing.Of(path, ReplayFile.Read(path))); }
            catch (ReplayRefusedException) { }
        }
        return list;
    }

    public string? Keep(ReplayFile file, byte[] bytes)
    {
        var h = file.Header;
        // Names sort by time, so the oldest is the first name.
        string name = $"{h.Date:yyyy-MM-dd_HH-mm-ss-fff}_{h.Stage}{Extension}";
        string path = Path.Combine(Folder, name);
        string? problem = WriteWhole(path, bytes);
        if (problem != null) { _log.Error($"replay: {problem}"); return null; }
        LastSaved = path;
        var all = Files();
        for (int i = Keeps; i < all.Count; i++)
        {
            try { File.Delete(all[i]); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Warn($"replay: could not remove {all[i]}: {e.Message}"); }
        }
        return path;
    }

    /// <summary>The replay written last in this run.</summary>
    public string? LastSaved { get; private set; }

    /// <summary>Writes beside the target and moves it over once whole, so a failed write never leaves half a file. Null when written.</summary>
    public static string? WriteWhole(string path, byte[] bytes)
    {
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        string temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.tmp");
        try
        {
            Directory.CreateDirectory(dir);
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            try { File.Delete(temp); } catch (Exception d) when (d is IOException or UnauthorizedAccessException) { }
            return $"could not write {full}: {e.Message}";
        }
    }
}
