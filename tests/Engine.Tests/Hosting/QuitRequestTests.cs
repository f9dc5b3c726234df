/*
 * Checks that a quit requested on a foreign thread is merely noted there, and that the quit hooks
 * run later, once, on the thread that steps the host.
 */
using Engine.Hosting;
using Engine.Scenes;

namespace Engine.Tests.Hosting;

public class QuitRequestTests
{
    private sealed class QuitWatcher : Component
    {
        public List<string> Calls { get; } = new();
        protected internal override void OnApplicationQuit() => Calls.Add("quit on thread " + Environment.CurrentManagedThreadId);
    }

    [Fact]
    public void A_request_from_another_thread_runs_the_quit_hooks_on_the_next_frame_and_ends_the_realtime_loop()
    {
        var host = new HeadlessHost();
        var watcher = new GameObject("Watcher").AddComponent<QuitWatcher>();
        int quitting = 0;
        host.Runtime.Platform.Quitting += () => quitting++;
        host.Step();
        int mainThread = Environment.CurrentManagedThreadId;

        // What the signal handler does, from the thread it runs on.
        var signal = new Thread(() => host.Runtime.RequestQuit("the signal SIGTERM"));
        signal.Start();
        // Joining first makes the order certain: this request is recorded before the later one,
        // whose reason must not replace it.
        signal.Join();
        host.Runtime.RequestQuit("a later reason");
        Assert.Empty(watcher.Calls);
        Assert.False(host.Runtime.IsQuitting);

        // The limit of 1000 is far off, so a result of 1 shows that the quit ended the loop, with
        // the quitting frame counted.
        int frames = host.RunRealtime(frames: 1000);

        Assert.Equal(1, frames);
        Assert.True(host.Runtime.IsQuitting);
        Assert.Equal(["quit on thread " + mainThread], watcher.Calls);
        Assert.Equal(1, quitting);
        Assert.Equal("the signal SIGTERM", host.Runtime.QuitRequest);
        host.StepFrames(3);
        Assert.Single(watcher.Calls);
    }
}
