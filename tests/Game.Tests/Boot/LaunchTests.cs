/*
 * Runs the game through GameRun.Launch, which spreads the start-up over frames, and checks both
 * the result and a later stage load. StepUntil drives the host until the launch task is complete
 * and InGame holds. One test then moves to the next stage and watches it load behind the fader;
 * the other compares Tree snapshots of a sliced start and a start at once.
 */
using Engine.DI;
using Engine.Diagnostics;
using Engine.Scenes;
using Ravnix.SceneFader;
using Ravnix.StateMachine;

namespace Game.Tests.Boot;

public class LaunchTests
{
    /// <summary>The objects of the persistent tree and the loaded scene, three levels deep, with whether each is active.</summary>
    private static string[] Tree(GameRun run) =>
        [.. new[] { run.Runtime.Scenes.PersistentScene, run.Runtime.Scenes.ActiveScene }
            .SelectMany(scene => scene.RootObjects)
            .SelectMany(root => Walk(root, root.Name, 0))];

    private static IEnumerable<string> Walk(GameObject go, string path, int depth)
    {
        // The mark shows the object's own flag and stays out of its children's paths: root A with
        // an inactive child B holding C gives "A", "A/B (off)" and "A/B/C".
        yield return path + (go.ActiveSelf ? "" : " (off)");
        if (depth == 2) yield break;
        foreach (var child in go.Transform.Children)
            foreach (var line in Walk(child.GameObject, path + "/" + child.GameObject.Name, depth + 1)) yield return line;
    }

    /// <summary>
    /// Launch does not set run.Application, so the state machine is reached through the runtime's
    /// ProjectContext. Checking Find first lets this be asked in frames before the context exists.
    /// </summary>
    private static bool InGame(GameRun run) =>
        run.Runtime.Services.Find<ProjectContext>() is not null
        && ProjectContext.Get(run.Runtime).Resolve<ApplicationStateMachine>().CurrentState is GameApplicationState;

    /// <summary>Steps until <paramref name="condition"/> holds; the work handed to other cores takes real time, however many frames pass.</summary>
    private static bool StepUntil(GameRun run, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is 60 seconds of real time, not a frame count. The condition runs once more
        // after the loop, so it must bear repeated calls.
        while (!condition() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            run.Host.Step();
            Thread.Sleep(1);
        }
        return condition();
    }

    [Fact]
    public void A_stage_loaded_again_in_a_launched_game_is_built_over_frames_behind_the_fader_and_played()
    {
        using var run = new GameRun();
        var launch = run.Launch(TimeSpan.FromMilliseconds(1));
        Assert.True(StepUntil(run, () => launch.IsCompleted && InGame(run)));
        var first = SceneContext.Find(run.Runtime.Scenes.ActiveScene);
        var fader = ProjectContext.Get(run.Runtime).Resolve<SceneFaderController>();

        ProjectContext.Get(run.Runtime).Resolve<GameProgressController>().NextStage();
        long before = run.Runtime.Clock.FrameCount;
        // The game was in its game state before NextStage, so InGame alone could pass at once.
        // This stays true after a frame seen with the load under way and the fader shown.
        bool loading = false;
        Assert.True(StepUntil(run, () =>
        {
            loading |= run.Runtime.Scenes.IsLoading && fader.Shown;
            return loading && !run.Runtime.Scenes.IsLoading && InGame(run);
        }));

        Assert.True(run.Runtime.Clock.FrameCount - before > 3, "the second build took a single frame");
        Assert.NotSame(first, SceneContext.Find(run.Runtime.Scenes.ActiveScene));
        Assert.True(first!.IsDisposed);
        Assert.NotNull(run.Runtime.Scenes.FindObject("Stage"));
        Assert.DoesNotContain(run.Messages.Entries, e => e.Level >= LogLevel.Error);
    }

    [Fact]
    public void A_game_launched_a_step_a_frame_behind_its_loading_screen_ends_where_a_start_at_once_does()
    {
        using var atOnce = new GameRun().Boot();
        var expected = Tree(atOnce);
        long framesAtOnce = atOnce.Runtime.Clock.FrameCount;

        using var sliced = new GameRun();
        // No time at all for a frame's slice: every step of the start-up gets a frame of its own.
        var launch = sliced.Launch(TimeSpan.Zero);
        Assert.NotNull(sliced.Runtime.Scenes.FindObject(BootScreen.ObjectName));
        bool reached = StepUntil(sliced, () => launch.IsCompleted && InGame(sliced));
        Assert.True(reached, string.Join("\n", sliced.Messages.Entries.Select(e => e.Message)));
        sliced.Host.Step();

        // IsCompleted also holds for a failed or cancelled task, so success is checked separately.
        Assert.True(launch.IsCompletedSuccessfully);
        // If the start at once took 20 frames, the sliced one must take more than 100.
        Assert.True(sliced.Runtime.Clock.FrameCount > framesAtOnce * 5, $"{sliced.Runtime.Clock.FrameCount} frames against {framesAtOnce}");
        Assert.Null(sliced.Runtime.Scenes.FindObject(BootScreen.ObjectName));
        Assert.Equal(expected, Tree(sliced));
        Assert.DoesNotContain(sliced.Messages.Entries, e => e.Level >= LogLevel.Error);
    }
}
