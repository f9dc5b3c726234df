/*
 * Compares the reusable wait and the timer with the scheduler's ordinary task delays, which serve
 * as the yardstick for frame and order. All of them share the one scheduler of a host whose frame
 * lasts 0.25 seconds, so delays can be read as frame counts. Routines start in the test body, run
 * to their first wait, and go on only while the host is stepped. Most tests end by checking that
 * the scheduler has nothing pending.
 */
using Engine.Async;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Tests.Support;

namespace Engine.Tests.Async;

public class ReusableWaitTests
{
    private readonly HeadlessHost _host = new(new EngineRuntime(new Logger())) { FrameTime = 0.25f };

    private AsyncScheduler Scheduler => _host.Runtime.Async;

    private long Frame => _host.Runtime.Clock.FrameCount;

    [Theory]
    [InlineData(0.75f, false)]
    [InlineData(0f, false)]
    [InlineData(0.25f, true)]
    public void A_loop_on_one_reusable_wait_resumes_in_the_frames_and_order_of_task_delays(float seconds, bool realtime)
    {
        // Both loops write to one list, so it shows their order within a frame as well as the
        // frame numbers.
        var order = new List<string>();

        async Task WithTasks()
        {
            for (int i = 0; i < 3; i++)
            {
                await Scheduler.Delay(seconds, realtime);
                order.Add($"task {i} at {Frame}");
            }
        }

        async Task WithReusableWait()
        {
            // One object serves all three rounds; each wait must be over before the next begins,
            // which awaiting it in turn ensures.
            var wait = new ReusableWait(Scheduler);
            for (int i = 0; i < 3; i++)
            {
                await wait.Delay(seconds, realtime);
                order.Add($"reusable {i} at {Frame}");
            }
        }

        // Started first, so its entry is expected ahead of the reusable one in every shared frame.
        var tasks = WithTasks();
        var reusable = WithReusableWait();
        // Enough for the longest case: 0.75 seconds is 3 frames, and three rounds end in frame 9.
        // A zero delay still costs a frame, so that case ends in frame 3.
        _host.StepFrames(12);

        Assert.True(tasks.IsCompletedSuccessfully);
        Assert.True(reusable.IsCompletedSuccessfully);
        // Builds the expected list from the task lines alone, each followed by its reusable twin.
        // The frames are therefore not spelled out: the test demands that the two kinds agree.
        var expected = new List<string>();
        foreach (var line in order.Where(l => l.StartsWith("task", StringComparison.Ordinal)))
        {
            expected.Add(line);
            expected.Add(line.Replace("task", "reusable", StringComparison.Ordinal));
        }
        Assert.Equal(expected, order);
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void A_cancelled_wait_throws_to_its_routine_and_the_wait_serves_again_afterwards()
    {
        var wait = new ReusableWait(Scheduler);
        using var cts = new CancellationTokenSource();
        var seen = new List<string>();

        async Task Routine()
        {
            try
            {
                await wait.Delay(5f, cancellationToken: cts.Token);
                seen.Add("not cancelled");
            }
            catch (OperationCanceledException)
            {
                seen.Add($"cancelled at {Frame}");
            }
            try
            {
                // The token is already cancelled here, so this wait throws without using up a
                // frame.
                await wait.Delay(1f, cancellationToken: cts.Token);
            }
            catch (OperationCanceledException)
            {
                seen.Add("cancelled at once");
            }
            // Takes no token, as the old one would cancel it too. Begun in frame 3, half a second
            // is 2 frames, so it ends in frame 5.
            await wait.Delay(0.5f);
            seen.Add($"waited again at {Frame}");
        }

        var routine = Routine();
        _host.StepFrames(2);
        // Cancelled after frame 2, yet the routine sees it in frame 3: the exception reaches it in
        // the next step, not inside Cancel.
        cts.Cancel();
        _host.StepFrames(4);

        Assert.True(routine.IsCompletedSuccessfully);
        Assert.Equal(["cancelled at 3", "cancelled at once", "waited again at 5"], seen);
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void A_condition_wait_passes_at_once_when_true_and_else_when_it_becomes_true_or_throws()
    {
        var wait = new ReusableWait(Scheduler);
        Assert.True(wait.Until(() => true).IsCompletedSuccessfully);
        // A condition that is true at once leaves the wait free, so it can be used again without a
        // step.
        Assert.False(wait.IsBusy);

        bool open = false;
        long openedAt = -1;
        async Task Opens()
        {
            await wait.Until(() => open);
            openedAt = Frame;
        }
        var opens = Opens();
        _host.StepFrames(2);
        // Set between frames 2 and 3, so frame 3 is the first whose check can see it.
        open = true;
        _host.StepFrames(2);
        Assert.True(opens.IsCompletedSuccessfully);
        Assert.Equal(3, openedAt);

        // This starts in frame 4, stays false through frame 5 and throws in frame 6, within the
        // four steps given.
        async Task Throws() => await wait.Until(() => Frame > 5 ? throw new InvalidOperationException("bad condition") : false);
        var throws = Throws();
        _host.StepFrames(4);
        Assert.True(throws.IsFaulted);
        Assert.Equal("bad condition", throws.Exception!.InnerException!.Message);
        Assert.Equal(0, Scheduler.PendingCount);
    }

    [Fact]
    public void A_reusable_wait_refuses_a_second_wait_while_one_runs_and_a_second_await_of_a_spent_one()
    {
        var wait = new ReusableWait(Scheduler);
        var first = wait.Delay(0.1f);
        // The first delay is still running, so both kinds of wait are refused with an exception
        // rather than queued or allowed to replace it.
        Assert.Throws<InvalidOperationException>(() => wait.Delay(0.1f));
        Assert.Throws<InvalidOperationException>(() => wait.Until(() => false));

        async Task AwaitTwice(ValueTask spent)
        {
            await spent;
            // The value task is spent once its result has been taken. The second await must throw,
            // not hang or pick up a later wait of the same object.
            await spent;
        }
        var twice = AwaitTwice(first);
        _host.StepFrames(3);
        Assert.True(twice.IsFaulted);
        Assert.IsType<InvalidOperationException>(twice.Exception!.InnerException);
    }

    [Fact]
    public void A_timer_calls_back_where_a_delay_resumes_and_a_restart_or_stop_replaces_or_drops_the_call()
    {
        var calls = new List<string>();
        var timer = new GameTimer(Scheduler, _host.Runtime.Context, () => calls.Add($"timer at {Frame}"));

        async Task Delay()
        {
            await Scheduler.Delay(0.75f);
            calls.Add($"delay at {Frame}");
        }
        timer.Start(0.75f);
        Delay().Forget();
        _host.StepFrames(4);
        // Both run out in frame 3, and the timer comes first because it was started first.
        Assert.Equal(["timer at 3", "delay at 3"], calls);
        Assert.False(timer.IsRunning);

        calls.Clear();
        timer.Start(0.75f);
        _host.StepFrames(2);
        // The restart happens in frame 6. The first run would have called in frame 7; only the new
        // one counts, and 3 frames on it calls in frame 9.
        timer.Start(0.75f);
        _host.StepFrames(5);
        Assert.Equal(["timer at 9"], calls);

        calls.Clear();
        timer.Start(0.5f);
        _host.Step();
        // Stopped one frame into a two-frame run, so the three further frames must bring no call.
        timer.Stop();
        _host.StepFrames(3);
        Assert.Empty(calls);

        // Stopped in the same round that found it elapsed, after its call was posted: the call is dropped too.
        timer.Start(0.25f);
        long started = Frame;
        Scheduler.WaitUntil(() =>
        {
            // False while the frame is the one the timer started in, so that Stop cannot run
            // before the timer has had its round. The wait was added after the timer and so is
            // checked after it.
            if (Frame == started) return false;
            timer.Stop();
            return true;
        }).Forget();
        _host.StepFrames(2);
        Assert.Empty(calls);
        Assert.Equal(0, Scheduler.PendingCount);
    }
}
