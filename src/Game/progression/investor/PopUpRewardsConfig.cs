using CSVLoaderSystem;
using Ravnix.Modules.AssetProvider;
using Stations;

namespace Rewards;

/// <summary>
/// The reward multipliers, the asset "Configs/RewardsConfig": how many times a station's worth the
/// investor offers, and the money offer's multiplier. The asset file names the asset; its values ship
/// as the table beside it, whose last row wins.
/// </summary>
public sealed class PopUpRewardsConfig : ParseSOBase, ITableAsset
{
    /// <summary>The investor's offer: the best station's upgrade cost or profit times this.</summary>
    public float InvestorEarnMultiplier = 5.5f;

    /// <summary>Read by the money offer.</summary>
    public float MoneyPopUpEarnMultiplier = 3.5f;

    /// <summary>
    /// Reads "investor_multiplier" and "popup_multiplier" of every row in order. A failing row is
    /// logged with its number and stops the parse; the rows before it stay applied (the table
    /// loader puts the whole asset back when the parse reports false).
    /// </summary>
    public override bool Parse(Dictionary<string, List<string>> data)
    {
        if (data.Count == 0) return false;
        return ParseRows(data, StationsConfig.LogTag, i =>
        {
            // A negative multiplier would turn an offer into a charge.
            float investor = TableCells.ParseFloat(TableCells.GetValue(i, data, "investor_multiplier"), min: 0f);
            float popUp = TableCells.ParseFloat(TableCells.GetValue(i, data, "popup_multiplier"), min: 0f);
            InvestorEarnMultiplier = investor;
            MoneyPopUpEarnMultiplier = popUp;
        });
    }

    public IEnumerable<(ParseSOBase Reciver, string ResourcePath)> GetTables()
    {
        yield return (this, AssetPath.RewardsConfig);
    }
}
