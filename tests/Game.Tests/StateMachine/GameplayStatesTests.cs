using System.Numerics;
using BoostersSystem;
using Game.Tests.Boot;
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

    private MenuUI Menu => _run.Application!.Resolve<MenuUI>();
    private ProfitBoosterManager Booster => _run.Stage!.Resolve<ProfitBoosterManager>();
    private CameraController Camera => _run.Stage!.Resolve<CameraController>();
    private Vector3 SnackBarPivot => _run.Stage!.Resolve<StationsController>().GetStation(StationType.SnackBar).CameraPivot.Position;

    [Fact]
    public void A_player_without_the_intro_sees_the_dialog_and_the_offline_check_and_booster_follow_its_last_line()
    {
        Assert.True(Menu.IsShowed<DialogUI>());
        Assert.False(_run.Preferences.HasKey(OfflineAwardsManager.SAVE_KEY));
        Assert.Equal(0, Booster.AutoPlayChecks);
        Assert.Equal(CameraType.Game, Camera.CurrentCamera);
        Assert.Equal(SnackBarPivot, Camera.GetPivotPosition());
        Assert.Equal(GameState.SnackBarZoom, Camera.GetZoom());

        _run.StepSeconds(8f);

        Assert.False(Menu.IsShowed<DialogUI>());
        Assert.True(Menu.IsShowed<LevelUI>());
        Assert.True(_run.Application!.Resolve<GameProgressController>().IsCompleteIntro);
        Assert.True(_run.Preferences.HasKey(OfflineAwardsManager.SAVE_KEY));
        Assert.Equal(1, Booster.AutoPlayChecks);
    }

    [Fact]
    public void Opening_and_closing_the_map_twice_stops_and_resumes_the_station_world_each_time()
    {
        _run.StepSeconds(8f);
        var gameplay = _run.Gameplay!;
        var popUps = _run.Application!.Resolve<RewardPopUpManager>();
        var tutorial = _run.Stage!.Resolve<TutorialManager>();

        for (int round = 1; round <= 2; round++)
        {
            gameplay.Enter<GlobalMapState>();
            Assert.Equal(round, Booster.Stops);
            Assert.False(Menu.IsShowed<LevelUI>());
            Assert.True(Menu.IsShowed<GlobalMapUI>());
            Assert.False(popUps.IsPlaying);
            Assert.False(tutorial.IsRunning);
            Assert.Equal(CameraType.GlobalMap, Camera.CurrentCamera);
            Camera.SetCameraPosition(new Vector3(40, 0, 40), 0.9f);

            gameplay.Enter<GameState>();
            Assert.False(Menu.IsShowed<GlobalMapUI>());
            Assert.True(Menu.IsShowed<LevelUI>());
            Assert.True(popUps.IsPlaying);
            Assert.True(tutorial.IsRunning);
            Assert.Equal(round + 1, Booster.AutoPlayChecks);
            Assert.Equal(CameraType.Game, Camera.CurrentCamera);
            Assert.Equal(SnackBarPivot, Camera.GetPivotPosition());
            Assert.Equal(GameState.SnackBarZoom, Camera.GetZoom());
        }
    }

    [Fact]
    public void Entering_the_station_world_while_in_it_exits_and_enters_it_again()
    {
        _run.StepSeconds(8f);
        var gameplay = _run.Gameplay!;
        var state = gameplay.CurrentState;

        gameplay.Enter<GameState>();

        Assert.Same(state, gameplay.CurrentState);
        Assert.Equal(1, Booster.Stops);
        Assert.Equal(2, Booster.AutoPlayChecks);
        Assert.True(Menu.IsShowed<LevelUI>());
    }
}
