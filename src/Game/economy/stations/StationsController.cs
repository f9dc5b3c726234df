using Engine.DI;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace Stations;

/// <summary>
/// Stand-in for a station of the stage scene, with only what the gameplay states and the units read: its
/// kind, its slots and anchor points, and whether its bank is full. The stations replace this file.
/// </summary>
public sealed class Station : Component
{
    public StationType Type;

    /// <summary>Where the camera looks when it centres on this station; the station's own transform when none is set.</summary>
    public Transform? cameraPivot;

    /// <summary>The service places, in the order in which they open.</summary>
    public List<StationSlot> slots = new();

    /// <summary>Where a newly hired worker appears.</summary>
    public Transform StaffBuyPoint { get; set; } = null!;

    public Transform UiPoint { get; set; } = null!;

    private GameBuildingsController? _buildingController;

    [Inject]
    public void Construct(GameBuildingsController buildingController) => _buildingController = buildingController;

    public Transform CameraPivot => cameraPivot ?? Transform;

    public int GetBuildedSlots => _buildingController?.GetSlotCount(Type) ?? 0;

    /// <summary>The bank holds one payment per built slot.</summary>
    public bool IsFullBank => GetBuildedSlots > 0 && _buildingController!.GetCollectedCount(Type) >= GetBuildedSlots;

    public StationSlot GetStationSlotByIndex(int index) => slots[Math.Clamp(index, 0, slots.Count - 1)];

    public int GetIndexBySlot(StationSlot slot) => slots.IndexOf(slot);
}

/// <summary>Stand-in for one service place of a station, held per exact unit class. The stations replace this file.</summary>
public sealed class StationSlot : Component
{
    private readonly List<Units.Unit> reservedUnits = new();

    public bool IsBuilded { get; private set; }
    public Transform ProcessingPoint { get; set; } = null!;
    public Transform WaitingPoint { get; set; } = null!;
    public Transform VisitorWaitingPoint { get; set; } = null!;

    public IReadOnlyList<Units.Unit> ReservedUnits => reservedUnits;

    public void SetAsBuilded() => IsBuilded = true;

    public void Reserve(Units.Unit unit)
    {
        if (!reservedUnits.Contains(unit)) reservedUnits.Add(unit);
    }

    public void Unreserve(Units.Unit unit) => reservedUnits.Remove(unit);

    public bool Contains(Units.Unit unit) => reservedUnits.Contains(unit);

    public bool IsReserved(Units.Unit unit) => reservedUnits.Any(u => u.GetType() == unit.GetType());

    public bool IsReserved<T>() where T : Units.Unit => reservedUnits.Any(u => u.GetType() == typeof(T));
}

/// <summary>
/// Stand-in for the scene's directory of stations: the stations placed in the stage scene, looked up by kind.
/// The stations controller replaces this file.
/// </summary>
public sealed class StationsController : Component
{
    public List<Station> stations = new();

    /// <summary>The stage balance, loaded (and filled from its shipped tables) when the controller is injected.</summary>
    public StagesConfig? StagesConfig { get; private set; }

    /// <summary>The zoom the camera takes when it shows the station a new level unlocked.</summary>
    public const float UnlockedStationZoom = 0.15f;

    private GameBuildingsController? _buildingsController;
    // Left unset where no windows are bound (tests of the stage without its screen).
    [Inject(Optional = true)] private GameProgressController? _progressController = null;
    [Inject(Optional = true)] private MenuUI? _menuUI = null;
    [Inject(Optional = true)] private CameraController? _cameraController = null;

    [Inject]
    public void Construct(IAssetProvider assetProvider, GameBuildingsController buildingsController)
    {
        StagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        _buildingsController = buildingsController;
    }

    protected override void OnEnable()
    {
        if (_progressController is not null) _progressController.OnReadyShowLevelUp += ShowLevelUp;
    }

    protected override void OnDisable()
    {
        if (_progressController is not null) _progressController.OnReadyShowLevelUp -= ShowLevelUp;
    }

    /// <summary>Once the level bar has filled and the stars are back at 0, the level-up window opens; closing it shows the station the level unlocked.</summary>
    private void ShowLevelUp()
    {
        if (_progressController is not { CurrentStars: 0 } progress || _menuUI is null) return;
        var window = _menuUI.Show<Ravnix.UI.LevelUpUI>();
        window?.SetCloseCallback(() =>
        {
            var unlocked = StagesConfig?.GetStageBalance(progress.CurrentStage).StationsConfig.GetStationByLevel(progress.CurrentLevel);
            var station = unlocked is null ? null : stations.FirstOrDefault(s => s.Type == unlocked.StationType);
            if (station is not null) _cameraController?.SetCameraPosition(station.CameraPivot.Position, UnlockedStationZoom);
        });
    }

    /// <summary>The scene has a station of that kind and it is built.</summary>
    public bool AvialableStation(StationType stationType) =>
        stations.Any(s => s.Type == stationType) && _buildingsController?.IsBuilded(stationType) == true;

    /// <summary>The first station of that kind; a kind the scene lacks is a fault of the scene data.</summary>
    public Station GetStation(StationType stationType) =>
        stations.FirstOrDefault(s => s.Type == stationType)
        ?? throw new InvalidOperationException($"The stage scene has no {stationType} station.");
}
