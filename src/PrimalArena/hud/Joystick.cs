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
            _centre = input.pointerPosition;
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
