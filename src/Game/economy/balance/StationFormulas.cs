namespace Stations;

/// <summary>
/// The station price and profit curves. Every step is 32-bit float arithmetic, multiplied in the
/// order written, so that the same table gives the same prices on every machine; only the final
/// rounding of large amounts works in double.
/// </summary>
public static class StationFormulas
{
    /// <summary>
    /// Amounts above 1000 are shown and paid in whole tens (x / 10 rounded half to even, times 10);
    /// amounts up to 1000, 1000 itself included, keep their float value and fraction.
    /// </summary>
    public static double RoundLarge(float amount) =>
        amount > 1000f ? Math.Round(amount / 10d, MidpointRounding.ToEven) * 10d : amount;

    /// <summary>A float power: the double power narrowed to float, as the tables were tuned with.</summary>
    public static float Pow(float value, float power) => (float)Math.Pow(value, power);

    /// <summary>The price of the next level from <paramref name="level"/>: Alpha / 2 × priceMod^building × pricePow^(level - 1).</summary>
    public static double UpgradeCost(StationFormulaConfig formula, int buildingNumber, int level)
    {
        float cost = formula.Alpha * 0.5f * Pow(formula.NextBuildingPriceMod, buildingNumber) * Pow(formula.PricePowMod, level - 1);
        return RoundLarge(cost);
    }

    /// <summary>What one served visitor pays: Alpha × profitMod^building × profitPow^(level - 1) × the star step's factor.</summary>
    public static double Profit(StationFormulaConfig formula, int buildingNumber, int level, int levelMode)
    {
        float profit = formula.Alpha * Pow(formula.NextBuildingProfitMod, buildingNumber) * Pow(formula.ProfitPowMod, level - 1) * levelMode;
        return RoundLarge(profit);
    }
}
