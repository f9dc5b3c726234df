/*
 * Init counts the start, moves older keys, restores the identity from a JSON backup if the
 * preferences lost it, then launches InitRoutine and returns without waiting. InitRoutine goes in
 * order through consent, advertising id, remote configuration and the native session, and sets
 * initialized just before the first events go out. Both fill the State of one runtime, whose
 * routines source can cancel the asynchronous part. SaveSettings copies preferences to the backup
 * file; LoadSettings goes the other way, and needs the preferences and save path that Init puts in
 * place first.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine.Async;
using Engine.Content;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Storage;

namespace QuorvelinSpace;

// The start-up of the layer and the backup of its identity keys.
public sealed partial class QuorvelinManager
{
    /// <summary>
    /// The serializer skips public fields by default; this option keeps them. Writing and reading
    /// share the one object so that both agree on the file's shape.
    /// </summary>
    private static readonly JsonSerializerOptions SettingsJson = new() { IncludeFields = true };

    /// <summary>
    /// Starts the layer once per runtime: counts the start, carries older keys over, keeps the first start's time,
    /// reads (or makes) the install's identity and starts the start-up routine. A second call does nothing.
    /// </summary>
    public static void Init()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        // Without a runtime nothing is marked as started, so a later call can still do the work.
        if (runtime is null) return;
        var s = FacadeState.Of<State>(runtime);
        if (s.initStarted) return;
        // Set before the work begins, so a call arriving while the rest runs returns at the check
        // above.
        s.initStarted = true;
        s.stopwatch.Restart();
        // Where a service is missing, State's defaults stay: a store in memory and an empty path,
        // with which the layer still runs.
        if (runtime.Services.Find<PreferencesStore>() is { } preferences) s.preferences = preferences;
        if (runtime.Services.Find<AppPaths>() is { } paths) s.persistentDataPath = paths.PersistentDataPath;
        s.content ??= runtime.Services.Find<IContentLoader>();
        var prefs = s.preferences;

        // The cap comes before the addition so the count cannot wrap: 0 becomes 1, and a stored
        // 2147483647 is cut to 2147483646 and ends at 2147483647 again.
        s.gameStartCount = Math.Min(prefs.GetInt(QUORVELIN_GAME_START_COUNT, 0), int.MaxValue - 1) + 1;
        prefs.SetInt(QUORVELIN_GAME_START_COUNT, s.gameStartCount);
        prefs.Save();

        // Each old value is copied to its new key and the old key deleted, so the move happens
        // once. It has to precede the first-install check below, or an older install would be
        // given the current time as its first start.
        if (prefs.HasKey(OldFirstGameInstallVersionKey))
        {
            prefs.SetString(FirstGameInstallVersionKey, prefs.GetString(OldFirstGameInstallVersionKey));
            prefs.DeleteKey(OldFirstGameInstallVersionKey);
        }
        if (prefs.HasKey(OldFirstGameInstallTimeKey))
        {
            prefs.SetInt(FirstGameInstallTimeKey, prefs.GetInt(OldFirstGameInstallTimeKey));
            prefs.DeleteKey(OldFirstGameInstallTimeKey);
        }
        prefs.Save();

        if (!prefs.HasKey(FirstGameInstallTimeKey))
        {
            prefs.SetInt(FirstGameInstallTimeKey, CurrentTimestampInSeconds);
            prefs.Save();
        }
        // Still empty on a first start: InitRoutine writes the version later, because the remote
        // configuration may replace the platform's.
        s.firstGameInstallAppVersion = prefs.GetString(FirstGameInstallVersionKey, "");
        s.firstGameInstallTime = prefs.GetInt(FirstGameInstallTimeKey, 0);

        // An empty save path is the sign for "no backup"; SaveSettings and LoadSettings both test
        // for it.
        s.quorvelinSavePath = s.persistentDataPath.Length == 0 ? "" : Path.Combine(s.persistentDataPath, SettingsFileName);

        if (s.instance is null)
        {
            var host = new GameObject(runtime, ObjectName);
            // The host must outlive scene changes, since destroying the component cancels the
            // routines.
            GameObject.DontDestroyOnLoad(host);
            s.instance = host.AddComponent<QuorvelinManager>();
        }

        s.quorvelinSavedSettings = new QuorvelinSavedSettings();
        LoadSettings();

        // Read after LoadSettings, so values restored from the backup are already in the
        // preferences.
        var keys = new QuorvelinSavedSettings();
        keys.ReadFrom(prefs);
        (s.deviceId, s.source, s.campaign, s.creative) = (keys.deviceId, keys.source, keys.campaign, keys.creative);
        (s.tracker, s.externalDeviceId, s.sourceAppId) = (keys.tracker, keys.externalDeviceId, keys.sourceAppId);
        s.appVersion = runtime.Platform.Version;
        var bridge = QuorvelinPlatformManager.Of(runtime);
        s.device = bridge.DeviceModel;

        // Neither the preferences nor the backup had an id. The new one goes into the preferences
        // first because SaveSettings builds the backup from them, and the line after this block
        // reads it back into State.
        if (s.deviceId.Length == 0)
        {
            prefs.SetString(DeviceIdKey, bridge.NewDeviceIdentifier());
            SaveSettings();
        }
        s.deviceId = prefs.GetString(DeviceIdKey, "");
        s.deviceOS = bridge.OperatingSystem;

        bridge.FirebaseNotifications();
        s.installStore = bridge.GetInstallStore();

        CancellationSourceExtensions.CancelAndDispose(ref s.routines);
        s.routines = new CancellationTokenSource();
        InitRoutine(runtime, s, s.routines.Token).Forget();
    }

    /// <summary>
    /// The start-up routine: consent, advertising id, remote configuration, the native session, then the layer is
    /// initialised and its first events go out. It runs over frames on the main thread and never holds one up.
    /// </summary>
    private static async Task InitRoutine(EngineRuntime runtime, State s, CancellationToken token)
    {
        var bridge = QuorvelinPlatformManager.Of(runtime);
        bridge.ShowGoogleCMPPopup();
        // The answer arrives through GooleCMPCallback. The match is exact, so any other status
        // keeps the routine waiting here.
        await runtime.Async.WaitUntil(() => s.googleCMPPopupStatus == "Done", token);

        await CheckIdfa(runtime, s, bridge, token);

        bridge.CrashlyticsCustomKey("app_init", "");

        // Started without an await; the loop below checks its initialized flag about every 0.1
        // seconds, in real time rather than game time.
        QuorvelinRemoteConfig.RemoteConfigRoutine(runtime, token).Forget();
        var remote = QuorvelinRemoteConfig.Of(runtime);
        while (!remote.initialized) await runtime.Async.Delay(0.1f, realtime: true, token);

        bridge.CrashlyticsCustomKey("remote_config_init", "");

        // A remote version replaces the platform's, and must do so before the first-install
        // version is stored: with platform 1.2 and remote 1.3, a new install records 1.3.
        if (!string.IsNullOrEmpty(remote.version)) s.appVersion = remote.version;
        var prefs = s.preferences;
        if (!prefs.HasKey(FirstGameInstallVersionKey))
        {
            prefs.SetString(FirstGameInstallVersionKey, s.appVersion);
            s.firstGameInstallAppVersion = s.appVersion;
            prefs.Save();
        }

        s.country = remote.country;
        s.countryCode = remote.countryCode;
        s.liveVersion = remote.gameSettings.live_version ?? "";

        // The session id is read after the native Init, the same order OnApplicationFocus keeps
        // when it opens a new session.
        bridge.Init(PublisherSettings.Of(runtime).AppToken, QuorvelinConfig.gameId);
        s.sessionId = bridge.GetSessionId();

        s.ZephratineSchema = remote.gameSettings.zephratine_schema ?? "";
        s.ZephratineHost = remote.gameSettings.zephratine_host ?? "";
        s.ZephratinePort = remote.gameSettings.zephratine_port ?? "";
        s.ZephratineKey = remote.gameSettings.zephratine_key ?? "";

        if (!string.IsNullOrEmpty(remote.gameSettings.adjust_id)) StartAttribution();
        // Set whether or not an id was configured, so this key shows that the step was passed, not
        // that attribution started.
        bridge.CrashlyticsCustomKey("adjust_init", "");

        if (!string.IsNullOrEmpty(remote.gameSettings.facebook_id)) bridge.InitializeFB();

        Quorvelin.StartAdsController();

        s.initialized = true;
        // Running since Init, so the load time sent below includes the waits for consent and
        // remote configuration.
        s.stopwatch.Stop();

        bridge.CrashlyticsCustomKey("app_start", "");
        SendEvent("app_start", quorvelinVersion + "; Load time: " + s.stopwatch.ElapsedMilliseconds.ToString(CultureInfo.InvariantCulture) + "ms");
        SendEvent("app_store", s.installStore);
        SendEvent("fcm_token", bridge.FirebaseFcmToken());

        StartPingRoutine();
        if (remote.gameInternalSettings.offline_time_enabled) StartOfflineTracker(s.offlineWaitForSeconds);

        SendEventAfterInit("ads_timing_config", remote.statusOfAdsTimeConfig);
    }

    /// <summary>The advertising-id lookup; without one (or when asking fails) the id is the empty GUID.</summary>
    private static async Task CheckIdfa(EngineRuntime runtime, State s, IQuorvelinPlatform bridge, CancellationToken token)
    {
        try
        {
            bridge.DetermineAdvertisingInfo();
        }
        catch (Exception e)
        {
            // A failed lookup is logged and the start-up goes on; the polling below still runs.
            runtime.Log.Error("[Quorvelin] Advertising id lookup failed: " + e.Message);
        }
        await runtime.Async.NextFrame(token);
        while (true)
        {
            bool running;
            try
            {
                running = bridge.CheckIdfa;
            }
            catch (Exception e)
            {
                runtime.Log.Error("[Quorvelin] " + e.Message);
                break;
            }
            if (!running) break;
            // This wait stands outside the try, so a cancelled token ends the start-up instead of
            // being logged as a failed lookup.
            await runtime.Async.NextFrame(token);
        }
        try
        {
            s.deviceIDFA = bridge.Idfa ?? Guid.Empty.ToString();
        }
        catch (Exception e)
        {
            s.deviceIDFA = Guid.Empty.ToString();
            runtime.Log.Error("[Quorvelin] " + e.Message);
        }
    }

    /// <summary>Flushes the preferences and writes the identity keys' backup beside the save files.</summary>
    public static void SaveSettings()
    {
        var s = S;
        var prefs = s.preferences;
        prefs.Save();
        var saved = s.quorvelinSavedSettings;
        // The backup mirrors the preferences, not State: a campaign assigned through the static
        // property is not in the file until it is stored in the preferences.
        saved.ReadFrom(prefs);
        if (s.quorvelinSavePath.Length == 0) return;
        try
        {
            // Serialised in full before the file is touched, so a failure here leaves the previous
            // backup as it was.
            var bytes = JsonSerializer.SerializeToUtf8Bytes(saved, SettingsJson);
            DurableFile.Replace(s.quorvelinSavePath, stream => stream.Write(bytes));
        }
        catch (Exception e)
        {
            Log?.Error("Setting save exception: " + e.Message);
        }
    }

    /// <summary>
    /// Reads the backup; when the preferences lost the identity keys (a fresh store beside a surviving file) the
    /// backup's values go back into them. Otherwise the file changes nothing.
    /// </summary>
    public static void LoadSettings()
    {
        var s = S;
        if (s.quorvelinSavePath.Length == 0 || !File.Exists(s.quorvelinSavePath)) return;
        QuorvelinSavedSettings? read;
        try
        {
            // Checked before reading, so an oversized file is not pulled into memory; the
            // exception goes to the catch below and is logged like other unreadable files.
            if (DurableFile.IsTooLarge(s.quorvelinSavePath)) throw new InvalidDataException("the file is larger than " + DurableFile.MaxReadBytes.ToString(CultureInfo.InvariantCulture) + " bytes");
            // The second argument makes invalid bytes throw; the default decoder would put
            // replacement characters into an id without a word.
            var text = File.ReadAllText(s.quorvelinSavePath, new UTF8Encoding(false, true));
            read = JsonSerializer.Deserialize<QuorvelinSavedSettings>(text, SettingsJson);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or DecoderFallbackException or NotSupportedException)
        {
            // The settings object and the preferences are unchanged at this point, so Init goes on
            // as if there were no backup.
            Log?.Error("Error loading settings from JSON: " + e.Message);
            return;
        }
        // A file holding just the JSON literal null deserialises to null without an exception.
        if (read is null) return;
        s.quorvelinSavedSettings = read;
        var prefs = s.preferences;
        // The device id key alone decides: if the preferences hold id A and the file id B, A stays
        // and none of the file's values are copied.
        if (prefs.HasKey(DeviceIdKey)) return;
        read.WriteTo(prefs);
        prefs.Save();
    }

    private static Engine.Diagnostics.Logger? Log => EngineRuntime.CurrentOrNull?.Log;

    /// <summary>Sets a custom key of the crash reports.</summary>
    public static void CrashlyticsCustomKey(string key, string value) => QuorvelinPlatformManager.CrashlyticsCustomKey(key, value);
}
