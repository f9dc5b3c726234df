using System.Globalization;
using Engine.DI;
using Engine.Scenes;
using Engine.Storage;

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
/// </summary>
public abstract class OfflineAwardsManagerBase : Component
{
    private bool _canSave;

    public abstract void SaveExitDateTime();
    public abstract DateTime GetExitDateTime();
    public abstract double GetMaximumSecondsFromExit();
    public abstract double GetMinimumSecondsFromExit();

    public void CheckAwards(IOfflineAwardView? view)
    {
        double seconds = GetSecondsFromExitingGame();
        if (seconds > GetMinimumSecondsFromExit()) view?.Show(GetSecondsFromExitingGame(), GetMaximumSecondsFromExit());
        _canSave = true;
        SaveExitDateTime();
    }

    public void RegisterExit() => SaveExitDateTime();

    public double GetSecondsFromExitingGame() => (DateTime.UtcNow - GetExitDateTime()).TotalSeconds;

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

    /// <summary>Until the offline-earnings balance asset comes, its default values.</summary>
    public double maximumSecondsFromExit = 7200;
    public double minimumSecondsFromExit = 300;

    [Inject] private PreferencesStore? Preferences { get; set; }

    public override void SaveExitDateTime() =>
        Preferences?.SetString(SAVE_KEY, DateTime.UtcNow.ToBinary().ToString(CultureInfo.InvariantCulture));

    public override DateTime GetExitDateTime()
    {
        var text = Preferences?.GetString(SAVE_KEY, "");
        // Anything but a date of the calendar (an edited or damaged file) counts as no leaving time.
        return !string.IsNullOrEmpty(text) && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long binary)
            && Ravnix.SaveLoadSystem.SaveRecordRules.IsInCalendar(binary)
            ? DateTime.FromBinary(binary)
            : DateTime.UtcNow;
    }

    public override double GetMaximumSecondsFromExit() => maximumSecondsFromExit;
    public override double GetMinimumSecondsFromExit() => minimumSecondsFromExit;
}
