/*
 * Runs HeadlessRunner against small worlds and checks the report it hands back. Each test builds a
 * World with one registered scene, gives the runner a length in game seconds and a fixed step, and
 * calls Run with a seed and the scene's name. The tests cover both ways a run can stop, the counts
 * of logged errors and warnings, and the extra section filled by report contributors. The last
 * test feeds broken text to the validator that a good report passes with null.
 */
using System.Text.Json;
using PrimalArena.Desktop.Headless;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Desktop;

public class HeadlessRunnerTests
{
    sealed class Pauser : Component
    {
        /// <summary>
        /// Once a game second has passed the time scale drops to zero, so game time stands still
        /// and a longer target can't be reached.
        /// </summary>
        public override void Update() { if (Time.time >= 1.0) Time.timeScale = 0f; }
    }

    sealed class Scorer : Component, IReportContributor
    {
        public void AddToReport(World world, IDictionary<string, object?> extra) =>
            extra["match"] = new Dictionary<string, object?> { ["place"] = 3, ["winner"] = "玩家" };
    }

    sealed class Pilot : IReportContributor
    {
        public void AddToReport(World world, IDictionary<string, object?> extra) => extra["autopilot"] = new { steps = world.Time.frameCount };
    }

    static World WorldWith(Action<World> build)
    {
        var w = new World();
        // The build action runs when the scene is loaded, not here, so whatever it logs or adds
        // appears during Run.
        w.RegisterScene("Test", build);
        return w;
    }

    [Fact]
    public void Runs_until_the_game_seconds_are_reached()
    {
        var w = WorldWith(_ => { });
        var report = new HeadlessRunner(w, 2f, 0.05f).Run(4, "Test");
        // 2 seconds in steps of 0.05 make 40 frames.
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
        var runner = new HeadlessRunner(w, 10f, 0.1f);
        var report = runner.Run(1, "Test");
        Assert.Equal("frameCap", report.StoppedBy);
        Assert.Equal(runner.MaxFrames, report.Frames);
        Assert.True(report.GameSeconds < 10.0);
    }

    [Fact]
    public void Errors_are_counted_including_those_before_the_run()
    {
        // This error is logged while Run loads the scene, the next one before Run starts; both
        // must be in the count of 2.
        var w = WorldWith(world => world.Log.Error("scene problem"));
        w.Log.Error("settings problem");
        w.Log.Warn("a warning");
        var report = new HeadlessRunner(w, 0.1f, 0.05f).Run(1, "Test");
        Assert.Equal(2, report.LogErrors);
        Assert.Equal(1, report.LogWarnings);
    }

    [Fact]
    public void Contributors_in_the_world_and_on_the_runner_fill_the_extra_section()
    {
        var w = WorldWith(world => world.Add(new GameObject("gm")).AddComponent(new Scorer()));
        var runner = new HeadlessRunner(w, 0.5f, 0.1f);
        runner.Contributors.Add(new Pilot());
        string json = runner.Run(9, "Test").ToJson();

        Assert.Null(HeadlessReport.Validate(json));
        using var doc = JsonDocument.Parse(json);
        var extra = doc.RootElement.GetProperty("extra");
        Assert.Equal(3, extra.GetProperty("match").GetProperty("place").GetInt32());
        Assert.Equal("玩家", extra.GetProperty("match").GetProperty("winner").GetString());
        // 0.5 seconds in steps of 0.1 make 5 frames, and the pilot reports the frame count it sees
        // when the report is made.
        Assert.Equal(5, extra.GetProperty("autopilot").GetProperty("steps").GetInt64());
        Assert.Equal(9, doc.RootElement.GetProperty("seed").GetInt32());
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
}
