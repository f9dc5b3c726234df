namespace Engine.Timing;

/// <summary>
/// The runtime's time: scaled and unscaled frame deltas, the fixed step and the frame counter.
/// The frame loop advances it; game code reads it through <see cref="Time"/>.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Scaled seconds of the current frame (0 while the time scale is 0).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start-up.</summary>
    public double ElapsedTime { get; private set; }
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the runtime started, as the host's clock tells them.</summary>
    public double RealtimeSinceStartup { get; private set; }

    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Scaled time at the current fixed step.</summary>
    public double FixedTime { get; internal set; }

    /// <summary>The longest frame that is passed on as game time; longer stalls are cut, so physics does not explode.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public long FrameCount { get; private set; }

    /// <summary>The frame rate the host aims for; -1 means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>True while the loop runs fixed steps, so <see cref="Time.DeltaTime"/> answers the fixed step there.</summary>
    public bool InFixedStep { get; internal set; }

    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be 0 or more.");
            _timeScale = value;
        }
    }

    internal void BeginFrame(float unscaledDelta, double realtime)
    {
        FrameCount++;
        RealtimeSinceStartup = realtime;
        UnscaledDeltaTime = Math.Min(Math.Max(unscaledDelta, 0f), MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        ElapsedTime += DeltaTime;
    }
}

/// <summary>Static access to the current runtime's clock, in the words game code uses.</summary>
public static class Time
{
    private static GameClock Clock => Hosting.EngineRuntime.Current.Clock;

    public static float DeltaTime => Clock.InFixedStep ? Clock.FixedDeltaTime : Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
    public static float TimeSinceStart => (float)Clock.ElapsedTime;
    public static float UnscaledTime => (float)Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static long FrameCount => Clock.FrameCount;

    public static float TimeScale
    {
        get => Clock.TimeScale;
        set => Clock.TimeScale = value;
    }

    public static int TargetFrameRate
    {
        get => Clock.TargetFrameRate;
        set => Clock.TargetFrameRate = value;
    }
}
