/*
 * Exercises the object side of the engine in three xUnit classes: messages sent by name, searches
 * by name, tag and type, templates, seeded random draws, and transforms with their rotation
 * helpers. The tests share no state; one that needs a World, a SeededRandom or loose objects
 * builds its own, mostly through the Fx helpers, then acts and compares. Removal is deferred to
 * the end of a frame, so a test calls Destroy, then Step, and then reads what is left. Expected
 * values come from hand-worked geometry, from a plain list kept beside the world, or from the
 * language's own arithmetic.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

public class ObjectTests
{
    /// <summary>
    /// Writes each received call into one list as text, argument included, so a single comparison
    /// shows which overload ran, with what value and in what order.
    /// </summary>
    public class Receiver : Component
    {
        public readonly List<string> got = new();
        public void Ping() => got.Add("Ping()");
        public void Take(string s) => got.Add($"Take({s})");
        public void Take() => got.Add("Take()");
        public void Count(int n) => got.Add($"Count({n})");
        /// <summary>
        /// Private, so a send by this name must return false and add nothing to the list.
        /// </summary>
        void Secret() => got.Add("Secret()");
        internal void Touch() => Secret();
    }

    /// <summary>
    /// Shares the method name Ping with Receiver, so one message to an object holding both shows
    /// whether it reaches every component or stops at the first.
    /// </summary>
    public class Other : Component
    {
        public int pings;
        public void Ping() => pings++;
    }

    [Fact]
    public void Named_messages_reach_public_methods_with_and_without_an_argument()
    {
        var world = new World();
        var g = Fx.Obj("SDKManager");
        var r = g.AddComponent(new Receiver());
        var o = g.AddComponent(new Other());
        world.Add(g);

        Assert.True(world.SendMessage(g, "Ping"));
        // The argument selects the overload: a string reaches Take(string), while the same name
        // sent without one on the next line reaches Take().
        Assert.True(world.SendMessage("SDKManager", "Take", "{\"code\":1}"));
        Assert.True(g.World.SendMessage(g, "Take"));
        Assert.True(world.SendMessage(g, "Count", 7));
        // False means nobody received the message: here the method is not public, then no
        // component has the method, then no object has the name.
        Assert.False(world.SendMessage(g, "Secret"));
        Assert.False(world.SendMessage(g, "Missing", "x"));
        Assert.False(world.SendMessage("NoSuchObject", "Ping"));

        // Comparing the whole list also proves that the three failed sends left no trace.
        Assert.Equal(new[] { "Ping()", "Take({\"code\":1})", "Take()", "Count(7)" }, r.got);
        Assert.Equal(1, o.pings);
    }

    [Fact]
    public void Finding_by_tag_keeps_the_order_objects_joined_in_through_tag_changes_and_removals()
    {
        var world = new World();
        // Even indexes start as Food (0, 2, 4) and odd ones as Evo (1, 3, 5). Add returns the
        // object, so the array index is also the joining order.
        var objs = Enumerable.Range(0, 6).Select(i => world.Add(Fx.Obj("o" + i).Tagged(i % 2 == 0 ? "Food" : "Evo"))).ToArray();
        // A tag changed in the world puts the object where it joined, not at the end; a tag cleared takes it out.
        objs[5].tag = "Food";
        // After the three changes Food holds 4 and 5, and Evo holds 0, 1 and 3. Object 0 is the
        // last to become Evo yet must come first, because it joined first.
        objs[0].tag = "Evo";
        objs[2].tag = GameObject.DefaultTag;
        Assert.Equal(new[] { objs[4], objs[5] }, world.FindAllWithTag("Food"));
        Assert.Equal(new[] { objs[0], objs[1], objs[3] }, world.FindAllWithTag("Evo"));
        Assert.Same(objs[0], world.FindWithTag("Evo"));

        // Removed ones go, with and without the object list compacted, and a late one comes last.
        world.Destroy(objs[1]);
        // Destroy takes effect when the frame ends, so the searches below need this step first.
        world.Step(Fx.Frame);
        Assert.Equal(new[] { objs[0], objs[3] }, world.FindAllWithTag("Evo"));
        Assert.NotEmpty(world.Objects); // compacts
        var late = world.Add(Fx.Obj("late").Tagged("Evo"));
        // Leaving the tag and coming back after the late object has joined would put object 3 last
        // if the tag list merely appended.
        objs[3].tag = "Food";
        objs[3].tag = "Evo";
        Assert.Equal(new[] { objs[0], objs[3], late }, world.FindAllWithTag("Evo"));
        // Hiding is enough to drop an object from a tag search: object 4 still exists and keeps
        // its tag.
        objs[4].SetActive(false);
        Assert.Equal(new[] { objs[5] }, world.FindAllWithTag("Food"));
    }

    [Fact]
    public void The_object_and_tag_lists_keep_every_live_object_once_in_joining_order_through_removals_few_and_many()
    {
        // Objects come, go (one, a handful, or a crowd at once, with their children) and change tags, also
        // after they went; whatever path a compaction takes, the lists read as the live objects in joining order.
        var world = new World();
        // The fixed seed makes a failure repeat with the same sequence of objects, removals and
        // tags.
        var rnd = new Random(5);
        // The model to compare against: objects are appended and never taken out, so filtering it
        // by IsDestroyed and tag gives the expected list in joining order.
        var joined = new List<GameObject>();
        string[] tags = [GameObject.DefaultTag, "Food", "Evo", "Grass"];
        for (int frame = 0; frame < 300; frame++)
        {
            // The draw is made once per frame, so between 0 and 7 objects join.
            for (int i = rnd.Next(8); i > 0; i--)
            {
                var g = Fx.Obj("o").Tagged(tags[rnd.Next(tags.Length)]);
                // Worked out again for each new object, so one that joined a moment ago in the
                // same frame can already become a parent.
                var live = joined.Where(o => !o.IsDestroyed).ToList();
                if (live.Count > 0 && rnd.Next(3) == 0) world.Add(g, live[rnd.Next(live.Count)].transform);
                else world.Add(g);
                joined.Add(g);
            }
            var standing = joined.Where(o => !o.IsDestroyed).ToList();
            // Of ten equally likely draws, 0 removes half of the standing objects, 1 to 4 remove
            // one, 5 to 7 remove two to five (the upper bound 6 is exclusive), and 8 and 9 remove
            // none.
            int going = rnd.Next(10) switch { 0 => standing.Count / 2, < 5 => 1, < 8 => rnd.Next(2, 6), _ => 0 };
            // The count is a number of draws, not of objects: the same object can be drawn twice,
            // and a parent takes its children along.
            for (int i = 0; i < going && standing.Count > 0; i++) world.Destroy(standing[rnd.Next(standing.Count)]);
            // The snapshot was taken before the removals, so this may retag an object already due
            // to go this frame.
            if (standing.Count > 0) standing[rnd.Next(standing.Count)].tag = tags[rnd.Next(tags.Length)];
            world.Step(Fx.Frame);
            var gone = joined.Where(o => o.IsDestroyed).ToList();
            if (gone.Count > 0) gone[rnd.Next(gone.Count)].tag = tags[rnd.Next(tags.Length)]; // a gone one retagged stays gone

            // The default tag is skipped, so untagged objects are checked through the object list
            // alone.
            foreach (var tag in tags.Skip(1))
                Assert.Equal(joined.Where(o => !o.IsDestroyed && o.tag == tag), world.FindAllWithTag(tag));
            // Reading Objects compacts the list. Doing so every third frame lets the tag searches
            // also run over frames whose removals have not been compacted yet.
            if (frame % 3 == 0) Assert.Equal(joined.Where(o => !o.IsDestroyed), world.Objects);
        }
    }

    [Fact]
    public void An_object_asked_about_every_frame_reads_as_gone_from_the_frame_it_went()
    {
        var world = new World();
        var a = world.Add(Fx.Obj("a"));
        var b = world.Add(Fx.Obj("b"));
        var c = world.Add(Fx.Obj("c"));
        // Each pair is a cache owned by the asker: StillStands receives it by reference and can
        // update it, so the same pair must be passed again on the next question.
        GameObject? seenA = null, seenB = null;
        int markA = 0, markB = 0;
        bool Asks(GameObject g, ref GameObject? seen, ref int mark) => world.StillStands(g, ref seen, ref mark);

        Assert.True(Asks(a, ref seenA, ref markA));
        Assert.True(Asks(b, ref seenB, ref markB));
        world.Destroy(c); // never asked about: counts nothing
        world.Step(Fx.Frame);
        Assert.True(Asks(a, ref seenA, ref markA));
        world.Destroy(b);
        world.Step(Fx.Frame);
        Assert.False(Asks(b, ref seenB, ref markB));
        Assert.True(Asks(a, ref seenA, ref markA)); // another's removal: read again, still there
        // The cache last answered for a, which stands, while c went two steps ago. Reusing the
        // cached answer without comparing the object would give true here.
        Assert.False(Asks(c, ref seenA, ref markA)); // asked about another object: its own answer
        Assert.True(Asks(a, ref seenA, ref markA));
        world.Destroy(a);
        world.Step(Fx.Frame);
        Assert.False(Asks(a, ref seenA, ref markA));
        Assert.False(world.StillStands(null, ref seenA, ref markA));
    }

    [Fact]
    public void Finding_by_name_tag_and_type_skips_destroyed_objects()
    {
        var world = new World();
        // Two objects share name and tag, so the single-result searches must settle on the one
        // that joined first.
        var a = world.Add(Fx.Obj("GameManager").Tagged("Player"));
        a.AddComponent(new Other());
        var b = world.Add(Fx.Obj("GameManager").Tagged("Player"));
        b.AddComponent(new Other());
        world.Add(Fx.Obj("food").Tagged("Food"));

        Assert.Same(a, world.Find(SceneNames.GameManager));
        Assert.Same(a, world.FindWithTag(SceneNames.Tags.Player));
        Assert.Equal(new[] { a, b }, world.FindAllWithTag(SceneNames.Tags.Player));
        Assert.Same(a.GetComponent<Other>(), world.FindObjectOfType<Other>());
        Assert.Equal(2, world.FindObjectsOfType<Other>().Count);

        world.Destroy(a);
        Assert.Same(a, world.Find(SceneNames.GameManager)); // still exists until the frame ends
        world.Step(Fx.Frame);
        // With the first one gone the same searches move on to the second instead of returning
        // null.
        Assert.Same(b, world.Find(SceneNames.GameManager));
        Assert.Equal(new[] { b }, world.FindAllWithTag(SceneNames.Tags.Player));
        Assert.Same(b.GetComponent<Other>(), world.FindObjectOfType<Other>());

        world.Destroy(b);
        world.Step(Fx.Frame);
        Assert.Null(world.Find(SceneNames.GameManager));
        Assert.Null(world.FindWithTag(SceneNames.Tags.Player));
        Assert.Null(world.FindObjectOfType<Other>());
        Assert.Empty(world.FindObjectsOfType<Other>());
        // The food object outlives both removals, which shows that the null results above come
        // from the matches being gone, not from an emptied world.
        Assert.NotNull(world.FindWithTag(SceneNames.Tags.Food));
    }

    [Fact]
    public void Template_instantiated_twice_gives_independent_trees()
    {
        var world = new World();
        // The factory runs on each instantiation and must build a new tree every time; returning a
        // shared object would make both instances one.
        var template = new ObjectTemplate("Creature", () =>
        {
            var root = Fx.Obj("Creature");
            root.AddComponent(new Receiver());
            Fx.Obj("Model", new Vector3(0, 1, 0), root.transform).AddComponent(new Other());
            return root;
        });
        var first = world.Instantiate(template, new Vector3(5, 0, 0));
        var second = world.Instantiate(template, new Vector3(-5, 0, 0), Rot.Yaw(90));

        Assert.NotSame(first, second);
        Assert.NotSame(first.transform.GetChild(0), second.transform.GetChild(0));
        // Changes a transform, a field and a list in the first tree; the second must still show
        // the values the factory gave it.
        first.transform.GetChild(0).localPosition = new Vector3(0, 3, 0);
        first.GetComponentInChildren<Other>()!.pings = 4;
        first.GetComponent<Receiver>()!.Ping();
        Assert.Equal(new Vector3(0, 1, 0), second.transform.GetChild(0).localPosition);
        Assert.Equal(0, second.GetComponentInChildren<Other>()!.pings);
        Assert.Empty(second.GetComponent<Receiver>()!.got);
        Assert.Equal(new Vector3(5, 0, 0), first.transform.position);
        // The model sits one unit straight above its root, on the axis of the 90 degree turn, so
        // the turn leaves its X at the root's -5.
        Assert.Equal(-5f, second.transform.GetChild(0).position.X, 4);

        world.Destroy(first);
        world.Step(Fx.Frame);
        Assert.True(second.Exists() && second.transform.GetChild(0).gameObject.Exists());
        // The two are the root and its model: children count as objects of their own, and the
        // first tree's child went with its root.
        Assert.Equal(2, world.Objects.Count); // only the second tree remains
    }
}

/// <summary>
/// Checks that draws depend on the seed alone, that integer ranges exclude their top, and that
/// float ranges include both ends.
/// </summary>
public class RandomTests
{
    [Fact]
    public void Same_seed_gives_the_same_sequence_and_another_seed_another()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var c = new SeededRandom(43);
        // Each sequence is drawn in full before the next begins, so equal results also show that
        // the generators do not share a state.
        var sa = Enumerable.Range(0, 50).Select(_ => a.Range(0, 1000)).ToArray();
        var sb = Enumerable.Range(0, 50).Select(_ => b.Range(0, 1000)).ToArray();
        var sc = Enumerable.Range(0, 50).Select(_ => c.Range(0, 1000)).ToArray();
        Assert.Equal(sa, sb);
        Assert.NotEqual(sa, sc);
        Assert.Equal(new World(seed: 7).Random.Range(0f, 1f), new World(seed: 7).Random.Range(0f, 1f));
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void Integer_draws_cover_the_range_and_never_reach_the_top(int min, int max)
    {
        var r = new SeededRandom(1);
        var seen = new HashSet<int>();
        for (int i = 0; i < 10_000; i++)
        {
            int v = r.Range(min, max);
            Assert.InRange(v, min, max - 1);
            seen.Add(v);
        }
        // With every draw already held inside the range, a distinct count of max - min means no
        // value was missed: for -2 to 2 those are -2, -1, 0 and 1.
        Assert.Equal(max - min, seen.Count);
        Assert.Equal(min, r.Range(min, min)); // empty range gives its bottom
        // A range of one value at the very top of int shows that its upper bound causes no
        // overflow.
        Assert.Equal(int.MaxValue - 1, new SeededRandom(3).Range(int.MaxValue - 1, int.MaxValue));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(-3.3f, 12.9f)]
    [InlineData(2f, 2f)]
    public void Float_draws_stay_inside_and_reach_both_ends_exactly(float min, float max)
    {
        var r = new SeededRandom(9);
        for (int i = 0; i < 100_000; i++) Assert.InRange(r.Range(min, max), min, max);
        // The lowest and highest raw draws land on the bounds themselves, not a rounding step inside or beyond.
        Assert.Equal(min, SeededRandom.FloatFromBits(0u, min, max));
        // Random draws would hardly ever hit the extremes, so the raw bits are passed in directly.
        // For 0.1 to 0.7 the result must equal 0.7f exactly, which a scaled sum can miss by a
        // rounding step.
        Assert.Equal(max, SeededRandom.FloatFromBits(uint.MaxValue, min, max));
        Assert.InRange(SeededRandom.FloatFromBits(0xFFFFFE00u, min, max), min, max);
    }
}

public class TransformTests
{
    [Fact]
    public void Reparenting_keeps_the_world_placement_and_children_follow_the_parent()
    {
        var parent = Fx.Obj("p", new Vector3(10, 0, 5));
        parent.transform.localRotation = Rot.Yaw(90);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = Fx.Obj("c", new Vector3(1, 2, 3));
        child.transform.localRotation = Rot.Yaw(30);

        // SetParent keeps the world placement, so the local values must absorb the parent's
        // offset, its 90 degree turn and its scale of 2.
        child.transform.SetParent(parent.transform);
        AssertNear(new Vector3(1, 2, 3), child.transform.position);
        Assert.Equal(30f, child.transform.eulerAngles.Y, 2);
        AssertNear(Vector3.One, child.transform.lossyScale);

        parent.transform.position += new Vector3(0, 0, 1);
        AssertNear(new Vector3(1, 2, 4), child.transform.position);

        var local = Fx.Obj("l", new Vector3(0, 0, 1), parent.transform); // local placement: one unit ahead at scale 2
        // The local (0, 0, 1) doubles to (0, 0, 2), the 90 degree yaw turns it to (2, 0, 0), and
        // the parent now stands at (10, 0, 6), giving (12, 0, 6).
        AssertNear(new Vector3(12, 0, 6), local.transform.position);
        local.transform.SetParent(null);
        AssertNear(new Vector3(12, 0, 6), local.transform.position);
        // The child already hangs below this parent, so the call would close a loop in the tree
        // and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.transform.SetParent(child.transform));
    }

    [Fact]
    public void A_move_reaches_every_placement_read_below_and_none_that_left()
    {
        // Only children whose placement was read since their parent last moved are marked when it moves:
        // each read one must follow, through a child moved on its own in between, and one taken elsewhere
        // must not be touched by its old parent any more.
        var root = Fx.Obj("root", Vector3.Zero);
        var a = Fx.Obj("a", new Vector3(1, 0, 0), root.transform);
        var b = Fx.Obj("b", new Vector3(0, 1, 0), root.transform);
        var leaf = Fx.Obj("leaf", new Vector3(0, 0, 1), a.transform);
        var other = Fx.Obj("other", new Vector3(50, 0, 0));
        // These reads are part of the setup: they leave the placements worked out, so a later move
        // that fails to mark them would show as a stale position.
        AssertNear(new Vector3(1, 0, 1), leaf.transform.position);
        AssertNear(new Vector3(0, 1, 0), b.transform.position);

        a.transform.localPosition = new Vector3(2, 0, 0); // marks the leaf itself
        AssertNear(new Vector3(2, 0, 1), leaf.transform.position);
        root.transform.position = new Vector3(0, 0, 10);
        AssertNear(new Vector3(2, 0, 11), leaf.transform.position);
        AssertNear(new Vector3(0, 1, 10), b.transform.position);

        b.transform.SetParent(other.transform);
        AssertNear(new Vector3(0, 1, 10), b.transform.position);
        // The version shows whether the old parent still touches b; the position alone could not,
        // since a needless recalculation gives the same place.
        int version = b.transform.version;
        root.transform.position = new Vector3(0, 0, 20);
        Assert.Equal(version, b.transform.version);
        AssertNear(new Vector3(0, 1, 10), b.transform.position);
        AssertNear(new Vector3(2, 0, 21), leaf.transform.position);
        other.transform.position += new Vector3(0, 0, 1);
        AssertNear(new Vector3(0, 1, 11), b.transform.position);
    }

    /// <summary>
    /// Each name must match a case in the switch of the test below; one without a case changes
    /// nothing and fails on the count.
    /// </summary>
    public static TheoryData<string> Changes => new() { "own move", "turn", "parent move", "new parent", "removed", "parent removed" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_watched_place_is_told_once_of_any_change_that_reaches_it(string change)
    {
        // A reader keeps watched places until the count moves: any change that reaches a place must raise it.
        var world = new World();
        var parent = world.Add(Fx.Obj("parent", new Vector3(5, 0, 0)));
        var item = world.Add(Fx.Obj("item", new Vector3(1, 0, 0)), parent.transform);
        var still = world.Add(Fx.Obj("still", new Vector3(9, 0, 0)));
        var other = world.Add(Fx.Obj("other", new Vector3(0, 0, 7)));
        // WatchPosition returns the world position, here 5 + 1 on X, and also starts the watch.
        Assert.Equal(new Vector3(6, 0, 0), item.transform.WatchPosition());
        // Watched but left in place, so it must add nothing to the count while the item changes.
        still.transform.WatchPosition();
        int before = world.WatchedMoves;
        other.transform.position += Vector3.UnitX; // not watched
        Assert.Equal(before, world.WatchedMoves);

        void Change()
        {
            switch (change)
            {
                case "own move": item.transform.localPosition += Vector3.UnitZ; break;
                // An assignment counts even when the value stays the same: the later calls set the
                // rotation the item already has, and the last one must still raise the count.
                case "turn": item.transform.localRotation = Rot.Yaw(30); break;
                case "parent move": parent.transform.position += Vector3.UnitZ; break;
                // Swaps between the two parents, so that a repeated call is a real change as well.
                case "new parent": item.transform.SetParent(item.transform.parent == other.transform ? parent.transform : other.transform); break;
                case "removed": world.Destroy(item); world.Step(Fx.Frame); break;
                case "parent removed": world.Destroy(parent); world.Step(Fx.Frame); break;
            }
        }
        Change();
        Assert.Equal(before + 1, world.WatchedMoves);
        // A removed item cannot be changed a second time, so those two cases end here.
        if (change.Contains("removed")) return;
        Change(); // told once: not watched again until read again
        Assert.Equal(before + 1, world.WatchedMoves);
        item.transform.WatchPosition();
        Change();
        Assert.Equal(before + 2, world.WatchedMoves);
    }

    [Fact]
    public void The_angle_remainder_is_the_float_remainder_bit_for_bit()
    {
        // Steering's seeded results rest on it: every value, the sign of a zero and NaN included.
        static void Same(float x)
        {
            float want = x % 360f, got = Rot.Mod360(x);
            // Comparing bits tells -0 from +0, which == would treat as equal: -360 % 360 is -0.
            // NaN has many bit patterns, so it is matched by kind instead.
            bool same = float.IsNaN(want) ? float.IsNaN(got) : BitConverter.SingleToInt32Bits(want) == BitConverter.SingleToInt32Bits(got);
            if (!same) Assert.Fail($"{x}: {want} but {got}");
        }
        float[] edges = [0f, 360f, 720f, 1080f, 359.99997f, 360.00003f, 719.99994f, 720.00006f, 180f, float.Epsilon, 1e30f, float.PositiveInfinity, float.NaN];
        foreach (float e in edges) { Same(e); Same(-e); }
        // Positive floats sort in the same order as their bits, so stepping through the bits
        // samples every magnitude from 0 to 2048, with far more samples near zero than a fixed
        // step in value would give.
        for (int bits = 0; bits < BitConverter.SingleToInt32Bits(2048f); bits += 1009)
        {
            float x = BitConverter.Int32BitsToSingle(bits);
            Same(x);
            Same(-x);
        }
        // Tries every float within 3000 representable steps of one and two full turns, where a
        // remainder is most easily off by a whole 360.
        foreach (float around in new[] { 360f, 720f })
            for (int d = -3000; d <= 3000; d++)
            {
                float x = BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(around) + d);
                Same(x);
                Same(-x);
            }
    }

    [Fact]
    public void Yaw_ninety_turns_forward_onto_plus_x()
    {
        var g = Fx.Obj("g");
        g.transform.rotation = Rot.Yaw(90);
        // At rest forward is +Z and right is +X, so a positive yaw carries +Z to +X and +X to -Z.
        AssertNear(Vector3.UnitX, g.transform.forward);
        AssertNear(-Vector3.UnitZ, g.transform.right);
        AssertNear(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rot.Euler(0, 90, 0)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 200f, 10f)]
    [InlineData(80f, 10f, 340f)]
    [InlineData(270f, 120f, 0f)] // looking straight up: yaw alone describes it
    [InlineData(90f, 30f, 0f)]   // straight down
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Rot.Euler(x, y, z);
        var e = Rot.ToEuler(q);
        AssertSameRotation(q, Rot.Euler(e.X, e.Y, e.Z));
        foreach (float v in new[] { e.X, e.Y, e.Z }) Assert.InRange(v, 0f, 360f);
        // Near straight up or down, yaw and roll turn about the same axis, so different angles can
        // describe one rotation. The last two cases therefore compare the rotation alone.
        if (x < 89f || x > 271f) AssertNear(new Vector3(x, y, z), e, 0.05f);
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_with_no_roll()
    {
        var g = Fx.Obj("g", new Vector3(1, 1, 1));
        // The same object is turned from target to target, so a result must not depend on the
        // previous facing. The last target lies almost straight below, where the heading is nearly
        // undefined.
        foreach (var target in new[] { new Vector3(5, 1, 1), new Vector3(1, 1, -7), new Vector3(4, 5, 2), new Vector3(1, -3, 1.001f) })
        {
            g.transform.LookAt(target);
            AssertNear(Vector3.Normalize(target - g.transform.position), g.transform.forward, 1e-3f);
            Assert.True(g.transform.right.Y is > -1e-4f and < 1e-4f, "roll should be zero");
        }
    }

    static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }

    static void AssertSameRotation(Quaternion a, Quaternion b)
    {
        // A quaternion and its negative are the same rotation, hence the absolute value. The dot
        // product is the cosine of half the angle between them, so this limit allows about half a
        // degree.
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))) > 0.99999f, $"{a} vs {b}");
    }
}
