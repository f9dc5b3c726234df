/*
 * Runs the daily gift calendar inside a booted game whose wall clock the test sets. The nested
 * Game class boots the run, plays the intro dialog through and resolves the window, calendar,
 * config and balances from the running application. Two kinds of time matter: Clock.Advance moves
 * the date that makes the next gift due, while Run.StepSeconds moves game time, in which the car
 * drives, the payment lands and the window refreshes. Tests that go past the first day therefore
 * claim, step until the money is paid, advance the clock and step again for the buttons to return.
 */
using DailyGiftSystem;
using Engine.DI;
using Engine.Hosting;
using Engine.Input;
using Engine.Scenes;
using Game.Tests.Boot;
using Game.Tests.Economy;
using Ravnix.Boot;
using Ravnix.Modules.AssetProvider;
using Ravnix.SaveLoadSystem;
using Ravnix.UI;
using UINotifierSystem;

namespace Game.Tests.Ui;

/// <summary>
/// The daily gift window in a running game on a wall clock the test moves: opened from the main screen's
/// gift button, pressed through the real pointer path and keys.
/// </summary>
public sealed class DailyGiftWindowTests
{
    private sealed class Game : IDisposable
    {
        /// <summary>
        /// 20:00 at an offset of two hours, so the local midnight that makes the next gift due is
        /// exactly four hours away.
        /// </summary>
        public readonly ManualClock Clock = new(new DateTimeOffset(2026, 5, 4, 20, 0, 0, TimeSpan.FromHours(2)));
        public readonly GameRun Run;
        public readonly PointerDriver Finger;

        public Game(Action<DailyGiftConfig>? content = null)
        {
            // The clock's room has to be in the list before Boot, so that the application comes up
            // on the test's clock.
            Run = new GameRun { Rooms = [.. GameRooms.All, new WallClockRoom(Clock)] };
            Run.Boot();
            Finger = new PointerDriver(Run.Host);
            Assert.True(DialogTaps.PlayThrough(Run.Host, Menu.GetPanel<DialogUI>()!));
            // Runs after the boot but before the test opens the window, and edits the loaded
            // config object in place; the edit counts only because the window works from that same
            // object.
            content?.Invoke(Config);
        }

        public DiContainer App => Run.Application!;
        public MenuUI Menu => App.Resolve<MenuUI>();
        public DailyGiftUI Window => Menu.GetPanel<DailyGiftUI>()!;
        public DailyGiftConfig Config => App.Resolve<IAssetProvider>().Load<DailyGiftConfig>(AssetPath.DailyGiftConfig)!;
        public IDailyGiftManager Calendar => App.Resolve<IDailyGiftManager>();
        /// <summary>
        /// Resolved and read anew on each access, so a test that compares balances must copy the
        /// value into a local before it claims.
        /// </summary>
        public double Money => App.Resolve<ResourcesDataController>().GetCount(Resource.Money);
        public double Gems => App.Resolve<ResourcesDataController>().GetCount(Resource.Gems);

        /// <summary>
        /// Shows the window through the menu, without the gift button and the level it needs; the
        /// 0.2 s let it come up before a test presses anything in it.
        /// </summary>
        public void Open()
        {
            Menu.Show<DailyGiftUI>();
            Run.StepSeconds(0.2f);
            Assert.True(Window.IsShowed);
        }

        public void Tap(string name)
        {
            Finger.Tap(name);
            Run.StepSeconds(0.1f);
        }

        /// <summary>
        /// Holds the key for a single host step and then releases it, so the game gets one press
        /// and the next call starts with no key down.
        /// </summary>
        public void Key(Key key)
        {
            Run.Runtime.Input.SetKeys([key]);
            Run.Host.Step();
            Run.Runtime.Input.SetKeys([]);
            Run.StepSeconds(0.1f);
        }

        /// <summary>
        /// A null part counts as not shown, so an assertion that something is hidden also passes
        /// when the part is missing.
        /// </summary>
        public bool Shows(GameObject? part) => part is { ActiveInHierarchy: true };

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void The_gift_button_opens_a_new_calendar_and_claim_pays_day_one_drives_the_car_there_and_counts_down_to_midnight()
    {
        using var game = new Game();
        // The level is set before LevelUI is hidden and shown again, so that the screen's show
        // runs with level 2 and the gift button is there to tap.
        game.App.Resolve<GameProgressController>().CurrentLevel = 2;
        game.Menu.Hide<LevelUI>();
        game.Menu.Show<LevelUI>();
        game.Run.StepSeconds(0.3f);
        game.Tap("Gift button");
        var window = game.Window;
        Assert.True(window.IsShowed);

        Assert.Equal(Enumerable.Range(1, 7), window.giftDays.Select(d => d.Day));
        Assert.All(window.giftDays, d => Assert.True(game.Shows(d.activeTransform) && !game.Shows(d.claimedTransfrom)));
        Assert.True(game.Shows(window.buttonClaimContainer) && game.Shows(window.buttonRVContainer));
        Assert.False(game.Shows(window.buttonTimerContainer));
        Assert.Equal(("300", "600", "x2"), (window.buttonRewardCountText!.Content, window.buttonRewardCountMultiplayedText!.Content, window.buttonRewardMultiplierText!.Content));
        Assert.Equal(0f, window.carMover!.CurrentT);
        Assert.True(window.roadGenerator!.GeneratedPoints.Count > 20);

        double money = game.Money;
        // The claim moves the calendar on at once but the money follows later: the balance is
        // unchanged after Tap's 0.1 s and 300 higher after four more seconds.
        game.Tap("Claim button");
        Assert.Equal(2, game.Calendar.NextDay);
        Assert.False(game.Shows(window.buttonClaimContainer) || game.Shows(window.buttonRVContainer));
        Assert.True(game.Shows(window.buttonTimerContainer));
        // 20:00 local: four hours to the next gift.
        Assert.Contains(window.lastDurationText!.Content, new[] { "04:00:00", "03:59:59" });
        Assert.Equal(money, game.Money);

        game.Run.StepSeconds(4f);
        Assert.Equal(money + 300, game.Money);
        var day1 = window.giftDays[0];
        Assert.True(game.Shows(day1.claimedTransfrom) && !game.Shows(day1.activeTransform));
        // The car must stop where the day's card projects onto the road, and the road's fill must
        // end at the same fraction, both to three decimals.
        Assert.Equal(window.roadGenerator.Project(day1.Rect), window.carMover.CurrentT, 3);
        Assert.True(window.carMover.CurrentT > 0f);
        Assert.Equal(window.carMover.CurrentT, window.roadGenerator.fillMaterial.FillAmount, 3);

        // The greyed countdown says so when pressed.
        game.Tap("Next gift button");
        Assert.Contains(game.Run.Stage!.Resolve<UINotifier>().Items, t => t.IsBusy && t.Text == DailyGiftUI.LaterToast);

        // Past the local midnight the buttons come back and show the next day.
        game.Clock.Advance(4 * 3600 + 1);
        // Moving the clock alone changes nothing on screen; the window needs game time to notice
        // the new date, here a little over a second.
        game.Run.StepSeconds(1.2f);
        Assert.True(game.Shows(window.buttonClaimContainer) && game.Shows(window.buttonRVContainer));
        Assert.False(game.Shows(window.buttonTimerContainer));
        Assert.Equal(("5", "10"), (window.buttonRewardCountText.Content, window.buttonRewardCountMultiplayedText.Content));
    }

    [Fact]
    public void The_bonus_claim_pays_the_day_times_the_multiplier_once_and_a_late_second_claim_takes_nothing()
    {
        using var game = new Game();
        game.Open();
        double money = game.Money;

        game.Tap("Claim bonus button");
        game.Run.StepSeconds(4f);
        // Day one is worth 300, so the x2 bonus pays 600 in one sum, not 600 on top of the plain
        // 300.
        Assert.Equal(money + 600, game.Money);
        Assert.Single(game.Run.Lines("AdsManager: rewarded placement " + DailyGiftUI.RewardedPlacement));

        // An ad that pays after the day was taken (or a second press) claims nothing more.
        game.Window.Claim(2);
        game.Run.StepSeconds(4f);
        Assert.Equal(money + 600, game.Money);
        Assert.Equal(2, game.Calendar.NextDay);
    }

    [Fact]
    public void Closing_the_window_before_the_road_reaches_the_card_still_pays_the_day_and_escape_and_enter_answer()
    {
        using var game = new Game();
        game.Open();
        double money = game.Money;

        // Enter claims and Escape closes the window only 0.1 s later, long before the payment, so
        // the 300 must arrive with the window already hidden.
        game.Key(Key.Enter);
        Assert.Equal(2, game.Calendar.NextDay);
        game.Key(Key.Escape);
        Assert.False(game.Window.IsShowed);
        game.Run.StepSeconds(3f);
        Assert.Equal(money + 300, game.Money);
    }

    [Fact]
    public void A_day_without_rewards_opens_with_a_bare_bonus_button_and_its_claim_pays_nothing_and_moves_on()
    {
        // Day one stays in the calendar with an empty reward list, which leaves its card with a
        // null reward and the amount labels blank, while the multiplier label still reads x2.
        using var game = new Game(config => config.dayConfigs[0].RewardResources.Clear());
        game.Open();
        var window = game.Window;
        Assert.Equal(("", "", "x2"), (window.buttonRewardCountText!.Content, window.buttonRewardCountMultiplayedText!.Content, window.buttonRewardMultiplierText!.Content));
        Assert.Null(window.giftDays[0].GetReward);
        double money = game.Money, gems = game.Gems;

        game.Tap("Claim bonus button");
        game.Run.StepSeconds(4f);
        Assert.Equal((money, gems), (game.Money, game.Gems));
        Assert.Equal(2, game.Calendar.NextDay);
        Assert.True(game.Shows(window.giftDays[0].claimedTransfrom));
    }

    [Fact]
    public void The_gift_button_shows_its_badge_while_a_gift_waits_and_goes_once_every_day_is_claimed()
    {
        using var game = new Game();
        var screen = game.Menu.GetPanel<LevelUI>()!;
        var button = screen.dailyGiftButton!;
        int opened = 0;
        button.OnOpened += () => opened++;
        game.App.Resolve<GameProgressController>().CurrentLevel = 2;
        game.Menu.Hide<LevelUI>();
        game.Menu.Show<LevelUI>();
        game.Run.StepSeconds(0.3f);
        Assert.True(game.Shows(button.notifyTransform));

        game.Tap("Gift button");
        Assert.Equal(1, opened);
        int days = game.Config.DayCount;
        for (int day = 1; day <= days; day++)
        {
            game.Tap("Claim button");
            game.Run.StepSeconds(4f);
            Assert.False(game.Shows(button.notifyTransform));
            // The button outlives each claim except the last: if there are seven days, it stays
            // active after days 1 to 6 and is switched off after day 7.
            Assert.Equal(day < days, button.GameObject.ActiveSelf);
            game.Clock.Advance(24 * 3600);
            game.Run.StepSeconds(1.2f);
        }
        // The calendar does not wrap round: after the last claim NextDay stands one past the final
        // day, and with no gift to wait for, the countdown is hidden along with the claim button.
        Assert.Equal(days + 1, game.Calendar.NextDay);
        Assert.False(game.Window.AvialableGifts);
        Assert.False(game.Shows(game.Window.buttonTimerContainer));
        Assert.False(game.Shows(game.Window.buttonClaimContainer));
        Assert.Equal(1f, game.Window.roadGenerator!.fillMaterial.FillAmount, 3);
    }
}
