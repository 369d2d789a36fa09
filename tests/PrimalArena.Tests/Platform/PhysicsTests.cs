/*
 * Runs small physics scenes through World and checks what the components on both sides of a pair
 * hear, where bodies end up, and what a ray hits. A test builds objects with the Fx helpers, adds
 * them to a fresh world, and advances it with Step or Run. Reports components count begins, stays,
 * ends and contacts, and log names in order. Pairs are worked out in fixed steps, which do not
 * come with every frame, so a test runs several frames before it reads the results. Counts add up
 * over a whole test, so later assertions include the earlier events.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

public class PhysicsTests
{
    [Fact]
    public void Body_passing_through_a_trigger_gets_one_begin_one_end_and_a_stay_each_fixed_step_on_both_sides()
    {
        var world = new World();
        var gate = Fx.Box("gate", Vector3.Zero, new Vector3(1, 2, 1), trigger: true);
        var gateReports = gate.AddComponent(new Reports());
        world.Add(gate);
        var ball = Fx.Sphere("ball", new Vector3(-3, 0, 0), 0.5f, body: true);
        var ballReports = ball.AddComponent(new Reports());
        // At 3 units a second the ball crosses the two units of overlap, from x = -1 to 1, in
        // about two thirds of a second.
        ball.AddComponent(new Mover { velocity = new Vector3(3, 0, 0) });
        world.Add(ball);

        int overlappingSteps = 0;
        for (int i = 0; i < 150; i++)
        {
            long before = world.Time.fixedStepCount;
            world.Step(Fx.Frame);
            // Overlap while |x| < 1 (half box + radius); count fixed steps that saw it.
            if (world.Time.fixedStepCount > before && MathF.Abs(ball.transform.position.X) < 1f) overlappingSteps++;
        }

        foreach (var r in new[] { gateReports, ballReports })
        {
            Assert.Equal(1, r.Enter);
            Assert.Equal(1, r.Exit);
            Assert.Equal(0, r.Contact);
            // The count is taken from the position after the frame, so it can differ by a few
            // steps at the two rims.
            Assert.InRange(r.Stay, overlappingSteps - 3, overlappingSteps + 1);
            // Keeps the range above from passing on a run with hardly any overlap.
            Assert.True(r.Stay > 20, $"expected a stay every fixed step, got {r.Stay}");
        }
        Assert.Equal(new[] { "enter ball", "exit ball" }, gateReports.log);
        Assert.Equal(new[] { "enter gate", "exit gate" }, ballReports.log);
        Assert.Equal(gateReports.Stay, ballReports.Stay);
    }

    /// <summary>Acts only on objects of one tag, and says so.</summary>
    sealed class TagReports : Component
    {
        public string listensTo = "";
        public readonly List<string> log = new();
        /// <summary>
        /// Declares which tags the hooks care about, so that a pair nobody listens to can be
        /// dropped before it is kept.
        /// </summary>
        protected internal override IReadOnlyList<string> TriggerTags => [listensTo];
        /// <summary>
        /// The hook checks the tag as well, because a pair can be kept for the other side's sake.
        /// The log therefore cannot show which pairs exist, and the test counts OverlappingPairs
        /// too.
        /// </summary>
        public override void OnTriggerEnter(Collider other) { if (other.gameObject.CompareTag(listensTo)) log.Add("enter " + other.gameObject.name); }
        public override void OnTriggerExit(Collider other) { if (other.gameObject.CompareTag(listensTo)) log.Add("exit " + other.gameObject.name); }
    }

    [Fact]
    public void A_trigger_pair_that_no_hook_listens_to_is_neither_kept_nor_reported_and_one_that_a_side_listens_to_is()
    {
        var world = new World();
        // With radius 2 the sense overlaps all four objects one unit from its centre, so a missing
        // pair comes from listening and not from distance.
        var sense = Fx.Sphere("sense", Vector3.Zero, 2f, trigger: true, body: true);
        var heard = sense.AddComponent(new TagReports { listensTo = "Food" });
        world.Add(sense);
        var rock = Fx.Sphere("rock", new Vector3(1, 0, 0), 0.5f); // untagged, no hooks: nobody cares
        world.Add(rock);
        var food = Fx.Sphere("food", new Vector3(-1, 0, 0), 0.5f, trigger: true);
        food.tag = "Food";
        world.Add(food);
        var deaf = Fx.Sphere("deaf", new Vector3(0, 0, 1), 0.5f, trigger: true); // listens only to its own kind
        deaf.AddComponent(new TagReports { listensTo = "Deaf" });
        world.Add(deaf);
        var all = Fx.Sphere("all", new Vector3(0, 0, -1), 0.5f, trigger: true); // hooks without a list hear everything
        var allReports = all.AddComponent(new Reports());
        world.Add(all);
        world.Run(6);

        Assert.Equal(new[] { "enter food" }, heard.log);
        Assert.Equal(new[] { "enter sense" }, allReports.log);
        Assert.Equal(2, world.Physics.OverlappingPairs); // sense-food and sense-all; rock and deaf are never paired

        // Hiding the food counts as leaving: the listener gets its end although nothing moved.
        food.SetActive(false);
        world.Run(3);
        Assert.Equal(new[] { "enter food", "exit food" }, heard.log);
    }

    [Fact]
    public void Touching_bodies_report_one_contact_begin_each_while_one_keeps_pressing()
    {
        var world = new World();
        var a = Fx.Capsule("a", new Vector3(0, 1, 0));
        var ra = a.AddComponent(new Reports());
        a.AddComponent(new Mover { velocity = new Vector3(0.5f, 0, 0) });
        var b = Fx.Capsule("b", new Vector3(1.2f, 1, 0));
        // Keeps b from being pushed along, so a goes on pressing after it has closed the gap of
        // 0.2.
        b.GetComponent<Rigidbody>()!.immovable = true;
        var rb = b.AddComponent(new Reports());
        world.Add(a);
        world.Add(b);

        world.Run(120);
        // The log holds one entry after many steps of pressing, so the contact must be remembered
        // between steps rather than begun anew.
        Assert.Equal(new[] { "contact b" }, ra.log);
        Assert.Equal(new[] { "contact a" }, rb.log);
        Assert.Equal(0, ra.Enter + rb.Enter);
        // The capsules touch at centres one unit apart, twice their radius of 0.5; the margin
        // allows a slight sinking in.
        Assert.True(b.transform.position.X - a.transform.position.X >= 1f - 0.01f, "pressing body should be held at the surface");
    }

    [Fact]
    public void Trigger_end_is_reported_once_to_the_survivor_when_the_other_side_is_destroyed_or_hidden()
    {
        var world = new World();
        var food = Fx.Sphere("food", Vector3.Zero, 1f, trigger: true);
        var foodReports = food.AddComponent(new Reports());
        var creature = Fx.Capsule("creature", Vector3.Zero);
        var creatureReports = creature.AddComponent(new Reports());
        world.Add(food);
        world.Add(creature);
        world.Run(6);
        Assert.Equal(1, creatureReports.Enter);

        world.Destroy(food);
        // The removal ends the pair: the creature hears one end, and the destroyed food hears
        // none.
        world.Run(6);
        Assert.Equal(1, creatureReports.Exit);
        Assert.Equal(0, foodReports.Exit);

        var food2 = world.Add(Fx.Sphere("food2", Vector3.Zero, 1f, trigger: true));
        var food2Reports = food2.AddComponent(new Reports());
        world.Run(6);
        // The creature's counter runs on from the first food, so 2 here is one new begin.
        Assert.Equal(2, creatureReports.Enter);
        Assert.Equal(1, food2Reports.Enter);

        creature.SetActive(false);
        world.Run(6);
        Assert.Equal(1, food2Reports.Exit);
        Assert.Equal(1, creatureReports.Exit); // the hidden side hears nothing

        // Hiding ended the pair, so showing the creature again in the same place is a new begin
        // for both sides.
        creature.SetActive(true);
        world.Run(6);
        Assert.Equal(2, food2Reports.Enter);
        Assert.Equal(3, creatureReports.Enter);
    }

    [Fact]
    public void Child_trigger_of_a_body_reports_to_its_own_object_only()
    {
        var world = new World();
        var creature = Fx.Capsule("creature", new Vector3(0, 1, 0));
        var bodyReports = creature.AddComponent(new Reports());
        var sense = Fx.Obj("sense", parent: creature.transform);
        // The sense has no body of its own and counts as part of the creature's. The food is 4
        // units away, inside this radius of 6 but clear of the creature's capsule.
        sense.AddComponent(new SphereCollider { radius = 6f, isTrigger = true });
        var senseReports = sense.AddComponent(new Reports());
        world.Add(creature);
        world.Add(Fx.Sphere("food", new Vector3(4, 1, 0), 0.5f, trigger: true));
        world.Run(6);
        Assert.Equal(new[] { "enter food" }, senseReports.log);
        // The body carries the sense's collider, yet its components must not hear about it:
        // reports go to the object that holds the collider.
        Assert.Empty(bodyReports.log);
    }

    [Fact]
    public void Object_created_in_a_fixed_step_inside_a_trigger_hears_its_begin()
    {
        var world = new World();
        var zone = world.Add(Fx.Box("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true));
        var zoneReports = zone.AddComponent(new Reports());
        var template = new ObjectTemplate("ball", () =>
        {
            var g = Fx.Sphere("ball", Vector3.Zero, 0.5f, body: true);
            g.AddComponent(new Reports());
            return g;
        });
        var spawner = world.Add(Fx.Obj("spawner")).AddComponent(new Recorder { log = new List<string>() });
        // Creates the ball from inside a fixed step, and only while none exists, so the ten frames
        // produce a single ball.
        spawner.on["FixedUpdate"] = r => { if (r.World.Find("ball") == null) r.Instantiate(template); };
        world.Run(10);
        var ball = world.Find("ball")!.GetComponent<Reports>()!;
        // The zone and the ball must each hear one begin, even though the ball joined after the
        // step had started.
        Assert.Equal(1, zoneReports.Enter);
        Assert.Equal(1, ball.Enter);
    }

    [Fact]
    public void A_sense_hears_what_takes_a_tag_or_a_listening_hook_it_lacked_when_the_grids_were_built()
    {
        // The grids keep each candidate's tag and listening; a change to either must reach the next query.
        var world = new World();
        var sense = Fx.Sphere("sense", Vector3.Zero, 3f, trigger: true, body: true);
        var heard = sense.AddComponent(new TagReports { listensTo = "Food" });
        world.Add(sense);
        var rock = world.Add(Fx.Sphere("rock", new Vector3(1, 0, 0), 0.5f));
        var shy = world.Add(Fx.Sphere("shy", new Vector3(-1, 0, 0), 0.5f, trigger: true));
        var walker = world.Add(Fx.Sphere("walker", new Vector3(0, 0, 1), 0.5f, body: true));
        // Files all objects while they are untagged and shy has no hook, so the changes below must
        // update entries that already exist.
        world.Run(3);
        // Enough statics come and go that the static grid is built again, now with every tag's bit known.
        for (int i = 0; i < 20; i++) world.Add(Fx.Sphere("far" + i, new Vector3(40 + 2 * i, 0, 40), 0.5f));
        world.Run(3);
        Assert.Empty(heard.log);
        Assert.Equal(0, world.Physics.OverlappingPairs);

        // The rock is static and the walker has a body, so the new tag must reach both kinds of
        // candidate.
        rock.tag = "Food";
        walker.tag = "Food";
        var shyReports = shy.AddComponent(new Reports()); // hears everything, the sense included
        world.Run(3);
        // Sorted first, because the order of two begins from one run is not part of the rule.
        Assert.Equal(new[] { "enter rock", "enter walker" }, heard.log.Order());
        Assert.Equal(new[] { "enter sense" }, shyReports.log);
    }

    [Fact]
    public void A_static_that_joins_while_bodies_are_looked_up_again_is_met()
    {
        // A reparenting asks for every collider's body again; one added in that same frame must still be
        // filed, whether or not any body changed.
        var world = new World();
        var ball = world.Add(Fx.Sphere("ball", Vector3.Zero, 0.5f, body: true));
        var ballReports = ball.AddComponent(new Reports());
        var lamp = world.Add(Fx.Sphere("lamp", new Vector3(50, 0, 0), 0.2f)); // a collider, so its move is looked at
        var post = world.Add(Fx.Obj("post"));
        world.Run(3);
        lamp.transform.SetParent(post.transform);
        // Added with no frame between it and the reparenting above; a run in between would file
        // the gate before the case arises.
        world.Add(Fx.Box("gate", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        world.Run(3);
        Assert.Equal(new[] { "enter gate" }, ballReports.log);
    }

    [Fact]
    public void Body_added_or_reparented_after_joining_the_world_is_found_by_its_colliders()
    {
        var world = new World();
        var trigger = world.Add(Fx.Box("trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var triggerReports = trigger.AddComponent(new Reports());
        var solid = world.Add(Fx.Sphere("solid", new Vector3(0.2f, 0, 0), 0.5f));
        world.Run(6);
        Assert.Equal(0, triggerReports.Enter); // two statics never meet

        // The sphere does not move: gaining a body is enough to let it meet the static trigger.
        solid.AddComponent(new Rigidbody());
        world.Run(6);
        Assert.Equal(1, triggerReports.Enter);

        var other = world.Add(Fx.Sphere("other", new Vector3(-0.2f, 0, 0), 0.3f));
        var holder = world.Add(Fx.Obj("holder"));
        holder.AddComponent(new Rigidbody());
        world.Run(6);
        // The holder has a body but no collider, and the other sphere is still static, so nothing
        // new is met yet.
        Assert.Equal(1, triggerReports.Enter);
        // Reparenting keeps the sphere in place inside the trigger and gives it the holder's body,
        // which alone brings the new begin.
        other.transform.SetParent(holder.transform);
        world.Run(6);
        Assert.Equal(new[] { "enter solid", "enter other" }, triggerReports.log);
    }

    [Fact]
    public void A_collider_deep_in_a_reparented_tree_moves_with_its_new_body()
    {
        // Moves of trees without colliders are not looked at; one with a collider two levels down is.
        var world = new World();
        var trigger = world.Add(Fx.Box("trigger", Vector3.Zero, new Vector3(2, 2, 2), trigger: true));
        var triggerReports = trigger.AddComponent(new Reports());
        var holder = world.Add(Fx.Obj("holder"));
        holder.AddComponent(new Rigidbody());
        var bare = world.Add(Fx.Obj("bare"));
        var middle = Fx.Obj("middle");
        // Puts the collider two levels below middle, so a check of the moved object and its direct
        // children would miss it. Its parents stand at the origin, so it stays at x = 0.2, inside
        // the trigger.
        Fx.Sphere("deep", new Vector3(0.2f, 0, 0), 0.3f).transform.SetParent(Fx.Obj("between", parent: middle.transform).transform);
        world.Add(middle);
        world.Run(6);
        // Moves a tree without a collider first, to show that this has no effect on the static
        // sphere elsewhere.
        bare.transform.SetParent(holder.transform);
        world.Run(6);
        Assert.Equal(0, triggerReports.Enter); // a static never meets the trigger

        middle.transform.SetParent(holder.transform);
        world.Run(6);
        Assert.Equal(new[] { "enter deep" }, triggerReports.log);
    }

    [Fact]
    public void Overlapping_capsules_are_pushed_apart_half_each()
    {
        var world = new World();
        var a = world.Add(Fx.Capsule("a", new Vector3(0, 1, 0)));
        var b = world.Add(Fx.Capsule("b", new Vector3(0.6f, 1, 0.0f)));
        var ra = a.AddComponent(new Reports());
        var rb = b.AddComponent(new Reports());
        world.Run(2); // one fixed step
        float gap = Vector3.Distance(a.transform.position, b.transform.position);
        Assert.True(gap >= 1f - 1e-4f, $"capsules still overlap: centres {gap} apart");
        // The centres start 0.6 apart and touch at 1, so the overlap is 0.4 and each moves 0.2: a
        // from 0 to -0.2, b from 0.6 to 0.8.
        Assert.Equal(-0.2f, a.transform.position.X, 3);
        Assert.Equal(0.8f, b.transform.position.X, 3);
        Assert.Equal(1f, a.transform.position.Y); // pushed on the ground plane only

        world.Run(120); // resting at the touching distance is still one contact
        Assert.Equal(1, ra.Contact);
        Assert.Equal(1, rb.Contact);
    }

    /// <summary>
    /// The box reaches 1 along X and the capsule's radius is 0.5, so a freed body stands at 1.5 or
    /// -1.5. The box is 10 long on Z, which makes an X face the nearest; a start at exactly 0 is a
    /// tie that goes to +X.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1.5f)]    // centre exactly inside: out by the nearest face in one step
    [InlineData(0.7f, 0f, 1.5f)]  // centre inside, off centre
    [InlineData(1.3f, 0f, 1.5f)]  // only the rim overlaps
    [InlineData(-1.2f, 0f, -1.5f)]
    public void Body_is_pushed_out_of_a_static_box_in_one_step(float startX, float startZ, float expectedX)
    {
        var world = new World();
        world.Add(Fx.Box("rock", new Vector3(0, 1, 0), new Vector3(2, 2, 10)));
        var body = world.Add(Fx.Capsule("body", new Vector3(startX, 1, startZ)));
        // Two frames hold one fixed step, so the body must be clear after a single correction.
        world.Run(2);
        Assert.Equal(expectedX, body.transform.position.X, 3);
        Assert.Equal(startZ, body.transform.position.Z, 3);
    }

    [Fact]
    public void Ray_cast_returns_the_nearest_hit_on_the_masked_layers()
    {
        var world = new World();
        // Added far to near so the order of registration cannot pass for nearness.
        world.Add(Fx.Box("far", new Vector3(0, 0, 20), Vector3.One)).layer = 0;
        world.Add(Fx.Sphere("mid", new Vector3(0, 0, 10), 1f)).layer = 0;
        world.Add(Fx.Capsule("near", new Vector3(0, 0, 5), body: false)).layer = 3;
        var hidden = world.Add(Fx.Sphere("hidden", new Vector3(0, 0, 2), 0.5f));
        // Stands first in the ray's path but is inactive, so the cast without a mask must pass
        // through it.
        hidden.SetActive(false);

        // The direction has length 3, yet the distance must come back in world units: the capsule
        // at 5 with radius 0.5 is hit at 4.5, not at a third of that.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ * 3f, out var any));
        Assert.Equal("near", any.gameObject.name);
        Assert.Equal(4.5f, any.distance, 3);

        // The mask holds one bit per layer. Bit 0 leaves out the near capsule on layer 3, so the
        // sphere at 10 with radius 1 is hit at 9.
        Assert.True(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, layerMask: 1 << 0));
        Assert.Equal("mid", hit.gameObject.name);
        Assert.Equal(9f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 9), hit.point);

        // The three misses have separate causes: the nearest allowed surface lies at 9, beyond the
        // limit of 8; no object is on layer 5; and nothing stands behind the origin.
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, maxDistance: 8f, layerMask: 1 << 0));
        Assert.False(world.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out _, layerMask: 1 << 5));
        Assert.False(world.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ, out _));
    }
}
