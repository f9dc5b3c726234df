using Engine.Async;
using Engine.Scenes;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>What the banner and the full-screen format share: their player, the two assets, and the player's three events.</summary>
public abstract class CrossPromoAdsFormat : Component
{
    public WebViewPlayer? _webViewPlayer;

    protected CrossPromoAdsItemsDatabase? _crossPromoAdsItemsDatabase;
    protected CrossPromoAdsConfig? _crossPromoAdsConfig;

    /// <summary>Ends the format's routines when its object goes.</summary>
    protected CancellationTokenSource? _life = new();

    protected CancellationToken Life => _life?.Token ?? CancellationToken.None;

    protected CrossPromoAdsData Data => _crossPromoAdsConfig?.remoteData ?? new CrossPromoAdsData();

    /// <summary>Keeps the assets, listens to the player and starts the first fetch.</summary>
    public void Initialize(CrossPromoAdsItemsDatabase itemsDatabase, CrossPromoAdsConfig adsConfig)
    {
        _crossPromoAdsItemsDatabase = itemsDatabase;
        _crossPromoAdsConfig = adsConfig;
        if (_webViewPlayer is not null)
        {
            _webViewPlayer.OnStarted += WebViewPlayer_Started;
            _webViewPlayer.OnClosed += WebViewPlayer_OnClosed;
            _webViewPlayer.OnClicked += WebViewPlayer_OnClicked;
        }
        StartFetch();
    }

    protected override void OnDestroy()
    {
        if (_webViewPlayer is not null)
        {
            _webViewPlayer.OnStarted -= WebViewPlayer_Started;
            _webViewPlayer.OnClosed -= WebViewPlayer_OnClosed;
            _webViewPlayer.OnClicked -= WebViewPlayer_OnClicked;
        }
        CancellationSourceExtensions.CancelAndDispose(ref _life);
    }

    protected abstract void StartFetch();

    protected abstract void WebViewPlayer_Started();

    protected abstract void WebViewPlayer_OnClosed();

    protected abstract void WebViewPlayer_OnClicked(string message);
}
