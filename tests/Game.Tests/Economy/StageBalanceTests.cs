/*
 * Checks the balance formulas, lookups and table parsers on small configurations built in code, so
 * shipped numbers cannot affect the results. Stations builds a configuration from kinds, building
 * numbers and step modes, and Table turns columns into the dictionary that the parsers read.
 * Parsers report bad rows through the log of the current runtime, so those tests call CurrentLog
 * before Parse and then read the sink. Several lookups return a new or empty object instead of
 * null, which the tests pin down because callers chain on them.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Stages;
using StationNames;
using Stations;

namespace Game.Tests.Economy;

public sealed class StageBalanceTests
{
    /// <summary>
    /// Each mode becomes one star step of 5 levels, in the order given, so the position in the
    /// array is the star count that selects it.
    /// </summary>
    private static StationsConfig Stations(params (StationType Type, int BuildingNumber, int[] Modes)[] entries)
    {
        var config = new StationsConfig();
        foreach (var (type, number, modes) in entries)
        {
            var balance = new StationBalance(type) { BuildingNumber = number };
            foreach (int mode in modes) balance.stationStars.Add(new StationStar { LevelMode = mode, LevelCount = 5 });
            config.stationBalances.Add(balance);
        }
        return config;
    }

    /// <summary>
    /// The first string of a column is its header and the rest are its cells. Cells at the same
    /// position in different columns form one row, so columns should be equally long.
    /// </summary>
    private static Dictionary<string, List<string>> Table(params string[][] columns)
    {
        var table = new Dictionary<string, List<string>>();
        foreach (var column in columns) table[column[0]] = column.Skip(1).ToList();
        return table;
    }

    /// <summary>
    /// The level 1 rows fit 4 * 4^number: 4 for building 0 and 256 for building 3. Building 5 gives
    /// 4096, which is rounded to 4100. The level 2 row is 256 * 1.2, written as a widened float
    /// because the result carries float precision and would not equal 307.2 as a double.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4d)]
    [InlineData(3, 1, 256d)]
    [InlineData(5, 1, 4100d)]
    [InlineData(3, 2, (double)307.2f)]
    public void Upgrade_costs_with_the_creation_constants(int buildingNumber, int level, double cost)
    {
        var config = Stations((StationType.Gym, buildingNumber, [1]));

        Assert.Equal(cost, config.CalculateBuildingUpgradeCost(StationType.Gym, level));
    }

    /// <summary>
    /// Building 3 starts from 8 * 3^3 = 216. Star count 4 selects mode 5 for 1080, and star count 5
    /// selects mode 6 for 1296, rounded to 1300. The 1025 and 1035 rows show that halves go to the
    /// even ten: 102.5 becomes 102 and 103.5 becomes 104. The small value 8.8 is not rounded.
    /// </summary>
    [Theory]
    [InlineData(8f, 0, 1, 0, 8d)]
    [InlineData(8f, 3, 1, 4, 1080d)]
    [InlineData(8f, 3, 1, 5, 1300d)]
    [InlineData(1025f, 0, 1, 0, 1020d)]
    [InlineData(1035f, 0, 1, 0, 1040d)]
    [InlineData(1000f, 0, 1, 0, 1000d)]
    [InlineData(8f, 0, 2, 0, (double)8.8f)]
    public void Profits_with_the_step_factor_of_the_star_count(float alpha, int buildingNumber, int level, int stars, double profit)
    {
        var config = Stations((StationType.Bar, buildingNumber, [1, 2, 3, 4, 5, 6]));
        config.stationFormulaConfig.Alpha = alpha;

        Assert.Equal(profit, config.CalculateBuildingProfit(StationType.Bar, level, stars));
    }

    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(2, 1)]
    [InlineData(7, 2)]
    public void Stages_are_looked_up_1_based_and_clamped(int stage, int index)
    {
        var stages = new StagesConfig();
        for (int i = 0; i < 3; i++) stages.stages.Add(new StageBalance());

        // Compares by reference, since the three empty stages hold the same values and could not
        // be told apart otherwise.
        Assert.Same(stages.stages[index], stages.GetStageBalance(stage));
    }

    [Fact]
    public void Star_steps_clamp_and_a_missing_station_kind_gets_one_new_entry()
    {
        var config = Stations((StationType.SnackBar, 0, [1, 2, 3]));
        var snackBar = config.GetStationBalance(StationType.SnackBar);

        Assert.Same(snackBar.stationStars[0], snackBar.GetLevelByStar(-1));
        Assert.Same(snackBar.stationStars[2], snackBar.GetLevelByStar(3));

        // Asking for an absent kind adds an entry to the list, so this lookup changes the
        // configuration. The second call must find that entry, which keeps the count at 2.
        var motel = config.GetStationBalance(StationType.Motel);
        Assert.Equal((10f, 0, 0, 0), (motel.GetDuration(), motel.NeedLevel, motel.MaxLevel, motel.Stars));
        Assert.Same(motel, config.GetStationBalance(StationType.Motel));
        Assert.Equal(2, config.stationBalances.Count);
    }

    /// <summary>
    /// Two of 5 levels give 0.4, and 9 of 5 is capped at 1. A step without levels gives 0 rather
    /// than a division by zero.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 0.4f)]
    [InlineData(5, 9, 1f)]
    [InlineData(0, 3, 0f)]
    public void Level_progression_fills_the_current_step(int levelCount, int level, float progression)
    {
        var balance = new StationBalance(StationType.Gym);
        balance.stationStars.Add(new StationStar { LevelCount = levelCount });

        Assert.Equal(progression, balance.GetLevelProgression(0, level));
    }

    /// <summary>
    /// Three steps over 100 levels put the first star above 33.3: level 33 gives 0.99 and counts as
    /// 0, while 34 gives 1.02 and counts as 1. Levels past the maximum stay at 3.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(33, 0)]
    [InlineData(34, 1)]
    [InlineData(67, 2)]
    [InlineData(100, 3)]
    [InlineData(500, 3)]
    public void Stars_spread_over_the_maximum_level(int level, int stars)
    {
        var balance = new StationBalance(StationType.Gym) { MaxLevel = 100 };
        for (int i = 0; i < 3; i++) balance.stationStars.Add(new StationStar());

        Assert.Equal(stars, balance.GetStars(level));
    }

    [Fact]
    public void The_station_by_unlock_level_and_the_names_by_kind()
    {
        var config = Stations((StationType.SnackBar, 0, [1]), (StationType.Gym, 1, [1]));
        config.GetStationBalance(StationType.Gym).NeedLevel = 4;
        var names = new StationNamesConfig { stationNames = [new StationName { Type = StationType.Gym, Name = "Gym" }] };

        Assert.Equal(StationType.Gym, config.GetStationByLevel(4)!.StationType);
        // The unlock level must match exactly; the nearest lower station is not returned.
        Assert.Null(config.GetStationByLevel(5));
        Assert.Equal("Gym", names.GetStationName(StationType.Gym));
        Assert.Equal("", names.GetStationName(StationType.Bar));
    }

    [Fact]
    public void A_station_table_updates_entries_by_kind_and_stops_at_a_bad_row_with_its_number()
    {
        var sink = CurrentLog();
        var config = Stations((StationType.SnackBar, 0, [1]));
        // The kind may be a name or a number, and 4 stands for Gym. Sauna is unknown, so parsing
        // stops at the third row and never reaches Bar.
        var table = Table(
            ["StationType", "SnackBar", "4", "Sauna", "Bar"],
            ["NeedLevel", "1", "3", "5", "9"],
            ["BaseDuration", "2.5", "7", "1", "1"]);

        Assert.False(config.Parse(table));

        Assert.Equal((1, 2.5f), (config.GetStationBalance(StationType.SnackBar).NeedLevel, config.GetStationBalance(StationType.SnackBar).GetDuration()));
        Assert.Equal((3, 7f), (config.GetStationBalance(StationType.Gym).NeedLevel, config.GetStationBalance(StationType.Gym).GetDuration()));
        // Searches the list directly, because GetStationBalance would create the Bar entry that
        // must not exist.
        Assert.DoesNotContain(config.stationBalances, b => b.StationType == StationType.Bar);
        var error = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.StartsWith("[Stations][ln. 3]: Failed parse balance! Exception: ", error.Message);
        Assert.Contains("Sauna", error.Message);
        Assert.False(config.Parse(new Dictionary<string, List<string>>()));
    }

    [Fact]
    public void A_formula_table_keeps_its_last_good_row()
    {
        var sink = CurrentLog();
        var formula = new StationFormulaConfig();
        string[] names = ["alpha", "building_cost", "cost_mode", "profit_pow_mod", "price_pow_mod", "next_build_profit_mod", "next_build_price_mod"];
        // Turns rows into columns: for each name it gathers the cell at that index from every row
        // and puts the name in front as the header.
        string[][] Rows(params string[][] rows) => names.Select((n, c) => new[] { n }.Concat(rows.Select(r => r[c])).ToArray()).ToArray();

        Assert.True(formula.Parse(Table(Rows(["1", "2", "3", "4", "5", "6", "7"], ["10", "20", "30", "1.5", "1.25", "2", "3"]))));
        Assert.Equal((10f, 20f, 30f, 1.5f, 1.25f, 2f, 3f), (formula.Alpha, formula.BaseBuildingCost, formula.BaseCostMod, formula.ProfitPowMod, formula.PricePowMod, formula.NextBuildingProfitMod, formula.NextBuildingPriceMod));

        // The bad cell is the sixth of the second row, yet the 8s before it are not applied
        // either. A row takes effect as a whole or not at all, so the 9s remain.
        Assert.False(formula.Parse(Table(Rows(["9", "9", "9", "9", "9", "9", "9"], ["8", "8", "8", "8", "8", "eight", "8"]))));
        Assert.Equal((9f, 9f), (formula.Alpha, formula.NextBuildingPriceMod));
        Assert.StartsWith("[Stations][ln. 2]: Failed parse balance!", Assert.Single(sink.Entries).Message);
    }

    private static StageUpgrade Row(UpgradeType kind, StationType station, float value) => new(kind, station, value, Resource.Money, 100);

    [Fact]
    public void The_catalogue_sums_and_lists_rows_in_order_and_knows_its_own_rows_by_identity()
    {
        var first = Row(UpgradeType.AdditionalVisitor, StationType.Barber, 1);
        var second = Row(UpgradeType.AdditionalVisitor, StationType.Barber, 2);
        var catalogue = new UpgradesConfig { upgrades = [first, Row(UpgradeType.Profit, StationType.Barber, 4), second] };
        var other = new UpgradesConfig { upgrades = [Row(UpgradeType.AdditionalVisitor, StationType.Barber, 1)] };

        Assert.Equal(3f, catalogue.GetMaxValue(StationType.Barber, UpgradeType.AdditionalVisitor));
        Assert.Equal(0f, catalogue.GetMaxValue(StationType.Gym, UpgradeType.AdditionalVisitor));
        Assert.Equal([first, second], catalogue.GetStageUpgradesByType(StationType.Barber, UpgradeType.AdditionalVisitor));
        Assert.Equal(2, catalogue.GetIndexByElement(second));
        // This row has the same values as the first one in the catalogue, but it is another
        // object, so it has no index there.
        Assert.Equal(-1, catalogue.GetIndexByElement(other.GetStageUpgrade(0)));
        Assert.Equal(3, catalogue.GetUpgradeCount);
    }

    [Fact]
    public void Titles_that_are_missing_come_back_empty()
    {
        var catalogue = new UpgradesConfig
        {
            titles = [new UpgradeTitle { UpgradeType = UpgradeType.Profit, titles = [new StationTitle { StationType = StationType.Gym, Title = "Gym prices" }] }],
        };

        Assert.Equal("Gym prices", catalogue.GetUpgradeTitle(UpgradeType.Profit).GetTitle(StationType.Gym).Title);
        Assert.Null(catalogue.GetUpgradeTitle(UpgradeType.Profit).GetTitle(StationType.Bar).Title);
        // An unknown upgrade type still yields an object whose GetTitle can be called, so the
        // chain ends in a null title instead of an exception.
        var missing = catalogue.GetUpgradeTitle(UpgradeType.AutoClaim).GetTitle(StationType.Gym);
        Assert.Equal((StationType.None, null), (missing.StationType, missing.Title));
    }

    [Fact]
    public void A_catalogue_table_replaces_the_rows_and_stops_at_a_bad_cost_with_its_row_number()
    {
        var sink = CurrentLog();
        var catalogue = new UpgradesConfig { upgrades = [Row(UpgradeType.Profit, StationType.Gym, 2)] };
        var table = Table(
            ["UpgradeType", "AdditionalWorker", "Duration", "Profit"],
            ["StationType", "SnackBar", "2", "Gym"],
            ["Value", "1", "1.5", "2"],
            ["ResourceType", "Gems", "Money", "Money"],
            ["Cost", "250.5", "a lot", "10"]);

        Assert.False(catalogue.Parse(table));

        // The earlier Gym row is gone and the good row before the bad cost is kept; the third row
        // is never read. On failure the catalogue therefore holds part of the new table, not the
        // old content.
        var row = Assert.Single(catalogue.upgrades);
        Assert.Equal((UpgradeType.AdditionalWorker, StationType.SnackBar, 1f, Resource.Gems, 250.5), (row.UpgradeType, row.StationType, row.Value, row.ResourceType, row.Price));
        Assert.StartsWith("[Upgrades][ln. 2]: Failed parse balance! Exception: ", Assert.Single(sink.Entries).Message);

        Assert.False(catalogue.Parse(new Dictionary<string, List<string>>()));
        // An empty table fails too, but not before the old rows are dropped.
        Assert.Empty(catalogue.upgrades);
        // A header without a data row is no catalogue: it fails like a bad row.
        Assert.False(catalogue.Parse(Table(["UpgradeType"], ["StationType"], ["Value"], ["ResourceType"], ["Cost"])));
    }

    /// <summary>A fresh runtime, current from now on, whose log the test reads.</summary>
    private static MemoryLogSink CurrentLog()
    {
        var sink = new MemoryLogSink();
        var log = new Logger();
        log.AddSink(sink);
        // Constructed for its side effect of becoming the current runtime, so the result is
        // discarded. Code that logs must run after this line for the sink to receive its entries.
        _ = new EngineRuntime(log);
        return sink;
    }
}
