using PrimalArena.Platform;

namespace PrimalArena.Desktop.Overlay;

/// <summary>
/// A 0 to 100 slider row of the overlay: dragged with the pointer along its track, nudged by the
/// keys or the d-pad while it has the focus. Runs on unscaled frames, so it works while paused.
/// </summary>
public sealed class OverlaySlider : Component
{
    public const int Step = 5;

    public RectTransform? track;
    public Image? fill;
    public Text? valueText;
    public int value;
    public event Action<int>? onValueChanged;

    bool _dragging;

    public override void Start() => Show();

    public void Set(int v, bool notify = true)
    {
        v = Math.Clamp(v, 0, 100);
        if (v == value) { Show(); return; }
        value = v;
        Show();
        if (notify) onValueChanged?.Invoke(value);
    }

    public void Nudge(int direction) => Set(value + Math.Sign(direction) * Step);

    public override void Update()
    {
        var input = World.Input;
        var row = GetComponent<RectTransform>();
        if (track == null || row == null) return;
        var r = track.GetScreenRect();
        if (input.pointerDown)
        {
            // Only a press on the track (or just beside it) drags; the label part of the row does not.
            // The overlay is on top of everything, so a press inside the row is a press on it.
            float slack = r.height;
            var p = input.pointerPosition;
            _dragging = row.GetScreenRect().Contains(p) && p.X >= r.x - slack && p.X <= r.xMax + slack;
        }
        if (!input.pointerHeld && !input.pointerDown) _dragging = false;
        if (_dragging && r.width > 0f)
            Set((int)MathF.Round((input.pointerPosition.X - r.x) / r.width * 100f));
    }

    void Show()
    {
        if (fill != null) fill.fillAmount = value / 100f;
        if (valueText != null) valueText.text = value + "%";
    }
}
