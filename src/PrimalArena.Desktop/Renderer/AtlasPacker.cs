namespace PrimalArena.Desktop.Renderer;

/// <summary>
/// Shelf packing of glyph boxes into the smallest power-of-two square that holds them all.
/// raylib's own atlas guesses its size from the glyph area and drops glyphs when the guess is
/// short (few wide glyphs, as with a handful of Chinese characters); this never drops one.
/// </summary>
public static class AtlasPacker
{
    public readonly record struct Result(int Width, int Height, (int X, int Y)[] Positions);

    /// <summary>Positions are of the glyph itself; each keeps <paramref name="padding"/> clear pixels around it.</summary>
    public static Result Pack(IReadOnlyList<int> widths, IReadOnlyList<int> heights, int padding)
    {
        int n = widths.Count;
        int widest = 0;
        for (int i = 0; i < n; i++) widest = Math.Max(widest, widths[i] + 2 * padding);
        int size = 64;
        while (size < widest) size *= 2;
        var pos = new (int X, int Y)[n];
        while (true)
        {
            int h = TryPack(widths, heights, padding, size, pos);
            if (h <= size)
            {
                // Halve the height when the glyphs fit in the top half.
                int height = h <= size / 2 ? size / 2 : size;
                return new Result(size, Math.Max(height, 1), pos);
            }
            size *= 2;
        }
    }

    // Lays the boxes out in rows of the given width; returns the height used.
    static int TryPack(IReadOnlyList<int> widths, IReadOnlyList<int> heights, int padding, int width, (int X, int Y)[] pos)
    {
        int x = 0, y = 0, rowHeight = 0;
        for (int i = 0; i < widths.Count; i++)
        {
            int w = widths[i] + 2 * padding, h = heights[i] + 2 * padding;
            if (x + w > width) { x = 0; y += rowHeight; rowHeight = 0; }
            pos[i] = (x + padding, y + padding);
            x += w;
            rowHeight = Math.Max(rowHeight, h);
        }
        return y + rowHeight;
    }
}
