using Engine.DI;
using Engine.Physics;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;

namespace Stations;

/// <summary>
/// The stage scene's directory of stations, looked up by kind by the traffic, the vehicles, the staff,
/// the tutorial and the gameplay state. Every lookup finds the first station of the list.
/// </summary>
public sealed class StationsController : Component
{
    public List<Station> stations = new();

    private GameBuildingsController _buildingsController = null!;

    /// <summary>The stage balance, loaded (and filled from its shipped tables) when the controller is injected.</summary>
    public StagesConfig? StagesConfig { get; private set; }

    /// <summary>The zoom the camera takes when it shows the station a new level unlocked.</summary>
    public const float UnlockedStationZoom = 0.15f;

    // Left unset where no windows are bound (tests of the stage without its screen).
    [Inject(Optional = true)] private GameProgressController? _progressController = null;
    [Inject(Optional = true)] private ILevelUpWindow? _levelUpWindow = null;
    [Inject(Optional = true)] private CameraController? _cameraController = null;

    [Inject]
    public void Construct(GameBuildingsController buildingsController, IAssetProvider assetProvider)
    {
        _buildingsController = buildingsController;
        StagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
    }

    protected override void OnEnable()
    {
        if (_progressController is not null) _progressController.OnReadyShowLevelUp += ShowLevelUp;
    }

    protected override void OnDisable()
    {
        if (_progressController is not null) _progressController.OnReadyShowLevelUp -= ShowLevelUp;
    }

    /// <summary>
    /// Once the level bar has filled after a level was reached, the level-up window opens, once for that level
    /// even when more stars came meanwhile; closing it shows the station the level unlocked.
    /// </summary>
    private void ShowLevelUp()
    {
        if (_progressController is not { } progress || _levelUpWindow is null || !progress.TakeLevelUpToShow()) return;
        _levelUpWindow.Open(() =>
        {
            var unlocked = StagesConfig?.GetStageBalance(progress.CurrentStage).StationsConfig.GetStationByLevel(progress.CurrentLevel);
            var station = unlocked is null ? null : stations.FirstOrDefault(s => s.Type == unlocked.StationType);
            if (station is not null) _cameraController?.Frame(station.CameraPivot.Position, station.GetFramedItems(), UnlockedStationZoom);
        });
    }

    /// <summary>The first station of that kind, or null.</summary>
    public Station? GetStation(StationType stationType)
    {
        foreach (var station in stations)
            if (station.Type == stationType) return station;
        return null;
    }

    /// <summary>The scene has a station of that kind and that kind is built.</summary>
    public bool AvialableStation(StationType stationType) => GetStation(stationType) is not null && _buildingsController.IsBuilded(stationType);

    /// <summary>Some station of the scene is built.</summary>
    public bool AvialableBuildedStations()
    {
        foreach (var station in stations)
            if (_buildingsController.IsBuilded(station.Type)) return true;
        return false;
    }

    /// <summary>The first station whose selection collider is <paramref name="collider"/>.</summary>
    public bool GetStation(Collider collider, out Station? station)
    {
        foreach (var candidate in stations)
        {
            if (ReferenceEquals(candidate.GetSelectionCollider, collider))
            {
                station = candidate;
                return true;
            }
        }
        station = null;
        return false;
    }
}
