using DailyGiftSystem;
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Boot;
using Game.Tests.Economy;
using Game.Tests.Ui;
using Ravnix.Boot;
using Ravnix.UI;
using TutorialSystem;

namespace Game.Tests.Tutorial;

/// <summary>
/// The two hints of the daily gift in the running game, on a wall clock the test moves: the Gift button of the main
/// screen, then the Claim button of the calendar, pressed through the real input path.
/// </summary>
public sealed class GiftHintsTests
{
    private sealed class Game : IDisposable
    {
        // 20:00 local: the next gift after a claim waits four hours.
        public readonly ManualClock Clock = new(new DateTimeOffset(2026, 5, 4, 20, 0, 0, TimeSpan.FromHours(2)));
        public readonly GameRun Run;
        public readonly PointerDriver Finger;

        public Game()
        {
            Run = new GameRun { Rooms = [.. GameRooms.All, new WallClockRoom(Clock)] };
            Run.Boot();
            Finger = new PointerDriver(Run.Host);
            Assert.True(DialogTaps.PlayThrough(Run.Host, Menu.GetPanel<DialogUI>()!));
            // Only the gift's hints, so that the station hints of a new player do not stand in the queue before them.
            Manager.StopTutorial();
            Manager._stepRepeatings.RemoveAll(r => r.StepType is not (TutorialStepType.OpenDailyGift or TutorialStepType.ClaimDailyReward));
            Manager.StartTutorial();
        }

        public MenuUI Menu => Run.Application!.Resolve<MenuUI>();
        public TutorialManager Manager => Run.Stage!.Resolve<TutorialManager>();
        public TutorialOverlay Overlay => Run.Stage!.Resolve<TutorialHighlighController>().Overlay;
        public IDailyGiftManager Calendar => Run.Application!.Resolve<IDailyGiftManager>();
        public GameProgressController Progress => Run.Application!.Resolve<GameProgressController>();
        public DailyGiftUI Window => Menu.GetPanel<DailyGiftUI>()!;
        public int Count(TutorialStepType kind) => Run.Application!.Resolve<TutorialDataController>().GetStepCount(kind);

        public bool StepUntilShown<T>(float seconds) where T : class, ITutorialStep =>
            Run.Host.StepUntil(() => Manager.ShownStep is T, (int)(seconds * 60));

        public void Tap(string name)
        {
            Finger.Tap(name);
            Run.StepSeconds(0.3f);
        }

        public void Key(Key key)
        {
            Finger.PressKey(key);
            Run.StepSeconds(0.3f);
        }

        public void Dispose() => Run.Dispose();
    }

    // A gift waits from the first day, but the button only works from level 2: the hand comes 3 s after the level-up,
    // a press outside its hole does nothing, the Gift button opens the calendar, whose Claim button is pointed at next
    // and takes the day. Each kind is shown once, so the next day's gift comes without a hint.
    [Fact]
    public void The_gift_button_is_pointed_at_once_it_unlocks_then_the_claim_and_each_is_shown_once()
    {
        using var game = new Game();
        game.Run.StepSeconds(5f);
        Assert.Null(game.Manager.ShownStep);

        game.Progress.NextLevel();
        game.Run.StepSeconds(2.5f);
        Assert.Null(game.Manager.ShownStep);
        Assert.True(game.StepUntilShown<OpenDailyGiftStep>(3f), "no hint pointed at the Gift button");
        var open = (OpenDailyGiftStep)game.Manager.ShownStep!;
        Assert.Same(game.Menu.GetPanel<LevelUI>()!.buttonDailyGift, open.dailyGiftButton!.button);
        Assert.True(open.Hand is { IsBusy: true });
        game.Run.StepSeconds(1f);
        Assert.True(game.Overlay.CatchTouches && !game.Overlay.StandsAside, "the Gift button is not dimmed around");

        game.Tap("Upgrade button");
        Assert.False(game.Menu.IsShowed<UpgradesUI>(), "a press outside the hole opened the shop");
        game.Tap("Gift button");
        Assert.True(game.Window.IsShowed);
        Assert.True(open.IsComplete);
        Assert.True(game.StepUntilShown<ClaimDailyRewardStep>(1f), "no hint pointed at the Claim button");
        var claim = (ClaimDailyRewardStep)game.Manager.ShownStep!;
        Assert.Same(game.Window.buttonClaim!.Rect, claim.handTargetTransform);
        game.Run.StepSeconds(1f);
        Assert.True(claim.Hand is { IsBusy: true });
        Assert.True(game.Overlay.CatchTouches && !game.Overlay.StandsAside, "the calendar's Claim button is not dimmed around");
        game.Tap("Claim bonus button");
        Assert.Equal(1, game.Calendar.NextDay);

        game.Tap("Claim button");
        Assert.Equal(2, game.Calendar.NextDay);
        game.Run.StepSeconds(0.5f);
        Assert.Null(game.Manager.ShownStep);
        Assert.False(game.Overlay.CatchTouches);
        Assert.Equal((1, 1), (game.Count(TutorialStepType.OpenDailyGift), game.Count(TutorialStepType.ClaimDailyReward)));

        game.Key(Key.Escape);
        game.Clock.Advance(4 * 3600 + 1);
        game.Progress.NextLevel();
        game.Run.StepSeconds(5f);
        game.Tap("Gift button");
        game.Run.StepSeconds(1f);
        Assert.True(game.Window.IsShowed && game.Calendar.IsAvialableAwards);
        Assert.Null(game.Manager.ShownStep);
        Assert.Equal((1, 1), (game.Count(TutorialStepType.OpenDailyGift), game.Count(TutorialStepType.ClaimDailyReward)));
    }

    // A player who comes back at level 2 with a gift waiting is pointed at the Gift button soon after the stage starts.
    [Fact]
    public void A_stage_started_at_level_two_with_a_gift_waiting_points_at_the_gift_button()
    {
        using var game = new Game();
        // The station hints used up, so that only the gift's can come in the new stage.
        var counts = game.Run.Application!.Resolve<TutorialDataController>();
        foreach (var limit in TutorialScene.Limits)
        {
            if (limit.StepType is TutorialStepType.OpenDailyGift or TutorialStepType.ClaimDailyReward) continue;
            while (counts.GetStepCount(limit.StepType) < limit.RepeatingCount) counts.AddStep(limit.StepType);
        }
        game.Progress.CurrentLevel = 2;
        var oldManager = game.Manager;
        game.Progress.ToCurrentStage();
        Assert.True(game.Run.Host.StepUntil(() => game.Run.Stage is not null && !ReferenceEquals(game.Manager, oldManager) && game.Manager.IsRunning, 600));

        Assert.True(game.StepUntilShown<OpenDailyGiftStep>(5f), "no hint pointed at the Gift button after the stage started");
    }

    public enum NoHint { ButtonLocked, GiftTakenToday, CalendarOpenedWithoutGift }

    // No hint points at what cannot be done: a button that refuses at the player's level, a gift already taken today,
    // a Claim button hidden behind the countdown.
    [Theory]
    [InlineData(NoHint.ButtonLocked)]
    [InlineData(NoHint.GiftTakenToday)]
    [InlineData(NoHint.CalendarOpenedWithoutGift)]
    public void No_gift_hint_is_shown_while_its_press_cannot_be_made(NoHint when)
    {
        using var game = new Game();
        if (when != NoHint.ButtonLocked) game.Calendar.Claim();
        if (when == NoHint.ButtonLocked)
        {
            // The screen shown again enables the button, one of the hint's triggers.
            game.Menu.Hide<LevelUI>();
            game.Menu.Show<LevelUI>();
        }
        else
        {
            game.Progress.NextLevel();
        }
        game.Run.StepSeconds(5f);
        if (when == NoHint.CalendarOpenedWithoutGift)
        {
            game.Tap("Gift button");
            Assert.True(game.Window.IsShowed);
            game.Run.StepSeconds(2f);
        }
        Assert.Null(game.Manager.ShownStep);
        Assert.Equal((0, 0), (game.Count(TutorialStepType.OpenDailyGift), game.Count(TutorialStepType.ClaimDailyReward)));
    }

    public enum WayOut { EscapeClosesTheCalendar, GiftTakenElsewhere }

    // A gift hint never shuts the player in: the calendar closed with its key, or the gift taken some other way, the
    // hint on screen ends and every press goes through again.
    [Theory]
    [InlineData(WayOut.EscapeClosesTheCalendar)]
    [InlineData(WayOut.GiftTakenElsewhere)]
    public void A_gift_hint_ends_when_its_press_is_no_longer_there(WayOut way)
    {
        using var game = new Game();
        game.Progress.NextLevel();
        Assert.True(game.StepUntilShown<OpenDailyGiftStep>(6f));
        if (way == WayOut.EscapeClosesTheCalendar)
        {
            game.Tap("Gift button");
            Assert.True(game.StepUntilShown<ClaimDailyRewardStep>(1f));
            game.Key(Key.Escape);
            Assert.False(game.Window.IsShowed);
        }
        else
        {
            game.Calendar.Claim();
        }
        game.Run.StepSeconds(1f);
        Assert.Null(game.Manager.ShownStep);
        Assert.False(game.Overlay.CatchTouches);
        game.Tap("Upgrade button");
        Assert.True(game.Menu.IsShowed<UpgradesUI>());
    }
}
