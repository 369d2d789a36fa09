using System.Text;
using PrimalArena.Platform;

namespace PrimalArena.Menu;

/// <summary>
/// A block of text longer than its box: wrapped to the box's width, shown a window of lines at a time,
/// scrolled by the mouse wheel over its panel, with a thumb showing where the window is.
/// Showing whole lines keeps every line inside the box without clipping.
/// </summary>
public sealed class ScrollText : Component
{
    /// <summary>Paragraphs; each is wrapped on its own, an empty one leaves a blank line.</summary>
    public string[] paragraphs = Array.Empty<string>();
    /// <summary>A catalogue key whose entry gives the paragraphs (one a line) in the language in use; empty keeps <see cref="paragraphs"/>.</summary>
    public string key = "";
    /// <summary>The text element that shows the window of lines; its box is the viewport.</summary>
    public Text? view;
    /// <summary>Optional scroll thumb, moved down its parent (the track) as the window moves.</summary>
    public RectTransform? thumb;
    /// <summary>Line height as a multiple of the font size (the renderer's).</summary>
    public float lineSpacing = 1.15f;

    readonly List<string> _lines = new();
    Language? _keyLanguage;
    float _wrappedWidth = -1f, _wrappedSize = -1f;
    int _first;
    int _shownFirst = -1, _shownCount = -1; // what the view holds, so an idle frame builds nothing

    public int FirstLine => _first;
    public int LineCount => _lines.Count;
    public int VisibleLines { get; private set; }

    public override void OnEnable() => _first = 0;

    public override void Update()
    {
        if (view == null) return;
        var rt = view.GetComponent<RectTransform>();
        if (rt == null) return;
        var box = rt.GetRect();
        if (key.Length > 0 && _keyLanguage != World.Texts.Language)
        {
            _keyLanguage = World.Texts.Language;
            paragraphs = World.Texts[key].Split('\n');
            _wrappedWidth = -1f;
            _first = 0;
        }
        if (box.width != _wrappedWidth || view.fontSize != _wrappedSize) Wrap(box.width);
        VisibleLines = Math.Max(1, (int)(box.height / (view.fontSize * lineSpacing)));
        float wheel = World.Input.scrollDelta;
        if (wheel != 0f) _first -= (int)MathF.Round(wheel * 3f); // three lines a notch
        _first = Math.Clamp(_first, 0, Math.Max(0, _lines.Count - VisibleLines));
        if (_first != _shownFirst || VisibleLines != _shownCount) Present();
    }

    /// <summary>Scrolls by whole lines; positive goes down the text.</summary>
    public void ScrollBy(int lines)
    {
        _first = Math.Clamp(_first + lines, 0, Math.Max(0, _lines.Count - VisibleLines));
        Present();
    }

    void Present()
    {
        if (view == null) return;
        _shownFirst = _first;
        _shownCount = VisibleLines;
        int n = Math.Min(VisibleLines, _lines.Count - _first);
        var sb = new StringBuilder();
        for (int i = 0; i < n; i++)
        {
            if (i > 0) sb.Append('\n');
            sb.Append(_lines[_first + i]);
        }
        string shown = sb.ToString();
        if (view.text != shown) view.text = shown;

        if (thumb == null) return;
        bool scrolls = _lines.Count > VisibleLines;
        thumb.gameObject.SetActive(scrolls);
        if (!scrolls) return;
        // The thumb spans its track by anchors: its share is the window's share of the lines.
        float top = _first / (float)_lines.Count, bottom = (_first + VisibleLines) / (float)_lines.Count;
        thumb.anchorMin = new System.Numerics.Vector2(0f, top);
        thumb.anchorMax = new System.Numerics.Vector2(1f, Math.Min(1f, bottom));
        thumb.sizeDelta = System.Numerics.Vector2.Zero;
        thumb.anchoredPosition = System.Numerics.Vector2.Zero;
    }

    void Wrap(float width)
    {
        _shownFirst = -1;
        _wrappedWidth = width;
        _wrappedSize = view!.fontSize;
        _lines.Clear();
        var measure = World.UI.MeasureText;
        foreach (var p in paragraphs) WrapParagraph(p ?? "", width, view.fontSize, measure, _lines);
    }

    /// <summary>
    /// Breaks one paragraph into lines no wider than the width: Latin text at spaces, Chinese between any
    /// two characters; a word longer than a line is broken where it must.
    /// </summary>
    public static void WrapParagraph(string p, float width, float size, Func<string, float, float> measure, List<string> into)
    {
        if (p.Length == 0) { into.Add(""); return; }
        int start = 0;
        while (start < p.Length)
        {
            int lastBreak = -1, i = start, fit = start;
            while (i < p.Length)
            {
                int next = i + (char.IsHighSurrogate(p[i]) && i + 1 < p.Length ? 2 : 1);
                if (measure(p[start..next], size) > width && fit > start) break;
                fit = next;
                if (p[i] == ' ') lastBreak = i;
                else if (p[i] >= 0x2E80 && next < p.Length) lastBreak = next; // after a wide character
                i = next;
            }
            if (fit >= p.Length) { into.Add(p[start..]); break; }
            int end = lastBreak > start ? lastBreak : fit;
            into.Add(p[start..end].TrimEnd());
            start = end;
            while (start < p.Length && p[start] == ' ') start++;
        }
    }
}
