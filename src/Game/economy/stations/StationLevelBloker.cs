using Engine.DI;
using Engine.Scenes;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using WorldUISystem;

namespace Stations;

/// <summary>
/// The level lock over one station: while the player level is below the station's unlock level a lock
/// marker with that level floats over it; once the level is reached the marker goes back to the pool and,
/// while the station is not built, the tutorial is told it can be built (again at every later level-up).
/// </summary>
public sealed class StationLevelBloker : Component
{
    public Station station = null!;
    public float uiYOffset = 4f;

    private LevelBlock? _levelBlock;
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    [Inject] private GameProgressController _gameProgressController = null!;
    [Inject] private GameBuildingsController _gameBuildingsController = null!;
    [Inject] private ResourcesDataController _gameResourcesController = null!;
    private StagesConfig? _stagesBalance;

    /// <summary>The station became available for building.</summary>
    public event Action? OnAvialableForBuild;

    public Station ParentStation => station;

    public List<ResourceUnit> getOpenPrice => Balance.OpenPrice;

    public int GetNeedBuildLevel => Balance.NeedLevel;

    public bool CanBuild => _gameProgressController.CurrentLevel >= GetNeedBuildLevel;

    /// <summary>No unit of the opening price costs more than its balance; equal is affordable.</summary>
    public bool CanBuy => getOpenPrice.All(unit => unit.Count <= _gameResourcesController.GetCount(unit.Resource));

    /// <summary>The lock marker held now, if any.</summary>
    public LevelBlock? Marker => _levelBlock;

    private StationBalance Balance => _stagesBalance!.GetStageBalance(_gameProgressController.CurrentStage).StationsConfig.GetStationBalance(station.Type);

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    protected override void OnEnable()
    {
        _gameProgressController.OnLevelUp += Check;
        _gameBuildingsController.OnBuilded += OnBuilded;
    }

    protected override void OnDisable()
    {
        _gameProgressController.OnLevelUp -= Check;
        _gameBuildingsController.OnBuilded -= OnBuilded;
    }

    protected override void Start() => Check();

    private void Check()
    {
        if (_stagesBalance is null) return;
        if (!CanBuild)
        {
            _levelBlock ??= _worldItemSpawner.GetItem<LevelBlock>();
            _levelBlock.Show(GetNeedBuildLevel, station.UiPoint, uiYOffset);
            return;
        }
        ReleaseMarker();
        if (!_gameBuildingsController.IsBuilded(station.Type)) OnAvialableForBuild?.Invoke();
    }

    private void OnBuilded(StationType type)
    {
        if (type == station.Type) ReleaseMarker();
    }

    private void ReleaseMarker()
    {
        if (_levelBlock is null) return;
        _levelBlock.Hide();
        _levelBlock = null;
    }
}
