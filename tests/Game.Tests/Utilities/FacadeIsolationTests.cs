/*
 * Checks that static facades keep their state per runtime. The first host is filled with state, a
 * second one must start empty, and switching back must bring the first one's state into view
 * again. The facades act on whichever runtime is current, so the order of the calls matters.
 */
using System.Numerics;
using AnalyticsManagment;
using Engine.Content;
using Engine.Hosting;
using Engine.Storage;
using Ravnix.Helpers;
using Ravnix.Systems.Sounds;

namespace Game.Tests.Utilities;

public class FacadeIsolationTests
{
    private static readonly string Content = Path.Combine(AppContext.BaseDirectory, "Resources");

    [Fact]
    public void Two_runtimes_in_one_process_keep_their_own_facade_state()
    {
        var first = new HeadlessHost();
        first.Runtime.Platform.SetScreenSize(720, 1280);
        var firstPreferences = PreferencesStore.InMemory();
        AnalyticsHelper.Preferences = firstPreferences;
        AnalyticsManager.Preferences = firstPreferences;
        SafeArea.Refresh();
        AnalyticsHelper.StartLevel();
        AnalyticsManager.LevelStart();
        first.Runtime.Services.Set<IContentLoader>(new ContentLoader(Content, first.Runtime.Log));
        SoundController.Initialize();
        Assert.True(SoundController.IsInited);

        // Creating a host makes its runtime current, so the calls below reach the second one.
        var second = new HeadlessHost();
        second.Runtime.Platform.SetScreenSize(1280, 720);
        Assert.False(SoundController.IsInited);
        Assert.Null(SoundController.SoundSource);
        Assert.Equal(Vector2.Zero, SafeArea.AnchorMax);
        Assert.Null(AnalyticsManager.Preferences);
        // No level was started in this runtime, so completing one leaves the index at 1.
        AnalyticsHelper.CompleteLevel();
        Assert.Equal(1, AnalyticsHelper.GetCurrentLevelIndex());
        SafeArea.Refresh();
        Assert.Equal(ScreenOrientation.LandscapeLeft, SafeArea.LastOrientation);

        // The first still has what it had.
        first.Runtime.MakeCurrent();
        Assert.True(SoundController.IsInited);
        Assert.Equal(ScreenOrientation.Portrait, SafeArea.LastOrientation);
        Assert.Same(firstPreferences, AnalyticsManager.Preferences);
        // The level started before the switch is still open here, so this completion counts and
        // raises the index to 2.
        AnalyticsHelper.CompleteLevel();
        Assert.Equal(2, firstPreferences.GetInt(AnalyticsHelper.LevelKey));
        Assert.Equal(1, firstPreferences.GetInt(AnalyticsManager.LevelKey));
        first.Runtime.Quit();
        Assert.False(SoundController.IsInited);
    }
}
