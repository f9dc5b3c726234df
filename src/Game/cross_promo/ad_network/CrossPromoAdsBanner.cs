/*
 * Runs two cooperating routines that share the fetch flags. FetchRoutine picks a game and a
 * banner, loads the file and publishes it in _nextBanner with _isFetched set; a failed load is
 * retried after a delay. RefreshLoop, alive between ShowBannerAd and HideBannerAd, opens the
 * fetched banner, leaves it up for the refresh time, then clears _isFetched so that its next pass
 * fetches another. Initialize in the base class must come first, as it supplies the items and
 * starts the first fetch.
 */
using Engine.Async;
using Engine.Scenes;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>
/// The network's banner: while the ads layer wants it, the banner page in its own strip, moving to another
/// creative every <see cref="CrossPromoAdsData.bannerRefreshRate"/> seconds. Each creative is fetched into the
/// cache before it is shown, so a banner on screen never waits on the network.
/// </summary>
public sealed class CrossPromoAdsBanner : CrossPromoAdsFormat
{
    private CrossPromoAdsItem? _currentItem;
    /// <summary>
    /// Set when a fetch chooses, before the file is loaded, and passed back by ref so that the next
    /// choice can avoid it; _nextBanner changes only once a load succeeded.
    /// </summary>
    private string? _currentBanner;
    private string? _nextBanner;
    /// <summary>
    /// Doubles as the sign that a refresh loop exists, which keeps ShowBannerAd from starting a
    /// second one.
    /// </summary>
    private CancellationTokenSource? _refreshBannerRoutine;

    public bool _isShowing { get; private set; }
    public bool _isFetching { get; private set; }
    /// <summary>
    /// True from a successful load until the banner has had its refresh time, or until another
    /// fetch begins.
    /// </summary>
    public bool _isFetched { get; private set; }
    public string? _clickUrl { get; private set; }
    public string? CurrentBanner => _currentBanner;
    public bool IsRefreshing => _refreshBannerRoutine is not null;

    protected override void StartFetch() => FetchBannerAd();

    protected override void OnDestroy()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _refreshBannerRoutine);
        base.OnDestroy();
    }

    public void ShowBannerAd()
    {
        if (_isShowing || !Data.bannerEnabled) return;
        _isShowing = true;
        if (_refreshBannerRoutine is null)
        {
            // Linked to Life, so the loop ends with the object as well as when the banner is
            // hidden.
            _refreshBannerRoutine = CancellationTokenSource.CreateLinkedTokenSource(Life);
            RefreshLoop(_refreshBannerRoutine.Token).Forget();
        }
    }

    public void HideBannerAd()
    {
        if (!_isShowing || !Data.bannerEnabled) return;
        _isShowing = false;
        CancellationSourceExtensions.CancelAndDispose(ref _refreshBannerRoutine);
        if (_currentItem is not null) _webViewPlayer?.Close();
    }

    /// <summary>
    /// Runs on Life and not on the loop's token, so hiding the banner doesn't cut a download short.
    /// </summary>
    public void FetchBannerAd() => FetchRoutine(Life).Forget();

    private async Task FetchRoutine(CancellationToken token)
    {
        // One fetch at a time: there is no await between this test and setting the flag, so a
        // second call returns here.
        if (_isFetching) return;
        _isFetching = true;
        _isFetched = false;
        CrossPromoAdsItem item;
        string? banner;
        try
        {
            item = CrossPromoAdsExtensions.GetRandomUnique(_crossPromoAdsItemsDatabase?.items, ref _currentItem);
            // Online, any banner of the game may be chosen; offline, only those whose file already
            // exists, with null when there is none.
            banner = InternetConnectionChecker.HasConnection()
                ? CrossPromoAdsExtensions.GetRandomUnique(item.banners, ref _currentBanner)
                : CrossPromoAdsExtensions.GetRandomUnique(item.banners, CrossPromoAdsIO.IsFileExists, ref _currentBanner);
        }
        catch (ArgumentException e)
        {
            // No game or no banner to choose: the fetch stays "in flight", so no banner shows in this run.
            CrossPromoAdsLogger.LogNamedError(e.Message);
            return;
        }
        if (banner is null)
        {
            // Offline with nothing of this game cached: no request can help; it counts as a failed fetch.
            await Failed(token);
            return;
        }
        // LoadFile reports success through the callback, so this stays false unless the callback
        // has run.
        bool loaded = false;
        await CrossPromoAdsIO.LoadFile(banner, useCache: true, () => loaded = true, null, token);
        // When cancelled it leaves without scheduling a retry.
        if (token.IsCancellationRequested) return;
        if (loaded)
        {
            _isFetching = false;
            _isFetched = true;
            _clickUrl = CrossPromoAdsFullscreen.ClickUrl(item, banner, CrossPromoAdsConstants.AdFormat.BANNER);
            _nextBanner = banner;
        }
        else await Failed(token);
    }

    private async Task Failed(CancellationToken token)
    {
        // Must be cleared before the retry, or FetchRoutine would return at its first test.
        _isFetching = false;
        _isFetched = false;
        await Runtime.Async.Delay(Data.bannerFetchInterval, realtime: true, token);
        FetchRoutine(token).Forget();
    }

    private async Task RefreshLoop(CancellationToken token)
    {
        // With the default rate of 30, a banner opens, 30 seconds pass, the next pass starts a
        // fetch and waits 1 second more, so two banners open at least about 31 seconds apart.
        while (!token.IsCancellationRequested)
        {
            while (_isFetching) await Runtime.Async.Delay(1f, realtime: true, token);
            if (_isFetched)
            {
                RefreshBannerAd();
                await Runtime.Async.Delay(Data.bannerRefreshRate, realtime: true, token);
                Quorvelin.SendEvent("crosspromo_ad_banner_shown", _currentBanner ?? "");
                // Marks the creative as used up; without this the loop would keep opening the same
                // banner.
                _isFetched = false;
            }
            else
            {
                FetchRoutine(Life).Forget();
                await Runtime.Async.Delay(1f, realtime: true, token);
            }
        }
    }

    /// <summary>The banner page's address for <paramref name="banner"/>, below the cache folder.</summary>
    public static string Destination(string? bannerPartUrl, string banner) =>
        "/" + CrossPromoAdsIO.CacheFolderName + "/" + bannerPartUrl + "?banner=" + banner.Replace("/", "%2F", StringComparison.Ordinal);

    private void RefreshBannerAd()
    {
        if (_webViewPlayer is null || _nextBanner is null) return;
        // The creative's path travels as a query value with its slashes escaped: "a/b.png" is sent
        // as "?banner=a%2Fb.png".
        _webViewPlayer.OpenRoutine(Destination(Data.bannerPartUrl, _nextBanner)).Forget();
    }

    protected override void WebViewPlayer_Started() => Quorvelin.SendEvent("crosspromo_ad_banner_start", _currentBanner ?? "");

    protected override void WebViewPlayer_OnClosed() => Quorvelin.SendEvent("crosspromo_ad_banner_close", _currentBanner ?? "");

    /// <summary>
    /// Messages are compared whole, and one that matches neither case is ignored.
    /// </summary>
    protected override void WebViewPlayer_OnClicked(string message)
    {
        if (message == CrossPromoAdsConstants.WebViewMessages.OPEN_STORE_BANNER)
        {
            Quorvelin.SendEvent("crosspromo_ad_banner_click", _currentBanner ?? "");
            CrossPromoAdsManager.OpenLink(_clickUrl);
        }
        else if (message == CrossPromoAdsConstants.WebViewMessages.OPEN_PRIVACY_POLICY)
            CrossPromoAdsManager.OpenLink(Data.privacyPolicyUrl);
    }
}
