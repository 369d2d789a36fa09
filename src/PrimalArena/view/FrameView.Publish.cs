/*
 * Publish overwrites the whole snapshot in stages: the match state, then the player, then the
 * other listed creatures measured against the player. Without a player creature it stops after the
 * second stage, with the list empty and the edges at rest. Only _lastDistance carries meaning from
 * one call to the next: it tells whether a creature beyond the view has come nearer.
 */
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.View;

// Filling the view from the match: the one place that reads the match for whoever presents it.
public sealed partial class FrameView
{
    internal void Publish(World world)
    {
        Frame = world.Time.frameCount;
        Paused = world.Time.timeScale == 0f;
        var gm = GameManager.Of(world);
        InMenu = gm is { menu: true };
        InMatch = gm is { menu: false, gameFinished: false };
        Over = gm is { menu: false, gameFinished: true };
        Shake = InMatch || Over ? world.Single<MatchFeedback>()?.CameraShake ?? default : default;
        Zone = InMatch || Over ? gm!.gameZone : 0f;

        _creatures.Clear();
        var me = InMatch && gm!.Player.Exists() ? gm.Player!.GetComponent<Controll>() : null;
        HasPlayer = me != null;
        PlayerModel = me?.modelPlace;
        PlayerPlate = me != null && me.CharacterUI.Exists() ? me.CharacterUI : null;
        if (me == null)
        {
            PlayerPosition = default;
            PlayerForward = default;
            Edges = default;
            return;
        }
        var at = me.transform.position;
        PlayerPosition = at;
        PlayerForward = me.transform.forward;
        var cam = Camera.Main(world);
        // Without a camera the range is infinite, so no distance limits the list and no edge can
        // pulse.
        float range = cam != null ? ViewRange(cam, at) : float.PositiveInfinity;
        // The screen's right and up on the ground, for the side an off-screen threat comes from.
        var right = cam != null ? Flat(cam.transform.right) : System.Numerics.Vector2.UnitX;
        var up = cam != null ? Flat(cam.transform.forward) : System.Numerics.Vector2.UnitY;
        float left = 0f, rightEdge = 0f, top = 0f, bottom = 0f;
        var all = gm!.Enemys;
        // The array only grows, and Resize keeps the stored distances, so the comparison with the
        // last frame survives.
        if (_lastDistance.Length < all.Count) Array.Resize(ref _lastDistance, Math.Max(32, all.Count));
        for (int i = 0; i < all.Count; i++)
        {
            var e = all[i];
            // A stored 0 can never exceed a distance, so a creature that was skipped needs one
            // measured frame before it can count as closing in.
            if (!e.Exists() || e == me.gameObject) { _lastDistance[i] = 0f; continue; }
            var c = e!.GetComponent<Controll>();
            if (c == null || !c.PlayerStarted || c.hidden) { _lastDistance[i] = 0f; continue; }
            var p = e.transform.position;
            var d = new System.Numerics.Vector2(p.X - at.X, p.Z - at.Z);
            float dist = d.Length();
            float was = _lastDistance[i];
            _lastDistance[i] = dist;
            if (dist <= range)
            {
                _creatures.Add(new CreatureView(p, c.ThreatTo(me)));
                continue;
            }
            // Off screen: only one that can kill the player and came nearer since the last frame.
            if (dist > range + PulseReach || !(was > dist) || c.ThreatTo(me) != Threat.Danger) continue;
            // With range 30 and dist 41, k is 1 - 11/22 = 0.5.
            float k = 1f - (dist - range) / PulseReach;
            float sx = System.Numerics.Vector2.Dot(d, right), sy = System.Numerics.Vector2.Dot(d, up);
            // The longer axis picks the edge, a tie going to the sides; Max keeps the strongest
            // pulse per edge.
            if (MathF.Abs(sx) >= MathF.Abs(sy))
            {
                if (sx < 0f) left = MathF.Max(left, k); else rightEdge = MathF.Max(rightEdge, k);
            }
            else if (sy > 0f) top = MathF.Max(top, k);
            else bottom = MathF.Max(bottom, k);
        }
        Edges = new EdgeThreat(left, rightEdge, top, bottom);
    }

    // Each listed creature's ground distance to the player at the last publish, for "closing in".
    float[] _lastDistance = new float[32];

    static System.Numerics.Vector2 Flat(System.Numerics.Vector3 v)
    {
        // A vector pointing straight up or down has no ground direction, and normalising it would
        // give NaN.
        var f = new System.Numerics.Vector2(v.X, v.Z);
        return f.LengthSquared() < 1e-8f ? System.Numerics.Vector2.UnitY : System.Numerics.Vector2.Normalize(f);
    }
}
