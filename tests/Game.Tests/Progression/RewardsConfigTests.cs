/*
 * Checks how the investor and pop-up multipliers are filled from a tab-separated table, first with
 * the shipped asset and then with small tables written in the tests. Good rows overwrite each
 * other in order, while a table that fails must leave the config as it was.
 */
using CSVLoaderSystem;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Ravnix.Modules.AssetProvider;
using Rewards;

namespace Game.Tests.Progression;

/// <summary>The reward multipliers: the shipped asset with its table, and the table's rows.</summary>
public sealed class RewardsConfigTests
{
    private const string Header = "investor_multiplier\tpopup_multiplier\n";

    [Fact]
    public void The_shipped_asset_is_filled_from_its_table_without_a_log_line()
    {
        var config = ConfigTables.Shipped<PopUpRewardsConfig>(AssetPath.RewardsConfig);

        Assert.Equal((5.5f, 3.5f), (config.InvestorEarnMultiplier, config.MoneyPopUpEarnMultiplier));
    }

    /// <summary>
    /// With two rows the config ends at 6.25 and 1.5, the values of the second. Zero is accepted,
    /// being the lowest value allowed.
    /// </summary>
    [Theory]
    [InlineData(Header + "4\t2\n", 4f, 2f)]
    [InlineData(Header + "4\t2\n6.25\t1.5\n", 6.25f, 1.5f)]
    [InlineData(Header + "0\t0\n", 0f, 0f)]
    public void Every_row_is_read_in_order_so_the_last_one_wins(string table, float investor, float popUp)
    {
        var config = new PopUpRewardsConfig();

        Assert.True(TableParsing.TryParseData(config, table, null));

        Assert.Equal((investor, popUp), (config.InvestorEarnMultiplier, config.MoneyPopUpEarnMultiplier));
    }

    /// <summary>
    /// Row numbers in the log start after the header, so "5,5" in the second data row is reported
    /// as ln. 2. The good row before it must not stick either. A table with no rows fails with no
    /// log line expected, shown by null.
    /// </summary>
    [Theory]
    [InlineData("", null)]
    [InlineData(Header, null)]
    [InlineData(Header + "4\t2\n5,5\t2\n", "[Stations][ln. 2]: Failed parse balance! Exception: \"5,5\" is not a number.")]
    [InlineData(Header + "-1\t2\n", "[Stations][ln. 1]: Failed parse balance! Exception: \"-1\" is below 0.")]
    [InlineData(Header + "4\tNaN\n", "[Stations][ln. 1]: Failed parse balance! Exception: \"NaN\" is not a finite number.")]
    [InlineData("investor_multiplier\n4\n", "[Stations][ln. 1]: Failed parse balance! Exception: The table has no column \"popup_multiplier\".")]
    public void A_table_without_rows_or_with_a_bad_cell_fails_and_keeps_the_multipliers(string table, string? logLine)
    {
        ConfigTables.FailsAndKeeps(new PopUpRewardsConfig(), c => (c.InvestorEarnMultiplier, c.MoneyPopUpEarnMultiplier), table, logLine);
    }
}
