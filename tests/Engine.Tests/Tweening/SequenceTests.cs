/*
 * Checks how a sequence places tweens, pauses and callbacks on one timeline and plays, kills and
 * loops them. Time moves only when a test steps the headless host, whose runtime also selects the
 * tween manager, so each check reads the state at a known second. Most tests play the timeline
 * made by Build: its tweens write into a Values object and its callbacks append to that object's
 * Log, which turns callback order into a list that can be compared.
 */
using Engine.Hosting;
using Engine.Tweening;

namespace Engine.Tests.Tweening;

public class SequenceTests
{
    /// <summary>
    /// The times passed to StepSeconds here are whole multiples of this frame length, so a check
    /// can fall on a boundary such as 0.5 s.
    /// </summary>
    private readonly HeadlessHost _host = new() { FrameTime = 0.05f };

    private TweenManager Tweens => TweenManager.For(_host.Runtime);

    private sealed class Values
    {
        public float A, B, C, D;
        public List<string> Log { get; } = new();
    }

    // A 0..1s, B joins A (0..0.5s), C after them (1..2s), D inserted at 0.25 (0.25..0.75s),
    // a 0.5 s pause, then a callback at 2.5 s.
    private Sequence Build(Values v)
    {
        return Tweens.Sequence()
            .Append(Linear(() => v.A, x => v.A = x, 1f).OnComplete(() => v.Log.Add("A")))
            .Join(Linear(() => v.B, x => v.B = x, 0.5f).OnComplete(() => v.Log.Add("B")))
            .Append(Linear(() => v.C, x => v.C = x, 1f).OnStart(() => v.Log.Add("C starts")))
            .Insert(0.25, Linear(() => v.D, x => v.D = x, 0.5f))
            .AppendInterval(0.5f)
            .AppendCallback(() => v.Log.Add("callback"))
            .OnComplete(() => v.Log.Add("done"));
    }

    /// <summary>
    /// A linear ease to 1 makes each value read as the fraction of its own duration that has
    /// passed, which keeps the expected numbers easy to work out.
    /// </summary>
    private Tweener<float> Linear(Func<float> get, Action<float> set, float duration) =>
        Tweens.To(get, set, 1f, duration).SetEase(Ease.Linear);

    [Fact]
    public void Join_and_insert_place_tweens_on_the_timeline()
    {
        var v = new Values();
        var seq = Build(v);
        // 1 s for A, 1 s for C and 0.5 s of pause; B and D lie inside that span and the callback
        // takes no time.
        Assert.Equal(2.5f, seq.Duration, 4);

        // At 0.5 s A is half way and B has just ended, while D, which began at 0.25, has played
        // 0.25 of its 0.5 s.
        _host.StepSeconds(0.5f);
        Assert.Equal(0.5f, v.A, 3);
        Assert.Equal(1f, v.B, 3);
        Assert.Equal(0.5f, v.D, 3);
        Assert.Equal(0f, v.C);
        Assert.Equal(new[] { "B" }, v.Log);

        // At 1.5 s C has played half of its 1..2 s span.
        _host.StepSeconds(1.0f);
        Assert.Equal(1f, v.A);
        Assert.Equal(1f, v.D);
        Assert.Equal(0.5f, v.C, 3);
        Assert.Equal(new[] { "B", "A", "C starts" }, v.Log);

        // This reaches 2.4 s, inside the pause; the next 0.1 s lands on the callback at 2.5 s and
        // ends the sequence.
        _host.StepSeconds(0.9f);
        Assert.DoesNotContain("callback", v.Log);
        _host.StepSeconds(0.1f);
        Assert.Equal(new[] { "B", "A", "C starts", "callback", "done" }, v.Log);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void A_big_step_runs_everything_in_timeline_order()
    {
        var v = new Values();
        Build(v);

        // Nine steps of 0.3 s reach 2.7 s. The fourth goes from 0.9 to 1.2 and crosses both A's
        // end and C's start, so the log shows that their order holds within one step.
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);
        _host.Step(0.3f);

        Assert.Equal(new[] { "B", "A", "C starts", "callback", "done" }, v.Log);
        Assert.Equal((1f, 1f, 1f, 1f), (v.A, v.B, v.C, v.D));
    }

    [Fact]
    public void Killing_a_sequence_completing_finishes_every_part_in_order()
    {
        var v = new Values();
        var seq = Build(v).OnKill(() => v.Log.Add("killed"));
        _host.StepSeconds(0.2f);

        // At 0.2 s no callback has run yet, so the whole log below comes from the kill. A precedes
        // B here, although in normal play B ends first.
        seq.Kill(complete: true);

        Assert.Equal((1f, 1f, 1f, 1f), (v.A, v.B, v.C, v.D));
        // Parts that start together finish in the order they were placed.
        Assert.Equal(new[] { "A", "B", "C starts", "callback", "done", "killed" }, v.Log);
    }

    [Fact]
    public void Killing_a_sequence_without_completing_stops_it_where_it_is()
    {
        var v = new Values();
        var seq = Build(v).OnKill(() => v.Log.Add("killed"));
        _host.StepSeconds(0.5f);

        seq.Kill();
        // Stepping past the 2.5 s end shows that nothing more is written or called after the kill.
        _host.StepSeconds(3f);

        Assert.Equal(0.5f, v.A, 3);
        Assert.Equal(0f, v.C);
        Assert.Equal(new[] { "B", "killed" }, v.Log);
    }

    [Fact]
    public void A_restarting_sequence_replays_its_tweens_and_callbacks_each_loop()
    {
        float value = 0f;
        int calls = 0;
        Tweens.Sequence()
            .Append(Tweens.To(() => value, x => value = x, 10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .SetLoops(3);

        // 1.5 s is half way through the second loop: the value has gone back to 0 and climbed to
        // 5, and the callback has run once, at the end of the first loop.
        _host.StepSeconds(1.5f);
        Assert.Equal(5f, value, 3);
        Assert.Equal(1, calls);

        // 3.5 s is past the three 1 s loops, so the value rests at 10 and the callback count stops
        // at 3.
        _host.StepSeconds(2f);
        Assert.Equal(10f, value, 3);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void A_tween_inside_a_sequence_is_not_driven_on_its_own()
    {
        float value = 0f;
        var inner = Tweens.To(() => value, x => value = x, 1f, 1f).SetEase(Ease.Linear);
        var seq = Tweens.Sequence().AppendInterval(1f).Append(inner);

        // The sequence is still in its 1 s pause. Had the manager also driven the inner tween
        // directly, the value would be 0.5 by now.
        _host.StepSeconds(0.5f);

        Assert.Equal(0f, value);
        Assert.Same(seq, inner.Owner);
        // A tween has one owner, so adding it to a second sequence throws.
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(inner));
    }
}
