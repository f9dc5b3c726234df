using LevelSystems;
using Stages;
using Stations;

namespace Game.Tests.Economy;

/// <summary>
/// A model of an attentive player on one stage, second by second, to check that the shipped
/// balance paces well. Each built and staffed station serves min(workers, slots) visitors at a time,
/// one every service time plus <see cref="Overhead"/> seconds of parking and paying; all stations
/// share the traffic of the two generators. The player collects every bank at once, builds a
/// station as soon as it is unlocked and affordable, hires its first worker right after, buys shop
/// rows as soon as he can pay them and otherwise the cheapest station level, except that he saves
/// up for a waiting station or first worker instead of spending on levels that cost more than a
/// fiftieth of it.
/// </summary>
public sealed class BalancePacing
{
    public const double Overhead = 6;

    private readonly StageBalance _stage;
    private readonly PlayerLevelsConfigData _levels;
    private readonly Dictionary<StationType, Station> _stations = new();
    private readonly HashSet<int> _bought = new();
    private double _money;
    private double _gems;
    private int _level = 1;
    private int _stars;

    public BalancePacing(StageBalance stage, PlayerLevelsConfigData levels)
    {
        _stage = stage;
        _levels = levels;
        foreach (var balance in stage.StationsConfig.stationBalances) _stations[balance.StationType] = new Station(balance);
    }

    /// <summary>Per station kind: the second it was unlocked and the second it was built.</summary>
    public Dictionary<StationType, (int Unlocked, int Built)> Timeline { get; } = new();

    /// <summary>The second at which every station reached its maximum level, or null within <paramref name="limit"/>.</summary>
    public int? Run(int limit)
    {
        for (int t = 0; t < limit; t++)
        {
            _money += IncomePerSecond();
            foreach (var (type, station) in _stations)
                if (!Timeline.ContainsKey(type) && _level >= station.Balance.NeedLevel) Timeline[type] = (t, -1);
            while (BuyOne(t))
            {
            }
            if (_stations.Values.All(s => s.Built && s.Level >= s.Balance.MaxLevel)) return t;
        }
        return null;
    }

    private sealed class Station(StationBalance balance)
    {
        public StationBalance Balance { get; } = balance;
        public bool Built;
        public int Level = 1;
        public int StarLevel = 1;
        public int Stars;
        public int Slots;
    }

    private IEnumerable<(int Index, StageUpgrade Row)> Bought() =>
        _bought.Select(i => (i, _stage.Upgrades.GetStageUpgrade(i)));

    private float Sum(StationType station, UpgradeType kind) =>
        Bought().Where(b => b.Row.StationType == station && b.Row.UpgradeType == kind).Sum(b => b.Row.Value);

    private int Workers(StationType station) =>
        Bought().Where(b => b.Row.StationType == station && b.Row.UpgradeType == UpgradeType.AdditionalWorker).Sum(b => (int)Math.Ceiling(b.Row.Value));

    private double IncomePerSecond()
    {
        var capacity = new Dictionary<StationType, double>();
        foreach (var (type, station) in _stations)
        {
            int serving = Math.Min(Workers(type), station.Slots);
            if (!station.Built || serving <= 0) continue;
            float duration = Math.Max(0.5f, station.Balance.GetDuration() - Sum(type, UpgradeType.Duration));
            capacity[type] = serving / (duration + Overhead);
        }
        int target = 6 + Bought().Where(b => b.Row.UpgradeType == UpgradeType.AdditionalVisitor).Sum(b => (int)b.Row.Value + 1);
        // About what the game's generators bring, as the balance-play benchmark measures it.
        double traffic = 2 * Math.Min(0.1, target / 80.0) + (_stations.TryGetValue(StationType.Seaport, out var port) && port.Built ? 1 / 25.0 : 0);
        double income = 0;
        int left = capacity.Count;
        foreach (var (type, cap) in capacity.OrderBy(c => c.Value))
        {
            double rate = Math.Min(cap, traffic / left--);
            traffic -= rate;
            var station = _stations[type];
            double profit = _stage.StationsConfig.CalculateBuildingProfit(type, station.Level, station.Stars);
            double factor = Bought().Where(b => b.Row.StationType == type && b.Row.UpgradeType == UpgradeType.Profit).Aggregate(1d, (f, b) => f * b.Row.Value);
            income += rate * profit * factor;
        }
        return income;
    }

    private bool BuyOne(int t)
    {
        var offers = new List<(int Priority, double Price, Resource Currency, Action Buy)>();
        foreach (var (type, station) in _stations)
        {
            if (!station.Built && _level >= station.Balance.NeedLevel)
            {
                double price = station.Balance.OpenPrice.Sum(p => p.Count);
                offers.Add((0, price, Resource.Money, () => Build(type, t)));
            }
            else if (station.Built && station.Level < station.Balance.MaxLevel)
            {
                offers.Add((3, _stage.StationsConfig.CalculateBuildingUpgradeCost(type, station.Level), Resource.Money, () => Upgrade(station)));
            }
        }
        for (int i = 0; i < _stage.Upgrades.GetUpgradeCount; i++)
        {
            var row = _stage.Upgrades.GetStageUpgrade(i);
            if (_bought.Contains(i) || (row.StationType != StationType.None && !_stations[row.StationType].Built)) continue;
            int priority = row.UpgradeType == UpgradeType.AdditionalWorker && Workers(row.StationType) == 0 ? 1 : 2;
            int index = i;
            offers.Add((priority, row.Price, row.ResourceType, () => _bought.Add(index)));
        }

        var affordable = offers.Where(o => o.Price <= (o.Currency == Resource.Gems ? _gems : _money)).OrderBy(o => o.Priority).ThenBy(o => o.Price).ToList();
        if (affordable.Count == 0) return false;
        var best = affordable[0];
        var waiting = offers.Where(o => o.Priority <= 1 && o.Currency == Resource.Money && o.Price > _money).ToList();
        if (best.Priority == 3 && best.Currency == Resource.Money && waiting.Count > 0 && best.Price > 0.02 * waiting.Min(w => w.Price)) return false;

        if (best.Currency == Resource.Gems) _gems -= best.Price;
        else _money -= best.Price;
        best.Buy();
        return true;
    }

    private void Build(StationType type, int t)
    {
        var station = _stations[type];
        station.Built = true;
        station.Slots = 1;
        // A level reached in this same second may have unlocked it just now.
        Timeline[type] = (Timeline.TryGetValue(type, out var seen) ? seen.Unlocked : t, t);
    }

    // The station record's star rule, the upgrade panel's step reward and the player levels.
    private void Upgrade(Station station)
    {
        var balance = station.Balance;
        station.Level++;
        station.StarLevel++;
        if (station.StarLevel >= balance.GetLevelByStar(station.Stars).LevelCount && station.Stars < balance.Stars)
        {
            station.Stars++;
            if (station.Stars < balance.Stars) station.StarLevel = 0;
            PlayerStar();
        }
        var step = balance.GetLevelByStar(station.Stars);
        if (station.StarLevel + 1 >= step.LevelCount)
        {
            if (step.AddNewSlot) station.Slots++;
            if (step.RewardCount > 0) Pay(step.RewardResource, step.RewardCount);
        }
    }

    private void PlayerStar()
    {
        _stars++;
        if (_stars < _levels.GetTargetStars(_level)) return;
        foreach (var reward in _levels.GetLevelParam(_level).RewardResources) Pay(reward.Resource, reward.Count);
        _level++;
        _stars = 0;
    }

    private void Pay(Resource resource, double count)
    {
        if (resource == Resource.Gems) _gems += count;
        else if (resource == Resource.Money) _money += count;
    }
}
