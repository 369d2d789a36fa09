using System.Numerics;
using Rl = Raylib_cs;
using static Raylib_cs.Raylib;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// The shipped fonts, loaded with only the code points the game shows. Latin text comes from the
/// primary face, everything it lacks (Chinese) from the fallback face. Printable ASCII is always
/// there; any other character is added when a text on screen first uses it, and the atlases are
/// rebuilt at the next <see cref="Sync"/>. Two base sizes keep small and large text sharp; text is
/// scaled from the nearer one.
/// </summary>
sealed unsafe class FontAtlas : IDisposable
{
    public const string PrimaryFile = "assets/fonts/DejaVuSans.ttf";
    public const string FallbackFile = "assets/fonts/DroidSansFallbackFull.ttf";
    static ReadOnlySpan<int> BaseSizes => [32, 64];

    readonly FontFace[] _faces;
    readonly byte[] _ownerBmp = new byte[65536];          // 0 unknown, else face index + 1
    readonly Dictionary<int, byte> _ownerOther = new();
    readonly List<int>[] _codepoints;
    readonly Rl.Font[,] _fonts;
    readonly bool[] _loaded;
    bool _dirty;

    public int Rebuilds { get; private set; }
    public int CodepointCount { get; private set; }

    /// <summary>Glyphs the atlas packer dropped at the last build (should stay 0).</summary>
    public int LastPackingFailures { get; private set; }

    /// <param name="upload">
    /// False reads the faces and lays out the first glyphs without touching the GL, on any thread (while the
    /// window opens); <see cref="Upload"/> then makes the texture on the GL thread, before the first measure.
    /// </param>
    public FontAtlas(string baseDirectory, bool upload = true)
    {
        _faces = [FontFace.Load(Path.Combine(baseDirectory, PrimaryFile)), FontFace.Load(Path.Combine(baseDirectory, FallbackFile))];
        _codepoints = [new List<int>(), new List<int>()];
        _fonts = new Rl.Font[_faces.Length, BaseSizes.Length];
        _loaded = new bool[_faces.Length];
        for (int c = 32; c < 127; c++) Owner(c);
        _laidOut = Compose();
        if (upload) Upload();
    }

    // Glyphs laid out and not yet in the texture.
    Composed? _laidOut;

    /// <summary>Makes the texture of glyphs laid out on another thread; nothing when there are none.</summary>
    public void Upload()
    {
        if (_laidOut is not { } laidOut) return;
        _laidOut = null;
        Install(laidOut);
    }

    /// <summary>Notes the characters of a text; cheap when they are all known.</summary>
    public void Need(string? text)
    {
        if (string.IsNullOrEmpty(text)) return;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Next(text, ref i);
            if (cp >= 0) Owner(cp);
        }
    }

    /// <summary>Drawn where no shipped face has the character (an emoji, a rare script): a text is never drawn as nothing.</summary>
    public const int ReplacementMark = 0xFFFD;

    // The code point drawn for the one at i (advancing over a surrogate pair), or -1 for what is never drawn.
    int Next(string s, ref int i) => Shown(ReadCodepoint(s, ref i), cp => _faces[0].Has(cp) || _faces[1].Has(cp));

    static int ReadCodepoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1]))
            return char.ConvertToUtf32(c, s[++i]);
        if (char.IsSurrogate(c)) return ReplacementMark; // half a pair: shown as damaged, not dropped
        return c;
    }

    /// <summary>
    /// What is drawn for a code point: itself where a face has it; nothing for controls and for joiners
    /// and selectors that only shape their neighbours; else the replacement mark.
    /// </summary>
    internal static int Shown(int cp, Func<int, bool> anyFaceHas)
    {
        if (cp < 0) return -1;
        if (cp < 0x10000 && char.IsControl((char)cp)) return -1;
        var category = System.Globalization.CharUnicodeInfo.GetUnicodeCategory(cp);
        // Joiners and selectors are invisible by nature: they only shape their neighbours.
        if (category == System.Globalization.UnicodeCategory.Format || cp is >= 0xFE00 and <= 0xFE0F || cp is >= 0xE0100 and <= 0xE01EF) return -1;
        if (anyFaceHas(cp)) return cp;
        if (category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark) return -1;
        return ReplacementMark;
    }

    // The face that draws a code point; a new one is queued for the next build.
    int Owner(int cp)
    {
        byte o;
        if (cp < 65536) o = _ownerBmp[cp];
        else _ownerOther.TryGetValue(cp, out o);
        if (o != 0) return o - 1;
        int face = _faces[0].Has(cp) || !_faces[1].Has(cp) ? 0 : 1;
        if (cp < 65536) _ownerBmp[cp] = (byte)(face + 1); else _ownerOther[cp] = (byte)(face + 1);
        _codepoints[face].Add(cp);
        CodepointCount++;
        _dirty = true;
        return face;
    }

    /// <summary>Rebuilds the atlases when characters were added since the last call.</summary>
    public void Sync()
    {
        if (_dirty) Build();
    }

    void Build() => Install(Compose());

    /// <summary>The atlas's picture and its fonts, made without the GL.</summary>
    sealed record Composed(Rl.Image Atlas, List<(int Face, int Size, Rl.Font Font)> Fonts, Rl.Rectangle ShapesArea);

    Composed Compose()
    {
        // Every face at every size shares one texture, with a white block that shapes draw from: the
        // interface's panels and texts then go out in one batch instead of one per change of texture.
        var parts = new List<(int Face, int Size, int[] Cps, nint Glyphs)>();
        var widths = new List<int> { WhiteBlock };
        var heights = new List<int> { WhiteBlock };
        for (int f = 0; f < _faces.Length; f++)
        {
            if (_codepoints[f].Count == 0) continue;
            var cps = _codepoints[f].ToArray();
            Array.Sort(cps);
            for (int s = 0; s < BaseSizes.Length; s++)
            {
                var glyphs = LoadGlyphs(_faces[f].Data, BaseSizes[s], cps);
                for (int i = 0; i < cps.Length; i++) { widths.Add(glyphs[i].Image.Width); heights.Add(glyphs[i].Image.Height); }
                parts.Add((f, s, cps, (nint)glyphs));
            }
        }
        var packed = AtlasPacker.Pack(widths, heights, Padding);
        var atlas = GenImageColor(packed.Width, packed.Height, new Rl.Color(255, 255, 255, 0));
        var pixels = (byte*)atlas.Data; // RGBA
        var (wx, wy) = packed.Positions[0];
        for (int y = 0; y < WhiteBlock; y++)
            for (int x = 0; x < WhiteBlock; x++)
                pixels[((wy + y) * packed.Width + wx + x) * 4 + 3] = 255;
        // The middle of the block, far enough from its edge that filtering reads white only.
        var shapesArea = new Rl.Rectangle(wx + WhiteBlock / 2 - 1, wy + WhiteBlock / 2 - 1, 2, 2);
        var fonts = new List<(int Face, int Size, Rl.Font Font)>();
        int at = 1;
        foreach (var (f, s, cps, glyphsAt) in parts)
        {
            var glyphs = (Rl.GlyphInfo*)glyphsAt;
            int n = cps.Length;
            // raylib frees these with its own allocator when the font's data is unloaded.
            var recs = (Rl.Rectangle*)MemAlloc((uint)(n * sizeof(Rl.Rectangle)));
            for (int i = 0; i < n; i++, at++)
            {
                var img = glyphs[i].Image;
                var (x0, y0) = packed.Positions[at];
                recs[i] = new Rl.Rectangle(x0, y0, img.Width, img.Height);
                if (img.Data == null || img.Format != Rl.PixelFormat.UncompressedGrayscale) continue;
                var src = (byte*)img.Data;
                for (int y = 0; y < img.Height; y++)
                    for (int x = 0; x < img.Width; x++)
                        pixels[((y0 + y) * packed.Width + x0 + x) * 4 + 3] = src[y * img.Width + x];
            }
            fonts.Add((f, s, new Rl.Font { BaseSize = BaseSizes[s], GlyphCount = n, GlyphPadding = Padding, Recs = recs, Glyphs = glyphs }));
        }
        _dirty = false;
        return new Composed(atlas, fonts, shapesArea);
    }

    // Puts a composed atlas in place of the last one: the GL's part.
    void Install(Composed c)
    {
        Unload();
        LastPackingFailures = 0;
        ShapesArea = c.ShapesArea;
        _texture = LoadTextureFromImage(c.Atlas);
        SetTextureFilter(_texture, Rl.TextureFilter.Bilinear);
        UnloadImage(c.Atlas);
        foreach (var (f, s, font) in c.Fonts)
        {
            _fonts[f, s] = font with { Texture = _texture };
            _loaded[f] = true;
            LastPackingFailures += CountPackingFailures(_fonts[f, s]);
        }
        Rebuilds++;
    }

    const int Padding = 2, WhiteBlock = 8;
    Rl.Texture2D _texture;

    /// <summary>The texture every glyph lives in.</summary>
    public Rl.Texture2D Texture => _texture;

    /// <summary>A white area of <see cref="Texture"/>, for raylib's shapes (SetShapesTexture).</summary>
    public Rl.Rectangle ShapesArea { get; private set; }

    // raylib rasterises the glyphs; we lay out the atlas ourselves (see AtlasPacker).
    static Rl.GlyphInfo* LoadGlyphs(byte[] data, int size, int[] cps)
    {
        fixed (byte* d = data)
        fixed (int* c = cps)
            return LoadFontData(d, data.Length, size, c, cps.Length, Rl.FontType.Default);
    }

    // A glyph with a bitmap but no place inside the atlas was dropped by the packer.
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

    static int SizeIndex(float pixelSize)
    {
        for (int i = 0; i < BaseSizes.Length - 1; i++)
            if (pixelSize <= BaseSizes[i] * 1.25f) return i;
        return BaseSizes.Length - 1;
    }

    /// <summary>Width and line height of a one-line text at a pixel size.</summary>
    public Vector2 Measure(string text, float pixelSize) => new(Layout(text, Vector2.Zero, pixelSize, default, draw: false), pixelSize);

    /// <summary>Draws a one-line text with its top-left corner at a point.</summary>
    public void Draw(string text, Vector2 topLeft, float pixelSize, Rl.Color color) => Layout(text, topLeft, pixelSize, color, draw: true);

    float Layout(string text, Vector2 at, float px, Rl.Color color, bool draw)
    {
        if (string.IsNullOrEmpty(text)) return 0f;
        int size = SizeIndex(px);
        float x = at.X;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = Next(text, ref i);
            if (cp < 0) continue;
            int face = Owner(cp);
            if (!_loaded[face]) continue; // arrives with the next build
            var font = _fonts[face, size];
            // Faces are matched by em size, and lined up on the primary face's baseline.
            float facePx = face == 0 ? px : px * _faces[0].EmRatio / _faces[face].EmRatio;
            float scale = facePx / font.BaseSize;
            int index = GetGlyphIndex(font, cp);
            var glyph = font.Glyphs[index];
            if (draw && cp != ' ')
            {
                float top = at.Y + _faces[0].AscentRatio * px - _faces[face].AscentRatio * facePx;
                DrawTextCodepoint(font, cp, new Vector2(x, top), facePx, color);
            }
            x += (glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width) * scale;
        }
        return x - at.X;
    }

    void Unload()
    {
        for (int f = 0; f < _faces.Length; f++)
        {
            if (!_loaded[f]) continue;
            for (int s = 0; s < BaseSizes.Length; s++)
            {
                var font = _fonts[f, s];
                UnloadFontData(font.Glyphs, font.GlyphCount);
                MemFree(font.Recs);
            }
            _loaded[f] = false;
        }
        if (_texture.Id != 0) UnloadTexture(_texture);
        _texture = default;
    }

    public void Dispose() => Unload();
}
