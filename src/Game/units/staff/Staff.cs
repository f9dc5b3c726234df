using System.Numerics;
using Engine.DI;
using Engine.Rendering;
using Engine.Scenes;
using Engine.Timing;
using Orders;
using Ravnix.Modules.AssetProvider;
using Stations;
using Units.Staffs;
using WorldUISystem;

namespace Units;

/// <summary>
/// A worker of one station kind. It holds one slot of its station, waits there, takes an open order of its
/// kind, walks to the order's slot, works for the station's service time under a progress bubble while its
/// service action plays, and completes the order; the visitor then pays. Staff are shown once and stay.
/// </summary>
public sealed class Staff : Humanoid
{
    public Transform? sleepParticle;
    public UnitTools? unitTools;

    /// <summary>The body parts that wear the station's uniform.</summary>
    public List<MeshRenderer> skinMeshRenderers = new();

    private Order? _activeOrder;
    private StationSlot? _activeSlot;
    private ProcessingHandler _processingHandler = new EmptyProcessingHandler();
    private float _processingDuration;
    [Inject] private OrdersManager _ordersManager = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    [Inject] private ProcessingHandlersFactory _processingHandlersFactory = null!;
    private StagesConfig _stagesBalance = new();

    /// <summary>The worker's station kind, set when shown.</summary>
    public StationType StationType;

    public Order? ActiveOrder => _activeOrder;

    public StationSlot? ActiveSlot => _activeSlot;

    public ProcessingHandler ProcessingHandler => _processingHandler;

    /// <summary>The work time left on the order, in seconds.</summary>
    public float ProcessingDuration => _processingDuration;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig) ?? new StagesConfig();
    }

    public bool AvialableOrders => _ordersManager.AvialableOrders(this);

    public bool IsOrderCompleted => _activeOrder is null || _activeOrder.IsCompleted;

    public bool CanGiveOrder => _processingDuration <= 0f;

    public bool AvialableStationSlot => true;

    /// <summary>Where the worker stands to serve: the held slot's processing point, its own place while it holds none.</summary>
    public Transform ProcessingPosition => _activeSlot?.ProcessingPoint ?? Transform;

    /// <summary>Where the worker waits: the held slot's waiting point, its own place while it holds none.</summary>
    public Transform WaitingPosition => _activeSlot?.WaitingPoint ?? Transform;

    /// <summary>
    /// Dresses the worker for the station and starts its machine. A station kind without a uniform keeps the
    /// clothes the template came with.
    /// </summary>
    public void Show(Vector3 position, Vector3 rotation, StationType station, Material? skinMaterial)
    {
        unitTools?.ShowTool(ToolType.None);
        if (skinMaterial is not null)
            foreach (var renderer in skinMeshRenderers) renderer.Materials = [skinMaterial];
        StationType = station;
        _processingHandler = _processingHandlersFactory.GetServise<Staff>(station);
        _processingHandler.Initialize(this);
        Show(0, position, rotation, null);
    }

    /// <summary>Gives up the held slot and takes the next order it may take, holding that order's slot.</summary>
    public void SetAvialableOrder()
    {
        if (_activeSlot is not null) _activeSlot.Unreserve(this);
        _activeOrder = GetOrder();
        if (_activeOrder is null) return;
        _activeSlot = _activeOrder.Slot;
        _activeOrder.SetStaff(this);
        _activeSlot?.Reserve(this);
    }

    private Order? GetOrder() => AvialableOrders ? _ordersManager.GetOrder(this) : null;

    public void SetSlot(StationSlot? slot)
    {
        _activeSlot?.Unreserve(this);
        if (slot is null) return;
        _activeSlot = slot;
        slot.Reserve(this);
    }

    public void CompleteOrder() => _activeOrder?.Complete();

    /// <summary>Starts the work: the service time, the progress bubble, the order in progress, the service action.</summary>
    public void BeginProcessing()
    {
        var balance = _stagesBalance.GetStageBalance(_progressController.CurrentStage).StationsConfig.GetStationBalance(StationType);
        _processingDuration = _upgradesController.GetUpgradedDuration(balance.baseDuration, StationType);
        _worldItemSpawner.GetItem<ProgressBubble>().Show(Transform, 2.2f, _processingDuration);
        _activeOrder?.SetInProgress();
        _processingHandler.Process();
    }

    public void EndProcessing() => _processingHandler.CompleteProcess();

    public void UpdateProcessing() => _processingDuration -= Time.DeltaTime;

    public void ActiveSleepParticle(bool active) => sleepParticle?.GameObject.SetActive(active);

    public void BeginGivingFood() => Gesture(StaffAnimations.GivingFood, ToolType.PlateOfFood);

    public void CompleteGivingFood() => Gesture(StaffAnimations.EndGivingFood, ToolType.None);

    public void BeginCarPainting() => Gesture(StaffAnimations.Painting, ToolType.SprayPaint);

    public void CompleteCarPainting() => Gesture(StaffAnimations.EndPainting, ToolType.None);

    public void BeginBoatRefueling() => Gesture(StaffAnimations.BoatRefueling, ToolType.FuelNozzle);

    public void CompleteBoatRefueling() => Gesture(StaffAnimations.EndBoatRefueling, ToolType.None);

    public void BeginShaking() => Gesture(StaffAnimations.Shake, ToolType.Shaker);

    public void CompleteShaking() => Gesture(StaffAnimations.EndShake, ToolType.None);

    protected override void OnShow()
    {
    }

    protected override void OnHide()
    {
    }

    private void Gesture(int trigger, ToolType tool)
    {
        (animations as StaffAnimations)?.Fire(trigger);
        unitTools?.ShowTool(tool);
    }
}
