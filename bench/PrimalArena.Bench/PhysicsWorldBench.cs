/*
 * Measures one frame of a world holding only moving creatures and scattered props. Setup builds it
 * through BuildWorld and steps it on a HeadlessHost; Frame then advances that same host, so state
 * carries over from one operation to the next. During a frame Circler moves each creature by
 * writing its transform, while Sense, on a child object, keeps counts from the trigger callbacks.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using PrimalArena.Platform;

namespace PrimalArena.Bench;

/// <summary>
/// A steady match-sized physics load: 20 creatures (kinematic capsule bodies on layer 8 with a sense
/// trigger of radius 6) circling among 300 food triggers and rocks over a 100×100 area. One operation is
/// one frame of 1/60 s; the steady frame should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class PhysicsWorldBench
{
    public const int Creatures = 20;
    public const int Props = 300;

    HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(BuildWorld(seed: 5));
        _host.Step(120); // 2 seconds of warm-up
    }

    [Benchmark]
    public void Frame() => _host.Frame();

    public static World BuildWorld(int seed)
    {
        var world = new World(seed: seed);
        // Positions, sizes and speeds are drawn from this one generator in loop order, so adding,
        // removing or reordering a Range call shifts the later draws and changes the load for the
        // same seed.
        var rnd = world.Random;
        for (int i = 0; i < Props; i++)
        {
            var at = new Vector3(rnd.Range(-50f, 50f), 0.5f, rnd.Range(-50f, 50f));
            // Indices 0, 3, 6 up to 297 become rocks, so 300 props give 100 boxes and 200 food
            // triggers.
            if (i % 3 == 0)
            {
                var rock = new GameObject("Rock");
                rock.transform.localPosition = at;
                rock.transform.localRotation = Rot.Yaw(rnd.Range(0f, 360f));
                rock.AddComponent(new BoxCollider { size = new Vector3(rnd.Range(1f, 3f), 1f, rnd.Range(1f, 3f)) });
                world.Add(rock);
            }
            else
            {
                var food = new GameObject("Food") { tag = "Food" };
                food.transform.localPosition = at;
                food.AddComponent(new SphereCollider { radius = 0.4f, isTrigger = true });
                world.Add(food);
            }
        }
        for (int i = 0; i < Creatures; i++)
        {
            var creature = new GameObject("Creature") { tag = "Player", layer = 8 };
            creature.transform.localPosition = new Vector3(rnd.Range(-45f, 45f), 1f, rnd.Range(-45f, 45f));
            creature.AddComponent(new Rigidbody());
            creature.AddComponent(new CapsuleCollider { radius = 0.6f, height = 2f });
            // The circle's radius is speed divided by the turn rate in radians: about 2.9 units at
            // 3 and 60 degrees a second, about 17 at 6 and 20.
            creature.AddComponent(new Circler { speed = rnd.Range(3f, 6f), turnRate = rnd.Range(20f, 60f), heading = rnd.Range(0f, 360f) });
            var sense = new GameObject("Sense", creature.transform) { layer = 8 };
            sense.AddComponent(new SphereCollider { radius = 6f, isTrigger = true });
            sense.AddComponent(new Sense());
            world.Add(creature);
        }
        return world;
    }
}

/// <summary>Steers its creature in a circle: a constant turn and a constant speed ahead.</summary>
public sealed class Circler : Component
{
    public float speed = 4f;
    public float turnRate = 40f;
    public float heading;
    public int bumps, pickups;

    public override void Update()
    {
        float dt = Time.deltaTime;
        // The turn comes before the step, so the creature moves along its new heading; at 40
        // degrees a second a 1/60 s frame turns it by about 0.67 degrees.
        heading = Rot.Wrap(heading + turnRate * dt);
        transform.rotation = Rot.Yaw(heading);
        transform.position += transform.forward * (speed * dt);
    }

    public override void OnCollisionEnter(Collision collision) => bumps++;
    /// <summary>
    /// The food stays in the world, so entering the same one again counts again.
    /// </summary>
    public override void OnTriggerEnter(Collider other) { if (other.gameObject.CompareTag("Food")) pickups++; }
}

/// <summary>Counts what the creature's sense sees, as a bot brain would.</summary>
public sealed class Sense : Component
{
    public int food, creatures, stays;

    public override void OnTriggerEnter(Collider other)
    {
        if (other.gameObject.CompareTag("Food")) food++;
        else if (other.gameObject.CompareTag("Player")) creatures++;
    }

    public override void OnTriggerStay(Collider other) => stays++;

    /// <summary>
    /// Mirrors the tag tests of OnTriggerEnter; a tag tested in only one of them would make its
    /// count drift.
    /// </summary>
    public override void OnTriggerExit(Collider other)
    {
        if (other.gameObject.CompareTag("Food")) food--;
        else if (other.gameObject.CompareTag("Player")) creatures--;
    }
}
