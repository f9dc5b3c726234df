/*
 * Checks which processing handler the factory gives for a unit class at a station type, and what
 * that handler then does to the unit. Each test works on a built UnitsWorld and asks its container
 * for the factory. Initialize ties a handler to one unit, then Process starts the work and
 * CompleteProcess ends it. The effects are read back from the unit's animator, its tools and the
 * particle pool. Workers receive their handler through Show, so the later tests reach it by way of
 * ProcessingHandler on the staff.
 */
using System.Numerics;
using Units;
using Units.Staffs;
using Units.Transport;

namespace Game.Tests.Units;

public sealed class ProcessingHandlerTests : IDisposable
{
    private readonly UnitsWorld _world = new();

    /// <summary>
    /// xUnit creates this class anew for each test case, so a case gets its own built world and
    /// nothing shown or upgraded in one reaches the next.
    /// </summary>
    public ProcessingHandlerTests() => _world.Build();

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Needs a built world, because Container stays null until Build has run.
    /// </summary>
    private ProcessingHandlersFactory Factory => _world.Container!.Resolve<ProcessingHandlersFactory>();

    [Theory]
    [InlineData(StationType.SnackBar, typeof(SnackBarStaffHandler))]
    [InlineData(StationType.CarPaintStation, typeof(CarPaintStaffHandler))]
    [InlineData(StationType.Seaport, typeof(SeaportStaffHandler))]
    [InlineData(StationType.Bar, typeof(BarStaffHandler))]
    [InlineData(StationType.Barber, typeof(EmptyProcessingHandler))]
    [InlineData(StationType.Gym, typeof(EmptyProcessingHandler))]
    [InlineData(StationType.Supermarket, typeof(EmptyProcessingHandler))]
    [InlineData(StationType.Motel, typeof(EmptyProcessingHandler))]
    [InlineData(StationType.None, typeof(EmptyProcessingHandler))]
    public void Workers_get_the_action_registered_for_their_station_kind(StationType station, Type handler)
    {
        var first = Factory.GetServise<Staff>(station);

        Assert.IsType(handler, first);
        // A second request must give a new object: Initialize binds a handler to one unit, so two
        // workers at the same kind of station cannot share it.
        Assert.NotSame(first, Factory.GetServise<Staff>(station));
    }

    [Theory]
    [InlineData(StationType.CarPaintStation, typeof(CarPaintStationCarHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler))]
    [InlineData(StationType.Gym, typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(GymDriverHandler))]
    [InlineData(StationType.Seaport, typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler))]
    [InlineData(StationType.Barber, typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler))]
    [InlineData(StationType.Bar, typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler), typeof(EmptyProcessingHandler))]
    public void Visitors_get_the_action_registered_for_their_exact_class(StationType station, Type car, Type horseWagon, Type train, Type driver)
    {
        // The type argument selects the entry, so one station can answer differently per class:
        // the gym gives GymDriverHandler to a Driver but the empty handler to a Car.
        Assert.IsType(car, Factory.GetServise<Car>(station));
        Assert.IsType(horseWagon, Factory.GetServise<HorseWagon>(station));
        Assert.IsType(train, Factory.GetServise<Train>(station));
        Assert.IsType(driver, Factory.GetServise<Driver>(station));
    }

    [Fact]
    public void A_driver_at_the_gym_does_push_ups_only_while_processed()
    {
        var driver = _world.UnitsManager.Spawn<Driver>();
        var handler = Factory.GetServise<Driver>(StationType.Gym);
        handler.Initialize(driver);
        var animator = driver.animations!.animator!;

        handler.Process();
        Assert.Equal(("PushUp", "PushUp"), (animator.LastTrigger, animator.Gesture));
        // The end has to undo the start: the gesture returns to null and no tool is shown, while
        // the last trigger becomes EndPushUp.
        handler.CompleteProcess();
        Assert.Equal(("EndPushUp", (string?)null, ToolType.None), (animator.LastTrigger, animator.Gesture, driver.unitTools!.ShownTool));
    }

    [Theory]
    [InlineData(0f, UnitsWorld.BaseDuration)]
    [InlineData(1.5f, UnitsWorld.BaseDuration - 1.5f)]
    [InlineData(1e9f, StationUpgradesController.ShortestServiceSeconds)]
    public void A_car_at_the_paint_station_is_sprayed_for_the_service_time(float durationUpgrade, float sprayed)
    {
        // The zero row adds no upgrade and keeps the base of 4 seconds. An upgrade of 1.5 is
        // subtracted, leaving 2.5. With 1e9 the difference would be far below zero, so the result
        // stops at ShortestServiceSeconds.
        if (durationUpgrade > 0f) _world.Economy.Upgrades.AddUpgrade(0, UpgradeType.Duration, StationType.CarPaintStation, durationUpgrade);
        // Build has already pre-warmed the pool, so a Car exists without spawning one. It is not
        // shown here, hence its target station is set by hand.
        var car = _world.UnitsManager.Units.OfType<Car>().First();
        car.TargetStation = StationType.CarPaintStation;
        var handler = Factory.GetServise<Car>(StationType.CarPaintStation);
        handler.Initialize(car);

        handler.Process();

        // Single also fails if Process started no spray or more than one.
        var spray = _world.Particles.Instances.Single(p => p.IsBusy && p.Type == ParticlesSystem.ParticleType.CarPaint);
        Assert.Equal(sprayed, spray.GetDuration, 3);
    }

    [Fact]
    public void An_action_given_a_unit_of_another_class_keeps_none_and_does_nothing()
    {
        var staff = _world.UnitsManager.Spawn<Staff>();
        staff.Show(Vector3.Zero, Vector3.Zero, StationType.Bar, null);
        var handler = Factory.GetServise<Driver>(StationType.Gym);

        handler.Initialize(staff);
        handler.Process();
        handler.CompleteProcess();

        // The worker is shown and has an animator, so a null trigger means that neither Process
        // nor CompleteProcess acted on it.
        Assert.Null(staff.animations!.animator!.LastTrigger);
    }

    [Fact]
    public void A_unit_class_without_an_entry_gets_the_empty_action_and_lists_match_exact_classes()
    {
        // The factory answers an unregistered class with the empty handler, so callers need no
        // null check; the bare list below returns null instead.
        Assert.IsType<EmptyProcessingHandler>(Factory.GetServise<PooledUnit>(StationType.SnackBar));
        var list = new HandlersList().Add<PooledUnit, EmptyProcessingHandler>();
        Assert.Equal(typeof(EmptyProcessingHandler), list.GetByUnit<PooledUnit>());
        Assert.Null(list.GetByUnit<DerivedPooledUnit>());
    }

    /// <summary>
    /// Each row holds the station, the trigger and gesture of the start, the trigger of the end,
    /// and the tool held in between.
    /// </summary>
    public static TheoryData<StationType, string, string, ToolType> Actions => new()
    {
        { StationType.SnackBar, "GivingFood", "EndGivingFood", ToolType.PlateOfFood },
        { StationType.CarPaintStation, "Painting", "EndPainting", ToolType.SprayPaint },
        { StationType.Seaport, "BoatRefueling", "EndBoatRefueling", ToolType.FuelNozzle },
        { StationType.Bar, "Shake", "EndShake", ToolType.Shaker },
    };

    [Theory]
    [MemberData(nameof(Actions))]
    public void A_worker_holds_its_tool_and_gesture_only_between_the_start_and_the_end_of_the_work(StationType station, string trigger, string endTrigger, ToolType tool)
    {
        var staff = _world.UnitsManager.Spawn<Staff>();
        staff.Show(Vector3.Zero, Vector3.Zero, station, null);
        var animator = staff.animations!.animator!;
        Assert.Equal(ToolType.None, staff.unitTools!.ShownTool);

        staff.ProcessingHandler.Process();
        Assert.Equal((trigger, trigger, tool), (animator.LastTrigger, animator.Gesture, staff.unitTools.ShownTool));
        // Looks at the tool objects themselves, since ShownTool alone would not reveal a second
        // tool left active.
        Assert.Single(staff.unitTools.tools, t => t.toolTransform!.GameObject.ActiveSelf);

        staff.ProcessingHandler.CompleteProcess();
        Assert.Equal((endTrigger, (string?)null, ToolType.None), (animator.LastTrigger, animator.Gesture, staff.unitTools.ShownTool));
    }

    [Fact]
    public void Showing_a_worker_again_hides_its_tools_and_gives_it_a_new_action_for_the_new_station()
    {
        var staff = _world.UnitsManager.Spawn<Staff>();
        staff.Show(Vector3.Zero, Vector3.Zero, StationType.Bar, null);
        // The work is started but not completed, so the shaker is still out when the worker is
        // hidden. Showing it for the snack bar must not bring that tool back.
        staff.ProcessingHandler.Process();
        staff.Hide();

        staff.Show(Vector3.Zero, Vector3.Zero, StationType.SnackBar, null);

        Assert.IsType<SnackBarStaffHandler>(staff.ProcessingHandler);
        Assert.Equal(ToolType.None, staff.unitTools!.ShownTool);
    }
}
