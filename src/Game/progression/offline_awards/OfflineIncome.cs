using Stations;

namespace OfflineAwardsSystem;

/// <summary>What the built stations earn in a second while nobody watches: the offline reward's base.</summary>
public static class OfflineIncome
{
    /// <summary>
    /// The sum over the built stations (every kind but None) of profit per service / service time x open slots,
    /// at each station's level and star level. The service time is the one the stations play
    /// (<see cref="StationUpgradesController.GetServiceTime"/>): bought seconds that bring it to 0 or below leave
    /// the shortest service, never a division by zero or a negative income.
    /// </summary>
    public static double PerSecond(StationsConfig stations, GameBuildingsController buildings, StationUpgradesController upgrades)
    {
        double sum = 0d;
        foreach (var kind in Enum.GetValues<StationType>())
        {
            if (kind == StationType.None || !buildings.IsBuilded(kind)) continue;
            double profit = stations.CalculateBuildingProfit(kind, buildings.GetLevel(kind), buildings.GetStarLevel(kind));
            float duration = upgrades.GetServiceTime(stations.GetStationBalance(kind).baseDuration, kind);
            sum += profit / duration * buildings.GetSlotCount(kind);
        }
        return sum;
    }
}
