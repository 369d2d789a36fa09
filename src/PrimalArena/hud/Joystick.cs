using System.Numerics;
using PrimalArena.Platform;

namespace PrimalArena.Hud;

/// <summary>
/// The on-screen stick: it appears where the pointer goes down (unless that is on a button) and
/// follows the drag, publishing the axes "Horizontal" (right +) and "Vertical" (up +).
/// </summary>
public class Joystick : Component
{
    /// <summary>How far the knob travels from the centre, in canvas units.</summary>
    public float radius = 90f;
    public RectTransform? stickBase;
    public RectTransform? knob;
    /// <summary>Panels the stick keeps clear of when it appears (a first-match hint): it moves off them.</summary>
    public string[] keepClearOf = Array.Empty<string>();

    bool _active;
    Vector2 _centre;

    public Vector2 Value { get; private set; }
    public bool Active => _active;

    public override void Start() => Show(false);

    public override void Update()
    {
        var input = World.Input;
        if (input.pointerDown && !_active && World.UI.HitTest(input.pointerPosition) == null)
        {
            _active = true;
            _centre = ClearCentre(input.pointerPosition);
            Show(true);
        }
        if (!_active) return;
        if (!input.pointerHeld)
        {
            _active = false;
            Publish(Vector2.Zero);
            Show(false);
            return;
        }
        float scale = stickBase?.Canvas?.ScaleFactor ?? 1f;
        var offset = (input.pointerPosition - _centre) / scale;
        if (offset.Length() > radius) offset = Vector2.Normalize(offset) * radius;
        Place(stickBase, _centre / scale);
        Place(knob, _centre / scale + offset);
        Publish(new Vector2(offset.X / radius, -offset.Y / radius));
    }

    public override void OnDisable()
    {
        _active = false;
        if (World.Input.GetAxis(Axis.Horizontal) != 0f || World.Input.GetAxis(Axis.Vertical) != 0f) Publish(Vector2.Zero);
        Show(false);
    }

    /// <summary>Shows the stick as a press at a screen point would, without moving anything.</summary>
    public void ShowAt(Vector2 screenPoint)
    {
        var c = ClearCentre(screenPoint);
        float scale = stickBase?.Canvas?.ScaleFactor ?? 1f;
        Show(true);
        Place(stickBase, c / scale);
        Place(knob, c / scale);
    }

    // Where the stick's centre goes for a press: the nearest place to it, inside the safe area, clear of the
    // panels it keeps clear of (above, below or beside each, once or twice over).
    Vector2 ClearCentre(Vector2 press)
    {
        if (stickBase == null || keepClearOf.Length == 0) return press;
        float scale = stickBase.Canvas?.ScaleFactor ?? 1f;
        var half = stickBase.sizeDelta * 0.5f * scale;
        var panels = new List<RectF>();
        foreach (var name in keepClearOf)
            if (World.Find(name) is { } g && g.activeInHierarchy && g.GetComponent<RectTransform>() is { } rt) panels.Add(rt.GetScreenRect());
        if (panels.Count == 0) return press;
        // Inside the part of the screen a store's banner leaves free, so the stick is never drawn under it.
        var free = World.SafeArea.Free();
        Vector2 Inside(Vector2 c) => new(
            Math.Clamp(c.X, free.x + half.X, Math.Max(free.x + half.X, free.xMax - half.X)),
            Math.Clamp(c.Y, free.y + half.Y, Math.Max(free.y + half.Y, free.yMax - half.Y)));
        bool Clear(Vector2 c)
        {
            foreach (var r in panels)
                if (c.X + half.X > r.x && c.X - half.X < r.xMax && c.Y + half.Y > r.y && c.Y - half.Y < r.yMax) return false;
            return true;
        }
        var tried = new List<Vector2> { Inside(press) };
        for (int round = 0; round < 2; round++)
            foreach (var c in tried.ToArray())
                foreach (var r in panels)
                {
                    tried.Add(Inside(new Vector2(c.X, r.y - half.Y - 1f)));
                    tried.Add(Inside(new Vector2(c.X, r.yMax + half.Y + 1f)));
                    tried.Add(Inside(new Vector2(r.x - half.X - 1f, c.Y)));
                    tried.Add(Inside(new Vector2(r.xMax + half.X + 1f, c.Y)));
                }
        Vector2? best = null;
        foreach (var c in tried)
            if (Clear(c) && (best == null || Vector2.DistanceSquared(c, press) < Vector2.DistanceSquared(best.Value, press))) best = c;
        return best ?? Inside(press);
    }

    void Publish(Vector2 v)
    {
        Value = v;
        World.Input.PublishAxis(Axis.Horizontal, v.X);
        World.Input.PublishAxis(Axis.Vertical, v.Y);
    }

    void Show(bool on)
    {
        if (stickBase != null) stickBase.gameObject.SetActive(on);
        if (knob != null) knob.gameObject.SetActive(on);
    }

    static void Place(RectTransform? rt, Vector2 canvasPoint)
    {
        if (rt == null) return;
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.anchoredPosition = canvasPoint;
    }
}
