using System.Text;

namespace PrimalArena.Platform;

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
        // What a typed edit could never hold, a set text cannot either.
        text = Clip(text, characterLimit);
        caretPosition = Math.Min(caretPosition, text.Length);
        selectionAnchor = Math.Min(selectionAnchor, text.Length);
        Show();
    }

    public override void Start() => Show();

    /// <summary>The text's first <paramref name="limit"/> Unicode scalars (a lone surrogate counts as one); all of it for 0.</summary>
    public static string Clip(string text, int limit)
    {
        if (limit <= 0 || text.Length <= limit) return text;
        int i = 0;
        for (int n = 0; n < limit && i < text.Length; n++)
            i += char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]) ? 2 : 1;
        return text[..i];
    }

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
