/*
 * Walks the game through its scenes on a headless host with the autopilot playing, then checks
 * scene order, saved counts, analytics events and the end screen. Road bundles one world with its
 * store, host, watch and scene trail; a test loads a scene, runs until the match ends, and reads
 * the results from those parts. RunFor returns the reason it stopped, which tells a finished match
 * from a time limit. The last test skips Road and starts on a stage directly, to show what is
 * absent without the start-up scene.
 */
using System.Text.Json;
using PrimalArena.Analytics;
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Menu;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.EndToEnd;

/// <summary>The game from its first scene, as a player walks it: start-up, menu, match, end screen, and again.</summary>
public class RoadWalkTests
{
    /// <summary>
    /// All the parts share one World and have to be wired before the first Load: the watch drives
    /// and stops the host, and the trail can list the first scene only if it is already there.
    /// </summary>
    sealed class Road
    {
        public readonly MemorySettingsStore Store = new();
        public readonly World World;
        public readonly HeadlessHost Host;
        public readonly MatchWatch Watch;
        public readonly SceneTrail Trail;
        public RecordingAnalyticsSink Sink => (RecordingAnalyticsSink)World.Analytics;

        public Road(int seed)
        {
            Store.SetString(PrefKeys.Nickname, "Walker");
            World = MatchRun.CreateWorld(seed, Store);
            Host = new HeadlessHost(World);
            Watch = new MatchWatch(World, autoplay: true);
            Watch.Attach(Host);
            Trail = new SceneTrail(World);
        }

        /// <summary>
        /// Parsed anew from the sink on each read, so tests take it once after the run and keep the
        /// list.
        /// </summary>
        public List<(string Name, JsonElement Params)> Events =>
            Sink.Events.Select(e => (e.Name, JsonDocument.Parse(e.Json).RootElement)).ToList();

        /// <summary>Presses and lets go of an end-screen button through the pointer, then lets the load happen.</summary>
        public void Click(string button)
        {
            // Single makes the click fail if the button is missing, inactive or present twice, so
            // a press cannot quietly land on the wrong one.
            var b = World.FindObjectsOfType<Button>().Single(x => x.gameObject.name == button && x.gameObject.activeInHierarchy);
            var at = b.GetComponent<RectTransform>()!.GetScreenRect().center;
            World.Input.Press(at);
            Host.Frame();
            World.Input.Release();
            Host.Frame();
            Host.Frame();
        }
    }

    [Fact]
    public void The_game_starts_up_hands_over_to_the_menu_and_its_play_button_leads_to_a_match_and_its_end_screen()
    {
        var road = new Road(seed: 4);
        Assert.Equal(LaunchScene.Name, GameContent.StartScene(road.World));
        road.Host.Load(GameContent.StartScene(road.World));
        Assert.Equal(MatchRun.StoppedByMatchEnd, road.Host.RunFor(1800));

        Assert.Equal([LaunchScene.Name, "Menu", "Game0"], road.Trail.Loads.Select(l => l.Scene));
        // The menu is due 4.6 s after the start. A load can happen only on a frame, so up to one
        // frame more is allowed, plus a little for rounding.
        Assert.InRange(road.Trail.Loads[1].Time, 4.6, 4.6 + HeadlessHost.DefaultFrameTime + 1e-4);
        Assert.Equal(1, road.Watch.Pilot!.PlayPresses);
        Assert.NotNull(Metrica.instance(road.World));

        var screen = road.World.FindObjectOfType<GameFinish>();
        Assert.NotNull(screen);
        // After one match the first circle has the played colour and the second still has its
        // initial one.
        Assert.Equal(GameFinish.Played, screen.circles[0]!.color);
        Assert.Equal(MatchEnd.CircleColour, screen.circles[1]!.color);
        Assert.Equal(1, road.Store.GetInt(PrefKeys.LevelCount));

        var events = road.Events;
        Assert.Equal(["level_start", "level_finish"], events.Select(e => e.Name));
        Assert.All(events, e => Assert.Equal(1, e.Params.GetProperty("level_count").GetInt32()));
        var r = road.Watch.Result!;
        // GameSeconds also counts the time before the match, so the load time of the stage, third
        // in the trail, is taken off. The event may report one second less, as its own clock need
        // not start exactly at the load.
        int played = (int)(r.GameSeconds - road.Trail.Loads[2].Time); // whole seconds of the match
        Assert.InRange(events[1].Params.GetProperty("time").GetInt32(), played - 1, played);
        // Progress falls by 5 for each place: 100 for first, 5 for twentieth.
        Assert.Equal(105 - 5 * r.Place, events[1].Params.GetProperty("progress").GetInt32());
    }

    [Fact]
    public void Two_matches_count_two_and_the_second_end_screen_shows_two_circles()
    {
        var road = new Road(seed: 9);
        road.Host.Load(LaunchScene.Name);
        road.Host.RunFor(1800);
        // Restart goes straight to the stage, not through the menu. The same world and store carry
        // on, which is what lets the count reach two.
        road.Click("b_restart");
        Assert.Equal("Game0", road.World.ActiveSceneName);
        Assert.Equal(MatchRun.StoppedByMatchEnd, road.Host.RunFor(3600));

        Assert.Equal(2, road.Store.GetInt(PrefKeys.LevelCount));
        var events = road.Events;
        Assert.Equal(["level_start", "level_finish", "level_start", "level_finish"], events.Select(e => e.Name));
        // The start and the finish of one match carry the same number, so the count must go up
        // before the start event is sent and not again at the end.
        Assert.Equal([1, 1, 2, 2], events.Select(e => e.Params.GetProperty("level_count").GetInt32()));
        var screen = road.World.FindObjectOfType<GameFinish>()!;
        Assert.Equal(2, screen.circles.Count(c => c!.color == GameFinish.Played));
        Assert.Equal(1f, road.World.Time.timeScale);
    }

    [Fact]
    public void A_stage_alone_plays_one_match_without_the_analytics_host()
    {
        // Starting on the stage leaves out the launch scene, so there is no analytics host and
        // nothing is recorded, yet the match must still finish.
        var run = MatchRun.Start(4, GameContent.FirstStage);
        var r = run.Play(1800);
        Assert.True(r.Finished);
        Assert.Null(Metrica.instance(run.World));
        Assert.Empty(((RecordingAnalyticsSink)run.World.Analytics).Events);
    }
}
