using Engine.DI;
using Engine.Scenes;
using GlobalMapSystem;
using Ravnix.Modules.AssetProvider;
using RightTimeSystem;
using WorldUISystem;

namespace Raids;

/// <summary>
/// Shows the raid on the map: at its start it routes and draws the way from home to the destination and puts a
/// timer label over the traveller; on every update the label shows the time left ("mm:ss") and the traveller's
/// target is the share of the raid's time gone; at its end the label goes. The route and the traveller stay where
/// the raid left them until the next one.
/// </summary>
public sealed class RaidsTracker : Component
{
    public MapLocation? homeLocation;
    public LocationsManager? locationsManager;
    public RoadsManager? roadsManager;
    public MapRoadMover? mapRoadMover;

    [Inject] private IRaidsManager _raidsManager = null!;
    [Inject] private WorldItemSpawnerBase _worldUI = null!;
    private RightTime _rightTime = new();
    private RaidMoveMark? _raidMoveMark;

    /// <summary>The timer label shown now, or null.</summary>
    public RaidMoveMark? Label => _raidMoveMark;

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _rightTime = assetProvider.Load<RightTime>(AssetPath.RightTime) ?? new RightTime();

    protected override void OnEnable()
    {
        _raidsManager.OnBeginRaid += OnBeginRaid;
        _raidsManager.OnUpdateRaid += OnUpdateRaid;
        _raidsManager.OnEndRaid += OnEndRaid;
    }

    protected override void OnDisable()
    {
        _raidsManager.OnBeginRaid -= OnBeginRaid;
        _raidsManager.OnUpdateRaid -= OnUpdateRaid;
        _raidsManager.OnEndRaid -= OnEndRaid;
    }

    private void OnBeginRaid()
    {
        if (roadsManager is not null && mapRoadMover is not null)
        {
            var destination = locationsManager?.GetMapLocation(_raidsManager.RaidLocationType);
            mapRoadMover.Initialize(roadsManager.GenerateRoute(homeLocation?.Projector, destination?.Projector));
        }
        HideLabel();
        if (mapRoadMover is null) return;
        _raidMoveMark = _worldUI.GetItem<RaidMoveMark>();
        _raidMoveMark.Show(mapRoadMover.Transform, 0f);
    }

    private void OnUpdateRaid()
    {
        _raidMoveMark?.SetTimer(_rightTime.ToReadableString(_raidsManager.CurrentDuration, TimeFormat.MinutesAndSeconds));
        float duration = _raidsManager.Duration;
        float gone = duration > 0f ? Math.Clamp((duration - _raidsManager.CurrentDuration) / duration, 0f, 1f) : 0f;
        mapRoadMover?.SetPosition(gone);
    }

    private void OnEndRaid() => HideLabel();

    // The label goes back to the pool once hidden; it is forgotten then, so a later hide cannot take it from its next user.
    private void HideLabel()
    {
        _raidMoveMark?.Hide();
        _raidMoveMark = null;
    }
}
