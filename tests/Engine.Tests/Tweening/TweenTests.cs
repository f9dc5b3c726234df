/*
 * Checks single tweens: their values over time, delays, loops, kills, links to objects, error
 * handling and awaiting. Each test starts a tween through the manager or an extension on a
 * transform or material, then steps the headless host by a set number of seconds and compares the
 * value with one worked out by hand. Captured locals serve as tween targets and as records of
 * which callbacks ran. The manager is looked up from the host's runtime, so tweens and clock
 * belong to the same host.
 */
using System.Numerics;
using Engine.Async;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    private readonly HeadlessHost _host = new() { FrameTime = 0.1f };

    private TweenManager Tweens => TweenManager.For(_host.Runtime);

    [Theory]
    [InlineData(Ease.Linear, 0.5f, 2f)]
    [InlineData(Ease.OutQuad, 0.5f, 2.5f)]
    [InlineData(Ease.InQuad, 0.5f, 1.5f)]
    [InlineData(Ease.OutBack, 0.5f, 3.175397f)]
    [InlineData(Ease.Linear, 1.0f, 3f)]
    public void A_scale_tween_is_at_the_eased_value_at_a_chosen_time(Ease ease, float seconds, float expected)
    {
        var go = new GameObject("box");
        go.Transform.TweenScale(3f, 1f).SetEase(ease);

        _host.StepSeconds(seconds);

        Assert.Equal(expected, go.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_start_value_is_taken_when_the_delay_ends()
    {
        float value = 0f;
        float startSeen = -1f;
        var t = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => startSeen = value);
        // 0.3 s is still inside the 0.5 s delay, so the outside write of 4 below is neither
        // overwritten nor too late to become the start value.
        _host.StepSeconds(0.3f);
        value = 4f;
        _host.StepSeconds(0.2f);
        Assert.Equal(4f, startSeen);
        // Half of the 1 s duration takes the value half way from 4 to 10, which is 7. A start
        // value read at creation would have given 5.
        _host.StepSeconds(0.5f);

        Assert.Equal(7f, value, 3);
        Assert.Equal(4f, t.StartValue);
    }

    [Fact]
    public void Killing_without_completing_leaves_the_value_and_runs_only_on_kill()
    {
        float value = 0f;
        var calls = new List<string>();
        var t = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        _host.StepSeconds(0.5f);

        t.Kill();
        // The extra second would have finished the tween, so a value still at 5 shows that the
        // kill stopped it.
        _host.StepSeconds(1f);

        Assert.Equal(5f, value, 3);
        Assert.Equal(new[] { "kill" }, calls);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Killing_with_completing_jumps_to_the_end_and_runs_complete_then_kill()
    {
        float value = 0f;
        var calls = new List<string>();
        var t = Tweens.To(() => value, v => value = v, 10f, 1f)
            .OnComplete(() => calls.Add("complete")).OnKill(() => calls.Add("kill"));
        _host.StepSeconds(0.2f);

        // Only 0.2 s has played, so the exact 10 comes from the jump to the end. Completion is
        // reported before the kill.
        t.Kill(complete: true);

        Assert.Equal(10f, value);
        Assert.Equal(new[] { "complete", "kill" }, calls);
    }

    [Fact]
    public void Killing_by_target_reaches_only_that_targets_tweens_and_counts_them()
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        var killed = new List<string>();
        a.Transform.TweenScale(2f, 1f).OnKill(() => killed.Add("a scale"));
        a.Transform.TweenMove(Vector3.One, 1f).OnKill(() => killed.Add("a move"));
        b.Transform.TweenScale(2f, 1f).OnKill(() => killed.Add("b scale"));
        _host.Step();

        // Both of a's tweens share its transform as target and are killed in the order they were
        // made. The scale reaches its end value because the kill completes them.
        int count = a.Transform.KillTweens(complete: true);

        Assert.Equal(2, count);
        Assert.Equal(new[] { "a scale", "a move" }, killed);
        Assert.Equal(Vector3.One * 2f, a.Transform.LocalScale);
        Assert.True(b.Transform.IsTweening());
        // Only b's tween is left, so KillAll counts one; that also shows the kill above did not
        // touch it.
        Assert.Equal(1, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_tween_killed_completing_is_just_killed()
    {
        float value = 0f;
        bool completed = false, killed = false;
        // A loop count of -1 never ends, so a completing kill has no end to jump to: OnComplete is
        // skipped and only OnKill runs.
        var t = Tweens.To(() => value, v => value = v, 1f, 1f).SetLoops(-1).OnComplete(() => completed = true).OnKill(() => killed = true);
        _host.StepSeconds(0.5f);

        t.Kill(complete: true);

        Assert.False(completed);
        Assert.True(killed);
    }

    [Fact]
    public void Game_time_stands_still_at_time_scale_0_while_real_time_goes_on()
    {
        float game = 0f, real = 0f;
        Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetUpdate(realtime: true);
        _host.Runtime.Clock.TimeScale = 0f;

        _host.StepSeconds(0.5f);

        Assert.Equal(0f, game);
        Assert.Equal(0.5f, real, 3);

        // At time scale 2, 0.2 s of real time adds 0.4 s of game time. The real-time tween adds a
        // plain 0.2 to its earlier 0.5.
        _host.Runtime.Clock.TimeScale = 2f;
        _host.StepSeconds(0.2f);
        Assert.Equal(0.4f, game, 3);
        Assert.Equal(0.7f, real, 3);
    }

    [Theory]
    [InlineData(LoopType.Restart, 2.5f, 5f)]
    [InlineData(LoopType.Yoyo, 1.5f, 5f)]
    [InlineData(LoopType.Yoyo, 2.0f, 0f)]
    [InlineData(LoopType.Incremental, 2.5f, 25f)]
    [InlineData(LoopType.Incremental, 3.0f, 30f)]
    public void Loops_play_by_their_type(LoopType type, float seconds, float expected)
    {
        float value = 0f;
        var t = Tweens.To(() => value, v => value = v, 10f, 1f).SetEase(Ease.Linear).SetLoops(3, type);
        int steps = 0;
        t.OnStepComplete(() => steps++);

        _host.StepSeconds(seconds);

        Assert.Equal(expected, value, 3);
        // The cast drops the fraction, leaving the number of finished passes: 2.5 s gives 2. At
        // 3.0 s the count is 3, so the last pass reports its end as well.
        Assert.Equal((int)seconds, steps);
    }

    [Fact]
    public void A_tween_linked_to_an_object_dies_with_it()
    {
        var go = new GameObject("linked");
        float value = 0f;
        bool killed = false;
        // The setter touches only a local, so SetLink is the one thing that ties this tween to the
        // object.
        var t = Tweens.To(() => value, v => value = v, 1f, 1f).SetLink(go).OnKill(() => killed = true);
        _host.StepSeconds(0.2f);

        GameObject.Destroy(go);
        _host.StepSeconds(0.2f);

        Assert.True(killed);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void A_transform_tween_stops_when_its_object_is_destroyed()
    {
        var sink = new Engine.Diagnostics.MemoryLogSink();
        _host.Runtime.Log.AddSink(sink);
        var go = new GameObject("target");
        var t = go.Transform.TweenScale(2f, 1f);
        _host.Step();

        // No link is set here: the tween's own target goes away between two frames. The empty log
        // below shows that the tween ends without an error being reported.
        GameObject.DestroyImmediate(go);
        _host.Step();

        Assert.False(t.IsActive);
        Assert.Empty(sink.Entries);
    }

    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_tween()
    {
        var sink = new Engine.Diagnostics.MemoryLogSink();
        _host.Runtime.Log.AddSink(sink);
        float a = 0f, b = 0f;
        // The callback throws on an update, and the exception must not escape the host's step or
        // stop the second tween, which runs alongside it.
        var bad = Tweens.To(() => a, v => a = v, 1f, 0.2f).OnUpdate(() => throw new InvalidOperationException("boom"));
        var good = Tweens.To(() => b, v => b = v, 1f, 0.2f);

        _host.StepSeconds(0.3f);

        Assert.False(bad.IsActive);
        Assert.Equal(1f, b);
        Assert.Contains(sink.Entries, e => e.Message.Contains("boom", StringComparison.Ordinal));
        _ = good;
    }

    [Fact]
    public void A_shake_stays_within_its_strength_and_ends_where_it_began()
    {
        // A fixed seed gives the same shake on each run, so the check on the furthest offset does
        // not depend on chance.
        Tweens.Random = new Random(7);
        var go = new GameObject("shaken");
        go.Transform.LocalPosition = new Vector3(5, 5, 0);
        go.Transform.ShakePosition(1f, new Vector3(2f, 2f, 0f), vibrato: 10, randomness: 90);
        float furthest = 0f;
        // Nine frames of 0.1 s stay inside the 1 s shake, so each offset is read while it is still
        // playing. The extra 0.0001 allows for float rounding; Z has zero strength and must not
        // move.
        for (int i = 0; i < 9; i++)
        {
            _host.Step();
            var offset = go.Transform.LocalPosition - new Vector3(5, 5, 0);
            Assert.True(MathF.Abs(offset.X) <= 2.0001f && MathF.Abs(offset.Y) <= 2.0001f && offset.Z == 0f);
            furthest = MathF.Max(furthest, offset.Length());
        }
        // This passes the end of the shake, where the position must equal the starting one
        // exactly, with no offset left behind.
        _host.StepSeconds(0.2f);

        Assert.True(furthest > 0.5f);
        Assert.Equal(new Vector3(5, 5, 0), go.Transform.LocalPosition);
    }

    [Fact]
    public void A_jump_peaks_half_way_and_lands_on_the_end()
    {
        var go = new GameObject("jumper");
        go.Transform.TweenJump(new Vector3(10, 0, 0), power: 3f, jumps: 1, duration: 1f).SetEase(Ease.Linear);

        // With one jump and a linear ease, half time is the peak: X is half of 10 and Y equals the
        // power of 3.
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(5, 3, 0), go.Transform.Position);
        _host.StepSeconds(0.5f);
        Assert.Equal(new Vector3(10, 0, 0), go.Transform.Position);
    }

    [Fact]
    public void A_full_path_rotation_turns_beyond_360_degrees()
    {
        var go = new GameObject("spinner");
        // -360 degrees is the same orientation as 0, so a shortest-path rotation would not move.
        // The full path turns 72 degrees back in 0.2 s, read as 288, and 252 degrees by 0.7 s,
        // read as 108.
        go.Transform.TweenLocalRotate(new Vector3(0, 0, -360), 1f, RotationPath.Full).SetEase(Ease.Linear);

        _host.StepSeconds(0.2f);
        Assert.Equal(288f, go.Transform.LocalEulerAngles.Z, 2);
        _host.StepSeconds(0.5f);
        Assert.Equal(108f, go.Transform.LocalEulerAngles.Z, 2);
    }

    [Fact]
    public void Awaiting_a_tween_resumes_after_it_ends()
    {
        float value = 0f;
        bool resumed = false;
        async Task Run()
        {
            await Tweens.To(() => value, v => value = v, 1f, 0.3f).AwaitFinish();
            resumed = true;
        }
        // The task is not awaited, because it can only finish once the steps below move time on.
        Run().Forget();

        // The tween lasts 0.3 s, so it is still running at 0.2 s and over by 0.4 s.
        _host.StepSeconds(0.2f);
        Assert.False(resumed);
        _host.StepSeconds(0.2f);
        Assert.True(resumed);
    }

    [Fact]
    public void A_material_float_tweens_by_name_and_dies_with_its_material_kill()
    {
        var material = new Engine.Rendering.Material("road");
        material.SetFloat("_FillAmount", 0.5f);
        material.TweenFloat("_FillAmount", 1f, 1f).SetEase(Ease.Linear);
        _host.StepSeconds(0.5f);
        Assert.Equal(0.75f, material.GetFloat("_FillAmount"), 3);

        // The value was half way from 0.5 to 1. The tween is found through its material, counted
        // once, and leaves 0.75 in place.
        Assert.Equal(1, material.KillTweens());
        _host.StepSeconds(1f);
        Assert.Equal(0.75f, material.GetFloat("_FillAmount"), 3);
    }
}
