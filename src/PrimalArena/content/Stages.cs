using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>What tells one stage from another: ground, plants, rocks and the number of things in it.</summary>
public sealed record StageStyle(
    string Name,
    Color Ground,
    Color GroundEdge,
    Color Sky,
    Color Grass,
    Color Rock,
    bool Trees,
    int Seed);

/// <summary>
/// Stage layouts: a round arena of radius <see cref="ArenaRadius"/> with obstacles, 20 spawn points,
/// wander points, food spawners of the three kinds, evolution items and grass patches.
/// Layouts are fixed per stage (their own generator, not the match's random source).
/// </summary>
public static class Stages
{
    public const float ArenaRadius = 60f;
    /// <summary>The zone starts around the whole arena and shrinks to 14.</summary>
    public const float ZoneStart = 66f;
    /// <summary>The inner face of the rocky rim that closes the ground; no creature gets past it.</summary>
    public const float RimRadius = 61.5f;
    const int RimWalls = 48;
    /// <summary>How many times its own radius a creature must reach to pass through a rock, tree or cactus.</summary>
    const float ObstacleYield = 2f;
    const float RimDepth = 4f;
    public const int SpawnPoints = 20;
    public const int EvoItems = 240;

    public static readonly StageStyle Grassland = new("Grassland", Color.Hex(0x6DA544), Color.Hex(0x4E7F31), Color.Hex(0x9CCBEA),
        Color.Hex(0x3E8E2F), Color.Hex(0x8A8F96), Trees: true, Seed: 11);

    public static readonly StageStyle Desert = new("Desert", Color.Hex(0xE3C58A), Color.Hex(0xC9A66B), Color.Hex(0xF2D8A7),
        Color.Hex(0x9A9A3A), Color.Hex(0xB07A4A), Trees: false, Seed: 23);

    /// <summary>A small fixed generator so a stage looks the same in every match.</summary>
    sealed class Layout
    {
        uint _s;
        public Layout(int seed) { _s = (uint)seed * 2654435761u + 1; }
        public float Next() { _s = _s * 1664525u + 1013904223u; return (_s >> 8) / 16777216f; }
        public float Range(float a, float b) => a + (b - a) * Next();
        public Vector3 InDisc(float r)
        {
            float a = Range(0, MathF.PI * 2), d = r * MathF.Sqrt(Next());
            return new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
        }
    }

    /// <summary>
    /// Builds the stage into the world and returns the wander-point list object. In a world nothing draws
    /// the pieces that are only seen (the zone's panels, the rim's boulders, grass tufts, plants' meshes,
    /// the spawners' patches) are left out; the layout draws for them all the same, so the rest stands
    /// where it would.
    /// </summary>
    public static void Build(World world, StageStyle style)
    {
        var rnd = new Layout(style.Seed);
        bool seen = world.Drawn;

        var ground = SceneParts.Mesh("Ground", MeshShape.Disc, style.Ground, Vector3.Zero, new Vector3(ArenaRadius * 2 + 6, 1, ArenaRadius * 2 + 6));
        world.Add(ground);
        world.Add(SceneParts.Mesh("GroundEdge", MeshShape.Disc, style.GroundEdge, new Vector3(0, -0.02f, 0), new Vector3(ArenaRadius * 3.4f, 1, ArenaRadius * 3.4f)));

        Rim(world, style, new Layout(style.Seed + 1000), seen); // its own draws, so the rest of the layout stays as it was

        // The zone's visual: a ring of translucent panels at radius 1 that the match manager scales to the
        // zone. Panels rather than a cylinder, so no cap covers the arena.
        var zone = new GameObject(SceneNames.GameZone);
        zone.AddComponent(new GameZone());
        zone.transform.localScale = new Vector3(ZoneStart, 1, ZoneStart);
        const int panels = 72;
        for (int i = 0; i < panels && seen; i++)
        {
            float a = i * 360f / panels;
            var panel = SceneParts.Mesh("ZonePanel", MeshShape.Box, new Color(1f, 0.3f, 0.2f, 0.35f),
                new Vector3(MathF.Sin(a * Rot.Deg2Rad), 1.5f, MathF.Cos(a * Rot.Deg2Rad)), new Vector3(2f * MathF.PI / panels * 1.02f, 3f, 0.004f), zone.transform);
            panel.transform.localRotation = Rot.Yaw(a); // its width runs along the ring
            var r = panel.GetComponent<MeshRenderer>()!;
            r.unlit = true;
            r.sortingOrder = 10;
        }
        world.Add(zone);

        // Obstacles.
        int rocks = style.Trees ? 14 : 22;
        for (int i = 0; i < rocks; i++)
        {
            var p = rnd.InDisc(ArenaRadius - 6);
            if (p.Length() < 6) continue;
            float s = rnd.Range(1.4f, 3.2f);
            var rock = SceneParts.Mesh("Rock", MeshShape.Sphere, style.Rock, p + new Vector3(0, s * 0.3f, 0), new Vector3(s * 1.3f, s * 0.9f, s));
            rock.transform.localRotation = Rot.Yaw(rnd.Range(0, 360));
            // A creature twice the rock's size walks over it, so growth never wedges one between two.
            rock.AddComponent(new SphereCollider { radius = 0.42f, yieldsTo = ObstacleYield * 0.42f * s * 1.3f });
            rock.GetComponent<MeshRenderer>()!.castShadow = true;
            rock.AddComponent(new Cover());
            world.Add(rock);
        }
        int plants = style.Trees ? 18 : 14;
        for (int i = 0; i < plants; i++)
        {
            var p = rnd.InDisc(ArenaRadius - 4);
            if (p.Length() < 8) continue;
            world.Add(style.Trees ? Tree(p, rnd.Range(0.8f, 1.4f), seen: seen) : Cactus(p, rnd.Range(0.8f, 1.3f), seen: seen));
        }

        // Spawn points on a ring, facing the centre.
        for (int i = 0; i < SpawnPoints; i++)
        {
            float a = i * MathF.PI * 2 / SpawnPoints + rnd.Range(-0.08f, 0.08f);
            float r = 36f + rnd.Range(-3, 3);
            var sp = new GameObject($"Respawn{i}") { tag = SceneNames.Tags.Respawn };
            sp.transform.localPosition = new Vector3(MathF.Sin(a) * r, 0, MathF.Cos(a) * r);
            world.Add(sp);
        }

        // Wander points: rings from the centre out, so bots roam the whole arena and gather as it shrinks.
        var pivots = new GameObject(SceneNames.BotPivotsMove);
        var pm = pivots.AddComponent(new BotPivotsMove());
        foreach (var (radius, count) in new[] { (0f, 1), (7f, 6), (14f, 8), (24f, 10), (36f, 12), (48f, 12) })
        {
            for (int i = 0; i < count; i++)
            {
                float a = i * MathF.PI * 2 / count + radius;
                var wp = new GameObject($"Pivot{pm.pivots.Count}", pivots.transform);
                wp.transform.localPosition = new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius);
                pm.pivots.Add(wp);
            }
        }
        world.Add(pivots);

        // Food spawners: plants everywhere, meat and carrion fewer.
        void Spawners(int count, bool meat, bool carrion, float min, float max)
        {
            for (int i = 0; i < count; i++)
            {
                var sp = new GameObject(meat ? "MeatSpawner" : carrion ? "CarrionSpawner" : "PlantSpawner");
                sp.transform.localPosition = rnd.InDisc(ArenaRadius - 3);
                if (seen)
                    SceneParts.Mesh("Patch", MeshShape.Disc, new Color(0, 0, 0, 0.12f), new Vector3(0, 0.02f, 0), new Vector3(1.8f, 1, 1.8f), sp.transform)
                        .GetComponent<MeshRenderer>()!.unlit = true;
                sp.AddComponent(new FoodRespawn
                {
                    foodHerb = Pickups.Plant,
                    foodPredator = Pickups.Meat,
                    foodCorpse = Pickups.Carrion,
                    predator = meat,
                    scavenger = carrion,
                    time_min = min,
                    time_max = max,
                });
                world.Add(sp);
            }
        }
        Spawners(28, false, false, 3, 12);
        Spawners(12, true, false, 5, 15);
        Spawners(6, false, true, 0, 0);

        // Evolution items, denser toward the middle where the zone ends up.
        for (int i = 0; i < EvoItems; i++)
        {
            var p = rnd.InDisc(i % 3 == 0 ? 24f : ArenaRadius - 2);
            world.Instantiate(Pickups.Evo, p);
        }

        // Grass patches to hide in.
        int patches = style.Trees ? 12 : 8;
        for (int i = 0; i < patches; i++)
        {
            var p = rnd.InDisc(ArenaRadius - 8);
            world.Add(GrassPatch(p, style.Grass, rnd.Range(4.5f, 7f), rnd, seen));
        }
    }

    /// <summary>
    /// Closes the ground with solid walls: a ring of boxes whose inner faces make a polygon at
    /// <see cref="RimRadius"/>, each a little wider than its side so no corner leaves a gap, drawn as
    /// a rim of boulders that stands on the ground's edge.
    /// </summary>
    static void Rim(World world, StageStyle style, Layout rnd, bool seen)
    {
        var rim = new GameObject("Rim");
        float side = 2f * RimRadius * MathF.Tan(MathF.PI / RimWalls) + 0.6f;
        for (int i = 0; i < RimWalls; i++)
        {
            float a = i * 360f / RimWalls;
            var dir = new Vector3(MathF.Sin(a * Rot.Deg2Rad), 0, MathF.Cos(a * Rot.Deg2Rad));
            var wall = new GameObject("RimWall", rim.transform);
            wall.transform.localPosition = dir * (RimRadius + RimDepth * 0.5f);
            wall.transform.localRotation = Rot.Yaw(a);
            wall.AddComponent(new BoxCollider { size = new Vector3(side, 6f, RimDepth), center = new Vector3(0, 3f, 0) });
        }
        var dark = new Color(style.Rock.r * 0.72f, style.Rock.g * 0.72f, style.Rock.b * 0.72f, 1f);
        const int boulders = 110;
        for (int i = 0; i < boulders && seen; i++) // the last of the rim's draws: unseen, none is needed
        {
            float a = (i + rnd.Range(-0.3f, 0.3f)) * 360f / boulders;
            var dir = new Vector3(MathF.Sin(a * Rot.Deg2Rad), 0, MathF.Cos(a * Rot.Deg2Rad));
            float s = rnd.Range(3.2f, 5.2f);
            // The front of each boulder touches the wall's face, so what stops a creature is what it sees.
            var at = dir * (RimRadius + s * 0.5f) + new Vector3(0, s * 0.25f, 0);
            var boulder = SceneParts.Mesh("RimRock", MeshShape.Sphere, i % 3 == 0 ? dark : style.Rock, at,
                new Vector3(s * 1.25f, s * rnd.Range(0.7f, 1.05f), s), rim.transform);
            boulder.transform.localRotation = Rot.Yaw(a + rnd.Range(-25, 25));
            if (i % 2 == 0)
            {
                float t = s * 0.8f;
                SceneParts.Mesh("RimRock", MeshShape.Sphere, dark, dir * (RimRadius + s + t * 0.3f) + new Vector3(0, t * 0.55f, 0),
                    new Vector3(t * 1.3f, t * 1.1f, t), rim.transform);
            }
        }
        world.Add(rim);
    }

    /// <summary>
    /// A small still model of a stage for the menu, from the stage's own pieces: its ground and edge, a few
    /// of its trees or cacti, rocks and grass tufts; nothing solid. Unseen, only its root.
    /// </summary>
    public static GameObject Diorama(StageStyle style, float radius = 9.5f, bool seen = true)
    {
        var rnd = new Layout(style.Seed);
        var root = new GameObject("Diorama_" + style.Name);
        if (!seen) return root;
        SceneParts.Mesh("Ground", MeshShape.Disc, style.Ground, Vector3.Zero, new Vector3(radius * 2, 1, radius * 2), root.transform);
        SceneParts.Mesh("GroundEdge", MeshShape.Cylinder, style.GroundEdge, new Vector3(0, -0.65f, 0), new Vector3(radius * 2 + 0.6f, 1.2f, radius * 2 + 0.6f), root.transform); // top just under the ground
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f + rnd.Range(-20, 20);
            var p = new Vector3(MathF.Sin(a * Rot.Deg2Rad), 0, MathF.Cos(a * Rot.Deg2Rad)) * radius * rnd.Range(0.45f, 0.75f);
            var plant = style.Trees ? Tree(p, rnd.Range(0.55f, 0.8f), solid: false) : Cactus(p, rnd.Range(0.7f, 1f), solid: false);
            plant.transform.SetParent(root.transform, false);
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * 90f + 45f + rnd.Range(-15, 15);
            var p = new Vector3(MathF.Sin(a * Rot.Deg2Rad), 0, MathF.Cos(a * Rot.Deg2Rad)) * radius * rnd.Range(0.3f, 0.8f);
            float s = rnd.Range(0.9f, 1.8f);
            var rock = SceneParts.Mesh("Rock", MeshShape.Sphere, style.Rock, p + new Vector3(0, s * 0.3f, 0), new Vector3(s * 1.3f, s * 0.9f, s), root.transform);
            rock.transform.localRotation = Rot.Yaw(rnd.Range(0, 360));
        }
        for (int i = 0; i < 14; i++)
        {
            var p = rnd.InDisc(radius * 0.85f);
            float h = rnd.Range(0.6f, 1.1f);
            SceneParts.Mesh("Tuft", MeshShape.Cone, style.Grass, p + new Vector3(0, h * 0.5f, 0), new Vector3(0.7f, h, 0.7f), root.transform);
        }
        return root;
    }

    static GameObject Tree(Vector3 at, float s, bool solid = true, bool seen = true)
    {
        var g = new GameObject("Tree");
        g.transform.localPosition = at;
        if (solid) g.AddComponent(new CapsuleCollider { radius = 0.55f * s, height = 4f * s, center = new Vector3(0, 2f * s, 0), yieldsTo = ObstacleYield * 0.55f * s });
        if (!seen) return g;
        SceneParts.Mesh("Trunk", MeshShape.Cylinder, Color.Hex(0x7A5230), new Vector3(0, 1.5f * s, 0), new Vector3(0.7f * s, 3f * s, 0.7f * s), g.transform);
        var c1 = SceneParts.Mesh("Fronds", MeshShape.Cone, Color.Hex(0x2E7D32), new Vector3(0, 4.2f * s, 0), new Vector3(4f * s, 3f * s, 4f * s), g.transform);
        c1.GetComponent<MeshRenderer>()!.castShadow = true;
        SceneParts.Mesh("Top", MeshShape.Cone, Color.Hex(0x388E3C), new Vector3(0, 5.6f * s, 0), new Vector3(2.8f * s, 2.4f * s, 2.8f * s), g.transform);
        g.AddComponent(new Cover());
        return g;
    }

    static GameObject Cactus(Vector3 at, float s, bool solid = true, bool seen = true)
    {
        var g = new GameObject("Cactus");
        g.transform.localPosition = at;
        if (solid) g.AddComponent(new CapsuleCollider { radius = 0.5f * s, height = 3.4f * s, center = new Vector3(0, 1.7f * s, 0), yieldsTo = ObstacleYield * 0.5f * s });
        if (!seen) return g;
        var col = Color.Hex(0x5B8C3A);
        SceneParts.Mesh("Stem", MeshShape.Cylinder, col, new Vector3(0, 1.7f * s, 0), new Vector3(0.8f * s, 3.4f * s, 0.8f * s), g.transform);
        SceneParts.Mesh("Cap", MeshShape.Sphere, col, new Vector3(0, 3.4f * s, 0), new Vector3(0.8f * s), g.transform);
        SceneParts.Mesh("ArmL", MeshShape.Cylinder, col, new Vector3(-0.7f * s, 2f * s, 0), new Vector3(0.45f * s, 1.3f * s, 0.45f * s), g.transform);
        SceneParts.Mesh("ArmR", MeshShape.Cylinder, col, new Vector3(0.7f * s, 1.6f * s, 0), new Vector3(0.45f * s, 1.1f * s, 0.45f * s), g.transform);
        g.AddComponent(new Cover());
        return g;
    }

    static GameObject GrassPatch(Vector3 at, Color colour, float size, Layout rnd, bool seen)
    {
        var g = new GameObject(SceneNames.Grass) { tag = SceneNames.Tags.Grass };
        g.transform.localPosition = at;
        g.AddComponent(new BoxCollider { isTrigger = true, size = new Vector3(size, 2.5f, size), center = new Vector3(0, 1.25f, 0) });
        int blades = (int)(size * size * 0.55f);
        for (int i = 0; i < blades; i++)
        {
            var p = new Vector3(rnd.Range(-0.5f, 0.5f) * size, 0, rnd.Range(-0.5f, 0.5f) * size);
            float h = rnd.Range(1.1f, 1.8f);
            var c = new Color(colour.r * rnd.Range(0.85f, 1.15f), colour.g * rnd.Range(0.9f, 1.1f), colour.b, 1f);
            if (seen) SceneParts.Mesh("Tuft", MeshShape.Cone, c, p + new Vector3(0, h * 0.5f, 0), new Vector3(1.1f, h, 1.1f), g.transform);
        }
        return g;
    }
}
