using System.Globalization;
using Engine.DI;
using Engine.Scenes;
using Engine.Storage;
using Ravnix.Modules.AssetProvider;

namespace OfflineAwardsSystem;

/// <summary>The view the keeper asks to present the time away: the offline-earnings window.</summary>
public interface IOfflineAwardView
{
    void Show(double secondsFromExit, double maximumSecondsFromExit);
}

/// <summary>
/// Remembers when the player left and, on each check, asks the view to show itself when the time away
/// is above the minimum; every check then stores the current time as the new leaving time.
/// A pause stores the leaving time only after the first check; quitting always does.
/// The wall clock is injected (the system's unless a <see cref="TimeProvider"/> is bound), so a test can move it.
/// </summary>
public abstract class OfflineAwardsManagerBase : Component
{
    private bool _canSave;

    [Inject(Optional = true)] private TimeProvider _clock = TimeProvider.System;

    /// <summary>The present in UTC, from the injected clock.</summary>
    protected DateTime UtcNow => _clock.GetUtcNow().UtcDateTime;

    public abstract void SaveExitDateTime();
    public abstract DateTime GetExitDateTime();
    public abstract double GetMaximumSecondsFromExit();
    public abstract double GetMinimumSecondsFromExit();

    /// <summary>
    /// Shows the view when the time away is above the minimum, then stores now as the leaving time. A leaving
    /// time in the future (the clock was set back) gives a negative time away: nothing shows, and the count
    /// starts afresh from now.
    /// </summary>
    public void CheckAwards(IOfflineAwardView? view)
    {
        double seconds = GetSecondsFromExitingGame();
        if (seconds > GetMinimumSecondsFromExit()) view?.Show(GetSecondsFromExitingGame(), GetMaximumSecondsFromExit());
        _canSave = true;
        SaveExitDateTime();
    }

    public void RegisterExit() => SaveExitDateTime();

    /// <summary>Seconds from the stored leaving time to now; negative when the leaving time lies in the future.</summary>
    public double GetSecondsFromExitingGame() => (UtcNow - GetExitDateTime()).TotalSeconds;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && _canSave) SaveExitDateTime();
    }

    protected override void OnApplicationQuit() => SaveExitDateTime();
}

/// <summary>The scene's keeper, with the leaving time in the preference "exit_time" as a binary UTC date.</summary>
public sealed class OfflineAwardsManager : OfflineAwardsManagerBase
{
    public const string SAVE_KEY = "exit_time";

    private OfflineAwardsConfig _config = new();

    [Inject] private PreferencesStore? Preferences { get; set; }

    [Inject]
    public void Construct(IAssetProvider assetProvider) =>
        _config = assetProvider.Load<OfflineAwardsConfig>(AssetPath.OfflineAwardsConfig) ?? new OfflineAwardsConfig();

    public override void SaveExitDateTime() =>
        Preferences?.SetString(SAVE_KEY, UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The stored leaving time in UTC, or now when there is none. Anything but a moment of the calendar (an
    /// edited or damaged file) counts as no leaving time, so it pays nothing and the next check starts afresh.
    /// </summary>
    public override DateTime GetExitDateTime()
    {
        var text = Preferences?.GetString(SAVE_KEY, "");
        if (string.IsNullOrEmpty(text) || !long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary)
            || !Ravnix.SaveLoadSystem.SaveRecordRules.IsInCalendar(binary))
            return UtcNow;
        var stored = DateTime.FromBinary(binary);
        // The keeper writes UTC; a local time (written by hand) is compared as the moment it names.
        return stored.Kind == DateTimeKind.Local ? stored.ToUniversalTime() : DateTime.SpecifyKind(stored, DateTimeKind.Utc);
    }

    public override double GetMaximumSecondsFromExit() => _config.MaximumSecondsFromExit;
    public override double GetMinimumSecondsFromExit() => _config.MinimumSecondsFromExit;
}
