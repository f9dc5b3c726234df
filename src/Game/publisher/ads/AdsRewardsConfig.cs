using System.Text.Json.Serialization;

namespace AdsManagment;

/// <summary>The watched-ads milestones in table order: the asset "Configs/AdsRewardsConfig".</summary>
public sealed class AdsRewardsConfig
{
    public List<RewardConfig> rewards = new();

    [JsonIgnore]
    public List<RewardConfig> Rewards => rewards;

    [JsonIgnore]
    public int GetFirstAdsTargetCount => rewards.Count == 0 ? 0 : rewards[0].NeedWatchVideos;

    /// <summary>The highest count any milestone asks for (0 for an empty table).</summary>
    [JsonIgnore]
    public int GetAdsMaxCount => rewards.Count == 0 ? 0 : rewards.Max(r => r.NeedWatchVideos);
}

/// <summary>One milestone: the rewarded ads it needs and the gems it pays.</summary>
public sealed class RewardConfig
{
    public int NeedWatchVideos = 1;
    public double RewardCount;
}
