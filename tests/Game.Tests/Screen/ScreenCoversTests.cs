using System.Numerics;
using Engine.Core;
using Ravnix.Helpers;

namespace Game.Tests.Screen;

public sealed class ScreenCoversTests
{
    // A 400x800 screen with a bar across the top 100 pixels and a button column down the right edge from 120 to 400.
    private static readonly Rect[] Covers = [new(0, 0, 400, 100), new(330, 120, 70, 280)];
    private static readonly Rect Screen = new(0, 0, 400, 800);

    [Theory]
    // Clear already: left where it is.
    [InlineData(100, 300, 80, 80, true, 0, 0)]
    // Under the bar: down just below it.
    [InlineData(100, 60, 80, 80, true, 0, 40)]
    // Under the column: left beside it, the shorter way than down past it.
    [InlineData(300, 200, 80, 80, true, -50, 0)]
    // Half off the bottom of the screen: up onto it, but only when the screen counts.
    [InlineData(100, 760, 80, 80, true, 0, -40)]
    [InlineData(100, 760, 80, 80, false, 0, 0)]
    // Under the bar and the column at once: down below the bar and left of the column.
    [InlineData(300, 80, 80, 80, true, -50, 20)]
    public void The_clear_shift_is_the_shortest_move_off_every_cover(float x, float y, float w, float h, bool onScreen, float dx, float dy)
    {
        var shift = ScreenCovers.ClearShift([new Rect(x, y, w, h)], Covers, onScreen ? Screen : null);
        Assert.Equal(new Vector2(dx, dy), shift);
    }

    [Fact]
    public void Items_moved_together_clear_every_cover_or_when_they_cannot_cover_the_least()
    {
        // Two items a little apart, the upper one under the bar: both go down by what the upper one needs.
        var shift = ScreenCovers.ClearShift([new Rect(100, 80, 60, 60), new Rect(100, 150, 60, 60)], Covers, Screen);
        Assert.Equal(new Vector2(0, 20), shift);

        // Taller than the screen under the bar: no move clears it, so it sits where the least of it is covered or off the screen.
        var tall = new Rect(100, 50, 60, 760);
        var best = ScreenCovers.ClearShift([tall], Covers, Screen);
        var moved = new Rect(tall.X + best.X, tall.Y + best.Y, tall.Width, tall.Height);
        Assert.Equal(60f * 60f, CoveredOrOff(moved), 1f);
    }

    private static float CoveredOrOff(Rect item)
    {
        float area = 0;
        foreach (var cover in Covers)
        {
            var common = item.Intersect(cover);
            area += common.Width * common.Height;
        }
        var inside = item.Intersect(Screen);
        return area + item.Width * item.Height - inside.Width * inside.Height;
    }
}
