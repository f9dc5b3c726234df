using Engine.Hosting;

namespace QuorvelinSpace;

// The one send path of every analytics event: its gates, the record, the hand-over to the native side and the log line.
public static partial class QuorvelinPlatformManager
{
    // Events whose context carries a push token, an attribution app token or the attribution's device id: the log
    // line names them without it (the record still carries it to the sink).
    private static readonly HashSet<string> ContextNotLogged = new(StringComparer.Ordinal) { "fcm_token", "attribution_start", "conversion_data" };

    /// <summary>
    /// Sends one event: dropped (and never queued) before the layer is initialised, without a name, or while the
    /// configuration switches every event off; else its record is filled from the call and the install's identity,
    /// written as JSON and handed to the native side with the frame-rate text, and the event is logged.
    /// </summary>
    public static void SendEvent(string eventName, int level, int stage, string context, string fps, string placement, string adNetwork,
        string networkPlacementID, double revenue, bool batchMode)
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var core = QuorvelinManager.Of(runtime);
        if (!core.initialized || string.IsNullOrEmpty(eventName) || QuorvelinRemoteConfig.Of(runtime).gameInternalSettings.events_disable_all) return;

        var record = new QuorvelinSendEventJson
        {
            level = level,
            stage = stage,
            context = QuorvelinSendEventJson.LimitContext(context),
            app_ver = core.appVersion,
            device = core.device,
            device_id = core.deviceId,
            device_idfa = core.deviceIDFA,
            device_os = core.deviceOS,
            source = core.source,
            campaign = core.campaign,
            creative = core.creative,
            tracker = core.tracker,
            external_device_id = core.externalDeviceId,
            source_app_id = core.sourceAppId,
            placement = placement ?? "",
            ad_network = adNetwork ?? "",
            network_placement_id = networkPlacementID ?? "",
            init_app_ver = core.firstGameInstallAppVersion,
            init_ts = core.firstGameInstallTime,
            bundle_id = runtime.Platform.Identifier,
            play_time = core.preferences.GetInt(QuorvelinManager.PlayTimeKey, 0),
            // JSON has no infinity or NaN: such a revenue is no amount and is written as none.
            revenue = revenue > -1 && double.IsFinite(revenue) ? revenue : 0,
            install_store = core.installStore,
            batch_mode = batchMode,
        };
        string json = record.ToJson();
        Of(runtime).SendEventAndroid(eventName, json, fps ?? "");
        if (Quorvelin.debug)
            runtime.Log.Info("[Quorvelin] Event: " + eventName + ", Context: " + (ContextNotLogged.Contains(eventName) ? "(withheld)" : record.context));
    }
}
