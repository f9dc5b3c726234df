using System.Numerics;
using Units;
using Units.Staffs;

namespace Game.Tests.Units;

public sealed class ProcessingHandlerTests : IDisposable
{
    private readonly UnitsWorld _world = new();

    public ProcessingHandlerTests() => _world.Build();

    public void Dispose() => _world.Dispose();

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
        Assert.NotSame(first, Factory.GetServise<Staff>(station));
    }

    [Fact]
    public void A_unit_class_without_an_entry_gets_the_empty_action_and_lists_match_exact_classes()
    {
        Assert.IsType<EmptyProcessingHandler>(Factory.GetServise<PooledUnit>(StationType.SnackBar));
        var list = new HandlersList().Add<PooledUnit, EmptyProcessingHandler>();
        Assert.Equal(typeof(EmptyProcessingHandler), list.GetByUnit<PooledUnit>());
        Assert.Null(list.GetByUnit<DerivedPooledUnit>());
    }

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
        Assert.Single(staff.unitTools.tools, t => t.toolTransform!.GameObject.ActiveSelf);

        staff.ProcessingHandler.CompleteProcess();
        Assert.Equal((endTrigger, (string?)null, ToolType.None), (animator.LastTrigger, animator.Gesture, staff.unitTools.ShownTool));
    }

    [Fact]
    public void Showing_a_worker_again_hides_its_tools_and_gives_it_a_new_action_for_the_new_station()
    {
        var staff = _world.UnitsManager.Spawn<Staff>();
        staff.Show(Vector3.Zero, Vector3.Zero, StationType.Bar, null);
        staff.ProcessingHandler.Process();
        staff.Hide();

        staff.Show(Vector3.Zero, Vector3.Zero, StationType.SnackBar, null);

        Assert.IsType<SnackBarStaffHandler>(staff.ProcessingHandler);
        Assert.Equal(ToolType.None, staff.unitTools!.ShownTool);
    }
}
