/*
 * Checks how a host without a window drives the engine: virtual frame stepping, the real-time
 * loop, and hooks that run inside a frame. xUnit builds a new instance of the class for each test,
 * so the host field starts fresh and clocks, logs and hooks do not leak between tests. The tests
 * step the host, then compare clock readings or a list of recorded calls with exact values.
 */
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Hosting;

public class HeadlessHostTests
{
    private readonly HeadlessHost _host = new();

    [Fact]
    public void The_virtual_clock_advances_by_the_chosen_frame_time()
    {
        // One second in frames of 0.25 gives 4 frames. With TimeScale at 0 two more frames add 0.5
        // to the unscaled and realtime clocks, 1.5 in total, while ElapsedTime stays at 1.0.
        var clock = _host.Runtime.Clock;
        _host.StepSeconds(1f, frameTime: 0.25f);
        Assert.Equal(4, clock.FrameCount);
        Assert.Equal(1.0, clock.ElapsedTime, 6);
        Assert.Equal(1.0, clock.RealtimeSinceStartup, 6);

        clock.TimeScale = 0f;
        _host.StepFrames(2, 0.25f);
        Assert.Equal(1.0, clock.ElapsedTime, 6);
        Assert.Equal(1.5, clock.UnscaledTime, 6);
        Assert.Equal(1.5, clock.RealtimeSinceStartup, 6);
        Assert.Equal(0f, clock.DeltaTime);

        // Six frames have been played, so this plays four more to reach 10. The next call gives up
        // after its 3 frames and returns false, and those frames still count: 13.
        Assert.True(_host.StepUntil(() => clock.FrameCount == 10));
        Assert.False(_host.StepUntil(() => false, maxFrames: 3));
        Assert.Equal(13, clock.FrameCount);
    }

    [Fact]
    public void A_real_clock_run_stops_after_its_frames_or_when_the_game_quits()
    {
        Assert.Equal(5, _host.RunRealtime(frames: 5));

        new GameObject("Quitter").AddComponent(new QuitAfter(3));
        int frames = _host.RunRealtime(seconds: 30);
        Assert.Equal(3, frames);
        Assert.True(_host.Runtime.IsQuitting);
    }

    [Fact]
    public void Frame_hooks_run_in_phase_and_order_until_removed_and_a_failing_one_is_logged()
    {
        var log = new MemoryLogSink();
        _host.Runtime.Log.AddSink(log);
        var calls = new List<string>();
        _host.Runtime.AddFrameHook(FramePhase.PreRender, () => calls.Add("pre-render"));
        _host.Runtime.AddFrameHook(FramePhase.Update, () => calls.Add("update late"), order: 10);
        var early = _host.Runtime.AddFrameHook(FramePhase.EarlyUpdate, () => calls.Add("early"));
        _host.Runtime.AddFrameHook(FramePhase.Update, () => calls.Add("update first"), order: -10);
        // This hook throws in both frames, yet the recorded calls of both are complete: the
        // exception goes to the log instead of ending the step.
        _host.Runtime.AddFrameHook(FramePhase.PostLateUpdate, () => throw new InvalidOperationException("tween broke"));
        _host.Render = () => calls.Add("render");

        _host.Step();
        early.Dispose();
        _host.Step();

        Assert.Equal(["early", "update first", "update late", "pre-render", "render", "update first", "update late", "pre-render", "render"], calls);
        Assert.True(log.Contains("tween broke", LogLevel.Exception));
    }

    [Fact]
    public void Hooks_changed_while_their_phase_runs_take_effect_at_once_for_removals_and_next_frame_for_additions()
    {
        var log = new MemoryLogSink();
        _host.Runtime.Log.AddSink(log);
        var calls = new List<string>();
        // Declared before the first hook because its lambda captures them; both are assigned by
        // the time they are disposed.
        IDisposable? second = null;
        IDisposable? added = null;
        _host.Runtime.AddFrameHook(FramePhase.Update, () =>
        {
            calls.Add("first");
            if (_host.Runtime.Clock.FrameCount == 2) second!.Dispose();
            // Order 5 sorts before "second" at 10, so an immediate insertion would show "added"
            // between the two already in frame 1.
            if (_host.Runtime.Clock.FrameCount == 1) added = _host.Runtime.AddFrameHook(FramePhase.Update, () => calls.Add("added"), order: 5);
        });
        second = _host.Runtime.AddFrameHook(FramePhase.Update, () => calls.Add("second"), order: 10);
        _host.Runtime.AddFrameHook(FramePhase.PostLateUpdate, () => throw new InvalidOperationException("probe"));

        _host.Step();
        _host.Step();
        added!.Dispose();
        _host.Step();

        // Frame 1 adds a hook that first runs in frame 2; frame 2 removes "second" before it runs; frame 3 has only "first".
        Assert.Equal(["first", "second", "first", "added", "first"], calls);
        Assert.True(log.Contains("PostLateUpdate failed", LogLevel.Exception));
    }

    private sealed class QuitAfter(int frames) : Component
    {
        private int _seen;

        protected internal override void Update()
        {
            if (++_seen == frames) Runtime.Quit();
        }
    }
}
