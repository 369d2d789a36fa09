using PrimalArena.Desktop.Renderer;

namespace PrimalArena.Desktop.Layout;

/// <summary>
/// Widths of text as the window draws it, from the shipped fonts' own advance widths: the Latin face for
/// what it has, the fallback face (matched by em size) for the rest, as <see cref="FontAtlas"/> lays out.
/// </summary>
public sealed class TextMeasure
{
    readonly FontFace _primary, _fallback;

    public TextMeasure(FontFace primary, FontFace fallback)
    {
        _primary = primary;
        _fallback = fallback;
    }

    public static TextMeasure Shipped(string baseDirectory) => new(
        FontFace.Load(Path.Combine(baseDirectory, FontAtlas.PrimaryFile)),
        FontFace.Load(Path.Combine(baseDirectory, FontAtlas.FallbackFile)));

    /// <summary>Width in pixels of one line at a pixel size.</summary>
    public float Width(string line, float px)
    {
        float w = 0f;
        foreach (var r in line.EnumerateRunes())
        {
            if (System.Text.Rune.IsControl(r)) continue;
            int cp = r.Value;
            bool primary = _primary.Has(cp) || !_fallback.Has(cp);
            w += primary ? _primary.Advance(cp) * px : _fallback.Advance(cp) * px * _primary.EmRatio / _fallback.EmRatio;
        }
        return w;
    }

    /// <summary>Whether either face has a glyph for the character.</summary>
    public bool Has(int codepoint) => _primary.Has(codepoint) || _fallback.Has(codepoint);
}
