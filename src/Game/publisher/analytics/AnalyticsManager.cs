using System.Globalization;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Storage;

namespace AnalyticsManagment;

/// <summary>
/// The game's only analytics calls: the publisher level (one task line begun is one level), a station built or
/// upgraded, a stage upgrade bought and the load time, each turned into an event of the publisher facade and
/// written to the log. Every call is synchronous and never fails toward the caller.
/// </summary>
public static class AnalyticsManager
{
    public const string LevelKey = "GA_Level";
    public const string FirstLevelKey = "firstLevelWasStarted";

    /// <summary>The number of the task line most recently begun; writing it stores and saves it.</summary>
    public static int GA_Level
    {
        get => Preferences?.GetInt(LevelKey, 0, 0, Ravnix.SaveLoadSystem.SaveRecordRules.CountCeiling) ?? 0;
        set
        {
            var preferences = Preferences;
            preferences?.SetInt(LevelKey, value);
            preferences?.Save();
        }
    }

    /// <summary>A station was built: the event "buy_building" with the station kind's name.</summary>
    public static void BuildStation(StationType stationType) => Guard(() =>
    {
        string name = stationType.ToString();
        Quorvelin.SendEvent("buy_building", name);
        LogMessage("buy_building: " + name);
    });

    /// <summary>A station was upgraded: the event "upgrade_building" with "{kind} {level}lvl".</summary>
    public static void UpgradeStation(StationType stationType, int level) => Guard(() =>
    {
        string context = string.Format(CultureInfo.InvariantCulture, "{0} {1}lvl", stationType, level);
        Quorvelin.SendEvent("upgrade_building", context);
        LogMessage("upgrade_building: " + context);
    });

    /// <summary>A stage upgrade was bought: the event "buy_upgrade_item" with "{kind}_{station}_{value:0.0}".</summary>
    public static void BuyUpgradeItem(UpgradeType upgrade, StationType station, float value) => Guard(() =>
    {
        string context = string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2:0.0}", upgrade, station, value);
        Quorvelin.SendEvent("buy_upgrade_item", context);
        LogMessage("buy_upgrade_item: " + context);
    });

    /// <summary>Raises the level counter by one, saves it, and reports a level start with the new value.</summary>
    public static void LevelStart() => Guard(() =>
    {
        int level = GA_Level + 1;
        GA_Level = level;
        Quorvelin.LevelStart(level, "");
        LogMessage(string.Format(CultureInfo.InvariantCulture, "level_start: {0}", level));
    });

    /// <summary>Reports a level completion with the current counter, which does not change.</summary>
    public static void LevelComplete() => Guard(() =>
    {
        int level = GA_Level;
        Quorvelin.LevelComplete(level, "");
        LogMessage(string.Format(CultureInfo.InvariantCulture, "level_complete: {0}", level));
    });

    /// <summary>Starts the first analytics level once per install.</summary>
    public static void FirstLevelStart() => Guard(() =>
    {
        var preferences = Preferences;
        if (preferences?.GetInt(FirstLevelKey, 0) == 1)
        {
            LogMessage("FirstLevelWasStarted: level was already started");
            return;
        }
        preferences?.SetInt(FirstLevelKey, 1);
        preferences?.Save();
        LevelStart();
    });

    /// <summary>
    /// The publisher's once-a-run "game_start", and in the log the whole seconds since the application started;
    /// later calls do nothing.
    /// </summary>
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
        Quorvelin.LogGameLoadTime();
        long seconds = (long)Math.Floor(runtime.Clock.RealtimeSinceStartup);
        LogMessage(string.Format(CultureInfo.InvariantCulture, "game_start: {{\"load_time\":\"{0}\"}}", seconds));
    });

    /// <summary>Writes <paramref name="message"/> to the log at info level.</summary>
    public static void LogMessage(string message) => Log?.Info(message);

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
