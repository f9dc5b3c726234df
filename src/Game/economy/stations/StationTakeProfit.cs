/*
 * Keeps the pooled world items over a station in step with game state, driven by the station's
 * selection events, the building controller's build and upgrade events, and level-ups. Construct
 * supplies the controller and balance the other methods rely on, and Start catches up with
 * whatever state has already been reached. CheckBubble then chooses between ShowBubble and
 * HideBubble from the built state and the player level. The bubble field doubles as the state
 * flag: null means no bubble is held, and releasing one resets it.
 */
using Engine.DI;
using Engine.Scenes;
using Ravnix.Modules.AssetProvider;
using Ravnix.Systems.Sounds;
using WorldUISystem;

namespace Stations;

/// <summary>
/// The world items over one station: the bank item once it is built (taken from the pool once and kept),
/// and the build-cost bubble while it is unlocked but not built, hidden (with a click) while the station is
/// selected and shown again when its panel closes.
/// </summary>
public sealed class StationTakeProfit : Component
{
    public float uiYOffset = 4f;
    public Station station = null!;

    private TakeItem? _takeItemView;
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    [Inject] private GameProgressController _gameProgressController = null!;
    private GameBuildingsController? _buildingController;
    private BuildStation? _buildStationView;
    private StagesConfig? _stagesBalance;

    /// <summary>The build-cost bubble held now, if any.</summary>
    public BuildStation? CostBubble => _buildStationView;

    /// <summary>The bank item, once the station has been built.</summary>
    public TakeItem? BankItem => _takeItemView;

    [Inject]
    public void Construct(GameBuildingsController buildingController, IAssetProvider assetProvider)
    {
        _buildingController = buildingController;
        _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
    }

    /// <summary>
    /// The station and the building controller must both be set before this runs, since it
    /// dereferences them. OnDisable mirrors each subscription, so a handler added here needs its
    /// removal there.
    /// </summary>
    protected override void OnEnable()
    {
        station.OnSelected += HideBubble;
        station.OnDeselected += CheckBubble;
        _buildingController!.OnBuilded += OnBuilded;
        _buildingController.OnUpgrade += OnUpgrade;
        _gameProgressController.OnLevelUp += CheckBubble;
    }

    protected override void OnDisable()
    {
        station.OnSelected -= HideBubble;
        station.OnDeselected -= CheckBubble;
        _buildingController!.OnBuilded -= OnBuilded;
        _buildingController.OnUpgrade -= OnUpgrade;
        _gameProgressController.OnLevelUp -= CheckBubble;
    }

    /// <summary>
    /// A station that is already built will not announce it again, so the bank item is shown from
    /// the current state.
    /// </summary>
    protected override void Start()
    {
        if (_buildingController!.IsBuilded(station.Type)) ShowBank();
        CheckBubble();
    }

    protected override void OnDestroy()
    {
        _takeItemView = null;
        _buildStationView = null;
    }

    /// <summary>
    /// Looked up on each use, so a change of CurrentStage takes effect without a cached value to
    /// refresh.
    /// </summary>
    private StationBalance Balance => _stagesBalance!.GetStageBalance(_gameProgressController.CurrentStage).StationsConfig.GetStationBalance(station.Type);

    private void ShowBank()
    {
        _takeItemView ??= _worldItemSpawner.GetItem<TakeItem>();
        _takeItemView.Show(station.UiPoint, uiYOffset, station);
    }

    private void CheckBubble()
    {
        if (_stagesBalance is null) return;
        // Reaching the required level is enough: with NeedLevel 3, level 2 hides the bubble and
        // level 3 shows it.
        if (_buildingController!.IsBuilded(station.Type) || _gameProgressController.CurrentLevel < Balance.NeedLevel) HideBubble();
        else ShowBubble();
    }

    private void ShowBubble()
    {
        // Level-ups can arrive while a bubble is out, so the held one is released before its
        // reference is overwritten; that release also plays the click.
        HideBubble();
        _buildStationView = _worldItemSpawner.GetItem<BuildStation>();
        _buildStationView.Show(station.Type, Balance.OpenPrice, station.UiPoint, uiYOffset);
    }

    private void HideBubble()
    {
        // Returning before the sound keeps calls silent when there is no bubble to hide.
        if (_buildStationView is null) return;
        _buildStationView.Hide();
        SoundController.PlaySoundWithSoundDelay(SoundName.ButtonClick, 0f);
        _buildStationView = null;
    }

    private void OnBuilded(StationType type)
    {
        if (type != station.Type) return;
        ShowBank();
        HideBubble();
    }

    private void OnUpgrade(StationType type)
    {
        // Releases the bubble directly instead of through HideBubble, so an upgrade plays no click
        // here.
        if (type != station.Type || _buildStationView is null) return;
        _buildStationView.Hide();
        _buildStationView = null;
    }
}
