/*
 * Checks that the state machines of vehicles, drivers and staff agree with the shipped transition
 * graphs, and that an owner reaches their presets. A machine registers its presets in code while
 * the graph refers to them by key, so a renamed or missing preset would break the link. Each test
 * makes a headless host first, then adds the machine to a new game object.
 */
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using FSM;
using Game.Tests.Fsm;
using Units;
using Units.Staffs;
using Units.Transport;

namespace Game.Tests.Units;

public sealed class UnitMachinesTests
{
    /// <summary>
    /// The keys are compared as text with both the code and the shipped graph, so their spelling
    /// must stay exactly as it is there.
    /// </summary>
    public static TheoryData<Type, string[]> Machines => new()
    {
        {
            typeof(VehicleMachine), [
                "MoveToQuequePreset", "WaitingQueuePreset", "MoveToServicePreset", "WaitingWorkerPreset", "WaititngServicePreset",
                "ProcessingPreset", "WaitingDriverPreset", "WaitingPayPreset", "PayPreset", "LeavePreset",
            ]
        },
        {
            typeof(DriverMachine), [
                "SearchInteractionPreset", "MoveToInteractionPreset", "WaitingWorkerPreset", "WaitingOrderPreset",
                "ProcessingPreset", "WaitingPayPreset", "ReturnToVehiclePreset",
            ]
        },
        { typeof(StaffMachine), ["WaitingOrderStatePreset", "MoveToStationStatePreset", "ProcessingOrderStatePreset", "GiveOrderStatePreset"] },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Each_machine_registers_its_presets_in_order_and_the_shipped_graph_names_exactly_those(Type machineType, string[] keys)
    {
        _ = new HeadlessHost(new EngineRuntime(new Logger()));
        var machine = (Machine)new GameObject("unit").AddComponent(machineType);

        Assert.Equal(keys, machine.StatePresets.Select(p => p.Key));

        var data = UnitsAssets.LoadTransitions(new ContentLoader(ContentLoader.DefaultRoot)).GetMachineData(machineType.Name);
        // Both sides are sorted, because the order of the names in the graph does not matter; the
        // order of registration is checked above.
        Assert.Equal(keys.Order(), data.AvialableStates.Order());
        Assert.NotEmpty(data.Behaviours);
        Assert.All(data.Behaviours, behaviour => GraphAssert.NamesOnly(behaviour, keys));
    }

    [Fact]
    public void Setting_the_owner_once_reaches_the_presets_typed_by_the_unit_and_by_its_visitor_side()
    {
        _ = new HeadlessHost(new EngineRuntime(new Logger()));
        var go = new GameObject("car");
        var car = go.AddComponent<Car>();
        var machine = go.AddComponent<VehicleMachine>();

        // A preset cannot build its state without an owner, so Init before SetOwner must throw.
        Assert.Throws<InvalidOperationException>(() => machine.StatePresets[0].Init(null));

        machine.SetOwner(car);
        Assert.All(machine.StatePresets, preset =>
        {
            preset.Init(null);
            Assert.NotNull(preset.State);
        });
        Assert.Same(car, machine.StatePresets.OfType<ProcessingPreset>().Single().unit);
    }
}
