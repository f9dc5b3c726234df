using Engine.DI;
using FSM;
using NavigationSplinesSystem;
using Ravnix.Modules.AssetProvider;
using Stations;
using WorldUISystem;

namespace Units.Transport;

/// <summary>A state of a vehicle.</summary>
public abstract class VehicleState : State
{
    protected readonly Vehicle _vehicle;

    protected VehicleState(Vehicle vehicle)
    {
        _vehicle = vehicle;
    }
}

/// <summary>The first state of every trip: onto the queue's road toward its head, or past on a random main road.</summary>
public sealed class MoveToQueque : VehicleState
{
    [Inject] private NavigationSplinesController _navigationSplinesController = null!;

    public MoveToQueque(Vehicle vehicle)
        : base(vehicle)
    {
    }

    public override void OnEnter()
    {
        var queue = _vehicle.GetQueuePath;
        if (queue?.EnterSpline is { } enter)
        {
            _vehicle.PlaceOnSpline(enter, 0);
            _vehicle.SetDestination(queue.Keys, queue.SplineTrigger, _vehicle.QueueEnterCallback);
            return;
        }
        var road = _navigationSplinesController.GetRandomRoad();
        if (road is not null) _vehicle.DrivePast(road);
    }

    /// <summary>Leaving, whichever way, gives up the place in the queue.</summary>
    public override void OnExit() => _vehicle.OnQueueExit();
}

/// <summary>At the head of the queue, waiting for a free slot.</summary>
public sealed class WaitingQueue : VehicleState
{
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    private Bubble? _bubbleDialog;
    private CancellationTokenSource? _cancelationToken;

    /// <summary>The visitor's two lines, were the dialog bubble started.</summary>
    public readonly string[] templateReplics = ["Hey! Take another employee! Thank you!", "Help!!!"];

    public WaitingQueue(Vehicle vehicle)
        : base(vehicle)
    {
    }

    public WorldItemSpawnerBase WorldItems => _worldItemSpawner;

    public override void OnExit()
    {
        _bubbleDialog?.Hide();
        _bubbleDialog = null;
        Engine.Async.CancellationSourceExtensions.CancelAndDispose(ref _cancelationToken);
    }
}

/// <summary>Reserves a free slot and drives on to its stop point.</summary>
public sealed class MoveToService : VehicleState
{
    [Inject] private NavigationSplinesController _navigation = null!;
    private Station? _station;
    private StationSlot? _slot;
    private SplinePathKeys? _splinePathKeys;
    private SplineTrigger? _splineTrigger;

    public MoveToService(Vehicle vehicle)
        : base(vehicle)
    {
    }

    public StationSlot? Slot => _slot;

    public override void OnEnter()
    {
        (_station, _slot) = _vehicle.SelectStation();
        // The graph enters here only right after the slot check held, so a slot is there; should the
        // station have lost it in between, the vehicle drives on to "Leave" unserved instead of stopping forever.
        if (_station is null || _slot is null)
        {
            _vehicle.ContiniueMove();
            return;
        }
        int i = _station.GetIndexBySlot(_slot);
        _splinePathKeys = _navigation.GetPath(_station.Type, i);
        _splineTrigger = _navigation.GetTrigger(_station.Type, i);
        _vehicle.SetDestination(_splinePathKeys, _splineTrigger, _vehicle.SlotEnterCallback);
        _vehicle.ContiniueMove();
    }
}

/// <summary>At the slot of a station where nobody works yet, under a "needs a worker" bubble.</summary>
public sealed class WaitingWorker : VehicleState
{
    private StateBubble _bubble = null!;

    public WaitingWorker(Vehicle vehicle)
        : base(vehicle)
    {
    }

    [Inject]
    public void Construct(WorldItemSpawnerBase worldItemSpawner, IAssetProvider assetProvider) => _bubble = new(worldItemSpawner, assetProvider);

    public override void OnEnter()
    {
        _vehicle.PauseMove();
        _bubble.Show(_vehicle.Transform, _vehicle.TargetStation, BubbleIconType.NeedWorker);
    }

    public override void OnExit() => _bubble.Hide();
}

/// <summary>Stopped at the slot while the driver is out.</summary>
public sealed class WaitingDriver : VehicleState
{
    public WaitingDriver(Vehicle vehicle)
        : base(vehicle)
    {
    }

    public override void OnEnter()
    {
        _vehicle.PauseMove();
        _vehicle.ExitDriver();
    }
}

/// <summary>Served, waiting for room in the station's bank under a "bank full" bubble.</summary>
public sealed class WaitingPay : VehicleState
{
    private StateBubble _bubble = null!;

    public WaitingPay(Vehicle vehicle)
        : base(vehicle)
    {
    }

    [Inject]
    public void Construct(WorldItemSpawnerBase worldItemSpawner, IAssetProvider assetProvider) => _bubble = new(worldItemSpawner, assetProvider);

    public override void OnEnter()
    {
        _bubble.Show(_vehicle.Transform, StationType.None, BubbleIconType.FullBank);
    }

    public override void OnExit() => _bubble.Hide();
}

public sealed class Pay : VehicleState
{
    public Pay(Vehicle vehicle)
        : base(vehicle)
    {
    }

    public override void OnEnter() => _vehicle.PayForServices();
}

/// <summary>Drives on from the slot to "Leave" and gives the slot up.</summary>
public sealed class Leave : VehicleState
{
    public Leave(Vehicle vehicle)
        : base(vehicle)
    {
    }

    public override void OnEnter()
    {
        _vehicle.ContiniueMove();
        _vehicle.DeselectStation();
    }
}
