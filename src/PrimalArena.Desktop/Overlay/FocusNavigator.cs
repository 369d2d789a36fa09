using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Desktop.Overlay;

/// <summary>
/// Keyboard and gamepad focus over the buttons on screen, so every screen works without a mouse.
/// Only the buttons of the topmost canvas that has any take part (a dialog or the overlay shuts out
/// what lies below); they are visited in reading order, top to bottom, then left to right. The merge
/// board's buttons in the world (objects tagged "Button" with a box) count as buttons of the bottom
/// canvas; pressing one asks the host for a pointer tap on it, as a click would.
/// </summary>
public sealed class FocusNavigator
{
    public const string WorldButtonTag = "Button";

    readonly List<Component> _order = new();
    readonly List<GameObject> _tagged = new();
    readonly List<(Button? Button, GameObject? Target, RectF Rect)> _candidates = new();
    readonly List<(Button, RectF, int)> _found = new();
    GameObject? _focusedTarget;
    static readonly Comparison<(Button? Button, GameObject? Target, RectF Rect)> s_readingOrder = static (a, b) =>
    {
        int ay = (int)MathF.Round(a.Rect.y / 8f), by = (int)MathF.Round(b.Rect.y / 8f);
        return ay != by ? ay.CompareTo(by) : a.Rect.x.CompareTo(b.Rect.x);
    };
    Button? _focused;

    public Button? Focused => _focused.Exists() ? _focused : null;
    /// <summary>The focused button in the world, if the focus is on one.</summary>
    public GameObject? FocusedTarget => _focusedTarget.Exists() ? _focusedTarget : null;
    /// <summary>A screen point the host should tap this frame (a world button was pressed), once.</summary>
    public Vector2? PendingTap { get; set; }
    /// <summary>The focus ring shows once the keys or the pad were used, and hides at a pointer press.</summary>
    public bool Visible { get; set; }

    /// <summary>Moves the focus to the next (+1) or previous (-1) button.</summary>
    public void Move(World world, int direction)
    {
        Collect(world);
        Visible = true;
        if (_candidates.Count == 0) { _focused = null; _focusedTarget = null; return; }
        int at = Current();
        if (at < 0) at = direction >= 0 ? 0 : _candidates.Count - 1;
        else at = (at + Math.Sign(direction) + _candidates.Count) % _candidates.Count;
        _focused = _candidates[at].Button;
        _focusedTarget = _candidates[at].Target;
    }

    /// <summary>Puts the focus on the first button in reading order (a dialog that opens starts there).</summary>
    public void First(World world)
    {
        _focused = null;
        _focusedTarget = null;
        Move(world, 1);
    }

    /// <summary>Presses the focused button; false when none has the focus.</summary>
    public bool Activate(World world)
    {
        Collect(world);
        int i = Current();
        if (i < 0) return false;
        Visible = true;
        if (_candidates[i].Button is { } b) b.Click();
        else PendingTap = _candidates[i].Rect.center;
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
        if (!Visible || (Focused == null && FocusedTarget == null)) return false;
        Collect(world);
        int i = Current();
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

    int Current()
    {
        var t = FocusedTarget;
        if (t == null) return IndexOf(Focused);
        for (int i = 0; i < _candidates.Count; i++) if (_candidates[i].Target == t) return i;
        return -1;
    }

    void Collect(World world)
    {
        _candidates.Clear();
        world.UI.CollectDrawOrder(_order);
        int top = int.MinValue;
        var found = _found;
        found.Clear();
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
            bool seen = false;
            for (int j = 0; j < found.Count && !seen; j++) seen = found[j].Item1 == b;
            if (seen) continue;
            found.Add((b, r, order));
            top = Math.Max(top, order);
        }
        foreach (var (b, r, order) in found)
            if (order == top) _candidates.Add((b, null, r));
        if (top <= 0) AddWorldButtons(world);
        _candidates.Sort(s_readingOrder);
    }

    void AddWorldButtons(World world)
    {
        var cam = Camera.Main(world);
        if (cam == null) return;
        world.FindAllWithTag(WorldButtonTag, _tagged);
        foreach (var g in _tagged)
        {
            if (!g.activeInHierarchy) continue;
            var box = g.GetComponent<BoxCollider>();
            if (box == null || !box.enabled) continue;
            if (ScreenBounds(cam, g.transform, box.center, box.size) is { } r) _candidates.Add((null, g, r));
        }
    }

    // The screen rectangle round a box's eight corners; null when any is behind the camera.
    static RectF? ScreenBounds(Camera cam, Transform t, Vector3 centre, Vector3 size)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var m = t.localToWorldMatrix;
        for (int i = 0; i < 8; i++)
        {
            var local = centre + new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f) * size;
            var p = cam.WorldToScreenPoint(Vector3.Transform(local, m));
            if (p.Z <= 0f) return null;
            x0 = MathF.Min(x0, p.X); y0 = MathF.Min(y0, p.Y); x1 = MathF.Max(x1, p.X); y1 = MathF.Max(y1, p.Y);
        }
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }
}
