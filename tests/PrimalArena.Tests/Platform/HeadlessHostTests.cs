/*
 * Runs small scenes through HeadlessHost and checks when a run stops and what its report holds.
 * WorldWith registers a scene builder under "Test"; the host loads it, either inside Run or
 * through Load followed by Step and RunUntil, and advances it by a constant frame length. Reached
 * game seconds, a stop condition or the frame cap ends a run, and the report names which. The
 * nested contributors write into the report's extra section, which is checked by parsing the JSON.
 * The last tests need no world: they cover the cap arithmetic, validation and a report that cannot
 * be written whole.
 */
using System.Text.Json;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

public class HeadlessHostTests
{
    /// <summary>
    /// Freezes game time from inside the scene at 1 s, so a longer seconds goal is never reached
    /// and only the frame count can end the run.
    /// </summary>
    sealed class Pauser : Component
    {
        public override void Update() { if (Time.time >= 1.0) Time.timeScale = 0f; }
    }

    sealed class Scorer : Component, IReportContributor
    {
        public void AddToReport(World world, IDictionary<string, object?> extra) =>
            extra["match"] = new Dictionary<string, object?> { ["place"] = 3, ["winner"] = "玩家" };
    }

    /// <summary>
    /// Not a component, so it reaches the report only through the host's Contributors list, unlike
    /// Scorer, which sits on an object in the world.
    /// </summary>
    sealed class Pilot : IReportContributor
    {
        public void AddToReport(World world, IDictionary<string, object?> extra) => extra["autopilot"] = new { steps = world.Time.frameCount };
    }

    static World WorldWith(Action<World> build)
    {
        var w = new World();
        w.RegisterScene("Test", build);
        return w;
    }

    [Fact]
    public void Runs_until_the_game_seconds_are_reached()
    {
        var w = WorldWith(_ => { });
        var report = new HeadlessHost(w, 0.05f).Run(4, "Test", 2);
        Assert.Equal(40, report.Frames);
        Assert.Equal(2.0, report.GameSeconds, 3);
        Assert.Equal("seconds", report.StoppedBy);
        Assert.Equal(4, report.Seed);
        Assert.Equal("Test", report.Scene);
    }

    [Fact]
    public void A_paused_game_stops_at_the_frame_cap()
    {
        var w = WorldWith(world => world.Add(new GameObject("p")).AddComponent(new Pauser()));
        var report = new HeadlessHost(w, 0.1f).Run(1, "Test", 10);
        Assert.Equal("frameCap", report.StoppedBy);
        // 10 s at 0.1 s a frame need 100 frames; four times that is 400, which the floor lifts to
        // 600.
        Assert.Equal(HeadlessHost.FrameCap(10, 0.1f), report.Frames);
        Assert.True(report.GameSeconds < 10.0);
    }

    [Fact]
    public void Errors_are_counted_including_those_before_the_run()
    {
        var w = WorldWith(world => world.Log.Error("scene problem"));
        w.Log.Error("settings problem");
        w.Log.Warn("a warning");
        var report = new HeadlessHost(w, 0.05f).Run(1, "Test", 0.1);
        // One error is logged before Run and one by the scene builder while the host loads "Test",
        // so the count covers the world's whole log.
        Assert.Equal(2, report.LogErrors);
        Assert.Equal(1, report.LogWarnings);
    }

    [Fact]
    public void Contributors_in_the_world_and_on_the_runner_fill_the_extra_section()
    {
        var w = WorldWith(world => world.Add(new GameObject("gm")).AddComponent(new Scorer()));
        var host = new HeadlessHost(w, 0.1f);
        host.Contributors.Add(new Pilot());
        string json = host.Run(9, "Test", 0.5).ToJson();

        Assert.Null(HeadlessReport.Validate(json));
        using var doc = JsonDocument.Parse(json);
        var extra = doc.RootElement.GetProperty("extra");
        Assert.Equal(3, extra.GetProperty("match").GetProperty("place").GetInt32());
        Assert.Equal("玩家", extra.GetProperty("match").GetProperty("winner").GetString());
        // 0.5 s at 0.1 s a frame is 5 frames, so the contributor must be asked after the last of
        // them.
        Assert.Equal(5, extra.GetProperty("autopilot").GetProperty("steps").GetInt64());
        Assert.Equal(9, doc.RootElement.GetProperty("seed").GetInt32());
    }

    [Fact]
    public void A_stop_condition_ends_the_run_before_the_frame_where_it_holds_and_names_the_reason()
    {
        var w = WorldWith(_ => { });
        var host = new HeadlessHost(w, 0.1f);
        host.StopWhen("enough", world => world.Time.frameCount >= 7);
        var report = host.Run(1, "Test", 100);
        Assert.Equal("enough", report.StoppedBy);
        // frameCount reads 7 once seven frames are done, and the check before the eighth stops the
        // run, far short of the 1000 frames that 100 s would take.
        Assert.Equal(7, report.Frames);
    }

    [Fact]
    public void Hooks_run_around_every_step_and_fixed_frame_counts_ignore_the_stop_condition()
    {
        var w = WorldWith(_ => { });
        var host = new HeadlessHost(w, 0.25f);
        var seen = new List<string>();
        host.BeforeStep += world => seen.Add($"before {world.Time.frameCount}");
        host.AfterStep += world => seen.Add($"after {world.Time.frameCount}");
        host.StopWhen("never run", _ => true);
        host.Load("Test");
        host.Step(2);
        Assert.Equal(new[] { "before 0", "after 1", "before 1", "after 2" }, seen);
        Assert.Equal(2, host.Frames);
        Assert.Equal(0.5, w.Time.time, 6);

        // From 0.5 s, two frames of 0.25 s reach 1.0 s, so Frames goes from 2 to 4. The next call
        // can never succeed: it uses up its 3 frames, returns false and leaves Frames at 7.
        Assert.True(host.RunUntil(world => world.Time.time >= 1.0, maxFrames: 10));
        Assert.Equal(4, host.Frames);
        Assert.False(host.RunUntil(_ => false, maxFrames: 3));
        Assert.Equal(7, host.Frames);
    }

    /// <summary>
    /// 1800 s at 1/60 s need 108,000 frames, and four times that is 432,000. The other two rows
    /// come to 400 and 16, so the floor of 600 decides.
    /// </summary>
    [Theory]
    [InlineData(10.0, 0.1f, 600)]
    [InlineData(1800.0, 1f / 60f, 432_000)]
    [InlineData(1.0, 0.3f, 600)]
    public void The_frame_cap_is_four_times_the_frames_the_seconds_need_and_at_least_600(double seconds, float dt, long cap)
    {
        Assert.Equal(cap, HeadlessHost.FrameCap(seconds, dt));
    }

    [Theory]
    [InlineData("{}", "missing \"seed\"")]
    [InlineData("[]", "not a JSON object")]
    [InlineData("{\"seed\": 1", "not JSON")]
    [InlineData("{\"seed\": \"1\"}", "\"seed\" is String")]
    public void Validate_names_what_is_missing(string json, string problem)
    {
        Assert.Contains(problem, HeadlessReport.Validate(json));
    }

    [Fact]
    public void A_report_whose_extra_cannot_be_written_still_comes_out_and_says_why()
    {
        var loop = new List<object>();
        // A list that contains itself is a cycle, which cannot be written out as plain JSON.
        loop.Add(loop);
        var report = new HeadlessReport { Seed = 5, Scene = "Demo" };
        report.Extra["match"] = loop;
        string json = report.ToJson();
        Assert.Null(HeadlessReport.Validate(json));
        Assert.Contains("reportError", json);
        // The failure may change only the written text: the report object keeps the value it was
        // given.
        Assert.Same(loop, report.Extra["match"]);
    }
}
