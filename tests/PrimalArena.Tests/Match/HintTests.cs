/*
 * Plays matches through MatchRun to check when the first-match hints show and what is remembered
 * about them. Match puts the caller's MemorySettingsStore into a new world, starts the run and
 * hands back its hint component; Seconds then steps the run forward. A test that passes one store
 * to several Match calls plays one player's successive matches: each world is new, and only the
 * store carries over what was seen or dismissed.
 */
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class HintTests
{
    /// <summary>
    /// The store's host is added before Start, so it is in the world when the match begins, and one
    /// step runs before the lookup. A missing Canvas throws here, but a missing hint component is
    /// returned as null and only fails in the caller.
    /// </summary>
    static (MatchRun Run, FirstMatchHints Hints) Match(MemorySettingsStore memory, int seed = 4)
    {
        var world = MatchRun.CreateWorld(seed);
        var host = new GameObject("HudMemory") { DontDestroyOnLoad = true };
        host.AddComponent(new HudMemory { Store = memory });
        world.Add(host);
        var run = MatchRun.Start(world, GameContent.FirstStage);
        run.Host.Step();
        return (run, world.Find("Canvas")!.GetComponent<FirstMatchHints>()!);
    }

    /// <summary>
    /// Counts 60 host steps to the second, so 3 gives 180 steps. It stops early once the run is
    /// over, so a caller can get less time than it asked for.
    /// </summary>
    static void Seconds(MatchRun run, float s)
    {
        for (int i = 0; i < s * 60 && !run.Over; i++) run.Host.Step();
    }

    [Fact]
    public void Hints_wait_for_the_skill_choice_come_one_at_a_time_and_a_dismissed_one_never_comes_back()
    {
        var memory = new MemorySettingsStore();
        var (run, hints) = Match(memory);
        Assert.Null(hints.Showing); // the skill choice is up first
        Seconds(run, 3);
        Assert.Equal(FirstMatchHints.Hint.Diet, hints.Showing);
        var player = run.World.Find("GameManager")!.GetComponent<GameManager>()!.Player!.GetComponent<Controll>()!;
        Assert.Contains(player.predator ? "PREDATOR" : "PLANT EATER", hints.ShownText);
        Seconds(run, 5);
        Assert.Equal(FirstMatchHints.Hint.Diet, hints.Showing); // stays until dismissed
        // A skill choice holds the match still: the hint steps aside, not dismissed, and comes back after.
        var panel = run.World.Find("Hints")!;
        Assert.True(panel.activeSelf);
        // The scale is saved and put back, not assumed to be 1, so the match goes on at the pace
        // it had.
        float scale = run.World.Time.timeScale;
        run.World.Time.timeScale = 0f;
        run.Host.Step();
        Assert.False(panel.activeSelf);
        Assert.Equal(FirstMatchHints.Hint.Diet, hints.Showing);
        run.World.Time.timeScale = scale;
        run.Host.Step();
        Assert.True(panel.activeSelf);
        hints.Dismiss();
        Assert.Null(hints.Showing);
        Seconds(run, 2);
        Assert.Equal(FirstMatchHints.Hint.Markers, hints.Showing);
        Assert.Equal(1, memory.GetInt(FirstMatchHints.SeenKey));
        Assert.Equal(0, run.World.Settings.GetInt(FirstMatchHints.SeenKey)); // the game's settings know nothing of hints

        // The next match starts with the hint not yet dismissed.
        var (run2, hints2) = Match(memory, seed: 9);
        Seconds(run2, 3);
        Assert.Equal(FirstMatchHints.Hint.Markers, hints2.Showing);
        hints2.DismissAll();
        Seconds(run2, 3);
        Assert.Null(hints2.Showing);

        var (run3, hints3) = Match(memory, seed: 10);
        Seconds(run3, 3);
        Assert.Null(hints3.Showing);
        // After DismissAll a later match has no hint panel at all, where a pause only makes it
        // inactive.
        Assert.Null(run3.World.Find("Hints"));
    }

    [Fact]
    public void Only_the_first_matches_show_hints()
    {
        var memory = new MemorySettingsStore();
        // No hint is dismissed in these matches, so the silence in the one after them comes from
        // the number of matches alone.
        for (int m = 0; m < FirstMatchHints.HintMatches; m++)
        {
            var (run, hints) = Match(memory, seed: 20 + m);
            Seconds(run, 3);
            Assert.NotNull(hints.Showing);
        }
        var (last, lastHints) = Match(memory, seed: 30);
        Seconds(last, 3);
        Assert.Null(lastHints.Showing);
    }
}
