using DialogSystem;
using Engine.Async;
using Engine.DI;
using Engine.Physics;
using Engine.Rendering.Effects;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;
using Ravnix.Systems.Sounds;
using Ravnix.UI;
using SelectionSystem;
using Units;

namespace Stations;

/// <summary>
/// One roadside station of the stage scene. It keeps no state of its own: whether it is built, its level
/// and its number of open slots live in the station record, its prices and unlock level in the balance of
/// the current stage. It shows the built or the ruined body, opens the slots the record allows, reacts
/// to taps (a squash and a click always, a panel and a camera glide from its unlock level on), and plays
/// the build and upgrade feedback.
///
/// Order: injection (<see cref="Construct"/>: the balance and dialog lines are loaded, the record events
/// subscribed); Start: slots, bodies, then the tap registration; destroyed with the scene: unsubscribed.
/// </summary>
public class Station : Component, IWorldSelection
{
    public StationType Type;
    public StationShaker? shaker;
    public BlinkBody? blinkBody;
    public Collider? selectionCollider;
    public GameObject? buildedContainer;
    public GameObject? destructedContainer;
    public List<StationSlot> slots = new();
    public Transform UiPoint { get; set; } = null!;
    public Transform StaffBuyPoint { get; set; } = null!;
    public Transform CameraPivot { get; set; } = null!;
    public ParticleEmitter? particleBuildingStation;

    /// <summary>How high over the station's root the claim bubble of newly bought workers stands.</summary>
    public const float ClaimBubbleHeight = 6f;

    /// <summary>How high over the UI point the bank, the build-cost bubble and the level lock stand, when the station has none of its own.</summary>
    public const float ItemHeight = 4f;

    private GameBuildingsController? _buildingController;
    [Inject] private SelectionsManager _selectionManager = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private UpgradeStationPanel _stationPanel = null!;
    [Inject] private BuyStationPanel _buyStationPanel = null!;
    [Inject] private IStationDialogs _dialogs = null!;
    [Inject] private CameraController _cameraController = null!;

    /// <summary>Fills the queue of a station built during play; a scene without traffic has none.</summary>
    [Inject(Optional = true)] private IStationTraffic? _carsManager = null;
    private StagesConfig? _stagesConfig;

    /// <summary>Raised by <see cref="Select"/> when a panel opened for the station.</summary>
    public event Action? OnSelected;

    /// <summary>Raised by <see cref="Deselect"/>, when the station's panel closes.</summary>
    public event Action? OnDeselected;

    /// <summary>The slots the record has opened; not limited to the slots the scene holds.</summary>
    public int GetBuildedSlots => _buildingController?.GetSlotCount(Type) ?? 0;

    /// <summary>The bank holds one payment per open slot; a station without open slots is never full.</summary>
    public bool IsFullBank => GetBuildedSlots > 0 && _buildingController!.GetCollectedCount(Type) >= GetBuildedSlots;

    public Collider? GetSelectionCollider => selectionCollider;

    [Inject]
    public void Construct(GameBuildingsController buildingController, IAssetProvider assetProvider)
    {
        _buildingController = buildingController;
        _stagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        buildingController.OnUpgrade += OnUpgrade;
        buildingController.OnBuilded += OnBuilded;
    }

    protected override void Start()
    {
        CheckSlots();
        CheckBodies();
        Register();
    }

    protected override void OnDestroy()
    {
        if (_buildingController is null) return;
        _buildingController.OnUpgrade -= OnUpgrade;
        _buildingController.OnBuilded -= OnBuilded;
    }

    public virtual void Register()
    {
        if (selectionCollider is not null) _selectionManager.Register(selectionCollider, this);
    }

    /// <summary>A tap on the station.</summary>
    public virtual void Select()
    {
        var balance = GetBalance();
        if (balance is not null && _progressController.CurrentLevel >= balance.NeedLevel)
        {
            StationPanel panel = _buildingController!.IsBuilded(Type) ? _stationPanel : _buyStationPanel;
            panel.Show(UiPoint.Position, this);
            _cameraController.Frame(CameraPivot.Position, GetFramedItems());
            OnSelected?.Invoke();
        }
        shaker?.Shake();
        SoundController.PlaySoundWithSoundDelay(SoundName.StationClick, 0f);
    }

    public void Deselect() => OnDeselected?.Invoke();

    /// <summary>One level up, with the star step of the station's current stars.</summary>
    public void Upgrade()
    {
        var balance = GetBalance();
        if (balance is null || _buildingController is null) return;
        var step = balance.GetLevelByStar(_buildingController.GetStars(Type));
        _buildingController.AddLevel(Type, step.LevelCount, balance.Stars);
        SoundController.PlaySoundWithSoundDelay(SoundName.StationUpgrade, 0.1f);
    }

    /// <summary>A random open slot that no unit of the same class holds, or null.</summary>
    public StationSlot? GetFreeSlot(Unit unit)
    {
        // Asked every frame by the vehicles that wait for a slot: the list is kept, not made anew.
        var free = _freeSlots;
        free.Clear();
        foreach (var slot in slots)
            if (slot.IsBuilded && !slot.IsReserved(unit)) free.Add(slot);
        var chosen = free.Count == 0 ? null : free[Random.Shared.Next(0, free.Count)];
        free.Clear();
        return chosen;
    }

    /// <summary>Whether <see cref="GetFreeSlot"/> would find a slot for <paramref name="unit"/>.</summary>
    public bool HasFreeSlot(Unit unit)
    {
        foreach (var slot in slots)
            if (slot.IsBuilded && !slot.IsReserved(unit)) return true;
        return false;
    }

    private readonly List<StationSlot> _freeSlots = new();

    /// <summary>Some open slot is not held by a unit whose class is exactly <typeparamref name="T"/>.</summary>
    public bool AvialableFreeSlots<T>() where T : Unit
    {
        foreach (var slot in slots)
            if (slot.IsBuilded && !slot.IsReserved<T>()) return true;
        return false;
    }

    /// <summary>
    /// What the camera keeps clear of the screens when it shows the station: the place of the bank, build-cost
    /// bubble or level lock over the UI point (whichever shows, now or after a build), then the claim bubble's.
    /// </summary>
    public IReadOnlyList<FramedItem> GetFramedItems()
    {
        float height = GetComponent<StationTakeProfit>()?.uiYOffset ?? ItemHeight;
        return
        [
            new FramedItem(UiPoint.Position + System.Numerics.Vector3.UnitY * height, WorldUISystem.StationItemExtents.OverUiPointMin, WorldUISystem.StationItemExtents.OverUiPointMax),
            new FramedItem(Transform.Position + System.Numerics.Vector3.UnitY * ClaimBubbleHeight, WorldUISystem.StationItemExtents.ClaimMin, WorldUISystem.StationItemExtents.ClaimMax),
        ];
    }

    /// <summary>The slot at the index clamped to the list; null for a station without slots.</summary>
    public StationSlot? GetStationSlotByIndex(int index) => slots.Count == 0 ? null : slots[Math.Clamp(index, 0, slots.Count - 1)];

    public int GetIndexBySlot(StationSlot slot) => slots.IndexOf(slot);

    private StationBalance? GetBalance() =>
        _stagesConfig is { stages.Count: > 0 } config
            ? config.GetStageBalance(_progressController.CurrentStage).StationsConfig.GetStationBalance(Type)
            : null;

    private void OnUpgrade(StationType type)
    {
        if (type != Type) return;
        shaker?.Shake();
        blinkBody?.Blink();
        CheckSlots();
    }

    private void OnBuilded(StationType type)
    {
        if (type != Type) return;
        particleBuildingStation?.Play();
        CheckSlots();
        CheckBodies();
        _dialogs.PlayBuiltLines(type);
        if (type != StationType.SnackBar && type != StationType.Seaport) _carsManager?.SpawnQueue(type);
    }

    /// <summary>Opens the first slots the record allows; slots never close again.</summary>
    private void CheckSlots()
    {
        int count = Math.Clamp(_buildingController?.GetSlotCount(Type) ?? 0, 0, slots.Count);
        for (int i = 0; i < count; i++)
            if (!slots[i].IsBuilded) slots[i].SetAsBuilded();
    }

    private void CheckBodies()
    {
        bool built = _buildingController?.IsBuilded(Type) ?? false;
        buildedContainer?.SetActive(built);
        destructedContainer?.SetActive(!built);
    }
}
