/*
 * Tests when and how many vehicles the generators put on the road: filling queues, passing
 * traffic, target counts raised by upgrades, and the train. Each test adds its stations to a
 * `TrafficWorld`, calls `Build` and then lets simulated time pass with `Run`, so delays are
 * measured on the host's clock. Generators stay inactive unless `Build` is told otherwise, which
 * lets a test call `SpawnQueue` itself or switch on the trains alone. Stations have to be added
 * before `Build`, because that is where the roads are laid.
 */
using Engine.Diagnostics;
using Units;
using Units.Transport;

namespace Game.Tests.Traffic;

public sealed class TrafficGeneratorTests : IDisposable
{
    private readonly TrafficWorld _town = new();

    public void Dispose() => _town.Dispose();

    private double Now => _town.Host.Runtime.Clock.ElapsedTime;

    [Fact]
    public void Scene_start_fills_the_queue_a_car_every_tenth_and_the_first_turn_comes_1_6_s_after_the_last()
    {
        _town.AddStation(StationType.SnackBar, places: 3);
        // Frames of 0.01 s keep the measured gaps finer than the tolerances below; a spawn can be
        // seen only at a frame's end.
        _town.Host.FrameTime = 0.01f;
        _town.Build(generators: true, t =>
        {
            t.carsManager!.targetStations.Add(StationType.SnackBar);
            // The wagons are switched off so that they take none of the three queue places the
            // cars are meant to fill.
            t.horseWagonsManager!.GameObject.SetActive(false);
        });
        var times = new List<double>();
        int seen = 0;
        _town.RunUntil(() =>
        {
            // Two cars spawned in one frame would both get that frame's time, and the gap of zero
            // would fail the checks below.
            while (_town.Cars.SpawnedVisitors.Count > seen)
            {
                seen++;
                times.Add(Now);
            }
            return times.Count >= 4 || Now > 10;
        }, 12f);

        // Three places give three quick cars, so the gaps run 0.1 and 0.1, and the fourth car is
        // the first regular turn.
        Assert.Equal(4, times.Count);
        Assert.Equal(0.1, times[1] - times[0], 0.015);
        Assert.Equal(0.1, times[2] - times[1], 0.015);
        Assert.Equal(1.6, times[3] - times[2], 0.025);
    }

    [Fact]
    public void Filling_a_queue_again_puts_no_vehicle_where_one_stands()
    {
        _town.AddStation(StationType.SnackBar, slots: 1, places: 3);
        _town.Build();
        _town.Run(0.1f);
        // The returned task is not awaited: the fill advances only as `Run` steps the host, so the
        // three seconds below give it time to finish.
        _town.Cars.SpawnQueue(StationType.SnackBar);
        _town.Run(3f);
        // The head car waits at the head and holds no place any more, so the queue has room again.
        var queue = _town.Roads.GetQueuePath(StationType.SnackBar);
        Assert.NotNull(queue);
        _town.HorseWagons.SpawnQueue(StationType.SnackBar);
        _town.Cars.SpawnQueue(StationType.SnackBar);
        _town.Run(1f);

        // The unit list can also hold units that are not out on a trip, so only the busy ones are
        // compared.
        var shown = _town.World.UnitsManager.Units.OfType<Vehicle>().Where(v => v.IsBusy).ToList();
        Assert.Equal(3, shown.Count);
        // Queue places lie 2.8 apart, so two vehicles 2 or less from each other would mean that a
        // place was used twice.
        foreach (var a in shown)
            foreach (var b in shown)
                if (a != b) Assert.True(System.Numerics.Vector3.Distance(a.Transform.Position, b.Transform.Position) > 2f);
    }

    [Theory]
    [InlineData(StationType.Gym, 3)]
    [InlineData(StationType.SnackBar, 0)]
    [InlineData(StationType.Seaport, 0)]
    public void A_station_built_during_play_gets_its_queue_filled_at_once_unless_the_snack_bar_or_seaport(StationType kind, int cars)
    {
        _town.AddStation(kind, places: 3, built: false);
        // The generators stay inactive here, so the cars counted below come from the building
        // event and not from the regular spawn turns.
        _town.Build();
        _town.Run(0.1f);
        _town.World.Economy.Buildings.SetAsBuilded(kind, 0);
        // With a car every tenth of a second, 0.35 s is enough for all three places.
        _town.Run(0.35f);

        Assert.Equal(cars, _town.Cars.SpawnedVisitors.Count);
        Assert.All(_town.Cars.SpawnedVisitors, u => Assert.Equal(kind, ((Vehicle)u).TargetStation));
    }

    [Theory]
    [InlineData(6, 2)]
    [InlineData(10, 2)]
    [InlineData(11, 3)]
    public void Passing_traffic_takes_at_most_its_share_of_the_target(int target, int cap)
    {
        // A built station the generator does not serve: every turn is a drive past, on a road long enough that none has left yet.
        _town.AddStation(StationType.SnackBar);
        _town.MainRoad(2000f);
        _town.Build(generators: true, t =>
        {
            t.carsManager!.baseTargetCount = target;
            t.carsManager.delaySpawn = 0.2f;
        });
        // At a delay of 0.2 s there is time for many more turns than the cap, so the count stops
        // at the cap and not for want of turns. The cap is 2 for targets of 6 and 10, and 3 for
        // 11.
        _town.Run(8f);

        Assert.Equal(cap, _town.Cars.DrivePastCount);
        Assert.Equal(cap, _town.Cars.SpawnedVisitors.Count);
        Assert.All(_town.Cars.SpawnedVisitors, u => Assert.Equal(StationType.None, ((Vehicle)u).TargetStation));
    }

    [Fact]
    public void Passing_traffic_leaving_frees_its_share_again()
    {
        _town.AddStation(StationType.SnackBar);
        _town.Build(generators: true, t => t.carsManager!.delaySpawn = 0.2f);
        _town.Run(60f);

        // The short road is driven in about 20 s, so cars have come and gone, never more than the share at once.
        Assert.InRange(_town.Cars.DrivePastCount, 0, 2);
        // No kind is served, so each car out is a passing one and the two counts must agree; a
        // difference would mean that a leaving car was taken off only one of them.
        Assert.Equal(_town.Cars.DrivePastCount, _town.Cars.SpawnedVisitors.Count);
        Assert.True(_town.World.UnitsManager.Units.OfType<Car>().Count() >= 2);
    }

    [Theory]
    [InlineData(1f, 2)]
    [InlineData(1.5f, 2)]
    [InlineData(0.4f, 1)]
    public void Each_bought_visitor_upgrade_raises_both_targets_whatever_its_station(float value, int raise)
    {
        _town.AddStation(StationType.SnackBar);
        // Added before `Build`, so the managers must pick this upgrade up when they start; the
        // ones below arrive during play.
        _town.World.Economy.Upgrades.AddUpgrade(0, UpgradeType.AdditionalVisitor, StationType.Bar, value);
        _town.Build(generators: true);
        _town.Run(0.1f);
        // The rows fit the whole part of the value plus one: 1 and 1.5 both raise the target of 6
        // by 2, and 0.4 raises it by 1.
        Assert.Equal(6 + raise, _town.Cars.baseTargetCount);
        Assert.Equal(6 + raise, _town.HorseWagons.baseTargetCount);

        _town.World.Economy.Upgrades.AddUpgrade(1, UpgradeType.AdditionalVisitor, StationType.Gym, value);
        // A worker upgrade must leave the targets alone. With a value of 1 they go from 6 to 8 to
        // 10, and the 5 here adds nothing. No frame is run in between, so the raise has to be
        // immediate.
        _town.World.Economy.Upgrades.AddUpgrade(2, UpgradeType.AdditionalWorker, StationType.Gym, 5f);
        Assert.Equal(6 + 2 * raise, _town.Cars.baseTargetCount);
        Assert.Equal(6 + 2 * raise, _town.HorseWagons.baseTargetCount);
    }

    [Fact]
    public void A_served_kind_without_a_queue_with_room_fills_nothing_and_the_spawn_loop_goes_on()
    {
        // The bar is built and served but the town gave it no queue; the snack bar's queue is full.
        _town.AddStation(StationType.SnackBar, places: 1);
        _town.AddStation(StationType.Bar, queue: false);
        _town.Build(generators: true, t =>
        {
            t.carsManager!.targetStations.AddRange([StationType.Bar, StationType.SnackBar]);
            t.carsManager.delaySpawn = 0.5f;
        });
        var blocker = _town.World.UnitsManager.Spawn<HorseWagon>();
        // The wagon is never shown; it only holds the single place, which makes the queue full for
        // the whole test.
        _town.Roads.GetQueuePath(StationType.SnackBar)!.AddToQueue(blocker);
        _town.Run(4f);

        // Checked without running a frame: with nothing to fill, the task must already be complete
        // when it is returned.
        Assert.True(_town.Cars.SpawnQueue(StationType.Bar).IsCompletedSuccessfully);
        Assert.True(_town.Cars.SpawnQueue(StationType.SnackBar).IsCompletedSuccessfully);
        // The loop spawned all the same: with no served kind that has room, the cars drive past.
        Assert.NotEmpty(_town.Cars.SpawnedVisitors);
        Assert.All(_town.Cars.SpawnedVisitors, u => Assert.Equal(StationType.None, ((Vehicle)u).TargetStation));
        Assert.DoesNotContain(_town.World.Economy.LogSink.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_train_comes_ten_seconds_after_the_seaport_stands()
    {
        _town.AddStation(StationType.Seaport, places: 1);
        _town.Build(generators: false);
        // Switched on only after `Build`, with the seaport already standing, so the ten seconds
        // count from about here. The runs of 9.8 s and 0.4 s bracket that moment.
        _town.Trains.GameObject.SetActive(true);
        _town.Run(9.8f);
        Assert.Null(_town.Trains.Current);
        _town.Run(0.4f);
        var train = Assert.IsType<Train>(_town.Trains.Current);
        Assert.Equal(StationType.Seaport, train.TargetStation);
        Assert.NotNull(train.GetQueuePath);
    }

    [Fact]
    public void With_the_seaport_queue_full_when_the_wait_ends_no_train_comes_in_this_scene()
    {
        _town.AddStation(StationType.Seaport, places: 1);
        _town.Build(generators: false);
        var blocker = _town.World.UnitsManager.Spawn<Car>();
        // The only place must be taken before the trains are switched on, so that the queue is
        // full when the ten seconds end.
        _town.Roads.GetQueuePath(StationType.Seaport)!.AddToQueue(blocker);
        _town.Trains.GameObject.SetActive(true);
        _town.Run(12f);
        _town.Roads.GetQueuePath(StationType.Seaport)?.RemoveFromQueue(blocker);
        // Reached through the list because `GetQueuePath` looks for a queue with room and so does
        // not offer a full one.
        _town.Roads.queueSplinePaths[0].RemoveFromQueue(blocker);
        // Three times the usual wait with the place free again, to show that the arrival is not
        // tried a second time.
        _town.Run(30f);

        Assert.Null(_town.Trains.Current);
        Assert.DoesNotContain(_town.World.UnitsManager.Units.OfType<Train>(), t => t.IsBusy);
    }
}
