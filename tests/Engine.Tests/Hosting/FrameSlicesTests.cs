/*
 * Checks FrameSlices.Run, which works through an enumerable of steps either all at once or within
 * a time budget per frame, and the scene loading that builds scenes under such a budget. Steps
 * logs each step into _done, so the list shows how far a run has come after each host step. A
 * yielded null goes on to the next step, NextFrame ends the frame's slice, and a yielded task has
 * to finish before the steps continue.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Hosting;

public class FrameSlicesTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _done = new();

    /// <summary>
    /// The default of -1 for waitAfter and throwAt matches no index and turns them off. The body
    /// runs only as the runner advances it, so calling Steps logs nothing.
    /// </summary>
    private IEnumerable<object?> Steps(int count, Task? wait = null, int waitAfter = -1, bool breakAfterFirst = false, int throwAt = -1)
    {
        for (int i = 0; i < count; i++)
        {
            // Thrown before the step is logged, so a failed step leaves no entry in _done.
            if (i == throwAt) throw new InvalidOperationException("step " + i);
            _done.Add("step " + i);
            if (i == waitAfter) yield return wait;
            else if (i == 0 && breakAfterFirst) yield return FrameSlices.NextFrame;
            else yield return null;
        }
    }

    [Fact]
    public void Without_a_budget_every_step_runs_before_the_call_returns_and_waits_for_what_a_step_hands_off()
    {
        // Adds its entry from another thread after a delay. It lands between step 0 and step 1
        // only because the run waits for the task.
        var handedOff = Task.Run(async () =>
        {
            await Task.Delay(20);
            _done.Add("handed off");
        });

        var run = FrameSlices.Run(_host.Runtime, Steps(3, handedOff, waitAfter: 0), budget: null);

        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal(["step 0", "handed off", "step 1", "step 2"], _done);
    }

    [Fact]
    public void With_a_budget_the_steps_go_from_the_next_frame_on_one_or_more_a_frame_until_the_last()
    {
        // A zero budget leaves room for exactly one step a frame.
        var run = FrameSlices.Run(_host.Runtime, Steps(3), TimeSpan.Zero);
        // With a budget the call itself runs no step; the first one waits for the next frame.
        Assert.Empty(_done);

        _host.Step();
        Assert.Equal(["step 0"], _done);
        _host.StepFrames(2);
        Assert.Equal(3, _done.Count);
        // All three steps are logged, but the last one ended in a yield. The runner has to advance
        // once more to find the end, and that takes a fourth frame.
        Assert.False(run.IsCompleted);

        _host.Step();
        Assert.True(run.IsCompletedSuccessfully);

        // A generous budget runs what is left in one frame, except where a step ends its frame's slice.
        var second = FrameSlices.Run(_host.Runtime, Steps(4, breakAfterFirst: true), TimeSpan.FromMinutes(1));
        _host.Step();
        // One new entry, 3 + 1 = 4: NextFrame ended the slice although nearly the whole minute was
        // left.
        Assert.Equal(4, _done.Count);
        _host.Step();
        Assert.True(second.IsCompletedSuccessfully);
        // The other three steps and the end of the sequence fit in this one frame, 4 + 3 = 7.
        Assert.Equal(7, _done.Count);
    }

    [Fact]
    public void A_handed_off_task_holds_the_steps_but_not_the_frames_and_its_failure_fails_the_run()
    {
        var gate = new TaskCompletionSource();
        var run = FrameSlices.Run(_host.Runtime, Steps(3, gate.Task, waitAfter: 0), TimeSpan.FromMinutes(1));

        // The frames return while the task is pending, and no further step runs.
        _host.StepFrames(5);
        Assert.Equal(["step 0"], _done);

        gate.SetException(new IOException("disk"));
        _host.Step();
        Assert.True(run.IsFaulted);
        // A task wraps its failure in an AggregateException, so the inner one is taken out for the
        // check.
        Assert.IsType<IOException>(run.Exception!.GetBaseException());
        Assert.Equal(["step 0"], _done);
    }

    [Fact]
    public void A_step_that_throws_ends_the_run_with_its_exception_and_the_frames_go_on()
    {
        var run = FrameSlices.Run(_host.Runtime, Steps(3, throwAt: 1), TimeSpan.FromMinutes(1));
        // Stepping on must not throw: the exception ends up in the run's task and not in the frame
        // loop.
        _host.StepFrames(3);

        Assert.True(run.IsFaulted);
        Assert.Equal(["step 0"], _done);
    }

    [Fact]
    public void A_scene_built_in_steps_under_a_budget_loads_over_several_frames_and_completes_once()
    {
        var scenes = _host.Runtime.Scenes;
        scenes.BuildBudget = TimeSpan.Zero;
        scenes.Register(1, "Town", BuildTown);
        int loaded = 0;
        scenes.SceneLoaded += _ => loaded++;

        var op = scenes.LoadSceneAsync(1);
        int frames = 0;
        // The cap makes a load that never finishes fail the test instead of hanging it.
        while (!op.IsDone && frames < 20)
        {
            _host.Step();
            frames++;
            if (!op.IsDone) Assert.True(scenes.IsLoading);
        }

        Assert.True(op.IsDone);
        // A zero budget gives one step a frame. BuildTown ends right after Church with no last
        // yield, so three steps take three frames and no extra one.
        Assert.Equal(3, frames);
        Assert.Equal(1, loaded);
        Assert.False(scenes.IsLoading);
        Assert.Equal(["Square", "Well", "Church"], scenes.ActiveScene.RootObjects.Select(o => o.Name));

        static IEnumerable<object?> BuildTown(Scene scene)
        {
            _ = new GameObject("Square");
            yield return null;
            _ = new GameObject("Well");
            yield return null;
            _ = new GameObject("Church");
        }
    }

    [Fact]
    public void A_load_queued_by_a_build_that_ran_past_the_budget_starts_on_the_next_frame()
    {
        var scenes = _host.Runtime.Scenes;
        // Far shorter than the 5 ms sleep in BuildStart, so the first scene uses up its frame's
        // budget.
        scenes.BuildBudget = TimeSpan.FromMilliseconds(1);
        scenes.Register(0, "Start", BuildStart);
        scenes.Register(1, "Town", BuildTown);

        scenes.LoadSceneAsync(0);
        _host.Step();
        // The start scene's last step ran long and queued the town: the town waits for a frame of its own.
        Assert.Equal("Start", scenes.ActiveScene.Name);
        Assert.Equal(["slow start"], _done);
        Assert.True(scenes.IsLoading);

        _host.Step();
        Assert.Equal("Town", scenes.ActiveScene.Name);
        Assert.Equal(["slow start", "town"], _done);

        // The yield break makes this an iterator of a single step, whose body runs when the loader
        // advances it and not when it is called.
        IEnumerable<object?> BuildStart(Scene scene)
        {
            Thread.Sleep(5);
            _done.Add("slow start");
            scenes.LoadSceneAsync(1);
            yield break;
        }

        IEnumerable<object?> BuildTown(Scene scene)
        {
            _done.Add("town");
            yield break;
        }
    }
}
