using Engine.DI;
using Engine.Scenes;
using FSM;
using Ravnix.Modules.AssetProvider;
using Stations;
using Units.Transport;
using WorldUISystem;

namespace Units;

/// <summary>The driver's state machine; its graph is transition data under this class's name, behaviour 0.</summary>
public sealed class DriverMachine() : Machine(
    new SearchInteractionPreset(),
    new MoveToInteractionPreset(),
    new WaitingWorkerPreset(),
    new WaitingOrderPreset(),
    new ProcessingPreset(),
    new WaitingPayPreset(),
    new ReturnToVehiclePreset());

/// <summary>A state of a driver.</summary>
public abstract class DriverState : State
{
    protected readonly Driver _driver;

    protected DriverState(Driver driver)
    {
        _driver = driver;
    }
}

/// <summary>Waits until the driver has a slot to go to.</summary>
public sealed class SearchInteraction : DriverState
{
    public SearchInteraction(Driver driver)
        : base(driver)
    {
    }
}

/// <summary>Walks to the slot's waiting point for visitors.</summary>
public sealed class MoveToInteraction : DriverState
{
    public MoveToInteraction(Driver driver)
        : base(driver)
    {
    }

    public override void OnEnter() => _driver.SetDestination(_driver.GetSlotPosition, 0f);
}

/// <summary>At a station where nobody works yet, under a "needs a worker" bubble over his vehicle.</summary>
public sealed class WaitingWorker : DriverState
{
    private StateBubble _bubble = null!;

    public WaitingWorker(Driver driver)
        : base(driver)
    {
    }

    [Inject]
    public void Construct(WorldItemSpawnerBase worldItemSpawner, IAssetProvider assetProvider) => _bubble = new(worldItemSpawner, assetProvider);

    public override void OnEnter()
    {
        _bubble.Show(_driver.GetVehicleTransform ?? _driver.Transform, _driver.TargetStation, BubbleIconType.NeedWorker);
    }

    public override void OnExit() => _bubble.Hide();
}

/// <summary>Waiting for the service: the order is created, the bubble floats over the vehicle, the driver turns to face the slot.</summary>
public sealed class WaitingService : WaititngService
{
    public const float ROTATION_SPEED = 10f;
    private readonly Driver _driver;

    public WaitingService(Driver driver)
        : base(driver)
    {
        _driver = driver;
    }

    public override Transform BubbleTargetTransform => _driver.GetVehicleTransform ?? _driver.Transform;

    public override void OnUpdate() => _driver.RotateTo(_driver.GetSlotRotation, ROTATION_SPEED);
}

/// <summary>Served, waiting for room in the bank under a "bank full" bubble over the vehicle.</summary>
public sealed class WaitingPay : DriverState
{
    private StateBubble _bubble = null!;

    public WaitingPay(Driver driver)
        : base(driver)
    {
    }

    [Inject]
    public void Construct(WorldItemSpawnerBase worldItemSpawner, IAssetProvider assetProvider) => _bubble = new(worldItemSpawner, assetProvider);

    public override void OnEnter()
    {
        _bubble.Show(_driver.GetVehicleTransform ?? _driver.Transform, StationType.None, BubbleIconType.FullBank);
    }

    public override void OnExit() => _bubble.Hide();
}

/// <summary>Pays as he turns back, then walks to the vehicle and gets in.</summary>
public sealed class ReturnToVehicle : DriverState
{
    public ReturnToVehicle(Driver driver)
        : base(driver)
    {
    }

    public override void OnEnter()
    {
        _driver.DestinateToVehicle();
        _driver.PayForServices();
    }

    public override void OnUpdate()
    {
        if (_driver.DestinationReached) _driver.ReturnToVehicle();
    }
}

/// <summary>The base of the driver's presets: each builds its state for the driver set on the template.</summary>
public abstract class DriverPreset<TState>(Func<Driver, TState> create) : StatePreset<Driver, TState>(create)
    where TState : State;

public sealed class SearchInteractionPreset() : DriverPreset<SearchInteraction>(driver => new(driver));

public sealed class MoveToInteractionPreset() : DriverPreset<MoveToInteraction>(driver => new(driver));

public sealed class WaitingWorkerPreset() : DriverPreset<WaitingWorker>(driver => new(driver));

public sealed class WaitingOrderPreset() : DriverPreset<WaitingService>(driver => new(driver));

public sealed class WaitingPayPreset() : DriverPreset<WaitingPay>(driver => new(driver));

public sealed class ReturnToVehiclePreset() : DriverPreset<ReturnToVehicle>(driver => new(driver));

/// <summary>A decision about a driver; false for any owner that is not one.</summary>
public abstract class DriverDecision : Decision<Driver>;

public sealed class AvialableInterationZone : DriverDecision
{
    public override bool Decide(Driver driver) => driver.AvialableInteraaction;
}

public sealed class CanSeatToVehicle : DriverDecision
{
    public override bool Decide(Driver driver) => false;
}

/// <summary>Takes drivers from the unit pool for vehicles that let them out.</summary>
public sealed class DriversManager : Component
{
    [Inject] private UnitsManager _unitsManager = null!;

    public Driver SpawnDriver(Station station, StationSlot stationSlot, Vehicle vehicle, System.Numerics.Vector3 position, System.Numerics.Vector3 rotation)
    {
        var driver = _unitsManager.Spawn<Driver>();
        driver.Show(station, stationSlot, vehicle, position, rotation, null);
        return driver;
    }
}
