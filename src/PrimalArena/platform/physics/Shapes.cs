using System.Numerics;
using System.Runtime.CompilerServices;

namespace PrimalArena.Platform;

/// <summary>
/// The narrow phase: whether two shapes overlap and, when asked, how to push the first out of the second.
/// Spheres and capsules are "round" (a vertical segment with a radius); boxes are oriented, but two boxes
/// use their world bounds.
/// </summary>
static class Shapes
{
    /// <summary>
    /// Whether a and b overlap. With <paramref name="withPush"/>, push moves a out of b and point is where
    /// they meet; without it (triggers) neither is worked out and both are zero.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Overlap(Collider a, Collider b, bool withPush, out Vector3 push, out Vector3 point) =>
        withPush ? Overlap<PushOut>(a, b, out push, out point) : Overlap<NoPushOut>(a, b, out push, out point);

    // The push-out is a type argument, so the runtime compiles the test once with it and once without:
    // the trigger path pays nothing for the push it does not need.
    interface IPushOut { bool Wanted { get; } }
    readonly struct PushOut : IPushOut { public bool Wanted => true; }
    readonly struct NoPushOut : IPushOut { public bool Wanted => false; }

    static bool Overlap<T>(Collider a, Collider b, out Vector3 push, out Vector3 point) where T : struct, IPushOut
    {
        bool withPush = default(T).Wanted;
        push = default; point = default;
        bool aBox = a.shape == Collider.Shape.Box, bBox = b.shape == Collider.Shape.Box;
        if (aBox && bBox)
        {
            if (!withPush) return a.bounds.Overlaps(b.bounds);
            return BoxBox(Unsafe.As<BoxCollider>(a), Unsafe.As<BoxCollider>(b), out push, out point);
        }
        if (aBox)
        {
            bool r = RoundBox<T>(b, Unsafe.As<BoxCollider>(a), out push, out point);
            push = -push;
            return r;
        }
        if (bBox) return RoundBox<T>(a, Unsafe.As<BoxCollider>(b), out push, out point);
        Round(a, out var ca, out float ha, out float ra);
        Round(b, out var cb, out float hb, out float rb);
        // Closest points of two vertical segments.
        float ay = Math.Clamp(cb.Y, ca.Y - ha, ca.Y + ha);
        float by = Math.Clamp(ay, cb.Y - hb, cb.Y + hb);
        ay = Math.Clamp(by, ca.Y - ha, ca.Y + ha);
        var pa = new Vector3(ca.X, ay, ca.Z);
        var pb = new Vector3(cb.X, by, cb.Z);
        var d = pa - pb;
        float dist2 = d.LengthSquared();
        float reach = ra + rb;
        if (dist2 > reach * reach) return false;
        if (!withPush) return true;
        float dist = MathF.Sqrt(dist2);
        var n = dist > 1e-6f ? d / dist : Vector3.UnitX;
        push = n * (reach - dist);
        point = pb + n * rb;
        return true;
    }

    /// <summary>The radius of a sphere or capsule on the ground plane; 0 for a box.</summary>
    internal static float Radius(Collider c) => c.shape switch
    {
        Collider.Shape.Sphere => Unsafe.As<SphereCollider>(c).worldRadius,
        Collider.Shape.Capsule => Unsafe.As<CapsuleCollider>(c).worldRadius,
        _ => 0f,
    };

    static void Round(Collider c, out Vector3 center, out float halfSegment, out float radius)
    {
        if (c.shape == Collider.Shape.Sphere)
        {
            var s = Unsafe.As<SphereCollider>(c);
            center = s.worldCenter; halfSegment = 0; radius = s.worldRadius;
        }
        else { var k = Unsafe.As<CapsuleCollider>(c); center = k.worldCenter; halfSegment = k.halfSegment; radius = k.worldRadius; }
    }

    static bool RoundBox<T>(Collider round, BoxCollider box, out Vector3 push, out Vector3 point) where T : struct, IPushOut
    {
        bool withPush = default(T).Wanted;
        Round(round, out var c, out float h, out float r);
        // Nearest point of the segment to the box, refined twice.
        var q = new Vector3(c.X, Math.Clamp(box.worldCenter.Y, c.Y - h, c.Y + h), c.Z);
        var onBox = box.ClosestPoint(q);
        q.Y = Math.Clamp(onBox.Y, c.Y - h, c.Y + h);
        onBox = box.ClosestPoint(q);
        var d = q - onBox;
        float dist2 = d.LengthSquared();
        push = default; point = default;
        if (dist2 > r * r) return false;
        if (!withPush) return true;
        point = onBox;
        if (dist2 > 1e-10f)
        {
            float dist = MathF.Sqrt(dist2);
            push = d / dist * (r - dist);
            return true;
        }
        // Centre inside the box: leave by the nearest face.
        var l = Vector3.Transform(q - box.worldCenter, box.inverseRotation);
        var gap = box.halfExtents - Vector3.Abs(l);
        Vector3 dir;
        if (gap.X <= gap.Y && gap.X <= gap.Z) dir = new Vector3(SignOrOne(l.X) * (gap.X + r), 0, 0);
        else if (gap.Z <= gap.Y) dir = new Vector3(0, 0, SignOrOne(l.Z) * (gap.Z + r));
        else dir = new Vector3(0, SignOrOne(l.Y) * (gap.Y + r), 0);
        push = Vector3.Transform(dir, box.rotation);
        return true;
    }

    static float SignOrOne(float v) => v < 0f ? -1f : 1f;

    static bool BoxBox(BoxCollider a, BoxCollider b, out Vector3 push, out Vector3 point)
    {
        // Boxes against boxes use their world bounds: good enough for crates and walls.
        push = default; point = (a.worldCenter + b.worldCenter) * 0.5f;
        if (!a.bounds.Overlaps(b.bounds)) return false;
        float px = MathF.Min(a.bounds.max.X - b.bounds.min.X, b.bounds.max.X - a.bounds.min.X);
        float pz = MathF.Min(a.bounds.max.Z - b.bounds.min.Z, b.bounds.max.Z - a.bounds.min.Z);
        if (px < pz) push = new Vector3(a.worldCenter.X < b.worldCenter.X ? -px : px, 0, 0);
        else push = new Vector3(0, 0, a.worldCenter.Z < b.worldCenter.Z ? -pz : pz);
        return true;
    }
}
