namespace AdsManagment;

/// <summary>
/// The watched-ads milestones: how many rewarded placements paid out on this install, and which milestones
/// (0-based rows of the milestone table) the player has claimed. The start-up sequence initialises it
/// once the save records are loaded.
/// </summary>
public interface IAdsTracker
{
    int GetWatchedRewardVideos { get; }

    /// <summary>At least one milestone has been claimed.</summary>
    bool AvailableClaimedRewards { get; }

    /// <summary>The highest claimed milestone; ask <see cref="AvailableClaimedRewards"/> first.</summary>
    int GetLastClaimedIndex { get; }

    event Action? OnAddWatchedRewardVideos;

    event Action? OnClaimed;

    void Initialize();

    bool IsClaimedReward(int index);

    /// <summary>Records the milestone as claimed (once) and saves; paying it is the caller's job.</summary>
    void ClaimReward(int index);
}

public abstract class AdsTrackerBase : IAdsTracker
{
    public abstract int GetWatchedRewardVideos { get; }
    public abstract bool AvailableClaimedRewards { get; }
    public abstract int GetLastClaimedIndex { get; }
    public abstract event Action? OnAddWatchedRewardVideos;
    public abstract event Action? OnClaimed;
    public abstract void Initialize();
    public abstract bool IsClaimedReward(int index);
    public abstract void ClaimReward(int index);
}
