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
        _host.Runtime.AddFrameHook(FramePhase.PostLateUpdate, () => throw new InvalidOperationException("tween broke"));
        _host.Render = () => calls.Add("render");

        _host.Step();
        early.Dispose();
        _host.Step();

        Assert.Equal(["early", "update first", "update late", "pre-render", "render", "update first", "update late", "pre-render", "render"], calls);
        Assert.True(log.Contains("tween broke", LogLevel.Exception));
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
