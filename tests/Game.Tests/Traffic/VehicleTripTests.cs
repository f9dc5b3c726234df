/*
 * Follows single vehicles through whole trips: queue, slot, service, payment and leaving. The
 * tests send a vehicle into a `TrafficWorld`, step it until a state or the hide callback is
 * reached, and compare the keys of the state machine's presets. At some stations the vehicle is
 * served in its slot, at others a driver gets out and is served while it waits. The remaining
 * tests look at one rule each, such as when a queue place is given up, how slots are reserved and
 * which service action a pooled car gets.
 */
using Units;
using Units.Transport;

namespace Game.Tests.Traffic;

public sealed class VehicleTripTests : IDisposable
{
    private readonly TrafficWorld _town = new();

    public void Dispose() => _town.Dispose();

    /// <summary>
    /// Gives a live list that keeps growing as the vehicle changes state. The current state is read
    /// first because the event reports only later changes, so the vehicle must already be shown;
    /// otherwise there may be no current preset to read.
    /// </summary>
    private static List<string> Record(Vehicle vehicle)
    {
        var states = new List<string> { vehicle.stateMachine!.CurrentPreset!.Key };
        vehicle.stateMachine.OnChangedState += () => states.Add(vehicle.stateMachine.CurrentPreset!.Key.Replace("Preset", ""));
        states[0] = states[0].Replace("Preset", "");
        return states;
    }

    /// <summary>
    /// Each row holds the vehicle, the station, whether a worker is there from the start, and the
    /// exact states in order. The names must be spelled as the preset keys are, odd spelling
    /// included. An unstaffed vehicle served in its slot passes through `WaitingWorker`; at the gym
    /// and the bar the vehicle shows only `WaitingDriver`, as the waiting for a worker is then the
    /// driver's.
    /// </summary>
    public static TheoryData<string, StationType, bool, string[]> Trips => new()
    {
        { "car", StationType.SnackBar, true, ["MoveToQueque", "WaitingQueue", "MoveToService", "WaititngService", "Processing", "Pay", "Leave"] },
        { "wagon", StationType.SnackBar, true, ["MoveToQueque", "WaitingQueue", "MoveToService", "WaititngService", "Processing", "Pay", "Leave"] },
        { "car", StationType.CarPaintStation, false, ["MoveToQueque", "WaitingQueue", "MoveToService", "WaitingWorker", "WaititngService", "Processing", "Pay", "Leave"] },
        { "car", StationType.Gym, true, ["MoveToQueque", "WaitingQueue", "MoveToService", "WaitingDriver", "Leave"] },
        { "wagon", StationType.Bar, false, ["MoveToQueque", "WaitingQueue", "MoveToService", "WaitingDriver", "Leave"] },
    };

    [Theory]
    [MemberData(nameof(Trips))]
    public void A_vehicle_drives_to_its_station_is_served_pays_once_and_leaves(string kind, StationType station, bool staffed, string[] expected)
    {
        _town.AddStation(station);
        if (staffed) _town.Hire(station);
        _town.Build();
        _town.Run(0.1f);
        int hidden = 0;
        Vehicle vehicle = kind == "car" ? _town.Send<Car>(station, _ => hidden++) : _town.Send<HorseWagon>(station, _ => hidden++);
        var states = Record(vehicle);
        var queue = vehicle.GetQueuePath!;
        // The place is reserved as soon as the vehicle is shown, before it has driven anywhere.
        Assert.Contains(vehicle, queue.ReservedVehicles);
        Driver? driver = null;
        bool hiredLate = false;

        bool done = _town.RunUntil(() =>
        {
            // The `or` belongs to the pattern, so the interaction zone is required in both states.
            // Hiring waits for this point so that the vehicle is caught without a worker.
            if (!staffed && !hiredLate && states[^1] is "WaitingWorker" or "WaitingQueue" && vehicle.OnInteractionZone)
            {
                _town.HireNow(station);
                hiredLate = true;
            }
            // Here the driver does the waiting, so the worker is hired only once the driver's own
            // state says that he lacks one.
            if (!staffed && !hiredLate && states[^1] == "WaitingDriver" && _town.ShownDrivers.Any(d => d.stateMachine?.CurrentPreset?.Key == "WaitingWorkerPreset"))
            {
                _town.HireNow(station);
                hiredLate = true;
            }
            // Kept at first sight, because `ShownDrivers` lists only busy drivers and he may be
            // gone from it by the end of the trip.
            driver ??= _town.ShownDrivers.FirstOrDefault();
            return hidden > 0;
        }, 120f);

        Assert.True(done, $"The trip stopped in {states[^1]}.");
        Assert.Equal(expected, states);
        Assert.Equal(1, hidden);
        // By the end nothing may be left behind: no queue place, no slot reservation and no order,
        // and the station has collected exactly once.
        Assert.DoesNotContain(vehicle, queue.ReservedVehicles);
        Assert.All(_town.World.StationsController.GetStation(station)!.slots, s => Assert.False(s.Contains(vehicle)));
        Assert.Equal(1, _town.World.Economy.Buildings.GetCollectedCount(station));
        Assert.True(_town.World.Economy.Buildings.GetCollectedProfit(station) > 0);
        Assert.Empty(_town.World.OrdersManager.orders);
        bool onFoot = expected.Contains("WaitingDriver");
        // Served in place the vehicle pays; when the driver walks in, he pays and the vehicle never does.
        Assert.Equal(!onFoot, vehicle.IsPayed);
        Assert.Equal(onFoot, driver is not null);
        if (driver is not null)
        {
            Assert.Same(vehicle, driver.Vehicle);
            // The vehicle may leave only with its driver back on board; he then has half a second
            // to be hidden himself.
            Assert.True(vehicle.DriveOnBoard);
            _town.Run(0.5f);
            Assert.False(driver.IsBusy);
        }
    }

    [Fact]
    public void A_drivers_bubbles_float_over_his_parked_vehicle_and_are_given_back_when_he_goes()
    {
        _town.AddStation(StationType.Gym);
        _town.Build();
        _town.Run(0.1f);
        int hidden = 0;
        var car = _town.Send<Car>(StationType.Gym, _ => hidden++);
        // Evaluated anew at each call, so every check sees the bubbles of that moment.
        var bubbles = () => _town.World.Spawner.Items.OfType<WorldUISystem.Bubble>().Where(b => b.IsBusy).ToList();
        // Null while no driver is out, so the waits below simply go on until he appears.
        string? DriverState() => _town.ShownDrivers.FirstOrDefault()?.stateMachine?.CurrentPreset?.Key;

        Assert.True(_town.RunUntil(() => DriverState() == "WaitingWorkerPreset", 60f));
        var waitingWorker = Assert.Single(bubbles());
        Assert.Equal((car.Transform, 3f), (waitingWorker.TargetTransform, waitingWorker.YOffset));

        // Hired only now, so that the bubble asking for a worker is seen before the one for the
        // order.
        _town.HireNow(StationType.Gym);
        Assert.True(_town.RunUntil(() => DriverState() == "WaitingOrderPreset", 60f));
        // The worker bubble may still be shrinking away beside the new one.
        Assert.NotEmpty(bubbles());
        Assert.All(bubbles(), b => Assert.Equal((car.Transform, 3f), (b.TargetTransform, b.YOffset)));

        Assert.True(_town.RunUntil(() => hidden > 0, 120f));
        _town.Run(0.5f);
        Assert.Empty(bubbles());
    }

    [Fact]
    public void The_queue_place_goes_when_the_vehicle_leaves_its_drive_to_the_head_even_before_it_has_a_slot()
    {
        _town.AddStation(StationType.SnackBar, slots: 1);
        _town.Build();
        _town.Run(0.1f);
        var first = _town.Send<Car>(StationType.SnackBar);
        // The second car is sent only after the first has moved on to its slot, so it is certain
        // which of them holds the only one.
        Assert.True(_town.RunUntil(() => first.stateMachine!.CurrentPreset!.Key == "MoveToServicePreset", 60f));
        var second = _town.Send<Car>(StationType.SnackBar);
        var queue = second.GetQueuePath!;
        Assert.True(_town.RunUntil(() => second.stateMachine!.CurrentPreset!.Key == "WaitingQueuePreset", 60f));

        // The only slot is taken by the first car: the second waits at the head, holding no place.
        Assert.DoesNotContain(second, queue.ReservedVehicles);
        // Off the queue zone and without a free slot, the second car can be waiting only because
        // of the slot, not because of its place in the queue.
        Assert.False(second.OnQueueZone);
        Assert.False(second.AvialableSlot);
    }

    [Fact]
    public void A_slot_is_reserved_per_vehicle_class_and_the_check_reserves_nothing()
    {
        var station = _town.AddStation(StationType.SnackBar, slots: 1);
        _town.Build();
        _town.Run(0.1f);
        var carA = _town.Send<Car>(StationType.SnackBar);
        var carB = _town.Send<Car>(StationType.SnackBar);
        var wagon = _town.Send<HorseWagon>(StationType.SnackBar);

        // Both cars are told yes for the same single slot, which is possible only because asking
        // reserves nothing.
        Assert.True(carA.AvialableSlot);
        Assert.True(carB.AvialableSlot);
        Assert.Empty(station.slots[0].ReservedUnits);
        // The first to move to the service takes the last slot; the other car then has none, the wagon still has one.
        var (_, slot) = carA.SelectStation();
        Assert.Same(station.slots[0], slot);
        Assert.False(carB.AvialableSlot);
        Assert.True(wagon.AvialableSlot);
        // Car and wagon now hold the same slot side by side, since a reservation shuts out only
        // vehicles of the same class.
        Assert.Same(station.slots[0], wagon.SelectStation().Slot);
        carA.DeselectStation();
        Assert.True(carB.AvialableSlot);
    }

    [Theory]
    [InlineData(StationType.Gym, 1)]
    [InlineData(StationType.Barber, 1)]
    [InlineData(StationType.Seaport, 0)]
    [InlineData(StationType.SnackBar, 0)]
    [InlineData(StationType.None, 0)]
    public void The_target_station_kind_selects_the_behaviour(StationType kind, int behaviour)
    {
        _town.Build();
        var car = _town.World.UnitsManager.Spawn<Car>();
        // No station and no queue are needed, since the behaviour follows from the kind passed to
        // `Show`. Gym and barber select 1, and the other kinds listed select 0.
        car.Show(kind, null, null);
        Assert.Equal(behaviour, car.stateMachine!.SelectedBehaviour);
    }

    [Fact]
    public void A_pooled_car_takes_its_own_service_action_of_a_station_kind_again_on_a_later_trip()
    {
        _town.Build();
        var car = _town.World.UnitsManager.Spawn<Car>();
        var actions = new List<global::Units.ProcessingHandler?>();
        // The snack bar comes between the two paint trips so that the third action has to be found
        // again and cannot just be left over from the trip before.
        foreach (var kind in new[] { StationType.CarPaintStation, StationType.SnackBar, StationType.CarPaintStation })
        {
            car.Show(kind, null, null);
            actions.Add(car.ServiceProcessing);
            // Ends the trip before the next `Show`, as a car going back to the pool would.
            car.Hide();
        }
        // The first car out on a trip, so the pool hands out another one.
        car.Show(StationType.SnackBar, null, null);
        var other = _town.World.UnitsManager.Spawn<Car>();
        Assert.NotSame(car, other);
        other.Show(StationType.CarPaintStation, null, null);

        Assert.IsType<global::Units.CarPaintStationCarHandler>(actions[0]);
        Assert.IsType<global::Units.EmptyProcessingHandler>(actions[1]);
        // The same object, not merely one of the same type: the action from the first trip is kept
        // and used again.
        Assert.Same(actions[0], actions[2]);
        // Each action holds its own car, so another car never shares it.
        Assert.NotSame(actions[0], other.ServiceProcessing);
    }

    [Fact]
    public void A_vehicle_without_a_queue_drives_past_and_hides_at_leave_once()
    {
        _town.AddStation(StationType.SnackBar);
        _town.Build();
        int hidden = 0;
        var car = _town.World.UnitsManager.Spawn<Car>();
        // With no station kind and no queue, the car has only the main road to follow to its end.
        car.Show(StationType.None, null, _ => hidden++);
        Assert.Equal("Main", car.Mover.CurrentSpline!.Name);

        Assert.True(_town.RunUntil(() => hidden > 0, 60f));
        // A further second after the first callback, so that a second one would be caught by the
        // count.
        _town.Run(1f);
        Assert.Equal(1, hidden);
        Assert.False(car.IsBusy);
        // The fallback lets a hidden car pass with no current preset at all; if it has one, it
        // must be the starting state.
        Assert.Equal("MoveToQuequePreset", car.stateMachine!.CurrentPreset?.Key ?? "MoveToQuequePreset");
    }
}
