using System.Globalization;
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
        run.World.Input.SetKeyboardAxis(Axis.Horizontal, dir.X);
        run.World.Input.SetKeyboardAxis(Axis.Vertical, dir.Z);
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

/// <summary>The first moments of a real match, as the player sees them before and at the first skill choice.</summary>
public class MatchOpeningTests
{
    [Theory]
    [InlineData("Game0", 3)]
    [InlineData("Game1", 11)]
    public void The_diet_counts_are_true_while_the_first_skill_choice_is_open(string scene, int seed)
    {
        var run = MatchRun.Start(seed, scene, autoplay: false);
        run.Host.Step(3);
        Assert.NotNull(run.World.FindObjectOfType<SelectSkills>());
        var gm = GameManager.Of(run.World)!;
        var alive = gm.Enemys.Where(e => e.Exists()).Select(e => e!.GetComponent<Controll>()!).ToList();
        string Shown(string name) => run.World.Find(name)!.GetComponent<Text>()!.text;
        Assert.Equal(alive.Count(c => !c.predator).ToString(CultureInfo.InvariantCulture), Shown(SceneNames.HerbivoreCount));
        Assert.Equal(alive.Count(c => c.predator).ToString(CultureInfo.InvariantCulture), Shown(SceneNames.PredatorCount));
        Assert.InRange(alive.Count(c => c.predator), 2, 19); // bots are predators four times in ten
    }

    [Fact]
    public void The_camera_stands_behind_the_player_from_the_first_frame()
    {
        var run = MatchRun.Start(4, "Game0", autoplay: false);
        run.Host.Step(2);
        var cam = Camera.Main(run.World)!.GetComponent<CameraMovement>()!;
        var player = GameManager.Of(run.World)!.Player!;
        Assert.True(Vector3.Distance(player.transform.position + cam.vectorCorrection, cam.transform.position) < 0.01f,
            $"camera at {cam.transform.position}, player at {player.transform.position}");
    }
}
