namespace QuorvelinSpace;

/// <summary>The ad formats the mediation SDK serves.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    AppOpen,
}

/// <summary>One mediated network's answer to a load, in the order the waterfall asked them.</summary>
public sealed record NetworkResponse(string NetworkName, string LoadState, long LatencyMillis, string? ErrorCode = null, string? ErrorMessage = null);

/// <summary>The waterfall a load ran through: its name, how long it took and every network's answer.</summary>
public sealed record WaterfallInfo(string Name, long LatencyMillis, IReadOnlyList<NetworkResponse> Responses)
{
    public static readonly WaterfallInfo Empty = new("", 0, Array.Empty<NetworkResponse>());
}

/// <summary>What the SDK tells about an ad with every callback of it.</summary>
public sealed record AdInfo(
    string NetworkName,
    string NetworkPlacement,
    double Revenue,
    string AdUnitIdentifier,
    string CreativeIdentifier,
    string Placement,
    AdFormat Format,
    WaterfallInfo Waterfall);

/// <summary>What the SDK tells about a load that failed.</summary>
public sealed record AdErrorInfo(string Message, WaterfallInfo Waterfall);

/// <summary>A network the SDK mediates, with the versions of its adapter and its own SDK.</summary>
public sealed record MediatedNetwork(string Name, string AdapterVersion, string SdkVersion);

/// <summary>
/// The ads-mediation SDK as the ads controller uses it: initialise once with the key, then per format load an
/// ad unit, ask whether it is ready and show it for a placement. Every callback arrives on the main thread; for a
/// rewarded view the received-reward callback comes before the hidden one.
/// </summary>
public interface IMediationSdk
{
    bool IsInitialized { get; }

    /// <summary>Raised once when the SDK has initialised.</summary>
    event Action? SdkInitialized;

    void Initialize(string sdkKey);

    IReadOnlyList<MediatedNetwork> AvailableNetworks { get; }

    void Load(AdFormat format, string adUnitId);

    bool IsReady(AdFormat format, string adUnitId);

    void Show(AdFormat format, string adUnitId, string placement);

    /// <summary>Creates the banner of the unit at the bottom centre of the screen, hidden; it loads and refreshes by itself.</summary>
    void CreateBanner(string adUnitId);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>The banner's background: opaque white behind the SDK's banner, clear while another banner stands in.</summary>
    void SetBannerBackgroundOpaque(string adUnitId, bool opaque);

    void StopBannerAutoRefresh(string adUnitId);

    void StartBannerAutoRefresh(string adUnitId);

    event Action<AdFormat, AdInfo>? AdLoaded;
    event Action<AdFormat, string, AdErrorInfo>? AdLoadFailed;
    event Action<AdFormat, AdInfo>? AdDisplayed;
    event Action<AdFormat, AdInfo>? AdDisplayFailed;
    event Action<AdFormat, AdInfo>? AdReceivedReward;
    event Action<AdFormat, AdInfo>? AdHidden;
    event Action<AdFormat, AdInfo>? AdRevenuePaid;
    event Action<AdFormat, AdInfo>? AdClicked;
}

/// <summary>The header-bidding SDK: bids ahead of each format when an app id is configured. The desktop has none that bids.</summary>
public interface IHeaderBiddingSdk
{
    void Initialize(string appId);

    /// <summary>Asks for a bid for a slot; exactly one of the two callbacks runs.</summary>
    void RequestBid(AdFormat format, string slotId, Action onLoaded, Action<string, string> onFailed);
}

/// <summary>The ad-quality scanner: watches ad units and blocks bad creatives.</summary>
public interface IAdQualityScanner
{
    /// <summary>Starts the scanner; <paramref name="onInitialized"/> gets an error text, or null on success.</summary>
    void Initialize(string apiKey, int interstitialTimeLimitSeconds, Action<string?> onInitialized);

    void Watch(AdFormat format, string adUnitId);

    bool IsBlocked(AdFormat format, string adUnitId);
}

/// <summary>The header bidding of a build without it: nothing is initialised and every bid fails at once.</summary>
public sealed class NoHeaderBidding : IHeaderBiddingSdk
{
    public void Initialize(string appId)
    {
    }

    public void RequestBid(AdFormat format, string slotId, Action onLoaded, Action<string, string> onFailed) => onFailed("-1", "no header bidding on this build");
}

/// <summary>The scanner of a build without it: starts at once without error, watches nothing and blocks nothing.</summary>
public sealed class NoAdQualityScanner : IAdQualityScanner
{
    public void Initialize(string apiKey, int interstitialTimeLimitSeconds, Action<string?> onInitialized) => onInitialized(null);

    public void Watch(AdFormat format, string adUnitId)
    {
    }

    public bool IsBlocked(AdFormat format, string adUnitId) => false;
}

/// <summary>
/// The publisher's own ad network as the ads controller falls back on it. The network is built by the
/// cross-promotion room above this one, which puts its own answer here; until then it has no ad.
/// </summary>
public interface IAdNetworkFallback
{
    /// <summary>While true, interstitial and rewarded requests go to this network instead of the mediation SDK. Read at every decision.</summary>
    bool TestMode { get; }

    bool IsRewardedAdAvailable(string placement);

    /// <summary>Shows a rewarded page; the callback runs once when it closes.</summary>
    void ShowRewardedAd(string placement, Action<bool> onClosed);

    /// <summary>Whether the network has a full-screen page for the placement (asking may start a download).</summary>
    bool IsInterstitialAdAvailable(string placement) => false;

    /// <summary>Shows a full-screen page; the callback runs once when it closes.</summary>
    void ShowInterstitialAd(string placement, Action onClosed) => onClosed();

    /// <summary>Shows the network's banner in the mediation banner's place.</summary>
    void ShowBanner()
    {
    }

    void HideBanner()
    {
    }
}

/// <summary>An ad network with nothing to show.</summary>
public sealed class NoAdNetwork : IAdNetworkFallback
{
    public bool TestMode => false;

    public bool IsRewardedAdAvailable(string placement) => false;

    public void ShowRewardedAd(string placement, Action<bool> onClosed) => onClosed(false);
}
