/*
 * Checks when waits on game time, frames and conditions end, on which thread their routines go on,
 * and what becomes of cancelled, failed and forgotten tasks. The constructor builds a host with a
 * fixed frame time, and the static GameTask calls land in that host's runtime. Time moves only
 * when a test steps the host, so results can be given as exact frame numbers. FramesUntilDone does
 * the stepping for tests that ask how long a wait took, and the log sink holds what Forget
 * reports.
 */
using Engine.Async;
using Engine.Diagnostics;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Async;

public class GameTaskTests
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host;

    public GameTaskTests()
    {
        var logger = new Logger();
        logger.AddSink(_log);
        // At 0.1 seconds a frame, one second at normal speed is ten frames; the expected frame
        // counts below rest on this value.
        _host = new HeadlessHost(new EngineRuntime(logger)) { FrameTime = 0.1f };
    }

    /// <summary>Steps until the task ends; the frame it ended in, or -1 when it had not within <paramref name="maxFrames"/>.</summary>
    private int FramesUntilDone(Task task, int maxFrames = 100)
    {
        // Counts from 1 and checks after each step, so a task that ends in the very next frame
        // gives 1. A task that was complete beforehand gives 1 as well, which is why some tests
        // first assert that it is not.
        for (int frame = 1; frame <= maxFrames; frame++)
        {
            _host.Step();
            if (task.IsCompleted) return frame;
        }
        return -1;
    }

    /// <summary>
    /// Game time gains 0.1 times the scale in a frame: scale 2 needs 5 frames for a second, scale
    /// 0.5 needs 20, and scale 0 never gets there, so the helper gives up with -1. The realtime
    /// rows stay at 10 whatever the scale.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 10)]
    [InlineData(2f, false, 5)]
    [InlineData(0.5f, false, 20)]
    [InlineData(0f, false, -1)]
    [InlineData(1f, true, 10)]
    [InlineData(0f, true, 10)]
    [InlineData(0.25f, true, 10)]
    public void A_one_second_delay_follows_game_time_or_real_time(float timeScale, bool realtime, int expectedFrame)
    {
        _host.Runtime.Clock.TimeScale = timeScale;
        var delay = realtime ? GameTask.DelayRealtime(1f) : GameTask.Delay(1f);
        Assert.Equal(expectedFrame, FramesUntilDone(delay));
    }

    [Fact]
    public void A_game_time_delay_resumes_where_it_stopped_when_time_runs_again()
    {
        // Half the second passes in the first 5 frames. The 50 frames at scale 0 add nothing, so
        // exactly the other 5 are left when the scale returns to 1.
        var delay = GameTask.Delay(1f);
        _host.StepFrames(5);
        _host.Runtime.Clock.TimeScale = 0f;
        _host.StepFrames(50);
        Assert.False(delay.IsCompleted);
        _host.Runtime.Clock.TimeScale = 1f;
        Assert.Equal(5, FramesUntilDone(delay));
    }

    [Fact]
    public void A_zero_delay_still_waits_for_the_next_frame()
    {
        var delay = GameTask.Delay(0f);
        // Without this check a delay that completed inside the call would also be counted as
        // ending in frame 1.
        Assert.False(delay.IsCompleted);
        Assert.Equal(1, FramesUntilDone(delay));
    }

    [Theory]
    [InlineData("Delay")]
    [InlineData("DelayRealtime")]
    [InlineData("NextFrame")]
    [InlineData("EndOfFrame")]
    [InlineData("NextFixedStep")]
    [InlineData("WaitUntil")]
    [InlineData("WaitWhile")]
    public void Every_wait_can_be_cancelled_before_or_while_it_waits(string wait)
    {
        // The long delays and the conditions that never let go make sure that only the token can
        // end those waits.
        Task Start(CancellationToken token) => wait switch
        {
            "Delay" => GameTask.Delay(5f, token),
            "DelayRealtime" => GameTask.DelayRealtime(5f, token),
            "NextFrame" => GameTask.NextFrame(token),
            "EndOfFrame" => GameTask.EndOfFrame(token),
            "NextFixedStep" => GameTask.NextFixedStep(token),
            "WaitUntil" => GameTask.WaitUntil(() => false, token),
            "WaitWhile" => GameTask.WaitWhile(() => true, token),
            _ => throw new ArgumentOutOfRangeException(nameof(wait)),
        };

        // A token cancelled beforehand gives a task that is already cancelled when the call
        // returns, with no step in between.
        Assert.True(Start(new CancellationToken(canceled: true)).IsCanceled);

        using var cts = new CancellationTokenSource();
        var waiting = Start(cts.Token);
        cts.Cancel();
        // Cancelling ends the waiting task inside Cancel itself. The step that follows gives the
        // scheduler a round in which to drop the entry before PendingCount is read.
        Assert.True(waiting.IsCanceled);
        _host.Step();
        Assert.Equal(0, _host.Runtime.Async.PendingCount);
    }

    [Fact]
    public void A_routine_resumes_at_its_point_of_the_frame_on_the_main_thread()
    {
        var order = new List<string>();
        int mainThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        new GameObject("Marker").AddComponent(new PhaseMarker(order));
        _host.Render = () => order.Add("render");
        // Equal to the frame time, so the single step below holds exactly one fixed update;
        // another value would change how often the fixed entries appear.
        _host.Runtime.Clock.FixedDeltaTime = 0.1f;

        async Task Routine(string name, Func<Task> wait)
        {
            // The thread and name are recorded after the wait, so they show where the continuation
            // ran, not where the routine was started.
            await wait();
            threads.Add(Environment.CurrentManagedThreadId);
            order.Add(name);
        }

        Routine("next fixed step", () => GameTask.NextFixedStep()).Forget();
        Routine("next frame", () => GameTask.NextFrame()).Forget();
        Routine("end of frame", () => GameTask.EndOfFrame()).Forget();
        // The condition looks for the "update" entry, so it cannot hold before the components have
        // updated. It then passes in the same frame, just after the next-frame wait.
        Routine("wait until", () => GameTask.WaitUntil(() => order.Contains("update"))).Forget();
        // All four routines are parked at their first wait, so nothing may be recorded before the
        // step.
        Assert.Empty(order);

        _host.Step();

        Assert.Equal(["fixed update", "next fixed step", "update", "next frame", "wait until", "late update", "render", "end of frame"], order);
        Assert.Equal([mainThread], threads);
    }

    [Fact]
    public void Work_awaited_on_another_thread_comes_back_to_the_main_thread_inside_a_frame()
    {
        int mainThread = Environment.CurrentManagedThreadId;
        int workerThread = 0, resumedThread = 0;
        long resumedInFrame = -1;

        async Task Routine()
        {
            await Task.Run(() => workerThread = Environment.CurrentManagedThreadId);
            resumedThread = Environment.CurrentManagedThreadId;
            resumedInFrame = _host.Runtime.Clock.FrameCount;
        }

        var routine = Routine();
        // Bounds the loop in real time, so a continuation that never arrives fails the test
        // instead of hanging it.
        var deadline = DateTime.UtcNow.AddSeconds(10);
        // The continuation waits for the loop to pump it, however long the worker took.
        while (!routine.IsCompleted && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(1);
            // Checked before each step: even if the worker has finished by now, its continuation
            // must not have run outside the loop.
            Assert.Equal(0, resumedThread);
            _host.Step();
        }

        Assert.True(routine.IsCompletedSuccessfully);
        Assert.NotEqual(mainThread, workerThread);
        Assert.Equal(mainThread, resumedThread);
        // The frame count starts at 0, so at least 1 means that the routine went on within a step.
        Assert.True(resumedInFrame >= 1);
    }

    [Fact]
    public void A_fixed_step_wait_made_inside_FixedUpdate_waits_for_the_next_step()
    {
        _host.Runtime.Clock.FixedDeltaTime = 0.1f;
        var steps = new List<double>();
        var body = new GameObject("Body").AddComponent(new FixedWaiter(steps));
        _host.StepFrames(3);
        // FixedUpdate first runs at fixed time 0.1 and starts the loop there. The first wait must
        // not end in that same step, so the two waits record 0.2 and 0.3. Rounding removes the
        // error of adding up 0.1.
        Assert.Equal([0.2, 0.3], steps.Select(s => Math.Round(s, 3)));
        Assert.True(body.Looping);
    }

    [Fact]
    public void Forget_logs_what_an_abandoned_task_throws_and_not_its_cancellation()
    {
        async Task Fails()
        {
            await GameTask.NextFrame();
            throw new InvalidOperationException("the bank is gone");
        }

        // Five tasks' worth of endings are reduced to what matters here: a failure after a wait, a
        // failure already there, a cancellation already there and one that comes while waiting.
        // Only the two failures may be logged.
        Fails().Forget();
        Task.FromException(new FormatException("thrown at once")).Forget();
        Task.FromCanceled(new CancellationToken(canceled: true)).Forget();
        using var cts = new CancellationTokenSource();
        GameTask.Delay(3f, cts.Token).Forget();
        cts.Cancel();
        // The first routine throws only after NextFrame, so without a step its exception would not
        // exist yet.
        _host.StepFrames(2);

        Assert.True(_log.Contains("the bank is gone", LogLevel.Exception));
        Assert.True(_log.Contains("thrown at once", LogLevel.Exception));
        Assert.Equal(2, _log.Entries.Count(e => e.Level == LogLevel.Exception));
    }

    [Fact]
    public void A_throwing_wait_condition_fails_its_task()
    {
        // The condition is false in frames 1 and 2 and throws in frame 3. The exception must end
        // up in the task, and the entry must leave the scheduler instead of being tried again each
        // frame.
        var wait = GameTask.WaitUntil(() => _host.Runtime.Clock.FrameCount > 2 ? throw new InvalidOperationException("bad condition") : false);
        Assert.Equal(3, FramesUntilDone(wait));
        Assert.True(wait.IsFaulted);
        Assert.Equal(0, _host.Runtime.Async.PendingCount);
    }

    private sealed class PhaseMarker(List<string> order) : Component
    {
        protected internal override void FixedUpdate() => order.Add("fixed update");
        protected internal override void Update() => order.Add("update");
        protected internal override void LateUpdate() => order.Add("late update");
    }

    private sealed class FixedWaiter(List<double> steps) : Component
    {
        public bool Looping { get; private set; }

        protected internal override void FixedUpdate()
        {
            // Lets only the first fixed update start the loop; otherwise each step would add
            // another one and the recorded times would repeat.
            if (Looping) return;
            Looping = true;
            // Runs on the spot up to its first await, so that wait is made while the fixed update
            // is still going on.
            Loop().Forget();
        }

        private async Task Loop()
        {
            for (int i = 0; i < 2; i++)
            {
                await GameTask.NextFixedStep();
                steps.Add(Runtime.Clock.FixedTime);
            }
        }
    }
}
