using PrimalArena.Platform;

namespace PrimalArena.Desktop.Renderer;

/// <summary>One interface graphic as it is to be drawn: its screen rectangle, its text size and the clip around it.</summary>
public readonly record struct UiDrawItem(Graphic Graphic, RectF Rect, float FontPixels, bool Clipped, RectF Clip);

/// <summary>
/// What the interface draws this frame, back to front: only graphics of active objects and enabled
/// components, with a visible colour, a rectangle that every scale on the way up leaves open, inside
/// what the masks around them leave open. Texts get their size from the same scales as their rectangles,
/// so a banner folded to zero height takes its words with it.
/// </summary>
public sealed class UiDrawList
{
    readonly List<Component> _order = new();
    readonly List<UiDrawItem> _items = new();

    public IReadOnlyList<UiDrawItem> Items => _items;

    public void Build(World world, InputField? focused = null)
    {
        world.UI.CollectDrawOrder(_order);
        _items.Clear();
        for (int i = 0; i < _order.Count; i++)
        {
            if (_order[i] is not Graphic g || g.IsDestroyed || g.color.a <= 0f) continue;
            var rt = g.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            if (r.width <= 0f || r.height <= 0f) continue;
            float px = 0f;
            if (g is Text t)
            {
                bool caret = focused != null && focused.textComponent == t;
                if (string.IsNullOrEmpty(t.text) && !caret) continue;
                var s = rt.LossyScale;
                px = t.fontSize * (rt.Canvas?.ScaleFactor ?? 1f) * MathF.Abs(s.Y);
                if (px < 0.5f) continue;
            }
            bool clipped = rt.TryGetClip(out var clip);
            if (clipped)
            {
                // Anything outside the mask is cut by a scissor when drawn; wholly outside, it is not drawn at all.
                var overlap = RectClip.Intersect(r, clip);
                if (overlap.width <= 0f || overlap.height <= 0f) continue;
            }
            _items.Add(new UiDrawItem(g, r, px, clipped, clip));
        }
    }
}
