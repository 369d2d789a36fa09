using System.Numerics;
using PrimalArena.Pilot;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Match;

public class AutopilotTests
{
    [Fact]
    public void The_pilot_heads_for_the_nearest_item_in_the_zone_and_looks_again_once_one_has_moved_or_gone()
    {
        var fx = new MatchFixture(bots: 1).Begin();
        fx.World.Step(MatchFixture.Frame);
        fx.FirstBot.Speed = 0f;
        fx.FirstBot.transform.position = new Vector3(-40, 0, -40); // beyond the threat and prey ranges
        fx.PlayerObject.transform.position = Vector3.Zero;
        fx.GM.gameZone = 50f;
        GameObject Item(Vector3 at)
        {
            var g = fx.World.Add(new GameObject("item") { tag = SceneNames.Tags.Evo });
            g.transform.position = at;
            return g;
        }
        var a = Item(new Vector3(5, 0, 0));
        var b = Item(new Vector3(0, 0, 8));
        Item(new Vector3(-30, 0, 0));
        var pilot = new Autopilot();
        var input = fx.World.Input;
        Vector2 Stick()
        {
            pilot.Drive(fx.World);
            return new Vector2(input.GetAxis(Axis.Horizontal), input.GetAxis(Axis.Vertical));
        }

        Assert.Equal(new Vector2(1, 0), Stick());
        a.transform.position = new Vector3(0, 0, -20); // the places are kept between looks: a move is noticed
        Assert.Equal(new Vector2(0, 1), Stick());
        // Outside the zone less its margin an item is passed over; with none left, back to the middle.
        fx.PlayerObject.transform.position = new Vector3(1, 0, 0);
        fx.GM.gameZone = 10f;
        Assert.Equal(new Vector2(-1, 0), Stick());
        fx.GM.gameZone = 50f;
        fx.World.DestroyImmediate(b);
        var toA = Stick();
        Assert.True(toA.Y < -0.99f, $"toward the item left, not the gone one: {toA}");
    }
}
