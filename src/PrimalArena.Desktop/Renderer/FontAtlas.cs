using System.Numerics;
using System.Text;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The shipped font loaded with only the code points the game shows: printable ASCII plus every
/// character met in a text on screen. A new character rebuilds the atlases at the next
/// <see cref="Sync"/>. Two base sizes keep small and large text sharp; text is scaled from the nearer one.
/// </summary>
sealed unsafe class FontAtlas : IDisposable
{
    public const string FontFile = "assets/fonts/DroidSansFallbackFull.ttf";
    // Checked against the raylib log: neither size reports "Failed to package character" for our texts.
    public static readonly int[] BaseSizes = [32, 64];

    readonly byte[] _fontData;
    readonly bool[] _haveBmp = new bool[65536];
    readonly HashSet<int> _haveOther = new();
    readonly List<int> _codepoints = new();
    readonly List<int> _pending = new();
    readonly Rl.Font[] _fonts = new Rl.Font[BaseSizes.Length];
    bool _loaded;

    public int Rebuilds { get; private set; }
    public int CodepointCount => _codepoints.Count;

    /// <summary>Glyphs the atlas packer dropped at the last build (should stay 0).</summary>
    public int LastPackingFailures { get; private set; }

    public FontAtlas(string path)
    {
        _fontData = File.ReadAllBytes(path);
        for (int c = 32; c < 127; c++) Add(c);
        Add(0x00B7); // middle dot, used in titles
        _pending.Clear();
        Build();
    }

    /// <summary>Notes the characters of a text; cheap when they are all known.</summary>
    public void Need(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < 128) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                int cp = char.ConvertToUtf32(c, text[i + 1]);
                i++;
                if (_haveOther.Add(cp)) { _codepoints.Add(cp); _pending.Add(cp); }
                continue;
            }
            if (char.IsSurrogate(c) || char.IsControl(c)) continue;
            if (!_haveBmp[c]) { Add(c); _pending.Add(c); }
        }
    }

    void Add(int cp)
    {
        if (cp < 65536) _haveBmp[cp] = true; else _haveOther.Add(cp);
        _codepoints.Add(cp);
    }

    /// <summary>Rebuilds the atlases when characters were added since the last call.</summary>
    public void Sync()
    {
        if (_pending.Count == 0) return;
        _pending.Clear();
        Build();
    }

    void Build()
    {
        Unload();
        var cps = _codepoints.ToArray();
        Array.Sort(cps);
        LastPackingFailures = 0;
        for (int i = 0; i < BaseSizes.Length; i++)
        {
            _fonts[i] = LoadFontFromMemory(".ttf", _fontData, BaseSizes[i], cps, cps.Length);
            SetTextureFilter(_fonts[i].Texture, Rl.TextureFilter.Bilinear);
            LastPackingFailures += CountPackingFailures(_fonts[i]);
        }
        _loaded = true;
        Rebuilds++;
    }

    // A glyph with a bitmap but no place in the atlas was dropped by the packer.
    static int CountPackingFailures(Rl.Font f)
    {
        int failed = 0;
        for (int i = 0; i < f.GlyphCount; i++)
        {
            var g = f.Glyphs[i];
            var r = f.Recs[i];
            bool hasBitmap = g.Image.Width > 0 && g.Image.Height > 0;
            if (hasBitmap && (r.Width <= 0 || r.X + r.Width > f.Texture.Width || r.Y + r.Height > f.Texture.Height)) failed++;
        }
        return failed;
    }

    /// <summary>The atlas to draw text of this pixel height with.</summary>
    public Rl.Font For(float pixelSize)
    {
        for (int i = 0; i < BaseSizes.Length - 1; i++)
            if (pixelSize <= BaseSizes[i] * 1.25f) return _fonts[i];
        return _fonts[^1];
    }

    public static float Spacing(float pixelSize) => 0f;

    public Vector2 Measure(string text, float pixelSize) => MeasureTextEx(For(pixelSize), text, pixelSize, Spacing(pixelSize));

    public void Draw(string text, Vector2 topLeft, float pixelSize, Rl.Color color) =>
        DrawTextEx(For(pixelSize), text, topLeft, pixelSize, Spacing(pixelSize), color);

    void Unload()
    {
        if (!_loaded) return;
        foreach (var f in _fonts) UnloadFont(f);
        _loaded = false;
    }

    public void Dispose() => Unload();
}
