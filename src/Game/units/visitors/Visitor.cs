using BoostersSystem;
using Engine.DI;
using Engine.Scenes;
using NumberConverterSystem;
using Orders;
using Ravnix.Modules.AssetProvider;
using Ravnix.Systems.Sounds;
using Stages;
using Stations;
using WorldUISystem;

namespace Units.Visitors;

/// <summary>
/// A unit that comes to a station to be served and pays for it. The subclass sets the station and the slot
/// before it enters service; entering service creates the order; the worker's completion lets the visitor
/// pay, unless the bank is full; <see cref="PayForServices"/> books the money and closes the order.
/// </summary>
public abstract class Visitor : Unit, IVisitor
{
    [Inject] protected StationUpgradesController _upgradesController = null!;
    [Inject] protected OrdersManager _ordersManager = null!;
    [Inject] protected GameProgressController _progressController = null!;
    [Inject] protected GameBuildingsController _buildingsController = null!;
    [Inject] protected WorldItemSpawnerBase _worldItemSpawner = null!;
    [Inject] protected ProfitBoosterManager _profitBoosterManager = null!;
    protected StagesConfig _stagesBalance = new();
    protected Station? _station;
    protected Order? _order;
    protected StationSlot? _stationSlot;
    // The last payment's hint text and what it was made from: a visitor mostly pays the same sum again, and the
    // text then is not made anew.
    private long _paidBits = BitConverter.DoubleToInt64Bits(double.NaN);
    private System.Globalization.CultureInfo? _paidCulture;
    private string _paidLabel = "";

    /// <summary>The visitor's current order; kept after it is paid.</summary>
    public Order? Order => _order;

    public Station? Station => _station;

    public StationSlot? StationSlot => _stationSlot;

    [Inject]
    public void Construct(IAssetProvider assetProvider)
    {
        _stagesBalance = assetProvider.Load<StagesConfig>(AssetPath.StagesConfig) ?? new StagesConfig();
    }

    public abstract StationType TargetStation { get; set; }

    public abstract bool OnInteractionZone { get; }

    Transform IVisitor.Transform => Transform;

    public bool IsCompleteOrder => _order is { IsCompleted: true };

    public bool CanPay => IsCompleteOrder && _station is { IsFullBank: false };

    public bool IsFullBank => _station is { IsFullBank: true } && IsCompleteOrder;

    public bool NeedWaitingWorkers => OnInteractionZone && _upgradesController.GetUpgradeValue(TargetStation, UpgradeType.AdditionalWorker) == 0f;

    public bool AvialableWorkers => OnInteractionZone && _upgradesController.GetUpgradeValue(TargetStation, UpgradeType.AdditionalWorker) > 0f;

    public bool InProgressOrder => _order is { InProgress: true };

    public abstract void OnEnterToService();

    public abstract void OnBeginProcessing();

    public abstract void OnEndProcessing();

    /// <summary>A new order of the station's kind at the visitor's slot, handed to the open orders.</summary>
    protected void CreateOrder()
    {
        _order = new Order(_station?.Type ?? TargetStation, _stationSlot);
        _ordersManager.CreateOrder(_order);
    }

    /// <summary>
    /// The payment, in this order: the profit into the station's bank, the "+" hint over the visitor, the order
    /// closed (the served event), then the coin sound.
    /// </summary>
    public virtual void PayForServices()
    {
        var type = _station?.Type ?? TargetStation;
        double profit = Profit(type);
        _buildingsController.AddProfit(type, profit);
        _worldItemSpawner.GetItem<InfoHint>().Show(Transform, 2f, PaidLabel(profit));
        if (_order is not null) _ordersManager.CompleteOrder(_order);
        SoundController.PlaySoundWithSoundDelay(SoundName.CollectMoney, 0f);
    }

    /// <summary>"+" and the sum in the current culture's format.</summary>
    private string PaidLabel(double profit)
    {
        long bits = BitConverter.DoubleToInt64Bits(profit);
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        if (bits != _paidBits || !ReferenceEquals(culture, _paidCulture))
        {
            _paidLabel = "+" + NumberConverter.Format(profit);
            _paidBits = bits;
            _paidCulture = culture;
        }
        return _paidLabel;
    }

    /// <summary>The station's profit for its level and stars, raised by the bought Profit upgrades.</summary>
    public double GetProfit(double baseValue) => _upgradesController.GetUpgradedProfit(baseValue, _station?.Type ?? TargetStation);

    private double Profit(StationType type)
    {
        var stage = _stagesBalance.GetStageBalance(_progressController.CurrentStage);
        int level = _buildingsController.GetLevel(type);
        int stars = _buildingsController.GetStars(type);
        double baseProfit = stage.StationsConfig.CalculateBuildingProfit(type, level, stars);
        return GetProfit(baseProfit) * _profitBoosterManager.Multiplier;
    }
}
