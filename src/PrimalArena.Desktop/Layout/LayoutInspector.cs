using System.Numerics;
using PrimalArena.Desktop.Renderer;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Layout;

/// <summary>One thing wrong with a screen's layout.</summary>
public sealed record LayoutFault(string Kind, string Element, string Other, RectF Rect, string Detail);

/// <summary>
/// Looks at the interface exactly as the window would draw it this frame (the same draw list and
/// rectangles, never pixels) and names what is wrong: an element outside the window ("window"), a text
/// wider or taller than its box by the fonts' real metrics ("text"), an element under a rectangle the
/// store's ad views take ("ad"), two elements of one layer over each other ("overlap"), and an element of
/// the match's own layer over the player's creature or name plate ("player").
/// Layers: every canvas, and every element stretched over its parent with a picture of its own (a dim
/// or a backdrop under a panel), or one whose picture covers the whole window: what lies in a layer
/// above another was made to lie on it. Inside a layer, each element placed on its own (not stretched)
/// is one block with everything under it: blocks must not meet; what is inside one block was made so.
/// </summary>
public sealed class LayoutInspector
{
    /// <summary>Canvases from this drawing order up are the ad views themselves, not the game's screens.</summary>
    public const int AdCanvasOrder = 900;
    const float Slack = 1f;

    readonly TextMeasure _measure;
    readonly UiDrawList _list = new();

    public LayoutInspector(TextMeasure measure) { _measure = measure; }

    /// <param name="keepClear">What the interface's own layer must leave in view (the player's creature and plate in play): any block on it is a "player" fault.</param>
    public List<LayoutFault> Inspect(World world, IReadOnlyList<(string Name, RectF Rect)>? keepClear = null)
    {
        var faults = new List<LayoutFault>();
        _list.Build(world);
        var screen = new RectF(0, 0, world.Screen.width, world.Screen.height);
        var items = new Dictionary<Graphic, UiDrawItem>();
        foreach (var it in _list.Items) items[it.Graphic] = it;
        var taken = world.SafeArea.Taken().ToList();

        foreach (var it in _list.Items)
        {
            var g = it.Graphic;
            var rect = it.Clipped ? RectClip.Intersect(it.Rect, it.Clip) : it.Rect;
            if (Covers(rect, screen)) continue; // a dim or a backdrop
            var canvas = g.GetComponent<RectTransform>()?.Canvas;
            if (rect.x < -Slack || rect.y < -Slack || rect.xMax > screen.width + Slack || rect.yMax > screen.height + Slack)
                faults.Add(new("window", PathOf(g), "", rect, $"leaves the {screen.width}x{screen.height} window"));
            if (g is Text t && !IsFieldText(t)) CheckText(t, it, faults);
            if (canvas != null && canvas.sortingOrder < AdCanvasOrder)
                foreach (var (source, band) in taken)
                {
                    var o = RectClip.Intersect(rect, band);
                    if (o.width > Slack && o.height > Slack) faults.Add(new("ad", PathOf(g), source, rect, $"under the {source} at {Show(band)}"));
                }
        }

        foreach (var c in world.UI.Canvases)
        {
            if (!c.gameObject.activeInHierarchy || !c.enabled || c.sortingOrder >= AdCanvasOrder) continue;
            var blocks = new List<(string Name, RectF Rect)>();
            CollectBlocks(c.transform, items, screen, blocks, faults, isLayerRoot: true);
            // Layers above (a panel over a dim) were made to cover the match; the match's own layer was not.
            if (keepClear != null)
                foreach (var (name, rect) in blocks)
                    foreach (var (clearName, clear) in keepClear)
                    {
                        var o = RectClip.Intersect(rect, clear);
                        if (o.width > Slack && o.height > Slack) faults.Add(new("player", name, clearName, rect, $"covers the {clearName} at {Show(o)}"));
                    }
        }
        return faults;
    }

    static bool Covers(RectF r, RectF screen) => r.x <= screen.x + Slack && r.y <= screen.y + Slack && r.xMax >= screen.xMax - Slack && r.yMax >= screen.yMax - Slack;

    static bool Contains(RectF outer, RectF inner) =>
        inner.x >= outer.x - Slack && inner.y >= outer.y - Slack && inner.xMax <= outer.xMax + Slack && inner.yMax <= outer.yMax + Slack;

    static bool IsFieldText(Text t)
    {
        var f = t.transform.parent?.gameObject.GetComponent<InputField>();
        return f != null && f.textComponent == t; // fields shrink their text to fit
    }

    void CheckText(Text t, UiDrawItem it, List<LayoutFault> faults)
    {
        var lines = (t.text ?? "").Split('\n');
        float px = it.FontPixels;
        float width = 0f;
        foreach (var l in lines) width = MathF.Max(width, _measure.Width(l, px));
        float height = lines.Length == 1 ? px : lines.Length * px * 1.15f;
        var r = it.Rect;
        if (width > r.width * 1.01f + Slack || height > r.height * 1.01f + Slack)
            faults.Add(new("text", PathOf(t), "", r, $"\"{Short(t.text ?? "")}\" needs {width:0}x{height:0} px in a box of {r.width:0}x{r.height:0}"));
    }

    // Walks one layer: transparent stretched groups pass their children on; any other element is a block.
    void CollectBlocks(Transform t, Dictionary<Graphic, UiDrawItem> items, RectF screen, List<(string Name, RectF Rect)> blocks, List<LayoutFault> faults, bool isLayerRoot)
    {
        var layer = isLayerRoot ? blocks : blocks;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i);
            var g = child.gameObject;
            if (!g.activeInHierarchy) continue;
            var rt = g.GetComponent<RectTransform>();
            if (rt == null || g.GetComponent<Canvas>() != null) continue;
            bool stretched = rt.anchorMin == Vector2.Zero && rt.anchorMax == Vector2.One;
            bool own = OwnRect(g, items, out var ownRect);
            if ((stretched && own) || CoversInside(child, items, screen))
            {
                // A layer of its own above this one.
                var inner = new List<(string, RectF)>();
                CollectBlocks(child, items, screen, inner, faults, isLayerRoot: true);
                continue;
            }
            if (stretched && !own)
            {
                CollectBlocks(child, items, screen, layer, faults, isLayerRoot: false);
                continue;
            }
            if (!Bounds(child, items, screen, out var bounds)) continue;
            string name = PathOf(g);
            foreach (var (otherName, other) in layer)
            {
                // A panel's picture and what stands wholly on it were made to lie together.
                if (Contains(bounds, other) || Contains(other, bounds)) continue;
                var o = RectClip.Intersect(bounds, other);
                if (o.width > Slack && o.height > Slack) faults.Add(new("overlap", name, otherName, bounds, $"meets {otherName} at {Show(o)}"));
            }
            layer.Add((name, bounds));
        }
    }

    // A panel whose backdrop (anywhere under it) covers the window is a layer above the screen it covers.
    static bool CoversInside(Transform t, Dictionary<Graphic, UiDrawItem> items, RectF screen)
    {
        if (!t.gameObject.activeInHierarchy || t.gameObject.GetComponent<Canvas>() != null) return false;
        foreach (var c in t.gameObject.Components)
            if (c is Graphic gr && items.TryGetValue(gr, out var it) && Covers(it.Rect, screen)) return true;
        for (int i = 0; i < t.childCount; i++)
            if (CoversInside(t.GetChild(i), items, screen)) return true;
        return false;
    }

    static bool OwnRect(GameObject g, Dictionary<Graphic, UiDrawItem> items, out RectF rect)
    {
        rect = default;
        foreach (var c in g.Components)
            if (c is Graphic gr && items.TryGetValue(gr, out var it)) { rect = it.Rect; return true; }
        return false;
    }

    // The union of what a block draws, screen-covering backdrops left out.
    static bool Bounds(Transform t, Dictionary<Graphic, UiDrawItem> items, RectF screen, out RectF result)
    {
        RectF bounds = default;
        bool any = false;
        void Walk(Transform x)
        {
            if (!x.gameObject.activeInHierarchy) return;
            foreach (var c in x.gameObject.Components)
            {
                if (c is not Graphic gr || !items.TryGetValue(gr, out var it)) continue;
                var r = it.Clipped ? RectClip.Intersect(it.Rect, it.Clip) : it.Rect;
                if (Covers(r, screen) || r.width <= 0 || r.height <= 0) continue;
                bounds = any ? Union(bounds, r) : r;
                any = true;
            }
            for (int i = 0; i < x.childCount; i++) Walk(x.GetChild(i));
        }
        Walk(t);
        result = bounds;
        return any;
    }

    static RectF Union(RectF a, RectF b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new RectF(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    public static string PathOf(Component c) => PathOf(c.gameObject);

    public static string PathOf(GameObject g)
    {
        var parts = new List<string>();
        for (var t = g.transform; t != null; t = t.parent) parts.Add(t.gameObject.name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    static string Show(RectF r) => $"({r.x:0},{r.y:0} {r.width:0}x{r.height:0})";
    static string Short(string s) => (s.Length > 40 ? s[..40] + "…" : s).Replace("\n", " / ");
}
