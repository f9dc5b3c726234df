/*
 * Builds a fixed traffic scene in a headless host, runs it unmeasured for a while, then times
 * single frames and prints the figures. The host has to exist before Build runs, because the
 * objects made there name no scene and are later looked up in the host's active scene. On each
 * frame a LookAhead casts a box from its car and sets the speed of the SplineFollower on the same
 * car. The look-ahead components also read each other's Other, which is how two cars facing each
 * other settle who goes.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Splines;

namespace Bench;

/// <summary>
/// Traffic at scale: 500 vehicles with box colliders ride 20 closed road splines with junctions, one
/// follower step each per fixed step, and each looks ahead with one oriented box cast per frame among
/// the 500 colliders, stopping for what it sees. Measures the CPU time of whole headless frames.
/// </summary>
public sealed class PathsBenchmark : IBenchmark
{
    private const int Roads = 20;
    private const int VehiclesPerRoad = 25;
    private const float TargetMs = 2f;

    public string Name => "paths";
    public string Description => "500 spline followers and 500 box casts per frame among 500 colliders (target < 2 ms a frame)";

    public int Run(string[] args)
    {
        // Must be at least 1, since the mean and the percentiles below need a sample.
        int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3000;
        var host = new HeadlessHost();
        host.Runtime.Clock.FixedDeltaTime = 1f / 60f;
        // The fixed seed gives the same roads and speeds on each run, so results can be compared.
        Build(new Random(12));

        // Five simulated seconds outside the measurement, so start-up work and the first
        // compilation stay out of the figures.
        for (int i = 0; i < 300; i++) host.Step(1f / 60f);

        var times = new double[frames];
        // Read after the times array is made, so that array is not counted; the counter covers
        // this thread only.
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        int collections = GC.CollectionCount(0);
        var watch = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            watch.Restart();
            host.Step(1f / 60f);
            times[i] = watch.Elapsed.TotalMilliseconds;
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        collections = GC.CollectionCount(0) - collections;

        // Sorting turns positions into percentiles: with 3000 frames the median is at 1500, p95 at
        // 2850 and the maximum at 2999.
        Array.Sort(times);
        double mean = times.Average();
        // Root objects without a LookAhead, such as the roads, give null and fail the pattern.
        var stopped = host.Runtime.Scenes.ActiveScene.RootObjects.Select(o => o.GetComponent<LookAhead>()).Count(d => d is { Blocked: true });
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"paths: {frames} frames, {Roads * VehiclesPerRoad} followers, {Roads * VehiclesPerRoad} box casts a frame, {PhysicsWorld.Of(host.Runtime).ColliderCount} colliders"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  mean {mean:0.000} ms, median {times[frames / 2]:0.000} ms, p95 {times[(int)(frames * 0.95)]:0.000} ms, max {times[^1]:0.000} ms"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  {allocated / (double)frames:0} bytes allocated a frame, {collections} gen-0 collections; {stopped} vehicles stopped for traffic in the last frame"));
        // The target decides only the printed verdict; the exit code is 0 either way.
        Console.WriteLine(mean < TargetMs ? $"  within the target of {TargetMs} ms" : $"  OVER the target of {TargetMs} ms");
        return 0;
    }

    private static void Build(Random random)
    {
        for (int r = 0; r < Roads; r++)
        {
            // Closed, wobbly ring roads side by side on a 500 x 400 ground.
            var center = new Vector3((r % 5) * 100f - 200f, 0f, (r / 5) * 100f - 150f);
            // Control points lie 28.8 to 48 from the center (36 * 0.8 to 40 * 1.2), under half the
            // 100 between neighbouring centers.
            float radius = 36f + random.NextSingle() * 4f;
            // This query is lazy: the random numbers are drawn when SetPoints enumerates it, and a
            // second enumeration would give other points.
            var points = Enumerable.Range(0, 10).Select(i =>
            {
                float a = i / 10f * MathF.Tau;
                float rr = radius * (0.8f + random.NextSingle() * 0.4f);
                return center + new Vector3(MathF.Cos(a) * rr, 0f, MathF.Sin(a) * rr);
            });
            var road = new GameObject($"road{r}").AddComponent<SplineComputer>();
            road.Closed = true;
            road.SetPoints(points);
            for (int n = 0; n < 4; n++) new Node($"junction{r}.{n}").Connect(road.Spline, n * 2);

            for (int v = 0; v < VehiclesPerRoad; v++)
            {
                var car = new GameObject($"car{r}.{v}") { Tag = "Vehicle" };
                var box = car.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.8f, 1.4f, 4f);
                box.Center = new Vector3(0f, 0.7f, 0f);
                var follower = car.AddComponent<SplineFollower>();
                follower.Wrap = SplineWrap.Loop;
                follower.Spline = road.Spline;
                // Runs from 0 to 0.96, leaving out 1, which on a closed road is the same place as
                // 0.
                follower.SetPercent(v / (double)VehiclesPerRoad);
                follower.OnNode += static _ => { };
                var look = car.AddComponent<LookAhead>();
                look.Follower = follower;
                look.Own = box;
                look.BaseSpeed = 4f + random.NextSingle() * 4f;
            }
        }
    }

    /// <summary>Stops its vehicle while another vehicle is in the box swept ahead of it, then eases back to speed.</summary>
    private sealed class LookAhead : Component
    {
        /// <summary>
        /// Reused every frame so the cast needs no new array; it holds at most 16 hits.
        /// </summary>
        private readonly RaycastHit[] _hits = new RaycastHit[16];
        private PhysicsWorld? _world;

        public SplineFollower Follower { get; set; } = null!;
        public Collider Own { get; set; } = null!;
        public float BaseSpeed { get; set; }
        public bool Blocked { get; private set; }
        public LookAhead? Other { get; private set; }

        protected override void Start() => _world = PhysicsWorld.Of(Runtime);

        protected override void Update()
        {
            var t = Transform;
            var forward = t.Forward;
            // Starts 0.6 beyond the car's own front face (box length 4, so 2 from its middle), at
            // the box's mid-height.
            var origin = t.Position + forward * 2.6f + new Vector3(0f, 0.7f, 0f);
            int n = _world!.BoxCastNonAlloc(origin, new Vector3(0.8f, 0.5f, 0.5f), forward, _hits, t.Rotation, 1.5f);
            // Cleared before the scan, so a frame without a hit frees the car.
            Blocked = false;
            Other = null;
            for (int i = 0; i < n; i++)
            {
                var c = _hits[i].Collider;
                if (c == Own || !c.CompareTag("Vehicle")) continue;
                Other = c.GetComponent<LookAhead>();
                if (Other is null || Other == this) continue;
                // Two vehicles that see each other: the one made later drives on, so crossings never lock.
                if (Other.Other == this && Own.Id > Other.Own.Id) break;
                // With ids 7 and 9 facing each other, 9 has left the loop unblocked, while 7 gets
                // here and stops.
                Blocked = true;
                break;
            }
            // Stopping is immediate, recovery gradual: at 1/60 s the factor is 0.025, so from 0
            // towards 6 the first frame gives 0.15. The clamp keeps a long frame from overshooting
            // BaseSpeed.
            Follower.Speed = Blocked ? 0f : Follower.Speed + (BaseSpeed - Follower.Speed) * Math.Clamp(Runtime.Clock.DeltaTime * 1.5f, 0f, 1f);
        }
    }
}
