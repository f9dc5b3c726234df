/*
 * Holds the publisher layer's State and gives static access to it, while one component receives
 * the engine's messages and the native side's answers. Static members reach the current runtime's
 * State through S; Awake, OnDestroy and the native callbacks use the component's own Runtime
 * instead. The first component to claim State.instance is the active one, and the engine messages
 * do nothing further for another. Losing focus and pausing both stamp timePause, which a later
 * return of focus compares with the clock to decide on a new session. GooleCMPCallback merely
 * stores its text; InitRoutine polls for it.
 */
using System.Diagnostics;
using Engine.Async;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;

namespace QuorvelinSpace;

/// <summary>
/// The publisher layer's core: its start-up, the install and session identity it keeps, and the component on the
/// hidden "[Quorvelin]" object that runs its timed routines, counts frames, hears focus and pause, and takes the
/// native side's answers. The state is static to its callers but kept per runtime, so runs side by side share none.
/// </summary>
public sealed partial class QuorvelinManager : Component
{
    public const string ObjectName = "[Quorvelin]";
    /// <summary>
    /// These strings name values already stored on devices. Changing one cuts existing installs off
    /// from their value unless Init moves it, as it does for the two Old keys.
    /// </summary>
    public const string FirstGameInstallTimeKey = "quorvelin_init_install_time";
    public const string FirstGameInstallVersionKey = "quorvelin_init_app_version";
    public const string QUORVELIN_GAME_START_COUNT = "quorvelin_game_start_count";
    public const string DeviceIdKey = "quorvelin_deviceId";
    public const string SourceKey = "quorvelin_source";
    public const string CampaignKey = "quorvelin_campaign";
    public const string CreativeKey = "quorvelin_creative";
    public const string TrackerKey = "quorvelin_tracker";
    public const string ExternalDeviceIdKey = "quorvelin_externalDeviceId";
    public const string SourceAppIdKey = "quorvelin_sourceAppId";
    public const string OfflineTimeKey = "quorvelin_offlineTime";
    public const string LevelKey = "quorvelin_level";
    public const string StageKey = "quorvelin_stage";
    public const string TrackingPopupShownKey = "quorvelin_trackingPopupShown";
    public const string RegisteredSkadKey = "quorvelin_registeredSKAD";
    public const string PlayTimeKey = "quorvelin_play_time";
    public const string OldFirstGameInstallVersionKey = "first_game_install_version";
    public const string OldFirstGameInstallTimeKey = "first_game_install_time";
    /// <summary>
    /// Init joins this to the persistent data folder; under another name an existing backup would
    /// no longer be found.
    /// </summary>
    public const string SettingsFileName = "QuorvelinSettings.json";

    /// <summary>Seconds away after which a return to the foreground opens a new publisher session.</summary>
    public const int NewSessionAfterSeconds = 120;

    /// <summary>The core's state of one runtime.</summary>
    public sealed class State
    {
        /// <summary>
        /// Null until Init or Awake sets it, and again after the active component is destroyed.
        /// </summary>
        public QuorvelinManager? instance;
        public QuorvelinSavedSettings quorvelinSavedSettings = new();
        /// <summary>
        /// Turns true near the end of InitRoutine, whereas initStarted turns true on entry to Init.
        /// Between the two, values such as sessionId and country may still be empty.
        /// </summary>
        public bool initialized;
        public bool initStarted;
        public string googleCMPPopupStatus = "";
        public string trackingPopupStatus = "";
        public string FCMTokenFromIos = "";
        public Stopwatch stopwatch = new();
        public RemoteGameConfig remoteConfig = new();
        /// <summary>
        /// Goes up by one with each Update of the active component and is not reset here, so a
        /// frame rate needs a reader that resets it or takes differences.
        /// </summary>
        public int framesCountFPS;
        /// <summary>
        /// Unix seconds of the last loss of focus or pause; 0 means none has been recorded in this
        /// run.
        /// </summary>
        public int timePause;
        public string appVersion = "";
        public string sessionId = "";
        public string device = "";
        public string deviceId = "";
        public string deviceIDFA = "";
        public string deviceOS = "";
        public string country = "";
        public string countryCode = "";
        public string liveVersion = "";
        public string quorvelinSavePath = "";
        public bool _level_started;
        public string source = "";
        public string campaign = "";
        public string creative = "";
        public string tracker = "";
        public string externalDeviceId = "";
        public string sourceAppId = "";
        public string installStore = "";
        public string ZephratineSchema = "";
        public string ZephratineHost = "";
        public string ZephratinePort = "";
        public string ZephratineKey = "";
        /// <summary>
        /// InitRoutine hands this to the offline tracker when the remote configuration enables it.
        /// </summary>
        public float offlineWaitForSeconds = 10f;
        public int firstGameInstallTime;
        /// <summary>
        /// Empty throughout a first start until the remote configuration has arrived and
        /// InitRoutine stores the version.
        /// </summary>
        public string firstGameInstallAppVersion = "";
        public bool noAds;
        public int gameStartCount;
        public bool isLoadTimeAlreadySent;

        /// <summary>The preferences the layer keeps its keys in; the runtime's own, or one in memory.</summary>
        public PreferencesStore preferences = PreferencesStore.InMemory();

        /// <summary>The persistent data folder ("" when the run has none: nothing is written then).</summary>
        public string persistentDataPath = "";

        /// <summary>The game's content, where the embedded configuration is read from.</summary>
        public IContentLoader? content;

        /// <summary>The clock of <see cref="CurrentTimestampInSeconds"/>; a test may set its own.</summary>
        public Func<DateTime> utcNow = static () => DateTime.UtcNow;

        /// <summary>
        /// Created by Init and cancelled in OnDestroy; work that must end with the layer should
        /// take its token.
        /// </summary>
        public CancellationTokenSource? routines;
    }

    /// <summary>
    /// Looked up on each access rather than cached, so the static members follow whichever runtime
    /// is current.
    /// </summary>
    private static State S => FacadeState.Current<State>();

    /// <summary>The state of <paramref name="runtime"/>'s layer.</summary>
    public static State Of(EngineRuntime runtime) => FacadeState.Of<State>(runtime);

    public static string quorvelinVersion => "05-02-2025";
    public static QuorvelinManager? instance => S.instance;
    public static QuorvelinSavedSettings quorvelinSavedSettings => S.quorvelinSavedSettings;
    public static bool initialized => S.initialized;
    public static bool initStarted => S.initStarted;
    public static string googleCMPPopupStatus => S.googleCMPPopupStatus;
    public static string trackingPopupStatus => S.trackingPopupStatus;
    public static string FCMTokenFromIos => S.FCMTokenFromIos;
    public static Stopwatch stopwatch => S.stopwatch;

    public static RemoteGameConfig remoteConfig
    {
        get => S.remoteConfig;
        // Null is replaced by a fresh configuration, so readers need no null check.
        set => S.remoteConfig = value ?? new RemoteGameConfig();
    }

    public static int framesCountFPS
    {
        get => S.framesCountFPS;
        set => S.framesCountFPS = value;
    }

    public static int timePause => S.timePause;
    public static string appVersion => S.appVersion;
    public static string sessionId => S.sessionId;
    public static string device => S.device;
    public static string deviceId => S.deviceId;
    public static string deviceIDFA => S.deviceIDFA;
    public static string deviceOS => S.deviceOS;
    public static string country => S.country;
    public static string countryCode => S.countryCode;
    public static string liveVersion => S.liveVersion;
    public static string quorvelinSavePath => S.quorvelinSavePath;

    public static bool _level_started
    {
        get => S._level_started;
        set => S._level_started = value;
    }

    /// <summary>
    /// Like the five setters after it, this turns null into "" and changes State alone; the
    /// preferences, and so the backup, keep their old value.
    /// </summary>
    public static string source { get => S.source; set => S.source = value ?? ""; }
    public static string campaign { get => S.campaign; set => S.campaign = value ?? ""; }
    public static string creative { get => S.creative; set => S.creative = value ?? ""; }
    public static string tracker { get => S.tracker; set => S.tracker = value ?? ""; }
    public static string externalDeviceId { get => S.externalDeviceId; set => S.externalDeviceId = value ?? ""; }
    public static string sourceAppId { get => S.sourceAppId; set => S.sourceAppId = value ?? ""; }
    public static string installStore => S.installStore;
    /// <summary>
    /// This and the three values below come from the remote settings in InitRoutine; they are empty
    /// before that and where a setting is absent.
    /// </summary>
    public static string ZephratineSchema => S.ZephratineSchema;
    public static string ZephratineHost => S.ZephratineHost;
    public static string ZephratinePort => S.ZephratinePort;
    public static string ZephratineKey => S.ZephratineKey;
    public static float offlineWaitForSeconds => S.offlineWaitForSeconds;
    public static int firstGameInstallTime => S.firstGameInstallTime;
    public static string firstGameInstallAppVersion => S.firstGameInstallAppVersion;

    /// <summary>The no-ads flag; this layer only reads it.</summary>
    public static bool noAds
    {
        get => S.noAds;
        set => S.noAds = value;
    }

    /// <summary>The publisher's app token: a setting (<see cref="PublisherSettings.AppToken"/>), never logged.</summary>
    public static string appToken => PublisherSettings.Current.AppToken;

    public static int gameStartCount => S.gameStartCount;

    public static bool isLoadTimeAlreadySent
    {
        get => S.isLoadTimeAlreadySent;
        set => S.isLoadTimeAlreadySent = value;
    }

    /// <summary>The preferences store the layer's keys live in.</summary>
    public static PreferencesStore Preferences => S.preferences;

    /// <summary>Whole seconds from 1970-01-01 UTC to now, rounded to the nearest second.</summary>
    public static int CurrentTimestampInSeconds
    {
        get
        {
            // Halves go away from zero, so 10.5 seconds gives 11; the default rounding to even
            // would give 10.
            var seconds = Math.Round((S.utcNow() - DateTime.UnixEpoch).TotalSeconds, MidpointRounding.AwayFromZero);
            // Limited while still a double, so a clock beyond the int range yields 2147483647
            // rather than an unreliable cast.
            return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
        }
    }

    protected override void Awake()
    {
        // The component's own Runtime is used because another runtime may be the current one when
        // this is called.
        var state = FacadeState.Of<State>(Runtime);
        // The first component keeps the place. A duplicate leaves State alone and does not
        // initialise the configuration again.
        state.instance ??= this;
        if (state.instance != this) return;
        QuorvelinConfig.init();
    }

    protected override void Update()
    {
        if (S.instance == this) S.framesCountFPS++;
    }

    protected override void OnEnable()
    {
        // The guard keeps a duplicate component from running the hooks a second time.
        if (S.instance == this) OnEnabledHooks();
    }

    protected override void OnDisable()
    {
        if (S.instance == this) OnDisabledHooks();
    }

    protected override void OnDestroy()
    {
        var state = FacadeState.Of<State>(Runtime);
        // Destroying a duplicate must not cancel the routines of the active component.
        if (state.instance != this) return;
        // InitRoutine carries this source's token into its waits, so a start-up still under way
        // stops there.
        CancellationSourceExtensions.CancelAndDispose(ref state.routines);
        // Cleared so that another component can claim the place in its Awake.
        state.instance = null;
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (S.instance != this) return;
        if (!focused)
        {
            // Taken on leaving; the matching return of focus measures the absence from here.
            S.timePause = CurrentTimestampInSeconds;
            return;
        }
        // Left at 1000, a return at 1119 is 119 seconds and keeps the session, while one at 1120
        // reaches 120 and opens a new one. The test for at least 1 matters at the first focus:
        // with timePause still 0 the difference would be the whole Unix time and would count as a
        // long absence.
        if (S.timePause >= 1 && CurrentTimestampInSeconds - S.timePause >= NewSessionAfterSeconds)
        {
            // The native layer is initialised again to begin the session, and only then is its id
            // read, so the event below goes out with State already updated.
            QuorvelinPlatformManager.Init(appToken, QuorvelinConfig.gameId);
            S.sessionId = QuorvelinPlatformManager.GetSessionId();
            SendEvent("app_start", "");
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Resuming needs no work here, since the session check belongs to the return of focus.
        if (S.instance != this || !paused) return;
        // Overwrites a stamp made by a loss of focus just before, so the absence counts from the
        // later of the two.
        S.timePause = CurrentTimestampInSeconds;
        // Flushed now because a mobile system may end a paused app without another message, and
        // unsaved preferences would be lost.
        S.preferences.Save();
    }

    /// <summary>The native side's answer to the consent popup; the start-up goes on once it is "Done".</summary>
    public void GooleCMPCallback(string status) => FacadeState.Of<State>(Runtime).googleCMPPopupStatus = status ?? "";

    /// <summary>
    /// Stores the text in the State of the component's own runtime, so the answer reaches the right
    /// layer even while another is current; null becomes "".
    /// </summary>
    public void TrackingPopupCallback(string status) => FacadeState.Of<State>(Runtime).trackingPopupStatus = status ?? "";

    /// <summary>
    /// Keeps the token for later readers in the same way and sends no event itself.
    /// </summary>
    public void GetFcmTokenFromIos(string fcm_token) => FacadeState.Of<State>(Runtime).FCMTokenFromIos = fcm_token ?? "";
}
