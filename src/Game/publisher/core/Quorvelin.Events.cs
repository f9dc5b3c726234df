using Engine.Diagnostics;
using QuorvelinSpace;
using Ravnix.QuorvelinExternals.Offerwall;

// The facade's event operations. The custom events are silenced by the configuration's "events_disable_custom"; the
// level, stage, currency, progression and promotion operations are not.
public static partial class Quorvelin
{
    private static bool CustomEventsOff => QuorvelinRemoteConfig.gameInternalSettings.events_disable_custom;

    /// <summary>A custom event with the stored level and stage.</summary>
    public static void SendEvent(string eventName, string context)
    {
        if (CustomEventsOff) return;
        QuorvelinManager.SendEvent(eventName, context);
    }

    /// <summary>A custom event with the given level and stage.</summary>
    public static void SendEvent(string eventName, int level, int stage, string context)
    {
        if (CustomEventsOff) return;
        QuorvelinManager.SendEvent(eventName, level, stage, context);
    }

    public static void LevelStart(int level, string context) => QuorvelinManager.LevelStart(level, context);

    /// <summary>The level's end, then the offerwall's event for it when the configuration pairs the level with one.</summary>
    public static void LevelComplete(int level, string context)
    {
        QuorvelinManager.LevelComplete(level, context);
        Offerwall.SendProgressionAdjustEvent(level);
    }

    public static void LevelFail(int level, string context) => QuorvelinManager.LevelFail(level, context);

    public static void StageStart(int level, int stage, string context) => QuorvelinManager.StageStart(level, stage, context);

    public static void StageComplete(int level, int stage, string context) => QuorvelinManager.StageComplete(level, stage, context);

    public static void StageFail(int level, int stage, string context) => QuorvelinManager.StageFail(level, stage, context);

    public static void SoftIncome(int amount, int total, string place) => QuorvelinManager.SoftIncome(amount, total, place);

    public static void SoftOutcome(int amount, int total, string place) => QuorvelinManager.SoftOutcome(amount, total, place);

    public static void HardIncome(int amount, int total, string place) => QuorvelinManager.HardIncome(amount, total, place);

    public static void HardOutcome(int amount, int total, string place) => QuorvelinManager.HardOutcome(amount, total, place);

    public static void ProgressionStart(string world, string stage, int seq) => QuorvelinManager.ProgressionStart(world, stage, seq);

    public static void ProgressionCompleted(string world, string stage, int seq, int duration) => QuorvelinManager.ProgressionCompleted(world, stage, seq, duration);

    public static void ProgressionFailed(string world, string stage, int seq) => QuorvelinManager.ProgressionFailed(world, stage, seq);

    public static void SendEventPromoShow(string promoTargetAppName, string placement) => QuorvelinManager.SendEventPromoShow(promoTargetAppName, placement);

    public static void SendEventPromoClick(string promoTargetAppName, string placement) => QuorvelinManager.SendEventPromoClick(promoTargetAppName, placement);

    /// <summary>The once-per-process load-time event.</summary>
    public static void LogGameLoadTime() => QuorvelinManager.LogGameLoadTime();

    /// <summary>Hands an exception and its stack trace to the exception reporter.</summary>
    public static void LogException(string exception, string stackTrace) => QuorvelinDebug.LogCallback(exception, stackTrace, LogLevel.Exception);

    /// <summary>The server's time stamp in UTC Unix seconds, or -1 when there is none.</summary>
    public static Task<int> GetServerTime() => QuorvelinManager.GetServerTime();
}
