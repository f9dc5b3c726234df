using System.Diagnostics;

namespace Engine.Hosting;

/// <summary>
/// Runs the frame loop without a window: on a virtual clock that tests step frame by frame with a
/// chosen frame time, or on the real clock for headless runs of the game.
/// </summary>
public sealed class HeadlessHost
{
    private double _virtualRealtime;

    public HeadlessHost(EngineRuntime? runtime = null)
    {
        Runtime = runtime ?? new EngineRuntime();
        Runtime.MakeCurrent();
    }

    public EngineRuntime Runtime { get; }

    /// <summary>Frame time used by <see cref="Step()"/>; 1/60 s by default.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Called after every frame's update, where a windowed host would draw.</summary>
    public Action? Render { get; set; }

    /// <summary>Runs one frame on the virtual clock.</summary>
    public void Step() => Step(FrameTime);

    public void Step(float frameTime)
    {
        _virtualRealtime += frameTime;
        Runtime.Tick(frameTime, _virtualRealtime, Render);
    }

    public void StepFrames(int frames, float? frameTime = null)
    {
        for (int i = 0; i < frames; i++) Step(frameTime ?? FrameTime);
    }

    /// <summary>Steps the virtual clock by whole frames until at least <paramref name="seconds"/> have passed.</summary>
    public void StepSeconds(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)Math.Ceiling(seconds / dt - 1e-6);
        StepFrames(frames, dt);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// Runs on the real clock until <paramref name="frames"/> frames or <paramref name="seconds"/> have passed
    /// (whichever is given), pacing to the target frame rate when one is set.
    /// </summary>
    public int RunRealtime(int? frames = null, double? seconds = null, CancellationToken cancellationToken = default)
    {
        var clock = Stopwatch.StartNew();
        double last = 0;
        int count = 0;
        while (!cancellationToken.IsCancellationRequested && !Runtime.IsQuitting)
        {
            if (frames is { } f && count >= f) break;
            if (seconds is { } s && clock.Elapsed.TotalSeconds >= s) break;
            double now = clock.Elapsed.TotalSeconds;
            Runtime.Tick((float)(now - last), now, Render);
            last = now;
            count++;
            int target = Runtime.Clock.TargetFrameRate;
            if (target > 0)
            {
                double next = count / (double)target;
                double wait = next - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        return count;
    }
}
