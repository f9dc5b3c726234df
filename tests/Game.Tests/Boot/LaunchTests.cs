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
        yield return path + (go.ActiveSelf ? "" : " (off)");
        if (depth == 2) yield break;
        foreach (var child in go.Transform.Children)
            foreach (var line in Walk(child.GameObject, path + "/" + child.GameObject.Name, depth + 1)) yield return line;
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
        bool Reached() => launch.IsCompleted
            && sliced.Runtime.Services.Find<ProjectContext>() is not null
            && ProjectContext.Get(sliced.Runtime).Resolve<ApplicationStateMachine>().CurrentState is GameApplicationState;
        // The work handed to other cores takes real time, however many frames pass meanwhile.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!Reached() && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            sliced.Host.Step();
            Thread.Sleep(1);
        }
        bool reached = Reached();
        Assert.True(reached, string.Join("\n", sliced.Messages.Entries.Select(e => e.Message)));
        sliced.Host.Step();

        Assert.True(launch.IsCompletedSuccessfully);
        Assert.True(sliced.Runtime.Clock.FrameCount > framesAtOnce * 5, $"{sliced.Runtime.Clock.FrameCount} frames against {framesAtOnce}");
        Assert.Null(sliced.Runtime.Scenes.FindObject(BootScreen.ObjectName));
        Assert.Equal(expected, Tree(sliced));
        Assert.DoesNotContain(sliced.Messages.Entries, e => e.Level >= LogLevel.Error);
    }
}
