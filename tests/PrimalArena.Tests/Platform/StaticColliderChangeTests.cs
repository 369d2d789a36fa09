using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

/// <summary>
/// Colliders without a body are filed once and kept; every way a filed one can change must still reach
/// the physics: a resting body has to hear the begin when the static comes to it and the end when it goes.
/// </summary>
public class StaticColliderChangeTests
{
    sealed class Scene
    {
        public readonly World World = new();
        public readonly GameObject Holder;
        public readonly GameObject Item;
        public readonly SphereCollider Shape;
        public readonly Reports Heard;

        public Scene(Vector3 itemAt)
        {
            var body = Fx.Sphere("body", Vector3.Zero, 0.5f, body: true);
            Heard = body.AddComponent(new Reports());
            World.Add(body);
            Holder = Fx.Obj("holder");
            Item = Fx.Obj("item", itemAt, Holder.transform);
            Shape = Item.AddComponent(new SphereCollider { radius = 0.5f, isTrigger = true });
            World.Add(Holder);
        }
    }

    // Each case: where the item starts, what brings it onto the resting body, what takes it away again.
    static readonly Dictionary<string, (Vector3 At, Action<Scene> In, Action<Scene> Out)> Cases = new()
    {
        ["moved"] = (new(10, 0, 0), s => s.Item.transform.position = Vector3.Zero, s => s.Item.transform.position = new(10, 0, 0)),
        ["parent moved"] = (new(10, 0, 0), s => s.Holder.transform.position = new(-10, 0, 0), s => s.Holder.transform.position = Vector3.Zero),
        ["parent scaled"] = (new(10, 0, 0), s => s.Holder.transform.localScale = new(0.01f), s => s.Holder.transform.localScale = Vector3.One),
        ["grown"] = (new(10, 0, 0), s => s.Shape.radius = 12f, s => s.Shape.radius = 0.5f),
        ["centre shifted"] = (new(10, 0, 0), s => s.Shape.center = new(-10, 0, 0), s => s.Shape.center = Vector3.Zero),
        ["shown"] = (Vector3.Zero, s => s.Item.SetActive(true), s => s.Item.SetActive(false)),
        ["parent shown"] = (Vector3.Zero, s => s.Holder.SetActive(true), s => s.Holder.SetActive(false)),
        ["enabled"] = (Vector3.Zero, s => s.Shape.enabled = true, s => s.Shape.enabled = false),
    };

    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_filed_static_that_changes_is_met_where_it_now_is(string name)
    {
        var (at, bringIn, takeOut) = Cases[name];
        var s = new Scene(at);
        // The shown and enabled cases start out of sight.
        if (name == "shown") s.Item.SetActive(false);
        if (name == "parent shown") s.Holder.SetActive(false);
        if (name == "enabled") s.Shape.enabled = false;
        s.World.Run(10); // filed in the grid by now

        Assert.Equal(0, s.Heard.Enter);
        bringIn(s);
        s.World.Run(3);
        Assert.Equal(new[] { "enter item" }, s.Heard.log);
        Assert.True(s.Heard.Stay > 0, "a stay should follow while it stays");

        takeOut(s);
        s.World.Run(3);
        Assert.Equal(new[] { "enter item", "exit item" }, s.Heard.log);
    }

    [Fact]
    public void A_static_that_gains_a_body_and_goes_leaves_the_other_statics_in_place()
    {
        var world = new World();
        var body = Fx.Sphere("body", Vector3.Zero, 0.5f, body: true);
        var heard = body.AddComponent(new Reports());
        world.Add(body);
        // Filed first, away from the body; the others sit on it.
        var first = world.Add(Fx.Sphere("first", new Vector3(10, 0, 0), 0.5f, trigger: true));
        for (int i = 0; i < 5; i++) world.Add(Fx.Sphere($"item{i}", new Vector3(0, 0, i * 0.1f), 0.5f, trigger: true));
        world.Run(10);
        Assert.Equal(5, heard.Enter);

        first.AddComponent(new Rigidbody());
        world.Run(5);
        world.Destroy(first);
        world.Run(5);
        int stays = heard.Stay;
        world.Run(5);

        Assert.Equal(0, heard.Exit); // every item still lies on the body
        Assert.True(heard.Stay - stays >= 5 * 4, "each item should go on reporting stays");
    }

    [Fact]
    public void Many_statics_changing_at_once_are_all_met()
    {
        // More than a few changes at once rebuild the grid instead of carrying them one by one.
        var world = new World();
        var body = Fx.Sphere("body", Vector3.Zero, 0.5f, body: true);
        var heard = body.AddComponent(new Reports());
        world.Add(body);
        var items = new List<GameObject>();
        for (int i = 0; i < 40; i++)
            items.Add(world.Add(Fx.Sphere($"item{i}", new Vector3(20 + i * 3, 0, 0), 0.5f, trigger: true)));
        world.Run(10);

        for (int i = 0; i < items.Count; i++) items[i].transform.position = new Vector3(0, 0, i * 0.01f);
        world.Run(3);
        Assert.Equal(items.Count, heard.Enter);

        foreach (var item in items) item.transform.position = new Vector3(-50, 0, 0);
        world.Run(3);
        Assert.Equal(items.Count, heard.Exit);
    }
}
