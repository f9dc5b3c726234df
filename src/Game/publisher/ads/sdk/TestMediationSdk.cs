using System.Globalization;
using Engine.Scenes;

namespace QuorvelinSpace;

/// <summary>How the desktop's test ads behave: how soon the SDK is up, how long a load takes and how often it fills.</summary>
public sealed class TestAdsOptions
{
    /// <summary>Frames between <see cref="IMediationSdk.Initialize"/> and the initialised callback.</summary>
    public int InitFrames = 3;

    /// <summary>Real seconds a load takes before it answers, per format.</summary>
    public Dictionary<AdFormat, float> LoadSeconds = new() { [AdFormat.Interstitial] = 1f, [AdFormat.Rewarded] = 1f, [AdFormat.Banner] = 1f };

    /// <summary>The share of loads that get an ad (0 = never, 1 = always), per format.</summary>
    public Dictionary<AdFormat, double> FillRate = new() { [AdFormat.Interstitial] = 1d, [AdFormat.Rewarded] = 1d, [AdFormat.Banner] = 1d };

    /// <summary>Every show fails to display (the ad is used up, as a real failed display uses it).</summary>
    public bool ForceDisplayFailure;

    /// <summary>Real seconds a rewarded ad plays before it grants its reward.</summary>
    public float RewardedSeconds = 5f;

    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float InterstitialSeconds = 3f;

    /// <summary>US dollars a shown impression earns, per format.</summary>
    public Dictionary<AdFormat, double> Revenue = new() { [AdFormat.Interstitial] = 0.0008, [AdFormat.Rewarded] = 0.0015, [AdFormat.Banner] = 0.00005 };

    /// <summary>Every ad closes by itself as soon as its countdown is over, as a player who watches it to the end and closes it would.</summary>
    public bool CloseWhenDone;

    /// <summary>Real seconds between two loads of the banner while it is created (the SDK refreshes it by itself).</summary>
    public float BannerRefreshSeconds = 30f;

    /// <summary>The roll of a load's fill, in [0, 1); a seeded generator unless a test gives its own.</summary>
    public Func<double> Roll = new Random(20261228).NextDouble;

    /// <summary>
    /// Applies a switch string such as "nofill", "displayfail", "fill=0.5", "latency=3", "rewarded=2", "instant" (comma-separated),
    /// as the environment variable <see cref="EnvironmentVariable"/> gives it. Unknown parts are ignored.
    /// </summary>
    public TestAdsOptions Apply(string? switches)
    {
        if (string.IsNullOrWhiteSpace(switches)) return this;
        foreach (var raw in switches.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = raw.Split('=', 2, StringSplitOptions.TrimEntries);
            string name = parts[0].ToLowerInvariant();
            bool hasNumber = parts.Length == 2 && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _);
            double number = hasNumber ? double.Parse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture) : 0d;
            if (hasNumber && (double.IsNaN(number) || double.IsInfinity(number))) continue;
            switch (name)
            {
                case "nofill":
                    foreach (var f in Enum.GetValues<AdFormat>()) FillRate[f] = 0d;
                    break;
                case "displayfail":
                    ForceDisplayFailure = true;
                    break;
                case "instant":
                    // For automated runs: up at once, every load answered on the next frame, every ad watched and closed at once.
                    InitFrames = 0;
                    foreach (var f in Enum.GetValues<AdFormat>()) LoadSeconds[f] = 0f;
                    RewardedSeconds = 0f;
                    InterstitialSeconds = 0f;
                    CloseWhenDone = true;
                    break;
                case "fill" when hasNumber:
                    foreach (var f in Enum.GetValues<AdFormat>()) FillRate[f] = Math.Clamp(number, 0d, 1d);
                    break;
                case "latency" when hasNumber:
                    foreach (var f in Enum.GetValues<AdFormat>()) LoadSeconds[f] = (float)Math.Clamp(number, 0d, 600d);
                    break;
                case "interstitial" when hasNumber:
                    InterstitialSeconds = (float)Math.Clamp(number, 0d, 600d);
                    break;
                case "rewarded" when hasNumber:
                    RewardedSeconds = (float)Math.Clamp(number, 0d, 600d);
                    break;
            }
        }
        return this;
    }

    /// <summary>The environment variable whose switches the game's test ads take at start-up.</summary>
    public const string EnvironmentVariable = "WAYSTATION_TEST_ADS";
}

/// <summary>
/// The desktop's stand-in for the ads-mediation SDK: no network, no real ads. It initialises a few frames after it is
/// asked, answers each load after its format's latency with an ad or "No fill" by the fill rate, and shows a loaded ad
/// as the full-screen <see cref="TestAdScreen"/>, which is plainly a test ad and takes every press and key from the game
/// while it is up. A shown ad reports its display and its paid impression with a full ad info; a rewarded one reports
/// its reward when its countdown is over, before it is hidden; Skip hides it without a reward. Quitting the game while
/// an ad is up hides it at once, so its outcome is still delivered, once.
/// </summary>
public sealed class TestMediationSdk : Component, IMediationSdk
{
    public const string NetworkA = "Waystation Test Network";
    public const string NetworkB = "Waystation House Ads";

    private readonly Dictionary<(AdFormat, string), double> _loading = new();
    private readonly Dictionary<(AdFormat, string), AdInfo> _ready = new();
    private readonly List<Action> _posted = new();
    private int _initFramesLeft = -1;
    private int _creatives;
    private TestAdScreen? _screen;
    private ShownAd? _shown;
    private TestBannerStrip? _bannerStrip;
    private string? _bannerUnit;
    private bool _bannerVisible, _bannerOpaque = true, _bannerRefresh = true;
    private double _bannerNextLoad = double.MaxValue;

    public TestAdsOptions Options { get; set; } = new();

    public bool IsInitialized { get; private set; }

    /// <summary>True once a key of the right form was given; a malformed key leaves the SDK never initialised.</summary>
    public bool KeyAccepted { get; private set; }

    public IReadOnlyList<MediatedNetwork> AvailableNetworks { get; } =
        [new MediatedNetwork(NetworkA, "1.0.0.0", "1.0.0"), new MediatedNetwork(NetworkB, "1.0.0.0", "1.0.0")];

    /// <summary>The ad on screen now, or null.</summary>
    public AdInfo? Showing => _shown?.Info;

    /// <summary>The full-screen view of the ad on screen, made on the first show.</summary>
    public TestAdScreen? Screen => _screen;

    /// <summary>The bottom strip of the banner, made when the banner is created.</summary>
    public TestBannerStrip? BannerStrip => _bannerStrip;

    public event Action? SdkInitialized;
    public event Action<AdFormat, AdInfo>? AdLoaded;
    public event Action<AdFormat, string, AdErrorInfo>? AdLoadFailed;
    public event Action<AdFormat, AdInfo>? AdDisplayed;
    public event Action<AdFormat, AdInfo>? AdDisplayFailed;
    public event Action<AdFormat, AdInfo>? AdReceivedReward;
    public event Action<AdFormat, AdInfo>? AdHidden;
    public event Action<AdFormat, AdInfo>? AdRevenuePaid;
    public event Action<AdFormat, AdInfo>? AdClicked;

    private double Now => Runtime.Clock.RealtimeSinceStartup;

    /// <summary>A key is 86 letters and digits; the SDK says only whether it took it, never what it was.</summary>
    public static bool IsWellFormedKey(string? key) => key is { Length: 86 } && key.All(char.IsAsciiLetterOrDigit);

    public void Initialize(string sdkKey)
    {
        if (IsInitialized || _initFramesLeft >= 0) return;
        KeyAccepted = IsWellFormedKey(sdkKey);
        if (!KeyAccepted)
        {
            Runtime.Log.Warning("TestMediationSdk: the SDK key is not 86 letters and digits; the SDK does not start.");
            return;
        }
        _initFramesLeft = Math.Max(0, Options.InitFrames);
    }

    public void Load(AdFormat format, string adUnitId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(adUnitId)) return;
        var key = (format, adUnitId);
        if (_loading.ContainsKey(key) || _ready.ContainsKey(key)) return;
        _loading[key] = Now + Math.Max(0f, Options.LoadSeconds.GetValueOrDefault(format, 1f));
    }

    public bool IsReady(AdFormat format, string adUnitId) => IsInitialized && _ready.ContainsKey((format, adUnitId));

    public void Show(AdFormat format, string adUnitId, string placement)
    {
        var key = (format, adUnitId);
        var ad = _ready.TryGetValue(key, out var loaded) ? loaded with { Placement = placement } : null;
        _ready.Remove(key);
        // A display failure, a show without a loaded ad and a show over an ad on screen all fail on the next frame, as the SDK answers later.
        if (ad is null || _shown is not null || Options.ForceDisplayFailure)
        {
            var failed = ad ?? NewInfo(format, adUnitId, placement);
            _posted.Add(() => AdDisplayFailed?.Invoke(format, failed));
            return;
        }
        _shown = new ShownAd(format, ad, Now);
        _screen ??= TestAdScreen.Create(GameObject);
        _screen.Open(this, format, placement, format == AdFormat.Rewarded ? Options.RewardedSeconds : Options.InterstitialSeconds);
        AdDisplayed?.Invoke(format, ad);
        AdRevenuePaid?.Invoke(format, ad);
    }

    public void CreateBanner(string adUnitId)
    {
        if (!IsInitialized || string.IsNullOrEmpty(adUnitId) || _bannerUnit is not null) return;
        _bannerUnit = adUnitId;
        _bannerStrip = TestBannerStrip.Create(GameObject, () => { if (_ready.TryGetValue((AdFormat.Banner, adUnitId), out var ad)) AdClicked?.Invoke(AdFormat.Banner, ad); });
        Load(AdFormat.Banner, adUnitId);
    }

    public void ShowBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit || _bannerVisible) return;
        _bannerVisible = true;
        RefreshBannerStrip();
        // A banner already loaded is seen now: its impression is paid.
        if (_ready.TryGetValue((AdFormat.Banner, adUnitId), out var ad)) AdRevenuePaid?.Invoke(AdFormat.Banner, ad);
    }

    public void HideBanner(string adUnitId)
    {
        if (adUnitId != _bannerUnit) return;
        _bannerVisible = false;
        RefreshBannerStrip();
    }

    public void SetBannerBackgroundOpaque(string adUnitId, bool opaque)
    {
        if (adUnitId != _bannerUnit) return;
        _bannerOpaque = opaque;
        RefreshBannerStrip();
    }

    public void StopBannerAutoRefresh(string adUnitId)
    {
        if (adUnitId == _bannerUnit) _bannerRefresh = false;
    }

    public void StartBannerAutoRefresh(string adUnitId)
    {
        if (adUnitId == _bannerUnit) _bannerRefresh = true;
    }

    private void RefreshBannerStrip()
    {
        if (_bannerStrip is null || _bannerUnit is null) return;
        _bannerStrip.Show(_bannerVisible);
        _bannerStrip.SetAd(_ready.ContainsKey((AdFormat.Banner, _bannerUnit)), _bannerOpaque);
    }

    // The SDK reloads its banner by itself: the next load is due a refresh after the last answer.
    private void RefreshBanner()
    {
        if (_bannerUnit is null || !_bannerRefresh || Now < _bannerNextLoad) return;
        _bannerNextLoad = double.MaxValue;
        _ready.Remove((AdFormat.Banner, _bannerUnit));
        Load(AdFormat.Banner, _bannerUnit);
    }

    protected override void Update()
    {
        if (_initFramesLeft >= 0 && _initFramesLeft-- == 0)
        {
            IsInitialized = true;
            SdkInitialized?.Invoke();
        }
        RunPosted();
        RefreshBanner();
        AnswerLoads();
        Countdown();
    }

    // A display failure waiting for its frame is answered before the ad on screen is closed: every show gets its answer.
    protected override void OnApplicationQuit()
    {
        RunPosted();
        Close();
    }

    private void RunPosted()
    {
        if (_posted.Count == 0) return;
        var posted = _posted.ToArray();
        _posted.Clear();
        foreach (var action in posted) action();
    }

    private void AnswerLoads()
    {
        if (_loading.Count == 0) return;
        double now = Now;
        foreach (var (key, due) in _loading.ToArray())
        {
            if (due > now) continue;
            _loading.Remove(key);
            var (format, unit) = key;
            double fill = Options.FillRate.GetValueOrDefault(format, 1d);
            long latency = (long)Math.Round(Options.LoadSeconds.GetValueOrDefault(format, 1f) * 1000f);
            if (fill > 0d && Options.Roll() < fill)
            {
                var info = NewInfo(format, unit, "") with
                {
                    Waterfall = new WaterfallInfo("Default Waterfall", latency,
                        [new NetworkResponse(NetworkA, "FailedToLoad", latency / 2, "NoFill", "No fill"), new NetworkResponse(NetworkB, "AdLoaded", latency - latency / 2)]),
                };
                _ready[key] = info;
                AdLoaded?.Invoke(format, info);
                if (format == AdFormat.Banner) BannerAnswered(info);
            }
            else
            {
                var waterfall = new WaterfallInfo("Default Waterfall", latency,
                    [new NetworkResponse(NetworkA, "FailedToLoad", latency / 2, "NoFill", "No fill"), new NetworkResponse(NetworkB, "FailedToLoad", latency - latency / 2, "NoFill", "No fill")]);
                AdLoadFailed?.Invoke(format, unit, new AdErrorInfo("No fill", waterfall));
                if (format == AdFormat.Banner) BannerAnswered(null);
            }
        }
    }

    private void BannerAnswered(AdInfo? loaded)
    {
        _bannerNextLoad = Now + Math.Max(1f, Options.BannerRefreshSeconds);
        RefreshBannerStrip();
        if (loaded is not null && _bannerVisible) AdRevenuePaid?.Invoke(AdFormat.Banner, loaded);
    }

    private void Countdown()
    {
        if (_shown is not { } shown || _screen is null) return;
        float seconds = shown.Format == AdFormat.Rewarded ? Options.RewardedSeconds : Options.InterstitialSeconds;
        float left = (float)Math.Max(0d, shown.StartedAt + seconds - Now);
        _screen.ShowTimeLeft(left);
        if (left > 0f || shown.Done) return;
        shown.Done = true;
        if (shown.Format == AdFormat.Rewarded)
        {
            shown.Rewarded = true;
            AdReceivedReward?.Invoke(shown.Format, shown.Info);
        }
        _screen.ShowDone(shown.Format);
        if (Options.CloseWhenDone) Close();
    }

    /// <summary>The screen's Skip or Close: hides the ad on screen; a rewarded ad whose countdown has not ended grants nothing.</summary>
    public void Close()
    {
        if (_shown is not { } shown) return;
        _shown = null;
        _screen?.Close();
        AdHidden?.Invoke(shown.Format, shown.Info);
    }

    /// <summary>The screen's advertiser link: only reported, nothing is opened.</summary>
    public void Click()
    {
        if (_shown is { } shown) AdClicked?.Invoke(shown.Format, shown.Info);
    }

    private AdInfo NewInfo(AdFormat format, string unit, string placement) => new(
        NetworkB,
        "test-" + format.ToString().ToLowerInvariant(),
        Options.Revenue.GetValueOrDefault(format, 0d),
        unit,
        "test-creative-" + (++_creatives).ToString(CultureInfo.InvariantCulture),
        placement,
        format,
        WaterfallInfo.Empty);

    private sealed class ShownAd(AdFormat format, AdInfo info, double startedAt)
    {
        public AdFormat Format { get; } = format;
        public AdInfo Info { get; } = info;
        public double StartedAt { get; } = startedAt;
        public bool Done;
        public bool Rewarded;
    }
}
