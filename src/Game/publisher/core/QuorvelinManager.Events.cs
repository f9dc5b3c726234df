using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Engine.Async;
using Engine.Hosting;

namespace QuorvelinSpace;

// The core's event operations and the routines the start-up hands over to once the layer is initialised.
public sealed partial class QuorvelinManager
{
    /// <summary>Real seconds between two ping ticks, and the ticks after which a ping goes out while the level state holds.</summary>
    public const float PingTickSeconds = 1f;
    public const int PingEveryTicks = 20;

    private static int StoredLevel(State s) => s.preferences.GetInt(LevelKey, 0);
    private static int StoredStage(State s) => s.preferences.GetInt(StageKey, 0);

    /// <summary>An event with the stored level and stage.</summary>
    public static void SendEvent(string eventName, string context)
    {
        var s = S;
        QuorvelinPlatformManager.SendEvent(eventName, StoredLevel(s), StoredStage(s), context, "", "", "", "", 0, true);
    }

    /// <summary>An event with the given level and stage.</summary>
    public static void SendEvent(string eventName, int level, int stage, string context) =>
        QuorvelinPlatformManager.SendEvent(eventName, level, stage, context, "", "", "", "", 0, true);

    /// <summary>An event that carries frame rates (the ping's) and no context.</summary>
    public static void SendFPSEvent(string eventName, int level, int stage, string fps) =>
        QuorvelinPlatformManager.SendEvent(eventName, level, stage, "", fps, "", "", "", 0, true);

    /// <summary>An ad event with its network, network placement and revenue.</summary>
    public static void SendAdEvent(string eventName, string placement, string networkName, string networkPlacementID, double revenue, string context, bool batchMode)
    {
        var s = S;
        QuorvelinPlatformManager.SendEvent(eventName, StoredLevel(s), StoredStage(s), context, "", placement, networkName, networkPlacementID, revenue, batchMode);
    }

    /// <summary>An ad event without network fields.</summary>
    public static void SendAdEvent(string eventName, string placement, string context, bool batchMode) =>
        SendAdEvent(eventName, placement, "", "", 0, context, batchMode);

    /// <summary>Sends the event once the layer is initialised, checking once a frame; a failure to send is swallowed.</summary>
    public static void SendEventAfterInit(string eventName, string context)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var s = FacadeState.Of<State>(runtime);
        SendAfterInit(runtime, s, eventName, context, s.routines?.Token ?? CancellationToken.None).Forget();
    }

    private static async Task SendAfterInit(EngineRuntime runtime, State s, string eventName, string context, CancellationToken token)
    {
        try
        {
            await runtime.Async.WaitUntil(() => s.initialized, token);
            SendEvent(eventName, context);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            // The event is given up; the game goes on as if it had gone out.
        }
    }

    /// <summary>"promo_show" for the promoted app, with the placement it was shown in.</summary>
    public static void SendEventPromoShow(string promoTargetAppName, string placement) => SendPromoEvent("promo_show", promoTargetAppName, placement);

    /// <summary>"promo_click" for the promoted app, with the placement it was clicked in.</summary>
    public static void SendEventPromoClick(string promoTargetAppName, string placement) => SendPromoEvent("promo_click", promoTargetAppName, placement);

    private static void SendPromoEvent(string eventName, string promoTargetAppName, string placement)
    {
        var s = S;
        string context = JsonObject(w => w.WriteString("promo_target_app_name", promoTargetAppName ?? ""));
        QuorvelinPlatformManager.SendEvent(eventName, StoredLevel(s), StoredStage(s), context, "", placement, "", "", 0, true);
    }

    /// <summary>A level begins: reported, kept as the publisher level and the backup written; a level is running.</summary>
    public static void LevelStart(int level, string context)
    {
        var s = S;
        CrashlyticsCustomKey("level_start", level.ToString(CultureInfo.InvariantCulture));
        SendEvent("level_start", level, 0, context);
        s.preferences.SetInt(LevelKey, level);
        SaveSettings();
        s._level_started = true;
    }

    /// <summary>
    /// A level ends: reported, then the first level-end token of the configuration for this level (when it has one)
    /// goes to the attribution SDK, and the level the configuration names for the crash reporter is handed on.
    /// </summary>
    public static void LevelComplete(int level, string context)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        SendEvent("level_complete", level, 0, context);
        S._level_started = false;
        var remote = QuorvelinRemoteConfig.Of(runtime);
        foreach (var token in remote.parsedEndTokens)
        {
            if (token is null || token.endLevel != level) continue;
            if (!string.IsNullOrEmpty(token.endToken))
                QuorvelinAdjust.Sdk.TrackEvent(token.endToken, new Dictionary<string, string> { ["level"] = level.ToString(CultureInfo.InvariantCulture) });
            break;
        }
        int firebaseLevel = remote.gameSettings.firebase_level_end;
        if (firebaseLevel > 0 && firebaseLevel == level) QuorvelinPlatformManager.FirebaseLevelEnd(level);
    }

    public static void LevelFail(int level, string context)
    {
        SendEvent("level_fail", level, 0, context);
        S._level_started = false;
    }

    public static void StageStart(int level, int stage, string context)
    {
        SendEvent("stage_start", level, stage, context);
        S.preferences.SetInt(StageKey, stage);
        SaveSettings();
    }

    public static void StageComplete(int level, int stage, string context) => SendEvent("stage_complete", level, stage, context);

    public static void StageFail(int level, int stage, string context) => SendEvent("stage_fail", level, stage, context);

    public static void SoftIncome(int amount, int total, string place) => SendCurrency("soft_income", amount, total, place);
    public static void SoftOutcome(int amount, int total, string place) => SendCurrency("soft_outcome", amount, total, place);
    public static void HardIncome(int amount, int total, string place) => SendCurrency("hard_income", amount, total, place);
    public static void HardOutcome(int amount, int total, string place) => SendCurrency("hard_outcome", amount, total, place);

    private static void SendCurrency(string eventName, int amount, int total, string place) => SendEvent(eventName, JsonObject(w =>
    {
        w.WriteNumber("amount", amount);
        w.WriteNumber("total", total);
        // Escaped, so a place holding a quote still gives a context that reads as JSON.
        w.WriteString("place", place ?? "");
    }));

    public static void ProgressionStart(string world, string stage, int seq) => SendProgression("progression_start", world, stage, seq, null);

    public static void ProgressionCompleted(string world, string stage, int seq, int duration) => SendProgression("progression_completed", world, stage, seq, duration);

    public static void ProgressionFailed(string world, string stage, int seq) => SendProgression("progression_failed", world, stage, seq, null);

    private static void SendProgression(string eventName, string world, string stage, int seq, int? duration) => SendEvent(eventName, JsonObject(w =>
    {
        w.WriteString("world", world ?? "");
        w.WriteString("stage", stage ?? "");
        w.WriteNumber("seq", seq);
        if (duration is int d) w.WriteNumber("duration", d);
    }));

    private static readonly JsonWriterOptions ContextJson = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>A context that is one small JSON object, its keys in the order written.</summary>
    private static string JsonObject(Action<Utf8JsonWriter> write)
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, ContextJson))
        {
            json.WriteStartObject();
            write(json);
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// "game_start" once a process: the seconds from the process start to now, and this install's start count.
    /// Later calls do nothing.
    /// </summary>
    public static void LogGameLoadTime()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var s = FacadeState.Of<State>(runtime);
        if (s.isLoadTimeAlreadySent) return;
        s.isLoadTimeAlreadySent = true;
        long load = (long)CurrentTimestampInSeconds - QuorvelinPlatformManager.GetApplicationStartTimestamp();
        CrashlyticsCustomKey("game_start", "");
        SendEvent("game_start", string.Create(CultureInfo.InvariantCulture, $"{{\"load_time\": \"{load}\",\"session_nr\": \"{s.gameStartCount}\"}}"));
    }

    /// <summary>Stores the install's attribution in the identity and its keys once the layer is initialised.</summary>
    public static void SendAttribution(string arttributtionSource, string attributionCampaign, string attributionCreative, string attributionTrackerToken, string attributionExternalDeviceId, string addGroup)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var s = FacadeState.Of<State>(runtime);
        SendAttributionRoutine(runtime, s, [arttributtionSource, attributionCampaign, attributionCreative, attributionTrackerToken, attributionExternalDeviceId, addGroup],
            s.routines?.Token ?? CancellationToken.None).Forget();
    }

    private static async Task SendAttributionRoutine(EngineRuntime runtime, State s, string[] texts, CancellationToken token)
    {
        await runtime.Async.WaitUntil(() => s.initialized, token);
        s.source = texts[0] ?? "";
        s.campaign = texts[1] ?? "";
        s.creative = texts[2] ?? "";
        s.tracker = texts[3] ?? "";
        s.externalDeviceId = texts[4] ?? "";
        s.sourceAppId = texts[5] ?? "";
        try
        {
            var prefs = s.preferences;
            prefs.SetString(SourceKey, s.source);
            prefs.SetString(CampaignKey, s.campaign);
            prefs.SetString(CreativeKey, s.creative);
            prefs.SetString(TrackerKey, s.tracker);
            prefs.SetString(ExternalDeviceIdKey, s.externalDeviceId);
            prefs.SetString(SourceAppIdKey, s.sourceAppId);
            SaveSettings();
        }
        catch (Exception)
        {
            // The identity in memory is already the new one; the keys catch up with the next save.
        }
    }

    /// <summary>
    /// A hand-over from a key-value map of conversion data: reported as "conversion_data" with the text, then the map's
    /// "media_source" (else its "af_status") as the source and its "campaign" stored, once the layer is initialised.
    /// </summary>
    public static void SendConversionData(Dictionary<string, object> conversionDataDictionary, string conversionData)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var s = FacadeState.Of<State>(runtime);
        SendConversionDataRoutine(runtime, s, conversionDataDictionary, conversionData, s.routines?.Token ?? CancellationToken.None).Forget();
    }

    private static async Task SendConversionDataRoutine(EngineRuntime runtime, State s, Dictionary<string, object>? map, string text, CancellationToken token)
    {
        await runtime.Async.WaitUntil(() => s.initialized, token);
        try
        {
            SendEvent("conversion_data", text);
            if (map is not null)
            {
                if (map.TryGetValue("media_source", out var mediaSource)) s.source = Convert.ToString(mediaSource, CultureInfo.InvariantCulture) ?? "";
                else if (map.TryGetValue("af_status", out var status)) s.source = Convert.ToString(status, CultureInfo.InvariantCulture) ?? "";
                if (map.TryGetValue("campaign", out var campaign)) s.campaign = Convert.ToString(campaign, CultureInfo.InvariantCulture) ?? "";
            }
            s.preferences.SetString(SourceKey, s.source);
            s.preferences.SetString(CampaignKey, s.campaign);
            SaveSettings();
        }
        catch (Exception)
        {
            // As the attribution's own hand-over: what is in memory stands; the keys catch up with the next save.
        }
    }

    /// <summary>True when no attribution source is stored yet.</summary>
    public static bool CheckSource() => S.preferences.GetString(SourceKey, "").Length == 0;

    /// <summary>The server's time stamp in UTC Unix seconds, or -1 when there is none.</summary>
    public static Task<int> GetServerTime()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return Task.FromResult(-1);
        var settings = PublisherSettings.Of(runtime);
        return QuorvelinServerManager.GetServerTime(settings.ServerUrl, settings.AppToken, runtime.Log);
    }

    /// <summary>Starts the ping routine at the end of the start-up; it runs for the rest of the run.</summary>
    internal static void StartPingRoutine()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var s = FacadeState.Of<State>(runtime);
        PingRoutine(runtime, s, s.routines?.Token ?? CancellationToken.None).Forget();
    }

    /// <summary>
    /// Once a second of real time: adds the second to the play time and notes the frame rate; every 20 ticks, or at
    /// once when a level starts or ends, sends "ping" with the rates noted since the last one (a tick at a level
    /// change notes none) and the level that was running (0 and 0 when none was).
    /// </summary>
    private static async Task PingRoutine(EngineRuntime runtime, State s, CancellationToken token)
    {
        var ping = new PingState(runtime.Clock.UnscaledTime, s.preferences.GetInt(PlayTimeKey, 0), s._level_started);
        s.framesCountFPS = 0;
        while (!token.IsCancellationRequested)
        {
            await runtime.Async.Delay(PingTickSeconds, realtime: true, token);
            PingTick(runtime, s, ping);
        }
    }

    /// <summary>What the ping routine carries from one tick to the next.</summary>
    internal sealed class PingState(double lastTickTime, int playTime, bool previousLevelState)
    {
        public double LastTickTime = lastTickTime;
        public int SecondsSincePing;
        public int PlayTime = playTime;
        public bool PreviousLevelState = previousLevelState;
        public readonly List<int> FrameRates = new();
        public readonly StringBuilder Text = new();
    }

    internal static void PingTick(EngineRuntime runtime, State s, PingState ping)
    {
        ping.SecondsSincePing++;
        ping.PlayTime = ping.PlayTime == int.MaxValue ? int.MaxValue : ping.PlayTime + 1;
        s.preferences.SetInt(PlayTimeKey, ping.PlayTime);

        double now = runtime.Clock.UnscaledTime;
        double elapsed = now - ping.LastTickTime;
        int frameRate = elapsed > 0 ? (int)Math.Clamp(s.framesCountFPS / elapsed, 0, int.MaxValue) : 0;
        ping.LastTickTime = now;
        s.framesCountFPS = 0;

        bool levelStarted = s._level_started;
        if (levelStarted != ping.PreviousLevelState || ping.SecondsSincePing >= PingEveryTicks)
        {
            var text = ping.Text.Clear().Append('[');
            for (int i = 0; i < ping.FrameRates.Count; i++)
            {
                if (i > 0) text.Append(',');
                text.Append(ping.FrameRates[i].ToString(CultureInfo.InvariantCulture));
            }
            text.Append(']');
            bool wasRunning = ping.PreviousLevelState;
            SendFPSEvent("ping", wasRunning ? StoredLevel(s) : 0, wasRunning ? StoredStage(s) : 0, text.ToString());
            ping.FrameRates.Clear();
            ping.SecondsSincePing = 0;
            s.preferences.Save();
        }
        if (levelStarted == ping.PreviousLevelState) ping.FrameRates.Add(frameRate);
        ping.PreviousLevelState = levelStarted;
    }

    /// <summary>Starts the offline tracker with its banking period, when the configuration switches it on.</summary>
    internal static void StartOfflineTracker(float period)
    {
        QuorvelinOfflineManager.WaitForSecounds = period;
        QuorvelinOfflineManager.StartTracking();
    }

    /// <summary>Starts the attribution hand-over, when the configuration names an attribution app token.</summary>
    internal static void StartAttribution() => QuorvelinAdjust.Init();

    /// <summary>While the core's component is enabled: the events reach the sink, and the exception reporter listens to the log.</summary>
    private void OnEnabledHooks()
    {
        AnalyticsEventFile.Attach(Runtime);
        QuorvelinDebug.Listen(Runtime);
    }

    /// <summary>When the core's component is disabled: the log listener goes and the offline tracker stops.</summary>
    private void OnDisabledHooks()
    {
        QuorvelinDebug.StopListening(Runtime);
        QuorvelinOfflineManager.CancelOfflineTask();
    }
}
