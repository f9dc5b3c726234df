/*
 * Checks the ribbons made by TrailRenderer and LineRenderer in a headless host. Each test sets up
 * a component, moves time or changes properties, and calls Draw to collect the ribbons the
 * registered drawables produce. Expected points are worked out from distances and times along the
 * path.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;

namespace Engine.Tests.Effects;

public class TrailAndLineTests
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Uses a fresh painter on each call, so the counts cover that one drawing and not earlier
    /// ones.
    /// </summary>
    private RecordingWorldPainter Draw()
    {
        var painter = new RecordingWorldPainter();
        painter.DrawAll(_host.Runtime.Services.Get<DrawRegistry>());
        return painter;
    }

    [Fact]
    public void A_trail_leaves_points_as_its_object_moves_and_forgets_them_after_its_time()
    {
        var car = new GameObject("Car");
        var trail = car.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.5f;

        // The car covers 0.25 units per 0.1 s frame. The 0.5 s window thus spans 1.25 units, which
        // at a spacing of 0.5 leaves three points.
        for (int i = 0; i < 10; i++)
        {
            car.Transform.Position = new Vector3(i * 0.25f, 0, 0);
            _host.Step(0.1f);
        }
        Assert.Equal(3, trail.PointCount);

        var ribbon = Assert.Single(Draw().Ribbons);
        // The newest point comes first and follows the car: 2.25 is its last position, not a
        // multiple of the spacing.
        Assert.Equal(new Vector3(2.25f, 0, 0), ribbon.Points[0]);
        Assert.Equal(trail.StartColor, ribbon.Start);
        Assert.True(ribbon.Points[^1].X < ribbon.Points[0].X);

        // Standing still for a second lets the older points expire and leaves one; Clear removes
        // that too.
        _host.StepFrames(10, 0.1f);
        Assert.Equal(1, trail.PointCount);
        trail.Clear();
        Assert.Equal(0, trail.PointCount);
        Assert.Empty(Draw().Ribbons);
    }

    [Fact]
    public void A_progress_line_draws_its_filled_share_in_one_colour_and_the_rest_in_the_other()
    {
        var line = new GameObject("Route").AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 10)]);
        line.FilledColor = Color.Green;
        line.EmptyColor = Color.Gray;
        line.Width = 0.5f;
        // The two legs are 10 long each, so 0.75 of 20 is 15, which lies 5 into the second leg at
        // (10, 0, 5).
        line.Fill = 0.75f;

        var ribbons = Draw().Ribbons;

        Assert.Equal(20f, line.Length);
        Assert.Equal(2, ribbons.Count);
        Assert.Equal([Vector3.Zero, new Vector3(10, 0, 0), new Vector3(10, 0, 5)], ribbons[0].Points);
        Assert.Equal(Color.Green, ribbons[0].Start);
        // The split point ends the filled ribbon and starts the empty one, so there is no gap
        // between them.
        Assert.Equal([new Vector3(10, 0, 5), new Vector3(10, 0, 10)], ribbons[1].Points);
        Assert.Equal(Color.Gray, ribbons[1].End);
        Assert.Equal(new Vector3(10, 0, 5), line.PointAt(0.75f));

        // A full line has no empty part left, so one ribbon is drawn.
        line.Fill = 1f;
        Assert.Single(Draw().Ribbons);
    }
}
