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
}
