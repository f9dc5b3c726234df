/*
 * Feeds a small reward table to a ScreenWorld and follows the watched count from the ads to the
 * tracker, and from there to the button, its badge and the window. Reaching an unclaimed milestone
 * opens the window without a call to Show, so tests that reach none open it through the menu.
 * Claims go either straight to the tracker, where the button and badge answer at once, or through
 * the window's button, where time must pass and flights must land before the gems are counted.
 */
using AdsManagment;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Ravnix.UI;

namespace Game.Tests.Ui;

/// <summary>
/// The watched-ads milestones on the game's screen: the main screen's button counting paid placements, the
/// window's track geometry, and claiming through the real pointer path with the gems flying in.
/// </summary>
public sealed class MilestonesTests
{
    /// <summary>
    /// The row order matters: a row's index is the number that ClaimReward takes and ClaimedRewards
    /// lists.
    /// </summary>
    private static AdsRewardsConfig Table(params (int ads, double gems)[] rows) => new()
    {
        rewards = rows.Select(r => new RewardConfig { NeedWatchVideos = r.ads, RewardCount = r.gems }).ToList(),
    };

    /// <summary>
    /// The reward callback is empty because only the watched count matters here. A single frame
    /// follows the whole batch, so the screen catches up once and not after every ad.
    /// </summary>
    private static void Watch(ScreenWorld world, int count)
    {
        for (int i = 0; i < count; i++) world.Ads.ShowRewarded("rew_level_up_bonus", () => { });
        world.Host.Step();
    }

    private static GameObject Badge(ScreenWorld world) => world.LevelUI.adsTrackerButton!.notifyTransform!;

    [Fact]
    public void The_button_lights_and_opens_the_window_by_itself_at_a_reached_milestone_and_goes_for_good_once_all_are_claimed()
    {
        using var world = new ScreenWorld(adsRewards: Table((3, 10), (10, 25)));
        var button = world.LevelUI.adsTrackerButton!;

        // Two ads stay one short of the first milestone at 3; the next call reaches it exactly.
        Watch(world, 2);
        Assert.False(Badge(world).ActiveSelf);
        Assert.False(world.Milestones.IsShowed);
        Assert.Equal("2", button.watchedCountText!.Content);

        Watch(world, 1);
        Assert.True(Badge(world).ActiveSelf);
        Assert.True(world.Milestones.IsShowed);

        world.Tracker.ClaimReward(0);
        // No frame is stepped after the claim, so the badge has to go out within the call itself.
        Assert.False(Badge(world).ActiveSelf);
        // 3 + 7 = 10 reaches the second milestone, so the badge comes back for it.
        Watch(world, 7);
        Assert.True(Badge(world).ActiveSelf);

        world.Tracker.ClaimReward(1);
        Assert.False(button.GameObject.ActiveSelf);
        Assert.Equal(10, world.Tracker.GetWatchedRewardVideos);
        Assert.Equal([0, 1], world.Tracker.ClaimedRewards);
    }

    [Fact]
    public void An_empty_table_hides_the_button_and_the_window_shows_an_empty_track_that_claims_nothing()
    {
        using var world = new ScreenWorld(adsRewards: new AdsRewardsConfig());
        Assert.False(world.LevelUI.adsTrackerButton!.GameObject.ActiveSelf);

        Watch(world, 5);
        world.Menu.Show<AdsTrackerUI>();
        world.Host.Step();
        Assert.True(world.Milestones.IsShowed);
        Assert.Empty(world.Milestones.Marks);
        Assert.True(world.Milestones.emptyLabel!.ActiveSelf);
        // With no rows the button is off, unlike a table whose milestones are merely not reached
        // yet, where a press is answered with a toast.
        Assert.False(world.Milestones.buttonClaim!.Interactable);
        Assert.Equal(0f, world.Milestones.showedAdsSlider!.Value);
    }

    [Fact]
    public void The_track_places_its_marks_and_dividers_and_the_watched_bar_meets_each_mark_at_its_count()
    {
        using var world = new ScreenWorld(adsRewards: Table((5, 10), (10, 20), (20, 40)));
        var window = world.Milestones;
        world.Menu.Show<AdsTrackerUI>();
        world.Host.Step();
        // The first mark stands at 64 and the remaining width is split evenly among the later
        // marks, whatever their counts, so the second of three stands halfway between 64 and w.
        float w = window.container!.Size.X, middle = 64 + (w - 64) / 2;

        Assert.Equal([64f, middle, w], window.Marks.Select(m => m.Rect.AnchoredPosition.X));
        // One divider for every whole count strictly between marks: 1 to 4, 6 to 9 and 11 to 19.
        Assert.Equal(4 + 4 + 9, window.dividerSpawner!.Dividers.Count);

        var table = new List<int> { 5, 10, 20 };
        // 7 lies 2/5 of the way from 5 to 10, and that stretch is half of the width after 64. With
        // a width of 564 the bar would end at 64 + 500 * 0.4 / 2 = 164, or about 0.29 of it.
        Assert.Equal((64 + (w - 64) * (2 / 5f) / 2) / w, window.GetNormalizedValue(table, 7), 4);
        Assert.Equal(64 / w, window.GetNormalizedValue(table, 5), 4);
        Assert.Equal(middle / w, window.GetNormalizedValue(table, 10), 4);
        // Counts outside the table are held to the range 0 to 1.
        Assert.Equal(1f, window.GetNormalizedValue(table, 25));
        Assert.Equal(0f, window.GetNormalizedValue(table, -3));
        // A table of one row gives 0 here, even though 9 is past its only count.
        Assert.Equal(0f, window.GetNormalizedValue([5], 9));
    }

    [Fact]
    public void One_press_claims_every_reached_milestone_in_turn_and_each_pays_its_gems_once()
    {
        using var world = new ScreenWorld(adsRewards: Table((5, 10), (10, 20), (20, 40)));
        Watch(world, 25);
        Assert.True(world.Milestones.IsShowed);
        double gems = world.Resources.GetCount(Resource.Gems);
        var finger = new PointerDriver(world.Host);

        finger.Tap("Claim button");
        // A second press in the same moment (the keyboard's default button) finds the button off.
        finger.PressKey(Key.Enter);
        // The claims follow one another over several frames, so the test waits up to 300 frames
        // for the third.
        Assert.True(world.Host.StepUntil(() => world.Tracker.ClaimedRewards.Count == 3, 5 * 60));
        Assert.True(world.Land());
        world.Host.StepSeconds(1f);

        // 10 + 20 + 40 = 70 on top of the balance taken before the press.
        Assert.Equal(gems + 70, world.Resources.GetCount(Resource.Gems));
        Assert.Equal([0, 1, 2], world.Tracker.ClaimedRewards);
        Assert.All(world.Milestones.Marks, m => Assert.True(m.claimedContainer!.ActiveSelf));
        Assert.Equal(1f, world.Milestones.showedAdsSlider!.Value);

        // Claimed is claimed: the marks pay nothing a second time.
        foreach (var mark in world.Milestones.Marks) mark.Claim();
        Assert.True(world.Land());
        Assert.Equal(gems + 70, world.Resources.GetCount(Resource.Gems));
    }

    [Fact]
    public void A_press_with_nothing_to_claim_says_to_watch_more_ads()
    {
        using var world = new ScreenWorld(adsRewards: Table((3, 10)));
        var toasts = new List<string>();
        // Takes the place of the toast, so that its text can be compared.
        world.Milestones.notify = (_, text) => toasts.Add(text);
        world.Menu.Show<AdsTrackerUI>();
        world.Host.Step();

        new PointerDriver(world.Host).Tap("Claim button");
        world.Host.Step();

        Assert.Equal([AdsTrackerUI.WatchMoreText], toasts);
        Assert.Empty(world.Tracker.ClaimedRewards);
    }
}
