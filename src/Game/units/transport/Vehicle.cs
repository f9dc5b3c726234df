using System.Numerics;
using Engine.DI;
using Engine.Scenes;
using Engine.Splines;
using NavigationSplinesSystem;
using Stations;
using Units.Visitors;

namespace Units.Transport;

/// <summary>
/// A visitor that arrives on the road network: a car, a horse wagon or the train. A generator shows it for
/// one trip with a target station kind and, unless it only drives past, a queue of that station; its state
/// machine then drives the queue to its head, waits for a free service slot, reserves it and drives to the
/// slot's stop point, where it is served (behaviour 0) or lets its driver walk in (behaviour 1). Afterwards
/// it releases the slot and drives on to a "Leave" junction, where it hides itself and returns to the pool.
///
/// Order of one trip: Show (target, queue place, station, service action, behaviour) → the machine's initial
/// state places it on its road → the mover's callbacks set the queue and slot flags → the states stop, serve,
/// pay and release → the mover's "Leave" hides it.
/// </summary>
public abstract class Vehicle : Visitor
{
    /// <summary>The behaviour of the transition data for each target station kind: 0 served in place, 1 the driver walks in.</summary>
    public static readonly IReadOnlyDictionary<StationType, int> DefaultPresets = new Dictionary<StationType, int>
    {
        [StationType.None] = 0,
        [StationType.SnackBar] = 0,
        [StationType.CarPaintStation] = 0,
        [StationType.Barber] = 1,
        [StationType.Seaport] = 0,
        [StationType.Gym] = 1,
        [StationType.Supermarket] = 1,
        [StationType.Motel] = 1,
        [StationType.Bar] = 1,
    };

    public SplineMover? splineMover;
    public Transform? driverEnterPoint;
    private bool _onSlot;
    private bool _onQueue;
    private bool _driverOnBoard = true;
    private bool _isPayed;
    protected ProcessingHandler? _serviceProcessing;
    /// <summary>The service actions this vehicle was given, by station kind, taken again on its later trips.</summary>
    protected readonly Dictionary<StationType, ProcessingHandler> _madeProcessing = new();
    private Station? _targetStation;
    private QueuePath? _queuePath;
    [Inject] protected StationsController _stationsController = null!;
    [Inject] protected DriversManager _driversManager = null!;
    [Inject] protected ProcessingHandlersFactory _serviceProcessingManager = null!;
    public Dictionary<StationType, int> machinePresets = new(DefaultPresets);
    private StationType _targetStationType;
    // Made once for the pooled vehicle: each trip hands them to its mover, and a method group would make a new delegate every time.
    private readonly Action _hide;
    private readonly Action _onQueueEnter;
    private readonly Action _onSlotEnter;

    protected Vehicle()
    {
        _hide = Hide;
        _onQueueEnter = OnQueueEnter;
        _onSlotEnter = OnSlotEnter;
    }

    /// <summary>What the mover calls when the vehicle reaches the head of its queue (<see cref="OnQueueEnter"/>).</summary>
    public Action QueueEnterCallback => _onQueueEnter;

    /// <summary>What the mover calls when the vehicle passes its slot's stop point (<see cref="OnSlotEnter"/>).</summary>
    public Action SlotEnterCallback => _onSlotEnter;

    public override StationType TargetStation
    {
        get => _targetStationType;
        set => _targetStationType = value;
    }

    public override bool OnInteractionZone => _onSlot;

    /// <summary>The target station has a free built slot for this vehicle's class; nothing is reserved.</summary>
    public bool AvialableSlot => _targetStation is not null && _targetStation.HasFreeSlot(this);

    public Vector3 GetDriverEnterPosition => (driverEnterPoint ?? Transform).Position;

    public bool AvialableQueuePath => _queuePath is not null;

    public QueuePath? GetQueuePath => _queuePath;

    public bool OnQueueZone => _onQueue;

    public bool DriveOnBoard => _driverOnBoard;

    public bool IsPayed => _isPayed;

    public Station? TargetStationObject => _targetStation;

    public ProcessingHandler? ServiceProcessing => _serviceProcessing;

    public SplineMover Mover => splineMover ?? throw new InvalidOperationException($"{Name} has no spline mover.");

    /// <summary>Starts a trip for <paramref name="stationType"/>, holding a place in <paramref name="queuePath"/> when one is given.</summary>
    public void Show(StationType stationType, QueuePath? queuePath, Action<Unit>? onHide)
    {
        TargetStation = stationType;
        _queuePath = queuePath;
        queuePath?.AddToQueue(this);
        _targetStation = _stationsController.GetStation(TargetStation);
        SelectProcessing();
        int behaviour = machinePresets.TryGetValue(TargetStation, out int b) ? b : 0;
        Show(behaviour, Vector3.Zero, Vector3.Zero, onHide);
    }

    /// <summary>Reserves a free slot of the target station when it is built; none when there is none.</summary>
    public (Station? Station, StationSlot? Slot) SelectStation()
    {
        if (!_stationsController.AvialableStation(TargetStation)) return (null, null);
        _station = _stationsController.GetStation(TargetStation)!;
        _stationSlot = _station.GetFreeSlot(this);
        if (_stationSlot is null) return (null, null);
        _stationSlot.Reserve(this);
        return (_station, _stationSlot);
    }

    public void DeselectStation() => _stationSlot?.Unreserve(this);

    public void PlaceOnSpline(Spline spline, double percent)
    {
        Mover.PlaceOnSpline(spline, percent);
        var tracer = Mover.TracerTransform;
        Transform.SetPositionAndRotation(tracer.Position, tracer.Rotation);
    }

    public void SetDestination(SplinePathKeys? keys, SplineTrigger? trigger, Action? callback) => Mover.Move(keys, trigger, callback);

    public void DrivePast(Spline spline) => Mover.Move(spline);

    public void PauseMove() => Mover.Pause();

    public void ContiniueMove()
    {
        _onSlot = false;
        Mover.Continiue();
    }

    public void OnQueueEnter()
    {
        _onQueue = true;
        PauseMove();
    }

    public void OnQueueExit()
    {
        _queuePath?.RemoveFromQueue(this);
        _onQueue = false;
    }

    /// <summary>The slot's stop point is passed; the next state stops the vehicle.</summary>
    public void OnSlotEnter() => _onSlot = true;

    public void ExitDriver()
    {
        _driverOnBoard = false;
        var point = driverEnterPoint ?? Transform;
        _driversManager.SpawnDriver(_station!, _stationSlot!, this, point.Position, point.EulerAngles);
    }

    /// <summary>Called by the driver when he is back at <see cref="driverEnterPoint"/>.</summary>
    public void EnterDriver() => _driverOnBoard = true;

    public override void PayForServices()
    {
        base.PayForServices();
        _isPayed = true;
    }

    public override void OnBeginProcessing() => _serviceProcessing?.Process();

    public override void OnEndProcessing() => _serviceProcessing?.CompleteProcess();

    public override void OnEnterToService()
    {
        CreateOrder();
        PauseMove();
    }

    /// <summary>Each kind asks the factory for its service action of this trip.</summary>
    public virtual void SelectProcessing()
    {
    }

    protected override void OnHide()
    {
        _isPayed = false;
        _stationSlot?.Unreserve(this);
    }

    protected override void OnEnable()
    {
        if (splineMover is not null) splineMover.OnCompleteMoving += _hide;
    }

    protected override void OnDisable()
    {
        if (splineMover is not null) splineMover.OnCompleteMoving -= _hide;
    }
}
