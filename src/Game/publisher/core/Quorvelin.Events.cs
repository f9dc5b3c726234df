using QuorvelinSpace;

// The facade's event operations. Until the event pipeline is built they drop what they are given.
public static partial class Quorvelin
{
    public static void SendEvent(string eventName, string context)
    {
    }

    public static void SendEvent(string eventName, int level, int stage, string context)
    {
    }

    public static void LevelStart(int level, string context)
    {
    }

    public static void LevelComplete(int level, string context)
    {
    }

    public static void LevelFail(int level, string context)
    {
    }

    public static void StageStart(int level, int stage, string context)
    {
    }

    public static void StageComplete(int level, int stage, string context)
    {
    }

    public static void StageFail(int level, int stage, string context)
    {
    }

    public static void SoftIncome(int amount, int total, string place)
    {
    }

    public static void SoftOutcome(int amount, int total, string place)
    {
    }

    public static void HardIncome(int amount, int total, string place)
    {
    }

    public static void HardOutcome(int amount, int total, string place)
    {
    }

    public static void ProgressionStart(string world, string stage, int seq)
    {
    }

    public static void ProgressionCompleted(string world, string stage, int seq, int duration)
    {
    }

    public static void ProgressionFailed(string world, string stage, int seq)
    {
    }

    public static void SendEventPromoShow(string promoTargetAppName, string placement)
    {
    }

    public static void SendEventPromoClick(string promoTargetAppName, string placement)
    {
    }

    /// <summary>The once-per-process load-time event.</summary>
    public static void LogGameLoadTime() => QuorvelinManager.LogGameLoadTime();

    /// <summary>Hands an exception and its stack trace to the exception reporter.</summary>
    public static void LogException(string exception, string stackTrace)
    {
    }

    /// <summary>The server's time stamp in UTC Unix seconds, or -1 when there is none.</summary>
    public static Task<int> GetServerTime() => QuorvelinManager.GetServerTime();
}
