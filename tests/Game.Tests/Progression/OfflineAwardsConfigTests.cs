/*
 * Checks the five numbers of the offline-earnings balance, first in the shipped asset and then
 * through tables parsed from text. ConfigTables does the loading and the failure checks, while
 * Values turns a config into a tuple that compares by content.
 */
using CSVLoaderSystem;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using OfflineAwardsSystem;
using Ravnix.Modules.AssetProvider;

namespace Game.Tests.Progression;

/// <summary>The offline earnings' balance: the shipped asset with its table, and what a table may hold.</summary>
public sealed class OfflineAwardsConfigTests
{
    private const string Header = "maximum_seconds\tminimum_seconds\tearn_multiplier\tbase_multiplier\tbonus_multiplier\n";

    /// <summary>
    /// The order matches the columns of Header, so expected tuples read like a table row.
    /// </summary>
    private static (int, int, int, int, int) Values(OfflineAwardsConfig c) =>
        (c.MaximumSecondsFromExit, c.MinimumSecondsFromExit, c.EarnMultiplier, c.RewardBaseMultiplier, c.RewardBonusMultiplier);

    [Fact]
    public void The_shipped_asset_is_filled_from_its_table_without_a_log_line()
    {
        var config = ConfigTables.Shipped<OfflineAwardsConfig>(AssetPath.OfflineAwardsConfig);

        Assert.Equal((7200, 300, 120, 2, 5), Values(config));
    }

    [Fact]
    public void Only_the_first_row_is_read_and_each_value_is_truncated_toward_zero()
    {
        var config = new OfflineAwardsConfig();

        // 7.99 has to become 7, where rounding would give 8; the second row of ones would show up
        // in every field if it were read.
        Assert.True(TableParsing.TryParseData(config, Header + "3600.9\t60.5\t90\t3\t7.99\n1\t1\t1\t1\t1\n", null));

        Assert.Equal((3600, 60, 90, 3, 7), Values(config));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData(Header, "[Stations]: Failed parse balance! Exception: the table has no data row.")]
    [InlineData(Header + "7200\t300\t120\t2\tfive\n", "[Stations][ln. 1]: Failed parse balance! Exception: \"five\" is not a number.")]
    [InlineData(Header + "7200\t-300\t120\t2\t5\n", "[Stations][ln. 1]: Failed parse balance! Exception: \"-300\" is below 0.")]
    [InlineData(Header + "1e12\t300\t120\t2\t5\n", "[Stations][ln. 1]: Failed parse balance! Exception: \"1e12\" is above 2E+09.")]
    [InlineData("maximum_seconds\tminimum_seconds\n7200\t300\n", "[Stations][ln. 1]: Failed parse balance! Exception: The table has no column \"earn_multiplier\".")]
    public void A_table_without_a_row_or_with_a_bad_cell_changes_nothing(string table, string? logLine)
    {
        ConfigTables.FailsAndKeeps(new OfflineAwardsConfig(), c => Values(c), table, logLine);
    }
}
