/// <summary>
/// The "game_config" section of the publisher's configuration: the add-on modules' payloads, handed over as the
/// JSON texts they came as (each module parses its own).
/// </summary>
public sealed class RemoteGameConfig
{
    public int ShowBannerAfterLevel { get; set; }
    public int ShowInterstitialAfterLevel { get; set; }

    /// <summary>The app-open ads' payload (its unit id and switches), a JSON text.</summary>
    public string AppOpenAdsData { get; set; } = "";

    public string? CrossPromoData { get; set; }
    public string? CrossPromoItemsData { get; set; }
    public string? CrossPromoAdsData { get; set; }
    public string? CrossPromoAdsItemsData { get; set; }
    public string? DiscordData { get; set; }

    public bool NotificationEnabled { get; set; }

    /// <summary>The local notifications' table: lines of ';'-separated fields, a header first.</summary>
    public string? NotificationData { get; set; }

    public string[]? OfferwallProgressionData { get; set; }
}
