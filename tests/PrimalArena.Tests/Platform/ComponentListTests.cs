using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

/// <summary>
/// Gone components leave the world's lists at the frame's end, and a pooled instance comes back last in
/// them: finding by type must list every live component once, in the order it joined, through any run of
/// gone ones, few or many.
/// </summary>
public class ComponentListTests
{
    sealed class Serial : Component
    {
        public int n;
    }

    [Fact]
    public void Finding_lists_each_live_component_once_in_joining_order_while_pooled_ones_go_and_come_back()
    {
        var template = new ObjectTemplate("item", () =>
        {
            var g = Fx.Sphere("item", Vector3.Zero, 0.5f, trigger: true);
            g.AddComponent(new Serial());
            return g;
        });
        var world = new World();
        world.Pool(template, _ => { });
        var live = new List<GameObject>();
        int next = 0;
        void Make(int count)
        {
            for (int i = 0; i < count; i++)
            {
                var g = world.Instantiate(template, new Vector3(live.Count % 10, 0, live.Count / 10), Quaternion.Identity);
                g.GetComponent<Serial>()!.n = next++;
                live.Add(g);
            }
        }
        void Check()
        {
            var found = world.FindObjectsOfType<Serial>().Select(s => s.n);
            Assert.Equal(live.Select(g => g.GetComponent<Serial>()!.n), found);
        }

        Make(30);
        world.Run(2);
        var reused = new HashSet<GameObject>();
        for (int round = 0; round < 200; round++)
        {
            // Mostly one or two at a time; now and then a crowd, more than are kept track of one by one.
            int gone = round == 149 ? 20 : 1 + round % 2;
            foreach (var g in live.Take(gone).ToList())
            {
                world.Destroy(g);
                live.Remove(g);
            }
            world.Run(3);
            Check();
            int before = live.Count;
            Make(gone);
            foreach (var g in live.Skip(before)) reused.Add(g);
            world.Run(1);
            Check();
        }
        Assert.True(reused.Count < next - 30, "instances were made again from the pool");
    }
}
