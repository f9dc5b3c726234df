/*
 * Checks how the content loader turns paths without extensions into objects, text, bytes and
 * templates. The constructor writes a small content tree into a temporary folder, and each test
 * reads it through one loader whose log is captured. The config classes at the top are the targets
 * the JSON is read into. The tests also fix what callers may count on: one shared instance per
 * path, null or an empty array for what is not there, and an exception for a path that is refused.
 */
using System.Globalization;
using Engine.Content;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Content;

/// <summary>
/// The members run from 0 to 2, so the 7 in the test data matches none of them and shows that an
/// unnamed number is kept as it is.
/// </summary>
public enum StationKind
{
    None,
    SnackBar,
    Motel,
}

/// <summary>
/// Mixes public fields with a property on purpose of coverage: the loader has to fill both kinds.
/// </summary>
public sealed class StationEntry
{
    public StationKind Kind;
    public double OpenPrice;
    public float ServiceTime { get; set; }
}

public sealed class BalanceConfig
{
    public string Title = "";
    public int Stage { get; set; }
    public List<StationEntry> Stations = new();
    public Color Tint;
    public Dictionary<string, float> Multipliers { get; set; } = new();
}

/// <summary>
/// The test files name this class in "$type" by its bare name, so renaming it means changing those
/// strings too.
/// </summary>
public sealed class OtherConfig
{
    public int Value;
}

public sealed class ContentLoaderTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly ContentLoader _content;

    public ContentLoaderTests()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        // The root is the Resources subfolder, not the temporary folder itself, which leaves room
        // for a file outside the root.
        _content = new ContentLoader(_folder.File("Resources"), logger);
        // The comment, the trailing commas, the mixed case of the names and the price given as a
        // string are all part of what is tested, so tidying this JSON would weaken the test.
        _folder.Write("Resources/Configs/Balance/StagesConfig.json", """
            {
              // names in any case, enums by name or number, numbers culture-free
              "title": "First stage",
              "STAGE": 3,
              "stations": [
                { "kind": "SnackBar", "openPrice": 1500.5, "serviceTime": 2.25 },
                { "kind": 7, "openPrice": "12", "serviceTime": 0.5 },
              ],
              "tint": "#FF8000",
              "multipliers": { "profit": 1.5 }
            }
            """);
        _folder.Write("Resources/Configs/Other.json", """{ "$type": "OtherConfig", "value": 9 }""");
        // Cut off inside a string, so it exists but cannot be parsed.
        _folder.Write("Resources/Configs/Broken.json", """{ "stage": "#oops """);
        _folder.Write("Resources/Tables/Quests.tsv", "id\tgoal\nq1\t10\n");
        _folder.Write("Resources/module_versions.txt", "ads 1.2\n");
        _folder.Write("Resources/Fonts/Body.ttf", [0, 1, 2, 255]);
        // Lies beside the content root, where "../secret" would lead. A refused path thus points
        // at a real file, not merely at a missing one.
        _folder.Write("secret.json", """{ "value": 42 }""");
    }

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void A_json_asset_is_read_into_the_games_own_classes_whatever_the_culture()
    {
        var before = CultureInfo.CurrentCulture;
        // German writes a decimal comma and uses the point to group digits, so reading 1500.5 by
        // the current culture would go wrong.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var config = _content.Load<BalanceConfig>("Configs/Balance/StagesConfig")!;

            Assert.Equal("First stage", config.Title);
            Assert.Equal(3, config.Stage);
            Assert.Equal(2, config.Stations.Count);
            Assert.Equal(StationKind.SnackBar, config.Stations[0].Kind);
            Assert.Equal(1500.5, config.Stations[0].OpenPrice);
            Assert.Equal(2.25f, config.Stations[0].ServiceTime);
            Assert.Equal((StationKind)7, config.Stations[1].Kind);
            Assert.Equal(12, config.Stations[1].OpenPrice);
            // The 80 in the colour is hexadecimal, 128 of 255, which is why green is not exactly
            // one half.
            Assert.Equal(new Color(1f, 128 / 255f, 0f), config.Tint);
            Assert.Equal(1.5f, config.Multipliers["profit"]);
        }
        finally
        {
            // Put back even when an assertion throws, so that later code on this thread does not
            // run under the German culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void Every_load_of_a_path_shares_one_instance()
    {
        var first = _content.Load<BalanceConfig>("Configs/Balance/StagesConfig");
        // Backslashes, doubled slashes and a closing slash are evened out before the lookup, so
        // this spelling finds the same instance.
        var again = _content.Load<BalanceConfig>("Configs\\Balance//StagesConfig/");
        Assert.NotNull(first);
        Assert.Same(first, again);
        Assert.Same(first, _content.LoadAll<BalanceConfig>("Configs/Balance").Single());
    }

    [Fact]
    public void Missing_mistyped_and_malformed_assets_yield_null_and_only_malformed_ones_are_logged()
    {
        Assert.Null(_content.Load<BalanceConfig>("Configs/Nothing"));
        Assert.Null(_content.Load<BalanceConfig>("Configs/Other"));
        // The failed load as another type just above must not spoil the path: asked for the type
        // it names, the file still loads.
        Assert.Equal(9, _content.Load<OtherConfig>("Configs/Other")!.Value);
        Assert.Null(_content.Load<Template>("Configs/Other"));
        // Checked before the broken file is touched, which proves that missing and mistyped assets
        // were passed over in silence.
        Assert.Empty(_log.Entries);

        Assert.Null(_content.Load<BalanceConfig>("Configs/Broken"));
        Assert.True(_log.Contains("Configs/Broken", LogLevel.Error));
    }

    [Fact]
    public void LoadAll_reads_a_folder_and_its_subfolders_in_path_order_and_never_returns_null()
    {
        _folder.Write("Resources/Items/B/Second.json", """{ "value": 2 }""");
        _folder.Write("Resources/Items/A/First.json", """{ "value": 1 }""");
        _folder.Write("Resources/Items/Third.json", """{ "value": 3 }""");
        // A file that names another type is not one of them.
        _folder.Write("Resources/Items/Stage.json", """{ "$type": "BalanceConfig", "stage": 2 }""");

        // The order is that of the paths, A/First, B/Second, Third, and not the order in which the
        // files were written. These files name no type and are read as whichever type is asked
        // for.
        Assert.Equal([1, 2, 3], _content.LoadAll<OtherConfig>("Items").Select(c => c.Value));
        Assert.Equal([2], _content.LoadAll<OtherConfig>("Items/B").Select(c => c.Value));
        Assert.Equal(2, _content.Load<BalanceConfig>("Items/Stage")!.Stage);
        // Loading one asset and loading its folder share the same instances.
        Assert.Same(_content.Load<OtherConfig>("Items/A/First"), _content.LoadAll<OtherConfig>("Items")[0]);
        Assert.Empty(_content.LoadAll<OtherConfig>("Nowhere"));
        Assert.Empty(_content.LoadAll<Template>("Items"));
    }

    [Fact]
    public void Text_and_binary_files_are_found_by_their_path_without_extension()
    {
        Assert.Equal("id\tgoal\nq1\t10\n", _content.LoadText("Tables/Quests"));
        Assert.Equal("ads 1.2\n", _content.LoadText("module_versions"));
        Assert.Equal([0, 1, 2, 255], _content.LoadBytes("Fonts/Body"));
        // The font exists, but its extension is not one that LoadText accepts, so it can be had
        // only as bytes.
        Assert.Null(_content.LoadText("Fonts/Body"));
        Assert.Null(_content.LoadBytes("Fonts/Title"));
        Assert.True(_content.Exists("Fonts/Body"));
        Assert.True(_content.Exists("Configs/Balance/StagesConfig"));
        // A folder is not an asset, even though it holds some.
        Assert.False(_content.Exists("Configs/Balance"));
        Assert.False(_content.Exists("Configs/Nothing"));
    }

    [Fact]
    public void Templates_are_registered_and_loaded_by_path()
    {
        // Made for its effect alone: the Instantiate call at the end builds a GameObject, which
        // needs a running engine.
        _ = new HeadlessHost();
        var coin = new Template("Coin", parent => new GameObject("Coin", parent));
        var smoke = new Template("Smoke", parent => new GameObject("Smoke", parent));
        _content.RegisterTemplate("Particles/Smoke", smoke);
        _content.RegisterTemplate("Particles/Coin", coin);
        _content.RegisterTemplate("WorldUIItems/Bank", new Template("Bank", p => new GameObject("Bank", p)));

        Assert.Same(coin, _content.LoadTemplate("Particles/Coin"));
        Assert.Same(coin, _content.Load<Template>("Particles/Coin"));
        Assert.Null(_content.Load<OtherConfig>("Particles/Coin"));
        Assert.Null(_content.LoadTemplate("Particles/Fire"));
        Assert.True(_content.Exists("Particles/Smoke"));
        // Sorted by path, although Smoke was registered before Coin.
        Assert.Equal([coin, smoke], _content.LoadAll<Template>("Particles"));
        // For LoadAll the empty path means the whole root. The JSON files there are left out, as
        // they are not templates.
        Assert.Equal(3, _content.LoadAll<Template>("").Length);
        Assert.Equal("Coin", _content.LoadTemplate("Particles/Coin")!.Instantiate().Name);
    }

    /// <summary>
    /// The rows cover parent steps with either slash, rooted and drive paths, segments made only of
    /// dots, a null character and blank paths. "Configs/../../secret" climbs out just like
    /// "../secret", since its first step only undoes Configs.
    /// </summary>
    [Theory]
    [InlineData("../secret")]
    [InlineData("Configs/../../secret")]
    [InlineData("Configs\\..\\..\\secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\secret")]
    [InlineData("C:/Windows/win")]
    [InlineData("Configs/./Other")]
    [InlineData("Configs/.../Other")]
    [InlineData("Configs/\u0000Other")]
    [InlineData("")]
    [InlineData(" ")]
    public void A_path_that_could_leave_the_content_folder_is_refused(string path)
    {
        Assert.Throws<ArgumentException>(() => _content.Load<OtherConfig>(path));
        Assert.Throws<ArgumentException>(() => _content.LoadText(path));
        Assert.Throws<ArgumentException>(() => _content.LoadBytes(path));
        Assert.Throws<ArgumentException>(() => _content.Exists(path));
        Assert.Throws<ArgumentException>(() => _content.LoadTemplate(path));
        // The empty path is left out here because LoadAll takes it as the root; a single space is
        // refused like the rest.
        if (path.Length > 0) Assert.Throws<ArgumentException>(() => _content.LoadAll<OtherConfig>(path));
        // The validity check on its own must agree with what the loader refuses.
        Assert.False(ContentPath.IsValid(path));
    }

    [Fact]
    public void A_missing_content_folder_is_an_empty_one()
    {
        // The folder is never created, and making the loader must not fail for that; each lookup
        // then answers as if nothing were there.
        var empty = new ContentLoader(_folder.File("NoSuchFolder"));
        Assert.Null(empty.Load<OtherConfig>("Configs/Other"));
        Assert.Empty(empty.LoadAll<OtherConfig>(""));
        Assert.False(empty.Exists("Configs/Other"));
    }
}
