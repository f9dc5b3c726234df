using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

public class NavSurfaceTests
{
    /// <summary>Two 10x10 fields at x 0..10 and x 14..24 (z 0..10), joined only by a bridge at z 8..10.</summary>
    internal static NavSurface TwoFieldsWithBridge()
    {
        var surface = new NavSurface();
        surface.AddRectangle(new Vector3(5, 0, 5), new Vector2(10, 10));
        surface.AddRectangle(new Vector3(19, 0, 5), new Vector2(10, 10));
        surface.AddRectangle(new Vector3(12, 0, 9), new Vector2(4, 2));
        return surface;
    }

    public static TheoryData<Vector3, float, Vector3?> Samples => new()
    {
        // Inside: the point itself, on the ground.
        { new Vector3(3, 0, 4), 0.1f, new Vector3(3, 0, 4) },
        // Above the ground: the point under it, if the radius reaches down that far.
        { new Vector3(3, 1.5f, 4), 2f, new Vector3(3, 0, 4) },
        { new Vector3(3, 1.5f, 4), 1f, null },
        // Outside, beside an edge: the nearest edge point.
        { new Vector3(-2, 0, 4), 2.5f, new Vector3(0, 0, 4) },
        // Outside, beyond a corner: the corner.
        { new Vector3(-3, 0, -4), 5f, new Vector3(0, 0, 0) },
        // In the gap between the fields, nearer the second one.
        { new Vector3(13, 0, 3), 1.5f, new Vector3(14, 0, 3) },
        // Nothing within the radius.
        { new Vector3(12, 0, 3), 1.5f, null },
        { new Vector3(-5, 0, 4), 4.99f, null },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void Sample_position_finds_the_nearest_walkable_point_within_the_radius(Vector3 point, float radius, Vector3? expected)
    {
        var hit = TwoFieldsWithBridge().SamplePosition(point, radius);

        if (expected is null)
        {
            Assert.Null(hit);
            return;
        }
        Assert.NotNull(hit);
        Assert.True(Vector3.Distance(expected.Value, hit.Value.Position) < 1e-4f, $"sampled {hit.Value.Position}, expected {expected}");
        Assert.Equal(Vector3.Distance(point, hit.Value.Position), hit.Value.Distance, 4);
    }

    [Fact]
    public void Sample_position_on_an_empty_surface_finds_nothing()
    {
        Assert.Null(new NavSurface().SamplePosition(Vector3.Zero, 100f));
    }

    [Fact]
    public void A_concave_polygon_is_walkable_only_inside_its_outline()
    {
        var surface = new NavSurface();
        // An L: the square 0..4 x 0..4 without its upper-right quarter.
        surface.AddPolygon(new[] { new Vector2(0, 0), new Vector2(4, 0), new Vector2(4, 2), new Vector2(2, 2), new Vector2(2, 4), new Vector2(0, 4) });

        Assert.True(surface.IsWalkable(new Vector3(1, 0, 3)));
        Assert.True(surface.IsWalkable(new Vector3(3, 0, 1)));
        Assert.False(surface.IsWalkable(new Vector3(3, 0, 3)));
    }

    public static TheoryData<Vector2, Vector2, bool> StraightLines => new()
    {
        { new Vector2(1, 1), new Vector2(9, 9), true },
        // From one field over the bridge to the other, and just beside the bridge.
        { new Vector2(2, 9), new Vector2(22, 9), true },
        { new Vector2(2, 7.5f), new Vector2(22, 7.5f), false },
        // Clipping the corner where the bridge leaves the first field by a sliver a hundredth of a unit long,
        // then passing the same corner just inside, and through it exactly.
        { new Vector2(9, 7), new Vector2(11, 8.98f), false },
        { new Vector2(9, 7), new Vector2(11, 9.02f), true },
        { new Vector2(9.5f, 7.75f), new Vector2(10.5f, 8.25f), true },
        { new Vector2(11, 3), new Vector2(12, 4), false },
    };

    [Theory]
    [MemberData(nameof(StraightLines))]
    public void A_straight_line_is_walkable_only_when_none_of_it_leaves_the_ground(Vector2 from, Vector2 to, bool walkable)
    {
        var surface = TwoFieldsWithBridge();
        Assert.Equal(walkable, surface.IsStraightWalkable(from, to));
        Assert.Equal(walkable, surface.IsStraightWalkable(to, from));
    }

    [Fact]
    public void A_path_around_a_gap_goes_over_the_bridge_and_stays_on_the_ground()
    {
        var surface = TwoFieldsWithBridge();
        var corners = new List<Vector3>();

        var status = surface.CalculatePath(new Vector3(5, 0, 1), new Vector3(19, 0, 1), corners);

        Assert.Equal(NavPathStatus.Complete, status);
        Assert.Equal(new Vector3(5, 0, 1), corners[0]);
        Assert.Equal(new Vector3(19, 0, 1), corners[^1]);
        // The bends sit at the two ends of the bridge (z 8..10).
        Assert.All(corners.Skip(1).SkipLast(1), c => Assert.InRange(c.Z, 8f, 10f));
        for (int i = 1; i < corners.Count; i++)
            Assert.True(surface.IsStraightWalkable(new Vector2(corners[i - 1].X, corners[i - 1].Z), new Vector2(corners[i].X, corners[i].Z)),
                $"leg {corners[i - 1]} -> {corners[i]} leaves the ground");
        // Straightened: a handful of corners, not one per cell.
        Assert.InRange(corners.Count, 4, 6);
    }

    [Fact]
    public void A_path_to_ground_that_cannot_be_reached_is_partial_and_ends_as_near_as_it_gets()
    {
        var surface = new NavSurface();
        surface.AddRectangle(new Vector3(5, 0, 5), new Vector2(10, 10));
        surface.AddRectangle(new Vector3(30, 0, 5), new Vector2(10, 10));
        var corners = new List<Vector3>();

        var status = surface.CalculatePath(new Vector3(2, 0, 5), new Vector3(30, 0, 5), corners);

        Assert.Equal(NavPathStatus.Partial, status);
        Assert.True(corners[^1].X > 9f && corners[^1].X <= 10f, $"ends at {corners[^1]}");
    }
}
