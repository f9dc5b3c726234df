/*
 * Checks the shipped stage tables together with the code that fills the balance asset from them.
 * Load goes through ResourcesAssetProvider, which applies the tables, while a bare ContentLoader
 * shows the asset file without them, and Table reads the raw cells of one file. BrokenCopy clones
 * the shipped content into a temporary folder and spoils one cell, so that tests can see how far a
 * failed table reaches. The copy's path is kept in a field for Dispose to delete.
 */
using CSVLoaderSystem;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Game.Tests.Boot;
using Ravnix.Modules.AssetProvider;
using Stages;
using Stations;

namespace Game.Tests.Tables;

/// <summary>The stage tables as they ship: the game's balance asset is its file filled from them, and a broken one costs only its own part.</summary>
public sealed class ShippedBalanceTablesTests : IDisposable
{
    private static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "Resources");

    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();
    private string? _copy;

    public ShippedBalanceTablesTests() => _host.Runtime.Log.AddSink(_log);

    public void Dispose()
    {
        // Stays null in tests that work on the shipped folder directly, so there is nothing to
        // delete then.
        if (_copy is not null) Directory.Delete(_copy, recursive: true);
    }

    /// <summary>
    /// Builds a new content loader and provider on every call, so an asset filled by an earlier
    /// call cannot be handed back.
    /// </summary>
    private StagesConfig Load(string contentRoot) =>
        new ResourcesAssetProvider(new ContentLoader(contentRoot, _host.Runtime.Log), _host.Runtime.Log).Load<StagesConfig>(AssetPath.StagesConfig)!;

    [Fact]
    public void Every_stage_table_ships_and_fills_its_part_without_a_log_line()
    {
        var stages = Load(Shipped);
        var tables = new ShippedTables(Shipped);

        // Nine is three stages times three tables: stations, formula and upgrades.
        Assert.Equal(9, stages.GetTables().Count());
        Assert.All(stages.GetTables(), t => Assert.True(tables.Exists(t.ResourcePath), t.ResourcePath));
        // Errors count as well, since the check takes everything from Warning upwards.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);

        var snackBar = stages.GetStageBalance(1).StationsConfig.GetStationBalance(StationType.SnackBar);
        Assert.Equal((1, 3f), (snackBar.NeedLevel, snackBar.GetDuration()));
        Assert.Equal(150000d, stages.GetStageBalance(1).Upgrades.GetStageUpgradesByType(StationType.Bar, UpgradeType.AdditionalWorker).First().Price);
        Assert.Equal(1.14f, stages.GetStageBalance(2).StationsConfig.stationFormulaConfig.PricePowMod);
        Assert.Equal(4f, stages.GetStageBalance(3).StationsConfig.stationFormulaConfig.Alpha);
        Assert.Equal([30, 29, 29], stages.stages.Select(s => s.Upgrades.GetUpgradeCount));
        Assert.All(stages.stages, s => Assert.Equal(8, s.StationsConfig.stationBalances.Count));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Each_table_holds_one_row_per_station_one_formula_row_and_shop_rows_of_known_kinds(int stage)
    {
        var stations = Table(Shipped, stage, nameof(StationsConfig));
        // Both sides are sorted, so row order is free, but a missing, doubled or unknown station
        // fails the comparison. None is left out because it stands for no station.
        Assert.Equal(Enum.GetNames<StationType>().Where(n => n != nameof(StationType.None)).Order(), stations["StationType"].Order());
        Assert.Single(Table(Shipped, stage, nameof(StationFormulaConfig))["alpha"]);
        Assert.All(Table(Shipped, stage, nameof(UpgradesConfig))["ResourceType"], r => Assert.True(r is nameof(Resource.Money) or nameof(Resource.Gems), r));
    }

    /// <summary>
    /// Loading through ContentLoader alone skips the step that applies the tables. Whatever the
    /// asset shows here therefore comes from its own file or from its types' defaults, and table
    /// values must not be repeated there.
    /// </summary>
    [Fact]
    public void The_asset_file_alone_carries_nothing_the_tables_carry()
    {
        var bare = new ContentLoader(Shipped).Load<StagesConfig>(AssetPath.StagesConfig)!;
        var creation = new StationFormulaConfig();

        Assert.Equal(3, bare.stages.Count);
        Assert.All(bare.stages, stage =>
        {
            Assert.Empty(stage.Upgrades.upgrades);
            Assert.NotEmpty(stage.Upgrades.titles);
            Assert.All(stage.StationsConfig.stationBalances, b => Assert.Equal((0, 10f), (b.NeedLevel, b.baseDuration)));
            // A newly constructed formula serves as the reference, so the check keeps holding when
            // the defaults change.
            Assert.Equal((creation.Alpha, creation.PricePowMod), (stage.StationsConfig.stationFormulaConfig.Alpha, stage.StationsConfig.stationFormulaConfig.PricePowMod));
        });
    }

    /// <summary>
    /// "8,5" has a decimal comma and "1e" an exponent without digits, so neither is a number in the
    /// invariant culture. Each case names the one error line expected from its table.
    /// </summary>
    [Theory]
    [InlineData(nameof(StationsConfig), "BaseDuration", "8,5", "[Stations][ln. 3]: Failed parse balance! Exception: \"8,5\" is not a number.")]
    [InlineData(nameof(UpgradesConfig), "Cost", "1e", "[Upgrades][ln. 3]: Failed parse balance! Exception: \"1e\" is not a number.")]
    public void A_bad_number_in_row_3_leaves_that_part_as_the_asset_file_made_it_and_fills_the_rest(string table, string column, string cell, string line)
    {
        string root = BrokenCopy(table, column, cell);

        var stages = Load(root);

        Assert.Equal(line, Assert.Single(_log.Entries, e => e.Level == LogLevel.Error).Message);
        var stage1 = stages.GetStageBalance(1);
        // The spoiled table's part must look as it does in the bare asset file: level 0 and
        // duration 10 for stations, or no upgrades at all. Its neighbour in stage 1 is still
        // filled.
        if (table == nameof(StationsConfig))
        {
            Assert.All(stage1.StationsConfig.stationBalances, b => Assert.Equal((0, 10f), (b.NeedLevel, b.baseDuration)));
            Assert.Equal(30, stage1.Upgrades.GetUpgradeCount);
        }
        else
        {
            Assert.Empty(stage1.Upgrades.upgrades);
            Assert.Equal(2, stage1.StationsConfig.GetStationBalance(StationType.CarPaintStation).NeedLevel);
        }
        // The formula of stage 1 and both parts of stage 2 come from other files, so their table
        // values show that the failure stayed within one table.
        Assert.Equal(3.3f, stage1.StationsConfig.stationFormulaConfig.NextBuildingPriceMod);
        Assert.Equal(29, stages.GetStageBalance(2).Upgrades.GetUpgradeCount);
        Assert.Equal(2, stages.GetStageBalance(2).StationsConfig.GetStationBalance(StationType.Barber).NeedLevel);
    }

    [Fact]
    public void The_game_boots_over_a_broken_table_and_its_balance_load_logs_the_row()
    {
        string root = BrokenCopy(nameof(StationsConfig), "NeedLevel", "three");
        // The run is disposed when the method ends, before Dispose deletes the folder its content
        // loader reads from.
        using var run = new GameRun();
        // The loader must be replaced before Boot, or the game would read its balance from the
        // usual content instead of the broken copy.
        run.Runtime.Services.Set<IContentLoader>(new ContentLoader(root, run.Runtime.Log));
        run.Boot();
        run.StepSeconds(2);

        var stages = run.Application!.Resolve<IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!;
        run.StepSeconds(1);

        Assert.Contains("[Stations][ln. 3]: Failed parse balance! Exception: \"three\" is not a whole number.", run.Lines("[Stations]"));
        // The rejected stage-1 table leaves the level at 0, while the intact stage-2 table sets it
        // to 1.
        Assert.Equal(0, stages.GetStageBalance(1).StationsConfig.GetStationBalance(StationType.SnackBar).NeedLevel);
        Assert.Equal(1, stages.GetStageBalance(2).StationsConfig.GetStationBalance(StationType.SnackBar).NeedLevel);
        Assert.False(run.Runtime.IsQuitting);
    }

    /// <summary>
    /// Both providers share one ContentLoader, which is what lets the second load return the same
    /// object. Refilling it would swap the row objects that others hold, or append to them and give
    /// 60 upgrades instead of 30.
    /// </summary>
    [Fact]
    public void An_asset_is_filled_once_so_later_loads_keep_the_rows_holders_refer_to()
    {
        var content = new ContentLoader(Shipped);
        var first = new ResourcesAssetProvider(content, _host.Runtime.Log).Load<StagesConfig>(AssetPath.StagesConfig)!;
        var row = first.GetStageBalance(1).Upgrades.GetStageUpgrade(0);

        var again = new ResourcesAssetProvider(content, _host.Runtime.Log).Load<StagesConfig>(AssetPath.StagesConfig)!;

        Assert.Same(first, again);
        Assert.Same(row, again.GetStageBalance(1).Upgrades.GetStageUpgrade(0));
        Assert.Equal(30, again.GetStageBalance(1).Upgrades.GetUpgradeCount);
    }

    /// <summary>
    /// Parses one shipped file without applying it to an asset, so that tests can look at the raw
    /// cells by column name.
    /// </summary>
    private static Dictionary<string, List<string>> Table(string root, int stage, string table) =>
        TableParsing.ParseCSV(File.ReadAllText(new ShippedTables(root).GetPath(StagesConfig.TablePath(stage, table))));

    /// <summary>A copy of the shipped content whose stage-1 <paramref name="table"/> has <paramref name="cell"/> in <paramref name="column"/> of data row 3.</summary>
    private string BrokenCopy(string table, string column, string cell)
    {
        // Dispose deletes the one folder remembered here, so a test should call this once.
        _copy = Path.Combine(Path.GetTempPath(), "ws-tables-" + Guid.NewGuid().ToString("N"));
        foreach (var file in Directory.EnumerateFiles(Shipped, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_copy, Path.GetRelativePath(Shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        string path = new ShippedTables(_copy).GetPath(StagesConfig.TablePath(1, table));
        var lines = File.ReadAllLines(path);
        var names = lines[0].Split('\t');
        // Index 0 is the header, so index 3 is data row 3, the number the log shows as "ln. 3".
        var row = lines[3].Split('\t');
        // A column name missing from the header gives index -1 and throws here, so a misspelt test
        // case fails at once.
        row[Array.IndexOf(names, column)] = cell;
        lines[3] = string.Join('\t', row);
        // Written with Windows line ends, as a sheet saved on Windows would be.
        File.WriteAllText(path, string.Join("\r\n", lines) + "\r\n");
        return _copy;
    }
}
