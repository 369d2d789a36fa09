/*
 * Checks which scene Play opens for a stored stage number, from the menu and from the merge board,
 * and what the log and the analytics say about it. Road presses the play button by either route
 * and returns the world with its sink. The test then steps that world until the match is running
 * and reads the results. A separate table covers reading a stage number out of a scene name.
 */
using System.Text.Json;
using PrimalArena.Analytics;
using PrimalArena.Content;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Menu;

public class StagePlayTests
{
    /// <summary>The real build's scenes, an analytics host, and a stored stage the build has no scene for.</summary>
    static (World World, RecordingAnalyticsSink Sink) Road(string from, int stage)
    {
        if (from == "merge")
        {
            var fx = new MergeBoardFixture(s => s.SetInt(PrefKeys.StageNum, stage));
            fx.PressAt(fx.Over("b_play"));
            fx.ReleaseAt(fx.Over("b_play"));
            return (fx.World, fx.Analytics);
        }
        var store = new MemorySettingsStore();
        store.SetInt(PrefKeys.FirstStart, 1);
        var world = new World(store);
        var sink = new RecordingAnalyticsSink();
        world.Analytics = sink;
        GameContent.Register(world);
        // The host joins before the menu loads and must still be there when the match reports
        // level_start, so it is marked to outlive scene loads.
        var host = new GameObject(SceneNames.AnalyticsHost) { DontDestroyOnLoad = true };
        host.AddComponent(new Metrica());
        world.Add(host);
        world.LoadSceneNow(MenuScene.Name);
        world.Step(1f / 60f);
        // Written after the selector has shown its first stage, as a stage the build lacks would be.
        store.SetInt(PrefKeys.StageNum, stage);
        var at = world.Find("PlayButton")!.GetComponent<RectTransform>()!.GetScreenRect().center;
        // A step between press and release lets the button see the pointer go down first. The
        // release is handled in the caller's first step.
        world.Input.Press(at);
        world.Step(1f / 60f);
        world.Input.Release();
        return (world, sink);
    }

    [Theory]
    [InlineData("menu", 2, "Game0", "01_grass", true)]  // no "Game2" in the build
    [InlineData("merge", 2, "Game0", "01_grass", true)]
    [InlineData("menu", 1, "Game1", "02_sand", false)]
    [InlineData("merge", 1, "Game1", "02_sand", false)]
    public void Play_starts_the_stored_stage_or_the_first_one_said_once_and_reported_as_played(
        string from, int stage, string scene, string levelName, bool saysSo)
    {
        var (world, sink) = Road(from, stage);
        for (int i = 0; i < 150; i++) world.Step(1f / 60f); // 2.5 s
        Assert.Equal(scene, world.ActiveSceneName);
        // Falling back is not an error: stored stage 2 opens Game0, and the message appears once
        // over all 150 frames.
        Assert.DoesNotContain(world.Log.Lines, l => l.Level == LogLevel.Error);
        Assert.Equal(saysSo ? 1 : 0, world.Log.Lines.Count(l => l.Text.Contains("has no scene")));
        var start = Assert.Single(sink.Events, e => e.Name == "level_start");
        using var doc = JsonDocument.Parse(start.Json);
        Assert.Equal(levelName, doc.RootElement.GetProperty("level_name").GetString());
    }

    /// <summary>
    /// What follows "Game" must be a whole number: "Game" and "Gamex" give null, while the sign in
    /// "Game-1" is accepted and gives -1.
    /// </summary>
    [Theory]
    [InlineData("Game0", 0)]
    [InlineData("Game12", 12)]
    [InlineData("Game-1", -1)]
    [InlineData("Game", null)]
    [InlineData("Menu", null)]
    [InlineData("Gamex", null)]
    public void A_numbered_match_scene_names_its_stage(string scene, int? stage) => Assert.Equal(stage, StagePlay.StageOf(scene));
}
