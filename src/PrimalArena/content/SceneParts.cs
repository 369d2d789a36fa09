using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Content;

/// <summary>Small builders for scene code: meshes, colliders and interface elements.</summary>
public static class SceneParts
{
    public static GameObject Mesh(string name, MeshShape shape, Color color, Vector3 position, Vector3 scale, Transform? parent = null)
    {
        var g = new GameObject(name, parent);
        g.transform.localPosition = position;
        g.transform.localScale = scale;
        g.AddComponent(new MeshRenderer { shape = shape, color = color });
        return g;
    }

    public static Camera MainCamera(World world, Vector3 position, Vector3 euler, float fov)
    {
        var g = new GameObject(SceneNames.MainCamera) { tag = SceneNames.Tags.MainCamera };
        g.transform.localPosition = position;
        g.transform.localEulerAngles = euler;
        var cam = g.AddComponent(new Camera { fieldOfView = fov });
        world.Add(g);
        return cam;
    }

    /// <summary>
    /// A root canvas scaled from a 1280×720 reference, at the largest scale where the whole reference fits:
    /// the canvas is never narrower than 1280 nor lower than 720 units, so a layout that holds at 1280×720
    /// holds in any window, portrait and ultra-wide alike, with the extra room at its sides or below.
    /// </summary>
    public static GameObject Canvas(string name = SceneNames.Canvas, float match = 0.5f, int order = 0)
    {
        var g = new GameObject(name);
        g.AddComponent(new Canvas { sortingOrder = order });
        g.AddComponent(new CanvasScaler { referenceResolution = new Vector2(1280, 720), matchWidthOrHeight = match, expand = true });
        return g;
    }

    /// <summary>An interface element anchored at a point of its parent.</summary>
    public static GameObject Ui(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var g = new GameObject(name, parent);
        g.AddComponent(new RectTransform
        {
            anchorMin = anchor, anchorMax = anchor, anchoredPosition = position, sizeDelta = size,
            pivot = pivot ?? new Vector2(0.5f, 0.5f),
        });
        return g;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static GameObject Stretch(string name, Transform parent)
    {
        var g = new GameObject(name, parent);
        g.AddComponent(new RectTransform { anchorMin = Vector2.Zero, anchorMax = Vector2.One, sizeDelta = Vector2.Zero });
        return g;
    }

    public static Text Label(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize, Color color, TextAnchor align = TextAnchor.MiddleCenter)
    {
        var g = Ui(name, parent, anchor, position, size);
        return g.AddComponent(new Text { text = text, fontSize = fontSize, color = color, alignment = align });
    }

    public static Image Panel(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, Color color, ImageShape shape = ImageShape.Rect)
    {
        var g = Ui(name, parent, anchor, position, size);
        return g.AddComponent(new Image { color = color, shape = shape });
    }

    /// <summary>A button with a rounded background and a centred caption.</summary>
    public static Button Button(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string caption, Color color, float fontSize = 30)
    {
        var g = Ui(name, parent, anchor, position, size);
        g.AddComponent(new Image { color = color, shape = ImageShape.Rounded });
        var b = g.AddComponent(new Button());
        var t = Stretch("Text", g.transform);
        t.AddComponent(new Text { text = caption, fontSize = fontSize, color = Color.White });
        return b;
    }

    public static InputField Field(string name, Transform parent, Vector2 anchor, Vector2 position, Vector2 size, string text, float fontSize = 28)
    {
        var g = Ui(name, parent, anchor, position, size);
        g.AddComponent(new Image { color = new Color(1, 1, 1, 0.92f), shape = ImageShape.Rounded });
        var t = Stretch("Text", g.transform).AddComponent(new Text { text = text, fontSize = fontSize, color = Color.Hex(0x202830), verbatim = true });
        return g.AddComponent(new InputField { text = text, textComponent = t, characterLimit = 16 });
    }
}
