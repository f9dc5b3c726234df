using Engine.Core;

namespace LevelSystems;

/// <summary>The player levels: stars each level needs and what finishing it pays. The asset "Configs/Balance/PlayerLevelsConfigData".</summary>
public sealed class PlayerLevelsConfigData
{
    /// <summary>Factor of the level-up rewards after the level-up window's rewarded ad.</summary>
    public int RewardBonusMultiplier = 5;

    /// <summary>Entry i describes player level i + 1.</summary>
    public List<LevelConfig> levelParams = new();

    /// <summary>The entry of the 1-based <paramref name="level"/>; levels past the end reuse the last entry, levels below 1 the first.</summary>
    public LevelConfig GetLevelParam(int level) => levelParams[Mathf.Clamp(level - 1, 0, levelParams.Count - 1)];

    public int GetTargetStars(int level) => GetLevelParam(level).TargetStars;
}

/// <summary>One player level.</summary>
public sealed class LevelConfig
{
    /// <summary>Player stars needed to finish the level.</summary>
    public int TargetStars;

    /// <summary>What finishing the level pays.</summary>
    public List<ResourceUnit> RewardResources = new();
}
