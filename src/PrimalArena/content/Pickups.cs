using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>Food items of the three kinds (each with a few looks) and the evolution item.</summary>
public static class Pickups
{
    public const int PlantFood = 15, MeatFood = 25, CarrionFood = 30;
    public const int EvoValue = 30;

    public static readonly ObjectTemplate Evo = new(SceneNames.Evo, drawn =>
    {
        var g = new GameObject(SceneNames.Evo) { tag = SceneNames.Tags.Evo };
        g.AddComponent(new SphereCollider { isTrigger = true, radius = 0.7f, center = new Vector3(0, 0.8f, 0) });
        if (drawn) Gem(g.transform);
        g.AddComponent(new OnEvo { evoCount = EvoValue, effect = Effects.EvoPickup });
        return g;
    });

    // The spinning crystal an evolution item shows.
    static void Gem(Transform item)
    {
        var gem = new GameObject("Gem", item).At(new Vector3(0, 0.9f, 0));
        gem.AddComponent(new Rotate { RotVector3 = new Vector3(0, 120, 0) });
        var crystal = SceneParts.Mesh("Crystal", MeshShape.Box, Color.Hex(0x4FC3F7), Vector3.Zero, new Vector3(0.45f, 0.45f, 0.45f), gem.transform);
        crystal.transform.localEulerAngles = new Vector3(45, 0, 45);
        SceneParts.Mesh("Core", MeshShape.Sphere, Color.Hex(0xE1F5FE), Vector3.Zero, new Vector3(0.3f), gem.transform).GetComponent<MeshRenderer>()!.unlit = true;
        SceneParts.Mesh("Glow", MeshShape.Disc, Color.Hex(0x81D4FA, 0.35f), new Vector3(0, -0.85f, 0), new Vector3(1.3f, 1, 1.3f), gem.transform).GetComponent<MeshRenderer>()!.unlit = true;
    }

    static GameObject Food(string name, bool meat, bool carrion, int value, ObjectTemplate[] looks, bool drawn)
    {
        var g = new GameObject(name);
        g.AddComponent(new SphereCollider());
        // Each food gets its own list of looks: a world may change one without touching another's.
        // Looks and the marker only show, so a world nothing draws gets neither.
        g.AddComponent(new OnFood { foods = drawn ? new List<ObjectTemplate>(looks) : new List<ObjectTemplate>() });
        SetFood(g, name, meat, carrion, value);
        // Only the diet that eats it sees the marker over it.
        if (drawn) SkillCatalogContent.DietMarker(forPredators: meat || carrion, g.transform);
        return g;
    }

    /// <summary>A food item's values, given when it is built and again when a gone one grows back (a lone one: no looks, no marker).</summary>
    static void SetFood(GameObject g, string name, bool meat, bool carrion, int value)
    {
        g.name = name;
        g.tag = SceneNames.Tags.Food;
        g.layer = 0;
        var sphere = g.GetComponent<SphereCollider>()!;
        sphere.isTrigger = true;
        sphere.yieldsTo = 0f;
        sphere.radius = 0.75f;
        sphere.center = new Vector3(0, 0.5f, 0);
        var food = g.GetComponent<OnFood>()!;
        food.eatCount = value;
        food.predator = meat;
        food.scavenger = carrion;
    }

    /// <summary>
    /// Food grows back all match long: where nothing is drawn (a food item is then one lone object),
    /// gone items are made again from their own memory, each kind from its own.
    /// </summary>
    public static void PoolFood(World world)
    {
        world.Pool(Plant, g => SetFood(g, "FoodHerb", false, false, PlantFood));
        world.Pool(Meat, g => SetFood(g, "FoodPredator", true, false, MeatFood));
        world.Pool(Carrion, g => SetFood(g, "FoodCorpse", false, true, CarrionFood));
    }

    static readonly ObjectTemplate[] PlantLooks =
    [
        new("Berries", () =>
        {
            var g = new GameObject("Berries");
            SceneParts.Mesh("Bush", MeshShape.Sphere, Color.Hex(0x43A047), new Vector3(0, 0.45f, 0), new Vector3(1.1f, 0.8f, 1.1f), g.transform);
            for (int i = 0; i < 5; i++)
            {
                float a = i * 1.256f;
                SceneParts.Mesh("Berry", MeshShape.Sphere, Color.Hex(0xD81B60), new Vector3(MathF.Sin(a) * 0.45f, 0.6f + 0.1f * (i % 2), MathF.Cos(a) * 0.45f), new Vector3(0.2f), g.transform);
            }
            return g;
        }),
        new("Fern", () =>
        {
            var g = new GameObject("Fern");
            for (int i = 0; i < 4; i++)
            {
                var leaf = SceneParts.Mesh("Leaf", MeshShape.Cone, Color.Hex(0x7CB342), new Vector3(0, 0.5f, 0), new Vector3(0.35f, 1.1f, 0.12f), g.transform);
                leaf.transform.localEulerAngles = new Vector3(25, i * 90, 0);
            }
            return g;
        }),
        new("Melon", () =>
        {
            var g = new GameObject("Melon");
            SceneParts.Mesh("Fruit", MeshShape.Sphere, Color.Hex(0x9CCC65), new Vector3(0, 0.35f, 0), new Vector3(0.8f, 0.65f, 0.9f), g.transform);
            SceneParts.Mesh("Stalk", MeshShape.Cylinder, Color.Hex(0x5D4037), new Vector3(0, 0.75f, 0), new Vector3(0.08f, 0.2f, 0.08f), g.transform);
            return g;
        }),
    ];

    static readonly ObjectTemplate[] MeatLooks =
    [
        new("Drumstick", () =>
        {
            var g = new GameObject("Drumstick");
            var m = SceneParts.Mesh("Meat", MeshShape.Sphere, Color.Hex(0xC62828), new Vector3(0, 0.4f, 0.15f), new Vector3(0.7f, 0.6f, 0.9f), g.transform);
            m.GetComponent<MeshRenderer>()!.castShadow = true;
            SceneParts.Mesh("Bone", MeshShape.Cylinder, Color.Hex(0xF5F5F5), new Vector3(0, 0.4f, -0.45f), new Vector3(0.14f, 0.6f, 0.14f), g.transform).transform.localEulerAngles = new Vector3(90, 0, 0);
            SceneParts.Mesh("Knob", MeshShape.Sphere, Color.Hex(0xF5F5F5), new Vector3(0, 0.4f, -0.78f), new Vector3(0.24f), g.transform);
            return g;
        }),
        new("Steak", () =>
        {
            var g = new GameObject("Steak");
            SceneParts.Mesh("Slab", MeshShape.Box, Color.Hex(0xB71C1C), new Vector3(0, 0.2f, 0), new Vector3(0.9f, 0.3f, 0.7f), g.transform);
            SceneParts.Mesh("Fat", MeshShape.Box, Color.Hex(0xFFE0B2), new Vector3(0, 0.2f, 0.37f), new Vector3(0.9f, 0.31f, 0.08f), g.transform);
            return g;
        }),
    ];

    static readonly ObjectTemplate[] CarrionLooks =
    [
        new("Bones", () =>
        {
            var g = new GameObject("Bones");
            SceneParts.Mesh("Skull", MeshShape.Sphere, Color.Hex(0xEFEBE9), new Vector3(0, 0.3f, 0.3f), new Vector3(0.5f, 0.4f, 0.6f), g.transform);
            for (int i = 0; i < 3; i++)
                SceneParts.Mesh("Bone", MeshShape.Box, Color.Hex(0xD7CCC8), new Vector3(0, 0.1f, -0.2f - 0.25f * i), new Vector3(0.8f, 0.1f, 0.1f), g.transform);
            return g;
        }),
    ];

    // Declared after the looks they use, which static initialisation needs first.
    public static readonly ObjectTemplate Plant = new("FoodHerb", drawn => Food("FoodHerb", false, false, PlantFood, PlantLooks, drawn));
    public static readonly ObjectTemplate Meat = new("FoodPredator", drawn => Food("FoodPredator", true, false, MeatFood, MeatLooks, drawn));
    public static readonly ObjectTemplate Carrion = new("FoodCorpse", drawn => Food("FoodCorpse", false, true, CarrionFood, CarrionLooks, drawn));
}
