using Engine.DI;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;

namespace Stations;

/// <summary>
/// The build panel of an unlocked station that is not built yet: its name, its opening price and the build
/// button, which is interactable only while every unit of the price is affordable. Building marks the
/// station built first (so its reactions, markers and decor run on the old balance) and then pays.
/// </summary>
public sealed class BuyStationPanel : StationPanel
{
    private StagesConfig? _stagesBalance;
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

    protected override void OnShow() => _resourceController.OnResourceChange += FillWindow;

    protected override void FillWindow()
    {
        if (_currentStation is null || _stagesBalance is null) return;
        StationName = GetStationBalance.Name ?? "";
        IsOpenInteractable = CanBuy;
    }

    protected override void OnHide() => _resourceController.OnResourceChange -= FillWindow;
}
