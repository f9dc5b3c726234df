/*
 * Loads the stage, level and booster assets from the Resources folder beside the test binaries and
 * checks rules that hold across them. Structural tests come first: each station kind present once,
 * prices and levels rising, shop rows titled. The unlock test then compares stars needed with
 * stars on offer, and the last test plays a stage through BalancePacing to measure its time. A
 * balance change that breaks a rule fails here with the station or row in the message where one is
 * given.
 */
using BoostersSystem;
using Engine.Content;
using LevelSystems;
using Ravnix.Modules.AssetProvider;
using Stages;
using Stations;

namespace Game.Tests.Economy;

/// <summary>The balance as it ships, read as the game reads it (asset files filled from their tables): complete, consistent, and paced for play.</summary>
public sealed class ShippedBalanceTests
{
    private static readonly IAssetProvider Content = new ResourcesAssetProvider(new ContentLoader(Path.Combine(AppContext.BaseDirectory, "Resources")));

    private static StagesConfig Stages => Content.Load<StagesConfig>(AssetPath.StagesConfig)!;

    private static PlayerLevelsConfigData Levels => Content.Load<PlayerLevelsConfigData>(AssetPath.PlayerLevelsConfigData)!;

    /// <summary>
    /// None marks the absence of a station, so it is left out of the kinds that need an entry.
    /// </summary>
    private static readonly StationType[] Kinds = Enum.GetValues<StationType>().Where(k => k != StationType.None).ToArray();

    public static TheoryData<int> StageNumbers => new(1, 2, 3);

    [Fact]
    public void Three_stages_player_levels_and_the_booster_load()
    {
        Assert.Equal(3, Stages.stages.Count);
        Assert.Equal("Stage2" + nameof(UpgradesConfig), Stages.GetStageBalance(2).Upgrades.Name);

        var levels = Levels;
        Assert.NotEmpty(levels.levelParams);
        // Zipping the list with itself shifted by one pairs each level with the next. Star targets
        // may stay equal from one level to the next but may not fall.
        Assert.All(levels.levelParams.Zip(levels.levelParams.Skip(1)), pair => Assert.True(pair.First.TargetStars <= pair.Second.TargetStars));
        Assert.All(levels.levelParams, l => Assert.True(l.TargetStars >= 1 && l.RewardResources.All(r => r.Count > 0)));

        var booster = Content.Load<BoosterConfig>(AssetPath.BoosterConfig)!;
        Assert.True(booster.FreeDuration > 0 && booster.FreeDuration <= booster.Duration && booster.Duration <= booster.MaxDuration);
    }

    [Theory]
    [MemberData(nameof(StageNumbers))]
    public void Every_station_kind_has_a_playable_entry(int stage)
    {
        var stations = Stages.GetStageBalance(stage).StationsConfig;
        // Comparing sorted lists catches a missing kind and a duplicate alike. The building
        // numbers must likewise run from 0 without gaps.
        Assert.Equal(Kinds.Order(), stations.stationBalances.Select(b => b.StationType).Order());
        Assert.Equal(Enumerable.Range(0, Kinds.Length), stations.stationBalances.Select(b => b.BuildingNumber).Order());

        foreach (var balance in stations.stationBalances)
        {
            string name = balance.StationType.ToString();
            Assert.True(balance.Stars >= 1, name);
            Assert.True(balance.GetDuration() > 0 && balance.Name.Length > 0, name);
            // The last star lands on the last level, and the bank never outgrows four slots.
            Assert.Equal(balance.MaxLevel, balance.stationStars.Sum(s => s.LevelCount));
            Assert.Equal(stations.MaxLevel, balance.MaxLevel);
            Assert.InRange(balance.stationStars.Count(s => s.AddNewSlot), 0, 3);
            Assert.All(balance.stationStars, s => Assert.InRange(s.LevelMode, 1, 10));
            // With one currency throughout, the price sums below can be compared between stations.
            Assert.All(balance.OpenPrice, p => Assert.Equal(Resource.Money, p.Resource));
        }

        var byOrder = stations.stationBalances.OrderBy(b => b.BuildingNumber).ToList();
        // The first station is free and open at level 1, so a player who owns nothing can begin.
        Assert.Equal((StationType.SnackBar, 1, 0d), (byOrder[0].StationType, byOrder[0].NeedLevel, byOrder[0].OpenPrice.Sum(p => p.Count)));
        // Unlock level and total price must both rise strictly in building order, so two stations
        // never unlock together.
        Assert.All(byOrder.Zip(byOrder.Skip(1)), pair =>
        {
            Assert.True(pair.First.NeedLevel < pair.Second.NeedLevel, pair.Second.StationType.ToString());
            Assert.True(pair.First.OpenPrice.Sum(p => p.Count) < pair.Second.OpenPrice.Sum(p => p.Count), pair.Second.StationType.ToString());
        });
    }

    [Theory]
    [MemberData(nameof(StageNumbers))]
    public void Every_station_can_be_unlocked_with_the_stars_of_the_stations_before_it(int stage)
    {
        var stations = Stages.GetStageBalance(stage).StationsConfig.stationBalances.OrderBy(b => b.NeedLevel).ToList();
        int starsBefore = 0;
        foreach (var balance in stations)
        {
            // Sums the targets of the levels before the unlock level: 4 adds levels 1, 2 and 3.
            // For level 1 the range is empty and 0 <= 0 passes, although no stars are on offer
            // yet.
            int needed = Enumerable.Range(1, balance.NeedLevel - 1).Sum(Levels.GetTargetStars);
            // Some of the stars on offer stay spare, so no station waits on every last level before it.
            Assert.True(needed <= starsBefore * 0.85, $"{balance.StationType} needs {needed} stars, {starsBefore} are on offer before it");
            // Added after the check, so a station's own stars never help to unlock it.
            starsBefore += balance.Stars;
        }
    }

    [Theory]
    [MemberData(nameof(StageNumbers))]
    public void The_shop_staffs_every_station_and_presents_every_row(int stage)
    {
        var upgrades = Stages.GetStageBalance(stage).Upgrades;
        var first = upgrades.GetStageUpgrade(0);
        Assert.Equal((UpgradeType.AdditionalWorker, StationType.SnackBar, 0d), (first.UpgradeType, first.StationType, first.Price));
        Assert.All(Kinds, k => Assert.NotEmpty(upgrades.GetStageUpgradesByType(k, UpgradeType.AdditionalWorker)));
        Assert.Equal(Enum.GetValues<UpgradeType>().Order(), upgrades.upgrades.Select(u => u.UpgradeType).Distinct().Order());

        foreach (var row in upgrades.upgrades)
        {
            Assert.True(row.Value > 0 && row.Price >= 0, $"{row.UpgradeType} {row.StationType}");
            Assert.False(string.IsNullOrEmpty(upgrades.GetUpgradeTitle(row.UpgradeType).GetTitle(row.StationType).Title), $"{row.UpgradeType} {row.StationType}");
            // Visitor rows belong to no station, and rows of the other types must name one.
            Assert.True(row.UpgradeType == UpgradeType.AdditionalVisitor ? row.StationType == StationType.None : row.StationType != StationType.None);
        }
    }

    [Theory]
    [InlineData(1, 30, 100)]
    [InlineData(2, 25, 160)]
    [InlineData(3, 40, 180)]
    public void An_attentive_player_opens_each_station_within_minutes_and_finishes_the_stage_in_time(int stage, int fastestMinutes, int slowestMinutes)
    {
        var pacing = new BalancePacing(Stages.GetStageBalance(stage), Levels);

        // The limit is 240 minutes, above the slowest range of 180, so a stage that is somewhat
        // too slow reports its time instead of null.
        int? finished = pacing.Run(4 * 3600);

        Assert.NotNull(finished);
        Assert.InRange(finished.Value / 60.0, fastestMinutes, slowestMinutes);
        foreach (var (kind, (unlocked, built)) in pacing.Timeline)
        {
            // A negative build time means that the station was not opened during the run. The
            // range below also rejects a station built before it was unlocked.
            Assert.True(built >= 0, $"{kind} was never built");
            if (kind == StationType.SnackBar) continue;
            // A level reward worth a few minutes of income may pay for the station it unlocks.
            Assert.InRange((built - unlocked) / 60.0, 0, 12);
        }
    }
}
