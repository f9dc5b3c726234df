/*
 * Checks the asset provider: the constant paths, the load of one asset and the load of a folder,
 * both direct and async. The loads run against real JSON files that Write puts under a temporary
 * content root, and Dispose removes that root after each test. Asset paths are relative to the
 * root and leave out the .json extension.
 */
using System.Reflection;
using Engine.Content;
using Ravnix.Modules.AssetProvider;

namespace Game.Tests.Assets;

public sealed class AssetProviderTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the GUID gives every test its own folder.
    /// Only Write creates it, which is why Dispose checks that it exists.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "waystation-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_content)) Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void Asset_paths_are_the_eighteen_constants_in_order()
    {
        // IsLiteral keeps only the const fields. Reflection promises no order, so they are sorted
        // by metadata token, which follows their declaration.
        var constants = typeof(AssetPath).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral)
            .OrderBy(f => f.MetadataToken)
            .Select(f => (f.Name, (string)f.GetRawConstantValue()!));

        Assert.Equal(
        [
            ("BoosterConfig", "Configs/BoosterConfig"),
            ("PlayerLevelsConfigData", "Configs/Balance/PlayerLevelsConfigData"),
            ("StagesConfig", "Configs/Balance/StagesConfig"),
            ("TaskConfig", "Configs/TaskConfig"),
            ("GameResourcesConfig", "Configs/GameResourcesConfig"),
            ("UnitsConfiguration", "Configs/Units/UnitsConfiguration"),
            ("StationNamesConfig", "Configs/Names/StationNamesConfig"),
            ("BubbleIcons", "Configs/BubbleIcons"),
            ("RightTime", "Configs/RightTime"),
            ("WorldUIItems", "WorldUIItems"),
            ("Particles", "Particles"),
            ("UINotifierPrefab", "Prefab"),
            ("IntroConfig", "Configs/Intro/IntroConfig"),
            ("StationReplicsConfig", "Configs/Dialogs/StationReplicsConfig"),
            ("OfflineAwardsConfig", "Configs/OfflineAwardsConfig"),
            ("RewardsConfig", "Configs/RewardsConfig"),
            ("DailyGiftConfig", "Configs/DailyGiftConfig"),
            ("AdsRewardsConfig", "Configs/AdsRewardsConfig"),
        ], constants);
    }

    [Fact]
    public void Load_gives_the_one_shared_asset_of_the_type_asked_for_or_null()
    {
        Write("Configs/BoosterConfig.json", """{ "Duration": 300, "FreeDuration": 180 }""");
        Write("Configs/RightTime.json", "{ not json");
        var provider = new ResourcesAssetProvider(new ContentLoader(_content));

        var config = provider.Load<TestConfig>(AssetPath.BoosterConfig)!;

        Assert.Equal((300, 180), (config.Duration, config.FreeDuration));
        // A repeated load returns the same object, so a change made to a loaded config is seen by
        // its other users.
        Assert.Same(config, provider.Load<TestConfig>(AssetPath.BoosterConfig));
        // Malformed JSON gives null instead of an exception, the same result as the missing file
        // on the next line.
        Assert.Null(provider.Load<TestConfig>(AssetPath.RightTime));
        Assert.Null(provider.Load<TestConfig>(AssetPath.DailyGiftConfig));
    }

    [Fact]
    public async Task LoadAll_and_the_async_loads_give_the_same_shared_assets()
    {
        // B is written before A, yet the result is expected as 1, 2, 3: the order follows the
        // path. Files in subfolders are included, while ParticlesExtra, which merely starts with
        // the same letters, is not.
        Write("Particles/B.json", """{ "Duration": 2 }""");
        Write("Particles/A.json", """{ "Duration": 1 }""");
        Write("Particles/Smoke/Deep.json", """{ "Duration": 3 }""");
        Write("ParticlesExtra/C.json", """{ "Duration": 4 }""");
        var provider = new ResourcesAssetProvider(new ContentLoader(_content));

        var all = provider.LoadAll<TestConfig>(AssetPath.Particles);

        Assert.Equal([1, 2, 3], all.Select(c => c.Duration));
        Assert.Empty(provider.LoadAll<TestConfig>(AssetPath.WorldUIItems));
        Assert.Same(all[0], await provider.LoadAsync<TestConfig>("Particles/A"));
        // TestConfig defines no equality of its own, so this compares references and proves that
        // both ways share the loaded objects.
        Assert.Equal(all, await provider.LoadAllAsync<TestConfig>(AssetPath.Particles));
    }

    private void Write(string relativePath, string text)
    {
        var path = Path.Combine(_content, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    private sealed class TestConfig
    {
        public int Duration { get; set; }
        /// <summary>
        /// The default of -1 differs from any value in the files, so the 180 read above can only
        /// come from the JSON.
        /// </summary>
        public int FreeDuration { get; set; } = -1;
    }
}
