/*
 * DimHoles cuts a screen into rectangles that lie either outside or inside a set of holes. Split
 * is tested by probing the centre of each pixel on a small screen, FillAround by adding up the
 * rectangles it passes to a recording painter. Split writes into arrays owned by the caller, sized
 * with MaxPieces, and returns how many entries of each are in use.
 */
using Engine.Core;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class DimHolesTests
{
    /// <summary>
    /// The sides differ so that swapping width and height would show, and the screen is small
    /// enough to probe all 8000 pixels for each layout.
    /// </summary>
    private static readonly Rect Screen = new(0, 0, 100, 80);

    // Hole layouts: none, one inside, two apart, two overlapping, one touching the edge and one past it, one
    // holding another, three in a row sharing edges.
    public static TheoryData<string, Rect[]> Layouts => new()
    {
        { "none", [] },
        { "one", [new Rect(20, 10, 30, 20)] },
        { "two apart", [new Rect(5, 5, 20, 20), new Rect(60, 40, 30, 30)] },
        { "two overlapping", [new Rect(10, 10, 40, 30), new Rect(30, 20, 40, 30)] },
        { "at and past the edges", [new Rect(-10, -5, 30, 30), new Rect(90, 60, 40, 40)] },
        { "one in another", [new Rect(10, 10, 60, 50), new Rect(20, 20, 10, 10)] },
        { "sharing edges", [new Rect(0, 30, 30, 20), new Rect(30, 30, 30, 20), new Rect(60, 30, 40, 20)] },
    };

    // Every point of the screen lies in exactly one piece, and that piece is inside a hole exactly when the point is.
    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_pieces_cover_the_screen_once_and_sort_each_point_by_whether_a_hole_holds_it(string layout, Rect[] holes)
    {
        var outside = new Rect[DimHoles.MaxPieces(holes.Length)];
        var inside = new Rect[DimHoles.MaxPieces(holes.Length)];
        var (outsideCount, insideCount) = DimHoles.Split(Screen, holes, outside, inside);
        // Hole edges are whole numbers, so samples at .5 never fall on one and the result does not
        // depend on how Contains treats borders.
        for (float y = 0.5f; y < Screen.Height; y += 1f)
        {
            for (float x = 0.5f; x < Screen.Width; x += 1f)
            {
                var p = new System.Numerics.Vector2(x, y);
                // Entries past the returned count are not pieces and must not be read. Counting,
                // where Any would only find a match, exposes overlaps as 2 as well as gaps as 0.
                int inOutside = outside.Take(outsideCount).Count(r => r.Contains(p));
                int inInside = inside.Take(insideCount).Count(r => r.Contains(p));
                bool holed = holes.Any(h => h.Contains(p));
                // In "two overlapping" the point (35.5, 25.5) is held by both holes, yet it must
                // lie in a single inside piece, giving (0, 1).
                Assert.True((inOutside, inInside) == (holed ? (0, 1) : (1, 0)), $"{layout}: ({x}, {y}) is in {inOutside} outside and {inInside} inside pieces, holed {holed}");
            }
        }
    }

    [Fact]
    public void The_sharp_dim_fills_only_the_pieces_outside_the_holes()
    {
        var painter = new FillRecorder(100, 80);
        DimHoles.FillAround(painter, Color.Black, [new DimHole(new Rect(20, 10, 30, 20), 4f)]);
        // 8000 minus 600 leaves 7400. The right area could still be in the wrong place, so the
        // next check probes the middle of the hole.
        Assert.Equal(100 * 80 - 30 * 20, painter.Filled.Sum(r => r.Width * r.Height), 3);
        Assert.DoesNotContain(painter.Filled, r => r.Contains(new System.Numerics.Vector2(35, 20)));
    }

    /// <summary>
    /// Only FillRect is recorded. Dimming painted through another shape would be missing from the
    /// sum and fail the test.
    /// </summary>
    private sealed class FillRecorder(int width, int height) : IOverlayPainter
    {
        public List<Rect> Filled { get; } = new();
        public int ScreenWidth => width;
        public int ScreenHeight => height;
        public void FillRect(Rect rect, Color color) => Filled.Add(rect);
        public void FillRoundedRect(Rect rect, float radius, Color color) { }
        public void StrokeRoundedRect(Rect rect, float radius, float thickness, Color color) { }
        public void FillCircle(System.Numerics.Vector2 center, float radius, Color color) { }
        public void FillPolygon(ReadOnlySpan<System.Numerics.Vector2> points, Color color, bool strip = false) { }
        public void DrawLine(System.Numerics.Vector2 from, System.Numerics.Vector2 to, float thickness, Color color) { }
        public void DrawTexture(ITexture texture, Rect destination, Rect sourceUv, Color tint) { }
        public void DrawText(string text, System.Numerics.Vector2 position, float size, Color color, bool bold = false) { }
        public System.Numerics.Vector2 MeasureText(string text, float size, bool bold = false) => default;
        public void PushClip(Rect rect) { }
        public void PopClip() { }
    }
}
