/*
 * Runs Program.Main in this process with real arguments and checks its exit code, stdout and
 * stderr together. Run does the capturing, and the tests read the texts it returns, parsing stdout
 * as JSON where a headless report is expected. The codes seen here are 0 for a finished run, 1 for
 * one that was refused or failed, and 2 for a bad command line. Files go into temporary folders,
 * apart from a few device paths that stand for awkward input. The last test calls
 * Program.PreferencesBeside directly instead of going through Main.
 */
using System.Text.Json;
using PrimalArena.Desktop;

namespace PrimalArena.Tests.Desktop;

/// <summary>
/// Console streams and environment variables belong to the whole process. A test running at the
/// same time could write into the captured text or see a changed DISPLAY, so this collection runs
/// with parallelism off.
/// </summary>
[CollectionDefinition("Console", DisableParallelization = true)]
public class ConsoleCollection;

/// <summary>The executable's entry point, end to end, with its standard streams captured.</summary>
[Collection("Console")]
public class ProgramTests
{
    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var oldOut = Console.Out;
        var oldErr = Console.Error;
        var o = new StringWriter();
        var e = new StringWriter();
        Console.SetOut(o);
        Console.SetError(e);
        // The tuple is evaluated from left to right, so Main has finished before the two writers
        // are read. The finally block puts the old streams back even when Main throws, so later
        // tests keep their output.
        try { return (Program.Main(args), o.ToString(), e.ToString()); }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
    }

    [Theory]
    [InlineData("unknown option --nope", "--nope")]
    [InlineData("no scene named \"Nowhere\"", "--headless", "--scene", "Nowhere")]
    [InlineData("--seed expects a whole number", "--headless", "--seed", "x")]
    public void Bad_command_lines_exit_with_code_2(string message, params string[] args)
    {
        var (code, stdout, stderr) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains(message, stderr);
        // Stdout is kept for results, so a script that parses it never meets an error message
        // there.
        Assert.Equal("", stdout);
    }

    [Fact]
    public void Headless_prints_one_json_report_on_stdout()
    {
        var (code, stdout, _) = Run("--headless", "--scene", "Demo", "--seconds", "1", "--seed", "3");
        Assert.Equal(0, code);
        // Parse throws on anything but whitespace after the first JSON value, so this line also
        // proves that nothing else was printed.
        using var doc = JsonDocument.Parse(stdout);
        var r = doc.RootElement;
        Assert.Equal(3, r.GetProperty("seed").GetInt32());
        Assert.Equal("Demo", r.GetProperty("scene").GetString());
        // One second at the default frame time of 1/60 makes 60 frames.
        Assert.Equal(60, r.GetProperty("frames").GetInt64());
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());
        Assert.Equal(JsonValueKind.Object, r.GetProperty("extra").ValueKind);
    }

    [Fact]
    public void Headless_autoplay_plays_a_stage_alone_to_its_end_and_reports_it()
    {
        // No --seconds is given: the end of the match stops the run, which stoppedBy confirms
        // below.
        var (code, stdout, _) = Run("--headless", "--autoplay", "--seed", "4", "--scene", PrimalArena.Content.GameContent.FirstStage);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var r = doc.RootElement;
        Assert.Equal(PrimalArena.Content.GameContent.FirstStage, r.GetProperty("scene").GetString());
        Assert.Equal("matchEnd", r.GetProperty("stoppedBy").GetString());
        var m = r.GetProperty("extra").GetProperty("match");
        int place = m.GetProperty("place").GetInt32();
        // The place is whatever the match produced, so the test ties the result to it and expects
        // no particular outcome for seed 4.
        Assert.Equal(place == 1 ? "win" : "lose", m.GetProperty("result").GetString());
        Assert.Equal(20, m.GetProperty("places").GetArrayLength());
        // No analytics host in a bare match: the first-match reward.
        Assert.Equal(500, m.GetProperty("gold").GetInt32());
        Assert.True(m.GetProperty("skillsTakenByPlayer").GetInt32() >= 1, "the first level-up offers a skill");
    }

    [Fact]
    public void Headless_autoplay_without_a_scene_walks_the_road_and_reports_its_events()
    {
        var (code, stdout, _) = Run("--headless", "--autoplay", "--seed", "4");
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        var r = doc.RootElement;
        Assert.Equal(PrimalArena.Content.LaunchScene.Name, r.GetProperty("scene").GetString());
        Assert.Equal("matchEnd", r.GetProperty("stoppedBy").GetString());
        Assert.Equal(0, r.GetProperty("logErrors").GetInt32());
        var extra = r.GetProperty("extra");
        // With no --scene the run starts at the launch scene and must reach the first stage
        // through the menu, in this order.
        Assert.Equal(["Launch", "Menu", "Game0"], extra.GetProperty("scenes").EnumerateArray().Select(s => s.GetProperty("scene").GetString()));
        var events = extra.GetProperty("analytics").EnumerateArray().ToList();
        Assert.Equal(["level_start", "level_finish"], events.Select(e => e.GetProperty("event").GetString()));
        Assert.Equal("classic", events[0].GetProperty("params").GetProperty("game_mode").GetString());
        int place = extra.GetProperty("match").GetProperty("place").GetInt32();
        // Progress falls by 5 for each place: first gives 100, and last of 20 gives 5.
        Assert.Equal(105 - 5 * place, events[1].GetProperty("params").GetProperty("progress").GetInt32());
    }

    [Fact]
    public void Headless_with_a_settings_file_uses_that_file()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        // Unreadable settings do not stop the run. The file is renamed with a corrupt- suffix, so
        // its content is kept, and stderr says where it went.
        File.WriteAllText(path, "garbage");
        var (code, _, stderr) = Run("--headless", "--seconds", "0.1", "--settings", path);
        Assert.Equal(0, code);
        Assert.Contains("moved it to", stderr);
        Assert.Single(Directory.GetFiles(tmp.Path, "settings.json.corrupt-*"));
    }

    [Fact]
    public void Help_exits_cleanly()
    {
        var (code, stdout, _) = Run("--help");
        Assert.Equal(0, code);
        Assert.Contains("--headless", stdout);
    }

    [Fact]
    public void A_second_game_on_the_same_settings_file_is_refused_and_a_headless_one_keeps_memory_only()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        // Plays the part of the game that is already running: while this store is open it owns the
        // file, and it stays open until the test ends.
        using var running = new PrimalArena.Desktop.Platform.FileSettingsStore(path);
        running.SetInt("Gold", 700);

        var (code, stdout, stderr) = Run("--settings", path, "--frames", "1");
        Assert.Equal(1, code);
        Assert.Contains("already running", stderr);
        Assert.Equal("", stdout);

        (code, _, stderr) = Run("--headless", "--autoplay", "--seed", "4", "--settings", path);
        // The same conflict that refuses a windowed launch lets a headless run go on, with its
        // settings held in memory and a message saying so.
        Assert.Equal(0, code);
        Assert.Contains("in use by another running game", stderr);
        Assert.Contains("memory only", stderr);
        running.SetInt("Gold", 701);
        // Opening without exclusive access allows the file to be read while its owner still holds
        // it.
        using var after = new PrimalArena.Desktop.Platform.FileSettingsStore(path, exclusive: false);
        Assert.Equal(701, after.GetInt("Gold")); // the headless run wrote nothing over the owner's file
    }

    [Theory]
    [InlineData("", "")]
    [InlineData("", "wayland-0")]
    [InlineData(":97", "")] // no server there
    public void Without_a_display_the_window_is_not_opened_and_one_line_says_why(string display, string wayland)
    {
        // Elsewhere the test returns early and passes without checking anything, since these
        // variables choose a display only on Linux.
        if (!OperatingSystem.IsLinux()) return;
        string? oldDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        string? oldWayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        using var tmp = new TempFolder();
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
            // Both files are sent to the temporary folder so that the launch cannot touch the
            // settings of whoever runs the tests.
            var (code, stdout, stderr) = Run("--frames", "1", "--settings", tmp.File("s.json"), "--analytics", tmp.File("a.jsonl"));
            Assert.Equal(1, code);
            Assert.Equal("", stdout);
            string line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("error: ", line);
            // Where the X library itself is missing, that is the reason given.
            Assert.True(line.Contains(display.Length > 0 ? display : "DISPLAY") || line.Contains("libX11"), line);
        }
        finally
        {
            // Setting a null value removes the variable, so one that was unset before ends up
            // unset again.
            Environment.SetEnvironmentVariable("DISPLAY", oldDisplay);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", oldWayland);
        }
    }

    [Theory]
    [InlineData("device")]   // endless: read whole, it ran out of memory
    [InlineData("huge")]     // far larger than any report
    [InlineData("garbage")]
    public void Check_report_reads_with_a_bound_and_says_not_a_report(string kind)
    {
        if (kind == "device" && !File.Exists("/dev/zero")) return;
        using var tmp = new TempFolder();
        string path = kind == "device" ? "/dev/zero" : tmp.File("r.json");
        if (kind == "huge")
        {
            using var fs = File.Create(path);
            // One byte over the limit is the smallest size that must be refused. The stream closes
            // at the end of this block, before Run opens the file.
            fs.SetLength(Program.MaxReportBytes + 1L); // sparse: no disk is spent
        }
        else if (kind == "garbage") File.WriteAllText(path, "{\"seed\": [");
        var (code, stdout, stderr) = Run("--check-report", path);
        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        Assert.StartsWith($"check-report: {path}: ", Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
        // The garbage case is held only to one line with the common prefix; its wording is left
        // open.
        if (kind != "garbage") Assert.Contains("not a report", stderr);
    }

    [Fact]
    public void A_settings_save_that_fails_during_the_run_is_said_once_and_counted_in_the_report()
    {
        using var tmp = new TempFolder();
        string path = tmp.File("settings.json");
        File.WriteAllText(path, "{\"ints\": {\"Gold\": 777}}");
        // A folder under the temp file's name makes each save fail, while reading settings.json
        // still works. The run must finish with code 0 all the same and leave the old 777 in
        // place.
        Directory.CreateDirectory(path + ".tmp"); // every save's temp file is blocked; the load is not
        var (code, stdout, stderr) = Run("--headless", "--autoplay", "--seed", "4", "--settings", path);
        Assert.Equal(0, code);
        using var doc = JsonDocument.Parse(stdout);
        Assert.True(doc.RootElement.GetProperty("logErrors").GetInt32() >= 1, stderr);
        // Many saves may fail in one run, but the complaint may appear only once.
        Assert.Single(stderr.Split('\n'), l => l.Contains("could not save"));
        Assert.Contains("777", File.ReadAllText(path));
    }

    [Theory]
    [InlineData("device", true)]
    [InlineData("folder", true)]
    [InlineData("read-only", true)]
    [InlineData("plain", false)]
    public void Preferences_are_kept_in_memory_where_the_settings_are_and_the_same_line_says_so(string kind, bool inMemory)
    {
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new TempFolder();
        string path = kind switch
        {
            "device" => "/dev/null",
            "folder" => Directory.CreateDirectory(tmp.File("a-folder")).FullName,
            _ => tmp.File("settings.json"),
        };
        if (kind == "read-only")
        {
            File.WriteAllText(path, "{}");
            File.SetUnixFileMode(path, UnixFileMode.UserRead);
        }
        string beside = PrimalArena.Desktop.Overlay.DesktopPreferences.PathBeside(path);
        // For /dev/null the neighbouring path lies in /dev, outside the test's folder. The test
        // therefore compares before and after instead of expecting the file to be absent.
        bool wasThere = File.Exists(beside);
        var log = new PrimalArena.Platform.Log();
        // The keptWhat text lets the settings store speak for both files, which is why a single
        // log line is enough at the end.
        using var settings = new PrimalArena.Desktop.Platform.FileSettingsStore(path, log, keptWhat: "settings and preferences");
        using var prefs = Program.PreferencesBeside(path, settings, log);
        // A null result means that no preferences file may be used; using var accepts null and
        // then disposes nothing.
        Assert.Equal(inMemory, prefs == null);
        if (!inMemory) return;
        Assert.Equal(wasThere, File.Exists(beside));
        Assert.False(File.Exists(beside + ".lock"));
        Assert.Contains("settings and preferences in memory only", Assert.Single(log.Lines).Text);
    }
}
