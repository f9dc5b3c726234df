using Engine.Hosting;
using Engine.Physics;
using Engine.Scenes;
using Game.Tests.Boot;
using Game.Tests.Ui;
using Ravnix.UI;
using Stations;
using TutorialSystem;

namespace Game.Tests.Tutorial;

/// <summary>The game itself on the headless host, as a new player meets its hints, pressed through the real input path.</summary>
public sealed class NewPlayerHintsTests
{
    private static TutorialManager Manager(GameRun run) => run.Stage!.Resolve<TutorialManager>();

    private static Station SnackBar(GameRun run) => run.Stage!.Resolve<StationsController>().GetStation(StationType.SnackBar)!;

    private static void TapStation(GameRun run, Station station)
    {
        var box = (BoxCollider)station.GetSelectionCollider!;
        new PointerDriver(run.Host).TapWorld(station.Transform.TransformPoint(box.Center), run.Stage!.Resolve<CameraController>().GetCamera());
    }

    private static bool StepUntilShown<T>(GameRun run, float seconds = 5f) where T : class, ITutorialStep =>
        run.Host.StepUntil(() => Manager(run).ShownStep is T, (int)(seconds * 60));

    // After the intro the snack bar, free to open, is pointed at; its build panel then dims all but its build button:
    // a press elsewhere does nothing, the build button builds, and both shows are counted in the record that the next
    // start of the game reads.
    [Fact]
    public void A_new_player_is_shown_the_station_to_open_then_its_build_button_and_the_counts_outlive_the_run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "waystation-hints-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var run = new GameRun(folder).Boot())
            {
                var menu = run.Application!.Resolve<MenuUI>();
                Assert.True(DialogTaps.PlayThrough(run.Host, menu.GetPanel<DialogUI>()!));
                Assert.True(StepUntilShown<SelectStationStep>(run), "no hint pointed at the station to open");
                var select = (SelectStationStep)Manager(run).ShownStep!;
                Assert.Same(SnackBar(run), select.levelBloker!.ParentStation);
                Assert.True(select.Hand is { IsBusy: true });

                TapStation(run, SnackBar(run));
                var panel = run.Stage!.Resolve<BuyStationPanel>();
                Assert.True(panel.IsShowed);
                Assert.True(StepUntilShown<BuildStationStep>(run), "no hint pointed at the build button");
                run.StepSeconds(0.6f);
                Assert.False(select.Hand is { IsBusy: true });

                var finger = new PointerDriver(run.Host);
                finger.Tap(new System.Numerics.Vector2(20, run.Host.Runtime.Platform.ScreenSize.Y - 20));
                run.StepSeconds(0.3f);
                Assert.True(panel.IsShowed, "a press outside the hole closed the panel");
                Assert.False(run.Application!.Resolve<GameBuildingsController>().IsBuilded(StationType.SnackBar));

                finger.Tap(panel.buttonOpen!.Rect);
                run.StepSeconds(0.5f);
                Assert.True(run.Application!.Resolve<GameBuildingsController>().IsBuilded(StationType.SnackBar));
                Assert.IsNotType<BuildStationStep>(Manager(run).ShownStep);
                run.Quit();
            }

            using var next = new GameRun(folder).Boot();
            var counts = next.Application!.Resolve<TutorialDataController>();
            Assert.Equal((1, 1), (counts.GetStepCount(TutorialStepType.SelectStation), counts.GetStepCount(TutorialStepType.BuildStation)));
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    // A stage reload builds a new scene without the station world's exit: the old loop ends with its scene, and
    // nothing of its hints (the hint on screen, its overlay, its hand) shows in the new one.
    [Fact]
    public void A_stage_reload_ends_the_old_scenes_hints_and_none_of_them_shows_in_the_new_one()
    {
        using var run = new GameRun().Boot();
        Assert.True(DialogTaps.PlayThrough(run.Host, run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
        Assert.True(StepUntilShown<SelectStationStep>(run));
        var oldManager = Manager(run);
        var oldStep = (SelectStationStep)oldManager.ShownStep!;
        var oldOverlay = run.Stage!.Resolve<TutorialHighlighController>();

        run.Application!.Resolve<GameProgressController>().NextStage();
        Assert.True(run.Host.StepUntil(() => run.ApplicationStates.CurrentState is Ravnix.StateMachine.GameApplicationState && run.Stage is not null && !ReferenceEquals(Manager(run), oldManager), 600));

        Assert.False(oldManager.IsRunning);
        Assert.True(oldManager.IsDestroyed && oldStep.IsDestroyed && oldOverlay.IsDestroyed);
        run.StepSeconds(3f);
        var scene = run.Host.Runtime.Scenes.ActiveScene;
        if (Manager(run).ShownStep is Component shown) Assert.Same(scene, shown.GameObject.Scene);
        Assert.DoesNotContain(oldStep, Manager(run).Queue);
        Assert.DoesNotContain(oldStep, Manager(run).Waiting);
    }
}
