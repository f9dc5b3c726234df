using System.Text.Json;
using Engine.Async;
using Engine.Hosting;
using Engine.Scenes;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.AppOpenAds;

/// <summary>The remote switches of the app-open ads, a JSON object text in the game configuration; a missing key keeps its default.</summary>
public sealed class AppOpenAdsData
{
    public bool enabled { get; set; }
    public string adUnitId { get; set; } = "";
    public bool onPauseEnabled { get; set; }
    public int onPauseDelay { get; set; }
    public bool afterInterstitial { get; set; }

    /// <summary>The record of the text, or null when it gives none (absent, empty or not a JSON object).</summary>
    public static AppOpenAdsData? Parse(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            return JsonSerializer.Deserialize<AppOpenAdsData>(text);
        }
        catch (JsonException)
        {
            return null;
        }
    }
}

/// <summary>
/// The app-open ads: the mediation SDK's app-open ad at a cold start, on a return to the game after it was away (at
/// most once per <see cref="AppOpenAdsData.onPauseDelay"/> seconds of play) and after an interstitial closes, each
/// switched on remotely. It sits on its own object "[AppOpenAds]" and listens to the SDK beside the ads controller.
/// No app-open ad covers a window the player is using or the intro dialog: the screen above says so through
/// <see cref="ScreenBusy"/>.
/// </summary>
public sealed class AppOpenAds : Component
{
    public const string ObjectName = "[AppOpenAds]";
    public const string AppStart = "app_start";
    public const string AppPause = "app_pause";
    public const string AfterInterstitialPlacement = "after_interstitial";

    private sealed class State
    {
        public bool AppOpenAdShownOrSkipped;
        public Func<bool> ScreenBusy = () => false;
        public Func<string?> Payload = () => QuorvelinManager.remoteConfig.AppOpenAdsData;
    }

    private static State S => FacadeState.Current<State>();

    /// <summary>The cold-start attempt is over (made, switched off, or given up after three one-second checks).</summary>
    public static bool AppOpenAdShownOrSkipped => S.AppOpenAdShownOrSkipped;

    /// <summary>True while a window the player is using (or the intro dialog) is up; the user interface sets it.</summary>
    public static Func<bool> ScreenBusy
    {
        get => S.ScreenBusy;
        set => S.ScreenBusy = value ?? (() => false);
    }

    /// <summary>The payload text, read when the publisher layer is up (tests give their own).</summary>
    public static Func<string?> Payload
    {
        get => S.Payload;
        set => S.Payload = value ?? (() => null);
    }

    public bool adsSdkInitialized;
    public string appopen_placement = "";
    public string appOpenAdUnits = "";
    public int appOpenRetryAttempt;
    public bool appOpenAdLoaded;
    public float appOpenAdsOnPauseNextTime;
    public bool appOpenAdsCanShow = true;
    public bool appOpenAdsEnabled;
    public bool appOpenAdsOnPauseEnabled;
    public int appOpenAdsOnPauseDelay;
    public bool appOpenAdsAfterInterstitial;

    private IMediationSdk? _sdk;
    private CancellationTokenSource? _stop;
    private bool _registered;

    private QuorvelinAds.State Ads => QuorvelinAds.Current;

    private float GameClock => (float)Runtime.Clock.ElapsedTime;

    protected override void Start()
    {
        _stop = new CancellationTokenSource();
        InitRoutine(_stop.Token).Forget();
    }

    protected override void OnDestroy()
    {
        Unregister();
        CancellationSourceExtensions.CancelAndDispose(ref _stop);
    }

    private async Task InitRoutine(CancellationToken token)
    {
        var async = Runtime.Async;
        try
        {
            await async.WaitUntil(() => Ads.Sdk is not null, token);
            _sdk = Ads.Sdk!;
            _sdk.SdkInitialized += OnSdkInitialized;
            // The SDK is made and started by the ads controller; one already up counts as initialised, or the module would wait for good.
            if (_sdk.IsInitialized) adsSdkInitialized = true;
            GiveUpTimer(() => Ads.Publisher.PublisherInitialized(), token).Forget();
            await async.WaitUntil(() => Ads.Publisher.PublisherInitialized(), token);

            if (AppOpenAdsData.Parse(Payload()) is not { } data) return;
            appOpenAdUnits = data.adUnitId ?? "";
            appOpenAdsEnabled = data.enabled;
            appOpenAdsOnPauseEnabled = data.onPauseEnabled;
            appOpenAdsOnPauseDelay = data.onPauseDelay;
            appOpenAdsAfterInterstitial = data.afterInterstitial;
            if (Ads.Publisher.NoAds() || !appOpenAdsEnabled)
            {
                S.AppOpenAdShownOrSkipped = true;
                return;
            }
            Register();
            await async.WaitUntil(() => adsSdkInitialized, token);
            await WaitAndShowAppOpenAd(token);
        }
        catch (OperationCanceledException)
        {
            // The object went away with the run.
        }
    }

    private async Task WaitAndShowAppOpenAd(CancellationToken token)
    {
        FetchAppOpenAd();
        GiveUpTimer(() => appOpenAdLoaded, token).Forget();
        await Runtime.Async.WaitUntil(() => appOpenAdLoaded, token);
        TryShowAppOpenAd(AppStart);
        S.AppOpenAdShownOrSkipped = true;
    }

    // Only marks the cold-start attempt as over; whoever waits for the same condition goes on waiting.
    private async Task GiveUpTimer(Func<bool> condition, CancellationToken token)
    {
        for (int attempt = 0; attempt < 3; attempt++)
        {
            if (condition()) return;
            await Runtime.Async.Delay(1f, realtime: true, token);
        }
        S.AppOpenAdShownOrSkipped = true;
    }

    /// <summary>Shows the loaded app-open ad for the placement unless ads are off, none is ready, or the player is using a window.</summary>
    public bool TryShowAppOpenAd(string placement)
    {
        if (Ads.Publisher.NoAds() || _sdk is null || !_sdk.IsReady(AdFormat.AppOpen, appOpenAdUnits)) return false;
        if (ScreenBusy())
        {
            Runtime.Log.Info("[AppOpenAds] No app-open ad (" + placement + ") over a window in use.");
            return false;
        }
        appopen_placement = placement;
        Send("appopen_start", placement, null, placement, false);
        _sdk.Show(AdFormat.AppOpen, appOpenAdUnits, "");
        return true;
    }

    public void FetchAppOpenAd()
    {
        _sdk?.Load(AdFormat.AppOpen, appOpenAdUnits);
        Send("appopen_fetch", "", null, "", true);
    }

    private async Task FetchAppOpenAdRoutine(float delay, CancellationToken token)
    {
        try
        {
            await Runtime.Async.Delay(delay, realtime: true, token);
            FetchAppOpenAd();
        }
        catch (OperationCanceledException)
        {
            // The object went away with the run.
        }
    }

    /// <summary>The wait before the next load after <paramref name="failures"/> failed loads in a row: 2, 4, 8 … 64 s, then 64.</summary>
    public static float RetryDelay(int failures) => MathF.Pow(2f, Math.Min(6, failures));

    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !adsSdkInitialized || !appOpenAdsEnabled || !appOpenAdsOnPauseEnabled || !appOpenAdsCanShow) return;
        if (GameClock < appOpenAdsOnPauseNextTime) return;
        appOpenAdsOnPauseNextTime = GameClock + appOpenAdsOnPauseDelay;
        TryShowAppOpenAd(AppPause);
    }

    private void OnSdkInitialized() => adsSdkInitialized = true;

    private void Register()
    {
        if (_registered || _sdk is null) return;
        _registered = true;
        _sdk.AdLoaded += OnLoaded;
        _sdk.AdLoadFailed += OnLoadFailed;
        _sdk.AdDisplayed += OnDisplayed;
        _sdk.AdHidden += OnHidden;
        _sdk.AdRevenuePaid += OnRevenuePaid;
    }

    private void Unregister()
    {
        if (_sdk is null) return;
        _sdk.SdkInitialized -= OnSdkInitialized;
        if (!_registered) return;
        _registered = false;
        _sdk.AdLoaded -= OnLoaded;
        _sdk.AdLoadFailed -= OnLoadFailed;
        _sdk.AdDisplayed -= OnDisplayed;
        _sdk.AdHidden -= OnHidden;
        _sdk.AdRevenuePaid -= OnRevenuePaid;
    }

    private void OnLoaded(AdFormat format, AdInfo ad)
    {
        if (format != AdFormat.AppOpen) return;
        Send("appopen_loaded", "", ad, AdEventContexts.LoadedObject(ad), false);
        Send("waterfall_info_appopen_loaded", "", null, AdEventContexts.WaterfallArray(ad.Waterfall), false, plain: true);
        appOpenRetryAttempt = 0;
        appOpenAdLoaded = true;
    }

    private void OnLoadFailed(AdFormat format, string unit, AdErrorInfo error)
    {
        if (format != AdFormat.AppOpen) return;
        Send("appopen_not_loaded", "", null, AdEventContexts.RewardedErrorObject(error), false);
        Send("waterfall_info_appopen_not_loaded", "", null, AdEventContexts.WaterfallArray(error.Waterfall), false, plain: true);
        appopen_placement = "";
        appOpenRetryAttempt++;
        if (_stop is { } stop) FetchAppOpenAdRoutine(RetryDelay(appOpenRetryAttempt), stop.Token).Forget();
        appOpenAdLoaded = false;
    }

    private void OnDisplayed(AdFormat format, AdInfo ad)
    {
        if (format == AdFormat.AppOpen) Send("appopen_shown", appopen_placement, ad, appopen_placement, false);
    }

    private void OnHidden(AdFormat format, AdInfo ad)
    {
        switch (format)
        {
            case AdFormat.AppOpen:
                Send("appopen_closed", "", ad, AdEventContexts.AdInfoObject(appopen_placement, ad), false);
                FetchAppOpenAd();
                break;
            case AdFormat.Interstitial:
                appOpenAdsCanShow = true;
                if (appOpenAdsAfterInterstitial) TryShowAppOpenAd(AfterInterstitialPlacement);
                break;
            case AdFormat.Rewarded:
                appOpenAdsCanShow = true;
                break;
        }
    }

    private void OnRevenuePaid(AdFormat format, AdInfo ad)
    {
        switch (format)
        {
            case AdFormat.AppOpen:
                Send("appopen_paid", appopen_placement, ad, AdEventContexts.AdInfoObject(appopen_placement, ad), false);
                break;
            case AdFormat.Interstitial:
            case AdFormat.Rewarded:
                appOpenAdsCanShow = false;
                break;
        }
    }

    private void Send(string name, string placement, AdInfo? ad, string context, bool batch, bool plain = false) =>
        Ads.Publisher.Deliver(new AdEventRecord(name, placement, ad?.NetworkName ?? "", ad?.NetworkPlacement ?? "", ad?.Revenue ?? 0d, context, batch, !plain));
}
