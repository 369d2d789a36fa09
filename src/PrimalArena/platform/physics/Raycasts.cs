/*
 * Answers ray queries by walking the world's registered colliders and keeping the nearest hit.
 * Raycast normalises the direction, drops colliders that are not live or are filtered out, and
 * refreshes the bounds of the rest. RayTests then rejects by bounding box before running the exact
 * test for the shape. The best distance so far is passed into each test, so the search range
 * shrinks as hits are found.
 */
using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// After a failed cast this is the default value with a null collider, so gameObject and transform
/// may be read only when Raycast returned true.
/// </summary>
public struct RaycastHit
{
    public Collider collider;
    public float distance;
    public Vector3 point;
    public GameObject gameObject => collider.gameObject;
    public Transform transform => collider.transform;
}

public sealed partial class PhysicsWorld
{
    /// <summary>The first collider on a layer in <paramref name="layerMask"/> that the ray meets within maxDistance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1, bool hitTriggers = true)
    {
        hit = default;
        float len = direction.Length();
        if (len < 1e-8f) return false;
        // Unit length makes t a world distance, and RaySphere's shortened quadratic depends on it.
        var dir = direction / len;
        float best = maxDistance;
        Collider? bestC = null;
        foreach (var c in _colliders)
        {
            // The layer number picks a bit: layer 3 tests 1 << 3 = 8, and the default mask of -1
            // has every bit set.
            if (!Live(c) || (layerMask & (1 << c.gameObject.layer)) == 0) continue;
            if (c.isTrigger && !hitTriggers) continue;
            c.UpdateBounds();
            // Sphere and capsule tests can return a t beyond best, so it is compared again here;
            // on a tie the later collider wins.
            if (RayTests.Shape(c, origin, dir, best, out float t) && t <= best)
            {
                best = t;
                bestC = c;
            }
        }
        if (bestC == null) return false;
        hit = new RaycastHit { collider = bestC, distance = best, point = origin + dir * best };
        return true;
    }

    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = -1) =>
        Raycast(ray.origin, ray.direction, out hit, maxDistance, layerMask);
}

/// <summary>Where a ray first meets each kind of shape.</summary>
static class RayTests
{

    internal static bool Shape(Collider c, Vector3 o, Vector3 d, float max, out float t)
    {
        t = 0;
        if (!RayAabb(c.bounds, o, d, max, out _)) return false;
        switch (c)
        {
            case SphereCollider s: return RaySphere(s.worldCenter, s.worldRadius, o, d, out t);
            case BoxCollider b:
            {
                // The ray is turned into the box's own axes, where the box is axis-aligned;
                // rotation keeps lengths, so t needs no conversion back.
                var lo = Vector3.Transform(o - b.worldCenter, b.inverseRotation);
                var ld = Vector3.Transform(d, b.inverseRotation);
                return RayAabb(new Aabb(-b.halfExtents, b.halfExtents), lo, ld, max, out t);
            }
            case CapsuleCollider k:
            {
                float best = float.PositiveInfinity;
                // Side of the cylinder.
                float a = d.X * d.X + d.Z * d.Z;
                var oc = o - k.worldCenter;
                // A near-vertical ray would divide by almost zero below, so it is left to the end
                // spheres.
                if (a > 1e-10f)
                {
                    float bq = 2 * (oc.X * d.X + oc.Z * d.Z);
                    float cq = oc.X * oc.X + oc.Z * oc.Z - k.worldRadius * k.worldRadius;
                    float disc = bq * bq - 4 * a * cq;
                    if (disc >= 0)
                    {
                        float sq = MathF.Sqrt(disc);
                        float t0 = (-bq - sq) / (2 * a);
                        // An origin within the cylinder's radius counts as a hit at distance 0, if
                        // its height also passes the check below.
                        if (t0 < 0 && cq <= 0) t0 = 0;
                        float y = oc.Y + d.Y * t0;
                        if (t0 >= 0 && MathF.Abs(y) <= k.halfSegment) best = t0;
                    }
                }
                if (RaySphere(k.worldCenter + new Vector3(0, k.halfSegment, 0), k.worldRadius, o, d, out float t1)) best = MathF.Min(best, t1);
                if (RaySphere(k.worldCenter - new Vector3(0, k.halfSegment, 0), k.worldRadius, o, d, out float t2)) best = MathF.Min(best, t2);
                t = best;
                return best < float.PositiveInfinity;
            }
        }
        return false;
    }

    static bool RaySphere(Vector3 center, float r, Vector3 o, Vector3 d, out float t)
    {
        t = 0;
        var oc = o - center;
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - r * r;
        if (c <= 0) { t = 0; return true; }
        // With centre 0, r = 1, origin x = -5 and direction +x: b = -5, c = 24, disc = 1, so t = 5
        // - 1 = 4.
        float disc = b * b - c;
        if (disc < 0 || b > 0) return false;
        t = -b - MathF.Sqrt(disc);
        return t >= 0;
    }

    static bool RayAabb(in Aabb box, Vector3 o, Vector3 d, float max, out float t)
    {
        // Starting at 0 ignores what lies behind the origin and gives t = 0 from inside the box.
        float tmin = 0, tmax = max;
        t = 0;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? o.X : i == 1 ? o.Y : o.Z;
            float di = i == 0 ? d.X : i == 1 ? d.Y : d.Z;
            float mn = i == 0 ? box.min.X : i == 1 ? box.min.Y : box.min.Z;
            float mx = i == 0 ? box.max.X : i == 1 ? box.max.Y : box.max.Z;
            if (MathF.Abs(di) < 1e-12f)
            {
                if (oi < mn || oi > mx) return false;
                continue;
            }
            float inv = 1f / di;
            float t1 = (mn - oi) * inv, t2 = (mx - oi) * inv;
            // A negative direction meets the max face first: from 5 heading -1 into 2..3, the
            // distances 3 and 2 swap.
            if (t1 > t2) (t1, t2) = (t2, t1);
            tmin = MathF.Max(tmin, t1);
            tmax = MathF.Min(tmax, t2);
            if (tmin > tmax) return false;
        }
        t = tmin;
        return true;
    }
}
