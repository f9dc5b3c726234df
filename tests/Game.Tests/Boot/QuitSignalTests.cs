/*
 * Boots a game, requests a quit with a reason text, and checks that one frame later the leaving
 * time is stored, the reason logged and the scene unloaded.
 */
using OfflineAwardsSystem;

namespace Game.Tests.Boot;

public class QuitSignalTests
{
    [Fact]
    public void A_quit_request_like_a_signal_stores_the_leaving_time_and_tears_the_game_down_like_a_window_close()
    {
        using var run = new GameRun().Boot();
        run.StepSeconds(1f);
        // Absent after a second of play, so its later presence comes from the quit.
        Assert.False(run.Preferences.HasKey(OfflineAwardsManager.SAVE_KEY));

        run.Runtime.RequestQuit("the signal SIGTERM");
        Assert.Equal(1, run.Host.RunRealtime(frames: 100));

        Assert.True(run.Runtime.IsQuitting);
        Assert.True(run.Preferences.HasKey(OfflineAwardsManager.SAVE_KEY));
        Assert.Contains(run.Messages.Entries, e => e.Message == "EngineRuntime: quitting (the signal SIGTERM).");
        Assert.False(run.Runtime.Scenes.ActiveScene.IsLoaded);
    }
}
