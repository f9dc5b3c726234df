using LevelSystems;

namespace DailyGiftSystem;

/// <summary>The gift days' rewards, the asset "Configs/DailyGiftConfig"; days past the end reuse the last entry.</summary>
public sealed class DailyGiftConfig
{
    public List<DayConfig> dayConfigs = new();

    public int DayCount => dayConfigs.Count;

    /// <summary>The rewards of gift day <paramref name="day"/> (from 1); an empty day when the calendar holds none.</summary>
    public DayConfig GetDayInfo(int day) => DayCount == 0 ? new DayConfig() : dayConfigs[Math.Clamp(day - 1, 0, DayCount - 1)];
}

/// <summary>One gift day: what it pays, in order.</summary>
public sealed class DayConfig
{
    public List<ResourceUnit> RewardResources = new();
}
