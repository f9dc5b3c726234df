/*
 * Checks how an agent moves over a walkable surface: arriving, keeping its limits, changing its
 * destination, stopping, warping and making room for others. Each test builds a surface, places
 * agents on it through MakeAgent, sets a destination and then steps the host, since walking
 * happens during frames. Arrival is observed through the DestinationReached event, and the frame
 * limits keep a stuck agent from hanging a test.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Navigation;
using Engine.Scenes;

namespace Engine.Tests.Navigation;

public class NavAgentTests
{
    private readonly HeadlessHost _host = new();

    private NavAgent MakeAgent(NavSurface surface, Vector3 at, float stoppingDistance = 0f)
    {
        // The agent is not handed the surface; it is registered with the runtime's services before
        // the agent is created. A test with two agents registers the same surface twice.
        _host.Runtime.Services.Set(surface);
        var go = new GameObject("walker");
        go.Transform.Position = at;
        var agent = go.AddComponent<NavAgent>();
        agent.StoppingDistance = stoppingDistance;
        return agent;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(1.5f)]
    public void An_agent_arrives_within_its_stopping_distance_and_stands_still(float stoppingDistance)
    {
        var surface = new NavSurface();
        surface.AddRectangle(Vector3.Zero, new Vector2(40, 40));
        var agent = MakeAgent(surface, new Vector3(-10, 0, 0), stoppingDistance);
        int reached = 0;
        agent.DestinationReached += () => reached++;
        var goal = new Vector3(10, 0, 5);

        Assert.True(agent.SetDestination(goal));
        Assert.False(agent.IsAtDestination);
        Assert.True(_host.StepUntil(() => reached > 0, 1000));
        // Half a second or so of extra frames would reveal a repeated event or a drift after
        // arrival.
        _host.StepFrames(30);

        float distance = Vector3.Distance(agent.Transform.Position, goal);
        // The agent may stop slightly too near but hardly too far: 1.45 to 1.51 for a stopping
        // distance of 1.5, and at most 0.01 for 0.
        Assert.InRange(distance, stoppingDistance - 0.05f, stoppingDistance + 0.01f);
        Assert.True(agent.IsAtDestination);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(1, reached);
    }

    [Fact]
    public void Speed_acceleration_and_turning_stay_within_their_limits()
    {
        var surface = new NavSurface();
        surface.AddRectangle(Vector3.Zero, new Vector2(60, 60));
        var agent = MakeAgent(surface, new Vector3(-20, 0, 0));
        agent.Speed = 4f;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 90f;
        // Facing +Z, sent along +X: a quarter turn, which takes a second at 90 degrees per second.
        agent.SetDestination(new Vector3(20, 0, 0));
        float dt = _host.FrameTime;

        float lastSpeed = 0f;
        float lastYaw = agent.Transform.EulerAngles.Y;
        // At 60 frames a second this is two seconds: enough for the one second turn and the 4 / 10
        // = 0.4 seconds to top speed, and too short to come near the goal 40 units away.
        for (int frame = 0; frame < 120; frame++)
        {
            _host.Step();
            float speed = agent.Velocity.Length();
            float yaw = agent.Transform.EulerAngles.Y;
            Assert.True(speed <= agent.Speed + 1e-4f, $"speed {speed} over the top speed");
            // Just the gain in speed is bounded here; slowing down is not checked.
            Assert.True(speed - lastSpeed <= agent.Acceleration * dt + 1e-4f, $"speed jumped {lastSpeed} -> {speed}");
            // DeltaAngle takes the short way round, so a step from 359 to 1 degrees counts as 2
            // and not 358.
            Assert.True(MathF.Abs(Engine.Core.Mathf.DeltaAngle(lastYaw, yaw)) <= agent.AngularSpeed * dt + 0.01f, $"turned {lastYaw} -> {yaw}");
            lastSpeed = speed;
            lastYaw = yaw;
        }
        Assert.Equal(4f, lastSpeed, 3);
        Assert.Equal(90f, lastYaw, 1);
    }

    [Fact]
    public void A_new_destination_counts_at_once_and_the_old_one_is_never_reported_reached()
    {
        var surface = new NavSurface();
        surface.AddRectangle(Vector3.Zero, new Vector2(40, 40));
        var agent = MakeAgent(surface, new Vector3(-10, 0, 0), stoppingDistance: 0.5f);
        var reachedAt = new List<Vector3>();
        agent.DestinationReached += () => reachedAt.Add(agent.Destination);
        var first = new Vector3(0, 0, 0);
        var second = new Vector3(0, 0, 12);

        // Re-target while still walking: the first destination is never reported.
        agent.SetDestination(first);
        Assert.True(_host.StepUntil(() => agent.RemainingDistance < 2f, 1000));
        agent.SetDestination(second);
        Assert.Equal(second, agent.Destination);
        // Read without a step in between, so SetDestination itself must have replaced the path.
        // The agent is near the origin and the new goal is 12 away.
        Assert.True(agent.RemainingDistance > 10f);
        Assert.False(agent.IsAtDestination);
        Assert.True(_host.StepUntil(() => reachedAt.Count > 0, 1000));
        Assert.Equal(new[] { second }, reachedAt);
        Assert.True(Vector3.Distance(agent.Transform.Position, second) <= 0.51f);

        // Re-target once arrived: in the very same frame the agent is no longer at its destination.
        agent.SetDestination(first);
        Assert.False(agent.IsAtDestination);
        Assert.True(agent.RemainingDistance > 10f);
        _host.Step();
        // One frame after the change there is still a single report: the arrival at the second
        // point is not repeated, and the first is about 11.5 away.
        Assert.Single(reachedAt);
        Assert.True(_host.StepUntil(() => reachedAt.Count == 2, 1000));
        Assert.Equal(first, reachedAt[1]);
    }

    [Fact]
    public void An_agent_walks_around_a_gap_without_leaving_the_ground()
    {
        var surface = NavSurfaceTests.TwoFieldsWithBridge();
        var agent = MakeAgent(surface, new Vector3(5, 0, 1));
        bool reached = false;
        agent.DestinationReached += () => reached = true;

        agent.SetDestination(new Vector3(19, 0, 1));
        // Stepped by hand so that the ground is checked after every frame. The direct line at z 1
        // would cross the gap at x 10 to 14; the way over the bridge, whose near edge is at z 8,
        // is about 8.6 + 4 + 8.6 = 21.2 long.
        for (int frame = 0; frame < 2000 && !reached; frame++)
        {
            _host.Step();
            Assert.True(surface.IsWalkable(agent.Transform.Position), $"off the ground at {agent.Transform.Position}");
        }

        Assert.True(reached);
        Assert.True(Vector3.Distance(agent.Transform.Position, new Vector3(19, 0, 1)) < 0.01f);
    }

    [Fact]
    public void A_stopped_agent_halts_and_walks_on_when_started_again()
    {
        var surface = new NavSurface();
        surface.AddRectangle(Vector3.Zero, new Vector2(40, 40));
        var agent = MakeAgent(surface, new Vector3(-10, 0, 0));
        agent.SetDestination(new Vector3(10, 0, 0));
        _host.StepFrames(60);

        agent.IsStopped = true;
        // Gives the agent time to slow down before its resting place is taken; ten more frames
        // must not move it.
        _host.StepFrames(60);
        var halted = agent.Transform.Position;
        _host.StepFrames(10);
        Assert.Equal(halted, agent.Transform.Position);
        Assert.True(agent.HasPath);

        // No new destination is set: the path survived the stop, and clearing the flag is enough
        // to go on.
        agent.IsStopped = false;
        Assert.True(_host.StepUntil(() => agent.IsAtDestination, 1000));
    }

    [Fact]
    public void Warp_and_reset_path_drop_the_path()
    {
        var surface = new NavSurface();
        surface.AddRectangle(Vector3.Zero, new Vector2(20, 20));
        var agent = MakeAgent(surface, Vector3.Zero);
        agent.SetDestination(new Vector3(8, 0, 8));
        _host.StepFrames(10);

        agent.ResetPath();
        // Taken right after the reset with no frame between, so the agent must halt at once,
        // without braking over some distance.
        var where = agent.Transform.Position;
        _host.StepFrames(10);
        Assert.False(agent.HasPath);
        Assert.Equal(where, agent.Transform.Position);
        Assert.Equal(0f, agent.RemainingDistance);

        agent.SetDestination(new Vector3(8, 0, 8));
        // The ground ends at x 10, so the target is moved to the nearest walkable point, (10, 0,
        // 0), and the warp still succeeds.
        Assert.True(agent.Warp(new Vector3(30, 2, 0)));
        Assert.Equal(new Vector3(10, 0, 0), agent.Transform.Position);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Agents_that_meet_are_pushed_apart_on_the_ground()
    {
        var surface = new NavSurface();
        surface.AddRectangle(Vector3.Zero, new Vector2(20, 20));
        var a = MakeAgent(surface, new Vector3(0, 0, 0));
        var b = MakeAgent(surface, new Vector3(0.2f, 0, 0));

        _host.Step();

        // One frame must be enough to part agents that start 0.2 apart; the small allowance is for
        // rounding.
        Assert.True(Vector3.Distance(a.Transform.Position, b.Transform.Position) >= a.Radius + b.Radius - 1e-4f);
    }
}
