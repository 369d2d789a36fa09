using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>
/// Screen-space interface. Canvas units are screen pixels divided by the canvas scale factor;
/// y grows downward, anchor (0, 0) is the parent's top-left corner and (1, 1) its bottom-right.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw on top and are hit first.</summary>
    public int sortingOrder;

    public override void Awake() => World.UI.Register(this);
    public override void OnDestroy() => World.UI.Unregister(this);

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor => GetComponent<CanvasScaler>()?.ScaleFactor(World.Screen) ?? 1f;

    /// <summary>The canvas rectangle in canvas units.</summary>
    public RectF Rect
    {
        get
        {
            float s = ScaleFactor;
            return new RectF(0, 0, World.Screen.width / s, World.Screen.height / s);
        }
    }
}

/// <summary>Scales a canvas with the screen: reference size and the width/height weight (0 width, 1 height).</summary>
public sealed class CanvasScaler : Component
{
    public Vector2 referenceResolution = new(1280, 720);
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Instead of the weight: the largest scale at which the whole reference size fits the screen.</summary>
    public bool expand;

    public float ScaleFactor(ScreenInfo screen)
    {
        if (expand)
            return MathF.Min(Math.Max(1, screen.width) / referenceResolution.X, Math.Max(1, screen.height) / referenceResolution.Y);
        float w = MathF.Log2(Math.Max(1, screen.width) / referenceResolution.X);
        float h = MathF.Log2(Math.Max(1, screen.height) / referenceResolution.Y);
        return MathF.Pow(2f, w + (h - w) * Math.Clamp(matchWidthOrHeight, 0f, 1f));
    }
}

public readonly record struct RectF(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public bool Contains(Vector2 p) => p.X >= x && p.X <= xMax && p.Y >= y && p.Y <= yMax;
    public RectF Scaled(float s) => new(x * s, y * s, width * s, height * s);
}

/// <summary>Placement of an interface element inside its parent: anchors, offset, size and pivot.</summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>Offset of the pivot from the anchor reference point, in canvas units.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size added to the anchored span (the whole size when both anchors coincide).</summary>
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Lays out in the part of the parent that the store's ad views leave free (see <see cref="SafeArea"/>).</summary>
    public bool safeArea;

    /// <summary>Sets both anchors to one point of the parent, e.g. (0, 0) top-left, (1, 1) bottom-right.</summary>
    public RectTransform Anchor(float ax, float ay)
    {
        anchorMin = anchorMax = new Vector2(ax, ay);
        return this;
    }

    /// <summary>
    /// Rectangle in canvas units. Each element's local scale applies around its pivot and carries over
    /// to everything inside it, so a panel scaled to 0 hides (and stops hits on) its children.
    /// </summary>
    public RectF GetRect()
    {
        Layout(out var r, out var scale, out var offset);
        float x0 = r.x * scale.X + offset.X, x1 = r.xMax * scale.X + offset.X;
        float y0 = r.y * scale.Y + offset.Y, y1 = r.yMax * scale.Y + offset.Y;
        return new RectF(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    /// <summary>
    /// The unscaled rectangle, laid out in the parent's frame, and the per-axis map from that frame to
    /// canvas units (this element's scale about its pivot, then every ancestor's).
    /// </summary>
    void Layout(out RectF rect, out Vector2 scale, out Vector2 offset)
    {
        RectF p;
        Vector2 ps = Vector2.One, po = Vector2.Zero;
        var parentRt = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (parentRt != null) parentRt.Layout(out p, out ps, out po);
        else p = ParentRect();
        if (safeArea) p = InsideSafeArea(p);
        float ax0 = p.x + anchorMin.X * p.width;
        float ay0 = p.y + anchorMin.Y * p.height;
        float ax1 = p.x + anchorMax.X * p.width;
        float ay1 = p.y + anchorMax.Y * p.height;
        float w = (ax1 - ax0) + sizeDelta.X;
        float h = (ay1 - ay0) + sizeDelta.Y;
        var at = new Vector2(ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X, ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y);
        rect = new RectF(at.X - w * pivot.X, at.Y - h * pivot.Y, w, h);
        var own = new Vector2(transform.localScale.X, transform.localScale.Y);
        scale = ps * own;
        offset = ps * (at * (Vector2.One - own)) + po;
    }

    // The parent's rectangle less the ad views' insets, turned into the canvas units of this element.
    public RectF InsideSafeArea(RectF p)
    {
        var (l, t, r, b) = World.SafeArea.Insets();
        if (l == 0 && t == 0 && r == 0 && b == 0) return p;
        float s = Canvas?.ScaleFactor ?? 1f;
        l /= s; t /= s; r /= s; b /= s;
        return new RectF(p.x + l, p.y + t, MathF.Max(0f, p.width - l - r), MathF.Max(0f, p.height - t - b));
    }

    RectF ParentRect()
    {
        var p = transform.parent;
        var canvas = p?.gameObject.GetComponent<Canvas>();
        if (canvas != null) return canvas.Rect;
        return new RectF(0, 0, World.Screen.width, World.Screen.height);
    }

    /// <summary>The canvas this element is drawn on.</summary>
    public Canvas? Canvas
    {
        get
        {
            for (var t = transform.parent; t != null; t = t.parent)
            {
                var c = t.gameObject.GetComponent<Canvas>();
                if (c != null) return c;
            }
            return null;
        }
    }

    /// <summary>Rectangle in screen pixels.</summary>
    public RectF GetScreenRect() => GetRect().Scaled(Canvas?.ScaleFactor ?? 1f);

    /// <summary>The product of this element's and its ancestors' x and y scales, as the rectangle gets it.</summary>
    public Vector2 LossyScale
    {
        get
        {
            var s = Vector2.One;
            for (var t = transform; t != null; t = t.parent)
            {
                if (t.gameObject.GetComponent<RectTransform>() == null) break;
                s *= new Vector2(t.localScale.X, t.localScale.Y);
            }
            return s;
        }
    }
}

public static class RectClip
{
    /// <summary>
    /// The screen rectangle that masks on this element's ancestors leave open (false when none clips it).
    /// An empty result means the element is clipped away entirely.
    /// </summary>
    public static bool TryGetClip(this RectTransform rt, out RectF clip)
    {
        clip = default;
        bool any = false;
        for (var t = rt.transform.parent; t != null; t = t.parent)
        {
            var g = t.gameObject;
            var mask = g.GetComponent<RectMask>();
            if (mask == null || !mask.enabled) continue;
            var mrt = g.GetComponent<RectTransform>();
            if (mrt == null) continue;
            var r = mrt.GetScreenRect();
            clip = any ? Intersect(clip, r) : r;
            any = true;
        }
        return any;
    }

    public static RectF Intersect(RectF a, RectF b)
    {
        float x0 = MathF.Max(a.x, b.x), y0 = MathF.Max(a.y, b.y);
        float x1 = MathF.Min(a.xMax, b.xMax), y1 = MathF.Min(a.yMax, b.yMax);
        return new RectF(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }
}

/// <summary>Clips everything drawn inside its element's children to its own rectangle.</summary>
public sealed class RectMask : Component
{
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Anything drawn on a canvas; a raycast target takes pointer presses.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.White;
    public bool raycastTarget = true;
}

public sealed class Text : Graphic
{
    string _text = "";
    object?[]? _args;
    // A keyed text whose arguments are kept as they came and filled in when the text is first read, so a
    // world that nothing draws never makes the string (see KeyedOnRead and NumberOnRead).
    bool _pending;
    TextArgs _pendingArgs;
    Language _pendingLanguage;
    TextCatalogue? _pendingTexts;

    /// <summary>What the text shows.</summary>
    public string text
    {
        get { if (_pending) Fill(); return _text; }
        set { _pending = false; _text = value; }
    }

    /// <summary>
    /// The catalogue key the text shows (with <see cref="args"/> filled in); empty for a text the game
    /// writes itself. A keyed text follows a language switch.
    /// </summary>
    public string key = "";

    public object?[]? args
    {
        get { if (_pending) Fill(); return _args; }
        set { if (_pending) Fill(); _args = value; }
    }

    /// <summary>Player data shown as it is (a nickname, a bot's name): never translated.</summary>
    public bool verbatim;
    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool shadow;

    public Text() { raycastTarget = false; }

    public override void Awake() => Relocalize();

    /// <summary>Shows a catalogue entry, now if the text is in a world, else when it joins one.</summary>
    public Text Keyed(string newKey, params object?[] newArgs)
    {
        _pending = false;
        key = newKey;
        _args = newArgs.Length == 0 ? null : newArgs;
        if (gameObject is { } g && g.InWorld) Relocalize();
        return this;
    }

    /// <summary>
    /// <see cref="Keyed"/> with arguments that need no objects: in a world the entry is filled in when the
    /// text is first read (drawn, or asked for), in the language it shows then; the text and its arguments
    /// read exactly as <see cref="Keyed"/> would have made them.
    /// </summary>
    public Text KeyedOnRead(string newKey, in TextArgs newArgs)
    {
        if (gameObject is not { InWorld: true } g) return Keyed(newKey, newArgs.ToObjects() ?? Array.Empty<object?>());
        key = newKey;
        Defer(g.World, newArgs);
        return this;
    }

    /// <summary>Writes a number as a text of the game's own (<see cref="SetPlain"/>), made when first read.</summary>
    public void NumberOnRead(int value)
    {
        if (gameObject is not { InWorld: true } g)
        {
            SetPlain(value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            return;
        }
        key = "";
        Defer(g.World, new TextArgs(value));
    }

    void Defer(World world, in TextArgs newArgs)
    {
        _pendingTexts = world.Texts;
        _pendingLanguage = world.Texts.Language;
        _pendingArgs = newArgs;
        _pending = true;
    }

    void Fill()
    {
        _pending = false;
        var filled = _pendingArgs.ToObjects();
        if (key.Length == 0)
        {
            // A number on read: the one argument as the invariant culture writes it.
            _args = null;
            _text = filled is [var n] ? Convert.ToString(n, System.Globalization.CultureInfo.InvariantCulture) ?? "" : "";
        }
        else
        {
            _args = filled;
            _text = _pendingTexts!.Format(_pendingLanguage, key, _args);
        }
        _pendingTexts = null;
        _pendingArgs = default;
    }

    /// <summary>Writes a text of the game's own (a number, a name) and drops any key.</summary>
    public void SetPlain(string value)
    {
        _pending = false;
        key = "";
        _args = null;
        _text = value;
    }

    /// <summary>
    /// Shows a catalogue entry already formatted by the caller (kept from an earlier frame, so a steady
    /// frame makes no new string); a language switch formats it again.
    /// </summary>
    public void ShowEntry(string newKey, object?[]? newArgs, string formatted)
    {
        _pending = false;
        key = newKey;
        _args = newArgs;
        _text = formatted;
    }

    internal void Relocalize()
    {
        if (_pending)
        {
            // Still unread: it will be filled in the language in use now.
            if (key.Length > 0 && _pendingTexts != null) _pendingLanguage = _pendingTexts.Language;
            return;
        }
        if (key.Length > 0) _text = World.Texts.Format(World.Texts.Language, key, _args);
    }
}

public enum FillMethod { Horizontal, Vertical, Radial360 }
public enum ImageShape { Rect, Rounded, Circle, Ring, Icon }

public sealed class Image : Graphic
{
    public ImageShape shape = ImageShape.Rect;
    /// <summary>Name of a procedural icon the host draws when <see cref="shape"/> is Icon.</summary>
    public string sprite = "";
    /// <summary>Part of the image shown, 0 to 1, along <see cref="fillMethod"/>.</summary>
    public float fillAmount = 1f;
    public FillMethod fillMethod = FillMethod.Horizontal;
}

public sealed class Button : Component
{
    public bool interactable = true;
    public event Action? onClick;
    public int ClickCount { get; private set; }
    /// <summary>The pointer went down on this button and has not been released yet.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks the button as a press and release on it would.</summary>
    public void Click()
    {
        if (!interactable) return;
        ClickCount++;
        World.UI.Clicks++;
        onClick?.Invoke();
    }

    public void RemoveAllListeners() => onClick = null;
}
