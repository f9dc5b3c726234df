using Engine.DI;
using Ravnix.SaveLoadSystem;

namespace BoostersSystem;

/// <summary>
/// The saved booster: its multiplier and the absolute moment its time runs out, kept in the
/// "Boosters" record, so the booster runs out while the game is closed too.
/// </summary>
public sealed class BoosterDataController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    // "Now" comes from here, so that tests can set the time; the game runs on the system clock.
    [Inject(Optional = true)] private TimeProvider _clock = TimeProvider.System;

    private float _multiplier = 2f;
    private long _expiresAt;

    public event Action? OnChangeMultiplier;

    public float Multiplier => _multiplier;

    /// <summary>The booster's end, in the local time zone.</summary>
    public DateTimeOffset ExpiresAt => LocalDateTimeBinary.ToInstant(_expiresAt, _clock.LocalTimeZone);

    public void Initialize()
    {
        var data = _saveLoadSystem.GetData<ProfitBoosterData>(SaveDataIds.BOOSTERS);
        if (data is null) return;
        _multiplier = data.Multiplier;
        _expiresAt = data.ExpiresAt;
    }

    public void SetMultiplier(float multiplier)
    {
        _multiplier = multiplier;
        OnChangeMultiplier?.Invoke();
        Save();
    }

    /// <summary>Puts the end at the current moment; does not write.</summary>
    public void SetCurrentDateTime() => _expiresAt = LocalDateTimeBinary.FromInstant(_clock.GetLocalNow());

    /// <summary>Moves the end by <paramref name="seconds"/> (to the millisecond; negative moves it back) and writes.</summary>
    public void AddDurationSeconds(double seconds)
    {
        _expiresAt = LocalDateTimeBinary.FromInstant(LocalDateTimeBinary.AddSeconds(ExpiresAt, seconds));
        Save();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<ProfitBoosterData>(SaveDataIds.BOOSTERS);
        if (data is not null)
        {
            data.Multiplier = _multiplier;
            data.ExpiresAt = _expiresAt;
        }
        _saveLoadSystem.Save<ProfitBoosterData>(SaveDataIds.BOOSTERS);
    }
}
