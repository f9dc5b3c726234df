using Engine.DI;
using Ravnix.SaveLoadSystem;

namespace AdsManagment;

/// <summary>
/// Counts the rewarded placements that paid out (watched ads, free first uses and no-ads grants alike) and
/// keeps the claimed milestones, both in the "AdsTracker" record, written after every change.
/// </summary>
public sealed class AdsTracker : AdsTrackerBase
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;
    [Inject] private IAdsManager _adsManager = null!;

    private AdsTrackerData? _data;

    public int WatchedRewardVideos { get; private set; }

    /// <summary>The claimed milestone rows in the order of claiming: after <see cref="Initialize"/>, the record's own list.</summary>
    public List<int> ClaimedRewards { get; private set; } = new();

    public override event Action? OnAddWatchedRewardVideos;
    public override event Action? OnClaimed;

    public override int GetWatchedRewardVideos => WatchedRewardVideos;

    public override bool AvailableClaimedRewards => ClaimedRewards.Count > 0;

    public override int GetLastClaimedIndex => ClaimedRewards.Count == 0 ? -1 : ClaimedRewards.Max();

    public override void Initialize()
    {
        _data = _saveLoadSystem.GetData<AdsTrackerData>(SaveDataIds.ADS_TRACKER_DATA)!;
        WatchedRewardVideos = _data.WatchedRewardVideos;
        ClaimedRewards = _data.ClaimedRewards;
        _adsManager.OnShowedRewardVideo += AddWatchedRewardVideos;
    }

    public override bool IsClaimedReward(int index) => ClaimedRewards.Contains(index);

    public override void ClaimReward(int index)
    {
        if (!ClaimedRewards.Contains(index))
        {
            ClaimedRewards.Add(index);
            OnClaimed?.Invoke();
        }
        Save();
    }

    private void AddWatchedRewardVideos()
    {
        WatchedRewardVideos++;
        OnAddWatchedRewardVideos?.Invoke();
        Save();
    }

    private void Save()
    {
        if (_data is null) return;
        _data.WatchedRewardVideos = WatchedRewardVideos;
        _data.ClaimedRewards = ClaimedRewards;
        _saveLoadSystem.Save<AdsTrackerData>(SaveDataIds.ADS_TRACKER_DATA);
    }
}
