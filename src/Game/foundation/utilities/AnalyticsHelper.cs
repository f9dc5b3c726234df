using System.Globalization;
using Engine.Hosting;
using Engine.Storage;
using Ravnix.SaveLoadSystem;

/// <summary>
/// A local level counter for analytics: the level index lives in the preferences store under
/// "AH_GA_Level" (1 when absent); a level counts as started until it is completed or failed. Its lines
/// go to the engine's log at info level.
/// </summary>
public static class AnalyticsHelper
{
    public const string LevelKey = "AH_GA_Level";

    // Kept on the current runtime, so two runs in one process count their levels apart.
    private sealed class State
    {
        public bool levelWasStarted;
        public PreferencesStore Preferences = PreferencesStore.InMemory();
    }

    private static State S => FacadeState.Current<State>();

    /// <summary>The preferences store that keeps the index; the start-up sets the game's own.</summary>
    public static PreferencesStore Preferences
    {
        get => S.Preferences;
        set => S.Preferences = value;
    }

    public static void StartLevel()
    {
        S.levelWasStarted = true;
        LogMessage("Analytics - StartLevel:" + GetCurrentLevelIndex().ToString(CultureInfo.InvariantCulture));
    }

    public static void CompleteLevel()
    {
        if (!S.levelWasStarted) return;
        LogMessage("Analytics - CompleteLevel:" + GetCurrentLevelIndex().ToString(CultureInfo.InvariantCulture));
        IncrementLevel();
        S.levelWasStarted = false;
    }

    public static void FailLevel()
    {
        if (!S.levelWasStarted) return;
        LogMessage("Analytics - FailLevel:" + GetCurrentLevelIndex().ToString(CultureInfo.InvariantCulture));
        S.levelWasStarted = false;
    }

    public static void IncrementLevel()
    {
        Preferences.SetInt(LevelKey, GetCurrentLevelIndex() + 1);
        Preferences.Save();
    }

    public static int GetCurrentLevelIndex() => Preferences.GetInt(LevelKey, 1, 1, Ravnix.SaveLoadSystem.SaveRecordRules.CountCeiling);

    public static string GetCurrentLevelName() => string.Format(CultureInfo.InvariantCulture, "Level_{0}", GetCurrentLevelIndex());

    public static void LogMessage(string message) => EngineRuntime.CurrentOrNull?.Log.Info(message);
}
