/*
 * Checks how a follower travels along a spline, which junction nodes it reports on the way, and
 * how its speed relates to time. A helper builds a follower on a straight road and collects node
 * names and event counts, so tests move it by hand or step the host and compare position and
 * passed nodes.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Splines;

namespace Engine.Tests.Splines;

public class SplineFollowerTests
{
    private readonly HeadlessHost _host = new();
    /// <summary>
    /// The road is 100 units long, so one unit of travel is 0.01 of Percent.
    /// </summary>
    private readonly Spline _road = new([Vector3.Zero, new Vector3(100, 0, 0)], name: "road");
    private readonly List<string> _passed = new();
    private int _events;

    private SplineFollower Follower(double percent = 0, FollowerUpdate mode = FollowerUpdate.Manual)
    {
        var follower = new GameObject("Car").AddComponent<SplineFollower>();
        follower.UpdateMode = mode;
        follower.Spline = _road;
        // Placed before the handler is attached, so the starting position cannot add to the
        // recorded nodes.
        follower.SetPercent(percent);
        follower.OnNode += passed =>
        {
            _events++;
            _passed.AddRange(passed.Select(c => c.Node.Name));
        };
        return follower;
    }

    [Fact]
    public void A_step_that_crosses_two_junctions_reports_both_in_the_order_met()
    {
        new Node("A").ConnectAt(_road, 0.3);
        new Node("B").ConnectAt(_road, 0.5);
        new Node("Far").ConnectAt(_road, 0.9);
        var car = Follower(0.2);

        // 40 units take it from 0.2 to 0.6, across A and B but short of Far. Both nodes arrive in
        // a single event.
        car.Move(40f);

        Assert.Equal(0.6, car.Percent, 9);
        Assert.Equal(1, _events);
        Assert.Equal(["A", "B"], _passed);

        _passed.Clear();
        car.Direction = SplineDirection.Backward;
        // Going back 50 units leads from 0.6 to 0.1, or x = 10, meeting B first and facing along
        // -X.
        car.Move(50f);
        Assert.Equal(["B", "A"], _passed);
        Assert.Equal(new Vector3(10, 0, 0), car.Transform.Position);
        Assert.True(Vector3.Distance(-Vector3.UnitX, car.Transform.Forward) < 1e-5f);
    }

    [Fact]
    public void A_junction_at_the_start_of_a_step_is_not_passed_again_and_one_at_its_end_is()
    {
        new Node("Here").ConnectAt(_road, 0.5);
        new Node("Leave").ConnectAt(_road, 1.0);
        var car = Follower(0.4);

        // Ending on 0.5 reports Here, and leaving it in the next call does not. Move(1000) then
        // stops at the end and reports Leave, while the further Move(1) reports nothing. The last
        // jump crosses Here again without checkNodes, so it stays silent.
        car.SetPercent(0.5, checkNodes: true);
        car.SetPercent(0.6, checkNodes: true);
        car.Move(1000f);
        car.Move(1f);
        car.SetPercent(0.1);

        Assert.Equal(["Here", "Leave"], _passed);
        Assert.Equal(2, _events);
    }

    [Fact]
    public void Looping_round_a_closed_spline_passes_the_junction_at_its_start()
    {
        var ring = new Spline([new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(10, 0, 10), new Vector3(0, 0, 10)], closed: true);
        new Node("Gate").Connect(ring, 0);
        new Node("Mid").ConnectAt(ring, 0.5);
        var car = Follower();
        car.Spline = ring;
        car.Wrap = SplineWrap.Loop;
        car.SetPercent(0.9);

        // 0.9 plus 0.2 wraps to 0.1, passing Gate once. The two laps after it add Mid, Gate, Mid,
        // Gate, which makes five.
        car.Move(ring.Length * 0.2f);
        Assert.Equal(0.1, car.Percent, 6);
        car.Move(ring.Length * 2f);

        Assert.Equal(["Gate", "Mid", "Gate", "Mid", "Gate"], _passed);
    }

    [Fact]
    public void A_follower_on_the_fixed_step_moves_its_speed_in_world_units_and_stands_still_at_time_scale_zero()
    {
        _host.Runtime.Clock.FixedDeltaTime = 0.02f;
        var car = Follower(mode: FollowerUpdate.FixedStep);
        car.Speed = 4f;

        // One step covers 4 · 0.02 = 0.08 units, which is 0.0008 of the road.
        _host.Step(0.02f);
        Assert.Equal(0.0008, car.Percent, 6);
        Assert.Equal(0.08f, car.Transform.Position.X, 1e-4f);

        _host.Runtime.Clock.TimeScale = 0f;
        _host.StepFrames(10, 0.02f);
        Assert.Equal(0.0008, car.Percent, 6);

        _host.Runtime.Clock.TimeScale = 1f;
        // One second adds 4 units, or 0.04, to the 0.0008 kept from before the halt.
        _host.StepSeconds(1f, 0.02f);
        Assert.Equal(0.0408, car.Percent, 4);
    }

    [Fact]
    public void A_follower_moved_every_frame_uses_the_frame_time()
    {
        var car = Follower(mode: FollowerUpdate.Frame);
        car.Speed = 10f;

        // 30 frames of 1/60 s are half a second, so speed 10 gives 5 units.
        _host.StepFrames(30, 1f / 60f);

        Assert.Equal(5f, car.Transform.Position.X, 0.01f);
    }
}
