/*
 * Builds the smallest working set of road objects for the traffic tests: straight splines, movers
 * with a tracer, stop points, and vehicles with a collider and a detector. A kit owns one headless
 * host, and the objects it makes live in that host's runtime, so a test must step this Host to
 * make them move. Vehicle builds on Mover; the other helpers stand alone.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Engine.Splines;
using NavigationSplinesSystem;

namespace Game.Tests.Traffic;

/// <summary>Roads, movers and detectors put together by hand for the road tests.</summary>
internal sealed class RoadKit
{
    public RoadKit()
    {
        Host = new HeadlessHost();
        // The distances expected by the mover tests are worked out from this step of 0.02 seconds.
        Runtime.Clock.FixedDeltaTime = 0.02f;
    }

    public HeadlessHost Host { get; }
    public EngineRuntime Runtime => Host.Runtime;

    /// <summary>A straight road from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static Spline Road(string name, Vector3 from, Vector3 to) => new(new[] { from, Vector3.Lerp(from, to, 0.5f), to }, name: name);

    public SplineMover Mover(string name = "Car")
    {
        var root = new GameObject(Runtime, name);
        var tracer = new GameObject(Runtime, "Tracer", root.Transform).AddComponent<SplineFollower>();
        // With manual updating the tracer does not advance by itself, so its movement comes from
        // the mover alone.
        tracer.UpdateMode = FollowerUpdate.Manual;
        var mover = root.AddComponent<SplineMover>();
        mover.splineTracer = tracer;
        return mover;
    }

    /// <summary>A stop point at <paramref name="at"/> on <paramref name="spline"/>.</summary>
    public SplineTrigger Trigger(Spline spline, Vector3 at)
    {
        var go = new GameObject(Runtime, "Stop");
        // The object is placed before its projector gets the spline, so the projection has the
        // final position to work from.
        go.Transform.Position = at;
        var projector = go.AddComponent<SplineProjector>();
        projector.Spline = spline;
        return new SplineTrigger { Projector = projector };
    }

    public SplineProjector Point(Spline spline, Vector3 at)
    {
        var go = new GameObject(Runtime, "Place");
        go.Transform.Position = at;
        var projector = go.AddComponent<SplineProjector>();
        projector.Spline = spline;
        return projector;
    }

    /// <summary>A vehicle standing at <paramref name="at"/> facing +Z, with a body collider tagged <paramref name="tag"/> and a detector looking 3 units ahead.</summary>
    public TrafficDetector Vehicle(Vector3 at, string tag = TrafficDetector.VehicleTag, float facing = 0f)
    {
        var mover = Mover();
        var root = mover.GameObject;
        root.Transform.Position = at;
        // The angle is given in degrees and turns about the Y axis: 0 keeps the vehicle facing +Z,
        // and 90 turns it to +X.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, facing * MathF.PI / 180f);
        var body = new GameObject(Runtime, "Body", root.Transform) { Tag = tag };
        var box = body.AddComponent<BoxCollider>();
        box.Size = new Vector3(1f, 1f, 2f);
        // Raising the centre by half the height rests the box on the root's level, from Y 0 to 1.
        box.Center = new Vector3(0f, 0.5f, 0f);
        var detector = root.AddComponent<TrafficDetector>();
        detector.splineMover = mover;
        detector.targetForwardTransform = root.Transform;
        detector.colliders.Add(box);
        detector.halfExtents = new Vector3(0.4f, 0.4f, 0.4f);
        // The body is 2 long and so reaches 1 unit ahead of the root; an offset of 1.5 lies beyond
        // its front face.
        detector.offsetForward = 1.5f;
        detector.offsetY = 0.5f;
        detector.distance = 3f;
        return detector;
    }
}
