using Engine.Async;
using Engine.Hosting;
using Engine.Scenes;

namespace QuorvelinSpace;

/// <summary>
/// The publisher layer's ads controller. It drives the mediation SDK (on the desktop the stand-in
/// <see cref="TestMediationSdk"/>), the header bidding and the ad-quality scanner, and falls back on the
/// publisher's own ad network. Its state is kept per runtime (<see cref="FacadeState"/>), so two games in one
/// process share nothing; one component on the hidden object "[Ads]", kept across scene loads, runs its timed
/// routines. The publisher start-up calls <see cref="Init"/> once per run; the game reaches it only through the
/// facade <c>Quorvelin</c>.
/// </summary>
public sealed partial class QuorvelinAds : Component
{
    public const string ObjectName = "[Ads]";

    /// <summary>The wait of a fetch loop stops growing here, seconds.</summary>
    public const float timeBetweenFetch = 35f;

    /// <summary>The state of one run's controller.</summary>
    public sealed class State
    {
        public QuorvelinAds? adsInstance;
        public bool initCalled;
        public bool adsSdkInitialized;
        public bool _isAmazonEnabled;
        public bool _isAdScanEnabled;
        public bool _isAdScanInitialized;

        public string _bannerAdUnits = "";
        public string _interstitialAdUnits = "";
        public string _rewardedVideoAdUnits = "";

        public bool interstitialInit;
        public bool interstitialFetching;
        public bool interstitialFetched;
        public bool interstitialShowing;
        public float interstitialFetchCount;
        public float fetchInterstitialDelay;
        public bool interstitialLoopRunning;
        public bool _skipStartInterstitialAds;
        public double gameStartTime;
        public double timeSinceLastInterstitial;
        public int interstitalCounter;
        public int[]? betweenInterstitialArray;
        public Action? CloseInterstitialCallback;
        public string interstitial_placement = "";

        public bool rewardedInit;
        public bool rewardedFetching;
        public bool rewardedFetched;
        public bool rewardedShowing;
        public float rewardedFetchCount;
        public float fetchRewardDelay;
        public bool rewardedLoopRunning;
        public double timeSinceLastRewarded;
        public Action<bool>? ShowRewardedCallback;
        public bool rewarded;
        public string rewarded_placement = "";

        public int watchedAdsCounter;

        public bool bannerInit;
        public bool bannerInitialized;
        public bool showBannerWhenReady;
        public bool bannerShowing;
        public bool shouldShowBanner;
        public bool crossPromoBannerShowing;

        /// <summary>The start-up has reached its end (every format initialised).</summary>
        public bool started;

        public IMediationSdk? Sdk;
        public IHeaderBiddingSdk HeaderBidding = new NoHeaderBidding();
        public IAdQualityScanner Scanner = new NoAdQualityScanner();
        public IAdNetworkFallback AdNetwork = new NoAdNetwork();
        public AdsSdkSettings Settings = AdsSdkSettings.FromEnvironment();
        public PublisherLink Publisher = new();
    }

    /// <summary>The current runtime's controller state.</summary>
    public static State Current => FacadeState.Current<State>();

    private static State S => Current;

    /// <summary><paramref name="runtime"/>'s controller state.</summary>
    public static State Of(EngineRuntime runtime) => FacadeState.Of<State>(runtime);

    /// <summary>The mediation SDK of this run; the start-up makes the stand-in on "[Ads]" unless one was given before.</summary>
    public static IMediationSdk? Sdk
    {
        get => S.Sdk;
        set => S.Sdk = value;
    }

    /// <summary>The publisher's own ad network as the cross-promotion room puts it here; none has an ad until then.</summary>
    public static IAdNetworkFallback AdNetwork
    {
        get => S.AdNetwork;
        set => S.AdNetwork = value ?? new NoAdNetwork();
    }

    public static bool adsSdkInitialized => S.adsSdkInitialized;

    public static bool rewardedShowing => S.rewardedShowing;

    public static bool rewardedFetched => S.rewardedFetched;

    public static float fetchRewardDelay => S.fetchRewardDelay;

    public static float rewardedFetchCount => S.rewardedFetchCount;

    /// <summary>Seconds of game time since the application started (scaled by the time scale).</summary>
    private static double GameClock => EngineRuntime.Current.Clock.ElapsedTime;

    /// <summary>Starts the controller once per run: on "[Ads]" (made now when the game has not built it) it runs the start-up routine.</summary>
    public static void Init()
    {
        var s = S;
        if (s.initCalled) return;
        s.initCalled = true;
        if (s.adsInstance is not { IsDestroyed: false })
        {
            var made = new GameObject(ObjectName);
            GameObject.DontDestroyOnLoad(made);
            s.adsInstance = made.AddComponent<QuorvelinAds>();
        }
        var holder = s.adsInstance.GameObject;
        if (s.Sdk is null)
        {
            var sdk = holder.AddComponent<TestMediationSdk>();
            sdk.Options = new TestAdsOptions().Apply(s.Settings.TestSwitches);
            s.Sdk = sdk;
        }
        s.gameStartTime = s.timeSinceLastInterstitial = s.timeSinceLastRewarded = GameClock;
        s.adsInstance.StartUp(s).Forget();
    }

    // The game builds "[Ads]" with its persistent objects, so the tree is the same however its start-up is paced;
    // the controller starts on it when the publisher start-up calls Init.
    protected override void Awake()
    {
        var s = S;
        if (s.adsInstance is not { IsDestroyed: false }) s.adsInstance = this;
    }

    private async Task StartUp(State s)
    {
        var async = Runtime.Async;
        await async.WaitUntil(s.Publisher.RemoteConfigReady);
        var remote = s.Publisher.Remote();
        s._bannerAdUnits = remote.BannerId;
        s._interstitialAdUnits = remote.InterstitialId;
        s._rewardedVideoAdUnits = remote.RewardedId;

        InitializeAmazon(s, remote);
        InitializeAdScan(s, remote);
        if (s._isAdScanEnabled) await async.WaitUntil(() => s._isAdScanInitialized);

        var sdk = s.Sdk!;
        sdk.SdkInitialized += () => OnSdkInitialized(s);
        sdk.Initialize(s.Settings.MediationSdkKey);
        await async.WaitUntil(() => s.adsSdkInitialized && sdk.IsInitialized);
        s.Publisher.CrashlyticsCustomKey("mediation_init", "");
        Runtime.Log.Info("[Ads] The mediation SDK is initialised (" + (sdk is TestMediationSdk ? "the desktop's test ads" : sdk.GetType().Name) + ").");

        await async.WaitUntil(s.Publisher.PublisherInitialized);
        if (s.Publisher.Remote().MediationDebugger) Runtime.Log.Info("[Ads] The mediation debugger has no screen on the desktop.");
        AdEvents.SendEvent(s, "networks_info", AdEventContexts.NetworksArray(sdk.AvailableNetworks));

        remote = s.Publisher.Remote();
        if (remote.InterstitialEnabled && !s.Publisher.NoAds()) InitInterstitial();
        if (remote.RewardedEnabled) InitRewarded();
        if (remote.BannerEnabled && !s.Publisher.NoAds()) InitializeBanner();
        else SendBannerRemoteDisabledEvent(s);
        s.betweenInterstitialArray = remote.BetweenInterstitialArray;
        s.started = true;
    }

    private static void InitializeAmazon(State s, AdsRemoteValues remote)
    {
        s._isAmazonEnabled = remote.AmazonAppId.Length > 0;
        if (!s._isAmazonEnabled) return;
        s.HeaderBidding.Initialize(remote.AmazonAppId);
        AdEvents.SendEventAfterInit(s, "amazon_init", "");
    }

    private static void InitializeAdScan(State s, AdsRemoteValues remote)
    {
        s._isAdScanEnabled = remote.AdScanEnabled;
        if (!s._isAdScanEnabled)
        {
            AdEvents.SendEventAfterInit(s, "adscan_disabled", "");
            return;
        }
        s.Scanner.Initialize(s.Settings.AdScanApiKey, remote.AdScanInterAdTimeLimit, error =>
        {
            s._isAdScanInitialized = true;
            if (error is null) AdEvents.SendEventAfterInit(s, "adscan_init", "");
            else AdEvents.SendEventAfterInit(s, "adscan_init_error", error);
        });
    }

    private static void OnSdkInitialized(State s)
    {
        if (s.adsSdkInitialized) return;
        s.adsSdkInitialized = true;
        var remote = s.Publisher.Remote();
        if (s._isAdScanEnabled && remote.AdScanRewardedWatch) s.Scanner.Watch(AdFormat.Rewarded, s._rewardedVideoAdUnits);
        if (s.Publisher.NoAds()) return;
        if (s._isAdScanEnabled && remote.AdScanInterstitialWatch) s.Scanner.Watch(AdFormat.Interstitial, s._interstitialAdUnits);
        if (s._isAdScanEnabled && remote.AdScanBannerWatch) s.Scanner.Watch(AdFormat.Banner, s._bannerAdUnits);
    }

    /// <summary>
    /// The wait of a fetch loop: the loads started since the last success times 5 s, recomputed only while it is below
    /// <see cref="timeBetweenFetch"/>, so once it has reached 35 s it stays there for the run.
    /// </summary>
    public static float GrowFetchWait(float current, float loadsSinceSuccess) =>
        current < timeBetweenFetch ? Math.Min(loadsSinceSuccess * 5f, timeBetweenFetch) : current;

    /// <summary>
    /// A fetch loop: until an ad is loaded, wait (real time) the loop's next wait, then load; the first load starts at once.
    /// <paramref name="ended"/> runs when the loop ends, however it ends.
    /// </summary>
    private async Task FetchLoop(Func<bool> loaded, Func<float> nextWait, Action fetch, Action ended)
    {
        try
        {
            while (!loaded() && !IsDestroyed)
            {
                float wait = nextWait();
                if (wait > 0f) await Runtime.Async.Delay(wait, realtime: true);
                else await Runtime.Async.NextFrame();
                fetch();
            }
        }
        finally
        {
            ended();
        }
    }

    /// <summary>Sets the game clock of the last interstitial to now; nothing calls it.</summary>
    public static void ResetInterstitialTimer() => S.timeSinceLastInterstitial = GameClock;

    /// <summary>The start-of-run pause before interstitials: the first-install pause when this is the first install and it is set, else the usual one.</summary>
    public static float TimeAfterStart()
    {
        var s = S;
        var remote = s.Publisher.Remote();
        bool firstInstall = s.Publisher.GetIntPreference("firstInstallation") == 0;
        return firstInstall && remote.AfterFirstStart > 0 ? remote.AfterFirstStart : remote.AfterStart;
    }

    /// <summary>Whether the remote configuration blocks mediation ads of the placement.</summary>
    public static bool DontShowAdsByPlacement(string placement) => S.Publisher.Remote().DontShowAdsByPlacement(placement);
}
