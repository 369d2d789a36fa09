using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>The short-lived effect templates of a match: grass puff, level-up, kill, tail drop, evolution pickup.</summary>
public static class Effects
{
    /// <summary>In the order the match manager indexes them: 0 grass puff, 1 level-up, 2 kill.</summary>
    public static List<ObjectTemplate> MatchEffects() => new() { GrassPuff, LevelUp, Kill };

    public static readonly ObjectTemplate GrassPuff = new("GrassPuff", () =>
        Burst("GrassPuff", Color.Hex(0x7CCB5A, 0.8f), 6, 0.9f, 1.4f, 0.7f));

    public static readonly ObjectTemplate LevelUp = new("LevelUpEffect", () =>
    {
        var g = Burst("LevelUpEffect", Color.Hex(0xFFD54F, 0.9f), 10, 1.3f, 2.6f, 1.1f);
        var ring = SceneParts.Mesh("Ring", MeshShape.Disc, Color.Hex(0xFFF59D, 0.6f), new Vector3(0, -0.9f, 0), new Vector3(1.5f, 1, 1.5f), g.transform);
        ring.GetComponent<MeshRenderer>()!.unlit = true;
        return g;
    });

    public static readonly ObjectTemplate Kill = new("KillEffect", () =>
        Burst("KillEffect", Color.Hex(0xE53935, 0.9f), 8, 0.8f, 2.2f, 0.8f));

    public static readonly ObjectTemplate TailDrop = new("TailDropEffect", () =>
    {
        var g = new GameObject("TailDropEffect");
        // The dropped tail wriggles on the ground while the creature runs off.
        var piece = SceneParts.Mesh("Tail", MeshShape.Cone, Color.Hex(0x9E7B50), new Vector3(0, 0.25f, -0.8f), new Vector3(0.35f, 1.2f, 0.35f), g.transform);
        piece.transform.localEulerAngles = new Vector3(-90, 0, 0);
        piece.AddComponent(new Wriggle());
        return g;
    });

    public static readonly ObjectTemplate EvoPickup = new("EvoPickupEffect", () =>
        Burst("EvoPickupEffect", Color.Hex(0x4FC3F7, 0.9f), 6, 0.5f, 1.6f, 0.6f));

    /// <summary>A ring of small spheres that fly out, rise and fade, then remove themselves.</summary>
    internal static GameObject Burst(string name, Color color, int pieces, float size, float spread, float life)
    {
        var g = new GameObject(name);
        var burst = g.AddComponent(new Burst { life = life, spread = spread, rise = 1.2f });
        for (int i = 0; i < pieces; i++)
        {
            float a = i * MathF.PI * 2f / pieces;
            var p = SceneParts.Mesh("Piece", MeshShape.Sphere, color, Vector3.Zero, new Vector3(size * 0.45f), g.transform);
            var r = p.GetComponent<MeshRenderer>()!;
            r.unlit = true;
            burst.pieces.Add((p.transform, r, new Vector3(MathF.Sin(a), 0.3f + 0.4f * (i % 2), MathF.Cos(a))));
        }
        return g;
    }
}
