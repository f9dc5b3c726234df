/*
 * Checks how what a vehicle sees ahead sets its speed, with vehicles placed three units apart by a
 * `RoadKit` and the host stepped by hand. After a step the tests read `Obstacle`, `OtherDetector`
 * and the mover's `currentSpeed`. A vehicle in the way means speed zero at once, while a clear
 * road means easing toward the base speed of 4.
 */
using System.Numerics;
using NavigationSplinesSystem;

namespace Game.Tests.Traffic;

public class TrafficDetectorTests
{
    [Theory]
    [InlineData(TrafficDetector.VehicleTag, true)]
    [InlineData("Untagged", false)]
    [InlineData("Building", false)]
    public void Only_vehicles_ahead_stop_a_vehicle(string tag, bool stops)
    {
        var kit = new RoadKit();
        var car = kit.Vehicle(Vector3.Zero);
        kit.Vehicle(new Vector3(0f, 0f, 3f), tag, facing: 90f);
        kit.Host.Step();

        Assert.Equal(stops, car.Obstacle);
        Assert.Equal(stops, car.splineMover!.currentSpeed == 0f);
    }

    [Fact]
    public void Its_own_body_is_never_an_obstacle_and_a_clear_road_eases_toward_the_base_speed()
    {
        var kit = new RoadKit();
        var car = kit.Vehicle(Vector3.Zero);
        // Its own box reaches into the look-ahead box.
        car.colliders[0].GetComponent<Engine.Physics.BoxCollider>()!.Size = new Vector3(1f, 1f, 5f);
        kit.Host.Step(1f / 60f);

        Assert.False(car.Obstacle);
        // 1/60 s x 1.5: 2.5 % of the way to 4 a frame.
        Assert.Equal(0.1f, car.splineMover!.currentSpeed, 4);
        kit.Host.Step(1f / 60f);
        // The step shrinks as the speed nears the base: after 0.1 there is 3.9 left to gain, 2.5 %
        // of that is 0.0975, so the second frame ends at 0.1975.
        Assert.Equal(0.1f + 3.9f * 0.025f, car.splineMover.currentSpeed, 4);
    }

    [Fact]
    public void A_vehicle_behind_a_stopped_one_stops_at_once_and_starts_again_from_rest()
    {
        var kit = new RoadKit();
        var car = kit.Vehicle(Vector3.Zero);
        kit.Host.StepFrames(30);
        Assert.True(car.splineMover!.currentSpeed > 1f);

        var ahead = kit.Vehicle(new Vector3(0f, 0f, 3f));
        kit.Host.Step();
        Assert.Equal(0f, car.splineMover.currentSpeed);
        Assert.Same(ahead, car.OtherDetector);

        // An inactive vehicle stops counting as an obstacle. One clear frame from zero gives 4 x
        // 0.025 = 0.1, so this value proves that the speed from before the stop is not resumed.
        ahead.GameObject.SetActive(false);
        kit.Host.Step(1f / 60f);
        Assert.Equal(0.1f, car.splineMover.currentSpeed, 4);
    }

    [Fact]
    public void Of_two_vehicles_that_see_each_other_only_the_lower_id_waits()
    {
        var kit = new RoadKit();
        var a = kit.Vehicle(Vector3.Zero);
        var b = kit.Vehicle(new Vector3(0f, 0f, 3f), facing: 180f);
        kit.Host.StepFrames(3);

        // The pair is sorted by id, so the test does not depend on which vehicle was given the
        // lower one.
        var (lower, higher) = a.Id < b.Id ? (a, b) : (b, a);
        Assert.Same(higher, lower.OtherDetector);
        Assert.Same(lower, higher.OtherDetector);
        Assert.True(lower.Obstacle);
        Assert.False(higher.Obstacle);
        Assert.Equal(0f, lower.splineMover!.currentSpeed);
        Assert.True(higher.splineMover!.currentSpeed > 0f);
    }
}
