/*
 * Holds two fixtures to zero allocated bytes per frame: a whole headless match, and a small world
 * with physics, a coroutine and a canvas. Each test first runs unmeasured frames so that one-time
 * tables and growing lists are paid for, then passes single frames to AllocationCollection.Measure
 * and sums the bytes. Frames for which Measure returns null are left out, so each test also
 * asserts that enough frames were counted. Further asserts prove that the fixture was busy, since
 * an idle world would pass for nothing.
 */
using System.Collections;
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

/// <summary>
/// Tests that share an xUnit collection do not run in parallel with one another.
/// </summary>
[Collection(AllocationCollection.Name)]
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// Moves ahead at a steady speed while turning at a steady rate, which closes a circle, so it
    /// keeps coming back to the same neighbours. The rotation is set before transform.forward is
    /// read, so each step follows the new heading.
    /// </summary>
    sealed class Circler : Component
    {
        public float speed = 4f, turnRate = 40f, heading;
        /// <summary>
        /// Sums all four kinds of contact callback; the test needs it just to show that physics was
        /// at work.
        /// </summary>
        public int reports;
        public override void Update()
        {
            heading = Rot.Wrap(heading + turnRate * Time.deltaTime);
            transform.rotation = Rot.Yaw(heading);
            transform.position += transform.forward * (speed * Time.deltaTime);
        }
        public override void OnCollisionEnter(Collision collision) => reports++;
        public override void OnTriggerEnter(Collider other) => reports++;
        public override void OnTriggerStay(Collider other) => reports++;
        public override void OnTriggerExit(Collider other) => reports++;
    }

    sealed class Ticker : Component
    {
        /// <summary>
        /// One wait object is shared by all turns of the loop: a new one per turn would itself show
        /// up as allocated bytes.
        /// </summary>
        static readonly WaitForSeconds Tick = new(0.25f);
        public int ticks;
        public override void Start() => StartCoroutine(Run());
        IEnumerator Run()
        {
            while (true)
            {
                ticks++;
                yield return Tick;
                yield return null;
            }
        }
    }

    [Theory]
    [InlineData(7, false)] // won
    [InlineData(1, true)] // eaten: the death card's texts and the death kept too
    public void A_headless_match_allocates_nothing_after_its_first_choice_to_the_frame_it_ends_in(int seed, bool dies)
    {
        // One match first: what the process makes once (lazily built tables, per-thread lists) is made then.
        PrimalArena.Pilot.MatchRun.Start(7, "Game0", frameTime: 1f / 60f).Play(600);
        // Food eaten and grown back, corpses, later skill choices, level-ups: all in a match of this length.
        var run = PrimalArena.Pilot.MatchRun.Start(seed, "Game0", frameTime: 1f / 60f);
        // Minus one stands for no choice yet. Measuring starts one game second after the first
        // choice: chosen at 12.0, the loop runs on until the clock reaches 13.0.
        double chosenAt = -1;
        while (chosenAt < 0 || run.World.Time.time < chosenAt + 1.0)
        {
            run.Host.Frame();
            if (chosenAt < 0 && run.Watch.Pilot!.SkillsPicked > 0) chosenAt = run.World.Time.time;
        }
        int picked = run.Watch.Pilot!.SkillsPicked;
        long allocated = 0;
        int counted = 0, frames = 0;
        bool endCounted = false;
        // Missing stats or a negative EndTime both mean the match is still on. The cap of 36000
        // frames, ten minutes at 60 a second, turns an endless match into a failed assert instead
        // of a hang.
        while (run.Watch.Stats is not { EndTime: >= 0 } && frames < 60 * 600)
        {
            frames++;
            long? bytes = AllocationCollection.Measure(() => run.Host.Frame());
            // A skipped frame counts in frames but not in counted, and it leaves endCounted false.
            // If the last frame is skipped, the assert below fails rather than letting that frame
            // pass unmeasured.
            if (bytes is null) continue;
            counted++;
            allocated += bytes.Value;
            // The frame it ends in: the end screen's texts, the gold and the result are kept, to be made when read.
            endCounted = run.Watch.Stats is { EndTime: >= 0 };
        }

        Assert.True(run.Watch.Stats is { EndTime: >= 0 }, "the match should end");
        Assert.True(endCounted, "the frame the match ends in met a collection: measure again");
        Assert.Equal(dies, run.Watch.Result!.Death != null);
        Assert.True(run.Watch.Pilot.SkillsPicked > picked, "the fixture should hold a later skill choice");
        // Integer arithmetic: of 1000 frames at least 901 must have been measured.
        Assert.True(counted > frames * 9 / 10, $"most frames should meet no collection ({counted} of {frames} did)");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Steady_frame_allocates_nothing()
    {
        var world = new World(seed: 3);
        var rnd = world.Random;
        for (int i = 0; i < 60; i++)
        {
            var at = new Vector3(rnd.Range(-20f, 20f), 0.5f, rnd.Range(-20f, 20f));
            // One in three is a box, 20 in all; the other 40 are trigger spheres tagged as food.
            world.Add(i % 3 == 0 ? Fx.Box("Rock", at, new Vector3(2, 1, 2)) : Fx.Sphere("Food", at, 0.4f, trigger: true).Tagged("Food"));
        }
        var circlers = new List<Circler>();
        for (int i = 0; i < 8; i++)
        {
            var c = Fx.Capsule("Creature", new Vector3(rnd.Range(-15f, 15f), 1f, rnd.Range(-15f, 15f)));
            c.layer = 8;
            circlers.Add(c.AddComponent(new Circler { speed = rnd.Range(3f, 6f), turnRate = rnd.Range(20f, 60f) }));
            // The wide trigger rides along as a child, so pairs go on beginning and ending as the
            // creature circles.
            Fx.Obj("Sense", parent: c.transform).AddComponent(new SphereCollider { radius = 6f, isTrigger = true });
            world.Add(c);
        }
        var ticker = world.Add(Fx.Obj("ticker")).AddComponent(new Ticker());
        var canvas = Fx.Obj("Canvas");
        canvas.AddComponent(new Canvas());
        var b = Fx.Obj("button", parent: canvas.transform);
        b.AddComponent(new RectTransform());
        b.AddComponent(new Image());
        b.AddComponent(new Button());
        world.Add(canvas);

        world.Run(600); // warm up: every pair has begun and ended, every list has grown
        long allocated = 0;
        int counted = 0;
        for (int f = 0; f < 1200; f++)
        {
            long? bytes = AllocationCollection.Measure(() => world.Run(1));
            if (bytes is null) continue;
            counted++;
            allocated += bytes.Value;
        }

        Assert.True(circlers.Sum(c => c.reports) > 0 && ticker.ticks > 10, "the fixture should keep physics and sequences busy");
        Assert.True(counted > 1000, $"most frames should meet no collection ({counted} of 1200 did)");
        Assert.Equal(0, allocated);
    }
}
