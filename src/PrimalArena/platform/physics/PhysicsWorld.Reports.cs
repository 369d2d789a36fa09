using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>What a contact report carries. One instance is reused: read it inside the hook only.</summary>
public sealed class Collision
{
    public Collider collider { get; internal set; } = null!;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
    public Vector3 point { get; internal set; }
}

/// <summary>Contact and trigger reports, delivered after the step has tested every pair.</summary>
public sealed partial class PhysicsWorld
{
    // Queued while the step tests pairs, delivered after it. Sized for a match up front.
    readonly List<PendingReport> _reports = new(512);
    readonly Collision _collision = new();

    enum ReportKind { ContactBegin, TriggerBegin, TriggerStay, TriggerEnd }

    struct PendingReport
    {
        public ReportKind kind;
        public Collider a, b;
        public Vector3 point;
    }

    void Deliver()
    {
        // Reports may destroy or create objects; those changes apply at the end of the frame.
        for (int i = 0; i < _reports.Count; i++)
        {
            var r = _reports[i];
            switch (r.kind)
            {
                case ReportKind.ContactBegin:
                    Contact(r.a, r.b, r.point);
                    Contact(r.b, r.a, r.point);
                    break;
                default:
                    Trigger(r.kind, r.a, r.b);
                    Trigger(r.kind, r.b, r.a);
                    break;
            }
        }
        _reports.Clear();
    }

    void Contact(Collider self, Collider other, Vector3 point)
    {
        if (self.gameObject.destroyed) return;
        _collision.collider = other;
        _collision.point = point;
        Send(self, World.Hooks.CollisionEnter, other);
    }

    void Trigger(ReportKind kind, Collider self, Collider other)
    {
        if (self.gameObject.destroyed) return;
        switch (kind)
        {
            case ReportKind.TriggerBegin: Send(self, World.Hooks.TriggerEnter, other); break;
            case ReportKind.TriggerStay: Send(self, World.Hooks.TriggerStay, other); break;
            case ReportKind.TriggerEnd: Send(self, World.Hooks.TriggerExit, other); break;
        }
    }

    internal Collision collision => _collision;

    /// <summary>
    /// Delivers to the collider's object and, for a solid part of a body on another object, to the body's
    /// object too. A child trigger (a creature's sense) reports only to its own object, so the body does not
    /// mistake what its sense touches for what it touches itself.
    /// </summary>
    void Send(Collider self, World.Hooks hook, Collider other)
    {
        var own = self.gameObject;
        if ((own.hooks & hook) != 0) _world.InvokeOn(own, hook, other, _collision);
        if (self.isTrigger || self.body == null) return;
        var body = self.body.gameObject;
        if (body != own && !body.destroyed && (body.hooks & hook) != 0) _world.InvokeOn(body, hook, other, _collision);
    }
}
