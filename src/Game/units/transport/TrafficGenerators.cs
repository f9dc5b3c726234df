using Engine.Async;
using Engine.DI;
using Engine.Scenes;
using NavigationSplinesSystem;
using Stations;
using Units.Transport;

namespace Units;

/// <summary>
/// Puts one kind of vehicle on the roads: at scene start it fills the queue of the snack bar and of every
/// built station it serves, then keeps the number of its live vehicles at a target that the bought
/// extra-visitor upgrades raise. Every wait is in game seconds, so nothing moves while the time scale is 0.
///
/// Order: Construct (injected) → OnEnable listens to upgrades → Start: warm the pool, count the bought
/// upgrades, run the spawn loop (fill the queues, 1.5 s, wait for a built station, first vehicle, then every
/// 5 s once fewer than the target are out) → OnDestroy cancels the loop.
/// </summary>
public abstract class VehicleGenerator<TVehicle> : Component where TVehicle : Vehicle
{
    public List<StationType> targetStations = new();
    public int baseTargetCount = 6;
    public float delaySpawn = 5f;
    public float dealySpawnFirst = 1.5f;
    public float drivePastPrecent = 0.2f;
    [Inject] protected UnitsManager _unitsManager = null!;
    [Inject] protected StationUpgradesController _upgradesController = null!;
    [Inject] protected StationsController _stationsController = null!;
    [Inject] protected NavigationSplinesController _navigationSplinesController = null!;
    protected CancellationTokenSource? _cancellationTokenSource;
    protected int _drivePastCount;
    protected readonly List<Unit> _spawnedVisitors = new();
    private readonly Func<bool> _belowTarget;
    // Made once: every vehicle shown is handed it, and a method group would make a new delegate each time.
    private readonly Action<Unit> _onHideVisitor;
    private static readonly System.Numerics.Vector3 PlaceCheckLift = new(0f, 0.8f, 0f);
    private static readonly System.Numerics.Vector3 PlaceCheckHalfExtents = new(0.5f, 0.5f, 1.2f);
    private readonly Engine.Physics.RaycastHit[] _placeHits = new Engine.Physics.RaycastHit[8];

    protected VehicleGenerator()
    {
        _belowTarget = () => _spawnedVisitors.Count < baseTargetCount;
        _onHideVisitor = OnHideVisitor;
    }

    /// <summary>The live vehicles of this generator, queue fillers included.</summary>
    public IReadOnlyList<Unit> SpawnedVisitors => _spawnedVisitors;

    public int DrivePastCount => _drivePastCount;

    /// <summary>The draws of the target kind; tests give a seeded one.</summary>
    public Random Random { get; set; } = Random.Shared;

    public void OnUpgrade(UpgradeType upgrade, StationType station, float value)
    {
        if (upgrade == UpgradeType.AdditionalVisitor) baseTargetCount += (int)value + 1;
    }

    /// <summary>
    /// Fills the first queue of <paramref name="kind"/> that has room, a vehicle every 0.1 s, place by place
    /// while the queue has room. A place where a vehicle already stands (the other generator's, or one still
    /// there from before) is left to it, so no vehicle is ever put into another.
    /// </summary>
    public async Task SpawnQueue(StationType kind)
    {
        var path = _navigationSplinesController.GetQueuePath(kind);
        // No queue of that kind has room (or the scene has none): nothing to fill, and the loop that asked goes on.
        if (path is null) return;
        var token = _cancellationTokenSource?.Token ?? CancellationToken.None;
        for (int i = 0; i < path.SpawnPointsCount && !token.IsCancellationRequested; i++)
        {
            if (!path.AvialableQueueSlot) return;
            double position = path.GetSpawnPosition(i);
            if (IsPlaceTaken(path.SplineTrigger?.Projector?.Spline, position)) continue;
            SpawnInQueue(kind, path, position);
            await GameTask.Delay(0.1f, token);
        }
    }

    /// <summary>Whether a vehicle's body stands at <paramref name="position"/> of <paramref name="spline"/>.</summary>
    public bool IsPlaceTaken(Engine.Splines.Spline? spline, double position)
    {
        if (spline is null) return false;
        var sample = spline.Evaluate(position);
        int count = Engine.Physics.PhysicsWorld.Of(Runtime).BoxCastNonAlloc(sample.Position + PlaceCheckLift, PlaceCheckHalfExtents,
            sample.Forward, _placeHits, sample.Rotation, 0.01f, Engine.Physics.PhysicsWorld.AllLayers, Engine.Physics.TriggerQuery.Ignore);
        bool taken = false;
        for (int i = 0; i < count; i++)
            if (_placeHits[i].Collider.CompareTag(TrafficDetector.VehicleTag) && _placeHits[i].Collider.IsActiveAndEnabled) taken = true;
        Array.Clear(_placeHits, 0, count);
        return taken;
    }

    /// <summary>The kind of the next vehicle: a built station with queue room, drawn uniformly with repeats; None when there is none.</summary>
    public StationType GetTargetStationType()
    {
        int count = 0;
        foreach (var kind in targetStations)
            if (IsCandidate(kind)) count++;
        if (count == 0) return StationType.None;
        int pick = Random.Next(count);
        foreach (var kind in targetStations)
            if (IsCandidate(kind) && pick-- == 0) return kind;
        return StationType.None;
    }

    public void OnHideVisitor(Unit unit)
    {
        if (!_spawnedVisitors.Contains(unit)) return;
        if (unit is Vehicle { TargetStation: StationType.None }) _drivePastCount--;
        _spawnedVisitors.Remove(unit);
    }

    protected void Spawn()
    {
        var kind = GetTargetStationType();
        if (kind == StationType.None)
        {
            if (drivePastPrecent * baseTargetCount <= _drivePastCount) return;
            _drivePastCount++;
        }
        var path = _navigationSplinesController.GetQueuePath(kind);
        // The road's entry is where a queue's vehicle appears; while another vehicle still stands there,
        // this turn sends nothing rather than put one vehicle into the other.
        if (path is not null && IsPlaceTaken(path.EnterSpline, 0.0)) return;
        Create(kind, path);
    }

    protected TVehicle Create(StationType kind, QueuePath? path)
    {
        var vehicle = _unitsManager.Spawn<TVehicle>();
        vehicle.Show(kind, path, _onHideVisitor);
        _spawnedVisitors.Add(vehicle);
        return vehicle;
    }

    protected void SpawnInQueue(StationType kind, QueuePath path, double position)
    {
        var vehicle = Create(kind, path);
        var spline = path.SplineTrigger?.Projector?.Spline;
        if (spline is not null) vehicle.PlaceOnSpline(spline, position);
    }

    protected async Task Spawner()
    {
        var source = CancellationSourceExtensions.Renew(ref _cancellationTokenSource);
        var token = source.Token;
        await SpawnQueues();
        await GameTask.Delay(dealySpawnFirst, token);
        while (!token.IsCancellationRequested && !_stationsController.AvialableBuildedStations())
            await GameTask.Delay(0.3f, token);
        Spawn();
        // One wait for the whole run of the loop: its turns wait again and again without a task each.
        var wait = new ReusableWait(Runtime.Async);
        while (!token.IsCancellationRequested)
        {
            await wait.Delay(delaySpawn, realtime: false, token);
            await wait.Until(_belowTarget, token);
            Spawn();
        }
    }

    protected async Task SpawnQueues()
    {
        foreach (var kind in targetStations)
        {
            if (_cancellationTokenSource is not { IsCancellationRequested: false }) return;
            if (kind == StationType.SnackBar || _stationsController.AvialableStation(kind)) await SpawnQueue(kind);
        }
    }

    protected override void OnEnable() => _upgradesController.OnUpgrade += OnUpgrade;

    protected override void OnDisable() => _upgradesController.OnUpgrade -= OnUpgrade;

    protected override void Start()
    {
        _unitsManager.Spawn<TVehicle>().Hide();
        foreach (var upgrade in _upgradesController.GetUpgradesByType(UpgradeType.AdditionalVisitor))
            baseTargetCount += (int)upgrade.Value + 1;
        Spawner().Forget();
    }

    protected override void OnDestroy() => _cancellationTokenSource?.Cancel();

    private bool IsCandidate(StationType kind) =>
        _stationsController.AvialableStation(kind) && _navigationSplinesController.AvialableQueueSlots(kind);
}

/// <summary>Sends the cars; a station that has just been built asks it to fill its queue.</summary>
public sealed class CarsManager : VehicleGenerator<Car>, IStationTraffic
{
    public void SpawnCar() => Spawn();

    public Car CreateCar(StationType kind, QueuePath? path) => Create(kind, path);

    public void SpawnCarInQueue(StationType kind, QueuePath path, double position) => SpawnInQueue(kind, path, position);

    public Task CarsSpawner() => Spawner();

    /// <summary>A station built during play fills its queue at once.</summary>
    void IStationTraffic.SpawnQueue(StationType type) => SpawnQueue(type).Forget();
}

/// <summary>Sends the horse wagons, exactly as the cars are sent.</summary>
public sealed class HorseWagonsManager : VehicleGenerator<HorseWagon>
{
    public void SpawnHorseWagon() => Spawn();

    public HorseWagon CreateHorseWagon(StationType kind, QueuePath? path) => Create(kind, path);

    public void SpawnHorseWagonInQueue(StationType kind, QueuePath path, double position) => SpawnInQueue(kind, path, position);

    public Task HorsesSpawner() => Spawner();
}

/// <summary>Sends one train at a time to the seaport's queue, 10 s after the seaport is built and 10 s after each train has left.</summary>
public sealed class TrainManager : Component
{
    public float delaySpawn = 10f;
    [Inject] private UnitsManager _unitsManager = null!;
    [Inject] private StationsController _stationsController = null!;
    [Inject] private NavigationSplinesController _navigationSplinesController = null!;
    private CancellationTokenSource? _cancellationTokenSource;
    private readonly Action<Unit> _onHideUnit;

    public TrainManager() => _onHideUnit = OnHideUnit;

    public Train? Current { get; private set; }

    public async Task TrainWaitSpawn()
    {
        var token = CancellationSourceExtensions.Renew(ref _cancellationTokenSource).Token;
        while (!token.IsCancellationRequested && !_stationsController.AvialableStation(StationType.Seaport))
            await GameTask.Delay(0.3f, token);
        await GameTask.Delay(delaySpawn, token);
        SpawnTrain();
    }

    public void SpawnTrain()
    {
        var train = _unitsManager.Spawn<Train>();
        var path = _navigationSplinesController.GetQueuePath(StationType.Seaport);
        if (path is null) return;
        train.Show(StationType.Seaport, path, _onHideUnit);
        Current = train;
    }

    public void OnHideUnit(Unit unit)
    {
        if (!IsActiveAndEnabled) return;
        Current = null;
        TrainWaitSpawn().Forget();
    }

    protected override void Start() => TrainWaitSpawn().Forget();

    protected override void OnDestroy() => _cancellationTokenSource?.Cancel();
}
