/*
 * Gives quest handlers their prices and station names. Both config assets are loaded on injection,
 * while the stage balance is looked up again on each read, so it follows the stage that is current
 * at that moment. Without the assets the balance properties give null and the station name is
 * empty.
 */
using Engine.DI;
using Ravnix.Modules.AssetProvider;
using Stages;
using StationNames;
using Stations;

namespace TasksSystem;

/// <summary>The base of the kinds that read the stage balance and name their station.</summary>
public abstract class BalanceTaskHandler : TaskHandler
{
    [Inject] protected GameProgressController _progressController = null!;
    [Inject] protected ResourcesDataController _resourcesController = null!;

    protected StagesConfig? _stagesConfig;
    protected StationNamesConfig? _namesConfig;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig);
        _namesConfig = assetProvider.Load<StationNamesConfig>(AssetPath.StationNamesConfig);
    }

    protected StationsConfig? StationsBalance => _stagesConfig?.GetStageBalance(_progressController.CurrentStage).StationsConfig;

    protected UpgradesConfig? UpgradesBalance => _stagesConfig?.GetStageBalance(_progressController.CurrentStage).Upgrades;

    protected string StationName => _namesConfig?.GetStationName(GetTask.StationType) ?? "";

    protected double Money => _resourcesController.GetCount(Resource.Money);

    /// <summary>The lowest price among the rows not bought yet (and passing <paramref name="include"/>); the largest double when none.</summary>
    protected double CheapestUpgrade(List<StageUpgrade> rows, StationUpgradesController upgrades, Func<StageUpgrade, bool> include)
    {
        double min = double.MaxValue;
        var catalogue = UpgradesBalance;
        foreach (var row in rows)
        {
            // The bought check goes by the row's index in the whole stage catalogue, not by its
            // place in rows. Of prices 120 (bought), 300 and 200 the result is 200; without a
            // catalogue every row is skipped.
            if (catalogue is null || upgrades.AvialableUpgrade(catalogue.GetIndexByElement(row)) || !include(row)) continue;
            if (row.Price < min) min = row.Price;
        }
        return min;
    }
}
