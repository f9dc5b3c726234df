using Stations;

namespace RewardInvestorSystem;

/// <summary>How much Money an investor offers: a station's worth, from the stage balance of the player level.</summary>
public static class InvestorOffer
{
    /// <summary>
    /// The larger of two terms. Upgrade term: over the built stations, the larger of the upgrade cost and the profit
    /// at the station's level and star level, the best of them, times <paramref name="multiplier"/>. Build term: over
    /// the stations not built that <paramref name="playerLevel"/> opens, the largest entry of the opening price, the
    /// best of them (a station without a price entry offers nothing). Nothing built and nothing to build: 0.
    /// </summary>
    public static double Money(StationsConfig stations, int playerLevel, GameBuildingsController buildings, float multiplier)
    {
        double upgrade = double.MinValue;
        double build = 0d;
        foreach (var kind in Enum.GetValues<StationType>())
        {
            if (kind == StationType.None) continue;
            if (buildings.IsBuilded(kind))
            {
                int level = buildings.GetLevel(kind);
                double worth = Math.Max(stations.CalculateBuildingUpgradeCost(kind, level), stations.CalculateBuildingProfit(kind, level, buildings.GetStarLevel(kind)));
                upgrade = Math.Max(upgrade, worth);
                continue;
            }
            var balance = stations.GetStationBalance(kind);
            if (balance.NeedLevel > playerLevel) continue;
            foreach (var price in balance.OpenPrice) build = Math.Max(build, price.Count);
        }
        return Math.Max(build, upgrade * multiplier);
    }
}
