using System.Text;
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
    public string text = "";
    /// <summary>Line height in canvas units.</summary>
    public float fontSize = 28;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    public bool shadow;

    public Text() { raycastTarget = false; }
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

/// <summary>
/// A one-line text field; focus with a press, type, end with Enter or a press elsewhere, cancel with Escape.
/// The caret and the selection anchor are UTF-16 indices that never split a surrogate pair; every edit
/// replaces the selection, drops control characters and keeps to <see cref="characterLimit"/>.
/// </summary>
public sealed class InputField : Component
{
    public string text = "";
    /// <summary>Most characters (Unicode scalars, so a Chinese character or an emoji counts one); 0 for no limit.</summary>
    public int characterLimit;
    public bool interactable = true;
    /// <summary>The text element that shows the field's text.</summary>
    public Text? textComponent;
    public event Action<string>? onValueChanged;
    public event Action<string>? onEndEdit;

    public bool isFocused { get; internal set; }
    public int caretPosition { get; private set; }
    public int selectionAnchor { get; private set; }
    public int SelectionStart => Math.Min(caretPosition, selectionAnchor);
    public int SelectionEnd => Math.Max(caretPosition, selectionAnchor);
    public bool HasSelection => caretPosition != selectionAnchor;
    public string SelectedText => text.Substring(SelectionStart, SelectionEnd - SelectionStart);

    string _textAtFocus = "";

    /// <summary>Unscaled time of the last caret move or edit: the caret shows steadily for a moment after it.</summary>
    public double LastCaretChange { get; private set; }

    void Touch()
    {
        if (gameObject.InWorld) LastCaretChange = World.Time.unscaledTime;
    }

    public void SetTextWithoutNotify(string value)
    {
        text = value ?? "";
        caretPosition = Math.Min(caretPosition, text.Length);
        selectionAnchor = Math.Min(selectionAnchor, text.Length);
        Show();
    }

    public override void Start() => Show();

    internal void Show()
    {
        if (textComponent != null) textComponent.text = text;
    }

    internal void BeginEdit()
    {
        _textAtFocus = text;
        caretPosition = selectionAnchor = text.Length;
        Touch();
    }

    /// <summary>Moves the caret to an index (snapped off a surrogate pair); with extend the selection grows.</summary>
    public void SetCaret(int index, bool extend = false)
    {
        index = Math.Clamp(index, 0, text.Length);
        if (index > 0 && index < text.Length && char.IsLowSurrogate(text[index]) && char.IsHighSurrogate(text[index - 1])) index--;
        caretPosition = index;
        if (!extend) selectionAnchor = index;
        Touch();
    }

    /// <summary>One character left (-1) or right (+1); without extend a selection collapses to its side.</summary>
    public void MoveCaret(int direction, bool extend = false)
    {
        if (!extend && HasSelection)
        {
            SetCaret(direction < 0 ? SelectionStart : SelectionEnd);
            return;
        }
        SetCaret(direction < 0 ? PrevIndex(caretPosition) : NextIndex(caretPosition), extend);
    }

    public void Home(bool extend = false) => SetCaret(0, extend);
    public void End(bool extend = false) => SetCaret(text.Length, extend);

    public void SelectAll()
    {
        selectionAnchor = 0;
        caretPosition = text.Length;
        Touch();
    }

    /// <summary>Types or pastes: replaces the selection with the text's printable characters, as many as the limit leaves room for.</summary>
    public void Insert(string typed)
    {
        typed ??= "";
        int start = SelectionStart, end = SelectionEnd;
        int room = characterLimit > 0 ? characterLimit - CountRunes(text, 0, start) - CountRunes(text, end, text.Length) : int.MaxValue;
        var sb = new StringBuilder(Math.Min(typed.Length, 256));
        foreach (var rune in typed.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value == 0x2028 || rune.Value == 0x2029) continue; // one line only
            if (room <= 0) break;
            sb.Append(rune.ToString());
            room--;
        }
        if (sb.Length == 0 && start == end) return;
        Replace(start, end, sb.ToString());
    }

    public void Backspace()
    {
        if (HasSelection) Replace(SelectionStart, SelectionEnd, "");
        else if (caretPosition > 0) Replace(PrevIndex(caretPosition), caretPosition, "");
    }

    public void Delete()
    {
        if (HasSelection) Replace(SelectionStart, SelectionEnd, "");
        else if (caretPosition < text.Length) Replace(caretPosition, NextIndex(caretPosition), "");
    }

    public void Copy()
    {
        if (HasSelection) World.Clipboard.SetText(SelectedText);
    }

    public void Cut()
    {
        if (!HasSelection) return;
        World.Clipboard.SetText(SelectedText);
        Replace(SelectionStart, SelectionEnd, "");
    }

    public void Paste() => Insert(World.Clipboard.GetText());

    void Replace(int start, int end, string with)
    {
        string before = text;
        text = string.Concat(text.AsSpan(0, start), with, text.AsSpan(end));
        caretPosition = selectionAnchor = start + with.Length;
        Touch();
        if (text != before)
        {
            Show();
            onValueChanged?.Invoke(text);
        }
    }

    int PrevIndex(int i)
    {
        if (i <= 0) return 0;
        return i >= 2 && char.IsLowSurrogate(text[i - 1]) && char.IsHighSurrogate(text[i - 2]) ? i - 2 : i - 1;
    }

    int NextIndex(int i)
    {
        if (i >= text.Length) return text.Length;
        return i + 1 < text.Length && char.IsHighSurrogate(text[i]) && char.IsLowSurrogate(text[i + 1]) ? i + 2 : i + 1;
    }

    static int CountRunes(string s, int from, int to)
    {
        int n = 0;
        for (int i = from; i < to; i++)
            if (!(char.IsLowSurrogate(s[i]) && i > from && char.IsHighSurrogate(s[i - 1]))) n++;
        return n;
    }

    /// <summary>
    /// Where the shown text sits in its box: the font size (shrunk so the whole text fits the box) and
    /// the left edge, in canvas units. The renderer draws by it and clicks are placed by it.
    /// </summary>
    public static void Fit(string s, RectF box, float fontSize, TextAnchor align, Func<string, float, float> measure, out float size, out float left)
    {
        size = fontSize;
        float w = measure(s, size);
        float room = box.width - 2f * Padding(fontSize);
        if (w > room && w > 0f && room > 0f)
        {
            size = fontSize * room / w;
            w = measure(s, size);
        }
        left = align switch
        {
            TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.x + Padding(fontSize),
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.xMax - Padding(fontSize) - w,
            _ => box.x + (box.width - w) * 0.5f,
        };
    }

    /// <summary>Space kept between the text and the box's sides.</summary>
    public static float Padding(float fontSize) => fontSize * 0.35f;

    /// <summary>The caret index nearest a point in canvas units (the boundary between two characters).</summary>
    public int IndexAt(float canvasX, Func<string, float, float> measure)
    {
        if (textComponent == null) return text.Length;
        var rt = textComponent.GetComponent<RectTransform>();
        if (rt == null) return text.Length;
        Fit(text, rt.GetRect(), textComponent.fontSize, textComponent.alignment, measure, out float size, out float left);
        // Lines are laid out without kerning, so the widths of the characters add up.
        float x = left;
        for (int i = 0; i < text.Length;)
        {
            int next = NextIndex(i);
            float w = measure(text.Substring(i, next - i), size);
            if (canvasX < x + w * 0.5f) return i;
            x += w;
            i = next;
        }
        return text.Length;
    }

    /// <summary>Escape: the text goes back to what it was when editing began; no end-of-edit notice.</summary>
    internal void CancelEdit()
    {
        isFocused = false;
        if (text != _textAtFocus)
        {
            text = _textAtFocus;
            Show();
            onValueChanged?.Invoke(text);
        }
        caretPosition = selectionAnchor = text.Length;
    }

    internal void EndEdit()
    {
        isFocused = false;
        onEndEdit?.Invoke(text);
    }

    public void Focus() => World.UI.Focus(this);
}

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

    // Keys that edit come before the typed text of the same frame; the host cannot tell their order.
    static void Edit(InputField f, InputState input)
    {
        bool shift = input.shiftHeld;
        if (input.GetKeyDown(Key.SelectAll)) f.SelectAll();
        if (input.GetKeyDown(Key.Copy)) f.Copy();
        if (input.GetKeyDown(Key.Cut)) f.Cut();
        if (input.GetKeyDown(Key.Paste)) f.Paste();
        if (input.GetKeyDown(Key.Backspace)) f.Backspace();
        if (input.GetKeyDown(Key.Delete)) f.Delete();
        if (input.GetKeyDown(Key.Left)) f.MoveCaret(-1, shift);
        if (input.GetKeyDown(Key.Right)) f.MoveCaret(1, shift);
        if (input.GetKeyDown(Key.Home)) f.Home(shift);
        if (input.GetKeyDown(Key.End)) f.End(shift);
        if (input.HasTypedText) f.Insert(input.TypedText);
    }

    internal void Clear()
    {
        _pressed = null;
        _focused = null;
        _dragging = null;
    }
}
