/*
 * Checks the shipped stage data for completeness and drives its roads to prove that vehicles can
 * follow them. The layout is loaded once and a road network is built from it, both shared by the
 * tests. Station tests compare positions on the ground plane, while route tests hand a start
 * spline, junction keys and an optional stop to the network's Drive, which reports whether the
 * stop was passed and a "Leave" node reached. Its trace of junctions goes into the failure
 * messages.
 */
using System.Numerics;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Splines;
using Ravnix.SceneLoading;
using Stations;

namespace Game.Tests.Stations;

/// <summary>
/// The shipped town read the way the scene reads it, and its road network driven on real splines: every
/// route a vehicle is given must exist junction by junction, pass its stop points and end at a "Leave".
/// </summary>
public class StageLayoutTests
{
    private static readonly StageLayout Layout = new ContentLoader(ContentLoader.DefaultRoot, new Logger()).Load<StageLayout>(StageLayout.Path)
        ?? throw new InvalidOperationException("The shipped stage layout does not load.");

    /// <summary>
    /// Must stay below Layout: static fields are initialized in textual order, and this one reads
    /// the loaded roads.
    /// </summary>
    private static readonly Network Roads = new(Layout.roads);

    public static TheoryData<StationType> Kinds() => new(Enum.GetValues<StationType>().Where(t => t != StationType.None));

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_station_kind_stands_once_with_four_slots_and_its_points_on_its_lot(StationType kind)
    {
        var station = Assert.Single(Layout.stations, s => s.stationType == kind);
        Assert.Equal(4, station.slots.Count);
        var centre = station.Position;
        foreach (var slot in station.slots)
        {
            // Height is dropped on both sides, so a point above or below the lot's centre is
            // judged by its ground distance alone.
            foreach (var point in new[] { slot.position, slot.processingPoint, slot.waitingPoint, slot.visitorWaitingPoint })
                Assert.InRange(Vector2.Distance(Flat(StageLayout.ToVector(point)), Flat(centre)), 0f, 12f);
        }
        Assert.InRange(Vector2.Distance(Flat(StageLayout.ToVector(station.cameraPivot)), Flat(centre)), 0f, 6f);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_queued_vehicle_reaches_the_head_then_every_slot_and_leaves_town(StationType kind)
    {
        var queue = Assert.Single(Layout.roads.queuePaths, q => q.stationType == kind);
        var path = Assert.Single(Layout.roads.stationPaths, p => p.stationType == kind);
        var stops = Assert.Single(Layout.roads.splineStations, s => s.stationType == kind);
        Assert.Equal(4, path.slots.Count);
        Assert.Equal(4, stops.triggers.Count);
        Assert.NotEmpty(queue.spawnPoints);

        // Only Reached matters on this leg, as the head of the queue lies on the way and not at
        // the town's exit.
        var toHead = Roads.Drive(queue.enterSpline, queue.keys, queue.head);
        Assert.True(toHead.Reached, $"{kind}: the head is not on the route from {queue.enterSpline}: {toHead.Trace}");
        var head = Roads.Spline(queue.head.spline);
        // A waiting place counts as on the road when its nearest point on the head's spline is
        // within 0.3 units.
        foreach (var place in queue.spawnPoints)
            Assert.InRange(Vector3.Distance(head.Project(StageLayout.ToVector(place)).Position, StageLayout.ToVector(place)), 0f, 0.3f);

        for (int i = 0; i < 4; i++)
        {
            // Starts at the head's own position on its spline and not at the spline's beginning,
            // so junctions before the head cannot use up a key.
            var toSlot = Roads.Drive(queue.head.spline, path.slots[i], stops.triggers[i], from: head.Project(StageLayout.ToVector(queue.head.position)).Percent);
            Assert.True(toSlot.Reached, $"{kind} slot {i}: the stop is not on the route: {toSlot.Trace}");
            Assert.True(toSlot.Left, $"{kind} slot {i}: the route never reaches a Leave node: {toSlot.Trace}");
            // Ties the two lists together by index: stop i of the road data must lie where slot i
            // of the station stands.
            Assert.InRange(Vector3.Distance(StageLayout.ToVector(stops.triggers[i].position), StageLayout.ToVector(Layout.GetStation(kind)!.slots[i].position)), 0f, 0.01f);
        }
    }

    [Fact]
    public void Every_road_for_through_traffic_ends_at_a_leave_node()
    {
        Assert.NotEmpty(Layout.roads.mainRoads);
        // With no target Reached is true from the start, so only Left tells anything here.
        foreach (var road in Layout.roads.mainRoads)
            Assert.True(Roads.Drive(road, [], null).Left, $"{road} has no Leave node at its end");
    }

    [Fact]
    public void Every_station_kind_has_a_camera_holder_and_decor_and_the_rig_has_both_holders()
    {
        // Compares a sequence, so the order of the holders counts as well as their presence.
        Assert.Equal([CameraType.Game, CameraType.GlobalMap], Layout.camera.holders.Select(h => h.cameraType));
        foreach (var kind in Enum.GetValues<StationType>().Where(t => t != StationType.None))
            Assert.NotEmpty(Assert.Single(Layout.decor, d => d.stationType == kind).houses);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The layout's splines and nodes built on the engine's splines, and a vehicle that drives them junction by junction.</summary>
    private sealed class Network
    {
        private readonly Dictionary<string, Spline> _splines = new();

        public Network(StageLayout.RoadsLayout roads)
        {
            // Splines come first because the nodes below look them up by name; a duplicate name
            // makes Add throw.
            foreach (var s in roads.splines) _splines.Add(s.name, new Spline(s.Points, name: s.name));
            foreach (var n in roads.nodes)
            {
                var node = new Node(n.name);
                foreach (var c in n.connections) node.Connect(Spline(c.spline), c.point);
            }
        }

        public Spline Spline(string name) => _splines.TryGetValue(name, out var s) ? s : throw new InvalidOperationException($"No spline '{name}'.");

        /// <summary>
        /// Drives from <paramref name="from"/> on the start spline, switching at the nodes the keys name (in order), until
        /// a Leave node or the end of a spline; notes whether it passed within 0.4 units of the target.
        /// </summary>
        public (bool Reached, bool Left, string Trace) Drive(string start, List<StageLayout.KeyLayout> keys, StageLayout.TriggerLayout? target, double from = 0)
        {
            var spline = Spline(start);
            // Used keys are removed from a copy, since the list passed in belongs to the layout
            // that the tests share.
            var remaining = new List<StageLayout.KeyLayout>(keys);
            double percent = from;
            bool reached = target is null;
            var trace = new List<string> { start };
            var passed = new List<NodeConnection>();
            // Bounds a route that loops without a Leave node: 200,000 steps of about 0.1 units are
            // some 20,000 units, after which Left is false.
            for (int guard = 0; guard < 200_000; guard++)
            {
                // Turns 0.1 units into a share of the spline: a length of 50 gives 0.002. A spline
                // shorter than 0.1 is crossed in one step.
                double step = 0.1 / Math.Max(spline.Length, 0.1);
                double next = Math.Min(percent + step, 1);
                // Tested before any junction of this step is handled, so a stop close to a switch
                // still counts on the spline that holds it.
                if (target is not null && spline.Name == target.spline
                    && Vector3.Distance(spline.EvaluatePosition(next), StageLayout.ToVector(target.position)) < 0.4f) reached = true;
                passed.Clear();
                foreach (var c in spline.Connections)
                    if (c.Percent > percent && c.Percent <= next) passed.Add(c);
                percent = next;
                foreach (var c in passed)
                {
                    if (c.Node.Name == "Leave") return (reached, true, string.Join(" > ", trace));
                    // A node with a single connection offers no other spline, so the vehicle
                    // drives on and no key is used.
                    if (c.Node.Connections.Count < 2) continue;
                    // Takes the first remaining key with this node's name. Order therefore matters
                    // only between keys for the same node, and a junction without a key is driven
                    // straight through.
                    int k = remaining.FindIndex(key => key.key == c.Node.Name);
                    if (k < 0) continue;
                    var to = c.Node.Connections.FirstOrDefault(x => x.Spline.Name == remaining[k].spline);
                    Assert.True(to is not null, $"Node {c.Node.Name} does not connect {remaining[k].spline}");
                    remaining.RemoveAt(k);
                    var position = spline.EvaluatePosition(percent);
                    spline = to!.Spline;
                    // Percents differ between splines, so the place is projected onto the new one.
                    // It may lie up to one step past the junction, which the 0.25 tolerance below
                    // allows for.
                    percent = spline.Project(position).Percent;
                    trace.Add(c.Node.Name + " > " + spline.Name);
                    Assert.True(Vector3.Distance(spline.EvaluatePosition(percent), position) < 0.25f, $"The switch at {c.Node.Name} jumps");
                    // The other connections passed in this step belong to the spline just left, so
                    // they are dropped.
                    break;
                }
                if (percent >= 1) break;
            }
            return (reached, false, string.Join(" > ", trace));
        }
    }
}
