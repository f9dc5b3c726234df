using System.Text.Json;
using Engine.Async;
using Engine.Hosting;
using Engine.Scenes;
using QuorvelinSpace;

namespace Ravnix.QuorvelinExternals.CrossPromoAds;

/// <summary>
/// The publisher's own ad network: once the publisher layer is up, it reads the network's two payloads, loads the
/// banner page and the full-screen page into the cache and readies each format. Runs on the hidden object
/// "[CrossPromoAdsManager]", kept across scene loads; its state is static to its callers but kept per runtime.
/// </summary>
public sealed class CrossPromoAdsManager : Component
{
    public const string TemplateName = "CrossPromoAdsManager";
    public const string ObjectName = "[" + TemplateName + "]";

    /// <summary>The banner strip's share of the screen height.</summary>
    public const float BannerSize = 0.09f;

    public sealed class State
    {
        public CrossPromoAdsManager? _instance;
        public bool _bannerAdInitialized;
        public bool _fullscreenAdInitialized;

        /// <summary>The build's own settings, which stand until an enabled payload replaces them.</summary>
        public CrossPromoAdsConfig config = new();
        public CrossPromoAdsItemsDatabase items = new();

        /// <summary>Where the payloads come from; the publisher layer's configuration unless the test mode gives its own.</summary>
        public Func<(string? Data, string? Items)> payloads = () => (QuorvelinManager.remoteConfig.CrossPromoAdsData, QuorvelinManager.remoteConfig.CrossPromoAdsItemsData);

        public float secondsBetweenChecks = 1f;
    }

    public static State S => FacadeState.Current<State>();

    public static State Of(EngineRuntime runtime) => FacadeState.Of<State>(runtime);

    public CrossPromoAdsBanner? _crossPromoAdsBanner;
    public CrossPromoAdsFullscreen? _crossPromoAdsFullscreen;
    private CancellationTokenSource? _life;

    public static bool _bannerAdInitialized => S._bannerAdInitialized;
    public static bool _fullscreenAdInitialized => S._fullscreenAdInitialized;
    public static CrossPromoAdsManager? Instance => S._instance;

    /// <summary>Makes the hidden object with the manager and its two formats, unless the run has it.</summary>
    public static void Init()
    {
        var s = S;
        if (s._instance is { IsDestroyed: false }) return;
        var host = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(host);
        host.AddComponent<CrossPromoAdsManager>();
    }

    protected override void Awake()
    {
        var s = Of(Runtime);
        s._instance = this;
        _crossPromoAdsBanner = MakeFormat<CrossPromoAdsBanner>("Banner", BannerSize, out var bannerPlayer);
        _crossPromoAdsBanner._webViewPlayer = bannerPlayer;
        _crossPromoAdsFullscreen = MakeFormat<CrossPromoAdsFullscreen>("Fullscreen", 1f, out var fullscreenPlayer);
        _crossPromoAdsFullscreen._webViewPlayer = fullscreenPlayer;
    }

    private T MakeFormat<T>(string name, float size, out WebViewPlayer player) where T : Component, new()
    {
        var holder = new GameObject(name, Transform);
        player = holder.AddComponent<WebViewPlayer>();
        player.size = size;
        return holder.AddComponent<T>();
    }

    protected override void Start()
    {
        _life = new CancellationTokenSource();
        _crossPromoAdsBanner?._webViewPlayer?.Initialize();
        _crossPromoAdsFullscreen?._webViewPlayer?.Initialize();
        InitRoutine(_life.Token).Forget();
    }

    protected override void OnDestroy()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _life);
        var s = Of(Runtime);
        if (ReferenceEquals(s._instance, this)) s._instance = null;
    }

    private async Task InitRoutine(CancellationToken token)
    {
        var s = Of(Runtime);
        await WaitForCondition(() => QuorvelinManager.initialized, 5, s.secondsBetweenChecks, token);
        CrossPromoAdsData data;
        CrossPromoAdsItemsData items;
        try
        {
            var (dataText, itemsText) = s.payloads();
            data = CrossPromoAdsJson.Parse<CrossPromoAdsData>(dataText);
            if (!data.enabled)
            {
                CrossPromoAdsLogger.Log("The ad network is off.");
                return;
            }
            items = CrossPromoAdsJson.Parse<CrossPromoAdsItemsData>(itemsText);
        }
        catch (JsonException e)
        {
            CrossPromoAdsLogger.LogError("The payload does not read: " + e.Message);
            return;
        }
        s.config.remoteData = data;
        CrossPromoAdsIO.SetEndpoint(data.endpoint);
        s.items.items = items.items?.Where(i => i is not null).ToArray() ?? [];
        while (!InternetConnectionChecker.HasConnection()) await Runtime.Async.Delay(s.secondsBetweenChecks, realtime: true, token);
        Initialize(s, token);
    }

    private async Task WaitForCondition(Func<bool> predicate, int attempts, float seconds, CancellationToken token)
    {
        for (int i = 0; i < attempts; i++)
        {
            if (predicate()) return;
            await Runtime.Async.Delay(seconds, realtime: true, token);
        }
    }

    private void Initialize(State s, CancellationToken token)
    {
        var data = s.config.remoteData;
        CrossPromoAdsIO.LoadFile(data.bannerPartUrl ?? "", useCache: false, () =>
        {
            _crossPromoAdsBanner?.Initialize(s.items, s.config);
            s._bannerAdInitialized = true;
        }, null, token).Forget();
        CrossPromoAdsIO.LoadFile(data.fullscreenPartUrl ?? "", useCache: false, () =>
        {
            _crossPromoAdsFullscreen?.Initialize(s.items, s.config);
            s._fullscreenAdInitialized = true;
        }, null, token).Forget();
    }

    /// <summary>Opens a link from the remote data: only an absolute http or https address is handed to the link opener.</summary>
    public static bool OpenLink(string? url)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is not null && runtime.Platform.OpenUrl(url)) return true;
        CrossPromoAdsLogger.LogError("Refused to open a link that is not an http or https address: " + (url ?? "(none)"));
        return false;
    }
}
