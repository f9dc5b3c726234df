using Ravnix.SaveLoadSystem;

namespace DailyGiftSystem;

/// <summary>The record "DailyGift": the next gift day, the last claim and the days claimed.</summary>
public sealed class DailyGiftData : RootSaveData
{
    public int NextDay = 1;

    /// <summary>The time of the last claim, a local date-time in 64-bit binary form; 0 before the first.</summary>
    public long LastEarnRewards;

    public List<int> ClaimedDaysList = new();
}
