using Engine.DI;
using GameResourcesSystem;
using Stations;

/// <summary>
/// The rules of raising a built station's level, which the upgrade panel calls: a level that completes a star
/// step opens the step's extra slot and is owed the step's resource reward, credited when its flight lands; a paid
/// level charges the price the panel showed.
/// </summary>
public sealed class StationLevelController
{
    private readonly GameBuildingsController _buildingsController;
    private readonly ResourcesDataController _resourceController;

    public StationLevelController(GameBuildingsController buildingsController, ResourcesDataController resourceController)
    {
        _buildingsController = buildingsController;
        _resourceController = resourceController;
    }

    /// <summary>
    /// One level for <paramref name="station"/>. Returns the star step whose resource reward the level earned
    /// (its slot is opened already), or null when the level earned none.
    /// </summary>
    public StationStar? Upgrade(Station station, StationBalance balance)
    {
        station.Upgrade();
        var type = station.Type;
        var step = balance.GetLevelByStar(_buildingsController.GetStars(type));
        if (_buildingsController.GetStarLevel(type) + 1 < step.LevelCount) return null;
        if (step.AddNewSlot) _buildingsController.AddSlot(type);
        return step.RewardCount > 0 ? step : null;
    }

    /// <summary>Charges a paid level its price, the one shown before the level was raised.</summary>
    public void ChargeUpgrade(double price) => _resourceController.AddResource(Resource.Money, -price);

    /// <summary>Credits a star step's reward; the reward's flight calls it when it lands or is cut short.</summary>
    public void CreditStepReward(StationStar step) => _resourceController.AddResource(step.RewardResource, step.RewardCount);
}

/// <summary>Binds the station level rules in the stage's container.</summary>
public sealed class StationLevelInstaller : Installer
{
    public override void InstallBindings() => Container.Bind<StationLevelController>().AsSingle();
}
