/*
 * Registers a scene for each entry of a table of looks, all built by the same method. Build
 * measures the largest skin of the look first, because the ring of models, the plate and the
 * camera distance all scale from it. It then adds the camera, the light, the turntable with its
 * models and the canvas, each complete before it enters the world.
 */
using System.Numerics;
using PrimalArena.Hud;
using PrimalArena.Menu;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>
/// Four small showrooms reached by hidden nicknames: a lit turntable of a few skins under a light of
/// its own, and a way back to the menu (the button or Escape). They hold no game logic.
/// </summary>
public static class ShowcaseScenes
{
    /// <summary>
    /// Title is a text key, not the shown words. Skins holds indices for Skins.Model, so each must
    /// lie from 0 to Skins.Count - 1.
    /// </summary>
    sealed record Look(string Title, int[] Skins, Color Floor, Color Sky, Vector3 LightDir, Color Light, Color SkyAmbient, Color GroundAmbient);

    /// <summary>
    /// The position in this table gives the scene its number: the first entry is "Showcase1".
    /// Reordering entries changes which look a scene name opens.
    /// </summary>
    static readonly Look[] Looks =
    {
        new("showcase.1", new[] { 0, 1, 2, 3, 4, 5 }, Color.Hex(0x8FBF6A), Color.Hex(0xBFE3F7),
            new(0.6f, -0.7f, 0.4f), new(1f, 0.92f, 0.78f), new(0.45f, 0.5f, 0.58f), new(0.25f, 0.24f, 0.2f)),
        new("showcase.2", new[] { 6, 8, 9, 11, 12 }, Color.Hex(0xC98A5A), Color.Hex(0xF2A66B),
            new(-0.9f, -0.35f, 0.2f), new(1f, 0.62f, 0.35f), new(0.36f, 0.3f, 0.38f), new(0.22f, 0.14f, 0.1f)),
        new("showcase.3", new[] { 13, 14, 15, 16, 18 }, Color.Hex(0x44506E), Color.Hex(0x1B2440),
            new(0.2f, -0.9f, -0.4f), new(0.55f, 0.65f, 0.95f), new(0.18f, 0.22f, 0.34f), new(0.08f, 0.08f, 0.12f)),
        new("showcase.4", new[] { 19, 20, 21, 22 }, Color.Hex(0x3A2F2A), Color.Hex(0x2A1E1A),
            new(0f, -1f, 0.15f), new(1f, 0.85f, 0.5f), new(0.3f, 0.24f, 0.2f), new(0.12f, 0.08f, 0.06f)),
    };

    public static void Register(World world)
    {
        for (int i = 0; i < Looks.Length; i++)
        {
            // A local of the loop body gives each builder its own look.
            var look = Looks[i];
            world.RegisterScene($"Showcase{i + 1}", w => Build(w, look));
        }
    }

    static void Build(World world, Look look)
    {
        // Bigger skins stand on a wider plate, seen from further away.
        float biggest = 0f;
        foreach (int skin in look.Skins) biggest = MathF.Max(biggest, Skins.SizeOf(skin));
        // Zoom is 1 at a ring radius of 3.6. With skin 22 (size 1.9) the radius is 5.78 and the
        // zoom about 1.6, which moves the camera from 13 to about 21 units back.
        float radius = 1.6f + 2.2f * biggest, zoom = radius / 3.6f;
        var cam = SceneParts.MainCamera(world, new Vector3(0, 6.5f, -13) * zoom, new Vector3(20, 0, 0), 40);
        cam.backgroundColor = look.Sky;
        var light = new GameObject("Light");
        light.AddComponent(new SceneLight
        {
            direction = look.LightDir, color = look.Light, skyAmbient = look.SkyAmbient, groundAmbient = look.GroundAmbient,
        });
        world.Add(light);

        var table = new GameObject("Turntable");
        table.AddComponent(new Rotate { RotVector3 = new Vector3(0, 18f, 0) });
        // Half the thickness below zero puts the plate's top at height 0, where the models' feet
        // stand.
        SceneParts.Mesh("Plate", MeshShape.Cylinder, look.Floor, new Vector3(0, -0.15f, 0), new Vector3(12f * zoom, 0.3f, 12f * zoom), table.transform);
        for (int k = 0; k < look.Skins.Length; k++)
        {
            // Spreads the models evenly: six skins stand 60 degrees apart, the first on the side
            // away from the camera.
            float a = k * 360f / look.Skins.Length;
            var model = Skins.Model(look.Skins[k]);
            model.transform.localPosition = new Vector3(MathF.Sin(a * Rot.Deg2Rad), 0, MathF.Cos(a * Rot.Deg2Rad)) * radius;
            model.transform.localRotation = Rot.Yaw(a + 90f); // walking round the plate
            model.AddComponent(new AnimatorPlay());
            model.transform.SetParent(table.transform, false);
        }
        world.Add(table);

        var canvas = SceneParts.Canvas();
        var safe = SceneParts.Stretch("SafeArea", canvas.transform);
        safe.GetComponent<RectTransform>()!.safeArea = true;
        var t = safe.transform;
        SceneParts.Label("Title", t, new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(800, 60), "", 44, Color.White).Keyed(look.Title).shadow = true;
        var back = SceneParts.Button("BackButton", t, new Vector2(0, 1), new Vector2(130, -60), new Vector2(200, 64), "", Color.Hex(0x3C6E9E), 26).Caption("showcase.back");
        var goBack = canvas.AddComponent(new BackToMenu { scene = MenuScene.Name });
        back.onClick += goBack.Back;
        world.Add(canvas);
    }
}
