/*
 * Checks the way from a road network to a moving traveller, on the small straight roads of
 * MapRoadsFixture. GenerateRoute turns two places, each a road and a fraction along it, into a
 * list of SplineSection. PathDrawer.DrawPath samples those sections into a lifted line with curves
 * at the joins, and MapRoadMover.Initialize takes the same list, draws it and walks along it. The
 * expected numbers follow from the roads' lengths and a sampling step of 0.5. Progress also
 * reaches the line's material, which the drawer clears when it is destroyed.
 */
using System.Numerics;
using Engine.Splines;
using GlobalMapSystem;

namespace Game.Tests.GlobalMap;

public class MapRouteTests
{
    /// <summary>
    /// xUnit makes a new fixture for each test, so a test may add roads or reorder junctions
    /// without touching the others.
    /// </summary>
    private readonly MapRoadsFixture _map = new();

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Fractions are shares of a road's length. A/C sits at (10,0,0) on the 20 long road A, which
    /// is 0.5, so going from A 0.9 to C 1.0 runs back down A to 0.5 and then C from 0 to 1. A
    /// section with From greater than To runs against its road's direction. E has no junction, so
    /// its route is empty and is described as an empty string.
    /// </summary>
    [Theory]
    [InlineData("A", 0.1, "A", 0.9, "A 0.1>0.9")]
    [InlineData("A", 0.9, "A", 0.1, "A 0.9>0.1")]
    [InlineData("A", 0.1, "B", 0.5, "A 0.1>1 B 0>0.5")]
    [InlineData("A", 0.9, "C", 1.0, "A 0.9>0.5 C 0>1")]
    [InlineData("A", 0.1, "D", 0.5, "A 0.1>1 B 0>1 D 0>0.5")]
    [InlineData("C", 1.0, "D", 1.0, "C 1>0 A 0.5>1 B 0>1 D 0>1")]
    [InlineData("D", 0.5, "C", 0.5, "D 0.5>0 B 1>0 A 1>0.5 C 0>0.5")]
    [InlineData("A", 0.0, "E", 0.5, "")]
    public void A_route_runs_over_the_junctions_from_stretch_to_stretch(string from, double fromPercent, string to, double toPercent, string expected)
    {
        Assert.Equal(expected, _map.Describe(_map.Route(from, fromPercent, to, toPercent)));
    }

    [Theory]
    [InlineData(false, "A 0.1>1 B 0>1 D 0>0.5")]
    [InlineData(true, "A 0.1>0 L 0>1 D 1>0.5")]
    public void Of_two_routes_over_as_many_roads_the_one_through_the_earlier_junction_wins(bool loopJunctionsFirst, string expected)
    {
        // L leaves A's start and comes round to D's end: A, L, D is as few roads as A, B, D.
        _map.Roads["L"] = new Spline([new Vector3(0, 0, 0), new Vector3(-10, 0, 30), new Vector3(30, 0, 20)], name: "L");
        // Junction appends to the manager's list, so the loop's junctions come after A/B and B/D
        // unless they are moved to the front below.
        var loop = new[] { _map.Junction("A/L", ("A", 0), ("L", 0)), _map.Junction("L/D", ("L", 2), ("D", 1)) };
        if (loopJunctionsFirst)
        {
            _map.Manager.splineCrosses.RemoveAll(c => loop.Contains(c));
            _map.Manager.splineCrosses.InsertRange(0, loop);
        }

        // Both ways use three roads, so the order of splineCrosses decides. Reordering that list
        // can therefore change which route is taken.
        Assert.Equal(expected, _map.Describe(_map.Route("A", 0.1, "D", 0.5)));
    }

    [Fact]
    public void A_junction_tells_where_it_lies_on_its_roads_and_0_for_a_road_it_does_not_connect()
    {
        var cross = _map.Manager.splineCrosses[0];
        // E is listed among the junction's splines but not connected in its node. It gets 0, the
        // same value as C, which really starts here, so a 0 alone does not prove a connection.
        cross.Splines.Add(_map.Roads["E"]);

        Assert.Equal(0.5, cross.GetNodePrecent(_map.Roads["A"]), 3);
        Assert.Equal(0.0, cross.GetNodePrecent(_map.Roads["C"]));
        Assert.Equal(0.0, cross.GetNodePrecent(_map.Roads["E"]));
        Assert.Equal(new[] { "A", "C" }, cross.GetNodeConnections().Select(c => _map.Name(c.Spline)));
    }

    [Fact]
    public void One_stretch_is_drawn_a_step_apart_inside_its_ends_raised_over_the_road_and_its_last_point_left_off()
    {
        _map.Drawer.DrawPath(_map.Route("A", 0.0, "A", 1.0));

        // Samples at x = 0.5 .. 19.5; the last one is kept for a following join and left off the line.
        var points = _map.Drawer.Points;
        // The samples 0.5, 1.0 .. 19.5 are 39 points; without the last there are 38, from 0.5 to
        // 19. That makes the length 18.5, which also goes into the material's tiling as its first
        // component.
        Assert.Equal(38, points.Count);
        Assert.Equal(new Vector3(0.5f, PathDrawer.Lift, 0f), points[0]);
        Assert.Equal(new Vector3(19f, PathDrawer.Lift, 0f), points[^1]);
        Assert.Equal(18.5f, _map.Drawer.TotalLength, 0.01f);
        Assert.Equal(new Vector4(_map.Drawer.TotalLength, 1f, 0f, 0f), _map.LineMaterial.GetVector(PathDrawer.TILING_KEY));
        Assert.Equal(38, _map.Drawer.lineRenderer!.PositionCount);
    }

    [Fact]
    public void A_stretch_that_runs_backwards_is_drawn_from_its_start_down_to_its_end()
    {
        _map.Drawer.DrawPath(_map.Route("A", 0.9, "A", 0.1));

        var xs = _map.Drawer.Points.Select(p => p.X).ToList();
        // 0.9 of 20 is 18, and the first sample lies one step of 0.5 inside that end, at 17.5.
        Assert.Equal(17.5f, xs[0], 0.01f);
        Assert.True(xs.Zip(xs.Skip(1)).All(p => p.First > p.Second), "The points do not run from 0.9 down to 0.1.");
    }

    [Fact]
    public void A_route_of_three_stretches_has_two_joining_curves_of_seven_points_from_one_stretch_into_the_next()
    {
        var route = _map.Route("A", 0.1, "D", 0.5);
        var samples = route.Select(s => Samples(s)).ToList();

        _map.Drawer.DrawPath(route);

        // Each stretch gives its samples less the last one, each join 7 curve points.
        var points = _map.Drawer.Points;
        // Three stretches each lose their last sample, hence the minus 3, and the two joins add 7
        // points each.
        Assert.Equal(samples.Sum(s => s.Count) - 3 + 2 * 7, points.Count);
        // The first stretch fills the indexes 0 to at - 1, its curve at to at + 6, and the second
        // stretch begins at at + 7.
        int at = samples[0].Count - 1;
        // The first curve starts on A's second-to-last sample, heads on east, and ends on B's first sample.
        Assert.Equal(samples[0][^2], points[at]);
        // The curve's last point and the next stretch's first sample are the same place, so the
        // line holds that point twice, with a piece of length 0 between them.
        Assert.Equal(samples[1][0], points[at + 6]);
        Assert.Equal(samples[1][0], points[at + 7]);
        Assert.All(points, p => Assert.True(Finite(p)));
        // The corner is at x = 20. The curve may swing past it by at most half a unit and may not
        // run back behind its start.
        Assert.All(points.Skip(at).Take(7), p => Assert.InRange(p.X, samples[0][^2].X - 1e-3f, 20.5f));
        Assert.Equal(_map.Drawer.Lengths.Sum(), _map.Drawer.TotalLength, 0.001f);
    }

    [Fact]
    public void A_route_with_no_stretch_leaves_the_drawn_line_as_it_was()
    {
        _map.Drawer.DrawPath(_map.Route("A", 0.0, "B", 1.0));
        var drawn = _map.Drawer.Points.ToList();

        // E cannot be reached, so this route is an empty list, and drawing it must not clear the
        // line.
        _map.Drawer.DrawPath(_map.Route("A", 0.0, "E", 1.0));

        Assert.Equal(drawn, _map.Drawer.Points);
    }

    [Fact]
    public void A_point_along_the_line_walks_its_pieces_and_ends_on_its_last_point()
    {
        _map.Drawer.DrawPath(_map.Route("A", 0.0, "A", 1.0));

        Assert.Equal(new Vector3(0.5f, PathDrawer.Lift, 0f), _map.Drawer.GetPositionAtPercentage(0f));
        // The line runs from x = 0.5 over a length of 18.5, so half way is 0.5 + 9.25 = 9.75. A
        // fraction above 1 is held at the last point.
        Assert.Equal(9.75f, _map.Drawer.GetPositionAtPercentage(0.5f).X, 0.01f);
        Assert.Equal(new Vector3(19f, PathDrawer.Lift, 0f), _map.Drawer.GetPositionAtPercentage(1f));
        Assert.Equal(new Vector3(19f, PathDrawer.Lift, 0f), _map.Drawer.GetPositionAtPercentage(1.5f));
    }

    [Fact]
    public void A_join_whose_first_piece_has_no_length_gives_the_route_start_not_a_division_by_zero()
    {
        // The first stretch is too short for points inside it: it is drawn as its two ends, and the joining
        // curve starts on the first of them again, so the line's first piece has no length.
        _map.Drawer.DrawPath(_map.Route("A", 0.999, "B", 0.5));

        Assert.Equal(0f, _map.Drawer.Lengths[0]);
        var start = _map.Drawer.Points[0];
        Assert.Equal(start, _map.Drawer.GetPositionAtPercentage(0f));
        float walked = 0f;
        // Each fraction tried here falls on the border between two pieces, where a piece without
        // length could lead to a division by zero. The even sweep afterwards covers the stretches
        // between the borders.
        foreach (float piece in _map.Drawer.Lengths)
        {
            walked += piece;
            Assert.True(Finite(_map.Drawer.GetPositionAtPercentage(walked / _map.Drawer.TotalLength)));
        }
        for (int i = 0; i <= 100; i++) Assert.True(Finite(_map.Drawer.GetPositionAtPercentage(i / 100f)));
    }

    [Fact]
    public void A_route_that_starts_on_a_junction_draws_what_follows_and_walks_from_the_junction()
    {
        // Home on the junction itself: the first stretch, A from 1 to 1, has no length at all.
        var route = _map.Route("A", 1.0, "B", 0.5);
        Assert.Equal(0f, route[0].Lenght);
        // SectionPosition is checked at road height, Y = 0, while the drawn points carry the lift.
        _map.Mover.movementOnDraw = false;

        _map.Mover.Initialize(route);

        // Initialize has drawn the route as well. The line opens with B's first sample, so the
        // empty first stretch adds neither a point nor a curve.
        Assert.Equal(new Vector3(20f, PathDrawer.Lift, 0.5f), _map.Drawer.Points[0]);
        Assert.Equal(new Vector3(20f, 0f, 0f), _map.Mover.SectionPosition(0f));
        // Only the 10 units on B count towards the route's length, so a half lies at z = 5.
        Assert.Equal(new Vector3(20f, 0f, 5f), _map.Mover.SectionPosition(0.5f));
        Assert.Equal(new Vector3(20f, 0f, 10f), _map.Mover.SectionPosition(1f));
    }

    [Fact]
    public void The_traveller_closes_a_third_of_the_way_in_the_frame_after_its_target_is_set_and_stays_there()
    {
        _map.Mover.Initialize(_map.Route("A", 0.0, "A", 1.0));
        _map.Mover.SetPosition(1f);

        _map.Host.Step();
        // The traveller starts at 0 with its target at 1, and one frame takes it a third of that
        // gap.
        Assert.Equal(1f / 3f, _map.Mover.CurrentPosition, 4);
        var there = _map.Mover.Transform.Position;
        Assert.Equal(_map.Drawer.GetPositionAtPercentage(1f / 3f), there);
        Assert.Equal(1f / 3f, _map.LineMaterial.GetFloat(PathDrawer.FILL_KEY), 4);
        Assert.Equal(new Vector4(there, 0f), _map.LineMaterial.GetVector(PathDrawer.POSITION_KEY));

        // A target moves the traveller for one frame only. Without another SetPosition it stays at
        // a third, so continued movement needs the target set again and again.
        _map.Host.StepSeconds(1f);
        Assert.Equal(1f / 3f, _map.Mover.CurrentPosition, 4);
        Assert.Equal(there, _map.Mover.Transform.Position);
    }

    [Fact]
    public void The_drawer_leaves_its_shared_material_blank_when_it_goes()
    {
        _map.Mover.Initialize(_map.Route("A", 0.0, "B", 1.0));
        _map.Mover.SetPosition(0.5f);
        _map.Host.Step();

        Engine.Scenes.GameObject.Destroy(_map.Drawer.GameObject);
        // Destruction is carried out as the host steps, so the material is read only after this
        // frame.
        _map.Host.Step();

        Assert.Equal(Vector4.Zero, _map.LineMaterial.GetVector(PathDrawer.POSITION_KEY));
        Assert.Equal(0f, _map.LineMaterial.GetFloat(PathDrawer.FILL_KEY));
        Assert.Equal(Vector4.Zero, _map.LineMaterial.GetVector(PathDrawer.TILING_KEY));
    }

    /// <summary>
    /// Works out a stretch's samples apart from the drawer, with the same step of 0.5 and the same
    /// lift. The list keeps the last sample, which the drawer leaves off its line, so callers
    /// subtract one per stretch.
    /// </summary>
    private static List<Vector3> Samples(SplineSection section)
    {
        var points = new List<Vector3>();
        section.Spline.SampleBetween(section.From, section.To, 0.5, points);
        return points.Select(p => p + new Vector3(0f, PathDrawer.Lift, 0f)).ToList();
    }
}
