using System.Reflection;
using Ravnix.Modules.AssetProvider;

namespace Game.Tests.Assets;

public sealed class AssetProviderTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "waystation-content-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_content)) Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void Asset_paths_are_the_eighteen_constants_in_order()
    {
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
        var content = new ContentCatalog();
        var config = new TestConfig { Duration = 300 };
        content.Register(AssetPath.BoosterConfig, config);
        var provider = new ResourcesAssetProvider(content);

        Assert.Same(config, provider.Load<TestConfig>(AssetPath.BoosterConfig));
        Assert.Same(provider.Load<TestConfig>(AssetPath.BoosterConfig), provider.Load<TestConfig>(AssetPath.BoosterConfig));
        Assert.Null(provider.Load<OtherConfig>(AssetPath.BoosterConfig));
        Assert.Null(provider.Load<TestConfig>(AssetPath.RightTime));
    }

    [Fact]
    public void LoadAll_gives_the_folders_assets_of_that_type_in_path_order_and_never_null()
    {
        var content = new ContentCatalog();
        var b = new TestConfig { Duration = 2 };
        var a = new TestConfig { Duration = 1 };
        var deep = new TestConfig { Duration = 3 };
        content.Register("Particles/B", b);
        content.Register("Particles/A", a);
        content.Register("Particles/Smoke/Deep", deep);
        content.Register("Particles/Other", new OtherConfig());
        content.Register("ParticlesExtra/C", new TestConfig());
        var provider = new ResourcesAssetProvider(content);

        Assert.Equal([a, b, deep], provider.LoadAll<TestConfig>(AssetPath.Particles));
        Assert.Empty(provider.LoadAll<TestConfig>(AssetPath.WorldUIItems));
        Assert.Empty(provider.LoadAll<TestConfig>("Nowhere/At/All"));
    }

    [Fact]
    public void A_configuration_file_is_read_once_into_its_class_and_shared()
    {
        Directory.CreateDirectory(Path.Combine(_content, "Configs"));
        File.WriteAllText(Path.Combine(_content, "Configs", "BoosterConfig.json"), """{ "Duration": 300, "FreeDuration": 180 }""");
        File.WriteAllText(Path.Combine(_content, "Configs", "RightTime.json"), "{ not json");
        var provider = new ResourcesAssetProvider(new ContentCatalog(_content));

        var config = provider.Load<TestConfig>(AssetPath.BoosterConfig)!;

        Assert.Equal((300, 180), (config.Duration, config.FreeDuration));
        Assert.Same(config, provider.Load<TestConfig>(AssetPath.BoosterConfig));
        Assert.Null(provider.Load<OtherConfig>(AssetPath.BoosterConfig));
        Assert.Null(provider.Load<TestConfig>(AssetPath.RightTime));
    }

    [Fact]
    public async Task LoadAsync_yields_the_asset_when_it_is_of_the_type()
    {
        var content = new ContentCatalog();
        var config = new TestConfig();
        content.Register(AssetPath.DailyGiftConfig, config);
        var provider = new ResourcesAssetProvider(content);

        Assert.Same(config, await provider.LoadAsync<TestConfig>(AssetPath.DailyGiftConfig));
        Assert.Null(await provider.LoadAsync<OtherConfig>(AssetPath.DailyGiftConfig));
        Assert.Equal([config], await provider.LoadAllAsync<TestConfig>("Configs"));
    }

    private sealed class TestConfig
    {
        public int Duration;
        public int FreeDuration = -1;
    }

    private sealed class OtherConfig
    {
    }
}
