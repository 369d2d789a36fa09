/*
 * Parses a TrueType file once, in the constructor, and then answers whether a code point has a
 * glyph and how wide it is. The constructor finds the tables, computes the vertical ratios, copies
 * the advance widths and picks one Unicode character map. A format 12 map is unpacked into two
 * sorted lists that are binary searched, while a format 4 map becomes a delegate that reads the
 * file bytes at each lookup. Has and Glyph both branch on whether that delegate exists, and
 * Advance turns Glyph's result into a width.
 */
using System.Buffers.Binary;

namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// What the renderer needs to know about a TrueType file before handing it to raylib: which code
/// points it has glyphs for (cmap formats 4 and 12) and where its baseline sits (hhea).
/// </summary>
public sealed class FontFace
{
    /// <summary>
    /// Like _groups, but without code points mapped to glyph 0, so Has needs no glyph number. Both
    /// lists stay empty when _format4 is set.
    /// </summary>
    readonly List<(int Start, int End)> _ranges = new();
    readonly List<(int Start, int End, int Glyph)> _groups = new();
    readonly Func<int, int>? _format4;
    readonly ushort[] _advances = Array.Empty<ushort>();
    readonly float _unitsToPixelHeight;

    /// <summary>
    /// The format 4 lookup keeps reading this same array, so its bytes must not change while the
    /// face is in use.
    /// </summary>
    public byte[] Data { get; }

    /// <summary>Ascent over ascent plus descent: raylib scales a font so that sum is the pixel size.</summary>
    public float AscentRatio { get; }

    /// <summary>The em over ascent plus descent: faces drawn at equal em sizes match in size.</summary>
    public float EmRatio { get; }

    public FontFace(byte[] data)
    {
        Data = data;
        var d = data.AsSpan();
        int numTables = U16(d, 4);
        int cmap = -1, hhea = -1, head = -1, hmtx = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + 16 * i;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(d[rec..]);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            if (tag == 0x636D6170) cmap = offset;       // 'cmap'
            else if (tag == 0x68686561) hhea = offset;  // 'hhea'
            else if (tag == 0x68656164) head = offset;  // 'head'
            else if (tag == 0x686D7478) hmtx = offset;  // 'hmtx'
        }
        if (cmap < 0 || hhea < 0 || head < 0) throw new InvalidDataException("not a TrueType font with cmap, head and hhea tables");

        // Descent is signed and normally negative, so subtracting it adds the depth below the
        // baseline: 1900 and -500 give 2400, and an AscentRatio of about 0.79.
        short ascent = (short)U16(d, hhea + 4), descent = (short)U16(d, hhea + 6);
        AscentRatio = ascent / (float)(ascent - descent);
        EmRatio = U16(d, head + 18) / (float)(ascent - descent);
        _unitsToPixelHeight = 1f / (ascent - descent);
        if (hmtx >= 0)
        {
            // Each full hmtx record is four bytes, of which only the leading advance is kept.
            // Without the table the array stays empty and Advance returns 0.
            int metrics = U16(d, hhea + 34);
            _advances = new ushort[metrics];
            for (int i = 0; i < metrics; i++) _advances[i] = (ushort)U16(d, hmtx + 4 * i);
        }

        int best4 = -1, best12 = -1;
        int count = U16(d, cmap + 2);
        for (int i = 0; i < count; i++)
        {
            int rec = cmap + 4 + 8 * i;
            int platform = U16(d, rec), encoding = U16(d, rec + 2);
            int sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 4)..]);
            int format = U16(d, sub);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // The last Unicode subtable of each format wins. Format 12 is preferred below because
            // format 4 cannot reach past 0xFFFF.
            if (format == 12) best12 = sub;
            else if (format == 4) best4 = sub;
        }
        if (best12 >= 0) ReadFormat12(d, best12);
        else if (best4 >= 0) _format4 = Format4Lookup(data, best4);
        else throw new InvalidDataException("the font has no Unicode character map");
    }

    public static FontFace Load(string path) => new(File.ReadAllBytes(path));

    /// <summary>
    /// How far a character moves the pen, as a share of the pixel size the face is drawn at (raylib sizes
    /// a face by ascent plus descent); 0 for one the face lacks.
    /// </summary>
    public float Advance(int codepoint)
    {
        int glyph = Glyph(codepoint);
        if (glyph <= 0 || _advances.Length == 0) return 0f;
        // Glyphs beyond the last record share its advance: with 3 records, glyph 10 uses index 2.
        return _advances[Math.Min(glyph, _advances.Length - 1)] * _unitsToPixelHeight;
    }

    int Glyph(int codepoint)
    {
        if (_format4 != null) return codepoint <= 0xFFFF ? _format4(codepoint) : 0;
        int lo = 0, hi = _groups.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var g = _groups[mid];
            if (codepoint < g.Start) hi = mid - 1;
            else if (codepoint > g.End) lo = mid + 1;
            else return g.Glyph + (codepoint - g.Start);
        }
        return 0;
    }

    public bool Has(int codepoint)
    {
        if (_format4 != null) return codepoint <= 0xFFFF && _format4(codepoint) != 0;
        int lo = 0, hi = _ranges.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var r = _ranges[mid];
            if (codepoint < r.Start) hi = mid - 1;
            else if (codepoint > r.End) lo = mid + 1;
            else return true;
        }
        return false;
    }

    void ReadFormat12(ReadOnlySpan<byte> d, int sub)
    {
        int groups = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(sub + 12)..]);
        for (int g = 0; g < groups; g++)
        {
            int at = sub + 16 + 12 * g;
            int start = (int)BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
            int end = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(at + 4)..]);
            int glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(at + 8)..]);
            _groups.Add((start, end, glyph));
            // For 32 to 126 starting at glyph 0, only 33 onwards counts as present; a group of one
            // such code point vanishes.
            if (glyph == 0) start++; // a group starting at the missing-glyph box
            if (start <= end) _ranges.Add((start, end));
        }
        // Tuples sort by Start first, the order both binary searches depend on.
        _ranges.Sort();
        _groups.Sort();
    }

    static Func<int, int> Format4Lookup(byte[] data, int sub)
    {
        int segCount = U16(data, sub + 6) / 2;
        // Four parallel arrays of two-byte entries, with two bytes of padding after the first.
        int endsAt = sub + 14, startsAt = endsAt + 2 * segCount + 2, deltasAt = startsAt + 2 * segCount, rangesAt = deltasAt + 2 * segCount;
        return cp =>
        {
            for (int s = 0; s < segCount; s++)
            {
                int end = U16(data, endsAt + 2 * s);
                // Segments ascend by end, so the first one reaching cp is the only candidate; a
                // start above cp means a gap.
                if (cp > end) continue;
                int start = U16(data, startsAt + 2 * s);
                if (cp < start) return 0;
                int delta = U16(data, deltasAt + 2 * s);
                int rangeOffset = U16(data, rangesAt + 2 * s);
                int glyph;
                // The mask makes the unsigned delta act as a negative one: 32 + 0xFFE3 wraps to 3.
                if (rangeOffset == 0) glyph = (cp + delta) & 0xFFFF;
                else
                {
                    // The offset counts bytes from its own entry's position, not from the start of
                    // the table.
                    int at = rangesAt + 2 * s + rangeOffset + 2 * (cp - start);
                    glyph = U16(data, at);
                    // Zero means missing and must skip the delta, which would turn it into a real
                    // glyph.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                return glyph;
            }
            return 0;
        };
    }

    static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);
}
