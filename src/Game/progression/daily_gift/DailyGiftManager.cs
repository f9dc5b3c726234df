using Engine.DI;
using Engine.Scenes;
using Ravnix.SaveLoadSystem;

namespace DailyGiftSystem;

/// <summary>
/// The daily gift service of the application: it takes over the "DailyGift" record's values when the
/// start-up sequence initialises it. The calendar, its claims and its window come with the daily gift.
/// </summary>
public sealed class DailyGiftManager : Component, IDailyGiftManager
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    public int NextDay { get; private set; }
    public DateTime LastEarnRewards { get; private set; }
    public List<int> ClaimedDaysList { get; private set; } = new();

    public void Initialize()
    {
        var data = _saveLoadSystem.GetData<DailyGiftData>(SaveDataIds.DAILY_GIFT_DATA)!;
        NextDay = data.NextDay;
        LastEarnRewards = SaveRecordRules.IsInCalendar(data.LastEarnRewards) ? DateTime.FromBinary(data.LastEarnRewards) : default;
        ClaimedDaysList = data.ClaimedDaysList;
    }
}
