using Engine.Storage;

namespace QuorvelinSpace;

/// <summary>
/// The backup of the install's identity keys, written beside the save files ("QuorvelinSettings.json") so a wiped
/// preferences store gets its device id and attribution back. Fields in the file's order.
/// </summary>
public sealed class QuorvelinSavedSettings
{
    public string deviceId = "";
    public string source = "";
    public string campaign = "";
    public string creative = "";
    public string tracker = "";
    public string externalDeviceId = "";
    public string sourceAppId = "";
    public float offlineTime;
    public int level;
    public int stage;
    public bool trackingPopupShown;
    public bool registeredSKAD;

    /// <summary>Copies the identity keys of <paramref name="preferences"/> into the fields (a flag is set when its int is 1).</summary>
    public void ReadFrom(PreferencesStore preferences)
    {
        deviceId = preferences.GetString(QuorvelinManager.DeviceIdKey, "");
        source = preferences.GetString(QuorvelinManager.SourceKey, "");
        campaign = preferences.GetString(QuorvelinManager.CampaignKey, "");
        creative = preferences.GetString(QuorvelinManager.CreativeKey, "");
        tracker = preferences.GetString(QuorvelinManager.TrackerKey, "");
        externalDeviceId = preferences.GetString(QuorvelinManager.ExternalDeviceIdKey, "");
        sourceAppId = preferences.GetString(QuorvelinManager.SourceAppIdKey, "");
        offlineTime = preferences.GetFloat(QuorvelinManager.OfflineTimeKey, 0f);
        level = preferences.GetInt(QuorvelinManager.LevelKey, 0);
        stage = preferences.GetInt(QuorvelinManager.StageKey, 0);
        trackingPopupShown = preferences.GetInt(QuorvelinManager.TrackingPopupShownKey, 0) == 1;
        registeredSKAD = preferences.GetInt(QuorvelinManager.RegisteredSkadKey, 0) == 1;
    }

    /// <summary>Writes every field back to its key (the flags as 1 or 0).</summary>
    public void WriteTo(PreferencesStore preferences)
    {
        preferences.SetString(QuorvelinManager.DeviceIdKey, deviceId ?? "");
        preferences.SetString(QuorvelinManager.SourceKey, source ?? "");
        preferences.SetString(QuorvelinManager.CampaignKey, campaign ?? "");
        preferences.SetString(QuorvelinManager.CreativeKey, creative ?? "");
        preferences.SetString(QuorvelinManager.TrackerKey, tracker ?? "");
        preferences.SetString(QuorvelinManager.ExternalDeviceIdKey, externalDeviceId ?? "");
        preferences.SetString(QuorvelinManager.SourceAppIdKey, sourceAppId ?? "");
        preferences.SetFloat(QuorvelinManager.OfflineTimeKey, float.IsFinite(offlineTime) ? offlineTime : 0f);
        preferences.SetInt(QuorvelinManager.LevelKey, level);
        preferences.SetInt(QuorvelinManager.StageKey, stage);
        preferences.SetInt(QuorvelinManager.TrackingPopupShownKey, trackingPopupShown ? 1 : 0);
        preferences.SetInt(QuorvelinManager.RegisteredSkadKey, registeredSKAD ? 1 : 0);
    }
}
