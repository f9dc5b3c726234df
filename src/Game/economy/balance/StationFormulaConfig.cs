using CSVLoaderSystem;

namespace Stations;

/// <summary>
/// The constants of the station formulas (<see cref="StationFormulas"/>). A formula table sets all
/// seven from each row, so its last row wins.
/// </summary>
public sealed class StationFormulaConfig : ParseSOBase
{
    public float Alpha = 8f;

    /// <summary>Read by the table only; no formula uses it.</summary>
    public float BaseBuildingCost = 500f;

    /// <summary>Read by the table only; no formula uses it.</summary>
    public float BaseCostMod = 10f;

    /// <summary>Profit: base of the level power.</summary>
    public float ProfitPowMod = 1.1f;

    /// <summary>Upgrade cost: base of the level power.</summary>
    public float PricePowMod = 1.2f;

    /// <summary>Profit: base of the building-number power.</summary>
    public float NextBuildingProfitMod = 3f;

    /// <summary>Upgrade cost: base of the building-number power.</summary>
    public float NextBuildingPriceMod = 4f;

    public override bool Parse(Dictionary<string, List<string>> data)
    {
        return ParseRows(data, StationsConfig.LogTag, i =>
        {
            float alpha = TableCells.ParseFloat(GetValue(i, data, "alpha"), min: 0f);
            float buildingCost = TableCells.ParseFloat(GetValue(i, data, "building_cost"), min: 0f);
            float costMode = TableCells.ParseFloat(GetValue(i, data, "cost_mode"), min: 0f);
            float profitPow = TableCells.ParseFloat(GetValue(i, data, "profit_pow_mod"), min: 0f);
            float pricePow = TableCells.ParseFloat(GetValue(i, data, "price_pow_mod"), min: 0f);
            float nextProfit = TableCells.ParseFloat(GetValue(i, data, "next_build_profit_mod"), min: 0f);
            float nextPrice = TableCells.ParseFloat(GetValue(i, data, "next_build_price_mod"), min: 0f);
            Alpha = alpha;
            BaseBuildingCost = buildingCost;
            BaseCostMod = costMode;
            ProfitPowMod = profitPow;
            PricePowMod = pricePow;
            NextBuildingProfitMod = nextProfit;
            NextBuildingPriceMod = nextPrice;
        });
    }

    /// <summary>The cell <c>table[key][line]</c>.</summary>
    public string GetValue(int line, Dictionary<string, List<string>> table, string key) => TableCells.GetValue(line, table, key);
}
