/*
 * Opens the money and profit offers and follows each from its size or step, through the ad
 * request, to the payment and the closing of the window. The first class adds both windows to a
 * ScreenWorld and calls for them directly, which skips the scheduler and the question whether an
 * offer agrees to open. The second boots the real game and lets the scheduler bring the offers, so
 * it measures waits on the runtime's clock. Frame length matters there: long frames pass the waits
 * quickly, short ones play the windows.
 */
using Engine.Content;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using GameResourcesSystem;
using Ravnix.Boot;
using Ravnix.Modules.AssetProvider;
using Ravnix.UI;
using Stations;

namespace Game.Tests.Ui;

/// <summary>
/// The money and profit offers on the game's screen over the shipped balance, pressed through the pointer and
/// the keyboard: what each offers, that it pays only after the ad, the guard of the money offer without a
/// built station, and the profit offer's bubble row.
/// </summary>
public sealed class RewardOfferWindowsTests
{
    /// <summary>
    /// Loaded from the output folder on first use and then shared by all tests of the class, so a
    /// test must not change it; one that needs other numbers builds its own stages.
    /// </summary>
    private static readonly Lazy<StagesConfig> Shipped = new(() =>
    {
        var host = new HeadlessHost();
        string root = Path.Combine(AppContext.BaseDirectory, "Resources");
        return new ResourcesAssetProvider(new ContentLoader(root, host.Runtime.Log), host.Runtime.Log).Load<StagesConfig>(AssetPath.StagesConfig)!;
    });

    private sealed class Offers : IDisposable
    {
        public Offers(StagesConfig? stages = null)
        {
            // Without an argument the shipped stages are used. Expected always reads the shipped
            // ones, so it fits only a world made that way.
            Screen = new ScreenWorld(stages: stages ?? Shipped.Value);
            var root = new GameObject("Offers");
            // Inactive until both windows are built, listed and injected, so they are enabled only
            // with their dependencies set.
            root.SetActive(false);
            Money = UiRoom.Window<MoneyPopUp>(root, w => w.Build());
            Profit = UiRoom.Window<ProfitPopUp>(root, w => w.Build());
            // Show on the menu finds a window by its type in this list, so both must be added
            // before a test asks for them.
            Screen.Menu.uiPanels.Add(Money);
            Screen.Menu.uiPanels.Add(Profit);
            Screen.Container.InjectGameObject(root);
            root.SetActive(true);
            Host.Step();
            Finger = new PointerDriver(Host);
        }

        public ScreenWorld Screen { get; }
        public MoneyPopUp Money { get; }
        public ProfitPopUp Profit { get; }
        public PointerDriver Finger { get; }
        public HeadlessHost Host => Screen.Host;
        public GameBuildingsController Buildings => Screen.Economy.Buildings;
        public BoostersSystem.BoosterDataController Booster => Screen.Economy.BoosterData;

        public void Build(StationType kind, int level)
        {
            // The station is marked as built first, and its level is written over afterwards.
            Buildings.SetAsBuilded(kind, 0);
            Buildings.GetStationData(kind).Level = level;
        }

        /// <summary>What the offer should hold: the larger of a built station's upgrade price and profit by the stage numbered as the player level, times 3.5.</summary>
        public double Expected()
        {
            var stations = Shipped.Value.GetStageBalance(Screen.Progress.CurrentLevel).StationsConfig;
            // Starts at the lowest double, so with no station built the result is a huge negative
            // number. Call it only after Build.
            double best = double.MinValue;
            foreach (var kind in Enum.GetValues<StationType>())
                if (kind != StationType.None && Buildings.IsBuilded(kind))
                    best = Math.Max(best, Math.Max(stations.CalculateBuildingUpgradeCost(kind, Buildings.GetLevel(kind)),
                        stations.CalculateBuildingProfit(kind, Buildings.GetLevel(kind), Buildings.GetStarLevel(kind))));
            // The largest single value counts, not a sum over stations: with a best price of 100
            // and a best profit of 40 the offer is 100 * 3.5 = 350.
            return best * 3.5;
        }

        public void Dispose() => Screen.Dispose();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_money_offer_pays_its_amount_through_the_fly_in_only_after_the_ad_paid(bool adPays)
    {
        using var offers = new Offers();
        offers.Screen.Progress.CurrentLevel = 3;
        offers.Build(StationType.SnackBar, 7);
        // A second station at another level makes the choice of the larger one count.
        offers.Build(StationType.CarPaintStation, 2);
        offers.Screen.Ads.Pays = adPays;
        offers.Screen.Menu.Show<MoneyPopUp>();
        offers.Host.StepSeconds(0.4f);
        double amount = offers.Expected();
        Assert.True(amount > 0);
        Assert.Equal(amount, offers.Money.RewardCount);

        offers.Finger.Tap("Money offer get button");

        // The request goes out on the press whether or not the ad pays.
        Assert.Equal(["rew_money_popup_bonus"], offers.Screen.Ads.Requests);
        if (!adPays)
        {
            // A failed ad starts the closing at once, with no frame stepped; the 2 s after it
            // would bring out a late payment.
            Assert.False(offers.Money.IsShowed);
            offers.Host.StepSeconds(2f);
            Assert.Equal(0, offers.Screen.Money);
            return;
        }
        // The money is credited when its flight lands, so the balance is read only after that.
        Assert.True(offers.Screen.Land());
        Assert.Equal(amount, offers.Screen.Money);
        // It shrinks after a pause, then hides; the amount was paid once.
        offers.Host.StepSeconds(1f);
        Assert.False(offers.Money.IsShowed);
        Assert.Equal(amount, offers.Screen.Money);
    }

    /// <summary>Three stages alike but for the formulas' base amount, so each stage's balance gives another sum.</summary>
    private static StagesConfig ThreeStages()
    {
        var stages = new StagesConfig();
        var shipped = Shipped.Value.GetStageBalance(1).StationsConfig;
        for (int n = 1; n <= 3; n++)
        {
            // The base amounts are 8, 16 and 24 for stages 1 to 3; the station list is the same in
            // all three.
            var stations = new StationsConfig { stationFormulaConfig = new StationFormulaConfig { Alpha = 8f * n } };
            stations.stationBalances.AddRange(shipped.stationBalances);
            stages.stages.Add(new Stages.StageBalance { StationsConfig = stations });
        }
        return stages;
    }

    [Fact]
    public void The_money_offer_is_sized_on_the_balance_of_the_stage_numbered_as_the_player_level_and_the_last_stage_past_it()
    {
        using var offers = new Offers(ThreeStages());
        // The station and its level stay the same for the whole loop, so only the chosen stage can
        // change the sum.
        offers.Build(StationType.SnackBar, 5);
        var sums = new List<double>();
        // With three stages, 4 and 99 are both past the end, one just beyond it and one far.
        foreach (int level in new[] { 1, 2, 3, 4, 99 })
        {
            offers.Screen.Progress.CurrentLevel = level;
            offers.Screen.Menu.Show<MoneyPopUp>();
            sums.Add(offers.Money.RewardCount);
            // Closed each time, so that the next Show works out the amount for the new level.
            offers.Money.HideInstant();
        }

        Assert.True(sums[0] > 0);
        Assert.True(sums[0] < sums[1] && sums[1] < sums[2], string.Join(", ", sums));
        // Skipping three leaves the sums for levels 4 and 99, which must both equal that of stage
        // 3.
        Assert.Equal([sums[2], sums[2]], sums.Skip(3));
    }

    [Fact]
    public void With_no_station_built_the_money_offer_does_not_agree_to_open_and_a_forced_opening_pays_nothing()
    {
        using var offers = new Offers();
        offers.Screen.Progress.CurrentLevel = 5;
        // A balance other than 0, so that a change in either direction would be seen.
        offers.Screen.Resources.AddResource(Resource.Money, 500);
        Assert.False(offers.Money.CanShow);

        // The menu opens the window without asking CanShow, so the window itself has to cope with
        // having nothing to pay.
        offers.Screen.Menu.Show<MoneyPopUp>();
        offers.Host.StepSeconds(0.4f);
        Assert.Equal("0", offers.Money.rewardCountText!.Content);
        offers.Finger.Tap("Money offer get button");
        offers.Host.StepSeconds(2f);

        Assert.Equal(500, offers.Screen.Money);
        Assert.Equal(0, offers.Screen.Animator.PendingFlights);
        offers.Build(StationType.SnackBar, 1);
        // CanShow is worked out from the buildings as they are now: one station built is enough to
        // turn it.
        Assert.True(offers.Money.CanShow);
    }

    [Theory]
    [InlineData(2f, "x2", "x2.2")]
    [InlineData(2.8f, "x2.8", "x3")]
    public void The_profit_offer_raises_the_booster_multiplier_one_step_after_the_ad_and_stops_agreeing_at_three(float from, string current, string next)
    {
        using var offers = new Offers();
        offers.Booster.SetMultiplier(from);
        offers.Screen.Menu.Show<ProfitPopUp>();
        offers.Host.StepSeconds(0.4f);
        // The step is 0.2: 2 leads to 2.2, and 2.8 leads to the limit of 3.
        Assert.Equal((current, next), (offers.Profit.currentMultiplierText!.Content, offers.Profit.nextMultiplierText!.Content));
        Assert.True(offers.Profit.CanShow);

        offers.Finger.Tap("Profit offer get button");
        // The bubble fills first; the multiplier rises a second later.
        Assert.Equal(from, offers.Booster.Multiplier);
        // Covers the second of waiting for the raise and the closing after it.
        offers.Host.StepSeconds(1.6f);

        Assert.Equal(from + 0.2f, offers.Booster.Multiplier, 4);
        Assert.False(offers.Profit.IsShowed);
        // 2.7 only tells the two rows apart: from 2.8 the raise reaches 3 and the offer stops
        // agreeing, from 2 it reaches 2.2 and still agrees.
        Assert.Equal(from > 2.7f, !offers.Profit.CanShow);
    }

    [Fact]
    public void A_profit_offer_whose_ad_fails_closes_and_leaves_the_multiplier()
    {
        using var offers = new Offers();
        offers.Screen.Ads.Pays = false;
        offers.Booster.SetMultiplier(2.2f);
        offers.Screen.Menu.Show<ProfitPopUp>();
        offers.Host.StepSeconds(0.4f);
        offers.Finger.Tap("Profit offer get button");
        // As long as a paid offer needs for its raise, so a raise that came late would show here.
        offers.Host.StepSeconds(1.6f);
        Assert.False(offers.Profit.IsShowed);
        Assert.Equal(2.2f, offers.Booster.Multiplier);
    }

    [Fact]
    public void The_bubble_row_fills_what_was_reached_lights_the_next_step_and_fills_its_tracks_to_now_and_to_the_next_step()
    {
        using var offers = new Offers();
        offers.Booster.SetMultiplier(2.4f);
        offers.Screen.Menu.Show<ProfitPopUp>();
        var grid = offers.Profit.multiplierBubblesGrid!;

        Assert.Equal(["x2", "x2.2", "x2.4", "x2.6", "x2.8"], grid.bubbles.Select(b => b.multiplierText!.Content));
        // Each bubble is read by comparing its fill colour with its own filled and target colours;
        // anything else counts as empty.
        var look = grid.bubbles.Select(b => (b.fillImage!.Color == b.filledColor ? "filled" : b.fillImage.Color == b.targetColor ? "next" : "empty", b.glowTransform!.GameObject.ActiveSelf));
        // At 2.4 the bubbles for 2, 2.2 and 2.4 are reached, 2.6 is the next step and the only one
        // to glow, and 2.8 is still empty.
        Assert.Equal([("filled", false), ("filled", false), ("filled", false), ("next", true), ("empty", false)], look);
        // The tracks run from 2 to 3: now is (2.4 - 2) / 1 = 0.4, and the next step, 2.6, gives
        // 0.6.
        Assert.Equal(0.4f, grid.fillCurrentImage!.FillAmount, 4);
        Assert.Equal(0.6f, grid.fillNextImage!.FillAmount, 4);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter; C# rejects a less accessible
    /// type there.
    /// </summary>
    public enum Offer { Money, Profit }

    [Theory]
    [InlineData(Offer.Money, Key.Escape, false)]
    [InlineData(Offer.Money, Key.Enter, true)]
    [InlineData(Offer.Profit, Key.Escape, false)]
    [InlineData(Offer.Profit, Key.Enter, true)]
    public void Escape_closes_an_offer_and_Enter_asks_for_its_ad(Offer which, Key key, bool asksForAd)
    {
        using var offers = new Offers();
        // Gives the money offer an amount to pay; the profit offer does not depend on it.
        offers.Build(StationType.SnackBar, 3);
        RewardPopUp window = which == Offer.Money ? offers.Money : offers.Profit;
        window.Show();
        offers.Host.StepSeconds(0.4f);

        offers.Finger.PressKey(key);
        // Long enough for the slower of the two, the profit offer, which waits a second before it
        // raises and closes.
        offers.Host.StepSeconds(1.6f);

        Assert.False(window.IsShowed);
        Assert.Equal(asksForAd, offers.Screen.Ads.Requests.Count == 1);
    }
}

/// <summary>The offers in the running game: listed on the scheduler, due on their waits from level 3, paid after the test ad.</summary>
public sealed class RewardOffersInGameTests
{
    [Fact]
    public void From_level_three_the_money_offer_comes_after_90_s_and_pays_after_the_ad_and_the_profit_offer_follows_on_its_own_wait()
    {
        using var run = new Game.Tests.Boot.GameRun().Boot();
        var menu = run.Application!.Resolve<MenuUI>();
        // The opening dialog is played out first, so that it does not stand over the screen while
        // the waits are measured.
        Assert.True(DialogTaps.PlayThrough(run.Host, menu.GetPanel<DialogUI>()!));
        var scheduler = run.Application!.Resolve<RewardPopUpManager>();
        // The waits in seconds that the timings below are worked out from.
        Assert.Equal([(typeof(MoneyPopUp), 90), (typeof(ProfitPopUp), 150)], scheduler.rewardPanels.Select(p => (p.panel!.GetType(), p.Cooldown)));
        Assert.Contains(menu.GetPanel<SettingsPanelUI>(), scheduler.blockerPanels);
        // The level screen is where the offers appear, so it must not hold them back as the
        // settings panel does.
        Assert.DoesNotContain(menu.GetPanel<LevelUI>(), scheduler.blockerPanels);

        var buildings = run.Application!.Resolve<GameBuildingsController>();
        // Without a built station the money offer would not agree to open.
        buildings.SetAsBuilded(StationType.SnackBar, 0);
        var resources = run.Application!.Resolve<ResourcesDataController>();
        double before = resources.GetCount(Resource.Money);
        run.Host.FrameTime = 0.25f;
        // These 30 s below level 3 must not shorten the wait: the range further down is measured
        // from the moment the level is set.
        run.StepSeconds(30f);
        Assert.False(menu.IsShowed<MoneyPopUp>());
        run.Application!.Resolve<GameProgressController>().CurrentLevel = 3;
        double levelled = run.Runtime.Clock.ElapsedTime;

        // 400 frames of 0.25 s allow 100 s for the 90 s wait.
        Assert.True(run.Host.StepUntil(() => menu.IsShowed<MoneyPopUp>(), 400));
        Assert.InRange(run.Runtime.Clock.ElapsedTime - levelled, 89, 91.5);
        // Back to short frames for the window, the press and the ad; 180 of them are 3 s.
        run.Host.FrameTime = 1f / 60f;
        run.StepSeconds(0.5f);
        double offered = menu.GetPanel<MoneyPopUp>()!.RewardCount;
        Assert.True(offered > 0);
        new PointerDriver(run.Host).Tap("Money offer get button");
        Assert.Contains(run.Messages.Entries, e => e.Message == "AdsManager: rewarded placement rew_money_popup_bonus requested");
        Assert.True(run.Host.StepUntil(() => !menu.IsShowed<MoneyPopUp>(), 180));
        double closed = run.Runtime.Clock.ElapsedTime;
        run.StepSeconds(2f);
        // Measured against the balance before the offer, so a second payment would show as well.
        Assert.Equal(before + offered, resources.GetCount(Resource.Money), 6);

        // The watched ad halves each offer's own wait from now on: after the 30 s of rest the money offer's 45 s run
        // out before the 60 s the profit offer had left when the money offer opened, so the money offer comes back first.
        run.Host.FrameTime = 0.25f;
        Assert.True(run.Host.StepUntil(() => menu.IsShowed<MoneyPopUp>(), 500));
        Assert.False(menu.IsShowed<ProfitPopUp>());
        // 30 s of rest and the halved wait of 45 s make 75 s, give or take 1.5 s.
        Assert.InRange(run.Runtime.Clock.ElapsedTime - closed, 73.5, 76.5);
        run.StepSeconds(1f);
        // Past 180 s of play the rating prompt stands over everything; Escape closes it first.
        if (run.Host.Runtime.Scenes.FindObject(Ravnix.Features.RatePopup.CustomRatePopupUI.TemplateName) is not null)
        {
            new PointerDriver(run.Host).PressKey(Engine.Input.Key.Escape);
            run.StepSeconds(0.5f);
        }
        new PointerDriver(run.Host).PressKey(Engine.Input.Key.Escape);
        // The frames are long again, so 40 of them allow 10 s for closing.
        Assert.True(run.Host.StepUntil(() => !menu.IsShowed<MoneyPopUp>(), 40));
        double closedAgain = run.Runtime.Clock.ElapsedTime;

        // The profit offer's last 15 s or so follow the next rest.
        Assert.True(run.Host.StepUntil(() => menu.IsShowed<ProfitPopUp>(), 500));
        // When the money offer first opened, the profit offer had 150 - 90 = 60 s left. The 45 s
        // before the second opening leave 15, and with another 30 s of rest that makes about 45 s.
        Assert.InRange(run.Runtime.Clock.ElapsedTime - closedAgain, 42, 47.5);
    }
}
