using AnalyticsManagment;
using Engine.DI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

/// <summary>
/// The stage upgrades bought in the current stage, in purchase order, and what they add up to per
/// station. The live list is the "Upgrades" record's own list.
/// </summary>
public sealed class StationUpgradesController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    private List<UpgradeData> _upgradeDatas = new();

    /// <summary>A purchase: kind, station, value.</summary>
    public event Action<UpgradeType, StationType, float>? OnUpgrade;

    /// <summary>A request to lead the player to the shop row of that station and kind.</summary>
    public event Action<StationType, UpgradeType>? OnRedirect;

    public void Initialize()
    {
        var data = _saveLoadSystem.GetData<StageUpgradesData>(SaveDataIds.UPGRADES);
        if (data is not null) _upgradeDatas = data.UpgradeDatas;
    }

    /// <summary>Records a bought catalogue row. A row bought twice is recorded, and counted, twice.</summary>
    public void AddUpgrade(int index, UpgradeType upgrade, StationType station, float value)
    {
        _upgradeDatas.Add(new UpgradeData(index, upgrade, station, value));
        AnalyticsManager.BuyUpgradeItem(upgrade, station, value);
        OnUpgrade?.Invoke(upgrade, station, value);
        Save();
    }

    /// <summary>Every bought upgrade of that kind, all stations, in purchase order.</summary>
    public List<UpgradeData> GetUpgradesByType(UpgradeType type)
    {
        var found = new List<UpgradeData>();
        foreach (var upgrade in _upgradeDatas)
            if (upgrade.UpgradeType == type) found.Add(upgrade);
        return found;
    }

    public List<UpgradeData> GetUpgradesByStation(UpgradeType upgradeType, StationType type)
    {
        var found = new List<UpgradeData>();
        foreach (var upgrade in _upgradeDatas)
            if (upgrade.UpgradeType == upgradeType && upgrade.StationType == type) found.Add(upgrade);
        return found;
    }

    public float GetUpgradeValue(StationType type, UpgradeType upgrade)
    {
        float sum = 0f;
        foreach (var data in GetUpgradesByStation(upgrade, type)) sum += data.Value;
        return sum;
    }

    /// <summary>The service time less the station's bought seconds; not clamped, so it can go below 0.</summary>
    public float GetUpgradedDuration(float baseValue, StationType type) => baseValue - GetUpgradeValue(type, UpgradeType.Duration);

    /// <summary>The shortest time a visitor's side of a service plays out, whatever was bought.</summary>
    public const float ShortestServiceSeconds = 0.5f;

    /// <summary>
    /// How long a visitor's side of a service plays out (the car's spray, the horse's meal):
    /// <see cref="GetUpgradedDuration"/>, never under <see cref="ShortestServiceSeconds"/>, since bought
    /// seconds past the service time leave nothing or less, which no effect can last. (A worker's work
    /// bought down to nothing simply ends at its next check; the visitor leaves when the work ends.)
    /// </summary>
    public float GetServiceTime(float baseValue, StationType type) =>
        GetUpgradedDuration(baseValue, type) is var duration && float.IsFinite(duration) && duration > ShortestServiceSeconds ? duration : ShortestServiceSeconds;

    /// <summary>The profit times every bought profit factor of the station, held finite (many huge factors overflow).</summary>
    public double GetUpgradedProfit(double baseValue, StationType type)
    {
        double factor = 1d;
        foreach (var data in GetUpgradesByStation(UpgradeType.Profit, type)) factor *= data.Value;
        return Amounts.Finite(factor * baseValue);
    }

    public bool AvialableAutoCollection(StationType type) => GetUpgradeValue(type, UpgradeType.AutoClaim) > 0f;

    /// <summary>Whether the catalogue row <paramref name="index"/> was bought.</summary>
    public bool AvialableUpgrade(int index)
    {
        foreach (var upgrade in _upgradeDatas)
            if (upgrade.Index == index) return true;
        return false;
    }

    public void Redirect(StationType stationType, UpgradeType upgradeType) => OnRedirect?.Invoke(stationType, upgradeType);

    /// <summary>Forgets every bought upgrade for a new stage; no event.</summary>
    public void Clear()
    {
        _upgradeDatas = new List<UpgradeData>();
        Save();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<StageUpgradesData>(SaveDataIds.UPGRADES);
        if (data is not null) data.UpgradeDatas = _upgradeDatas;
        _saveLoadSystem.Save<StageUpgradesData>(SaveDataIds.UPGRADES);
    }
}
