/*
 * Checks splines, their junctions with nodes, and the components that build a spline or project
 * onto one. The tests lean on two shapes whose answers can be worked out by hand: straight lines
 * along x, where a percent is simply distance divided by length, and a circle of radius 10, where
 * a percent is a fraction of a turn. Percent runs from 0 to 1 and measures distance along the
 * curve, not the index of a control point. Comparisons carry tolerances because lengths and
 * positions on a curve are approximations.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineTests
{
    private const float Radius = 10f;

    /// <summary>
    /// The fractions stop one step short of a full turn (31/32 for 32 points), since closing the
    /// spline joins the last point to the first; repeating the start point would add a span of zero
    /// length.
    /// </summary>
    private static Spline Circle(int points = 32) =>
        new(Enumerable.Range(0, points).Select(i => OnCircle(i / (double)points)), closed: true, name: "circle");

    // Counter-clockwise seen from above, starting on +X.
    private static Vector3 OnCircle(double turn) =>
        new(Radius * MathF.Cos((float)(turn * Math.Tau)), 0f, Radius * MathF.Sin((float)(turn * Math.Tau)));

    [Fact]
    public void Closed_spline_through_points_of_a_circle_has_the_circle_length_and_stays_on_it()
    {
        var circle = Circle();

        // The circumference is 2π · 10, about 62.83.
        Assert.Equal(2 * MathF.PI * Radius, circle.Length, 0.02f);
        for (int i = 0; i <= 40; i++)
            Assert.Equal(Radius, circle.EvaluatePosition(i / 40.0).Length(), 0.01f);
        // On a closed spline, percents 0 and 1 are the same place, so there must be no gap at the
        // seam.
        Assert.True(Vector3.Distance(circle.EvaluatePosition(0), circle.EvaluatePosition(1)) < 1e-4f);
    }

    [Fact]
    public void Percent_means_distance_even_where_the_points_are_spaced_unevenly()
    {
        // The spans are 1 and 9 long, so a percent based on point index would put 0.5 at x = 1
        // rather than at x = 5.
        var line = new Spline([new Vector3(0, 0, 0), new Vector3(1, 0, 0), new Vector3(10, 0, 0)]);

        Assert.Equal(10f, line.Length, 0.001f);
        Assert.Equal(5f, line.EvaluatePosition(0.5).X, 0.01f);
        // Point 1 lies 1 along a length of 10, hence 0.1.
        Assert.Equal(0.1, line.GetPointPercent(1), 3);
        // From x = 2 to x = 6.
        Assert.Equal(4f, line.CalculateLength(0.2, 0.6), 0.001f);
        Assert.Equal(Vector3.UnitX, line.Evaluate(0.7).Forward);

        // Equal steps of percent are equal steps along a curved spline too.
        var circle = Circle(8);
        float step = circle.Length / 20f;
        for (int i = 0; i < 20; i++)
        {
            float chord = Vector3.Distance(circle.EvaluatePosition(i / 20.0), circle.EvaluatePosition((i + 1) / 20.0));
            // A chord is never longer than its arc, so the step is the upper limit. For a
            // twentieth of a turn the chord is 20 · sin(π/20) = 3.129 against an arc of 3.142, a
            // ratio of 0.996, which clears the lower limit of 0.99.
            Assert.InRange(chord, step * 0.99f, step);
        }
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.37)]
    [InlineData(0.5)]
    [InlineData(0.92)]
    public void A_point_on_the_spline_or_beside_it_projects_to_its_percent(double turn)
    {
        var circle = Circle();

        var onPath = circle.Project(OnCircle(turn));
        // Moving a point straight out from the centre, or in and up as on the next line, leaves
        // its nearest place on the circle unchanged, so all three projections must agree on the
        // percent.
        var outside = circle.Project(OnCircle(turn) * 1.5f);
        var inside = circle.Project(OnCircle(turn) * 0.5f + new Vector3(0, 3, 0));

        Assert.Equal(turn, onPath.Percent, 3);
        Assert.Equal(turn, outside.Percent, 3);
        Assert.Equal(turn, inside.Percent, 3);
        // The result lies on the spline, at radius 10, although the projected point is at radius
        // 15.
        Assert.Equal(Radius, outside.Position.Length(), 0.01f);
        Assert.True(Vector3.Distance(onPath.Position, OnCircle(turn)) < 0.01f);
    }

    [Fact]
    public void Projection_within_a_range_keeps_to_the_range()
    {
        var circle = Circle();
        var nearQuarter = OnCircle(0.25) * 2f;

        Assert.Equal(0.25, circle.Project(nearQuarter, 0.1, 0.4).Percent, 3);
        // The best place, 0.25, is outside the range, so the nearer end wins: 0.5 is a quarter
        // turn away, while 0.8 is almost half a turn away.
        Assert.Equal(0.5, circle.Project(nearQuarter, 0.5, 0.8).Percent, 6);
        // Reversed ends mean the same stretch, 0.0 to 0.2. If the range ran over the seam from 0.2
        // up to 1.0 instead, it would contain 0.25 and the answer would differ.
        Assert.Equal(0.2, circle.Project(nearQuarter, 0.2, 0.0).Percent, 6);
        // A range inside the table's step still finds the point between its ends.
        var sample = circle.Project(OnCircle(0.30004), 0.3, 0.3001);
        // Five decimals tell 0.30004 from the range's ends, so snapping to either end would fail.
        Assert.Equal(0.30004, sample.Percent, 5);
    }

    [Fact]
    public void Points_in_a_corner_give_a_curve_without_overshoot()
    {
        // Two points only 0.2 apart sit between spans of about 10, a spacing at which a smooth
        // curve can easily swing wide or loop. The bounds below allow it to leave the corner by
        // 0.2 at most.
        var corner = new Spline([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 0.2f), new Vector3(10, 0, 10)]);

        for (int i = 0; i <= 100; i++)
        {
            var p = corner.EvaluatePosition(i / 100.0);
            Assert.InRange(p.X, -0.01f, 10.2f);
            Assert.InRange(p.Z, -0.2f, 10.01f);
        }
    }

    [Fact]
    public void Junctions_at_control_points_follow_the_spline_when_it_changes()
    {
        var road = new Spline([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(20, 0, 0)]);
        var node = new Node("Cross");
        // This junction is tied to control point 1, while the next one is tied to the fixed
        // percent 0.4. At first they lie at 0.5 and 0.4, so Sign comes before Cross.
        var connection = node.Connect(road, 1);
        var fixedPlace = new Node("Sign").ConnectAt(road, 0.4);
        Assert.Equal(new[] { "Sign", "Cross" }, road.Connections.Select(c => c.Node.Name));

        road.SetPoint(1, new Vector3(5, 0, 0));

        // Point 1 is now at x = 5 of 20, so its percent falls to 0.25. That puts Cross ahead of
        // Sign in the connections, which are ordered by percent, and moves the node along with the
        // point.
        Assert.Equal(0.25, connection.Percent, 3);
        Assert.Equal(0.4, fixedPlace.Percent);
        Assert.Equal(new[] { "Cross", "Sign" }, road.Connections.Select(c => c.Node.Name));
        Assert.Equal(new Vector3(5, 0, 0), node.Position);
    }

    [Fact]
    public void A_spline_with_local_points_moves_with_its_object()
    {
        var host = new HeadlessHost();
        var go = new GameObject("Road");
        var computer = go.AddComponent<SplineComputer>();
        computer.SetPoints([Vector3.Zero, new Vector3(0, 0, 10)], SplineSpace.Local);

        go.Transform.Position = new Vector3(5, 0, 0);
        go.Transform.EulerAngles = new Vector3(0, 90, 0);
        host.Step();

        Assert.Equal("Road", computer.Spline.Name);
        // The quarter turn about y carries the local end (0, 0, 10) to (10, 0, 0), and the
        // object's position adds 5 to x. Turning and moving leave the length at 10.
        Assert.True(Vector3.Distance(new Vector3(15, 0, 0), computer.Spline.EvaluatePosition(1)) < 1e-4f);
        Assert.Equal(10f, computer.Length, 0.001f);
    }

    [Fact]
    public void A_projector_gives_the_percent_of_its_object_and_follows_it()
    {
        new HeadlessHost();
        var road = new Spline([Vector3.Zero, new Vector3(100, 0, 0)]);
        var stop = new GameObject("Stop").AddComponent<SplineProjector>();
        stop.Spline = road;

        stop.Transform.Position = new Vector3(40, 0, 3);
        // The sideways offset of 3 does not count: 40 of 100 gives 0.4. No host step runs between
        // moving the object and reading the percent, so the value has to be current when it is
        // read.
        Assert.Equal(0.4, stop.Percent, 4);
        stop.Transform.Position = new Vector3(75, 0, -3);
        Assert.Equal(0.75, stop.Percent, 4);
        Assert.Equal(new Vector3(75, 0, 0), stop.Result.Position);
    }

    // A straight line of length 10 along x: a percent p lies at x = 10 p.
    [Theory]
    [InlineData(0.0, 1.0, 2.5, new[] { 2.5f, 5f, 7.5f })]
    [InlineData(1.0, 0.0, 2.5, new[] { 7.5f, 5f, 2.5f })]
    [InlineData(0.0, 1.0, 3.0, new[] { 3f, 6f })]
    [InlineData(0.2, 0.5, 1.0, new[] { 3f, 4f })]
    [InlineData(0.5, 0.2, 1.0, new[] { 4f, 3f })]
    [InlineData(0.2, 0.25, 1.0, new float[0])]
    [InlineData(0.4, 0.4, 0.5, new float[0])]
    [InlineData(0.0, 1.0, 0.0, new float[0])]
    [InlineData(0.0, 1.0, -1.0, new float[0])]
    [InlineData(0.0, 1.0, double.NaN, new float[0])]
    [InlineData(-0.5, 1.5, 4.0, new[] { 4f })]
    public void Samples_between_two_percents_lie_a_step_apart_inside_the_range_in_its_direction(double from, double to, double step, float[] expectedX)
    {
        var line = new Spline([new Vector3(0, 0, 0), new Vector3(5, 0, 0), new Vector3(10, 0, 0)]);
        // An entry already in the list shows that sampling appends to it and leaves earlier
        // contents alone.
        var points = new List<Vector3> { new(-1, -1, -1) };

        int added = line.SampleBetween(from, to, step, points);

        // Neither end of the range is sampled, and in these cases a point closer than one step to
        // the far end is left out too: step 3 over 0 to 10 gives 3 and 6, but not 9. Percents
        // beyond 0 and 1 act as 0 and 1, and a step of zero, below zero or NaN adds nothing.
        Assert.Equal(expectedX.Length, added);
        Assert.Equal(new Vector3(-1, -1, -1), points[0]);
        Assert.Equal(expectedX, points.Skip(1).Select(p => p.X), (a, b) => MathF.Abs(a - b) < 1e-3f);
    }

    [Fact]
    public void A_spline_of_one_point_has_nothing_to_sample()
    {
        var points = new List<Vector3>();
        // A single point has no length to step along, so the count is 0 and the list stays empty.
        Assert.Equal(0, new Spline([new Vector3(3, 0, 0)]).SampleBetween(0, 1, 0.1, points));
        Assert.Empty(points);
    }
}
