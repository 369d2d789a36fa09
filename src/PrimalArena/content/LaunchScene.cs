/*
 * Sets up the start of the game in a fixed order: analytics host, ad manager, camera, scenery,
 * then the loading screen. Scenery is skipped in a world that draws nothing, while the canvas is
 * built either way because it carries the StartUpScreen component. That component is handed the
 * progress fill and its label, which start at zero here. The class keeps no state of its own; each
 * helper adds what it builds to the world it is given.
 */
using System.Numerics;
using PrimalArena.Analytics;
using PrimalArena.Hud;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// The first scene of the build: the analytics host and the ad manager, both kept for the whole
/// game, over a small grassland with a few creatures on a turntable, the title and a progress bar.
/// The host loads "Menu" from here.
/// </summary>
public static class LaunchScene
{
    public const string Name = "Launch";

    public static void Build(World world)
    {
        var host = new GameObject(SceneNames.AnalyticsHost);
        host.AddComponent(new Metrica());
        host.AddComponent(new AnalyticsSdk { sendInterval = 5f });
        world.Add(host);

        // The build's ad manager from its template, with the channel's records; a live one stays.
        AdContent.Place(world);

        var cam = SceneParts.MainCamera(world, new Vector3(0, 4.2f, -11f), new Vector3(12, 0, 0), 45);
        cam.backgroundColor = Color.Hex(0x9CCBEA);
        if (world.Drawn) Scenery(world); // only seen
        Screen(world);
    }

    static void Scenery(World world)
    {
        world.Add(SceneParts.Mesh("Ground", MeshShape.Disc, Color.Hex(0x6DA544), Vector3.Zero, new Vector3(90, 1, 90)));
        // Each tuple is x, z and tree height h, and both parts scale with h. For h = 4 the trunk
        // is 2.4 high and the crown spans 2.0 to 5.2, so they overlap by 0.4 and no gap shows.
        foreach (var (x, z, h) in new[] { (-9f, 9f, 3.2f), (8f, 11f, 3.8f), (-14f, 16f, 4.4f), (13f, 18f, 4f), (3f, 22f, 3.4f) })
        {
            world.Add(SceneParts.Mesh("Trunk", MeshShape.Cylinder, Color.Hex(0x7A5230), new Vector3(x, h * 0.3f, z), new Vector3(0.7f, h * 0.6f, 0.7f)));
            world.Add(SceneParts.Mesh("Crown", MeshShape.Cone, Color.Hex(0x2F7D32), new Vector3(x, h * 0.9f, z), new Vector3(2.8f, h * 0.8f, 2.8f)));
        }
        world.Add(SceneParts.Mesh("Rock", MeshShape.Box, Color.Hex(0x8A8F96), new Vector3(-5.5f, 0.5f, 4f), new Vector3(1.4f, 1f, 1.2f)));

        // Creatures from small to formidable, slowly turning.
        var turntable = new GameObject("Turntable");
        turntable.transform.localPosition = new Vector3(0, 0, 5.5f);
        turntable.AddComponent(new Rotate { RotVector3 = new Vector3(0, 12f, 0) });
        int[] skins = { 2, 9, 22, 14, 5 };
        for (int i = 0; i < skins.Length; i++)
        {
            // Spaces the models evenly whatever the length of the list: five give steps of 72
            // degrees, which puts the second at about x 3.04, z 0.99 on the circle of radius 3.2.
            // The float 360f keeps the division from truncating.
            float a = i * 360f / skins.Length * Rot.Deg2Rad;
            var model = Skins.Model(skins[i]);
            // Parented first, so the position and rotation set next are relative to the turntable
            // and the model is carried round with it.
            model.transform.SetParent(turntable.transform, false);
            model.transform.localPosition = new Vector3(MathF.Sin(a) * 3.2f, 0, MathF.Cos(a) * 3.2f);
            // The angle of its place plus a quarter turn: 90 for the first, 162 for the second.
            model.transform.localRotation = Rot.Yaw(i * 360f / skins.Length + 90f);
        }
        world.Add(turntable);
    }

    static void Screen(World world)
    {
        var canvas = SceneParts.Canvas();
        var c = canvas.transform;
        // The width of 0 is an addition to the anchored span, so once the anchors below stretch
        // from 0 to 1 the band is exactly as wide as its parent. Both anchors keep y at 0, which
        // leaves the height at 170.
        var band = SceneParts.Panel("TitleBand", c, new Vector2(0.5f, 0), new Vector2(0, 130), new Vector2(0, 170), new Color(0.03f, 0.06f, 0.04f, 0.55f));
        var bandRect = band.GetComponent<RectTransform>()!;
        bandRect.anchorMin = new Vector2(0, 0);
        bandRect.anchorMax = new Vector2(1, 0); // across the whole width
        band.raycastTarget = false;
        var title = SceneParts.Label("Title", c, new Vector2(0.5f, 0), new Vector2(0, 106), new Vector2(1000, 104), "", 96, Color.Hex(0xFFE082)).Keyed("launch.title");
        title.shadow = true;
        SceneParts.Label("Subtitle", c, new Vector2(0.5f, 0), new Vector2(0, 182), new Vector2(1000, 36), "", 28, Color.White).Keyed("launch.subtitle").shadow = true;

        var back = SceneParts.Panel("ProgressBack", c, new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(620, 34), new Color(0, 0, 0, 0.55f), ImageShape.Rounded);
        back.raycastTarget = false;
        var fillObj = new GameObject("ProgressFill", back.transform);
        // Stretched over the back and 8 smaller each way, leaving a border of 4 on every side: 612
        // by 26 inside 620 by 34.
        fillObj.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = new Vector2(-8, -8) });
        var fill = fillObj.AddComponent(new Image { color = Color.Hex(0xFFB300), fillAmount = 0f, fillMethod = FillMethod.Horizontal, raycastTarget = false });
        var label = SceneParts.Label("t_progress", c, new Vector2(0.5f, 1), new Vector2(0, -130), new Vector2(620, 34), "", 24, Color.White).Keyed("launch.loading", 0);
        label.shadow = true;
        // Needs the fill and the label to exist already, and goes on before the canvas enters the
        // world.
        canvas.AddComponent(new StartUpScreen { fill = fill, t_progress = label });
        world.Add(canvas);
    }
}
