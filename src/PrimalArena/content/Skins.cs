/*
 * Builds creature models in code from one skin number, which sets size, colours, proportions and
 * extra parts. Templates wraps Model for each skin, and SizeOf gives the scale that nearly all
 * measures in Model are multiplied by. Model works outwards from a torso pivot to neck, head and
 * tail, while the legs hang from the root. The pivots are handed to the CreatureRig along the way,
 * and the tooth, tail and body renderer to OnModelEffect at the end.
 */
using System.Numerics;
using PrimalArena.Match;
using PrimalArena.Platform;
using PrimalArena.Skills;

namespace PrimalArena.Content;

/// <summary>
/// The 23 creature skins, from a small plain lizard (0) to a huge armoured tyrant (22). Each model is
/// built from unit meshes around a rig: a body, a neck and head, a tail, four legs on hip pivots, and
/// from tier to tier more plates, horns, teeth, a frill and brighter colours.
/// </summary>
public static class Skins
{
    /// <summary>
    /// Both colour tables need this many entries. Changing it also shifts the size and proportions
    /// of the existing skins, since they are worked out as a share of Count - 1.
    /// </summary>
    public const int Count = 23;

    // Skin colours rise from dull browns and greys to vivid reds, purples and gold.
    static readonly uint[] BodyColours =
    {
        0x8D8A6E, 0x7E8C64, 0x9A8458, 0x6F8B73, 0x8C7A5B, 0x5F8A5A, 0xA27B4F, 0x4F8A7E,
        0xB0733E, 0x5C7FA8, 0x8F5FA0, 0xB5533C, 0x3E8F5A, 0xC2813A, 0x6A4FA8, 0xA83E4F,
        0x2F7FA0, 0xC7A03A, 0x8A2F3A, 0x4A3F8F, 0xB8322A, 0x2A2A38, 0xD4A017,
    };

    /// <summary>
    /// Runs parallel to BodyColours, by skin number; used for the belly, the frill and, from skin
    /// 12, the back plates.
    /// </summary>
    static readonly uint[] AccentColours =
    {
        0xB8B49A, 0xA8B88C, 0xC9B07A, 0x98B89C, 0xB8A078, 0x8CB884, 0xD4A46E, 0x7CB8AA,
        0xE0A060, 0x8CB0D8, 0xC890D0, 0xE8805C, 0x70C890, 0xF0B860, 0xA080E0, 0xE06878,
        0x60B8E0, 0xF8D868, 0xD05060, 0x8070D0, 0xF06040, 0xD03030, 0xFFF0A0,
    };

    public static List<ObjectTemplate> Templates()
    {
        var list = new List<ObjectTemplate>(Count);
        for (int i = 0; i < Count; i++)
        {
            // The lambda needs its own copy: all would share i, which stands at 23 once the loop
            // ends, past the colour tables.
            int skin = i;
            list.Add(new ObjectTemplate($"Skin{skin}", () => Model(skin)));
        }
        return list;
    }

    /// <summary>Overall size of a skin's model: 0.8 for the first, 1.9 for the last.</summary>
    public static float SizeOf(int skin) => 0.8f + 1.1f * skin / (Count - 1);

    /// <summary>
    /// Returns a detached object with its feet at height 0 and its head towards +z; the caller
    /// places it and adds it to a world. A skin outside 0 to 22 fails at the colour lookup.
    /// </summary>
    public static GameObject Model(int skin)
    {
        // Progress through the tiers, 0 to 1. The cast matters: whole-number division would give 0
        // for every skin below the last.
        float t = skin / (float)(Count - 1);
        float s = SizeOf(skin);
        var bodyCol = Color.Hex(BodyColours[skin]);
        var accent = Color.Hex(AccentColours[skin]);
        var dark = new Color(bodyCol.r * 0.6f, bodyCol.g * 0.6f, bodyCol.b * 0.6f);
        // The two lists share no skin. One that is in neither gets four legs and a short neck.
        bool longNecked = skin is 3 or 7 or 10 or 14 or 19;
        bool biped = skin is 5 or 9 or 13 or 17 or 20 or 22;

        var root = new GameObject($"Skin{skin}");
        var rig = root.AddComponent(new CreatureRig());
        root.AddComponent(new Animator());

        // The torso pivot carries everything but the legs, so it can bob and tip over.
        float legLen = (biped ? 0.75f : 0.55f) * s;
        float bodyLen = (biped ? 1.2f : 1.5f) * s;
        float bodyH = (0.75f + 0.15f * t) * s;
        float bodyW = (0.8f + 0.2f * t) * s;
        var torso = new GameObject("Torso", root.transform);
        // The body is bodyH tall around this point, so its underside lies a tenth of bodyH below
        // the hips and hides the tops of the legs.
        torso.transform.localPosition = new Vector3(0, legLen + bodyH * 0.4f, 0);
        rig.torso = torso.transform;

        var body = SceneParts.Mesh("Body", MeshShape.Sphere, bodyCol, Vector3.Zero, new Vector3(bodyW, bodyH, bodyLen), torso.transform);
        var bodyRenderer = body.GetComponent<MeshRenderer>()!;
        bodyRenderer.castShadow = true;
        SceneParts.Mesh("Belly", MeshShape.Sphere, accent, new Vector3(0, -bodyH * 0.18f, 0.05f * s), new Vector3(bodyW * 0.8f, bodyH * 0.7f, bodyLen * 0.85f), torso.transform);

        // Neck and head.
        float neckLen = (longNecked ? 1.3f + 0.5f * t : 0.35f) * s;
        var neck = new GameObject("Neck", torso.transform);
        neck.transform.localPosition = new Vector3(0, bodyH * 0.2f, bodyLen * 0.42f);
        // A negative pitch raises the neck. The head's own pitch below takes it back almost fully
        // (-55 and 50, -20 and 20, -35 and 30), so change the two together or the face tilts.
        neck.transform.localEulerAngles = new Vector3(longNecked ? -55 : biped ? -20 : -35, 0, 0);
        // The cylinder stands along y; the quarter turn lays it along the neck's z, from the pivot
        // to the head at neckLen.
        SceneParts.Mesh("NeckMesh", MeshShape.Cylinder, bodyCol, new Vector3(0, 0, neckLen * 0.5f), new Vector3(0.32f * s, neckLen, 0.32f * s), neck.transform)
            .transform.localEulerAngles = new Vector3(90, 0, 0);
        var head = new GameObject("Head", neck.transform);
        head.transform.localPosition = new Vector3(0, 0, neckLen);
        head.transform.localEulerAngles = new Vector3(longNecked ? 50 : biped ? 20 : 30, 0, 0);
        float headLen = (0.55f + 0.35f * t) * s * (biped ? 1.25f : 1f);
        SceneParts.Mesh("Skull", MeshShape.Box, bodyCol, new Vector3(0, 0, headLen * 0.35f), new Vector3(0.45f * s, 0.38f * s, headLen), head.transform);
        SceneParts.Mesh("Jaw", MeshShape.Box, dark, new Vector3(0, -0.17f * s, headLen * 0.35f), new Vector3(0.4f * s, 0.12f * s, headLen * 0.9f), head.transform);
        foreach (float side in new[] { -1f, 1f })
        {
            SceneParts.Mesh("Eye", MeshShape.Sphere, Color.Hex(0xF8F4E0), new Vector3(side * 0.2f * s, 0.1f * s, headLen * 0.55f), new Vector3(0.12f * s), head.transform);
            // Set further out and forward than the white, so that it shows through the surface.
            SceneParts.Mesh("Pupil", MeshShape.Sphere, Color.Hex(0x101010), new Vector3(side * 0.25f * s, 0.11f * s, headLen * 0.6f), new Vector3(0.06f * s), head.transform);
        }

        // Teeth from the middle tiers on: the model's bite.
        GameObject? tooth = null;
        if (skin >= 8)
        {
            tooth = new GameObject("Tooth", head.transform);
            // Whole-number division: 3 teeth at skin 8, 6 at skin 22. They spread evenly over 0.3
            // * s, so three stand at -0.15, 0 and 0.15 times s.
            int teeth = 2 + skin / 5;
            for (int k = 0; k < teeth; k++)
            {
                float x = (k / (float)Math.Max(1, teeth - 1) - 0.5f) * 0.3f * s;
                SceneParts.Mesh("Fang", MeshShape.Cone, Color.Hex(0xFFFFF0), new Vector3(x, -0.16f * s, headLen * 0.8f), new Vector3(0.06f * s, 0.14f * s, 0.06f * s), tooth.transform)
                    .transform.localEulerAngles = new Vector3(180, 0, 0);
            }
        }

        // Horns and a frill for the formidable ones.
        if (skin >= 11)
        {
            int horns = skin >= 18 ? 3 : 2;
            for (int k = 0; k < horns; k++)
            {
                // Two horns leave the middle free; three fill it, with the middle one 1.3 times as
                // long.
                float x = horns == 3 ? (k - 1) * 0.18f * s : (k == 0 ? -0.15f : 0.15f) * s;
                float len = (0.25f + 0.35f * t) * s * (k == 1 && horns == 3 ? 1.3f : 1f);
                SceneParts.Mesh("Horn", MeshShape.Cone, Color.Hex(0xEDE3C8), new Vector3(x, 0.25f * s, headLen * 0.35f), new Vector3(0.1f * s, len, 0.1f * s), head.transform)
                    .transform.localEulerAngles = new Vector3(35, 0, 0);
            }
        }
        if (skin >= 15)
            SceneParts.Mesh("Frill", MeshShape.Disc, accent, new Vector3(0, 0.15f * s, -0.05f * s), new Vector3(1.1f * s, 1, 1.1f * s), head.transform)
                .transform.localEulerAngles = new Vector3(-70, 0, 0);

        // Tail.
        var tail = new GameObject("Tail", torso.transform);
        tail.transform.localPosition = new Vector3(0, 0, -bodyLen * 0.45f);
        // The cone points along y, so -90 would lay it straight back; the extra 5 or 10 degrees
        // let it droop.
        tail.transform.localEulerAngles = new Vector3(biped ? -95 : -100, 0, 0);
        float tailLen = (1.0f + 0.6f * t) * s;
        SceneParts.Mesh("TailMesh", MeshShape.Cone, bodyCol, new Vector3(0, tailLen * 0.5f, 0), new Vector3(0.45f * s, tailLen, 0.4f * s), tail.transform);
        if (skin >= 16)
            SceneParts.Mesh("TailClub", MeshShape.Sphere, dark, new Vector3(0, tailLen * 0.95f, 0), new Vector3(0.3f * s), tail.transform);
        rig.tail = tail.transform;

        // Back plates and spikes: more with every few tiers.
        int plates = skin < 2 ? 0 : 1 + skin / 3;
        for (int k = 0; k < plates; k++)
        {
            // Centres each plate in its equal share of the back, from 0.35 to -0.35 of the length:
            // a single one sits at 0, two at 0.175 and -0.175. The height below shrinks with the
            // distance from the middle.
            float z = (0.35f - 0.7f * (k + 0.5f) / plates) * bodyLen;
            float h = (0.22f + 0.3f * t) * s * (1f - MathF.Abs(z / bodyLen));
            SceneParts.Mesh("Plate", MeshShape.Cone, skin >= 12 ? accent : dark, new Vector3(0, bodyH * 0.45f + h * 0.4f, z), new Vector3(0.12f * s, h, 0.3f * s), torso.transform);
        }
        if (skin >= 6)
            SceneParts.Mesh("Stripe", MeshShape.Box, dark, new Vector3(0, bodyH * 0.42f, 0), new Vector3(bodyW * 0.3f, 0.05f * s, bodyLen * 0.8f), torso.transform);

        // Legs hang from hip pivots that the rig swings.
        float legW = (0.2f + 0.12f * t) * s;
        // Hips are in the root's space at legLen, so the soles touch 0. The rig receives the legs
        // in this order, front pair first on four legs.
        var hips = biped
            ? new[] { new Vector3(-bodyW * 0.3f, legLen, -bodyLen * 0.05f), new Vector3(bodyW * 0.3f, legLen, -bodyLen * 0.05f) }
            : new[]
            {
                new Vector3(-bodyW * 0.32f, legLen, bodyLen * 0.28f), new Vector3(bodyW * 0.32f, legLen, bodyLen * 0.28f),
                new Vector3(-bodyW * 0.32f, legLen, -bodyLen * 0.28f), new Vector3(bodyW * 0.32f, legLen, -bodyLen * 0.28f),
            };
        foreach (var hip in hips)
        {
            var pivot = new GameObject("Hip", root.transform);
            pivot.transform.localPosition = hip;
            SceneParts.Mesh("Leg", MeshShape.Cylinder, dark, new Vector3(0, -legLen * 0.5f, 0), new Vector3(legW, legLen, legW), pivot.transform);
            SceneParts.Mesh("Foot", MeshShape.Box, dark, new Vector3(0, -legLen + 0.04f * s, 0.06f * s), new Vector3(legW * 1.3f, 0.08f * s, legW * 1.6f), pivot.transform);
            rig.legs.Add(pivot.transform);
        }
        // Arms belong to the torso and are not listed in rig.legs, so they follow the body instead
        // of swinging as legs.
        if (biped)
        {
            foreach (float side in new[] { -1f, 1f })
                SceneParts.Mesh("Arm", MeshShape.Cylinder, dark, new Vector3(side * bodyW * 0.4f, -bodyH * 0.1f, bodyLen * 0.35f), new Vector3(0.1f * s, 0.35f * s, 0.1f * s), torso.transform)
                    .transform.localEulerAngles = new Vector3(40, 0, 0);
        }

        // Comes after the parts it refers to are built. Only the main body's renderer is passed,
        // not the belly, head or limbs.
        root.AddComponent(new OnModelEffect
        {
            types = skin,
            Tooth = tooth,
            Tail = tail,
            tailEffect = Effects.TailDrop,
            body = bodyRenderer,
        });
        rig.headPivot = head.transform;
        rig.neckPivot = neck.transform;
        return root;
    }
}
