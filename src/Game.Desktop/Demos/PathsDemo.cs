/*
 * Builds two splines joined at two nodes, puts one box per entry of VehicleColors on the ring, and
 * leaves the rest to components and callbacks. Each frame a DemoVehicle casts ahead and sets its
 * follower's speed from the result, while the follower's OnNode event makes it change spline at a
 * junction. The vehicles share one DemoStats, which counts junctions and stops, works the barrier
 * and feeds the bypass line. DemoGizmos reads the same vehicle list to draw each box's last cast.
 * Build must hand a vehicle its follower and splines before its Start runs, since Start subscribes
 * to the follower.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Physics;
using Engine.Rendering;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Engine.Splines;

namespace Game.Desktop.Demos;

/// <summary>
/// Boxes driving a ring road with a bypass: they leave the ring at the junction "Fork" every other lap,
/// rejoin it at "Merge", and puff a burst of particles at every junction they pass. Each sweeps a box
/// ahead of itself and stops while something is in it (a barrier that opens and closes, or the box in
/// front); the swept box is drawn green when clear and red when blocked. The bypass is drawn as a
/// progress line of the box on it; every box leaves a short trail.
/// </summary>
public sealed class PathsDemo : IDemo
{
    private static readonly Color RoadColor = new(0.36f, 0.36f, 0.40f);
    /// <summary>
    /// The length of this array sets the number of boxes: another colour adds a box, tightens the
    /// starting gaps and gets the highest speed.
    /// </summary>
    private static readonly Color[] VehicleColors =
    [
        new(0.92f, 0.30f, 0.26f), new(0.26f, 0.56f, 0.92f), new(0.98f, 0.78f, 0.22f), new(0.46f, 0.80f, 0.38f), new(0.72f, 0.44f, 0.88f),
    ];

    public string Name => "paths";
    public string Description => "boxes on splines through junctions, box casts ahead of them, particle bursts";

    public void Build(EngineRuntime runtime)
    {
        // Seen from above the ring's long side, so the whole loop fits the tall window.
        var camera = DemoWorld.SetUp(runtime, cameraDistance: 30f);
        camera.Transform.Position = new Vector3(-40, 62, -3.5f);
        camera.Transform.LookAt(new Vector3(2.5f, 0, -3.5f));
        DemoWorld.Renderer("Ground", PrimitiveMesh.Plane(120, 120), Vector3.Zero, new Material("Ground", DemoWorld.Grass));

        var ring = Road("Ring", closed: true,
            new(-12, 0, -8), new(0, 0, -9), new(12, 0, -8), new(14, 0, 0), new(12, 0, 8), new(0, 0, 9), new(-12, 0, 8), new(-14, 0, 0));
        var bypass = Road("Bypass", closed: false,
            new(0, 0, -9), new(5, 0, -14.5f), new(13, 0, -15), new(19, 0, -8), new(14, 0, 0));

        // A node ties together point indices, so the tied points must share a position: ring point
        // 1 and bypass point 0 are both (0, 0, -9), ring point 3 and the last bypass point both
        // (14, 0, 0). Moving one of a pair alone, or inserting a ring point before index 3, would
        // make boxes jump when they change spline.
        var fork = new Node("Fork");
        fork.Connect(ring.Spline, 1);
        fork.Connect(bypass.Spline, 0);
        var merge = new Node("Merge");
        merge.Connect(bypass.Spline, bypass.Spline.PointCount - 1);
        merge.Connect(ring.Spline, 3);

        var ringLine = Line(ring.Spline, "Ring line");
        ringLine.FilledColor = RoadColor;
        var bypassLine = Line(bypass.Spline, "Bypass line");
        bypassLine.FilledColor = new Color(0.98f, 0.62f, 0.20f);
        bypassLine.EmptyColor = RoadColor;
        // Starts empty; DemoStats refills it every frame from the box it finds on the bypass.
        bypassLine.Fill = 0f;

        var bursts = new Dictionary<Node, ParticleEmitter> { [fork] = Burst(fork), [merge] = Burst(merge) };
        var stats = new GameObject("Paths demo").AddComponent<DemoStats>();
        stats.BypassLine = bypassLine;
        stats.Bypass = bypass.Spline;

        var barrier = new GameObject("Barrier") { Tag = "Barrier" };
        // Lifted by half its height of 1, so it stands on the road, and turned with the spline so
        // its 2.4 width lies across the lane.
        barrier.Transform.Position = ring.Spline.Evaluate(0.62).Position + new Vector3(0, 0.5f, 0);
        barrier.Transform.Rotation = ring.Spline.Evaluate(0.62).Rotation;
        barrier.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 1f, 0.4f);
        var barrierLook = barrier.AddComponent<MeshRenderer>();
        barrierLook.Mesh = PrimitiveMesh.Box(new Vector3(2.4f, 1f, 0.4f));
        barrierLook.Material = new Material("Barrier", new Color(0.92f, 0.24f, 0.20f));
        stats.Barrier = barrier;

        for (int i = 0; i < VehicleColors.Length; i++)
        {
            var car = new GameObject($"Box {i + 1}") { Tag = "Vehicle" };
            var body = car.AddComponent<BoxCollider>();
            body.Size = new Vector3(1.2f, 0.8f, 2f);
            // Half the height of 0.8, so the collider's underside sits at the spline; the visible
            // mesh below takes the same offset and size to match it.
            body.Center = new Vector3(0, 0.4f, 0);
            var look = new GameObject("Body", car.Transform);
            look.Transform.LocalPosition = body.Center;
            var mesh = look.AddComponent<MeshRenderer>();
            mesh.Mesh = PrimitiveMesh.Box(body.Size);
            mesh.Material = new Material($"Box {i + 1}", VehicleColors[i]);
            mesh.CastShadows = true;
            var follower = car.AddComponent<SplineFollower>();
            follower.Wrap = SplineWrap.Loop;
            follower.Spline = ring.Spline;
            // Spreads the boxes evenly by percent: five boxes start at 0, 0.2, 0.4, 0.6 and 0.8.
            follower.SetPercent(i / (double)VehicleColors.Length);
            var trail = car.AddComponent<TrailRenderer>();
            trail.Time = 0.8f;
            trail.Width = 0.35f;
            trail.StartColor = VehicleColors[i].WithAlpha(0.8f);
            trail.EndColor = VehicleColors[i].WithAlpha(0f);
            var vehicle = car.AddComponent<DemoVehicle>();
            vehicle.Follower = follower;
            vehicle.Body = body;
            vehicle.Ring = ring.Spline;
            vehicle.Bypass = bypass.Spline;
            vehicle.Bursts = bursts;
            vehicle.Stats = stats;
            vehicle.Color = VehicleColors[i];
            // Speeds run from 4.5 to 6.1 in steps of 0.4, so the boxes catch each other up and the
            // casts have something to meet.
            vehicle.BaseSpeed = 4.5f + i * 0.4f;
            // Boxes 1, 3 and 5 turn off at their first Fork; 2 and 4 must first pass Merge on the
            // ring, which flips their flag.
            vehicle.TakesBypass = i % 2 == 0;
            stats.Vehicles.Add(vehicle);
        }

        runtime.Services.GetOrAdd(() => new DrawRegistry()).Add(new DemoGizmos(stats));
    }

    private static SplineComputer Road(string name, bool closed, params Vector3[] points)
    {
        var road = new GameObject(name).AddComponent<SplineComputer>();
        road.Closed = closed;
        road.SetPoints(points);
        return road;
    }

    private static LineRenderer Line(Spline spline, string name)
    {
        // Segments are at most half a unit long, so curves look smooth: a spline of length 10
        // gives 20 segments and 21 points, since both ends are included. At least two segments are
        // kept for a very short spline.
        int n = Math.Max(2, (int)MathF.Ceiling(spline.Length / 0.5f));
        var points = new Vector3[n + 1];
        // The small lift keeps the line from lying in the same plane as the ground at height 0.
        for (int i = 0; i <= n; i++) points[i] = spline.EvaluatePosition(i / (double)n) + new Vector3(0, 0.02f, 0);
        var line = new GameObject(name).AddComponent<LineRenderer>();
        line.Width = 1.6f;
        line.SetPositions(points);
        return line;
    }

    private static ParticleEmitter Burst(Node node)
    {
        var go = new GameObject($"{node.Name} burst");
        go.Transform.Position = node.Position + new Vector3(0, 0.3f, 0);
        go.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var burst = go.AddComponent<ParticleEmitter>();
        // Nothing is emitted on enable; the particles come from the Emit call in OnNode.
        burst.PlayOnEnable = false;
        burst.Shape = EmitterShape.Cone;
        burst.ShapeAngle = 35f;
        burst.ShapeRadius = 0.4f;
        burst.StartSpeed = new FloatRange(4f, 8f);
        burst.StartLifetime = new FloatRange(0.5f, 0.9f);
        burst.StartSize = new FloatRange(0.5f, 0.8f);
        burst.GravityModifier = 1f;
        burst.StartColor = new Color(1f, 0.86f, 0.30f);
        burst.ColorOverLifetime = new OverLifetime<Color>(Color.White, new Color(1f, 0.45f, 0.1f, 0f));
        burst.SizeOverLifetime = new OverLifetime<float>(1f, 0.3f);
        return burst;
    }

    /// <summary>Drives one box: stops for what its swept box meets, and turns at the junctions.</summary>
    private sealed class DemoVehicle : Component
    {
        private const float CastDistance = 2.5f;
        /// <summary>
        /// Reused every frame to avoid allocating; a cast can report at most eight hits.
        /// </summary>
        private readonly RaycastHit[] _hits = new RaycastHit[8];
        private bool _wasBlocked;

        public SplineFollower Follower { get; set; } = null!;
        public BoxCollider Body { get; set; } = null!;
        public Spline Ring { get; set; } = null!;
        public Spline Bypass { get; set; } = null!;
        public Dictionary<Node, ParticleEmitter> Bursts { get; set; } = null!;
        public DemoStats Stats { get; set; } = null!;
        public Color Color { get; set; }
        public float BaseSpeed { get; set; }
        public bool TakesBypass { get; set; }
        public bool Blocked { get; private set; }
        /// <summary>
        /// The vehicle last examined in this frame's hits, or null. Other vehicles read it to
        /// settle who gives way, so it stays set even when that hit is ignored.
        /// </summary>
        public DemoVehicle? Seen { get; private set; }
        public OrientedBox Cast { get; private set; }

        // The builder sets the collaborators after adding the component, so it listens from Start on.
        protected override void Start() => Follower.OnNode += OnNode;

        protected override void OnDestroy() => Follower.OnNode -= OnNode;

        protected override void Update()
        {
            var t = Transform;
            var forward = t.Forward;
            // The swept box is slightly narrower and lower than the body. Its centre is 1.4 ahead
            // and its half depth 0.25, so its rear face starts at 1.15, just beyond the body's
            // nose at 1.0. With a sweep of 2.5 its front face reaches 4.15, or 3.15 past the nose.
            var half = new Vector3(0.55f, 0.35f, 0.25f);
            Cast = new OrientedBox(t.Position + forward * 1.4f + new Vector3(0, 0.4f, 0), half, t.Rotation);
            int n = PhysicsWorld.Of(Runtime).BoxCastNonAlloc(Cast.Center, half, forward, _hits, t.Rotation, CastDistance);
            Blocked = false;
            Seen = null;
            for (int i = 0; i < n; i++)
            {
                var other = _hits[i].Collider;
                if (other == Body) continue;
                // Null for a collider that is no vehicle, such as the barrier, which then always
                // blocks. If two boxes see each other, say with body ids 5 and 9, box 5 ignores
                // the hit and box 9 stops; without that rule both would stand still for good.
                Seen = other.GetComponent<DemoVehicle>();
                // Two boxes that see each other (where the bypass meets the ring): the later one gives way.
                if (Seen is not null && Seen.Seen == this && Body.Id < Seen.Body.Id) continue;
                Blocked = true;
                break;
            }
            // Counts the change from clear to blocked, so a long wait is one stop however many
            // frames it lasts.
            if (Blocked && !_wasBlocked) Stats.Stops++;
            _wasBlocked = Blocked;
            // Braking is immediate, but speed returns at 6 units per second squared: the slowest
            // box needs 0.75 s to reach 4.5 again.
            Follower.Speed = Blocked ? 0f : Mathf.MoveTowards(Follower.Speed, BaseSpeed, 6f * Runtime.Clock.DeltaTime);
        }

        private void OnNode(IReadOnlyList<NodeConnection> passed)
        {
            var node = passed[0].Node;
            // Counts one junction per event, taken from the first connection passed.
            Stats.Junctions++;
            if (Bursts.TryGetValue(node, out var burst)) burst.Emit(24);
            // TakesBypass gives the alternation. A box with it set leaves at Fork, and rejoining
            // at Merge clears it; on the next lap it stays on the ring past Fork, and Merge sets
            // it again for the lap after.
            if (node.Name == "Fork" && Follower.Spline == Ring && TakesBypass) SwitchTo(node, Bypass);
            else if (node.Name == "Merge" && Follower.Spline == Bypass)
            {
                SwitchTo(node, Ring);
                TakesBypass = false;
            }
            else if (node.Name == "Merge") TakesBypass = !TakesBypass;
        }

        private void SwitchTo(Node node, Spline spline)
        {
            // Both nodes connect both splines, so the lookup finds an entry here. A node's percent
            // differs per spline: Fork is the start of the bypass but lies partway round the ring,
            // so the spline is changed first and the percent then set for the new one.
            var connection = node.GetConnection(spline)!;
            Follower.Spline = spline;
            Follower.SetPercent(connection.Percent);
        }
    }

    /// <summary>Opens and closes the barrier, shows the bypass progress and writes a summary when the run ends.</summary>
    private sealed class DemoStats : Component
    {
        private float _clock;

        public List<DemoVehicle> Vehicles { get; } = new();
        public GameObject Barrier { get; set; } = null!;
        public LineRenderer BypassLine { get; set; } = null!;
        public Spline Bypass { get; set; } = null!;
        public int Junctions { get; set; }
        public int Stops { get; set; }

        protected override void Update()
        {
            _clock += Runtime.Clock.DeltaTime;
            // Shut for three seconds of every eight, so the boxes queue up behind it and drive off again.
            Barrier.SetActive(_clock % 8f < 3f);
            // With several boxes on the bypass, the first in list order drives the line, not the
            // one furthest along; with none the line empties.
            var onBypass = Vehicles.FirstOrDefault(v => v.Follower.Spline == Bypass);
            BypassLine.Fill = onBypass is null ? 0f : (float)onBypass.Follower.Percent;
        }

        protected override void OnApplicationQuit() =>
            Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Paths demo: {Vehicles.Count} boxes passed {Junctions} junctions and stopped {Stops} times in {_clock:0.0} s; {PhysicsWorld.Of(Runtime).ColliderCount} colliders."));
    }

    /// <summary>The swept boxes ahead of the boxes, as wire frames.</summary>
    private sealed class DemoGizmos(DemoStats stats) : IWorldDrawable
    {
        private static readonly Color Clear = new(0.3f, 0.9f, 0.4f);
        private static readonly Color Hit = new(1f, 0.25f, 0.2f);

        public bool Visible => true;

        public void Draw(IWorldPainter painter)
        {
            foreach (var v in stats.Vehicles)
            {
                var color = v.Blocked ? Hit : Clear;
                var cast = v.Cast;
                // This length must equal the vehicle's CastDistance, or the drawn end box would
                // not show where the sweep ends.
                var end = cast.Moved(v.Transform.Forward * 2.5f);
                painter.DrawWireBox(cast.Matrix, cast.Size, color);
                painter.DrawWireBox(end.Matrix, end.Size, color);
                painter.DrawLine(cast.Center, end.Center, color);
            }
        }
    }
}
