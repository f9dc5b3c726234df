/*
 * Runs the booted game through its gameplay states and checks what each change starts and stops:
 * panels, camera, pop-ups, tutorial and booster timer. Every test boots its own GameRun, which
 * begins in the intro dialog, so tests about later states first play that dialog to its end.
 * WatchBooster must be called before the transition under test, because its counters see only
 * events raised after it subscribes.
 */
using System.Numerics;
using BoostersSystem;
using Game.Tests.Boot;
using Game.Tests.Ui;
using OfflineAwardsSystem;
using Ravnix.StateMachine.Main;
using Ravnix.UI;
using Stations;
using TutorialSystem;

namespace Game.Tests.StateMachine;

public class GameplayStatesTests : IDisposable
{
    private readonly GameRun _run = new GameRun().Boot();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// These properties resolve on each access. The menu comes from the application container,
    /// while the booster, camera and stations come from the stage container.
    /// </summary>
    private MenuUI Menu => _run.Application!.Resolve<MenuUI>();
    private ProfitBoosterManager Booster => _run.Stage!.Resolve<ProfitBoosterManager>();
    private CameraController Camera => _run.Stage!.Resolve<CameraController>();
    private Vector3 SnackBarPivot => _run.Stage!.Resolve<StationsController>().GetStation(StationType.SnackBar)!.CameraPivot.Position;

    private void AssertAtSnackBar() => Assert.InRange(Vector3.Distance(SnackBarPivot, Camera.GetPivotPosition()), 0f, 1e-3f);

    private int _boosterStarts;
    private int _boosterTicks;

    // An hour of booster time, so that each resume of the station world starts the booster loop and
    // each exit stops its ticks.
    private void WatchBooster()
    {
        // The booster time is set to the present before the hour is added, so the 3600 seconds run
        // from now.
        var data = _run.Application!.Resolve<BoosterDataController>();
        data.SetCurrentDateTime();
        data.AddDurationSeconds(3600);
        Booster.OnBeginBooster += () => _boosterStarts++;
        Booster.OnTickTimer += () => _boosterTicks++;
    }

    private void AssertBoosterStopped()
    {
        // Two seconds is longer than the roughly one-second tick interval, so a timer still
        // running would change the count.
        int ticks = _boosterTicks;
        _run.StepSeconds(2f);
        Assert.Equal(ticks, _boosterTicks);
    }

    [Fact]
    public void A_player_without_the_intro_sees_the_dialog_and_the_offline_check_and_booster_follow_its_last_line()
    {
        WatchBooster();
        Assert.True(Menu.IsShowed<DialogUI>());
        // The key is absent until the offline check has run, so its presence after the dialog
        // shows that the check waited for the last line.
        Assert.False(_run.Preferences.HasKey(OfflineAwardsManager.SAVE_KEY));
        Assert.Equal(0, _boosterStarts);
        Assert.Equal(CameraType.Game, Camera.CurrentCamera);
        AssertAtSnackBar();
        Assert.Equal(GameState.SnackBarZoom, Camera.GetZoom());

        Assert.True(DialogTaps.PlayThrough(_run.Host, Menu.GetPanel<DialogUI>()!));

        Assert.False(Menu.IsShowed<DialogUI>());
        Assert.True(Menu.IsShowed<LevelUI>());
        Assert.True(_run.Application!.Resolve<GameProgressController>().IsCompleteIntro);
        Assert.True(_run.Preferences.HasKey(OfflineAwardsManager.SAVE_KEY));
        Assert.Equal(1, _boosterStarts);
    }

    [Fact]
    public void Opening_and_closing_the_map_twice_stops_and_resumes_the_station_world_each_time()
    {
        WatchBooster();
        // Finishing the intro starts the booster once, which is why later counts begin at 1.
        Assert.True(DialogTaps.PlayThrough(_run.Host, Menu.GetPanel<DialogUI>()!));
        var gameplay = _run.Gameplay!;
        var popUps = _run.Application!.Resolve<RewardPopUpManager>();
        var tutorial = _run.Stage!.Resolve<TutorialManager>();

        for (int round = 1; round <= 2; round++)
        {
            gameplay.Enter<GlobalMapState>();
            AssertBoosterStopped();
            Assert.False(Menu.IsShowed<LevelUI>());
            Assert.True(Menu.IsShowed<GlobalMapUI>());
            Assert.False(popUps.IsPlaying);
            Assert.False(tutorial.IsRunning);
            Assert.Equal(CameraType.GlobalMap, Camera.CurrentCamera);
            // Moves the camera away from the snack bar, so the position and zoom checks after the
            // return can't pass by leftover values.
            Camera.SetCameraPosition(new Vector3(40, 0, 40), 0.9f);

            gameplay.Enter<GameState>();
            Assert.False(Menu.IsShowed<GlobalMapUI>());
            Assert.True(Menu.IsShowed<LevelUI>());
            Assert.True(popUps.IsPlaying);
            Assert.True(tutorial.IsRunning);
            // One start from the intro plus one for each return: 2 after the first round, 3 after
            // the second.
            Assert.Equal(round + 1, _boosterStarts);
            Assert.Equal(CameraType.Game, Camera.CurrentCamera);
            AssertAtSnackBar();
            Assert.Equal(GameState.SnackBarZoom, Camera.GetZoom());
        }
    }

    [Fact]
    public void Entering_the_station_world_while_in_it_exits_and_enters_it_again()
    {
        WatchBooster();
        Assert.True(DialogTaps.PlayThrough(_run.Host, Menu.GetPanel<DialogUI>()!));
        var gameplay = _run.Gameplay!;
        var state = gameplay.CurrentState;

        gameplay.Enter<GameState>();

        // The same state object is entered again, so anything it keeps from the previous visit
        // must be reset by its exit or enter.
        Assert.Same(state, gameplay.CurrentState);
        Assert.Equal(2, _boosterStarts);
        int ticks = _boosterTicks;
        _run.StepSeconds(3f);
        // Three seconds of a single loop give 2 or 3 ticks, depending on where the first falls. A
        // loop left over from before the re-entry would roughly double that and go over the limit.
        Assert.InRange(_boosterTicks - ticks, 2, 3);
        Assert.True(Menu.IsShowed<LevelUI>());
    }
}
