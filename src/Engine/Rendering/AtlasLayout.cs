namespace Engine.Rendering;

/// <summary>
/// Places rectangles (glyph bitmaps) side by side in rows of one texture, each with an empty border of its own, in
/// a texture of about the rectangles' own area. The rows take the rectangles from the tallest down, so a row wastes
/// little height; the width is the square root of the total area, rounded up to a multiple of four (and at least the
/// widest rectangle), and the height is what the rows need: no power of two, which wastes up to three quarters of
/// a texture at the larger sizes.
/// </summary>
public static class AtlasLayout
{
    /// <summary>
    /// The texture's size and, for each of <paramref name="sizes"/> in order, where its pixels go (inside its
    /// <paramref name="padding"/>-pixel border). Rectangles with no area get a place of their own all the same.
    /// </summary>
    public static (int Width, int Height, (int X, int Y)[] Places) Pack(IReadOnlyList<(int Width, int Height)> sizes, int padding)
    {
        ArgumentNullException.ThrowIfNull(sizes);
        ArgumentOutOfRangeException.ThrowIfNegative(padding);
        long area = 0;
        int widest = 1;
        for (int i = 0; i < sizes.Count; i++)
        {
            var (w, h) = sizes[i];
            if (w < 0 || h < 0) throw new ArgumentOutOfRangeException(nameof(sizes), "A rectangle has a negative side.");
            area += (long)(w + 2 * padding) * (h + 2 * padding);
            widest = Math.Max(widest, w + 2 * padding);
        }
        int width = Math.Max(widest, (int)Math.Ceiling(Math.Sqrt(area)));
        width = (width + 3) / 4 * 4;
        var order = Enumerable.Range(0, sizes.Count).OrderByDescending(i => sizes[i].Height).ThenBy(i => i).ToArray();
        var places = new (int X, int Y)[sizes.Count];
        int x = 0, y = 0, row = 0;
        foreach (int i in order)
        {
            int cw = sizes[i].Width + 2 * padding, ch = sizes[i].Height + 2 * padding;
            if (x > 0 && x + cw > width)
            {
                y += row;
                x = 0;
                row = 0;
            }
            places[i] = (x + padding, y + padding);
            x += cw;
            row = Math.Max(row, ch);
        }
        return (width, Math.Max(1, y + row), places);
    }
}
