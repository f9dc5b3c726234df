/*
 * Drives the booster button of the LevelUI in a ScreenWorld and compares its badge with the state
 * of the economy's booster. Two tests attach the button to that booster and change the world
 * around it, by a tap, by elapsed economy time or by an ads report, then read the button. The
 * third feeds plain numbers to RunningText and needs no world.
 */
using Engine.Hosting;
using Ravnix.UI;

namespace Game.Tests.Ui;

public sealed class BoosterBadgeTests
{
    [Fact]
    public void A_tap_on_the_booster_shows_it_runs_with_its_time_left_until_it_ends()
    {
        using var world = new ScreenWorld();
        var button = world.LevelUI.boosterButton!;
        // A press after the free first use: the ad buys the full duration.
        world.Container.Resolve<AdsManagment.AdsDataController>().SetAsUsedFreePlacement(ProfitBoosterButton.Placement);
        button.Attach(world.Economy.Booster);
        world.Host.Step();
        Assert.False(button.ShowsRunning);

        new PointerDriver(world.Host).Tap(button.button!.Rect);
        Assert.True(world.Economy.Booster.IsPlaying);
        Assert.True(button.ShowsRunning);
        Assert.Equal("x2 5:00", button.runningText!.Content);

        // The full duration is 300 seconds, so 61 of them leave 239, read as 3:59; the 240 that
        // follow pass the end by one second.
        world.Economy.Run(61);
        Assert.Equal("x2 3:59", button.runningText.Content);
        world.Economy.Run(240);
        Assert.False(world.Economy.Booster.IsPlaying);
        Assert.False(button.ShowsRunning);
    }

    [Fact]
    public void The_booster_shows_its_video_mark_again_when_the_ads_layer_reports_loaded_ads()
    {
        using var world = new ScreenWorld();
        var button = world.LevelUI.boosterButton!;
        button.Attach(world.Economy.Booster);
        Assert.False(button.adIconTransform!.ActiveSelf);
        // The free use is spent elsewhere (another window, an earlier run's record): the mark follows on the next report.
        world.Container.Resolve<AdsManagment.AdsDataController>().SetAsUsedFreePlacement(ProfitBoosterButton.Placement);
        world.Ads.RaiseLoaded();
        Assert.True(button.adIconTransform.ActiveSelf);
    }

    /// <summary>
    /// Minutes are padded only once hours are shown: 3725 seconds is 1 h, 2 min and 5 s, read as
    /// 1:02:05, while 59 seconds keeps a single 0 for the minutes.
    /// </summary>
    [Theory]
    [InlineData(2f, 300, "x2 5:00")]
    [InlineData(2f, 59, "x2 0:59")]
    [InlineData(3f, 3725, "x3 1:02:05")]
    [InlineData(1.5f, 0, "x1.5 0:00")]
    public void The_badge_reads_the_multiplier_and_minutes_and_seconds_and_hours_past_one(float multiplier, int seconds, string text) =>
        Assert.Equal(text, ProfitBoosterButton.RunningText(multiplier, seconds));
}
