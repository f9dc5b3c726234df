/*
 * Tests how a SplineMover travels along roads and how NavigationSplinesController hands out
 * queues, routes, stop points and roads. The mover tests share one pattern: PlaceOnSpline sets the
 * road and starting percent, Move starts the trip with its route keys and optional stop point, and
 * stepping the kit's host advances it. Positions are fractions of the spline's length, so on the
 * 100-unit main road 0.1 means X = 10. The controller tests fill its public lists by hand and
 * query them without stepping.
 */
using System.Numerics;
using Engine.Splines;
using NavigationSplinesSystem;

namespace Game.Tests.Traffic;

public class SplineMoverTests
{
    private static readonly Vector3 Start = Vector3.Zero;
    private static readonly Vector3 End = new(100f, 0f, 0f);

    /// <summary>
    /// On a 100-unit road 0.0008 is 0.08 units, which over a 0.02-second step means a speed of 4
    /// units per second. The time scale multiplies that again, giving 0.0004 at half speed.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.0008)]
    [InlineData(0.5f, 0.0004)]
    [InlineData(0f, 0.0)]
    public void Each_fixed_step_advances_by_speed_over_length_times_step_and_time_scale(float timeScale, double perStep)
    {
        var kit = new RoadKit();
        var road = RoadKit.Road("Main", Start, End);
        var mover = kit.Mover();
        kit.Runtime.Clock.TimeScale = timeScale;
        mover.PlaceOnSpline(road, 0);
        mover.Move(new SplinePathKeys(), null, null);
        // The first step runs inside the call that starts the loop.
        Assert.Equal(perStep, mover.position, 9);
        // One fixed step of game time; with the time scale at 0 no game time passes at all.
        kit.Host.Step(timeScale > 0 ? 0.02f / timeScale : 0.02f);
        // At scale 0.5 the host steps 0.04 seconds to let 0.02 seconds of game time pass, so two
        // steps make 0.0008. At scale 0 the division is avoided and the position stays 0.
        Assert.Equal(perStep * (timeScale > 0 ? 2 : 1), mover.position, 9);
    }

    [Fact]
    public void Pause_keeps_the_percent_and_continue_resumes_from_it()
    {
        var kit = new RoadKit();
        var mover = kit.Mover();
        mover.PlaceOnSpline(RoadKit.Road("Main", Start, End), 0);
        mover.Move(new SplinePathKeys(), null, null);
        kit.Host.StepFrames(10, 0.02f);
        mover.Pause();
        double paused = mover.position;
        kit.Host.StepFrames(10, 0.02f);
        Assert.Equal(paused, mover.position);
        mover.Continiue();
        // Continiue runs one step inside the call, like Move, so the position has grown by 0.0008
        // before the host steps again.
        Assert.Equal(paused + 0.0008, mover.position, 9);
    }

    /// <summary>
    /// Main and Other have the same shape and place, so only the identity of the spline can tell
    /// their stop points apart.
    /// </summary>
    [Fact]
    public void The_stop_point_fires_once_and_only_on_its_own_spline()
    {
        var kit = new RoadKit();
        var main = RoadKit.Road("Main", Start, End);
        var other = RoadKit.Road("Other", Start, End);
        var mover = kit.Mover();
        int onMain = 0, onOther = 0;
        float reachedAt = 0f;

        mover.PlaceOnSpline(main, 0);
        // The stop point lies at 0.1 of the road; driving on to 0.2 gives it every chance to fire
        // wrongly.
        mover.Move(new SplinePathKeys(), kit.Trigger(other, new Vector3(10f, 0f, 0f)), () => onOther++);
        kit.Host.StepUntil(() => mover.position >= 0.2, 2000);
        Assert.Equal(0, onOther);

        mover.PlaceOnSpline(main, 0);
        mover.Move(new SplinePathKeys(), kit.Trigger(main, new Vector3(10f, 0f, 0f)), () =>
        {
            onMain++;
            reachedAt = mover.TracerTransform.Position.X;
        });
        kit.Host.StepUntil(() => mover.position >= 0.2, 2000);
        Assert.Equal(1, onMain);
        // The callback comes shortly before the point itself, 0.3 to 0.5 units short of X = 10.
        Assert.InRange(reachedAt, 9.5f, 9.7f);

        // Driving past the same stop point again does not call the route's callback a second time.
        mover.PlaceOnSpline(main, 0);
        // Continiue resumes without a new Move, so the mover still has the old route and its stop
        // point, whose callback has already been used.
        mover.Continiue();
        kit.Host.StepUntil(() => mover.position >= 0.2, 2000);
        Assert.Equal(1, onMain);
    }

    [Fact]
    public void A_step_longer_than_the_stop_points_reach_does_not_jump_over_it()
    {
        var kit = new RoadKit();
        var main = RoadKit.Road("Main", Start, End);
        var mover = kit.Mover();
        mover.BaseSpeed = mover.currentSpeed = 60f; // 1.2 units a step
        int reached = 0;
        mover.PlaceOnSpline(main, 0);
        // Steps of 1.2 units end near 9.6 and 10.8, on either side of the stop point at 10.6, so a
        // check of the end positions alone could miss it.
        mover.Move(new SplinePathKeys(), kit.Trigger(main, new Vector3(10.6f, 0f, 0f)), () => reached++);
        kit.Host.StepUntil(() => mover.position >= 0.2, 2000);
        Assert.Equal(1, reached);
    }

    /// <summary>
    /// The ways a route key can relate to the junction a mover passes.
    /// </summary>
    public enum JunctionCase
    {
        KeyNamesNodeAndSpline,
        NoKeyNamesNode,
        KeySplineNotAtNode,
        NodeWithOneConnection,
    }

    /// <summary>
    /// A key counts when its name is the node's name, and it is then used up. If its spline is not
    /// connected there, the mover takes the node's first connection instead, here Branch. A key for
    /// another node stays in the list, and a node with a single connection is passed without using
    /// a key.
    /// </summary>
    [Theory]
    [InlineData(JunctionCase.KeyNamesNodeAndSpline, "Branch", 0)]
    [InlineData(JunctionCase.NoKeyNamesNode, "Main", 1)]
    [InlineData(JunctionCase.KeySplineNotAtNode, "Branch", 0)]
    [InlineData(JunctionCase.NodeWithOneConnection, "Main", 1)]
    public void Junctions_switch_by_the_route_keys(JunctionCase junction, string endsOn, int keysLeft)
    {
        var kit = new RoadKit();
        var main = RoadKit.Road("Main", Start, End);
        var branch = RoadKit.Road("Branch", new Vector3(50f, 0f, 0f), new Vector3(50f, 0f, 50f));
        var elsewhere = RoadKit.Road("Elsewhere", new Vector3(0f, 0f, 80f), new Vector3(100f, 0f, 80f));
        var node = new Node("J");
        // The branch is the node's first connection, so "take the first connection" is seen.
        if (junction != JunctionCase.NodeWithOneConnection) node.Connect(branch, 0);
        // Half of Main is X = 50, the point where Branch begins.
        node.ConnectAt(main, 0.5);
        var key = junction switch
        {
            JunctionCase.NoKeyNamesNode => new SplineKey("K", branch),
            JunctionCase.KeySplineNotAtNode => new SplineKey("J", elsewhere),
            JunctionCase.NodeWithOneConnection => new SplineKey("J", branch),
            _ => new SplineKey("J", branch),
        };
        var mover = kit.Mover();
        mover.PlaceOnSpline(main, 0.4);
        mover.Move(new SplinePathKeys { Keys = { key } }, null, null);
        // Four seconds at 4 units per second cover 16 units: 10 from 0.4 to the node, and about 6
        // beyond it. That is enough to bring Z above 1 on Branch.
        kit.Host.StepSeconds(4f, 0.02f);

        Assert.Equal(endsOn, mover.CurrentSpline!.Name);
        Assert.Equal(keysLeft, mover.RemainingKeys.Count);
        if (endsOn == "Branch") Assert.True(mover.TracerTransform.Position.Z > 1f);
    }

    [Fact]
    public void A_leave_node_ends_the_trip_even_with_keys_left()
    {
        var kit = new RoadKit();
        var main = RoadKit.Road("Main", Start, End);
        // The name alone makes this a leave node; it needs no second connection.
        new Node(SplineMover.LeaveNodeName).ConnectAt(main, 0.5);
        var mover = kit.Mover();
        int completed = 0;
        mover.OnCompleteMoving += () => completed++;
        mover.PlaceOnSpline(main, 0.45);
        mover.Move(new SplinePathKeys { Keys = { new SplineKey("Later", main) } }, null, null);
        // The node is 5 units ahead, and three seconds would cover 12, so the trip has to end on
        // the way.
        kit.Host.StepSeconds(3f, 0.02f);

        Assert.Equal(1, completed);
        Assert.False(mover.IsMoving);
        // Ending the trip also resets the percent and leaves the tracer as a child of the mover,
        // the way RoadKit built it.
        Assert.Equal(0, mover.position);
        Assert.Equal(mover.Transform, mover.TracerTransform.Parent);
    }
}

public class NavigationSplinesControllerTests
{
    private static NavigationSplinesController Controller(RoadKit kit) =>
        new Engine.Scenes.GameObject(kit.Runtime, "Roads").AddComponent<NavigationSplinesController>();

    /// <summary>
    /// Gym has one queue with two places and one with a single place, and the controller offers the
    /// first in list order with room. Once both are full it returns null, and removing one vehicle
    /// opens the first queue again.
    /// </summary>
    [Fact]
    public void Queues_count_their_holders_and_full_queues_are_skipped()
    {
        var kit = new RoadKit();
        var roads = Controller(kit);
        var spline = RoadKit.Road("Queue", Vector3.Zero, new Vector3(20f, 0f, 0f));
        // The number of spawn points is the queue's capacity; they stand 2 units apart along the
        // 20-unit spline.
        QueuePath Queue(int places) => new()
        {
            StationType = StationType.Gym,
            SplineTrigger = kit.Trigger(spline, new Vector3(20f, 0f, 0f)),
            spawnPoints = Enumerable.Range(0, places).Select(i => kit.Point(spline, new Vector3(2f * i, 0f, 0f))).ToArray(),
        };
        var first = Queue(2);
        var second = Queue(1);
        roads.queueSplinePaths.AddRange([first, second]);
        var a = TestVehicles.Make(kit);
        var b = TestVehicles.Make(kit);
        var c = TestVehicles.Make(kit);

        first.AddToQueue(a);
        // Adding the same vehicle twice must take one place; otherwise the queue would be full
        // before the second vehicle comes.
        first.AddToQueue(a);
        Assert.Single(first.ReservedVehicles);
        Assert.Same(first, roads.GetQueuePath(StationType.Gym));
        first.AddToQueue(b);
        Assert.Same(second, roads.GetQueuePath(StationType.Gym));
        second.AddToQueue(c);
        Assert.Null(roads.GetQueuePath(StationType.Gym));
        Assert.False(roads.AvialableQueueSlots(StationType.Gym));
        Assert.Null(roads.GetQueuePath(StationType.None));
        first.RemoveFromQueue(a);
        Assert.True(roads.AvialableQueueSlots(StationType.Gym));
        // The second spawn point lies at X = 2 of 20, hence 0.1.
        Assert.Equal(0.1, first.GetSpawnPosition(1), 3);
    }

    /// <summary>
    /// With three slots the valid indexes are 0 to 2, so -3 gives the first and 7 the last.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    [InlineData(7, 2)]
    public void Slot_routes_and_stop_points_clamp_the_index(int asked, int given)
    {
        var kit = new RoadKit();
        var roads = Controller(kit);
        var spline = RoadKit.Road("Slots", Vector3.Zero, new Vector3(20f, 0f, 0f));
        var routes = Enumerable.Range(0, 3).Select(i => new SplinePathKeys { Keys = { new SplineKey("S" + i, spline) } }).ToList();
        var stops = Enumerable.Range(0, 3).Select(i => kit.Trigger(spline, new Vector3(5f * i, 0f, 0f))).ToList();
        roads.splinePaths.Add(new StationPath { StationType = StationType.Bar, slots = routes });
        roads.splineStations.Add(new SplineStation { StationType = StationType.Bar, splineTriggers = stops });

        Assert.Same(routes[given], roads.GetPath(StationType.Bar, asked));
        Assert.Same(stops[given], roads.GetTrigger(StationType.Bar, asked));
        // Clamping applies within a known station; a station type without an entry gives null.
        Assert.Null(roads.GetPath(StationType.Motel, 0));
        Assert.Null(roads.GetTrigger(StationType.Motel, 0));
    }

    [Fact]
    public void Random_roads_alternate_between_two_and_repeat_the_only_one()
    {
        var kit = new RoadKit();
        var roads = Controller(kit);
        var a = RoadKit.Road("A", Vector3.Zero, Vector3.UnitX);
        var b = RoadKit.Road("B", Vector3.Zero, Vector3.UnitZ);
        roads.mainRoads.Add(a);
        // A single road has no alternative, so the rule against repeating the previous one must
        // give way here.
        Assert.All(Enumerable.Range(0, 4), _ => Assert.Same(a, roads.GetRandomRoad()));
        roads.mainRoads.Add(b);
        var first = roads.GetRandomRoad();
        for (int i = 0; i < 6; i++)
        {
            var next = roads.GetRandomRoad();
            Assert.NotSame(first, next);
            // Carrying the last road forward compares direct neighbours, and with two roads that
            // means strict alternation.
            first = next;
        }
    }
}
