using System.Numerics;
using PrimalArena.Content;
using PrimalArena.Match;
using PrimalArena.Pilot;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Tests.Stage;

/// <summary>The rocky rim closes the ground: neither the player's keys nor a bot's target carry a creature past it.</summary>
public class StageEdgeTests
{
    /// <summary>A real stage, the first skill taken, every creature still; the player set where asked.</summary>
    static (MatchRun Run, GameManager GM) Started(string scene)
    {
        var run = MatchRun.Start(5, scene, autoplay: false);
        run.Host.Step(3);
        var panel = run.World.FindObjectOfType<SelectSkills>();
        Assert.NotNull(panel);
        panel!.B_Selected();
        var gm = GameManager.Of(run.World)!;
        return (run, gm);
    }

    [Theory]
    [InlineData("Game0", 0f)]
    [InlineData("Game0", 37f)]   // between two walls' middles
    [InlineData("Game1", 200f)]
    public void The_player_holding_a_key_outward_stops_at_the_rim(string scene, float bearing)
    {
        var (run, gm) = Started(scene);
        var player = gm.Player!;
        player.GetComponent<Controll>()!.immortal = true; // no bot ends the run early
        var dir = new Vector3(MathF.Sin(bearing * Rot.Deg2Rad), 0, MathF.Cos(bearing * Rot.Deg2Rad));
        player.transform.position = dir * 50f;
        player.transform.rotation = Rot.Yaw(bearing);
        // The keys pushed toward the bearing, held for five seconds: 20 units and more at full speed.
        run.World.Input.SetKeyboardAxis("Horizontal", dir.X);
        run.World.Input.SetKeyboardAxis("Vertical", dir.Z);
        float farthest = 0f;
        run.Host.AfterStep += _ => { if (player.Exists()) farthest = MathF.Max(farthest, Flat(player.transform.position)); };
        run.Host.RunFor(run.World.Time.time + 5);
        Assert.True(player.Exists(), "the player should still be alive");
        Assert.InRange(Flat(player.transform.position), Stages.RimRadius - 3f, Stages.RimRadius);
        Assert.True(farthest <= Stages.RimRadius, $"the player reached {farthest:F2}, past the rim at {Stages.RimRadius}");
    }

    [Fact]
    public void A_bot_sent_past_the_rim_is_held_inside_it()
    {
        var (run, gm) = Started("Game0");
        var beyond = new GameObject("Beyond");
        beyond.transform.position = new Vector3(0, 0, 90f);
        run.World.Add(beyond);
        var bots = gm.Enemys.Where(e => e.Exists() && e != gm.Player).Select(e => e!.GetComponent<Controll>()!).Take(5).ToList();
        float farthest = 0f;
        run.Host.AfterStep += _ =>
        {
            foreach (var b in bots)
            {
                if (!b.PlayerStarted) continue;
                // Held on the target: it never times out and nothing else wins it over.
                b.Target = beyond;
                b.targetPrior = 100;
                b.timerBotMove = 10f;
                b.botfear = false;
                farthest = MathF.Max(farthest, Flat(b.transform.position));
            }
        };
        run.Host.RunFor(run.World.Time.time + 12);
        Assert.True(farthest <= Stages.RimRadius, $"a bot reached {farthest:F2}, past the rim at {Stages.RimRadius}");
        Assert.Contains(bots, b => b.PlayerStarted && Flat(b.transform.position) > Stages.RimRadius - 3f);
    }

    static float Flat(Vector3 p) => new Vector2(p.X, p.Z).Length();
}
