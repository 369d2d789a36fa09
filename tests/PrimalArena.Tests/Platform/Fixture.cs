/*
 * Gives the runtime tests short ways to build objects, step a world and observe what components
 * are told. The Fx builders return objects that the caller still has to add to a world, so a test
 * can attach more components first. Recorder and Reports are attached as probes whose logs the
 * test reads after stepping, and Mover supplies steady motion.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Tests.Platform;

/// <summary>Small building blocks shared by the runtime tests.</summary>
static class Fx
{
    public const float Frame = 1f / 60f;

    /// <summary>
    /// With the default dt, 60 frames cover one second; a count of zero or less does nothing.
    /// </summary>
    public static void Run(this World world, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    public static GameObject Obj(string name, Vector3 position = default, Transform? parent = null)
    {
        var g = new GameObject(name, parent);
        // The position is local, so with a parent it is an offset from that parent.
        g.transform.localPosition = position;
        return g;
    }

    public static GameObject Sphere(string name, Vector3 position, float radius, bool trigger = false, bool body = false)
    {
        var g = Obj(name, position);
        if (body) g.AddComponent(new Rigidbody());
        g.AddComponent(new SphereCollider { radius = radius, isTrigger = trigger });
        return g;
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, bool body = false)
    {
        var g = Obj(name, position);
        if (body) g.AddComponent(new Rigidbody());
        g.AddComponent(new BoxCollider { size = size, isTrigger = trigger });
        return g;
    }

    /// <summary>
    /// Unlike Sphere and Box, this adds a Rigidbody unless told otherwise.
    /// </summary>
    public static GameObject Capsule(string name, Vector3 position, float radius = 0.5f, float height = 2f, bool body = true)
    {
        var g = Obj(name, position);
        if (body) g.AddComponent(new Rigidbody());
        g.AddComponent(new CapsuleCollider { radius = radius, height = height });
        return g;
    }
}

/// <summary>Writes every hook it receives into a shared list as "name.Hook".</summary>
class Recorder : Component
{
    /// <summary>
    /// Must be set before the first hook runs, or Note fails on null. Recorders that share one list
    /// show the order of hooks across objects, with id telling them apart.
    /// </summary>
    public List<string> log = null!;
    public string id = "";
    /// <summary>Optional extra work run inside a hook, keyed by hook name.</summary>
    public Dictionary<string, Action<Recorder>> on = new();

    void Note(string hook)
    {
        // The entry is written before the extra work runs, so hooks set off by that work appear
        // after their cause: "a.Update", then "b.OnDisable".
        log.Add($"{id}.{hook}");
        if (on.TryGetValue(hook, out var a)) a(this);
    }

    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void Update() => Note("Update");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}

/// <summary>A recorder whose frame hook only changes looks.</summary>
[VisualOnly]
sealed class LookRecorder : Recorder { }

/// <summary>Counts physics reports by kind and other side.</summary>
sealed class Reports : Component
{
    public readonly List<string> log = new();
    public int Enter, Stay, Exit, Contact;

    public override void OnTriggerEnter(Collider other) { Enter++; log.Add("enter " + other.gameObject.name); }
    /// <summary>
    /// Stays are only counted, so the log holds just enters, exits and contacts in the order they
    /// arrive.
    /// </summary>
    public override void OnTriggerStay(Collider other) { Stay++; }
    public override void OnTriggerExit(Collider other) { Exit++; log.Add("exit " + other.gameObject.name); }
    public override void OnCollisionEnter(Collision c) { Contact++; log.Add("contact " + c.gameObject.name); }
}

/// <summary>Moves its object by a fixed velocity every frame.</summary>
sealed class Mover : Component
{
    public Vector3 velocity;
    /// <summary>
    /// Velocity is in units per second: at 3, a frame of 1/60 s moves the object 0.05.
    /// </summary>
    public override void Update() => transform.position += velocity * Time.deltaTime;
}
