using CSVLoaderSystem;

namespace Stations;

/// <summary>
/// One stage's station balances and formula constants. A station table updates or extends the
/// list by kind (unlock level and service time); it never removes an entry.
/// </summary>
public sealed class StationsConfig : ParseSOBase
{
    /// <summary>The tag of the balance tables' row errors.</summary>
    public const string LogTag = "Stations";

    /// <summary>The stage's station level cap, as the stage-reset window tells it.</summary>
    public int MaxLevel = 100;

    public StationFormulaConfig stationFormulaConfig = new();

    public List<StationBalance> stationBalances = new();

    /// <summary>The entry of that kind; a kind without one gets a new entry, appended, so later lookups find it.</summary>
    public StationBalance GetStationBalance(StationType type)
    {
        foreach (var balance in stationBalances)
            if (balance.StationType == type) return balance;
        var created = new StationBalance(type);
        stationBalances.Add(created);
        return created;
    }

    /// <summary>The station that reaching player level <paramref name="level"/> unlocks, or null.</summary>
    public StationBalance? GetStationByLevel(int level)
    {
        foreach (var balance in stationBalances)
            if (balance.NeedLevel == level) return balance;
        return null;
    }

    public double CalculateBuildingUpgradeCost(StationType stationType, int level)
    {
        var balance = GetStationBalance(stationType);
        return StationFormulas.UpgradeCost(stationFormulaConfig, balance.BuildingNumber, level);
    }

    /// <summary>What one served visitor pays at that level and star count, before stage upgrades and the booster.</summary>
    public double CalculateBuildingProfit(StationType stationType, int level, int starsCount)
    {
        var balance = GetStationBalance(stationType);
        var step = balance.GetLevelByStar(starsCount);
        return StationFormulas.Profit(stationFormulaConfig, balance.BuildingNumber, level, step.LevelMode);
    }

    public override bool Parse(Dictionary<string, List<string>> data)
    {
        return ParseRows(data, LogTag, i =>
        {
            var type = TableCells.ParseEnum<StationType>(GetValue(i, data, "StationType"));
            int needLevel = TableCells.ParseInt(GetValue(i, data, "NeedLevel"), min: 0);
            float duration = TableCells.ParseFloat(GetValue(i, data, "BaseDuration"), min: 0f);
            var balance = GetStationBalance(type);
            balance.NeedLevel = needLevel;
            balance.baseDuration = duration;
        });
    }

    /// <summary>The cell <c>table[key][line]</c>.</summary>
    public string GetValue(int line, Dictionary<string, List<string>> table, string key) => TableCells.GetValue(line, table, key);
}
