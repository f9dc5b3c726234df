/*
 * Plays the rewarded buttons from the tap to the reward: the level-up bonus, the booster and the
 * shop's upgrade offer. The nested Screen puts the game's windows and an AdsRig on one host, so a
 * single clock moves windows, service and ad together. A test presses a button, ends the ad with
 * Watch or Skip and then reads money, upgrades or booster time. A shown ad is used up, so another
 * one needs UntilLoaded first, and money flies in, so Land comes before a check of the balance.
 */
using AdsManagment;
using Engine.Hosting;
using Game.Tests.Ui;
using GameResourcesSystem;
using LevelSystems;
using QuorvelinSpace;
using Ravnix.SaveLoadSystem;
using Ravnix.UI;
using Stages;
using Stations;

namespace Game.Tests.Ads;

/// <summary>The game's rewarded buttons on the screen, through the game's ads service, the controller and the stand-in SDK.</summary>
public sealed class RewardedButtonsTests
{
    private sealed class Screen : IDisposable
    {
        /// <summary>
        /// The world is built first because the rig runs on its host. The constructor returns only
        /// once an ad is loaded, so a test can press a button straight away.
        /// </summary>
        public Screen(StagesConfig? stages = null, float rewardedSeconds = 5f)
        {
            var levels = new PlayerLevelsConfigData();
            // The first entry is what reaching level 2 pays and the second is for level 3. The
            // amounts differ tenfold, so a balance shows which level was paid.
            levels.levelParams.Add(new LevelConfig { TargetStars = 2, RewardResources = [new(Resource.Money, 100)] });
            levels.levelParams.Add(new LevelConfig { TargetStars = 3, RewardResources = [new(Resource.Money, 1000)] });
            World = new ScreenWorld(levels, stages, realAds: true);
            Ads = new AdsRig(o => o.RewardedSeconds = rewardedSeconds, host: World.Host);
            Assert.True(Ads.UntilLoaded());
            World.Host.Step();
        }

        public ScreenWorld World { get; }
        public AdsRig Ads { get; }
        public PointerDriver Finger => new(World.Host);
        /// <summary>
        /// Null until the first ad is shown, which tests use to prove that a reward came without
        /// one.
        /// </summary>
        public TestAdScreen? AdScreen => Ads.Sdk.Screen;
        public AdsDataController AdsData => World.Container.Resolve<AdsDataController>();
        public IAdsManager Service => World.AdsService;

        /// <summary>Shows the level-up window of <paramref name="level"/> and presses its bonus once it has popped in.</summary>
        public void PressLevelUpBonus(int level)
        {
            World.Progress.CurrentLevel = level;
            World.Menu.Show<LevelUpUI>();
            World.Host.StepSeconds(0.5f);
            Finger.Tap(World.LevelUp.buttonClaimBonus!.Rect);
        }

        /// <summary>
        /// Needs an open ad. It waits the ad's full length plus 0.2 seconds so that the reward is
        /// certainly earned, then closes it; with the default five seconds that is 5.2 seconds of
        /// game time for everything on the host.
        /// </summary>
        public void Watch()
        {
            Assert.True(AdScreen!.IsOpen);
            World.Host.StepSeconds(Ads.Options.RewardedSeconds + 0.2f);
            Finger.Tap(TestAdScreen.CloseName);
        }

        /// <summary>
        /// Lets no time pass of its own, so the ad is still short of its reward if the caller has
        /// not stepped past RewardedSeconds.
        /// </summary>
        public void Skip()
        {
            Assert.True(AdScreen!.IsOpen);
            Finger.Tap(TestAdScreen.SkipName);
        }

        public void Dispose() => World.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_level_up_bonus_opens_the_test_ad_and_pays_the_level_times_the_bonus_after_it_nothing_after_Skip(bool watch)
    {
        using var screen = new Screen();
        var world = screen.World;
        int multiplier = world.LevelUp.RewardBonusMultiplier;
        screen.PressLevelUpBonus(2);
        if (watch) screen.Watch();
        else screen.Skip();
        Assert.True(world.Land());
        world.Host.StepSeconds(0.5f);
        Assert.False(world.LevelUp.IsShowed);
        // The balance starts at zero, so it equals the bonus alone: the 100 of level 2 times a
        // multiplier read from the window, which keeps the test valid when that value changes.
        Assert.Equal(watch ? 100d * multiplier : 0d, world.Money);
        Assert.Equal(watch, screen.Service.HasWatchedAdThisSession);
    }

    [Fact]
    public void An_ad_that_ends_while_its_window_scales_out_pays_once_and_the_level_it_was_pressed_on()
    {
        // With an ad of 0.05 seconds Watch steps only a quarter of a second, short enough for the
        // ad to end while the window is still animating.
        using var screen = new Screen(rewardedSeconds: 0.05f);
        var world = screen.World;
        screen.PressLevelUpBonus(2);
        // The next level's window opens before the ad is closed; the ad still pays the level it was pressed on.
        world.Progress.CurrentLevel = 3;
        // Paying the level now on display would give 1000 times the multiplier instead of 100
        // times.
        world.Menu.Show<LevelUpUI>();
        screen.Watch();
        Assert.True(world.Land());
        Assert.Equal(100d * world.LevelUp.RewardBonusMultiplier, world.Money);
        // Two more seconds give a second payout time to land, if there were one.
        world.Host.StepSeconds(2f);
        Assert.Equal(100d * world.LevelUp.RewardBonusMultiplier, world.Money);
    }

    [Fact]
    public void The_first_booster_press_is_free_and_recorded_later_ones_need_the_ad_and_Skip_changes_nothing()
    {
        using var screen = new Screen();
        var world = screen.World;
        var button = world.LevelUI.boosterButton!;
        button.Attach(world.Economy.Booster);
        world.Host.Step();
        // The hidden ad icon tells the player that this press is free; it appears once the free
        // use is recorded.
        Assert.False(button.adIconTransform!.ActiveSelf);
        int shown = 0;
        screen.Service.OnShowedRewardVideo += () => shown++;

        screen.Finger.Tap(button.button!.Rect);
        Assert.Null(screen.AdScreen);
        Assert.Equal(180d, world.Economy.Booster.GetSeconds, 0);
        // The free use is kept in the saved ads data under its placement, and this record is what
        // makes later presses ask for an ad.
        Assert.Equal([AdsDataController.ProfitBonus], world.Economy.SaveLoadSystem.GetData<AdsData>(SaveDataIds.ADS_DATA)!.Placements);
        Assert.True(button.adIconTransform.ActiveSelf);
        Assert.False(screen.Service.HasWatchedAdThisSession);
        // The event is raised for the free reward too, so it counts rewards granted and not ads
        // watched.
        Assert.Equal(1, shown);

        double before = world.Economy.Booster.GetSeconds;
        screen.Finger.Tap(button.button.Rect);
        screen.Skip();
        // Skipping adds nothing, but the booster keeps running down, hence the second of tolerance
        // below the earlier value.
        Assert.InRange(world.Economy.Booster.GetSeconds, before - 1f, before);

        Assert.True(screen.Ads.UntilLoaded());
        screen.Finger.Tap(button.button.Rect);
        screen.Watch();
        // A watched ad adds 300 seconds. The start value was read before the skipped ad, the
        // reload and this ad, so up to ten seconds may have run off since.
        Assert.InRange(world.Economy.Booster.GetSeconds, before + 300f - 10f, before + 300f);
        Assert.True(screen.Service.HasWatchedAdThisSession);
        Assert.Equal(2, shown);
    }

    /// <summary>
    /// Offers are checked by position in this list. Entry 0 costs gems and entry 2 belongs to the
    /// Barber, which is never built, so neither can be offered. That leaves 1, 3 and 4, where 3 has
    /// no station and needs none built. Entry 3 costs 5000 and still comes before entry 4 at 400,
    /// so list order decides and not price.
    /// </summary>
    private static StagesConfig Catalogue()
    {
        var stages = new StagesConfig();
        stages.stages.Add(new StageBalance());
        stages.stages[0].Upgrades.upgrades.AddRange([
            new StageUpgrade(UpgradeType.Profit, StationType.SnackBar, 2, Resource.Gems, 5),
            new StageUpgrade(UpgradeType.AdditionalWorker, StationType.SnackBar, 1, Resource.Money, 100),
            new StageUpgrade(UpgradeType.AdditionalWorker, StationType.Barber, 1, Resource.Money, 100),
            new StageUpgrade(UpgradeType.Profit, StationType.None, 2, Resource.Money, 5000),
            new StageUpgrade(UpgradeType.AdditionalWorker, StationType.SnackBar, 1, Resource.Money, 400)]);
        return stages;
    }

    /// <summary>
    /// Building and level are set before Fill, so the upgrade list is filled from the state under
    /// test. The caller owns the returned screen and disposes it.
    /// </summary>
    private static Screen ShopScreen(int level)
    {
        var screen = new Screen(Catalogue());
        screen.World.Economy.Buildings.SetAsBuilded(StationType.SnackBar, 0);
        screen.World.Progress.CurrentLevel = level;
        screen.World.Shop.upgradesList!.Fill();
        return screen;
    }

    /// <summary>
    /// Both rows have the same upgrades on sale, so only the level explains why the offer is
    /// missing at level 1.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_shop_offers_the_next_two_money_upgrades_of_built_stations_from_level_two(int level, bool offered)
    {
        using var screen = ShopScreen(level);
        screen.Finger.Tap(screen.World.LevelUI.upgradeButton!.button!.Rect);
        screen.World.Host.StepSeconds(0.3f);
        var offer = screen.World.Shop.rvUpgradeItem!;
        Assert.Equal(offered, offer.IsShown);
        if (offered)
        {
            Assert.Equal([1, 3], offer.Offered.Select(o => o.Index));
            Assert.Equal("Get 2 upgrades", offer.titleText!.Content);
        }
    }

    [Fact]
    public void The_offer_pays_its_upgrades_once_after_the_ad_even_when_the_shop_closed_meanwhile_and_nothing_after_Skip()
    {
        using var screen = ShopScreen(2);
        var world = screen.World;
        var upgrades = world.Economy.Container.Resolve<StationUpgradesController>();
        screen.Finger.Tap(world.LevelUI.upgradeButton!.button!.Rect);
        world.Host.StepSeconds(0.3f);
        var offer = world.Shop.rvUpgradeItem!;

        screen.Finger.Tap(offer.buttonUpgrade!.Rect);
        screen.Skip();
        // AvialableUpgrade turns true once an upgrade is owned: it is false here after the skip
        // and true for both offered entries after the watched ad.
        Assert.False(upgrades.AvialableUpgrade(1));
        Assert.True(offer.IsShown);

        Assert.True(screen.Ads.UntilLoaded());
        screen.Finger.Tap(offer.buttonUpgrade.Rect);
        // Something else closes the shop while the ad plays.
        world.Shop.Hide();
        world.Host.StepSeconds(0.5f);
        Assert.False(world.Shop.IsShowed);
        screen.Watch();
        Assert.True(upgrades.AvialableUpgrade(1));
        Assert.True(upgrades.AvialableUpgrade(3));
        // One worker and one profit upgrade make two. A third upgrade handed out by mistake would
        // raise the sum.
        Assert.Equal(2, upgrades.GetUpgradesByType(UpgradeType.AdditionalWorker).Count + upgrades.GetUpgradesByType(UpgradeType.Profit).Count);
        Assert.Equal(0d, world.Money);

        screen.Finger.Tap(world.LevelUI.upgradeButton.button!.Rect);
        world.Host.StepSeconds(0.3f);
        Assert.DoesNotContain(world.Shop.upgradesList!.ShownItems, i => i.Index is 1 or 3);
        // Entries 1 and 3 are now owned, so 4 is the only candidate left and the offer shrinks to
        // one instead of disappearing.
        Assert.Equal([4], offer.Offered.Select(o => o.Index));
        Assert.Equal("Get 1 upgrades", offer.titleText!.Content);
    }

    [Fact]
    public void Without_ads_every_rewarded_placement_pays_at_once_is_recorded_and_the_shop_offer_stays_hidden()
    {
        using var screen = ShopScreen(2);
        QuorvelinManager.noAds = true;
        var service = screen.Service;
        int shown = 0, paid = 0;
        service.OnShowedRewardVideo += () => shown++;
        // One placement is asked for twice: all three requests pay, but the saved list below holds
        // each name once. No frame is stepped, so the payments happen inside the calls.
        foreach (var placement in new[] { "rew_level_up_bonus", "rew_next_upgrade", "rew_level_up_bonus" })
            service.ShowRewarded(placement, () => paid++, () => Assert.Fail("a player without ads is always paid"));
        Assert.Equal((3, 3), (paid, shown));
        Assert.Null(screen.AdScreen);
        Assert.False(service.HasWatchedAdThisSession);
        Assert.Equal(["rew_level_up_bonus", "rew_next_upgrade"], screen.World.Economy.SaveLoadSystem.GetData<AdsData>(SaveDataIds.ADS_DATA)!.Placements);
        Assert.False(screen.AdsData.UsedFreePlacement("rew_investor"));

        screen.Finger.Tap(screen.World.LevelUI.upgradeButton!.button!.Rect);
        screen.World.Host.StepSeconds(0.3f);
        Assert.False(screen.World.Shop.rvUpgradeItem!.IsShown);
    }

    [Fact]
    public void Two_requests_in_one_frame_show_one_ad_and_each_window_gets_only_its_own_outcome()
    {
        using var screen = new Screen();
        var service = screen.Service;
        var outcomes = new List<string>();
        service.ShowRewarded("rew_level_up_bonus", () => outcomes.Add("level paid"), () => outcomes.Add("level failed"));
        service.ShowRewarded("rew_investor", () => outcomes.Add("investor paid"), () => outcomes.Add("investor failed"));
        // The first request already holds the ad, so the second fails within its own call, before
        // the first has any outcome.
        Assert.Equal(["investor failed"], outcomes);
        screen.Watch();
        Assert.Equal(["investor failed", "level paid"], outcomes);
    }

    // Which of the fly-in and the SDK hears of the quit first depends on the order they were enabled in; the reward comes either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_while_a_watched_ad_is_still_up_credits_its_reward_once(bool sdkHearsLast)
    {
        using var screen = new Screen();
        var world = screen.World;
        // Switching an object off and on again moves it to the end of the order in which objects
        // hear of the quit, so the two rows cover both orders.
        var late = sdkHearsLast ? screen.Ads.Sdk.GameObject : world.Animator.GameObject;
        late.SetActive(false);
        late.SetActive(true);
        screen.PressLevelUpBonus(2);
        // Past the five seconds of the ad, so the reward is earned, but nobody has closed it and
        // nothing is paid yet.
        world.Host.StepSeconds(5.5f);
        // The saves are written out when the platform says it quits: the reward must be in by then.
        double atQuitting = -1;
        world.Host.Runtime.Platform.Quitting += () => atQuitting = world.Money;
        world.Host.Runtime.Quit();
        Assert.Equal(100d * world.LevelUp.RewardBonusMultiplier, atQuitting);
        // The same amount after the quit shows that nothing was credited a second time once the
        // handlers had run.
        Assert.Equal(100d * world.LevelUp.RewardBonusMultiplier, world.Money);
    }
}
