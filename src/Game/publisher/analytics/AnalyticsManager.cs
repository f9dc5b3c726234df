using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;

namespace AnalyticsManagment;

/// <summary>
/// The game's only analytics calls. Every call is synchronous, never fails toward the caller and writes
/// its text to the log at info level. Until the publisher layer exists the events go only to the log.
/// </summary>
public static class AnalyticsManager
{
    public const string LevelKey = "GA_Level";
    public const string FirstLevelKey = "firstLevelWasStarted";

    /// <summary>A station was built: the event "buy_building" with the station kind's name.</summary>
    public static void BuildStation(StationType stationType) => Guard(() =>
        Log?.Info("buy_building: " + stationType));

    /// <summary>A station was upgraded: the event "upgrade_building" with "{kind} {level}lvl".</summary>
    public static void UpgradeStation(StationType stationType, int level) => Guard(() =>
        Log?.Info(string.Format(CultureInfo.InvariantCulture, "upgrade_building: {0} {1}lvl", stationType, level)));

    /// <summary>A stage upgrade was bought: the event "buy_upgrade_item" with "{kind}_{station}_{value:0.0}".</summary>
    public static void BuyUpgradeItem(UpgradeType upgrade, StationType station, float value) => Guard(() =>
        Log?.Info(string.Format(CultureInfo.InvariantCulture, "buy_upgrade_item: {0}_{1}_{2:0.0}", upgrade, station, value)));

    /// <summary>Raises the level counter by one, saves it, and reports a level start with the new value.</summary>
    public static void LevelStart() => Guard(() =>
    {
        var preferences = Preferences;
        int level = (preferences?.GetInt(LevelKey, 0, 0, Ravnix.SaveLoadSystem.SaveRecordRules.CountCeiling) ?? 0) + 1;
        preferences?.SetInt(LevelKey, level);
        preferences?.Save();
        Log?.Info(string.Format(CultureInfo.InvariantCulture, "level_start: {0}", level));
    });

    /// <summary>Reports a level completion with the current counter, which does not change.</summary>
    public static void LevelComplete() => Guard(() =>
    {
        int level = Preferences?.GetInt(LevelKey, 0, 0, Ravnix.SaveLoadSystem.SaveRecordRules.CountCeiling) ?? 0;
        Log?.Info(string.Format(CultureInfo.InvariantCulture, "level_complete: {0}", level));
    });

    /// <summary>Starts the first analytics level once per install.</summary>
    public static void FirstLevelStart() => Guard(() =>
    {
        var preferences = Preferences;
        if (preferences?.GetInt(FirstLevelKey, 0) == 1)
        {
            Log?.Info("FirstLevelWasStarted: level was already started");
            return;
        }
        preferences?.SetInt(FirstLevelKey, 1);
        preferences?.Save();
        LevelStart();
    });

    /// <summary>Reports the load time (whole seconds since the application started) once per run; later calls do nothing.</summary>
    public static void LogGameLoadTime() => Guard(() =>
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        // Once per run of the game, like the publisher core's own flag; the flag is the runtime's, so a second
        // runtime in the process (tests side by side) reports its own load time once too.
        var state = FacadeState.Of<State>(runtime);
        lock (state)
        {
            if (state.LoadTimeReported) return;
            state.LoadTimeReported = true;
        }
        long seconds = (long)Math.Floor(runtime.Clock.RealtimeSinceStartup);
        runtime.Log.Info(string.Format(CultureInfo.InvariantCulture, "game_start: {{\"load_time\":\"{0}\"}}", seconds));
    });

    private static Logger? Log => EngineRuntime.CurrentOrNull?.Log;

    private sealed class State
    {
        public PreferencesStore? Preferences;
        public bool LoadTimeReported;
    }

    /// <summary>The preferences store that keeps the level counter, per runtime; the start-up gives the game's own.</summary>
    public static PreferencesStore? Preferences
    {
        get => FacadeState.Current<State>().Preferences;
        set => FacadeState.Current<State>().Preferences = value;
    }

    private static void Guard(Action report)
    {
        try
        {
            report();
        }
        catch (Exception e)
        {
            Log?.Exception(e, "AnalyticsManager: a report failed");
        }
    }
}
