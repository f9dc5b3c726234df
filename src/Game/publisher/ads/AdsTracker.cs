using Engine.DI;
using Ravnix.SaveLoadSystem;

namespace AdsManagment;

/// <summary>
/// Counts the rewarded videos that paid out, in the "AdsTracker" record; the milestones and their window
/// come with the ads layer.
/// </summary>
public sealed class AdsTracker : IAdsTracker
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;
    [Inject] private IAdsManager _adsManager = null!;

    private AdsTrackerData? _data;

    public int WatchedRewardVideos { get; private set; }
    public List<int> ClaimedRewards { get; private set; } = new();

    public void Initialize()
    {
        _data = _saveLoadSystem.GetData<AdsTrackerData>(SaveDataIds.ADS_TRACKER_DATA)!;
        WatchedRewardVideos = _data.WatchedRewardVideos;
        ClaimedRewards = _data.ClaimedRewards;
        _adsManager.OnShowedRewardVideo += OnShowedRewardVideo;
    }

    private void OnShowedRewardVideo()
    {
        WatchedRewardVideos++;
        if (_data is null) return;
        _data.WatchedRewardVideos = WatchedRewardVideos;
        _saveLoadSystem.Save<AdsTrackerData>(SaveDataIds.ADS_TRACKER_DATA);
    }
}
