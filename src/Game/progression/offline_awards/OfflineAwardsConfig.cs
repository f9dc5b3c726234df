using CSVLoaderSystem;
using Ravnix.Modules.AssetProvider;
using Stations;

namespace OfflineAwardsSystem;

/// <summary>
/// The offline earnings' balance, the asset "Configs/OfflineAwardsConfig": how long the player must be
/// away before the window shows, the longest time away the window counts, and the reward's multipliers.
/// Its values ship as the table beside it; only its first row is read.
/// </summary>
public sealed class OfflineAwardsConfig : ParseSOBase, ITableAsset
{
    // A table cell past this would not fit the whole seconds the values are kept in.
    private const float LargestValue = 2_000_000_000f;

    public int MaximumSecondsFromExit = 7200;
    public int MinimumSecondsFromExit = 300;

    /// <summary>The reward is this many seconds' worth of the stations' income.</summary>
    public int EarnMultiplier = 120;

    public int RewardBaseMultiplier = 2;
    public int RewardBonusMultiplier = 5;

    /// <summary>
    /// Reads the first data row of the five columns; only when all five read are they stored, each
    /// truncated toward zero. A failure is logged as the row 1 error and changes nothing.
    /// </summary>
    public override bool Parse(Dictionary<string, List<string>> data)
    {
        if (data.Count == 0) return false;
        // A header without a row is no balance, as for every other table.
        if (TableCells.RowCount(data) == 0) return ParseRows(data, StationsConfig.LogTag, _ => { });
        try
        {
            int maximum = Cell(data, "maximum_seconds");
            int minimum = Cell(data, "minimum_seconds");
            int earn = Cell(data, "earn_multiplier");
            int baseMultiplier = Cell(data, "base_multiplier");
            int bonus = Cell(data, "bonus_multiplier");
            MaximumSecondsFromExit = maximum;
            MinimumSecondsFromExit = minimum;
            EarnMultiplier = earn;
            RewardBaseMultiplier = baseMultiplier;
            RewardBonusMultiplier = bonus;
            return true;
        }
        catch (Exception e) when (e is FormatException or KeyNotFoundException or ArgumentOutOfRangeException)
        {
            Log?.Error(TableCells.RowFailure(StationsConfig.LogTag, 1, e.Message));
            return false;
        }
    }

    public IEnumerable<(ParseSOBase Reciver, string ResourcePath)> GetTables()
    {
        yield return (this, AssetPath.OfflineAwardsConfig);
    }

    // Negative seconds or multipliers would turn a reward into a charge or open the window at once.
    private static int Cell(Dictionary<string, List<string>> data, string column) =>
        (int)TableCells.ParseFloat(TableCells.GetValue(0, data, column), min: 0f, max: LargestValue);
}
