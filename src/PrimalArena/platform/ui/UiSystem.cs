using System.Numerics;

namespace PrimalArena.Platform;

/// <summary>Hit testing, button presses and field focus for every canvas of the world.</summary>
public sealed class UiSystem
{
    readonly World _world;
    readonly List<Canvas> _canvases = new();
    readonly List<Component> _hitOrder = new();
    Button? _pressed;
    InputField? _focused;
    InputField? _dragging;

    internal UiSystem(World world) { _world = world; }

    /// <summary>
    /// Width of a line of text at a font size, both in canvas units. The desktop sets it from its font;
    /// the stand-in gives Latin characters half an em and the rest a whole one.
    /// </summary>
    public Func<string, float, float> MeasureText = ApproximateWidth;

    public static float ApproximateWidth(string s, float fontSize)
    {
        float w = 0f;
        foreach (var r in s.EnumerateRunes()) w += r.Value < 0x2E80 ? 0.55f : 1f;
        return w * fontSize;
    }

    public IReadOnlyList<Canvas> Canvases => _canvases;
    /// <summary>Button clicks so far in this world, for the host's click sound.</summary>
    public long Clicks { get; internal set; }
    public InputField? FocusedField => _focused.Exists() ? _focused : null;

    /// <summary>True on a frame whose pointer press landed on an interface raycast target.</summary>
    public bool PointerDownOnUi { get; private set; }

    internal void Register(Canvas c) { if (!_canvases.Contains(c)) _canvases.Add(c); }
    internal void Unregister(Canvas c) => _canvases.Remove(c);

    public void Focus(InputField? field)
    {
        if (_focused == field) return;
        var old = _focused;
        _focused = null;
        if (old.Exists() && old.isFocused) old.EndEdit();
        if (field != null && field.interactable) { _focused = field; field.isFocused = true; field.BeginEdit(); }
    }

    /// <summary>Graphics and fields of every active canvas in drawing order, back to front.</summary>
    public void CollectDrawOrder(List<Component> into)
    {
        into.Clear();
        SortCanvases();
        foreach (var c in _canvases)
        {
            if (!c.gameObject.activeInHierarchy || !c.enabled) continue;
            Walk(c.transform, into);
        }
    }

    void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var x = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > x.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = x;
        }
    }

    static void Walk(Transform t, List<Component> into)
    {
        var g = t.gameObject;
        if (!g.activeInHierarchy) return;
        foreach (var comp in g.components)
            if (!comp.destroyed && comp.enabled && comp is Graphic) into.Add(comp);
        for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), into);
    }

    /// <summary>The topmost raycast target under a screen point, or null.</summary>
    public Graphic? HitTest(Vector2 screenPoint)
    {
        CollectDrawOrder(_hitOrder);
        for (int i = _hitOrder.Count - 1; i >= 0; i--)
        {
            if (_hitOrder[i] is not Graphic g || !g.raycastTarget) continue;
            var rt = g.GetComponent<RectTransform>();
            if (rt == null) continue;
            var r = rt.GetScreenRect();
            if (rt.TryGetClip(out var clip)) r = RectClip.Intersect(r, clip); // masked away: no hits there
            if (r.width > 0f && r.height > 0f && r.Contains(screenPoint)) return g; // folded to nothing: no hits
        }
        return null;
    }

    static T? InParents<T>(GameObject g) where T : Component
    {
        for (var t = g.transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<T>();
            if (c != null && c.enabled) return c;
        }
        return null;
    }

    /// <summary>Frame step: pointer presses on buttons and fields, typing into the focused field.</summary>
    internal void Process(InputState input)
    {
        PointerDownOnUi = false;
        if (input.pointerDown)
        {
            var hit = HitTest(input.pointerPosition);
            PointerDownOnUi = hit != null;
            _pressed = null;
            if (hit != null)
            {
                var button = InParents<Button>(hit.gameObject);
                if (button != null && button.interactable) { _pressed = button; button.IsPressed = true; }
                var field = InParents<InputField>(hit.gameObject);
                Focus(field);
                _dragging = field != null && field == _focused ? field : null;
            }
            else Focus(null);
        }
        if (input.pointerUp && _pressed != null)
        {
            var b = _pressed;
            _pressed = null;
            b.IsPressed = false;
            if (b.Exists() && b.gameObject.activeInHierarchy)
            {
                var hit = HitTest(input.pointerPosition);
                if (hit != null && InParents<Button>(hit.gameObject) == b) _world.Guard(b, static x => ((Button)x).Click());
            }
        }
        if (_focused != null)
        {
            if (!_focused.Exists() || !_focused.gameObject.activeInHierarchy)
            {
                _focused.isFocused = false; // hidden or removed: it no longer has the focus
                _focused = null;
                _dragging = null;
                return;
            }
            // A press places the caret (Shift extends), a drag selects.
            if (input.pointerDown && _dragging == _focused) PlaceCaret(_focused, input, input.shiftHeld);
            else if (input.pointerHeld && _dragging == _focused) PlaceCaret(_focused, input, true);
            // No capturing lambda here: its closure would be allocated on every frame, typing or not.
            _world.Guard(_focused, input, static (x, i) => Edit((InputField)x, i));
            if (input.GetKeyDown(Key.Escape)) { var f = _focused; _focused = null; _world.Guard(f, static x => ((InputField)x).CancelEdit()); }
            else if (input.GetKeyDown(Key.Enter)) Focus(null);
        }
        if (!input.pointerHeld) _dragging = null;
    }

    /// <summary>True while a field has the keyboard; Escape then cancels its edit instead of going back.</summary>
    public bool Editing => FocusedField != null;

    void PlaceCaret(InputField field, InputState input, bool extend)
    {
        var canvas = field.GetComponent<RectTransform>()?.Canvas;
        float s = canvas?.ScaleFactor ?? 1f;
        field.SetCaret(field.IndexAt(input.pointerPosition.X / s, MeasureText), extend);
    }

    // The frame's keys and texts in the order they came (where the host cannot tell, its keys come first).
    static void Edit(InputField f, InputState input)
    {
        bool shift = input.shiftHeld;
        var edits = input.Edits;
        for (int i = 0; i < edits.Count; i++)
        {
            if (edits[i].Text is { } text) { f.Insert(text); continue; }
            switch (edits[i].Key)
            {
                case Key.SelectAll: f.SelectAll(); break;
                case Key.Copy: f.Copy(); break;
                case Key.Cut: f.Cut(); break;
                case Key.Paste: f.Paste(); break;
                case Key.Backspace: f.Backspace(); break;
                case Key.Delete: f.Delete(); break;
                case Key.Left: f.MoveCaret(-1, shift); break;
                case Key.Right: f.MoveCaret(1, shift); break;
                case Key.Home: f.Home(shift); break;
                case Key.End: f.End(shift); break;
            }
        }
    }

    internal void Clear()
    {
        _pressed = null;
        _focused = null;
        _dragging = null;
    }
}
