/*
 * Pins the order in which a world calls component hooks, and when objects come into being and go.
 * Most tests put Recorder components, which append "id.Hook" lines to a shared list, into a World,
 * step it by frames and compare the list exactly; clearing the list between steps isolates one
 * frame. Destruction is only requested by Destroy and carried out at the end of a frame. Later
 * classes check that hooks which throw or change the tree do not stop the rest, and that prepared
 * and pooled templates behave like freshly built objects. Fixed steps come every 0.02 s against
 * frames of 1/60 s, so the first frame owes none.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// Returns the recorder so that a test can also hang its own action on a hook through its "on"
    /// table. The order of Rec calls on one object is the order its components are expected to run
    /// in.
    /// </summary>
    static Recorder Rec(GameObject g, List<string> log, string id) => g.AddComponent(new Recorder { log = log, id = id });

    [Fact]
    public void Scene_objects_all_wake_before_any_start_and_start_before_their_first_step()
    {
        var log = new List<string>();
        var world = new World();
        world.RegisterScene("A", w =>
        {
            var a = Fx.Obj("a");
            Rec(a, log, "a");
            w.Add(a);
            var b = Fx.Obj("b");
            Rec(b, log, "b");
            Rec(Fx.Obj("b1", parent: b.transform), log, "b1");
            w.Add(b);
        });
        // Loading alone wakes and enables the objects, parent before child and in the order they
        // were added; Start waits for the first step.
        world.LoadSceneNow("A");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "b1.Awake", "b1.OnEnable" }, log);

        log.Clear();
        world.Step(Fx.Frame); // 1/60 s: no fixed step owed yet (0.02 s)
        Assert.Equal(new[] { "a.Start", "b.Start", "b1.Start", "a.Update", "b.Update", "b1.Update" }, log);

        log.Clear();
        world.Step(Fx.Frame); // 2/60 s: one fixed step owed
        Assert.Equal(new[] { "a.FixedUpdate", "b.FixedUpdate", "b1.FixedUpdate", "a.Update", "b.Update", "b1.Update" }, log);

        log.Clear();
        // Called between frames, so b and b1 still get a full frame of hooks before they are
        // removed at its end.
        world.Destroy(world.Find("b"));
        world.Step(Fx.Frame);
        // Removal at the end of the frame: children first, each with OnDisable then OnDestroy.
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "b1.FixedUpdate", "a.Update", "b.Update", "b1.Update",
            "b1.OnDisable", "b1.OnDestroy", "b.OnDisable", "b.OnDestroy",
        }, log);
    }

    [Fact]
    public void Visual_only_frame_hooks_follow_the_others_and_are_skipped_where_nothing_is_drawn()
    {
        var log = new List<string>();
        var world = new World();
        var g = Fx.Obj("g");
        // Added before "play" on purpose: its Awake and Start come first, so only the rule for
        // visual hooks can explain why its Update comes last.
        g.AddComponent(new LookRecorder { log = log, id = "look" });
        Rec(g, log, "play");
        world.Add(g);
        world.Step(Fx.Frame);
        Assert.Equal(new[] { "look.Awake", "look.OnEnable", "play.Awake", "play.OnEnable", "look.Start", "play.Start", "play.Update", "look.Update" }, log);

        // The headless host says nothing is drawn: every hook but the visual frame one goes on.
        log.Clear();
        // Creating the host is enough to switch Drawn off for the world, before any step.
        var host = new HeadlessHost(world, Fx.Frame);
        Assert.False(world.Drawn);
        host.Step(2);
        // These are the world's second and third frames. By then 0.033 s and 0.05 s have passed,
        // so each owes exactly one fixed step.
        Assert.Equal(new[] { "look.FixedUpdate", "play.FixedUpdate", "play.Update", "look.FixedUpdate", "play.FixedUpdate", "play.Update" }, log);

        log.Clear();
        // The flag is read as frames run, not fixed when the object joins, so the visual hook
        // resumes on the very next frame.
        world.Drawn = true;
        world.Step(Fx.Frame);
        Assert.Equal(new[] { "look.FixedUpdate", "play.FixedUpdate", "play.Update", "look.Update" }, log);
    }

    [Fact]
    public void Instantiated_during_a_frame_wakes_inside_the_callers_hook_and_starts_next_frame()
    {
        var log = new List<string>();
        var world = new World();
        var kid = new ObjectTemplate("kid", () =>
        {
            var g = Fx.Obj("kid");
            g.AddComponent(new Recorder { log = log, id = "kid" });
            return g;
        });
        var spawner = Fx.Obj("spawner");
        var rec = Rec(spawner, log, "sp");
        rec.on["Update"] = r =>
        {
            // Spawns only once: in later frames Find sees the first kid, and the hook returns
            // before logging its marker line.
            if (r.World.Find("kid") != null) return;
            r.Instantiate(kid);
            log.Add("sp.Update returns");
        };
        world.Add(spawner);
        log.Clear();

        world.Step(Fx.Frame);
        // The kid's Awake and OnEnable stand before the marker, so Instantiate runs them before it
        // returns and the caller gets an object that is already awake. Its Start is missing from
        // this frame.
        Assert.Equal(new[] { "sp.Start", "sp.Update", "kid.Awake", "kid.OnEnable", "sp.Update returns" }, log);

        log.Clear();
        world.Step(Fx.Frame);
        // The second frame owes a fixed step, and the kid's Start comes before it: an object never
        // gets FixedUpdate or Update ahead of its Start.
        Assert.Equal(new[] { "kid.Start", "sp.FixedUpdate", "kid.FixedUpdate", "sp.Update", "kid.Update" }, log);
    }

    [Fact]
    public void Instantiated_in_a_fixed_step_starts_before_the_physics_step_and_the_frame()
    {
        var log = new List<string>();
        var world = new World();
        var kid = new ObjectTemplate("kid", () =>
        {
            var g = Fx.Obj("kid");
            g.AddComponent(new Recorder { log = log, id = "kid" });
            return g;
        });
        var rec = Rec(Fx.Obj("spawner"), log, "sp");
        rec.on["FixedUpdate"] = r => { if (r.World.Find("kid") == null) r.Instantiate(kid); };
        world.Add(rec.gameObject);
        // The first frame owes no fixed step, so nothing is spawned yet; the next frame runs the
        // one in which the kid appears.
        world.Step(Fx.Frame);
        log.Clear();

        world.Step(Fx.Frame);
        // The kid misses the FixedUpdate round it was made in, yet it starts in time for the same
        // frame's Update. One made during Update has to wait for the next frame.
        Assert.Equal(new[] { "sp.FixedUpdate", "kid.Awake", "kid.OnEnable", "kid.Start", "sp.Update", "kid.Update" }, log);
    }

    [Fact]
    public void Hidden_objects_wake_but_enable_and_start_only_when_shown()
    {
        var log = new List<string>();
        var world = new World();
        var g = Fx.Obj("g");
        g.SetActive(false);
        Rec(g, log, "g");
        world.Add(g);
        world.Run(3);
        // Three frames pass, two of them with a fixed step, and a hidden object still gets nothing
        // but Awake.
        Assert.Equal(new[] { "g.Awake" }, log);

        g.SetActive(true);
        world.Step(Fx.Frame);
        g.SetActive(false);
        // No step follows the last SetActive(false), so OnDisable must have run inside that call.
        // Awake is not repeated when the object is shown.
        Assert.Equal(new[] { "g.Awake", "g.OnEnable", "g.Start", "g.FixedUpdate", "g.Update", "g.OnDisable" }, log);
    }

    [Fact]
    public void Destroyed_object_still_exists_for_the_rest_of_the_frame_and_is_gone_after_it()
    {
        var world = new World();
        var parent = Fx.Obj("parent");
        var child = Fx.Obj("child", parent: parent.transform);
        var childRec = child.AddComponent(new Recorder { log = new List<string>() });
        world.Add(parent);

        bool existedLaterInFrame = false;
        var killer = Fx.Obj("killer").AddComponent(new Recorder { log = new List<string>() });
        killer.on["Update"] = r => r.Destroy(parent);
        var watcher = Fx.Obj("watcher").AddComponent(new Recorder { log = new List<string>() });
        // The watcher is added after the killer, so its Update runs later in the same frame and
        // sees the world just after Destroy was called. The child is checked too, both directly
        // and by name.
        watcher.on["Update"] = r => existedLaterInFrame = parent.Exists() && child.Exists() && r.World.Find("child") != null;
        world.Add(killer.gameObject);
        world.Add(watcher.gameObject);

        world.Step(Fx.Frame);
        Assert.True(existedLaterInFrame, "destroyed object should still exist inside the same frame");
        Assert.False(parent.Exists());
        Assert.False(child.Exists());
        // The child was never named in a Destroy call: removing its parent has to run its
        // OnDestroy as well.
        Assert.Contains("OnDestroy", string.Join(",", childRec.log));
        Assert.Null(world.Find("child"));
        Assert.DoesNotContain(parent, world.Objects);
    }

    [Fact]
    public void Delayed_destroy_waits_in_scaled_time_and_freezes_at_time_scale_zero()
    {
        var world = new World();
        var g = world.Add(Fx.Obj("g"));
        world.Destroy(g, 0.5f);

        // 0.5 s is 30 frames of 1/60 s, so after 29 the object must still be there.
        world.Run(29);
        Assert.True(g.Exists(), "gone before its delay");
        world.Time.timeScale = 0f;
        // Two seconds of frames at time scale 0 add nothing to the delay. Once the scale is back
        // at 1, the single frame still missing completes it.
        world.Run(120);
        Assert.True(g.Exists(), "delayed destroy moved at time scale 0");
        world.Time.timeScale = 1f;
        world.Step(Fx.Frame);
        Assert.False(g.Exists(), "still there after its delay");
    }

    [Fact]
    public void Delay_of_whole_seconds_is_met_on_the_frame_it_elapses_at_fifty_frames_a_second()
    {
        // 0.02f is a little under 1/50 in binary: the clock must not owe a whole extra frame.
        var world = new World();
        var g = world.Add(Fx.Obj("g"));
        world.Destroy(g, 1f);
        // Fifty frames of 0.02f add up to about 0.99999998 s, so comparing strictly with 1 s would
        // put the removal off to frame 51. The object must outlast frame 49 and be gone after
        // frame 50.
        world.Run(49, 0.02f);
        Assert.True(g.Exists());
        world.Step(0.02f);
        Assert.False(g.Exists());
    }

    [Fact]
    public void Destroying_a_component_removes_only_it_at_the_end_of_the_frame()
    {
        var world = new World();
        var log = new List<string>();
        var g = Fx.Obj("g");
        var a = Rec(g, log, "a");
        Rec(g, log, "b");
        world.Add(g);
        world.Step(Fx.Frame);
        log.Clear();

        world.Destroy(a);
        Assert.True(a.Exists());
        world.Step(Fx.Frame);
        Assert.False(a.Exists());
        Assert.True(g.Exists());
        // The lookup by type must no longer return the removed component, although another
        // Recorder still sits on the object.
        Assert.NotSame(a, g.GetComponent<Recorder>());
        log.Clear();
        world.Step(Fx.Frame);
        Assert.Equal(new[] { "b.FixedUpdate", "b.Update" }, log);
    }
}

/// <summary>
/// Checks that a hook which misbehaves, by throwing or by changing the tree while the world is
/// walking it, costs the frame nothing but its own work. Small nested components supply the bad
/// hooks; healthy Recorders around them show that the walk went on, and the world's log shows what
/// was reported.
/// </summary>
public class HookRobustnessTests
{
    /// <summary>
    /// Adds a component from inside the hook named by "when", so the object's component list grows
    /// while the world is in the middle of calling hooks on that object.
    /// </summary>
    sealed class Adds : Component
    {
        public string when = "";
        void Add() => gameObject.AddComponent(new Recorder { log = new List<string>(), id = "late" });
        /// <summary>
        /// awokenOnce is set in Start, so the first OnEnable adds nothing; only showing the object
        /// again after it has started does.
        /// </summary>
        public override void OnEnable() { if (when == "OnEnable" && awokenOnce) Add(); }
        public override void OnDisable() { if (when == "OnDisable") Add(); }
        public override void OnDestroy() { if (when == "OnDestroy") Add(); }
        public override void Start() => awokenOnce = true;
        bool awokenOnce;
    }

    sealed class Throws : Component
    {
        public override void OnDisable() => throw new InvalidOperationException("boom");
    }

    [Theory]
    [InlineData("OnEnable")]
    [InlineData("OnDisable")]
    [InlineData("OnDestroy")]
    public void Hook_that_adds_a_component_while_the_object_is_shown_hidden_or_removed_does_not_break_the_frame(string when)
    {
        var world = new World();
        var g = Fx.Obj("g");
        g.AddComponent(new Adds { when = when });
        var kid = Fx.Obj("kid", parent: g.transform);
        world.Add(g);
        // Start has to run here, or the OnEnable case would never add anything and would test
        // nothing.
        world.Run(2);
        g.SetActive(false);
        g.SetActive(true);
        world.Destroy(g);
        // Queued for removal after g in the same frame, so it goes only if the hook fired while g
        // is removed does not cut the list short.
        var other = world.Add(Fx.Obj("other"));
        world.Destroy(other);
        world.Step(Fx.Frame);
        Assert.False(g.Exists());
        Assert.False(kid.Exists());
        Assert.False(other.Exists(), "later destructions of the same frame must still happen");
    }

    [Fact]
    public void Failing_activation_hook_is_logged_and_the_rest_of_the_tree_still_updates()
    {
        var world = new World();
        var g = Fx.Obj("g");
        g.AddComponent(new Throws());
        // The child stands below the throwing component, so its OnDisable is recorded only if
        // hiding carries on past the exception.
        var kidRec = Fx.Obj("kid", parent: g.transform).AddComponent(new Recorder { log = new List<string>(), id = "kid" });
        world.Add(g);
        world.Step(Fx.Frame);
        g.SetActive(false);
        Assert.False(kidRec.gameObject.activeInHierarchy);
        Assert.Contains("kid.OnDisable", kidRec.log);
        Assert.True(world.Log.Contains("boom"));
    }

    [Fact]
    public void Showing_and_hiding_reach_every_level_below_and_stop_at_a_hidden_one()
    {
        var world = new World();
        var log = new List<string>();
        var hidden = world.Add(Fx.Obj("hidden"));
        // Hidden before k joins, so everything later moved under k is hidden from two levels
        // above.
        hidden.SetActive(false);
        var k = Fx.Obj("k", parent: hidden.transform);
        world.Add(k);
        var root = Fx.Obj("root");
        var mid = Fx.Obj("mid", parent: root.transform);
        var leaf = Fx.Obj("leaf", parent: mid.transform);
        var off = Fx.Obj("off", parent: root.transform);
        var offLeaf = Fx.Obj("offLeaf", parent: off.transform);
        off.SetActive(false);
        leaf.AddComponent(new Recorder { log = log, id = "leaf" });
        offLeaf.AddComponent(new Recorder { log = log, id = "offLeaf" });
        world.Add(root);
        world.Run(1);
        log.Clear();

        root.transform.SetParent(k.transform); // under a hidden parent: hidden two levels down
        Assert.False(leaf.activeInHierarchy);
        // offLeaf is absent: "off" was hidden from the start, so offLeaf was never enabled and has
        // nothing to disable.
        Assert.Equal(new[] { "leaf.OnDisable" }, log);
        root.transform.SetParent(null);
        Assert.True(leaf.activeInHierarchy);
        Assert.False(offLeaf.activeInHierarchy); // its own parent still hides it
        off.SetActive(true);
        Assert.True(offLeaf.activeInHierarchy);
        // The list was not cleared since the move, so it shows the whole sequence: one hook for
        // each real change of state and none repeated. offLeaf is enabled only when "off" itself
        // is shown.
        Assert.Equal(new[] { "leaf.OnDisable", "leaf.OnEnable", "offLeaf.OnEnable" }, log);

        // A hook that moves a tree under a part its hiding has not reached yet: the walk still reaches it.
        var host = world.Add(Fx.Obj("host"));
        var part = world.Add(Fx.Obj("part"), host.transform);
        var moved = world.Add(Fx.Obj("moved"));
        var movedLeaf = world.Add(Fx.Obj("movedLeaf"), moved.transform);
        movedLeaf.AddComponent(new Recorder { log = log, id = "movedLeaf" });
        // Runs while host is being hidden and hangs a second tree below it. movedLeaf must then be
        // disabled exactly once, neither missed nor told twice.
        host.AddComponent(new Recorder { log = log, id = "host" }).on["OnDisable"] = _ => moved.transform.SetParent(part.transform);
        world.Run(1);
        log.Clear();
        host.SetActive(false);
        Assert.False(movedLeaf.activeInHierarchy);
        Assert.Equal(new[] { "host.OnDisable", "movedLeaf.OnDisable" }, log);
    }

    sealed class ThrowsEveryFrame : Component
    {
        public override void Update() => Fail();
        public override void FixedUpdate() => Fail();
        /// <summary>
        /// Throwing from a helper of this class puts the class name into the stack trace, which the
        /// log test looks for.
        /// </summary>
        static void Fail() => throw new InvalidOperationException("broken part");
    }

    /// <summary>
    /// Stands for a component that gives up its step when an object it needs is absent; ranOn
    /// counts only the steps that got past the lookup.
    /// </summary>
    sealed class NeedsObject : Component
    {
        public int ranOn;
        public override void Update()
        {
            if (FindNeeded("MissingThing") == null) return;
            ranOn++;
        }
    }

    [Fact]
    public void A_throwing_hook_is_logged_once_per_component_and_hook_with_its_stack()
    {
        var world = new World();
        var a = world.Add(Fx.Obj("a"));
        a.AddComponent(new ThrowsEveryFrame());
        var b = world.Add(Fx.Obj("b"));
        b.AddComponent(new ThrowsEveryFrame());
        world.Run(10);

        var errors = world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        // Ten frames throw far more than four times, so repeats must be held back separately for
        // each pair of component and hook.
        Assert.Equal(4, errors.Count); // two components, two hooks each
        Assert.Single(errors, t => t.StartsWith("ThrowsEveryFrame on a: Update failed", StringComparison.Ordinal));
        Assert.Single(errors, t => t.StartsWith("ThrowsEveryFrame on b: FixedUpdate failed", StringComparison.Ordinal));
        Assert.All(errors, t =>
        {
            Assert.Contains("InvalidOperationException: broken part", t);
            // The text is cut at the first " at " because the message already starts with the
            // class name; searching all of it would pass without a stack trace.
            Assert.Contains(nameof(ThrowsEveryFrame), t[t.IndexOf(" at ", StringComparison.Ordinal)..]); // the stack trace
        });
    }

    sealed class ThrowsOnStay : Component
    {
        public int stays;
        public override void OnTriggerStay(Collider other)
        {
            // Counted before the throw, so the number of calls stays known although each call
            // fails.
            stays++;
            throw new InvalidOperationException("broken sense");
        }
    }

    [Fact]
    public void A_throwing_hook_does_not_keep_the_hooks_after_it_from_running()
    {
        var world = new World();
        var sense = Fx.Sphere("sense", Vector3.Zero, 2f, trigger: true);
        var first = sense.AddComponent(new ThrowsOnStay());
        var second = sense.AddComponent(new Reports());
        world.Add(sense);
        // The centres are 1 apart and the radii are 2 and 0.5, so this sphere starts well inside
        // the trigger.
        world.Add(Fx.Sphere("other", new Vector3(1, 0, 0), 0.5f, body: true));
        var a = world.Add(Fx.Obj("a"));
        a.AddComponent(new ThrowsEveryFrame());
        var after = world.Add(Fx.Obj("after")).AddComponent(new Recorder { log = new List<string>(), id = "after" });
        world.Run(10);

        Assert.True(first.stays > 1);
        Assert.Equal(first.stays, second.Stay); // the next component of the same object heard every stay
        Assert.Equal(10, after.log.Count(l => l == "after.Update"));
        Assert.True(after.log.Count(l => l == "after.FixedUpdate") > 1);
        var errors = world.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToList();
        Assert.Single(errors, t => t.StartsWith("ThrowsOnStay on sense: TriggerStay failed", StringComparison.Ordinal));
        // One from the trigger hook and two from ThrowsEveryFrame, for Update and FixedUpdate,
        // however often they were repeated.
        Assert.Equal(3, errors.Count);
    }

    [Fact]
    public void A_missing_scene_object_that_ends_a_step_is_named_once_as_a_warning()
    {
        var world = new World();
        var first = world.Add(Fx.Obj("first")).AddComponent(new NeedsObject());
        world.Add(Fx.Obj("second")).AddComponent(new NeedsObject());
        world.Run(5);
        // Two components look for the same name over five frames, yet one line comes out: the
        // warning is held back by the missing name, not by component.
        var warning = Assert.Single(world.Log.Lines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"MissingThing\"", warning.Text);

        world.Add(Fx.Obj("MissingThing"));
        world.Run(1);
        // The failed lookups leave nothing behind: as soon as the object exists, the next frame
        // finds it and the step runs to its end.
        Assert.Equal(1, first.ranOn);
    }
}

/// <summary>
/// Checks that World.Prepare builds a template's tree ahead of time without waking it, and that the
/// next Instantiate uses that tree instead of building one. The builder counts its calls and names
/// its result after the drawn flag, so the test can tell a kept tree from a new one.
/// </summary>
public class PreparedTemplateTests
{
    [Fact]
    public void A_prepared_tree_is_what_the_next_instance_is_and_wakes_only_then()
    {
        var log = new List<string>();
        int builds = 0;
        var template = new ObjectTemplate("screen", drawn =>
        {
            builds++;
            var g = Fx.Obj(drawn ? "drawn" : "bare");
            g.AddComponent(new Recorder { log = log, id = "screen" });
            return g;
        });
        var world = new World();
        var parent = world.Add(Fx.Obj("canvas"));
        world.Prepare(template);
        world.Prepare(template); // one is kept
        Assert.Equal(1, builds);
        Assert.Empty(log);

        var first = world.Instantiate(template, parent.transform);
        Assert.Equal(1, builds);
        Assert.Equal(new[] { "screen.Awake", "screen.OnEnable" }, log);
        Assert.Same(parent.transform, first.transform.parent);
        // The prepared tree was used up by the first instance, so this one has to be built, which
        // makes the second build.
        var second = world.Instantiate(template);
        Assert.Equal(2, builds);
        Assert.NotSame(first, second);

        // Made for a drawn world, it is not taken once nothing is drawn: the builder leaves parts out then.
        world.Prepare(template);
        world.Drawn = false;
        Assert.Equal("bare", world.Instantiate(template, Vector3.One).name);
        // Prepare made the third build with drawing on; once drawing is off that tree does not
        // fit, and Instantiate makes the fourth.
        Assert.Equal(4, builds);
    }
}

/// <summary>
/// Follows one pooled template through life, removal and reuse. The build counter and reference
/// checks show whether an instance is new or returned, while the hook log, collider id and trigger
/// report show that a returned one behaves like a new one. The frame counts between the steps
/// matter, because an instance is held back for a while after its removal.
/// </summary>
public class PooledTemplateTests
{
    [Fact]
    public void A_gone_instance_comes_back_as_a_new_one_would_once_nothing_can_still_hold_it()
    {
        var log = new List<string>();
        int builds = 0;
        var template = new ObjectTemplate("item", () =>
        {
            builds++;
            var g = Fx.Sphere("item", Vector3.Zero, 0.5f, trigger: true);
            g.AddComponent(new Recorder { log = log, id = "item" });
            return g;
        });
        var world = new World();
        // The callback puts back what a life may have changed; here that is the radius, which the
        // test later sets to 3.
        world.Pool(template, g => g.GetComponent<SphereCollider>()!.radius = 0.5f);
        var creature = Fx.Capsule("creature", new Vector3(5, 0, 5));
        var reports = creature.AddComponent(new Reports());
        world.Add(creature);

        var first = world.Instantiate(template, new Vector3(1, 0, 1), Quaternion.Identity);
        world.Run(3);
        first.GetComponent<SphereCollider>()!.radius = 3f; // changed in its life: put back by the pool
        int firstId = first.GetComponent<SphereCollider>()!.uid;
        world.Destroy(first);
        world.Run(1);
        var soon = world.Instantiate(template, Vector3.Zero, Quaternion.Identity); // one frame on: a holder may still have it
        Assert.NotSame(first, soon);
        Assert.Equal(2, builds);
        // Three frames have now run since Destroy, counting the one that removed the object, and
        // that is enough for it to be handed out again.
        world.Run(2);

        log.Clear();
        var again = world.Instantiate(template, new Vector3(5, 0, 5), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.Equal(2, builds);
        Assert.True(again.Exists() && again.activeInHierarchy);
        Assert.Same(again, world.Objects[^1]); // last, as a new object joins
        // A reused instance goes through Awake and OnEnable again inside Instantiate, so
        // components can rely on them to begin each life.
        Assert.Equal(new[] { "item.Awake", "item.OnEnable" }, log);
        var sphere = again.GetComponent<SphereCollider>()!;
        Assert.Equal(0.5f, sphere.radius);
        // The collider object is the same one, but its id must be higher than those of its first
        // life and of "soon", which was made in between.
        Assert.True(sphere.uid > soon.GetComponent<SphereCollider>()!.uid && sphere.uid > firstId, "a new id, as a new collider gets");
        world.Run(2);
        // "soon" writes to the same list under the same id, so the fixed position matters: Start
        // must be the first hook logged once frames run, ahead of any update.
        Assert.Equal("item.Start", log[2]);
        Assert.Contains("enter item", reports.log); // it meets the creature standing where it came back

        // An instance with children, or one made while the world was drawn differently, is not taken again.
        var parented = world.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        world.Add(Fx.Obj("child", parent: parented.transform));
        world.Destroy(parented);
        // One frame more than the wait that let "first" return, so the added child, not the
        // waiting time, is what keeps this instance from being reused.
        world.Run(4);
        Assert.NotSame(parented, world.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }
}
