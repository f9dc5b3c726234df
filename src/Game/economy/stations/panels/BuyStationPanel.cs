using System.Numerics;
using Engine.DI;
using Engine.UI;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI;
using UINotifierSystem;

namespace Stations;

/// <summary>
/// The build panel of an unlocked station that is not built yet: its name, its opening price and the build
/// button, which is interactable only while every unit of the price is affordable; the window follows the
/// balance while it is open. Building marks the station built first (so its reactions, markers and decor
/// run on the old balance) and then pays.
/// </summary>
public sealed class BuyStationPanel : StationPanel
{
    public const string NotEnoughResourcesText = "Not enough resources!";

    public ResourceListView? resourceListView;
    public Text? stationNameText;
    public Button? buttonOpen;
    public ButtonAnimation? buttonAnimation;

    private StagesConfig? _stagesBalance;
    [Inject] private UINotifier _uiNotifier = null!;
    [Inject] private IHapticService _hapticService = null!;

    /// <summary>The station name the panel shows.</summary>
    public string StationName { get; private set; } = "";

    /// <summary>Whether the build button takes presses.</summary>
    public bool IsOpenInteractable { get; private set; }

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    public StationBalance GetStationBalance =>
        _stagesBalance!.GetStageBalance(_gameProgress.CurrentStage).StationsConfig.GetStationBalance(TargetStation);

    public List<ResourceUnit> OpenPrice => GetStationBalance.OpenPrice;

    /// <summary>No unit of the price costs more than its balance; equal is affordable, an empty price always is.</summary>
    public bool CanBuy
    {
        get
        {
            foreach (var unit in OpenPrice)
                if (unit.Count > _resourceController.GetCount(unit.Resource)) return false;
            return true;
        }
    }

    protected override void OnEnable()
    {
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable += OnClickNotInteractable;
    }

    protected override void OnDisable()
    {
        if (buttonAnimation is not null) buttonAnimation.OnClickNotInteractable -= OnClickNotInteractable;
    }

    /// <summary>The build button.</summary>
    public void OnClickOpen()
    {
        if (_currentStation is null) return;
        _hapticService.Light();
        var balance = GetStationBalance;
        _buildingsController.SetAsBuilded(_currentStation.Type, balance.BuildingNumber + 1);
        foreach (var unit in balance.OpenPrice.ToList()) _resourceController.AddResource(unit.Resource, -unit.Count);
        Hide();
    }

    /// <summary>A press on the build button while the price is not affordable.</summary>
    public void OnClickNotInteractable()
    {
        var at = buttonOpen is null ? Vector2.Zero : new Vector2(buttonOpen.Transform.Position.X, buttonOpen.Transform.Position.Y);
        _uiNotifier.Spawn(at, NotEnoughResourcesText);
    }

    protected override void OnShow() => _resourceController.OnResourceChange += FillWindow;

    protected override void FillWindow()
    {
        if (_currentStation is null || _stagesBalance is null) return;
        var balance = GetStationBalance;
        resourceListView?.Show(balance.OpenPrice, 1);
        StationName = balance.Name ?? "";
        if (stationNameText is not null) stationNameText.Content = StationName;
        IsOpenInteractable = CanBuy;
        if (buttonOpen is not null) buttonOpen.Interactable = IsOpenInteractable;
    }

    protected override void OnHide() => _resourceController.OnResourceChange -= FillWindow;
}
