/*
 * Plays whole matches and checks the HUD feedback against an independent record of the deaths. The
 * test subscribes to CreatureDied, steps the host until the match has ended, and compares the feed
 * and the camera shake as deaths come in. The totals, the counters on screen and the gathered
 * gains are checked after the loop.
 */
using System.Globalization;
using PrimalArena.Content;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class FeedbackTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(11)]
    public void A_played_match_feeds_every_death_counts_the_players_kills_and_floats_its_gains(int seed)
    {
        var run = MatchRun.Start(seed, GameContent.FirstStage);
        var (world, watch) = (run.World, run.Watch);
        world.Drawn = true; // the feed is only worked out where it is seen
        run.Host.Step();
        var gm = world.Find("GameManager")!.GetComponent<GameManager>()!;
        var feedback = world.Single<MatchFeedback>()!;
        // The match end hides the HUD; its texts stay as last shown.
        var killsText = world.Find("t_kills")!.GetComponent<Text>()!;
        var aliveText = world.Find("t_alive")!.GetComponent<Text>()!;
        var deaths = new List<(Controll Dead, Controll? Killer)>();
        // Subscribed after the first step; the count must still equal result.Deaths, so no
        // creature may die in that step.
        gm.CreatureDied += (d, k) => deaths.Add((d, k));

        Assert.False(feedback.MatchOver, "the plates show while the match runs");
        var gains = new HashSet<string>();
        bool shookAtKill = false;
        int seenDeaths = 0;
        // The cap is 54,000 frames, 15 minutes at 60 a second, so a match that never ends fails
        // the asserts below instead of hanging.
        for (int f = 0; f < 60 * 900 && !watch.EndedFor(0.5); f++)
        {
            run.Host.Step();
            // Floating numbers are short-lived, so they are gathered after every step; the set
            // drops repeats.
            foreach (var g in feedback.Gains) gains.Add(g);
            if (deaths.Count > seenDeaths)
            {
                // If several die in one step, only the last is compared, as the feed lists the
                // newest first.
                var (dead, killer) = deaths[^1];
                string expected = killer == null ? "" : (killer.Bot ? killer.shownName : "You") + " ate " + (dead.Bot ? dead.shownName : "you");
                if (killer != null) Assert.Equal(expected, feedback.Feed.First());
                if (killer is { Bot: false }) shookAtKill |= feedback.Trauma > 0.3f;
                seenDeaths = deaths.Count;
            }
        }
        var result = watch.Result!;
        Assert.True(result.Finished);
        Assert.True(feedback.MatchOver, "the end screen takes over from the plates");
        Assert.Equal(result.Deaths, deaths.Count);
        int playerKills = deaths.Count(d => d.Killer is { Bot: false });
        Assert.Equal(playerKills, feedback.Kills);
        Assert.Equal("Kills " + playerKills, killsText.text);
        // Enemys keeps its entries for dead creatures, so the living are counted with Exists while
        // the total is the list's full length.
        int alive = gm.Enemys.Count(e => e.Exists());
        Assert.Equal($"Alive {alive} / {gm.Enemys.Count}", aliveText.text);
        Assert.InRange(feedback.Feed.Count(), 1, MatchFeedback.FeedLines);
        // Every evolution pick-up floats its number; a kill with it shakes the picture.
        Assert.Contains(gains, g => g.StartsWith('+') && int.Parse(g[1..], CultureInfo.InvariantCulture) > 0);
        if (playerKills > 0) Assert.True(shookAtKill);
        // Zone and hunger deaths have no killer and say so.
        foreach (var (dead, killer) in deaths.Where(d => d.Killer != null))
            Assert.True(killer!.predator, "only predators eat");
    }
}
