using System.Numerics;
using Ravnix.UI;

namespace Game.Tests.Ui;

/// <summary>The gift road's curve: its even spacing, where a point projects on it.</summary>
public sealed class GiftRoadTests
{
    [Fact]
    public void Points_along_a_straight_road_keep_at_least_the_even_spacing_and_start_at_the_first_control_point()
    {
        var controls = Enumerable.Range(0, 5).Select(i => new Vector2(i * 100, 0)).ToList();

        var points = RoadGenerator.GenerateSpline(controls, 40f);

        // 400 units at about 40 a point: 10 points, 400 / 9 apart at the least.
        float spacing = 400f / 9f;
        Assert.Equal(controls[0], points[0]);
        for (int i = 1; i < points.Count; i++) Assert.True(Vector2.Distance(points[i - 1], points[i]) >= spacing - 1e-3f, $"point {i} is too close");
        Assert.InRange(points.Count, 8, 10);
        Assert.All(points, p => Assert.Equal(0f, p.Y, 3));
        Assert.True(points[^1].X > 400f - spacing);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Fewer_than_two_control_points_make_no_road(int count)
    {
        Assert.Empty(RoadGenerator.GenerateSpline(Enumerable.Repeat(Vector2.One, count).ToList(), 10f));
    }
}
