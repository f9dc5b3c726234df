/*
 * Provides the tutorial hints about stations, each tied to an event that calls for it and one that
 * ends it. OnEnable subscribes and OnDisable unsubscribes; the trigger calls the inherited Queue
 * with a short delay, and the player's action calls Complete. The conditions are read from live
 * state, so the answer can change between queueing and showing. Hints on interface elements set a
 * highlight and a hand target and arrange the view in OnShow, while hints on stations in the town
 * take a hand from the world item spawner in Show and release it in Hide.
 */
using Engine.DI;
using Engine.UI;
using GameResourcesSystem;
using Ravnix.Modules.AssetProvider;
using Stations;
using WorldUISystem;

namespace TutorialSystem;

/// <summary>The hint of a full bank: it sits on the bank item and points at it until the bank is collected.</summary>
public sealed class ClaimProfitStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.2f;
    public const float Zoom = 0.2f;

    public TakeItem? takeItem;

    [Inject] private CameraController _cameraController = null!;
    [Inject] private UpgradeStationPanel _upgradeStationPanel = null!;

    /// <summary>
    /// Fills in only what has not been set beforehand, since each assignment is made on null alone.
    /// The target is the take button, or the whole item when it has no button.
    /// </summary>
    protected override void Awake()
    {
        takeItem ??= GetComponent<TakeItem>();
        var target = takeItem?.buttonTake?.Rect ?? takeItem?.rectTransform;
        highlight ??= new TutorialHighlight(target, padding: 8f, radius: 40f);
        handTargetTransform ??= target;
    }

    protected override void OnEnable()
    {
        // Without a take item there is nothing to listen to. OnDisable makes the same check, so
        // the two stay paired.
        if (takeItem is null) return;
        takeItem.OnFullProfit += OnFullProfit;
        takeItem.OnClaimProfit += Complete;
    }

    protected override void OnDisable()
    {
        if (takeItem is null) return;
        takeItem.OnFullProfit -= OnFullProfit;
        takeItem.OnClaimProfit -= Complete;
    }

    /// <summary>
    /// Checked live: a bank collected in the meantime, or a blocking window opened, makes the hint
    /// pointless.
    /// </summary>
    protected override bool CanCompleteStep => takeItem is { IsFullProfit: true } && NoBlockingWindow;

    public override bool IsComplete => _isComplete;

    private void OnFullProfit() => Queue(Delay);

    protected override void OnShow()
    {
        // The upgrade panel and, below, the upgrades window are closed so that the bank item being
        // pointed at is not left behind them.
        if (_upgradeStationPanel.IsShowed) _upgradeStationPanel.Hide();
        if (takeItem?.TargetStation is { } station) _cameraController.SetCameraPosition(station.CameraPivot.Position, Zoom);
        _windows?.Hide(TutorialWindow.Upgrades);
    }
}

/// <summary>The hint of newly bought workers: it sits on their claim bubble, so it is active exactly while the bubble shows.</summary>
public sealed class ClaimPurchaseStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.5f;
    public const float Zoom = 0.2f;

    public NewPurchase? newPurchase;

    [Inject] private CameraController _cameraController = null!;
    [Inject] private StationsController _stationsController = null!;
    [Inject] private UpgradeStationPanel _upgradeStationPanel = null!;

    /// <summary>
    /// Works like the bank hint: values set beforehand win, and the claim button is preferred to
    /// the whole bubble as the target.
    /// </summary>
    protected override void Awake()
    {
        newPurchase ??= GetComponent<NewPurchase>();
        var target = newPurchase?.buttonClaim?.Rect ?? newPurchase?.rect;
        highlight ??= new TutorialHighlight(target, padding: 8f, radius: 40f);
        handTargetTransform ??= target;
    }

    protected override void OnEnable()
    {
        if (newPurchase is null) return;
        newPurchase.OnShowed += OnShowed;
        newPurchase.OnClaimed += Complete;
    }

    protected override void OnDisable()
    {
        if (newPurchase is null) return;
        newPurchase.OnShowed -= OnShowed;
        newPurchase.OnClaimed -= Complete;
    }

    /// <summary>
    /// The component shares its object with the bubble, so the object being active in the hierarchy
    /// stands for the bubble being shown.
    /// </summary>
    protected override bool CanCompleteStep => GameObject.ActiveInHierarchy && NoBlockingWindow;

    public override bool IsComplete => _isComplete;

    private void OnShowed() => Queue(Delay);

    protected override void OnShow()
    {
        if (_upgradeStationPanel.IsShowed) _upgradeStationPanel.Hide();
        // The purchase knows only its parent station's key, so the station is looked up first. If
        // none is found, the camera stays where it is.
        if (newPurchase is not null && _stationsController.GetStation(newPurchase.ParentStation) is { } station)
            _cameraController.SetCameraPosition(station.CameraPivot.Position, Zoom);
    }
}

/// <summary>The hint of the build panel: once it is open on an affordable station, the hand points at its build button.</summary>
public sealed class BuildStationStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.2f;
    public const float Zoom = 0.25f;

    public BuyStationPanel? buyStationPanel;

    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private CameraController _cameraController = null!;

    /// <summary>
    /// The panel comes by injection and not from this object, so the target is set here and not in
    /// Awake. This must run before OnEnable, which uses the panel without a null check.
    /// </summary>
    [Inject]
    public void Construct(BuyStationPanel panel)
    {
        buyStationPanel ??= panel;
        highlight ??= new TutorialHighlight(buyStationPanel.buttonOpen?.Rect, padding: 8f, radius: 22f);
        handTargetTransform ??= buyStationPanel.buttonOpen?.Rect;
    }

    protected override void OnEnable()
    {
        buyStationPanel!.OnShowed += OnShowed;
        _buildingsController.OnBuilded += OnBuilded;
    }

    protected override void OnDisable()
    {
        buyStationPanel!.OnShowed -= OnShowed;
        _buildingsController.OnBuilded -= OnBuilded;
    }

    /// <summary>
    /// Needs the panel open and the price covered at the same time; losing either one, or a
    /// blocking window, makes the hint invalid.
    /// </summary>
    protected override bool CanCompleteStep => buyStationPanel is { CanBuy: true, IsShowed: true } && NoBlockingWindow;

    public override bool IsComplete => _isComplete;

    private void OnShowed()
    {
        // Affordability is tested as the panel opens. Money that arrives while it stays open does
        // not queue the hint from here; the next opening does.
        if (buyStationPanel!.CanBuy) Queue(Delay);
    }

    /// <summary>
    /// The station type is ignored: building any station shows that the player has learned this
    /// step.
    /// </summary>
    private void OnBuilded(StationType _) => Complete();

    protected override void OnShow()
    {
        if (buyStationPanel?.CurrentStation is { } station) _cameraController.SetCameraPosition(station.CameraPivot.Position, Zoom);
    }
}

/// <summary>The hint of the upgrade panel: while its upgrade is affordable, the hand points at the upgrade button.</summary>
public sealed class StationUpgradeStep : FadeWithHandTutorialStep
{
    public const float Delay = 0.2f;
    public const float Zoom = 0.25f;

    public UpgradeStationPanel? upgradeStationPanel;

    [Inject] private CameraController _cameraController = null!;

    /// <summary>
    /// Must run before OnEnable, which takes the panel as set. A panel, highlight or hand target
    /// assigned earlier is kept.
    /// </summary>
    [Inject]
    public void Construct(UpgradeStationPanel panel)
    {
        upgradeStationPanel ??= panel;
        highlight ??= new TutorialHighlight(upgradeStationPanel.buttonUpgrade?.Rect, padding: 8f, radius: 22f);
        handTargetTransform ??= upgradeStationPanel.buttonUpgrade?.Rect;
    }

    protected override void OnEnable()
    {
        upgradeStationPanel!.OnShowed += OnShowed;
        upgradeStationPanel.OnUpgrade += Complete;
    }

    protected override void OnDisable()
    {
        upgradeStationPanel!.OnShowed -= OnShowed;
        upgradeStationPanel.OnUpgrade -= Complete;
    }

    /// <summary>
    /// CanBuyUpgrade is read each time, so the hint stops being valid once the money no longer
    /// covers the upgrade.
    /// </summary>
    protected override bool CanCompleteStep => upgradeStationPanel is { IsShowed: true, CanBuyUpgrade: true } && NoBlockingWindow;

    public override bool IsComplete => _isComplete;

    /// <summary>
    /// Queues on each opening without looking at the price, unlike the build hint; affordability is
    /// left to CanCompleteStep.
    /// </summary>
    private void OnShowed() => Queue(Delay);

    protected override void OnShow()
    {
        if (upgradeStationPanel?.CurrentStation is { } station) _cameraController.SetCameraPosition(station.CameraPivot.Position, Zoom);
    }
}

/// <summary>A hint that points at a station of the town: the camera goes to it and a hand of the world items stands over it.</summary>
public abstract class WorldHandTutorialStep : TutorialStep
{
    public const float Zoom = 0.2f;

    [Inject] protected CameraController _cameraController = null!;
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    /// <summary>
    /// The hand now on show, or null when there is none. Hide and OnDestroy clear it, so a released
    /// hand is not touched again.
    /// </summary>
    private SelectionHand? _selectionHand;

    public SelectionHand? Hand => _selectionHand;

    /// <summary>
    /// Moves the camera to the station's pivot but places the hand at a separate point, raised by
    /// height. The hand is kept so that Hide can release it.
    /// </summary>
    protected void ShowHand(Station station, Engine.Scenes.Transform point, float height)
    {
        _cameraController.SetCameraPosition(station.CameraPivot.Position, Zoom);
        _selectionHand = _worldItemSpawner.GetItem<SelectionHand>();
        _selectionHand.Show(point, height);
    }

    /// <summary>
    /// May be called with no hand on show, and repeatedly: the first call clears the reference and
    /// later ones do nothing.
    /// </summary>
    public override void Hide()
    {
        _selectionHand?.Hide();
        _selectionHand = null;
    }

    /// <summary>
    /// Only drops the reference; the hand itself is not told to hide here.
    /// </summary>
    protected override void OnDestroy() => _selectionHand = null;
}

/// <summary>
/// The hint of a station the player may build now (unlocked, affordable, not built): the camera goes to it and a hand
/// of the world items stands over it until the player taps it.
/// </summary>
public sealed class SelectStationStep : WorldHandTutorialStep
{
    public const float Delay = 0.2f;
    public const float HandHeight = 2f;

    public StationLevelBloker? levelBloker;

    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private ResourcesDataController _resourcesController = null!;
    /// <summary>
    /// Tells whether OnResourceChange is subscribed now. Only WatchResources may change it, or flag
    /// and subscription would drift apart.
    /// </summary>
    private bool _watchingResources;

    private Station? Station => levelBloker?.ParentStation;

    protected override void Awake() => levelBloker ??= GetComponent<StationLevelBloker>();

    protected override void OnEnable()
    {
        if (levelBloker is null) return;
        levelBloker.OnAvialableForBuild += OnTrigger;
        Station!.OnSelected += Complete;
        // Resource changes matter only while the station is unbuilt. For a built one the watch is
        // not started at all.
        if (!_buildingsController.IsBuilded(Station.Type)) WatchResources(true);
    }

    protected override void OnDisable()
    {
        if (levelBloker is null) return;
        levelBloker.OnAvialableForBuild -= OnTrigger;
        Station!.OnSelected -= Complete;
        WatchResources(false);
    }

    /// <summary>
    /// Covers a station that can be built from the outset, for which no later event may come to
    /// queue the hint.
    /// </summary>
    protected override void Start()
    {
        if (CanComplete) Queue(Delay);
    }

    /// <summary>
    /// The null check on levelBloker comes first, so Station is read only when there is a blocker
    /// to take it from.
    /// </summary>
    public override bool CanComplete => levelBloker is { CanBuild: true, CanBuy: true } && !_buildingsController.IsBuilded(Station!.Type);

    public override bool IsComplete => _isComplete;

    private void OnTrigger() => Queue(Delay);

    private void OnResourceChange()
    {
        // Once built, the station needs no more of this hint: the subscription goes with it.
        if (_buildingsController.IsBuilded(Station!.Type))
        {
            WatchResources(false);
            return;
        }
        if (CanComplete) Queue(Delay);
    }

    private void WatchResources(bool watch)
    {
        // A repeated request changes nothing, so the handler is never subscribed twice. For
        // example, after the station is built the watch is already off, and the call from
        // OnDisable returns here.
        if (watch == _watchingResources) return;
        _watchingResources = watch;
        if (watch) _resourcesController.OnResourceChange += OnResourceChange;
        else _resourcesController.OnResourceChange -= OnResourceChange;
    }

    public override void Show() => ShowHand(Station!, Station!.UiPoint, HandHeight);
}

/// <summary>
/// The hint of a built station whose next level the player can pay for: the camera goes to it and a world hand stands
/// over it until the player taps it (which opens its upgrade panel).
/// </summary>
public sealed class OpenStationUpgradeStep : WorldHandTutorialStep
{
    public const float Delay = 0.2f;

    public Station? station;
    /// <summary>
    /// Optional place for the hand; when null, the station's own UiPoint is used.
    /// </summary>
    public Engine.Scenes.Transform? uiPoint;

    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private ResourcesDataController _resourcesController = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private UpgradeStationPanel _upgradeStationPanel = null!;
    private StagesConfig? _stagesBalance;

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    protected override void Awake() => station ??= GetComponent<Station>();

    protected override void OnEnable()
    {
        if (station is null) return;
        station.OnSelected += Complete;
        _resourcesController.OnResourceChange += OnResourceChange;
    }

    protected override void OnDisable()
    {
        if (station is null) return;
        station.OnSelected -= Complete;
        _resourcesController.OnResourceChange -= OnResourceChange;
    }

    protected override void Start()
    {
        if (CanComplete) Queue(Delay);
    }

    /// <summary>
    /// The checks run from cheap to specific: references and built state first, then the level cap,
    /// then the price, then the windows. The cap precedes the price so that no cost is asked for
    /// beyond the last level. With a maximum of 10, level 10 is refused whatever the money, and
    /// level 9 goes on to the price.
    /// </summary>
    public override bool CanComplete
    {
        get
        {
            if (station is null || _stagesBalance is null || !_buildingsController.IsBuilded(station.Type) || _upgradeStationPanel.IsShowed) return false;
            var stations = _stagesBalance.GetStageBalance(_progressController.CurrentStage).StationsConfig;
            int level = _buildingsController.GetLevel(station.Type);
            if (level >= stations.GetStationBalance(station.Type).MaxLevel) return false;
            // Money equal to the cost is enough: at a cost of 500, 500 passes and 499 does not.
            if (_resourcesController.GetCount(Resource.Money) < stations.CalculateBuildingUpgradeCost(station.Type, level)) return false;
            // Any of these three windows being open rules the hint out, even when the upgrade is
            // affordable.
            return !IsShown(TutorialWindow.LevelUp) && !IsShown(TutorialWindow.Upgrades) && !IsShown(TutorialWindow.DailyGift);
        }
    }

    public override bool IsComplete => _isComplete;

    /// <summary>
    /// Runs on every resource change and works both ways. If the upgrade costs 500 and money falls
    /// from 520 to 480, the hand is hidden; when it is back at 500 the hint is queued again. Hiding
    /// with no hand on show is harmless.
    /// </summary>
    private void OnResourceChange()
    {
        if (CanComplete) Queue(Delay);
        else Hide();
    }

    /// <summary>
    /// Height is 0, so the hand gets no lift above the chosen point, unlike the build hint, which
    /// raises it by HandHeight.
    /// </summary>
    public override void Show() => ShowHand(station!, uiPoint ?? station!.UiPoint, 0f);
}
