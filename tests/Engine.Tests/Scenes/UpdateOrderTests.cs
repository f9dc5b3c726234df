/*
 * Checks that update order declared by attributes between component types overrides the order of
 * enabling, and that contradictory declarations still let components run. Small recorder types
 * append their type and object name to one static list, which the tests clear before use and
 * compare after stepping a headless host.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Scenes;

public class UpdateOrderTests
{
    // The tests of one class run one after another, so they share this list safely.
    private static readonly List<string> Calls = new();

    /// <summary>
    /// GetType gives the concrete type, so an inheriting Car records itself as "Car" though the
    /// code lives here.
    /// </summary>
    private abstract class Recorder : Component
    {
        protected internal override void Update() => Calls.Add(GetType().Name + " " + GameObject.Name);
        protected internal override void FixedUpdate() => Calls.Add("fixed " + GetType().Name + " " + GameObject.Name);
    }

    private class Vehicle : Recorder
    {
    }

    private sealed class Car : Vehicle
    {
    }

    /// <summary>
    /// Naming the base type also covers derived ones: detectors must precede Car as well as
    /// Vehicle.
    /// </summary>
    [UpdateBefore(typeof(Vehicle))]
    private sealed class Detector : Recorder
    {
    }

    [UpdateAfter(typeof(Car))]
    private sealed class Camera : Recorder
    {
    }

    private sealed class Plain : Recorder
    {
    }

    /// <summary>
    /// Together with the attribute on Egg this forms a cycle that no order can satisfy.
    /// </summary>
    [UpdateBefore(typeof(Egg))]
    private sealed class Hen : Recorder
    {
    }

    [UpdateBefore(typeof(Hen))]
    private sealed class Egg : Recorder
    {
    }

    [Fact]
    public void Declared_kinds_run_before_and_after_others_whatever_the_order_they_were_enabled_in()
    {
        Calls.Clear();
        var host = new HeadlessHost { FrameTime = 0.02f };
        host.Runtime.Clock.FixedDeltaTime = 0.02f;
        new GameObject("a").AddComponent<Camera>();
        new GameObject("b").AddComponent<Car>();
        new GameObject("c").AddComponent<Plain>();
        new GameObject("d").AddComponent<Detector>();
        new GameObject("e").AddComponent<Vehicle>();
        new GameObject("f").AddComponent<Detector>();
        host.Step();
        // Discards the first frame so that the comparison covers one full frame with the
        // components already running.
        Calls.Clear();
        host.Step();

        // The plain kind keeps its place; detectors come before every vehicle; the camera after the car.
        string[] updates = ["Plain c", "Detector d", "Detector f", "Car b", "Vehicle e", "Camera a"];
        // The fixed pass finishes for all six components before the first Update, and both passes
        // use the same order.
        Assert.Equal(updates.Select(u => "fixed " + u).Concat(updates), Calls);
    }

    [Fact]
    public void A_cycle_of_declarations_is_said_once_and_every_component_still_runs()
    {
        Calls.Clear();
        var log = new MemoryLogSink();
        var host = new HeadlessHost();
        host.Runtime.Log.AddSink(log);
        new GameObject("1").AddComponent<Hen>();
        new GameObject("2").AddComponent<Egg>();
        new GameObject("3").AddComponent<Hen>();
        host.StepFrames(2);

        // Three components over two frames give six updates; fixed calls are left out because
        // their number depends on the clock.
        Assert.Equal(6, Calls.Count(c => !c.StartsWith("fixed", StringComparison.Ordinal)));
        // Two frames and three affected components still yield a single warning.
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Update order:", StringComparison.Ordinal));
    }
}
