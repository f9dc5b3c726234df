/*
 * AtlasLayout.Pack is checked for correctness and for thrift: padded glyph cells must stay inside
 * the texture and clear of each other, and a font-sized set must waste little space. Sizes turns a
 * set's name into glyph sizes for both tests.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class AtlasLayoutTests
{
    /// <summary>Glyph-like sets: a font's worth of varied letters, one far wider than the rest, empty glyphs among them, a single one.</summary>
    public static TheoryData<string, int> Sets => new()
    {
        { "font", 4 },
        { "one-wide", 4 },
        { "with-empty", 2 },
        { "single", 0 },
    };

    private static (int, int)[] Sizes(string set)
    {
        // The fixed seed, made anew on each call, gives both tests the same font. ToArray below
        // matters too, because a lazy sequence would draw new sizes on each pass.
        var random = new Random(7);
        return set switch
        {
            "font" => Enumerable.Range(0, 437).Select(_ => (random.Next(4, 60), random.Next(40, 100))).ToArray(),
            "one-wide" => [.. Enumerable.Range(0, 30).Select(_ => (random.Next(4, 20), random.Next(10, 30))), (400, 12)],
            "with-empty" => [(0, 0), (12, 30), (0, 0), (9, 22), (30, 0), (17, 25)],
            _ => [(5, 8)],
        };
    }

    [Theory]
    [MemberData(nameof(Sets))]
    public void Every_glyph_with_its_border_lies_inside_the_texture_apart_from_every_other(string set, int padding)
    {
        var sizes = Sizes(set);
        var (width, height, places) = AtlasLayout.Pack(sizes, padding);
        Assert.Equal(0, width % 4);
        // Pack returns the corner of the glyph itself, so the cell starts one padding earlier and
        // is two paddings larger: 12 by 30 with padding 2 becomes 16 by 34.
        var cells = sizes.Select((s, i) => (X: places[i].X - padding, Y: places[i].Y - padding, W: s.Item1 + 2 * padding, H: s.Item2 + 2 * padding)).ToArray();
        foreach (var c in cells)
        {
            Assert.True(c.X >= 0 && c.Y >= 0 && c.X + c.W <= width && c.Y + c.H <= height, $"cell {c} outside {width}x{height}");
        }
        for (int i = 0; i < cells.Length; i++)
            for (int j = i + 1; j < cells.Length; j++)
            {
                var (a, b) = (cells[i], cells[j]);
                // Cells may share an edge. An empty glyph with padding 2 still has a 4 by 4 cell
                // and must be kept apart too.
                bool apart = a.X + a.W <= b.X || b.X + b.W <= a.X || a.Y + a.H <= b.Y || b.Y + b.H <= a.Y;
                Assert.True(apart || a.W * a.H == 0 || b.W * b.H == 0, $"cells {i} {a} and {j} {b} overlap");
            }
    }

    [Fact]
    public void A_font_takes_little_more_than_its_glyphs_own_area()
    {
        var sizes = Sizes("font");
        const int padding = 4;
        var (width, height, _) = AtlasLayout.Pack(sizes, padding);
        // Borders are counted here, so the 15 percent allowance covers only space left between
        // cells.
        long cells = sizes.Sum(s => (long)(s.Item1 + 2 * padding) * (s.Item2 + 2 * padding));
        // A power-of-two square atlas of this set would be 2048x2048, some three times the glyphs' area.
        Assert.True(width * (long)height <= cells * 1.15, $"{width}x{height} for {cells} pixels of glyphs");
    }
}
