using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

/// <summary>Small scenery gives way to bodies that have outgrown it, and stops the rest.</summary>
public class YieldingSceneryTests
{
    [Theory]
    [InlineData(0.5f, 2f, false)]   // smaller than the threshold: stopped
    [InlineData(1.99f, 2f, false)]
    [InlineData(2f, 2f, true)]      // at the threshold: passes
    [InlineData(3f, 0f, false)]     // scenery that never yields
    public void A_body_passes_a_yielding_solid_only_at_or_above_its_radius(float radius, float yieldsTo, bool passes)
    {
        var world = new World();
        var post = Fx.Sphere("post", Vector3.Zero, 0.5f);
        post.GetComponent<SphereCollider>()!.yieldsTo = yieldsTo;
        world.Add(post);
        var ball = Fx.Sphere("ball", new Vector3(-(radius + 2f), 0, 0), radius, body: true);
        var reports = ball.AddComponent(new Reports());
        ball.AddComponent(new Mover { velocity = new Vector3(4, 0, 0) });
        world.Add(ball);
        world.Run(120 + (int)(radius * 40));

        Assert.Equal(passes, ball.transform.position.X > radius + 0.5f);
        Assert.Equal(passes ? 0 : 1, reports.Contact);
    }
}
