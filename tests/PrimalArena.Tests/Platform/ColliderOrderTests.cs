using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

/// <summary>
/// A removal moves the last collider into the removed one's place in collider order, and a query meets
/// what shares a cell in that order: after any mix of removals a trigger must meet its neighbours in the
/// order a world built afresh in the same collider order meets them.
/// </summary>
public class ColliderOrderTests
{
    /// <summary>Logs, for the last fixed step, the others a trigger stays in, in the order it hears them.</summary>
    sealed class StayOrder : Component
    {
        public readonly List<string> log = new();
        public override void FixedUpdate() => log.Clear();
        public override void OnTriggerStay(Collider other) => log.Add(other.gameObject.name);
    }

    sealed record Item(Vector3 At, float Radius, bool Body, bool Immovable = false, bool Trigger = false);

    sealed class Arena
    {
        public readonly World World = new();
        public readonly Dictionary<string, Item> Items = new();
        public readonly Dictionary<string, GameObject> Objects = new();
        public StayOrder Sense = null!;

        public void Add(string name, Item item)
        {
            Items[name] = item;
            var g = Fx.Sphere(name, item.At, item.Radius, trigger: !item.Body || item.Trigger, body: item.Body);
            if (name == "sense") Sense = g.AddComponent(new StayOrder());
            if (item.Immovable) g.GetComponent<Rigidbody>()!.immovable = true;
            Objects[name] = World.Add(g);
        }

        public void Remove(string name)
        {
            World.Destroy(Objects[name]);
            Objects.Remove(name);
            Items.Remove(name);
        }
    }

    static Arena Start(bool triggerSense)
    {
        var a = new Arena();
        // The sense covers cells on both sides of the origin, where cells two apart share a bucket. A trigger
        // sense (a creature's) also leaves out of its walk the statics it does not hear.
        a.Add("sense", new Item(Vector3.Zero, 9f, Body: true, Trigger: triggerSense));
        a.Add("anchor", new Item(new Vector3(-60, 0, 0), 0.5f, Body: true));
        // Two bodies that overlap and never push each other apart: their pair lasts.
        a.Add("walker", new Item(new Vector3(2, 0, -3), 0.5f, Body: true, Immovable: true));
        a.Add("walker2", new Item(new Vector3(2.5f, 0, -3), 0.5f, Body: true, Immovable: true));
        int n = 0;
        foreach (float x in new[] { -7f, -4f, -1f, 1f, 4.1f, 7f })
            foreach (float z in new[] { -6f, -2.5f, 1.2f, 5f })
                a.Add($"s{n++}", new Item(new Vector3(x, 0, z), n % 3 == 0 ? 1.6f : 0.6f, Body: false));
        a.Add("far", new Item(new Vector3(60, 0, 60), 0.5f, Body: true));
        a.World.Run(4);
        return a;
    }

    /// <summary>The order the sense meets its neighbours in, in a world built in this one's collider order.</summary>
    static Arena Afresh(Arena a)
    {
        var b = new Arena();
        foreach (var c in a.World.Physics.Colliders.OrderBy(c => c.index))
        {
            var g = c.gameObject;
            b.Add(g.name, a.Items[g.name] with { At = g.transform.position });
        }
        b.World.Run(4);
        return b;
    }

    static void Check(Arena a)
    {
        a.World.Run(3);
        Assert.NotEmpty(a.Sense.log);
        var b = Afresh(a);
        Assert.Equal(b.Sense.log, a.Sense.log);
        Assert.Equal(b.World.Physics.OverlappingPairs, a.World.Physics.OverlappingPairs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trigger_meets_its_neighbours_in_collider_order_after_every_kind_of_removal(bool triggerSense)
    {
        var a = Start(triggerSense);
        Check(a);

        a.Remove("s5"); // a filed static; the last collider (a body) takes its place
        Check(a);
        a.Remove("s13"); // a filed static, another static taking its place
        Check(a);

        // Statics added after the grid was built wait among the moving colliders.
        for (int i = 0; i < 3; i++) a.Add($"late{i}", new Item(new Vector3(-2.5f + 2.6f * i, 0, -4.2f), 0.7f, Body: false));
        a.World.Run(3);
        a.Remove("late0"); // one of those, another taking its place
        Check(a);
        a.Remove("s2"); // a filed static, one of those taking its place
        Check(a);
        a.Remove("far"); // a body, a waiting static taking its place
        Check(a);

        a.Add("far2", new Item(new Vector3(-60, 0, 40), 0.5f, Body: true));
        a.World.Run(2);
        a.Remove("late2"); // a waiting static, a body taking its place
        Check(a);
        a.Remove("far2"); // the last collider itself
        Check(a);
        a.Remove("s0");
        Check(a);

        // Enough statics far off for the grid to be built again: the waiting ones are filed with the rest.
        for (int i = 0; i < 17; i++) a.Add($"fill{i}", new Item(new Vector3(-40 + 4 * i, 0, -60), 0.5f, Body: false));
        a.World.Run(3);
        Check(a);
        a.Remove("anchor"); // a body early in collider order, a filed static taking its place: the moving ones shift
        a.World.Run(2);
        a.Objects["walker"].transform.position = new Vector3(-5, 0, 3); // filed anew in other cells
        a.Objects["walker2"].transform.position = new Vector3(-4.5f, 0, 3);
        Check(a);
        a.Remove("s9"); // and once more with the grid just built
        Check(a);
        a.Objects["sense"].transform.position = new Vector3(3, 0, -2); // the sense over other cells
        Check(a);
        a.Remove("s17");
        Check(a);
    }
}
