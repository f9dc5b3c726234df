using Ravnix.SaveLoadSystem;

namespace AdsManagment;

/// <summary>The record "AdsData": the rewarded placements whose free first use is spent.</summary>
public sealed class AdsData : RootSaveData
{
    public List<string> Placements = new();
}

/// <summary>The record "AdsTracker": watched rewarded videos and the milestones claimed for them.</summary>
public sealed class AdsTrackerData : RootSaveData
{
    public int WatchedRewardVideos;
    public List<int> ClaimedRewards = new();
}
