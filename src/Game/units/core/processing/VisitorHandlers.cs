using Engine.DI;
using Ravnix.Modules.AssetProvider;
using Stations;
using Units.Transport;

namespace Units;

/// <summary>An action for cars; a unit of another class is ignored.</summary>
public abstract class CarHandler : ProcessingHandler
{
    public override void Initialize(Unit unit)
    {
        if (unit is Car car) Initialize(car);
    }

    public abstract void Initialize(Car car);
}

/// <summary>An action for horse wagons; a unit of another class is ignored.</summary>
public abstract class HorseWagonHandler : ProcessingHandler
{
    public override void Initialize(Unit unit)
    {
        if (unit is HorseWagon horseWagon) Initialize(horseWagon);
    }

    public abstract void Initialize(HorseWagon horseWagon);
}

/// <summary>An action for drivers on foot; a unit of another class is ignored.</summary>
public abstract class DriverHandler : ProcessingHandler
{
    protected Driver? _driver;

    public override void Initialize(Unit unit)
    {
        if (unit is Driver driver) Initialize(driver);
    }

    public void Initialize(Driver driver) => _driver = driver;
}

/// <summary>The service time of a vehicle's target station, which its effects last: the same time the worker spends on the order.</summary>
public sealed class ServiceTime
{
    private readonly StationUpgradesController _upgradesController;
    private readonly GameProgressController _progressController;
    private readonly StagesConfig _stagesConfig;

    public ServiceTime(StationUpgradesController upgradesController, GameProgressController progressController, IAssetProvider assetProvider)
    {
        _upgradesController = upgradesController;
        _progressController = progressController;
        _stagesConfig = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig) ?? new StagesConfig();
    }

    public float Of(StationType station)
    {
        var balance = _stagesConfig.GetStageBalance(_progressController.CurrentStage).StationsConfig.GetStationBalance(station);
        return _upgradesController.GetServiceTime(balance.baseDuration, station);
    }
}

/// <summary>The car at the paint station is sprayed for the service time and leaves in a new coat.</summary>
public sealed class CarPaintStationCarHandler : CarHandler
{
    [Inject] private ServiceTime _serviceTime = null!;
    private Car? _car;

    public override void Initialize(Car car) => _car = car;

    public override void Process() => _car?.BeginPainting(_serviceTime.Of(_car.TargetStation));

    public override void CompleteProcess() => _car?.EndPainting();
}

/// <summary>The horse eats at the stalls for the service time; no station has it.</summary>
public sealed class StallsHorseWagonHandler : HorseWagonHandler
{
    [Inject] private ServiceTime _serviceTime = null!;
    private HorseWagon? _horseWagon;

    public override void Initialize(HorseWagon horseWagon) => _horseWagon = horseWagon;

    public override void Process() => _horseWagon?.BeginEating(_serviceTime.Of(_horseWagon.TargetStation));

    public override void CompleteProcess() => _horseWagon?.EndEating();
}

/// <summary>The driver at the gym does push-ups.</summary>
public sealed class GymDriverHandler : DriverHandler
{
    public override void Process() => _driver?.BeginPushUp();

    public override void CompleteProcess()
    {
        _driver?.EndPushUp();
        _driver?.unitTools?.ShowTool(ToolType.None);
    }
}

/// <summary>The driver fishes; no station has it.</summary>
public sealed class FishingDriverHandler : DriverHandler
{
    public override void Process() => _driver?.BeginFishing();

    public override void CompleteProcess()
    {
        _driver?.EndFishing();
        _driver?.unitTools?.ShowTool(ToolType.None);
    }
}
