using Game.Tests.Economy;
using LevelSystems;
using RewardInvestorSystem;
using Stations;

namespace Game.Tests.Progression;

/// <summary>What the investor offers, from the stations built and the ones the player level opens.</summary>
public sealed class InvestorOfferTests
{
    /// <summary>
    /// A stage whose formula makes the Gym's level-1 upgrade cost 100 and its profit 40 (building number 1), and
    /// whose Barber opens at level <paramref name="barberLevel"/> for the given prices.
    /// </summary>
    private static StationsConfig Stage(int barberLevel, params ResourceUnit[] barberPrice)
    {
        var config = new StationsConfig
        {
            stationFormulaConfig = new StationFormulaConfig { Alpha = 200f, NextBuildingPriceMod = 1f, PricePowMod = 1.2f, NextBuildingProfitMod = 0.2f, ProfitPowMod = 1.1f },
        };
        var gym = config.GetStationBalance(StationType.Gym);
        gym.BuildingNumber = 1;
        gym.stationStars.Add(new StationStar { LevelMode = 1 });
        var barber = config.GetStationBalance(StationType.Barber);
        barber.NeedLevel = barberLevel;
        barber.OpenPrice.AddRange(barberPrice);
        return config;
    }

    [Theory]
    // The upgrade term times 5.5 against the dearest price entry of what the player may build.
    [InlineData(true, 2, 300d, 550d)]
    [InlineData(true, 2, 800d, 800d)]
    // The Barber opens later: only the built Gym counts.
    [InlineData(true, 3, 800d, 550d)]
    // Nothing built: the build term alone.
    [InlineData(false, 2, 300d, 300d)]
    // Nothing built and nothing to build: nothing.
    [InlineData(false, 3, 300d, 0d)]
    public void The_offer_is_the_larger_of_the_best_price_to_build_and_the_best_station_worth_times_the_multiplier(bool gymBuilt, int barberLevel, double barberMoney, double offer)
    {
        using var world = new EconomyWorld().Start();
        var stations = Stage(barberLevel, new ResourceUnit(Resource.Gems, 5), new ResourceUnit(Resource.Money, barberMoney));
        Assert.Equal((100d, 40d), (stations.CalculateBuildingUpgradeCost(StationType.Gym, 1), stations.CalculateBuildingProfit(StationType.Gym, 1, 1)));
        world.Buildings.GetStationData(StationType.Gym).IsBuilded = gymBuilt;

        Assert.Equal(offer, InvestorOffer.Money(stations, 2, world.Buildings, 5.5f), 6);
    }

    [Fact]
    public void A_buildable_station_without_a_price_entry_offers_nothing_and_the_best_built_station_counts()
    {
        using var world = new EconomyWorld().Start();
        var stations = Stage(1);
        var gym = world.Buildings.GetStationData(StationType.Gym);
        gym.IsBuilded = true;
        gym.Level = 3;

        double cost = stations.CalculateBuildingUpgradeCost(StationType.Gym, 3);
        Assert.True(cost > stations.CalculateBuildingProfit(StationType.Gym, 3, gym.StarLevel));
        Assert.Equal(cost * 2, InvestorOffer.Money(stations, 1, world.Buildings, 2f), 6);
    }
}
