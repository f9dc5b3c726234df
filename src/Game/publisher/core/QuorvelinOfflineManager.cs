using System.Globalization;
using Engine.Async;
using Engine.Hosting;

namespace QuorvelinSpace;

/// <summary>
/// Measures how long the game runs without reaching the publisher's server: once a second it asks the server's
/// time; an open stretch without an answer is banked in "quorvelin_offlineTime" every <see cref="WaitForSecounds"/>,
/// and the banked seconds go out as "offline_time" with the first answer that comes again.
/// </summary>
public static class QuorvelinOfflineManager
{
    public const string EventName = "offline_time";

    private sealed class State
    {
        public float WaitForSecounds = 10f;
        public CancellationTokenSource? _offlineTokenSource;
        public float _startTime;
        public bool _isServerOffline;

        // What asks the server's time; the publisher's server unless a test asks something else.
        public Func<Task<int>> ServerTime = QuorvelinManager.GetServerTime;
    }

    private static State S => FacadeState.Current<State>();

    /// <summary>The banking period in seconds, set from the core's offline period when tracking starts.</summary>
    public static float WaitForSecounds
    {
        get => S.WaitForSecounds;
        set => S.WaitForSecounds = value;
    }

    public static bool IsServerOfflineNow => S._isServerOffline;

    /// <summary>What the tracker asks for the server's time (a test's own server time, for one).</summary>
    public static Func<Task<int>> ServerTime
    {
        get => S.ServerTime;
        set => S.ServerTime = value ?? QuorvelinManager.GetServerTime;
    }

    /// <summary>Starts the tracking loop, replacing one that runs.</summary>
    public static void StartTracking()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        var s = FacadeState.Of<State>(runtime);
        var source = CancellationSourceExtensions.Renew(ref s._offlineTokenSource);
        OfflineTimePingAsync(runtime, s, source.Token).Forget();
    }

    /// <summary>Stops the loop when tracking is switched on and a loop was started.</summary>
    public static void CancelOfflineTask()
    {
        var runtime = EngineRuntime.CurrentOrNull;
        if (runtime is null) return;
        if (!QuorvelinRemoteConfig.Of(runtime).gameInternalSettings.offline_time_enabled) return;
        var s = FacadeState.Of<State>(runtime);
        CancellationSourceExtensions.CancelAndDispose(ref s._offlineTokenSource);
    }

    public static bool IsServerOffline(int serverTime) => serverTime == -1;

    /// <summary>The seconds as the event reports them: a whole number, halves to the even neighbour.</summary>
    public static string AdjustTimeForAnalytics(float seconds) =>
        Math.Round((double)seconds, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);

    public static void SendEvent(string context) => QuorvelinManager.SendEvent(EventName, 0, 0, context);

    // One tick, then a second's wait, until cancelled; a failure ends tracking for the run.
    private static async Task OfflineTimePingAsync(EngineRuntime runtime, State s, CancellationToken token)
    {
        try
        {
            while (!token.IsCancellationRequested)
            {
                await OfflineTimeTracker(runtime, s);
                await runtime.Async.Delay(1f, realtime: true, token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            runtime.Log.Warning("[Quorvelin] Offline time tracking stopped: " + e.Message);
        }
    }

    private static async Task OfflineTimeTracker(EngineRuntime runtime, State s)
    {
        float now = (float)runtime.Clock.UnscaledTime;
        int serverTime = await s.ServerTime();
        s._isServerOffline = IsServerOffline(serverTime);
        var prefs = QuorvelinManager.Of(runtime).preferences;
        if (s._isServerOffline)
        {
            if (s._startTime == 0f)
            {
                s._startTime = (float)runtime.Clock.UnscaledTime;
            }
            else if (now - s._startTime >= s.WaitForSecounds)
            {
                prefs.SetFloat(QuorvelinManager.OfflineTimeKey, prefs.GetFloat(QuorvelinManager.OfflineTimeKey, 0f, 0f, float.MaxValue) + (now - s._startTime));
                prefs.Save();
                s._startTime = now;
            }
            return;
        }
        float banked = prefs.GetFloat(QuorvelinManager.OfflineTimeKey, 0f, 0f, float.MaxValue);
        if (banked == 0f) return;
        SendEvent(AdjustTimeForAnalytics(banked));
        prefs.SetFloat(QuorvelinManager.OfflineTimeKey, 0f);
        prefs.Save();
        s._startTime = 0f;
    }
}
