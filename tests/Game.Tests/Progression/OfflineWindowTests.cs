/*
 * Plays the game twice over one save folder and one manual clock, and checks the offline-earnings
 * window that greets the player the second time. FirstSession builds the snack bar, quits and
 * saves; the test then advances the clock while no game is running and boots again. SnackBarReward
 * works out the expected amount from the shipped balance, and the claim is made with taps or keys.
 * One test also leaves for the map and comes back within a single run.
 */
using Engine.Hosting;
using Engine.Input;
using Game.Tests.Boot;
using Game.Tests.Economy;
using Game.Tests.Ui;
using OfflineAwardsSystem;
using Ravnix.Boot;
using Ravnix.Modules.AssetProvider;
using Ravnix.StateMachine.Main;
using Ravnix.UI;
using Stations;

namespace Game.Tests.Progression;

/// <summary>
/// Quitting and starting again later on a test clock: the offline-earnings window in the running game, its
/// amount, time text and bar, and its claims pressed through the real input path.
/// </summary>
public sealed class OfflineWindowTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2026, 3, 14, 9, 30, 0, TimeSpan.Zero);

    /// <summary>
    /// Both runs of a test share this folder, which is how the second finds the first one's
    /// progress; the unique name keeps tests apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "waystation-offline-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new(Start);

    public void Dispose()
    {
        // The runs are declared with using inside the test methods, so they are disposed before
        // the folder is removed.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The extra room binds the test clock in the game's container. Each run gets the same clock
    /// object, so time carries over from one session to the next.
    /// </summary>
    private GameRun Run() => new(_folder) { Rooms = [.. GameRooms.All, new ClockRoom(_clock)] };

    private static MenuUI Menu(GameRun run) => run.Application!.Resolve<MenuUI>();

    private static OfflineAwardsUI Window(GameRun run) => Menu(run).GetPanel<OfflineAwardsUI>()!;

    /// <summary>A first session: the intro, then the snack bar built at level 5 with two slots (and <paramref name="boughtSeconds"/> of service time bought off), then quit.</summary>
    private void FirstSession(bool snackBar = true, float boughtSeconds = 0f)
    {
        // Disposed when the method returns, before the test boots the second run on the same
        // folder.
        using var run = Run().Boot();
        Assert.True(DialogTaps.PlayThrough(run.Host, Menu(run).GetPanel<DialogUI>()!));
        var buildings = run.Application!.Resolve<GameBuildingsController>();
        if (snackBar)
        {
            var record = buildings.GetStationData(StationType.SnackBar);
            record.IsBuilded = true;
            record.Level = 5;
            record.SlotCount = 2;
            // The record was edited directly, so the save is requested here for the second run to
            // find it.
            buildings.Save();
        }
        if (boughtSeconds > 0f) run.Application!.Resolve<StationUpgradesController>().AddUpgrade(0, UpgradeType.Duration, StationType.SnackBar, boughtSeconds);
        run.StepSeconds(0.5f);
        // A first start has no leaving time, so no window may appear.
        Assert.False(Window(run).IsShowed);
        // The desktop program writes the preferences when the game quits, after the leaving time is stored.
        run.Quit();
        run.Preferences.Save();
    }

    /// <summary>What the snack bar of <see cref="FirstSession"/> earns in 120 seconds: profit per service over its service time, times two slots.</summary>
    private static double SnackBarReward(GameRun run, float serviceSeconds)
    {
        var stations = run.Application!.Resolve<IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!.GetStageBalance(1).StationsConfig;
        var record = run.Application!.Resolve<GameBuildingsController>().GetStationData(StationType.SnackBar);
        // With a 3 s service and a profit of P this gives P / 3 * 2 * 120 = 80 P. Level 5 and two
        // slots repeat what FirstSession sets; change them together.
        return stations.CalculateBuildingProfit(StationType.SnackBar, 5, record.StarLevel) / serviceSeconds * 2 * 120;
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method.
    /// </summary>
    public enum Press { ClaimButton, AdButton, EnterKey, EscapeKey }

    /// <summary>
    /// The ad button pays five times the amount; the claim button, Enter and Escape pay twice. The
    /// reward before multiplying is the same in all rows, as it does not grow with the time away,
    /// while the time text stops at two hours.
    /// </summary>
    [Theory]
    [InlineData(600d, "10m/2h", Press.ClaimButton, 2)]
    [InlineData(5 * 3600d, "2h/2h", Press.AdButton, 5)]
    [InlineData(20 * 365 * 86400d, "2h/2h", Press.EnterKey, 2)]
    [InlineData(7199d, "1h 59m 59s/2h", Press.EscapeKey, 2)]
    public void Back_after_more_than_five_minutes_the_window_shows_the_time_away_and_the_same_amount_and_a_claim_pays_it_once(double away, string timeText, Press press, int multiplier)
    {
        FirstSession();
        _clock.Advance(away);

        using var run = Run().Boot();
        run.StepSeconds(1f);

        var window = Window(run);
        Assert.True(window.IsShowed);
        // 3 is the snack bar's service time in seconds when no time has been bought off.
        double reward = SnackBarReward(run, 3f);
        Assert.True(reward > 0);
        Assert.Equal(reward, window.RewardCount, 6);
        Assert.Equal(NumberConverterSystem.NumberConverter.Format(reward), window.rewardCountText!.Content);
        Assert.Equal(timeText, window.timeFromExitText!.Content);
        // The bar shows whole seconds up to its maximum: 18000 s away gives 7200, and 7199 s stays
        // 7199.
        Assert.Equal((0f, 7200f, (float)Math.Min(Math.Truncate(away), 7200)), (window.sliderProgress!.MinValue, window.sliderProgress.MaxValue, window.sliderProgress.Value));
        Assert.Equal(("x2", "x5"), (window.rewardBaseMultiplierText!.Content, window.rewardBonusMultiplierText!.Content));

        var money = run.Application!.Resolve<ResourcesDataController>();
        double before = money.GetCount(Resource.Money);
        var finger = new PointerDriver(run.Host);
        switch (press)
        {
            case Press.ClaimButton: finger.Tap("Offline claim button"); break;
            case Press.AdButton: finger.Tap("Offline claim more button"); break;
            case Press.EnterKey: finger.PressKey(Key.Enter); break;
            case Press.EscapeKey: finger.PressKey(Key.Escape); break;
        }
        // A second press while the window slides away pays nothing more.
        finger.Tap(window.claimButton!.Rect);
        run.StepSeconds(3f);

        Assert.False(window.IsShowed);
        Assert.Equal(before + reward * multiplier, money.GetCount(Resource.Money), 6);
    }

    [Fact]
    public void Service_time_bought_down_to_nothing_counts_as_the_shortest_service_not_as_a_division_by_zero()
    {
        // Ten seconds bought off a 3 s service would leave less than nothing, so the amount has to
        // use the shortest service time in its place.
        FirstSession(boughtSeconds: 10f);
        _clock.Advance(900);

        using var run = Run().Boot();
        run.StepSeconds(1f);

        var window = Window(run);
        Assert.True(window.IsShowed);
        // Checked first so that a division by zero is reported as such and not as a wrong amount.
        Assert.True(double.IsFinite(window.RewardCount));
        Assert.Equal(SnackBarReward(run, StationUpgradesController.ShortestServiceSeconds), window.RewardCount, 6);
    }

    [Fact]
    public void With_no_station_built_the_window_shows_0_and_the_claim_credits_0_and_flies_no_icon()
    {
        // The window depends on the time away alone, so it appears even when there is nothing to
        // pay.
        FirstSession(snackBar: false);
        _clock.Advance(900);

        using var run = Run().Boot();
        run.StepSeconds(1f);
        var window = Window(run);
        Assert.True(window.IsShowed);
        Assert.Equal("0", window.rewardCountText!.Content);

        var money = run.Application!.Resolve<ResourcesDataController>();
        double before = money.GetCount(Resource.Money);
        new PointerDriver(run.Host).Tap("Offline claim button");
        // Looked at straight after the tap, before a step could let flying icons finish and
        // disappear.
        Assert.Empty(run.Application!.Resolve<GameResourcesSystem.ResourceAnimatorBase>().ResourceItems);
        run.StepSeconds(3f);

        Assert.Equal(before, money.GetCount(Resource.Money));
        Assert.False(window.IsShowed);
    }

    [Fact]
    public void A_clock_set_back_shows_nothing_and_a_return_from_the_map_counts_from_the_fresh_start()
    {
        FirstSession();
        // The stored leaving time now lies three hours ahead. The boot check shows nothing and
        // stores the current time, from which the later absences are counted.
        _clock.Advance(-3 * 3600);

        using var run = Run().Boot();
        run.StepSeconds(1f);
        Assert.False(Window(run).IsShowed);

        // Time on the map counts as time away: the check runs again on the way back.
        run.Gameplay!.Enter<GlobalMapState>();
        // 200 s is below the minimum, but the check on the way back restarts the count all the
        // same.
        _clock.Advance(200);
        run.Gameplay!.Enter<GameState>();
        run.StepSeconds(0.5f);
        Assert.False(Window(run).IsShowed);

        run.Gameplay!.Enter<GlobalMapState>();
        // Only this absence counts: 301 s reads as 5m 1s, where adding the earlier 200 s would
        // give 8m 21s.
        _clock.Advance(301);
        run.Gameplay!.Enter<GameState>();
        run.StepSeconds(0.5f);
        Assert.True(Window(run).IsShowed);
        Assert.Equal("5m 1s/2h", Window(run).timeFromExitText!.Content);
    }
}
