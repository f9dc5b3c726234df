namespace Ravnix.Modules.AssetProvider;

/// <summary>The resource path of every configuration asset and template folder that game code loads; no consumer spells a path of its own.</summary>
public static class AssetPath
{
    public const string BoosterConfig = "Configs/BoosterConfig";
    public const string PlayerLevelsConfigData = "Configs/Balance/PlayerLevelsConfigData";
    public const string StagesConfig = "Configs/Balance/StagesConfig";
    public const string TaskConfig = "Configs/TaskConfig";
    public const string GameResourcesConfig = "Configs/GameResourcesConfig";
    public const string UnitsConfiguration = "Configs/Units/UnitsConfiguration";
    public const string StationNamesConfig = "Configs/Names/StationNamesConfig";
    public const string BubbleIcons = "Configs/BubbleIcons";
    public const string RightTime = "Configs/RightTime";

    /// <summary>The folder of every world-anchored UI item template (loaded with LoadAll).</summary>
    public const string WorldUIItems = "WorldUIItems";

    /// <summary>The folder of every particle effect template (loaded with LoadAll).</summary>
    public const string Particles = "Particles";

    /// <summary>Not loaded by any code.</summary>
    public const string UINotifierPrefab = "Prefab";

    public const string IntroConfig = "Configs/Intro/IntroConfig";
    public const string StationReplicsConfig = "Configs/Dialogs/StationReplicsConfig";
    public const string OfflineAwardsConfig = "Configs/OfflineAwardsConfig";
    public const string RewardsConfig = "Configs/RewardsConfig";
    public const string DailyGiftConfig = "Configs/DailyGiftConfig";
    public const string AdsRewardsConfig = "Configs/AdsRewardsConfig";
}
