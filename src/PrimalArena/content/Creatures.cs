using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Match;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>The creature object (player and bot share it), the bot template and the corpse it leaves.</summary>
public static class Creatures
{
    public const int CreatureLayer = 8;
    /// <summary>Senses sit on a layer of their own so the lunge ray, which looks at layer 8 only, never meets them.</summary>
    public const int SenseLayer = 2;
    public const float BaseSpeed = 4f;
    public const float SenseRadius = 8f;

    public static readonly ObjectTemplate Bot = new("CharacterTemplate", drawn => Creature("Bot", bot: true, drawn));

    public static readonly ObjectTemplate Corpse = new(SceneNames.Corpse, drawn => BuildCorpse(drawn));

    /// <summary>
    /// A creature: body, markers, name plate and sense. The match manager marks bots after creating them.
    /// Where nothing is drawn the markers are there but empty: their meshes are only seen.
    /// </summary>
    public static GameObject Creature(string name, bool bot, bool drawn = true)
    {
        var root = new GameObject(name) { tag = SceneNames.Tags.Player, layer = CreatureLayer };
        root.AddComponent(new Rigidbody());
        root.AddComponent(new CapsuleCollider { radius = 0.75f, height = 2.2f, center = new Vector3(0, 1.1f, 0) });

        var modelPlace = new GameObject("ModelPlace", root.transform);

        var indicate = SceneParts.Mesh("Indicate", MeshShape.Disc, new Color(1, 1, 1, 0.4f), new Vector3(0, 0.04f, 0), new Vector3(2.8f, 1, 2.8f), root.transform)
            .GetComponent<MeshRenderer>()!;
        indicate.unlit = true;

        var attention = Marker("Attention", root.transform, 5.4f);
        if (drawn) Unlit(SceneParts.Mesh("Bar", MeshShape.Box, Color.Hex(0xFF3B30), new Vector3(0, 0.35f, 0), new Vector3(0.28f, 0.75f, 0.28f), attention.transform));
        if (drawn) Unlit(SceneParts.Mesh("Dot", MeshShape.Sphere, Color.Hex(0xFF3B30), new Vector3(0, -0.3f, 0), new Vector3(0.3f), attention.transform));

        var eatTarget = Marker("EatTarget", root.transform, 5.4f);
        if (drawn)
            Unlit(SceneParts.Mesh("Chevron", MeshShape.Cone, Color.Hex(0x66FF66), Vector3.Zero, new Vector3(0.7f, 0.8f, 0.7f), eatTarget.transform))
                .transform.localEulerAngles = new Vector3(180, 0, 0);

        // The tracker arrow stands at the player and points at this bot.
        var arrow = new GameObject("Arrow", root.transform);
        arrow.AddComponent(new OnArrow());
        if (drawn)
        {
            Unlit(SceneParts.Mesh("Shaft", MeshShape.Box, Color.Hex(0xFFD54F, 0.85f), new Vector3(0, 0.3f, 2.6f), new Vector3(0.25f, 0.08f, 1.4f), arrow.transform));
            Unlit(SceneParts.Mesh("Head", MeshShape.Cone, Color.Hex(0xFFD54F, 0.85f), new Vector3(0, 0.3f, 3.6f), new Vector3(0.7f, 0.7f, 0.15f), arrow.transform))
                .transform.localEulerAngles = new Vector3(90, 0, 0);
        }

        var (dropTail, poison) = SkillMarkers(root.transform, drawn);

        var eye = new GameObject("EyeHidden", root.transform);
        eye.transform.localPosition = new Vector3(0, 999, 0);
        if (drawn)
        {
            Unlit(SceneParts.Mesh("EyeWhite", MeshShape.Sphere, Color.Hex(0xFFFFFF), new Vector3(0, 3.2f, 0), new Vector3(0.9f, 0.55f, 0.3f), eye.transform));
            Unlit(SceneParts.Mesh("EyePupil", MeshShape.Sphere, Color.Hex(0x263238), new Vector3(0, 3.2f, -0.12f), new Vector3(0.35f, 0.35f, 0.15f), eye.transform));
        }

        // The name plate leaves the creature when it wakes and is carried along by the controller.
        var plate = new GameObject("CharacterUI", root.transform);
        plate.AddComponent(new OnCharacterUI());
        var shadow = new GameObject("NicknameShadow", plate.transform).At(new Vector3(0.04f, 4.56f, 0.04f)).AddComponent(new WorldText { color = new Color(0, 0, 0, 0.7f), size = 0.55f });
        var nick = new GameObject("Nickname", plate.transform).At(new Vector3(0, 4.6f, 0)).AddComponent(new WorldText { color = Color.White, size = 0.55f });
        var lvl = new GameObject("Level", plate.transform).At(new Vector3(0, 5.2f, 0)).AddComponent(new WorldText { color = Color.Hex(0xFFE082), size = 0.6f });

        var sense = new GameObject("Sense", root.transform) { layer = SenseLayer };
        sense.AddComponent(new SphereCollider { isTrigger = true, radius = SenseRadius, center = new Vector3(0, 1, 0) });
        sense.AddComponent(new OnBotTrigger());

        root.AddComponent(new Controll
        {
            Bot = false, // the match manager sets it on bots right after creating them
            Speed = BaseSpeed,
            foodRate = 0,
            level = 0,
            evoCur = 0,
            modelPlace = modelPlace,
            s_indicate = indicate,
            attention = attention,
            eatTarget = eatTarget,
            arrow = arrow,
            i_droptail = dropTail,
            i_poison = poison,
            eyeHidden = eye,
            t_nickname = nick,
            t_nicknameSdw = shadow,
            t_level = lvl,
            corpse = Corpse,
        });
        root.AddComponent(new DietAtBirth { predatorChance = bot ? 0.4f : 1f });
        return root;
    }

    /// <summary>The tail and poison indicators of a creature, built hidden; the skills show them.</summary>
    public static (GameObject i_droptail, GameObject i_poison) SkillMarkers(Transform creature, bool drawn = true)
    {
        var dropTail = Marker(SceneNames.DropTailMarker, creature, 0);
        if (drawn) Unlit(SceneParts.Mesh("TailBadge", MeshShape.Sphere, Color.Hex(0xFF9800, 0.9f), new Vector3(0, 1.6f, -1.5f), new Vector3(0.45f), dropTail.transform));
        var poison = Marker(SceneNames.PoisonMarker, creature, 0);
        for (int i = 0; i < 3 && drawn; i++)
            Unlit(SceneParts.Mesh("Bubble", MeshShape.Sphere, Color.Hex(0xAB47BC, 0.8f), new Vector3(-0.4f + 0.4f * i, 3.2f + 0.25f * (i % 2), 0), new Vector3(0.3f), poison.transform));
        return (dropTail, poison);
    }

    static GameObject Marker(string name, Transform parent, float height)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = new Vector3(0, height, 0);
        g.SetActive(false);
        return g;
    }

    static GameObject Unlit(GameObject g)
    {
        g.GetComponent<MeshRenderer>()!.unlit = true;
        return g;
    }

    /// <summary>The carcass left where a creature dies: corpse food for scavengers, gone after a while.</summary>
    static GameObject BuildCorpse(bool drawn)
    {
        var g = new GameObject(SceneNames.Corpse) { tag = SceneNames.Tags.Food };
        g.AddComponent(new SphereCollider { isTrigger = true, radius = 0.9f, center = new Vector3(0, 0.4f, 0) });
        if (drawn) Carcass(g.transform);
        g.AddComponent(new OnFood { scavenger = true, eatCount = 30 });
        g.AddComponent(new DestroySec { timeDestroy = 30f });
        return g;
    }

    /// <summary>The carcass's look: only shows, so a world nothing draws leaves it out.</summary>
    static void Carcass(Transform g)
    {
        SceneParts.Mesh("Carcass", MeshShape.Sphere, Color.Hex(0x8D4B3A), new Vector3(0, 0.2f, 0), new Vector3(1.6f, 0.45f, 2.2f), g);
        for (int i = 0; i < 4; i++)
            SceneParts.Mesh("Rib", MeshShape.Box, Color.Hex(0xF3EBDD), new Vector3(0, 0.5f, -0.6f + 0.4f * i), new Vector3(1.2f, 0.12f, 0.12f), g);
    }
}
