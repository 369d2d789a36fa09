/*
 * Fills a world in one pass: camera and solid meshes first, then a text standing in the world,
 * then one canvas that holds the widgets. The press count is a local captured by the button's
 * handler, so each build starts again at 0. The canvas joins the world last, with its widgets
 * already attached.
 */
using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// A small showroom of what the runtime can draw: lit meshes, world text, screen widgets.
/// Loaded when no match scene exists yet.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build(World world)
    {
        SceneParts.MainCamera(world, new Vector3(0, 7, -11), new Vector3(28, 0, 0), 50);

        var ground = SceneParts.Mesh("Ground", MeshShape.Plane, Color.Hex(0x6DA544), Vector3.Zero, new Vector3(40, 1, 40));
        world.Add(ground);
        // Rock, egg and trunk sit at half their height, 0.75 for a rock 1.5 high, to rest on the
        // ground at y 0. Change a height and its y must follow.
        world.Add(SceneParts.Mesh("Rock", MeshShape.Box, Color.Hex(0x8A8F96), new Vector3(-3.5f, 0.75f, 2), new Vector3(1.5f, 1.5f, 1.5f)));
        world.Add(SceneParts.Mesh("Egg", MeshShape.Sphere, Color.Hex(0xE8D9A8), new Vector3(0, 1, 1), new Vector3(2f, 2f, 2f)));
        world.Add(SceneParts.Mesh("Trunk", MeshShape.Cylinder, Color.Hex(0x7A5230), new Vector3(3.5f, 1.25f, 3), new Vector3(0.8f, 2.5f, 0.8f)));
        world.Add(SceneParts.Mesh("Crown", MeshShape.Cone, Color.Hex(0x2F7D32), new Vector3(3.5f, 3.5f, 3), new Vector3(2.6f, 2.4f, 2.6f)));

        var plate = new GameObject("Nameplate");
        plate.transform.localPosition = new Vector3(0, 2.6f, 1);
        plate.AddComponent(new WorldText { text = "玩家 12345", verbatim = true, color = Color.White, size = 0.7f });
        world.Add(plate);

        var canvas = SceneParts.Canvas();
        var safe = SceneParts.Stretch("SafeArea", canvas.transform);
        safe.GetComponent<RectTransform>()!.safeArea = true;
        var t = safe.transform;
        // Anchor y 0 is the top edge and 1 the bottom, with offsets growing downwards, so widgets
        // anchored at the bottom need a negative y.
        SceneParts.Label("Title", t, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(900, 60), "", 44, Color.White).Keyed("demo.title");
        var barBack = SceneParts.Panel("FillBack", t, new Vector2(0, 1), new Vector2(230, -60), new Vector2(360, 36), new Color(0, 0, 0, 0.45f), ImageShape.Rounded);
        var fill = SceneParts.Panel("Fill", barBack.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(352, 28), Color.Hex(0x4FC3F7));
        fill.fillAmount = 0.5f;

        var counter = SceneParts.Label("Count", t, new Vector2(1, 1), new Vector2(-200, -130), new Vector2(320, 40), "", 30, Color.White).Keyed("demo.presses", 0);
        var button = SceneParts.Button("PressMe", t, new Vector2(1, 1), new Vector2(-200, -70), new Vector2(260, 70), "", Color.Hex(0xF57C00)).Caption("demo.press");
        int presses = 0;
        // Counts up before showing, so the first press reads 1.
        button.onClick += () => counter.Keyed("demo.presses", ++presses);

        SceneParts.Field("NameField", t, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(360, 60), "玩家 12345");

        // Every skill badge in a row, to tell them apart side by side.
        for (int i = 0; i < Skills.SkillSlots.All.Count; i++)
        {
            var slot = Skills.SkillSlots.All[i];
            // Subtracting 6.5 centres a row of fourteen, from -546 to 546; another count would sit
            // off centre. A step of 84 leaves 6 between badges 78 wide.
            var icon = SceneParts.Panel("Skill" + i, t, new Vector2(0.5f, 0), new Vector2((i - 6.5f) * 84f, 170), new Vector2(78, 78), Color.White, ImageShape.Icon);
            icon.sprite = slot.Sprite;
            icon.raycastTarget = false;
        }
        world.Add(canvas);
    }
}
