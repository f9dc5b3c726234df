using System.Globalization;
using Engine.DI;
using Engine.Scenes;
using Engine.UI;
using Ravnix.Modules.AssetProvider;
using Ravnix.Modules.Haptic;
using Ravnix.UI;

namespace AdsManagment;

/// <summary>
/// The main screen's way to the watched-ads milestones: the count of ads watched, a badge while a milestone
/// waits to be claimed, and the window opening by itself when a watched ad reaches one. Once every
/// milestone is claimed the button goes for good.
/// </summary>
public sealed class AdsTrackerButton : Component
{
    public GameObject? notifyTransform;
    public GameObject? notifyTrackTransform;
    public Text? watchedCountText;
    public Button? buttonOpen;

    [Inject] private IAdsTracker _adsTracker = null!;
    [Inject] private MenuUI _menuUI = null!;
    [Inject] private IHapticService _hapticService = null!;

    private AdsRewardsConfig _rewardsConfig = new();

    [Inject]
    public void Construct(IAssetProvider assetProvider) =>
        _rewardsConfig = assetProvider.Load<AdsRewardsConfig>(AssetPath.AdsRewardsConfig) ?? new AdsRewardsConfig();

    protected override void Start() => buttonOpen?.OnClick.AddListener(OnClickOpen);

    protected override void OnEnable()
    {
        _adsTracker.OnAddWatchedRewardVideos += Refresh;
        _adsTracker.OnAddWatchedRewardVideos += OnShowedAD;
        _adsTracker.OnClaimed += Refresh;
        Refresh();
    }

    protected override void OnDisable()
    {
        _adsTracker.OnAddWatchedRewardVideos -= Refresh;
        _adsTracker.OnAddWatchedRewardVideos -= OnShowedAD;
        _adsTracker.OnClaimed -= Refresh;
    }

    /// <summary>Some milestone, in table order, is not claimed and its count is reached.</summary>
    public bool canClaimReward
    {
        get
        {
            var rows = _rewardsConfig.Rewards;
            for (int i = 0; i < rows.Count; i++)
                if (!_adsTracker.IsClaimedReward(i) && rows[i].NeedWatchVideos <= _adsTracker.GetWatchedRewardVideos) return true;
            return false;
        }
    }

    /// <summary>Every milestone is claimed (so also for an empty table).</summary>
    public bool IsCompleted()
    {
        for (int i = 0; i < _rewardsConfig.Rewards.Count; i++)
            if (!_adsTracker.IsClaimedReward(i)) return false;
        return true;
    }

    public void Refresh()
    {
        if (watchedCountText is not null) watchedCountText.Content = _adsTracker.GetWatchedRewardVideos.ToString(CultureInfo.InvariantCulture);
        bool can = canClaimReward;
        notifyTransform?.SetActive(can);
        notifyTrackTransform?.SetActive(!can);
        if (IsCompleted()) GameObject.SetActive(false);
    }

    public void OnShowedAD()
    {
        if (canClaimReward) _menuUI.Show<AdsTrackerUI>();
    }

    public void OnClickOpen()
    {
        _hapticService.Light();
        _menuUI.Show<AdsTrackerUI>();
    }
}
