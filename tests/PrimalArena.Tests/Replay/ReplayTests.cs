using PrimalArena.Desktop;
using PrimalArena.Desktop.Headless;
using PrimalArena.Desktop.Platform;
using PrimalArena.Desktop.Replays;
using PrimalArena.Match;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Replay;
using PrimalArena.Tests.Desktop;

namespace PrimalArena.Tests.Replay;

/// <summary>
/// A recorded match plays back to the same state hashes and result through a fresh world; a replay
/// that leaves the recording names the first frame where it did; a file that is cut, damaged or
/// from another version is refused with one line and never plays.
/// </summary>
public class ReplayTests
{
    // One autopilot match of the desert, recorded once for the class (about 3400 frames).
    static readonly Lazy<ReplayFile> s_match = new(() => Record("Game1", 2));

    /// <summary>Records one headless autopilot match as the command line's --record does.</summary>
    internal static ReplayFile Record(string scene, int seed, params string[] more)
    {
        var o = Options.Parse(["--headless", "--autoplay", "--scene", scene, .. more]);
        var world = HeadlessRun.CreateWorld(seed, logWriter: null, o);
        var ads = (DesktopAdHost)world.AdHost;
        var recorder = new MatchRecorder(world, seed, (o.Channel ?? Content.AdBuild.Channel).ToString(), ads.TestViews);
        ads.Delivering = recorder.HostReport;
        ReplayFile? file = null;
        recorder.Completed += f => file = f;
        var watch = new MatchWatch(world, autoplay: true);
        HeadlessRun.Play(world, watch, o, seed, scene);
        recorder.Stop();
        return file ?? throw new InvalidOperationException("no match was recorded");
    }

    [Fact]
    public void The_end_screen_offers_the_recorded_match_s_details_as_charts_over_its_time()
    {
        var o = Options.Parse(["--headless", "--autoplay", "--scene", "Game1"]);
        var world = HeadlessRun.CreateWorld(2, logWriter: null, o);
        _ = new MatchRecorder(world, 2, "NONE", false);
        var watch = new MatchWatch(world, autoplay: true);
        HeadlessRun.Play(world, watch, o, 2, "Game1");
        var file = ReplayDesk.Of(world).Last;
        Assert.NotNull(file);
        var finish = world.FindObjectOfType<Hud.GameFinish>();
        Assert.NotNull(finish);
        Assert.True(finish!.detailsButton!.activeSelf, "a recorded match offers its details");
        Assert.False(finish.watchButton!.activeSelf, "no host here plays replays, so no Watch");

        finish.B_Details();
        var summary = world.Find(Hud.MatchCharts.ObjectName);
        Assert.NotNull(summary);
        var bars = new List<Image>();
        summary!.GetComponentsInChildren(bars);
        // Four charts of 60 bars at most (a bar too low to see is left out), and the kill marks.
        int charts = Enumerable.Range(0, 4).Count(r => world.Find("Chart" + r) != null);
        Assert.Equal(4, charts);
        Assert.InRange(bars.Count(b => b.gameObject.name == "Bar"), 100, 4 * Hud.MatchCharts.Bars);
        // A mark where the kill count rose: one per bar at most, so never more than the kills, and some if there were any.
        int marks = bars.Count(b => b.gameObject.name.StartsWith("Kill", StringComparison.Ordinal));
        if (file!.Footer.Kills == 0) Assert.Equal(0, marks);
        else Assert.InRange(marks, 1, file.Footer.Kills);
        finish.B_Details();
        world.Step(1f / 60f);
        Assert.Null(world.Find(Hud.MatchCharts.ObjectName));
    }

    [Theory]
    [InlineData(120, 60, 1, 119)]   // two checkpoints a bar: the second of each pair closes it
    [InlineData(60, 60, 0, 59)]
    [InlineData(7, 7, 0, 6)]
    public void Summary_bars_each_end_on_the_checkpoint_that_closes_their_stretch(int checkpoints, int bars, int first, int last)
    {
        var cps = Enumerable.Range(0, checkpoints).Select(i => new Checkpoint(30L * (i + 1), 0, i, 1, 0, 20, 60, 0)).ToList();
        var at = Hud.MatchCharts.Buckets(cps, bars);
        Assert.Equal(first, at[0]);
        Assert.Equal(last, at[^1]);
        Assert.Equal(at.OrderBy(x => x), at);
    }

    [Fact]
    public void The_evolution_chart_reads_against_a_full_bar_not_its_own_highest()
    {
        // A match that never got past a tenth of the bar: its chart stands a tenth high, not full.
        var file = new ReplayFile();
        file.Checkpoints.AddRange(Enumerable.Range(0, 10).Select(i => new Checkpoint(60L * (i + 1), 0, i, 1, 10f, 20, 60, 0)));
        var world = new World(seed: 1);
        world.Log.Writer = null;
        Hud.MatchCharts.Toggle(world, file);
        world.Step(1f / 60f);
        var chart = world.Find("Chart1")!.GetComponent<RectTransform>()!;
        var bars = new List<RectTransform>();
        world.Find("Chart1")!.GetComponentsInChildren(bars);
        var heights = bars.Where(b => b.gameObject.name == "Bar").Select(b => b.sizeDelta.Y).ToList();
        Assert.Equal(10, heights.Count);
        Assert.All(heights, h => Assert.Equal(chart.sizeDelta.Y * 0.1f, h, 0.01f));
    }

    static ReplayPlayer Play(ReplayFile file, Action<World, long>? eachFrame = null)
    {
        var (world, player, ads, _) = ReplayWorlds.Create(file, null);
        var host = new ReplayHost(world, player);
        host.BeforeStep += _ => ads.Pump();
        if (eachFrame != null) host.AfterStep += w => eachFrame(w, player.Frame);
        host.RunToEnd();
        return player;
    }

    public static IEnumerable<object[]> HandPlayed() =>
        Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings"), "*.parep").Order().Select(f => new object[] { Path.GetFileName(f) });

    // Played by hand in the window with real keys and clicks (tools/record-replays.sh re-records them
    // when a change to the rules is meant): each must replay headless to its recorded hashes and end.
    [Theory]
    [MemberData(nameof(HandPlayed))]
    public void A_hand_played_window_match_replays_to_its_recorded_state(string name)
    {
        var file = ReplayFile.Read(Path.Combine(AppContext.BaseDirectory, "Replay", "Recordings", name));
        var player = Play(file);
        Assert.True(player.FirstDifference == null, $"{name} differs at frame {player.FirstDifference}: {player.Difference}");
        Assert.Equal(file.FrameCount, player.Frame);
        Assert.Equal(file.FrameCount / file.Header.HashEvery, file.Checkpoints.Count);
        Assert.Equal(file.Checkpoints.Count, player.CheckpointsPassed);
        var (skills, pauses, _, _) = file.CountEvents();
        Assert.True(skills >= 1, "each session picked a skill on the panel");
        if (name.StartsWith("menu-", StringComparison.Ordinal))
        {
            Assert.True(file.Header.StartedInFrame, "the menu's play button started it");
            Assert.True(pauses >= 1, "the overlay paused it");
            Assert.Equal(MatchRecorder.EndedByLeaving, file.Footer.EndedBy);
        }
    }

    [Fact]
    public void A_recorded_match_packs_small_reads_back_and_replays_to_the_same_result()
    {
        var recorded = s_match.Value;
        byte[] bytes = recorded.ToBytes();
        var file = ReplayFile.Parse(bytes);
        Assert.True(file.Footer.Finished);
        Assert.Equal(MatchRecorder.EndedByMatchEnd, file.Footer.EndedBy);
        Assert.True(bytes.Length < 64 * 1024, $"{bytes.Length} bytes for {file.FrameCount} frames");
        Assert.Equal(recorded.Checkpoints, file.Checkpoints);

        var player = Play(file);
        Assert.Null(player.FirstDifference);
        Assert.Equal(file.FrameCount, player.Frame);
        Assert.Equal(file.Checkpoints[^1].Frame, player.LastAgreeing);
    }

    // A store channel's ad manager and test ad views carry counts from the scenes before the match
    // (first-request skips, the slots set up), which the replay must start from.
    [Theory]
    [InlineData("HUAWEI", 1)]
    [InlineData("OPPO", 2)]
    public void A_store_channel_s_match_from_the_start_up_scene_replays_exactly(string channel, int seed)
    {
        var o = Options.Parse(["--headless", "--autoplay", "--channel", channel]);
        var world = HeadlessRun.CreateWorld(seed, logWriter: null, o);
        var ads = (DesktopAdHost)world.AdHost;
        var recorder = new MatchRecorder(world, seed, channel, ads.TestViews);
        ads.Delivering = recorder.HostReport;
        var watch = new MatchWatch(world, autoplay: true);
        HeadlessRun.Play(world, watch, o, seed, Content.GameContent.StartScene(world));
        recorder.Stop();
        var file = ReplayFile.Parse(ReplayDesk.Of(world).Last!.ToBytes());
        Assert.True(file.Header.StartedInFrame);
        Assert.NotEqual("", file.Header.AdManagerState);
        var player = Play(file);
        Assert.True(player.FirstDifference == null, $"differs at frame {player.FirstDifference}: {player.Difference}");
    }

    [Fact]
    public void A_match_cut_short_is_a_replay_that_ends_where_it_was_cut()
    {
        var file = ReplayFile.Parse(Record("Game0", 4, "--max-frames", "500").ToBytes());
        Assert.Equal(MatchRecorder.EndedByStop, file.Footer.EndedBy);
        Assert.False(file.Footer.Finished);
        Assert.Equal(500, file.FrameCount);
        var player = Play(file);
        Assert.Null(player.FirstDifference);
        Assert.Equal(500, player.Frame);
    }

    [Fact]
    public void A_replay_that_leaves_the_recording_names_the_first_checkpoint_that_differs()
    {
        var file = ReplayFile.Parse(s_match.Value.ToBytes());
        // The simulation changed under the recording: the player is a little faster from frame 300 on.
        var player = Play(file, (w, frame) =>
        {
            if (frame == 300 && GameManager.Of(w)?.Player?.GetComponent<Controll>() is { } c) c.Speed += 0.5f;
        });
        int every = file.Header.HashEvery;
        Assert.Equal((300 / every + 1) * every, player.FirstDifference);
        Assert.Equal(300 / every * every, player.LastAgreeing);

        // A checkpoint's hash that does not fit is caught at its frame.
        var tampered = ReplayFile.Parse(s_match.Value.ToBytes());
        var cp = tampered.Checkpoints[5];
        tampered.Checkpoints[5] = cp with { Hash = cp.Hash ^ 1 };
        var p2 = Play(tampered);
        Assert.Equal(cp.Frame, p2.FirstDifference);
        Assert.Equal(tampered.Checkpoints[4].Frame, p2.LastAgreeing);
    }

    [Fact]
    public void Cut_flipped_and_foreign_files_are_refused_with_one_line()
    {
        byte[] good = s_match.Value.ToBytes();
        var cases = new List<(byte[] Bytes, string Says)>
        {
            (good[..(good.Length / 2)], "damaged replay: the file is cut short"),
            (good[..20], "damaged replay: the file is cut short"),
            (good[..9], "damaged replay: the file is cut short"),
            ([], "not a replay file"),
            ("hello world"u8.ToArray(), "not a replay file"),
            (Flip(good, good.Length - 7), "damaged replay: its checksum does not match"),
            (Flip(good, 30), "damaged replay: its checksum does not match"),
            (Flip(good, 14), "damaged replay: a string is not UTF-8"),
            ([.. good, 0], "damaged replay: bytes after its end"),
            (Flip(good, 8, 0x03), $"replay format version {ReplayFile.FormatVersion ^ 3}; this game reads version {ReplayFile.FormatVersion}"),
        };
        var other = ReplayFile.Parse(good);
        other.Header.Build = "PrimalArena 0.1.0";
        cases.Add((other.ToBytes(), "recorded by PrimalArena 0.1.0; this is " + ReplayFile.CurrentBuild));
        foreach (var (bytes, says) in cases)
        {
            var e = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(bytes));
            Assert.StartsWith(says, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        var rules = Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(good, rulesHash: RulesHash.Current ^ 1));
        Assert.StartsWith("recorded with other rules", rules.Message);
    }

    [Fact]
    public void No_cut_or_flipped_bit_ever_plays_or_crashes_the_reader()
    {
        byte[] good = s_match.Value.ToBytes();
        var random = new SeededRandom(99);
        for (int i = 0; i < 400; i++)
        {
            byte[] bad = i % 2 == 0
                ? Flip(good, random.Range(0, good.Length), (byte)(1 << random.Range(0, 8)))
                : good[..random.Range(0, good.Length)];
            Assert.Throws<ReplayRefusedException>(() => ReplayFile.Parse(bad));
        }
        // Damage inside a body that still carries a fitting checksum (a writer's fault, not the disk's):
        // refused, or read whole and played without a crash.
        for (int i = 0; i < 60; i++)
        {
            var f = ReplayFile.Parse(good);
            int at = random.Range(0, f.Frames.Length);
            f.Frames[at] ^= (byte)(1 << random.Range(0, 8));
            try { Play(ReplayFile.Parse(f.ToBytes())); }
            catch (ReplayRefusedException) { }
        }
    }

    static byte[] Flip(byte[] data, int at, byte mask = 0xFF)
    {
        var copy = (byte[])data.Clone();
        copy[at] ^= mask;
        return copy;
    }

    [Fact]
    public void The_shelf_keeps_the_last_fifty_and_writes_each_file_whole()
    {
        using var temp = new TempFolder();
        var shelf = new ReplayShelf(Path.Combine(temp.Path, ReplayShelf.FolderName), new Log());
        var file = ReplayFile.Parse(s_match.Value.ToBytes());
        byte[] bytes = file.ToBytes();
        var start = new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);
        for (int i = 0; i < ReplayShelf.Keeps + 3; i++)
        {
            file.Header.DateUtcTicks = start.AddMinutes(i).Ticks;
            Assert.NotNull(shelf.Keep(file, bytes));
        }
        var kept = shelf.Files();
        Assert.Equal(ReplayShelf.Keeps, kept.Count);
        Assert.Contains("12-52-00", Path.GetFileName(kept[0]));    // newest first
        Assert.Contains("12-03-00", Path.GetFileName(kept[^1]));   // the three oldest went
        Assert.Empty(Directory.GetFiles(shelf.Folder, "*.tmp"));
        Assert.Equal(bytes, File.ReadAllBytes(kept[0]));
    }
}
