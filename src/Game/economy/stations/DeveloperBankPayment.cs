using Engine.DI;
using Engine.Scenes;
using NumberConverterSystem;
using Ravnix.Modules.AssetProvider;
using WorldUISystem;

namespace Stations;

/// <summary>
/// A developer command for trying the banks before traffic serves the stations, run from the QA console
/// (behind the developer tools' login, never from a key any player could press): <see cref="PayEveryBank"/>
/// pays one visitor's profit into the bank of every built station whose bank is not full, as a served visitor
/// would (bank credit, then the "+amount" hint over the station).
/// </summary>
public sealed class DeveloperBankPayment : Component
{
    [Inject] private StationsController _stationsController = null!;
    [Inject] private GameBuildingsController _buildingsController = null!;
    [Inject] private StationUpgradesController _upgradesController = null!;
    [Inject] private GameProgressController _progressController = null!;
    [Inject] private WorldItemSpawnerBase _worldItemSpawner = null!;
    private StagesConfig? _stagesBalance;

    [Inject]
    public void Construct(IAssetProvider assetProvider) => _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);

    /// <summary>One payment into every built station's bank that has room for it.</summary>
    public void PayEveryBank()
    {
        if (_stagesBalance is null) return;
        var stations = _stagesBalance.GetStageBalance(_progressController.CurrentStage).StationsConfig;
        foreach (var station in _stationsController.stations)
        {
            var type = station.Type;
            if (!_buildingsController.IsBuilded(type) || station.IsFullBank) continue;
            double profit = _upgradesController.GetUpgradedProfit(
                stations.CalculateBuildingProfit(type, _buildingsController.GetLevel(type), _buildingsController.GetStars(type)), type);
            _buildingsController.AddProfit(type, profit);
            _worldItemSpawner.GetItem<InfoHint>().Show(station.Transform, 2f, "+" + NumberConverter.Format(profit));
        }
    }
}
