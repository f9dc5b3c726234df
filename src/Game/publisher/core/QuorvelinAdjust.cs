using System.Text.Json;
using Engine.Async;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;

namespace QuorvelinSpace;

/// <summary>
/// Starts the attribution SDK when the configuration names its app token, and hands the install's attribution to
/// the core: stored in the identity keys, reported as "conversion_data", and used to pick the campaign's ad timing.
/// One pass a run, on the hidden object "[QuorvelinAdjust]".
/// </summary>
public sealed class QuorvelinAdjust : Component
{
    public const string ObjectName = "[QuorvelinAdjust]";

    /// <summary>The desktop stand-in's answer: content, absent or with no attribution for an organic install.</summary>
    public const string StandInPath = "Configs/AttributionStandIn";

    /// <summary>Real seconds between the SDK's start and the one attribution request.</summary>
    public const float AttributionDelaySeconds = 5f;

    private sealed class State
    {
        public QuorvelinAdjust? adjustInstance;
        public IAttributionSdk? Sdk;
    }

    private CancellationTokenSource? _routines;

    public static QuorvelinAdjust? adjustInstance => FacadeState.Current<State>().adjustInstance;

    /// <summary>The attribution SDK of this run: the desktop stand-in with the content's answer, unless one was set.</summary>
    public static IAttributionSdk Sdk
    {
        get
        {
            var state = FacadeState.Current<State>();
            return state.Sdk ??= StandIn(EngineRuntime.CurrentOrNull?.Services.Find<IContentLoader>());
        }
        set => FacadeState.Current<State>().Sdk = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The record of the stand-in's content.</summary>
    public sealed class StandInConfig
    {
        public AttributionAnswer? attribution { get; set; }
        public string adid { get; set; } = "";
    }

    private static DesktopAttributionSdk StandIn(IContentLoader? content)
    {
        var config = content?.Exists(StandInPath) == true ? content.Load<StandInConfig>(StandInPath) : null;
        return new DesktopAttributionSdk(config?.attribution, config?.adid ?? "");
    }

    /// <summary>Makes the hidden object and starts the hand-over on it; once a run.</summary>
    public static void Init()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var state = FacadeState.Of<State>(runtime);
        if (state.adjustInstance is not null) return;
        var host = new GameObject(runtime, ObjectName);
        GameObject.DontDestroyOnLoad(host);
        var instance = host.AddComponent<QuorvelinAdjust>();
        state.adjustInstance = instance;
        instance._routines = new CancellationTokenSource();
        instance.SendAdjustRoutine(runtime, instance._routines.Token).Forget();
    }

    protected override void OnDestroy()
    {
        CancellationSourceExtensions.CancelAndDispose(ref _routines);
        var state = FacadeState.Of<State>(Runtime);
        if (state.adjustInstance == this) state.adjustInstance = null;
    }

    private async Task SendAdjustRoutine(EngineRuntime runtime, CancellationToken token)
    {
        var core = QuorvelinManager.Of(runtime);
        await runtime.Async.WaitUntil(() => core.initialized, token);
        var sdk = Sdk;
        string appToken = QuorvelinRemoteConfig.Of(runtime).gameSettings.adjust_id ?? "";
        sdk.AddGlobalCallbackParameter("app_version", core.appVersion);
        QuorvelinManager.SendEvent("attribution_start", appToken);
        sdk.Start(new AttributionSdkStart(appToken, Production: true, core.deviceId, CostDataInAttribution: true, SendInBackground: true));
        string adid = sdk.GetAdid() ?? "";
        if (adid.Length == 0) runtime.Log.Info("[QuorvelinAdjust] The attribution SDK gave no device id");
        else core.externalDeviceId = adid;
        await TryToGetAttribution(runtime, sdk, token);
    }

    private static async Task TryToGetAttribution(EngineRuntime runtime, IAttributionSdk sdk, CancellationToken token)
    {
        await runtime.Async.Delay(AttributionDelaySeconds, realtime: true, token);
        var attribution = sdk.GetAttribution();
        if (attribution is null)
        {
            runtime.Log.Error("[QuorvelinAdjust] The attribution SDK has no attribution");
            return;
        }
        runtime.Log.Info("[QuorvelinAdjust] Attribution network: " + attribution.network);
        if (attribution.network != QuorvelinManager.Of(runtime).source) SendAttributionToQuorvelin(runtime, attribution, 0);
    }

    /// <summary>The social network's install referrer as the hand-over reads it.</summary>
    public sealed class FbInstallReferrerData
    {
        public string fb_install_referrer_publisher_platform { get; set; } = "";
        public string fb_install_referrer_campaign_group_name { get; set; } = "";
        public string fb_install_referrer_adgroup_name { get; set; } = "";
    }

    /// <summary>The context of "conversion_data", its keys in this order.</summary>
    public sealed class AttributionRawData
    {
        public string adid { get; set; } = "";
        public string network { get; set; } = "";
        public string adgroup { get; set; } = "";
        public string campaign { get; set; } = "";
        public string creative { get; set; } = "";
        public string clickLabel { get; set; } = "";
        public string trackerName { get; set; } = "";
        public string trackerToken { get; set; } = "";
        public string costType { get; set; } = "";
        public double costAmount { get; set; }
        public string costCurrency { get; set; } = "";
        public string fbInstallReferrer { get; set; } = "";
        public int tryCount { get; set; }
    }

    /// <summary>
    /// The identity texts an attribution gives: the network's source, campaign and creative, or, when a social
    /// install referrer came with it, the referrer's platform ("fb_unknown" for "unknown"), campaign group and ad group.
    /// </summary>
    public static (string Source, string Campaign, string Creative) IdentityOf(AttributionAnswer attribution, Engine.Diagnostics.Logger? log = null)
    {
        if (string.IsNullOrEmpty(attribution.fbInstallReferrer)) return (attribution.network ?? "", attribution.campaign ?? "", attribution.creative ?? "");
        try
        {
            var referrer = JsonSerializer.Deserialize<FbInstallReferrerData>(attribution.fbInstallReferrer) ?? new FbInstallReferrerData();
            string platform = referrer.fb_install_referrer_publisher_platform ?? "";
            return (platform == "unknown" ? "fb_unknown" : platform, referrer.fb_install_referrer_campaign_group_name ?? "", referrer.fb_install_referrer_adgroup_name ?? "");
        }
        catch (JsonException e)
        {
            // A referrer that is no such record tells nothing: the network's own texts stand.
            log?.Warning("[QuorvelinAdjust] The install referrer cannot be read: " + e.Message);
            return (attribution.network ?? "", attribution.campaign ?? "", attribution.creative ?? "");
        }
    }

    private static void SendAttributionToQuorvelin(EngineRuntime runtime, AttributionAnswer attribution, int tryCount)
    {
        var core = QuorvelinManager.Of(runtime);
        var (source, campaign, creative) = IdentityOf(attribution, runtime.Log);
        QuorvelinManager.SendAttribution(source, campaign, creative, attribution.trackerToken ?? "", core.externalDeviceId, attribution.adgroup ?? "");

        var raw = new AttributionRawData
        {
            adid = core.externalDeviceId,
            network = attribution.network ?? "",
            adgroup = attribution.adgroup ?? "",
            campaign = attribution.campaign ?? "",
            creative = attribution.creative ?? "",
            clickLabel = attribution.clickLabel ?? "",
            trackerName = attribution.trackerName ?? "",
            trackerToken = attribution.trackerToken ?? "",
            costType = attribution.costType ?? "",
            costAmount = attribution.costAmount is double cost && double.IsFinite(cost) ? cost : 0,
            costCurrency = attribution.costCurrency ?? "",
            fbInstallReferrer = attribution.fbInstallReferrer ?? "",
            tryCount = tryCount,
        };
        QuorvelinManager.SendEvent("conversion_data", JsonSerializer.Serialize(raw));

        // The attribution's own campaign picks the ad timing, even when the referrer gave the identity another one.
        var remote = QuorvelinRemoteConfig.Of(runtime);
        QuorvelinRemoteConfig.UpdateCampaignTimeSettings(remote.adsConfig.additional_time_settings, attribution.campaign ?? "");
        QuorvelinManager.SendEventAfterInit("ads_timing_config", remote.statusOfAdsTimeConfig);
    }
}
