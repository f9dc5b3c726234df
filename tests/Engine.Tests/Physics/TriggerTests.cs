/*
 * Trigger reporting is checked through the whole engine: box colliders are placed in a scene, a
 * headless host steps some frames, and the enter and exit lines logged by a Detector are compared
 * in call order. After each move or switch-off the host is stepped again before the logs are read.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;

namespace Engine.Tests.Physics;

public class TriggerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no scene carries over from one to
    /// the next.
    /// </summary>
    private readonly HeadlessHost _host = new();

    private sealed class Detector : Component, ITriggerHandler
    {
        public List<string> Log { get; } = new();
        public void OnTriggerEnter(Collider other) => Log.Add("enter " + other.Name);
        public void OnTriggerExit(Collider other) => Log.Add("exit " + other.Name);
    }

    private static (GameObject, BoxCollider) Box(string name, Vector3 position, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.IsTrigger = trigger;
        return (go, box);
    }

    [Fact]
    public void A_trigger_reports_a_collider_entering_once_and_leaving_once_to_both_objects()
    {
        var (zone, _) = Box("zone", Vector3.Zero, trigger: true);
        var zoneLog = zone.AddComponent<Detector>();
        var (car, _) = Box("car", new Vector3(-3, 0, 0));
        var carLog = car.AddComponent<Detector>();

        _host.StepFrames(3);
        Assert.Empty(zoneLog.Log);

        car.Transform.Position = new Vector3(-0.5f, 0, 0);
        _host.StepFrames(3);
        // The move from -0.5 to 0.5 stays inside the zone, so these frames must not add a second
        // enter.
        car.Transform.Position = new Vector3(0.5f, 0, 0);
        _host.StepFrames(3);
        car.Transform.Position = new Vector3(3, 0, 0);
        _host.StepFrames(3);

        Assert.Equal(["enter car", "exit car"], zoneLog.Log);
        Assert.Equal(["enter zone", "exit zone"], carLog.Log);
    }

    [Fact]
    public void A_collider_that_goes_inactive_inside_a_trigger_leaves_it()
    {
        var (zone, _) = Box("zone", Vector3.Zero, trigger: true);
        var log = zone.AddComponent<Detector>();
        var (a, _) = Box("a", new Vector3(0.2f, 0, 0));
        var (_, bCollider) = Box("b", new Vector3(-0.2f, 0, 0));

        _host.StepFrames(2);
        // Nothing moves here. One object is deactivated whole and the other loses only its
        // collider, and each must still produce an exit.
        a.SetActive(false);
        bCollider.Enabled = false;
        _host.StepFrames(2);

        Assert.Equal(["enter a", "enter b", "exit a", "exit b"], log.Log);
    }
}
