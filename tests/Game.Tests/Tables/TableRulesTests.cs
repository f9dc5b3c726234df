/*
 * Checks the balance assets' own rules on tables that can be split into cells but hold unusable
 * content. Asset builds a filled stations or upgrades asset or a default formula, the theory feeds
 * it bad text, and JSON taken before and after shows whether anything changed. A last test takes
 * values from the allowed edge, so that the rules do not become too strict.
 */
using System.Text.Json;
using CSVLoaderSystem;
using Engine.Diagnostics;
using Engine.Hosting;
using Stages;
using Stations;

namespace Game.Tests.Tables;

/// <summary>
/// Tables that split but hold no balance: no data row, or a number its column cannot mean. Each is a
/// failed parse of that table, logged, with the asset left as it was.
/// </summary>
public class TableRulesTests
{
    private const string StationsHeader = "StationType\tNeedLevel\tBaseDuration\n";
    private const string UpgradesHeader = "UpgradeType\tStationType\tValue\tResourceType\tCost\n";
    private const string FormulaHeader = "alpha\tbuilding_cost\tcost_mode\tprofit_pow_mod\tprice_pow_mod\tnext_build_profit_mod\tnext_build_price_mod\n";

    /// <summary>
    /// The Gym entries hold values that differ from those in the bad rows, so a row applied and not
    /// undone would show in the comparison.
    /// </summary>
    private static ParseSOBase Asset(string kind) => kind switch
    {
        "stations" => new StationsConfig { stationBalances = [new StationBalance(StationType.Gym) { NeedLevel = 4, baseDuration = 6f }] },
        "upgrades" => new UpgradesConfig { upgrades = [new StageUpgrade(UpgradeType.Profit, StationType.Gym, 2f, Resource.Money, 100)] },
        _ => new StationFormulaConfig(),
    };

    /// <summary>
    /// The cases are tables without data rows, one with foreign columns, and values that are
    /// negative or not finite. 1e39 belongs to the last group, as it exceeds the largest float,
    /// about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("stations", "")]
    [InlineData("stations", StationsHeader)]
    [InlineData("stations", "lorem ipsum dolor\nsit amet\n")]
    [InlineData("stations", StationsHeader + "Gym\t2\tNaN\n")]
    [InlineData("stations", StationsHeader + "Gym\t2\t1e39\n")]
    [InlineData("stations", StationsHeader + "Gym\t2\t-3\n")]
    [InlineData("stations", StationsHeader + "Gym\t-1\t3\n")]
    [InlineData("upgrades", UpgradesHeader)]
    [InlineData("upgrades", UpgradesHeader + "Profit\tGym\t2\tMoney\t-10\n")]
    [InlineData("upgrades", UpgradesHeader + "Profit\tGym\tNaN\tMoney\t10\n")]
    [InlineData("upgrades", UpgradesHeader + "Profit\tGym\t2\tMoney\tInfinity\n")]
    [InlineData("formula", FormulaHeader)]
    [InlineData("formula", FormulaHeader + "1e39\t10\t1\t1.1\t1.2\t3\t4\n")]
    [InlineData("formula", FormulaHeader + "5\t-10\t1\t1.1\t1.2\t3\t4\n")]
    [InlineData("formula", FormulaHeader + "5\t10\t1\t-1.1\t1.2\t3\t4\n")]
    public void A_table_without_a_data_row_or_with_a_value_its_column_cannot_mean_fails_and_leaves_the_asset(string kind, string text)
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        _ = new EngineRuntime(log);
        var asset = Asset(kind);
        // System.Text.Json skips public fields by default; without this option a changed field
        // would go unnoticed.
        var options = new JsonSerializerOptions { IncludeFields = true };
        string before = JsonSerializer.Serialize(asset, asset.GetType(), options);

        Assert.False(TableParsing.TryParseData(asset, text, log));

        Assert.Equal(before, JsonSerializer.Serialize(asset, asset.GetType(), options));
        // Other entries are allowed beside the parse error, because the failing cases do not all
        // take the same path.
        Assert.Contains(sink.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Failed parse balance!", StringComparison.Ordinal));
    }

    [Fact]
    public void Good_rows_at_the_ends_of_their_ranges_still_parse()
    {
        var asset = (StationsConfig)Asset("stations");

        // Zero is allowed for both level and duration and replaces the 4 and 6 set by Asset.
        // Barber is not in the asset yet, so its row is added, with 3.5e2 read as 350.
        Assert.True(TableParsing.TryParseData(asset, StationsHeader + "Gym\t0\t0\nBarber\t12\t3.5e2\n", null));

        Assert.Equal((0, 0f), (asset.GetStationBalance(StationType.Gym).NeedLevel, asset.GetStationBalance(StationType.Gym).baseDuration));
        Assert.Equal(350f, asset.GetStationBalance(StationType.Barber).baseDuration);
    }
}
