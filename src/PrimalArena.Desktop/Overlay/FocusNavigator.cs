using PrimalArena.Platform;

namespace PrimalArena.Desktop.Overlay;

/// <summary>
/// Keyboard and gamepad focus over the buttons on screen, so every screen works without a mouse.
/// Only the buttons of the topmost canvas that has any take part (a dialog or the overlay shuts out
/// what lies below); they are visited in reading order, top to bottom, then left to right.
/// </summary>
public sealed class FocusNavigator
{
    readonly List<Component> _order = new();
    readonly List<(Button Button, RectF Rect)> _candidates = new();
    Button? _focused;

    public Button? Focused => _focused.Exists() ? _focused : null;
    /// <summary>The focus ring shows once the keys or the pad were used, and hides at a pointer press.</summary>
    public bool Visible { get; set; }

    /// <summary>Moves the focus to the next (+1) or previous (-1) button.</summary>
    public void Move(World world, int direction)
    {
        Collect(world);
        Visible = true;
        if (_candidates.Count == 0) { _focused = null; return; }
        int at = IndexOf(Focused);
        if (at < 0) at = direction >= 0 ? 0 : _candidates.Count - 1;
        else at = (at + Math.Sign(direction) + _candidates.Count) % _candidates.Count;
        _focused = _candidates[at].Button;
    }

    /// <summary>Puts the focus on the first button in reading order (a dialog that opens starts there).</summary>
    public void First(World world)
    {
        _focused = null;
        Move(world, 1);
    }

    /// <summary>Presses the focused button; false when none has the focus.</summary>
    public bool Activate(World world)
    {
        Collect(world);
        var b = Focused;
        if (b == null || IndexOf(b) < 0) return false;
        Visible = true;
        b.Click();
        return true;
    }

    /// <summary>Moves the focused slider; false when the focus is not on one.</summary>
    public bool Nudge(World world, int direction)
    {
        var slider = Focused?.GetComponent<OverlaySlider>();
        if (slider == null) return false;
        Collect(world);
        if (IndexOf(Focused) < 0) return false;
        Visible = true;
        slider.Nudge(direction);
        return true;
    }

    /// <summary>The focused button's screen rectangle, while it is on screen and the ring is shown.</summary>
    public bool TryGetRing(World world, out RectF rect)
    {
        rect = default;
        if (!Visible || Focused == null) return false;
        Collect(world);
        int i = IndexOf(Focused);
        if (i < 0) return false;
        rect = _candidates[i].Rect;
        return true;
    }

    int IndexOf(Button? b)
    {
        if (b == null) return -1;
        for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].Button == b) return i;
        return -1;
    }

    void Collect(World world)
    {
        _candidates.Clear();
        world.UI.CollectDrawOrder(_order);
        int top = int.MinValue;
        var found = new List<(Button, RectF, int)>();
        for (int i = 0; i < _order.Count; i++)
        {
            if (_order[i] is not Graphic g || !g.raycastTarget) continue;
            var b = g.GetComponent<Button>();
            if (b == null || !b.enabled || !b.interactable) continue;
            var rt = g.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            if (r.width <= 0f || r.height <= 0f) continue;
            int order = rt.Canvas?.sortingOrder ?? 0;
            if (found.Exists(f => f.Item1 == b)) continue;
            found.Add((b, r, order));
            top = Math.Max(top, order);
        }
        foreach (var (b, r, order) in found)
            if (order == top) _candidates.Add((b, r));
        _candidates.Sort(static (a, b) =>
        {
            int ay = (int)MathF.Round(a.Rect.y / 8f), by = (int)MathF.Round(b.Rect.y / 8f);
            return ay != by ? ay.CompareTo(by) : a.Rect.x.CompareTo(b.Rect.x);
        });
    }
}
