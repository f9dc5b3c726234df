using Engine.DI;
using Engine.Scenes;
using Ravnix.SaveLoadSystem;

namespace DailyGiftSystem;

/// <summary>The scene component behind <see cref="IDailyGiftManager"/>, so that the installer can bind any calendar of the scene.</summary>
public abstract class DailyGiftManagerBase : Component, IDailyGiftManager
{
    public abstract bool IsAvialableAwards { get; }
    public abstract double GetLeftDuration { get; }
    public abstract int NextDay { get; }
    public abstract event Action? OnClaimed;
    public abstract void Initialize();
    public abstract void Claim();
    public abstract bool IsClaimed(int day);
}

/// <summary>
/// The daily gift service of the application, on the "DailyGift" record. Dates are local wall-clock
/// values of the injected clock, compared without any time-zone conversion: a claim stores the local
/// midnight of its day, and the next gift waits for the midnight after it.
/// </summary>
public sealed class DailyGiftManager : DailyGiftManagerBase
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    [Inject(Optional = true)] private TimeProvider _clock = TimeProvider.System;

    private int _nextDay = 1;
    private DateTime _lastEarnRewards;
    private List<int> _claimedDaysList = new();

    public override event Action? OnClaimed;

    public override int NextDay => _nextDay;

    /// <summary>The local midnight of the day of the last claim; 0001-01-01 before the first.</summary>
    public DateTime LastEarnRewards => _lastEarnRewards;

    /// <summary>The record's own list of the claimed day numbers.</summary>
    public List<int> ClaimedDaysList => _claimedDaysList;

    public override double GetLeftDuration => (NextGiftAt - LocalNow).TotalSeconds;

    public override bool IsAvialableAwards => GetLeftDuration <= 0;

    private DateTime LocalNow => _clock.GetLocalNow().DateTime;

    // The day after the last claim; a claim dated on the calendar's last day has no day after it, so its
    // next gift can never come and the calendar starts fresh instead.
    private DateTime NextGiftAt => _lastEarnRewards.Date < DateTime.MaxValue.Date ? _lastEarnRewards.AddDays(1) : DateTime.MinValue;

    public override void Initialize()
    {
        var data = Data;
        _nextDay = data.NextDay;
        _lastEarnRewards = SaveRecordRules.IsInCalendar(data.LastEarnRewards) ? DateTime.FromBinary(data.LastEarnRewards) : default;
        _claimedDaysList = data.ClaimedDaysList;
    }

    public override void Claim()
    {
        if (!_claimedDaysList.Contains(_nextDay)) _claimedDaysList.Add(_nextDay);
        _nextDay++;
        _lastEarnRewards = DateTime.SpecifyKind(LocalNow.Date, DateTimeKind.Unspecified);
        var data = Data;
        data.NextDay = _nextDay;
        data.LastEarnRewards = _lastEarnRewards.ToBinary();
        data.ClaimedDaysList = _claimedDaysList;
        _saveLoadSystem.Save<DailyGiftData>(SaveDataIds.DAILY_GIFT_DATA);
        Runtime.Log.Info($"DailyGift: day {(_nextDay - 1).ToString(System.Globalization.CultureInfo.InvariantCulture)} claimed");
        OnClaimed?.Invoke();
    }

    public override bool IsClaimed(int day) => _claimedDaysList.Contains(day);

    private DailyGiftData Data => _saveLoadSystem.GetData<DailyGiftData>(SaveDataIds.DAILY_GIFT_DATA)!;
}
