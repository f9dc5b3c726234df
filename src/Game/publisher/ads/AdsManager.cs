using Engine.Async;
using Engine.DI;
using Engine.Scenes;

namespace AdsManagment;

/// <summary>
/// The game's ads service: every reward window, button and timer asks it by placement. It forwards to the publisher
/// facade and adds the game's rules: a placement free on its first use, and every placement for a player without
/// ads, pays at once without an ad (the use is recorded in "AdsData"); a rewarded ad watched to its end sets
/// <see cref="HasWatchedAdThisSession"/> for the run. Each request keeps its own callbacks, so an outcome reaches only
/// the request whose ad it was, and exactly one of its two callbacks runs, once.
/// </summary>
public sealed class AdsManager : Component, IAdsManager
{
    /// <summary>Game seconds after the service starts before the first banner request.</summary>
    public const float FirstBannerDelay = 5f;

    // Optional for the stage test kits that need the service but none of its free uses: without it every placement needs an ad.
    [Inject(Optional = true)] private AdsDataController? _dataController = null;

    private bool _hasWatchedAdThisSession;
    private bool _isBanerInitialized;
    private CancellationTokenSource? _bannerWait;

    public event Action? OnLoadedAds;

    public event Action? OnShowedRewardVideo;

    public bool HasWatchedAdThisSession => _hasWatchedAdThisSession;

    protected override void Start()
    {
        OnLoadedAds?.Invoke();
        ShowBanner();
    }

    protected override void OnDestroy() => CancellationSourceExtensions.CancelAndDispose(ref _bannerWait);

    public bool AvialableInterstitial(string placement) => Quorvelin.InterstitialAvailable(placement);

    public bool AvialableRewarded(string placement) => Quorvelin.RewardedAvailable(placement);

    public void ShowInterstitial(string placement, Action? callBack)
    {
        if (AvialableInterstitial(placement))
        {
            Quorvelin.ShowInterstitial(placement, callBack);
            return;
        }
        Runtime.Log.Info("Interstitial ad not available for placement: " + placement);
    }

    public void ShowRewarded(string placement, Action onSucessfful, Action? onFailed = null)
    {
        if (!AvialableRewarded(placement))
        {
            LogMessage(placement, "not available");
            onFailed?.Invoke();
            return;
        }
        if (_dataController?.UsedFreePlacement(placement) ?? true)
        {
            LogMessage(placement, "requested");
            bool answered = false;
            Quorvelin.ShowRewarded(placement, success =>
            {
                // The controller answers once; a second answer would pay twice.
                if (answered) return;
                answered = true;
                OnRewarded(placement, success, onSucessfful, onFailed);
            });
            return;
        }
        LogMessage(placement, "granted without an ad");
        _dataController!.SetAsUsedFreePlacement(placement);
        OnShowedRewardVideo?.Invoke();
        onSucessfful();
    }

    private void OnRewarded(string placement, bool success, Action onSucessfful, Action? onFailed)
    {
        if (success)
        {
            LogMessage(placement, "watched");
            OnShowedRewardVideo?.Invoke();
            _hasWatchedAdThisSession = true;
            onSucessfful();
            return;
        }
        LogMessage(placement, "not watched");
        onFailed?.Invoke();
    }

    public void ShowBanner()
    {
        if (_isBanerInitialized)
        {
            Quorvelin.ShowBanner();
            return;
        }
        if (_bannerWait is not null) return;
        _bannerWait = new CancellationTokenSource();
        FirstBanner(_bannerWait.Token).Forget();
    }

    public void HideBanner() => Quorvelin.HideBanner();

    private async Task FirstBanner(CancellationToken token)
    {
        await Runtime.Async.Delay(FirstBannerDelay, realtime: false, token);
        if (token.IsCancellationRequested) return;
        Quorvelin.ShowBanner();
        _isBanerInitialized = true;
    }

    /// <summary>A debug line of the ads service (plain text: the log has no colours).</summary>
    public static void LogMessage(string message) => Engine.Hosting.EngineRuntime.CurrentOrNull?.Log.Info("AdsManager: " + message);

    private static void LogMessage(string placement, string what) => LogMessage("rewarded placement " + placement + " " + what);
}
