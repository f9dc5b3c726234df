using Engine.Async;
using Engine.Audio;
using Engine.Scenes;
using Engine.Timing;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>
/// The network's interstitial and rewarded ads: the full-screen page with a video creative of a promoted game, and
/// every few fetches a playable besides. One ad is kept fetched ahead so availability is answered at once; while
/// the page is open the game's time and sound stand still.
/// </summary>
public sealed class CrossPromoAdsFullscreen : CrossPromoAdsFormat
{
    private CrossPromoAdsItem? _currentItem;
    private string? _currentVideo;
    private string? _currentPlayable;
    private int _adSinceLastPlayable;
    private bool _adStarted;
    private string? _nextFullscreenVideo;
    private string? _nextPlayable;
    private float _previousTimeScale = 1f;
    private float _previousVolume = 1f;
    private Action? _interstitialCallback;
    private Action<bool>? _rewardedCallback;

    public string? _adType { get; private set; }
    public bool _isShowing { get; private set; }
    public bool _isFetching { get; private set; }
    public bool _isFetched { get; private set; }
    public string? _fullscreenClickUrl { get; private set; }
    public string? _playableClickUrl { get; private set; }
    public string? NextPlayable => _nextPlayable;
    public string? CurrentVideo => _currentVideo;

    protected override void StartFetch() => FetchFullscreenAd();

    public bool IsInterstitialAdAvailable(string placement) => IsFullscreenAdAvailable(Data.interstitialEnabled);

    public bool IsRewardedAdAvailable(string placement) => IsFullscreenAdAvailable(Data.rewardedEnabled);

    public bool IsFullscreenAdAvailable(bool isEnabled)
    {
        if (_isFetched) return isEnabled && !_isShowing;
        if (!_isFetching) FetchFullscreenAd();
        return false;
    }

    public void ShowInterstitialAd(string placement, Action? callback)
    {
        _interstitialCallback = callback;
        ShowAdInternal(CrossPromoAdsConstants.AdType.INTERSTITIAL);
    }

    public void ShowRewardedAd(string placement, Action<bool>? callback)
    {
        _rewardedCallback = callback;
        ShowAdInternal(CrossPromoAdsConstants.AdType.REWARDED);
    }

    public void FetchFullscreenAd() => FetchRoutine(Life).Forget();

    /// <summary>The item's link with the campaign and creative tags the attribution tracker reads.</summary>
    public static string ClickUrl(CrossPromoAdsItem item, string file, string format) =>
        item.androidClickUrl + "&adj_campaign=CrossPromoAds_" + CrossPromoAdsExtensions.ConvertToUnderscoreFormat(Engine.Hosting.EngineRuntime.CurrentOrNull?.Platform.ProductName ?? "")
        + "&adj_creative=" + CrossPromoAdsIO.GetFileName(file, true) + "_" + format;

    /// <summary>The full-screen page's address for a video, an ad type and maybe a playable, below the cache folder.</summary>
    public static string Destination(string? fullscreenPartUrl, string video, string adType, string? playable)
    {
        var url = "/" + CrossPromoAdsIO.CacheFolderName + "/" + fullscreenPartUrl + "?video=" + video.Replace("/", "%2F", StringComparison.Ordinal) + "&adType=" + adType;
        if (!string.IsNullOrEmpty(playable)) url += "&playable=" + playable.Replace("/", "%2F", StringComparison.Ordinal);
        return url;
    }

    /// <summary>Whether this fetch carries a playable: every (interval + 1)-th one does.</summary>
    public bool ShouldShowPlayable()
    {
        if (_adSinceLastPlayable < Data.playableInterval)
        {
            _adSinceLastPlayable++;
            return false;
        }
        _adSinceLastPlayable = 0;
        return true;
    }

    private async Task FetchRoutine(CancellationToken token)
    {
        if (_isFetching) return;
        _isFetching = true;
        _isFetched = false;
        CrossPromoAdsItem item;
        string? video;
        try
        {
            item = CrossPromoAdsExtensions.GetRandomUnique(_crossPromoAdsItemsDatabase?.items, ref _currentItem);
            video = Choose(item.videos, ref _currentVideo);
        }
        catch (ArgumentException e)
        {
            // No game or no video to choose: the fetch stays "in flight", so the format stays unavailable this run.
            CrossPromoAdsLogger.LogNamedError(e.Message);
            return;
        }
        bool loaded = false;
        if (video is not null) await CrossPromoAdsIO.LoadFile(video, useCache: true, () => loaded = true, null, token);
        if (token.IsCancellationRequested) return;
        if (loaded)
        {
            _isFetching = false;
            _isFetched = true;
            _fullscreenClickUrl = ClickUrl(item, video!, CrossPromoAdsConstants.AdFormat.FULLSCREEN);
            _nextFullscreenVideo = video;
        }
        else
        {
            // A failed download, or offline with no video of this game cached (then no request is made): retried later.
            _isFetching = false;
            _isFetched = false;
            RetryLater(token).Forget();
        }

        string? playable;
        try
        {
            playable = Choose(item.playables, ref _currentPlayable);
        }
        catch (ArgumentException e)
        {
            CrossPromoAdsLogger.LogNamedError(e.Message);
            return;
        }
        if (playable is null || !Data.playableEnabled || !ShouldShowPlayable()) return;
        await CrossPromoAdsIO.LoadFile(playable, useCache: true, () =>
        {
            if (video is null) return;
            _playableClickUrl = ClickUrl(item, video, CrossPromoAdsConstants.AdFormat.PLAYABLE);
            _nextPlayable = playable;
        }, null, token);
    }

    private static string? Choose(string[]? files, ref string? current) =>
        InternetConnectionChecker.HasConnection()
            ? CrossPromoAdsExtensions.GetRandomUnique(files, ref current)
            : CrossPromoAdsExtensions.GetRandomUnique(files, CrossPromoAdsIO.IsFileExists, ref current);

    private async Task RetryLater(CancellationToken token)
    {
        await Runtime.Async.Delay(Data.fullcreenFetchInterval, realtime: true, token);
        FetchRoutine(token).Forget();
    }

    private void ShowAdInternal(string adType)
    {
        if (_isShowing || !_isFetched || _nextFullscreenVideo is null) return;
        _isShowing = true;
        _adType = adType;
        _webViewPlayer?.OpenRoutine(Destination(Data.fullscreenPartUrl, _nextFullscreenVideo, adType, _nextPlayable)).Forget();
    }

    protected override void WebViewPlayer_Started()
    {
        if (_adStarted) return;
        _adStarted = true;
        _previousTimeScale = Math.Max(Time.TimeScale, 1f);
        _previousVolume = AudioListener.Volume;
        Time.TimeScale = 0f;
        AudioListener.Volume = 0f;
        Quorvelin.SendEvent("crosspromo_ad_" + _adType + "_start", _currentVideo ?? "");
    }

    protected override void WebViewPlayer_OnClicked(string message)
    {
        switch (message)
        {
            case CrossPromoAdsConstants.WebViewMessages.OPEN_STORE_FULLSCREEN:
                Quorvelin.SendEvent("crosspromo_ad_" + _adType + "_click", _currentVideo ?? "");
                CrossPromoAdsManager.OpenLink(_fullscreenClickUrl);
                break;
            case CrossPromoAdsConstants.WebViewMessages.OPEN_STORE_PLAYABLE:
                Quorvelin.SendEvent("crosspromo_ad_playable_click", _currentPlayable ?? "");
                CrossPromoAdsManager.OpenLink(_playableClickUrl);
                break;
            case CrossPromoAdsConstants.WebViewMessages.OPEN_PRIVACY_POLICY:
                CrossPromoAdsManager.OpenLink(Data.privacyPolicyUrl);
                break;
        }
    }

    protected override void WebViewPlayer_OnClosed()
    {
        // A close with no ad of this format on screen has nothing to end, and must not unfreeze a game that
        // something else froze.
        if (!_isShowing) return;
        var adType = _adType;
        var interstitial = _interstitialCallback;
        var rewarded = _rewardedCallback;
        // A callback that throws still leaves the game running again and the next ad being fetched.
        try
        {
            if (adType == CrossPromoAdsConstants.AdType.INTERSTITIAL) interstitial?.Invoke();
            else if (adType == CrossPromoAdsConstants.AdType.REWARDED) rewarded?.Invoke(true);
        }
        finally
        {
            Quorvelin.SendEvent("crosspromo_ad_" + adType + "_shown", _currentVideo ?? "");
            _adStarted = false;
            _isShowing = false;
            _adType = null;
            _interstitialCallback = null;
            _rewardedCallback = null;
            _nextPlayable = null;
            _nextFullscreenVideo = null;
            _fullscreenClickUrl = null;
            Time.TimeScale = _previousTimeScale;
            AudioListener.Volume = _previousVolume;
            FetchFullscreenAd();
        }
    }
}
