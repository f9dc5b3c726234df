namespace Ravnix.SaveLoadSystem;

/// <summary>The ids of the persistent records; each is also the stem of its save file's name.</summary>
public static class SaveDataIds
{
    public const string SETTINGS = "Settings";
    public const string PROGRESS = "Progress";
    public const string RESOURCES = "Resources";
    public const string BUILDINGS = "Buildings";
    public const string UPGRADES = "Upgrades";
    public const string TASKS = "Tasks";
    public const string TUTORIAL = "Tutorial";
    public const string BOOSTERS = "Boosters";
    public const string ADS_DATA = "AdsData";
    public const string DAILY_GIFT_DATA = "DailyGift";
    public const string ADS_TRACKER_DATA = "AdsTracker";
}
