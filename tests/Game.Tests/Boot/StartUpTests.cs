/*
 * Runs the whole game without a window and follows it from the first start-up step to the playing
 * stage, on to the next stage, and into a second launch. GameRun drives it: Start returns the
 * application's container with the frames still to be stepped, while Boot goes on until the stage
 * is being played. The tests then look at log lines, the current states of the application and
 * gameplay machines, and the save files left behind.
 */
using System.Formats.Nrbf;
using Engine.Scenes;
using Game.Tests.Ui;
using Ravnix.Boot;
using Ravnix.SceneLoading;
using Ravnix.StateMachine;
using Ravnix.StateMachine.Main;
using Ravnix.UI;

namespace Game.Tests.Boot;

public class StartUpTests
{
    /// <summary>
    /// The order is part of what is checked. The saves are loaded before the owners that read their
    /// records, and the first state is entered last. A step added to or moved in the boot loader
    /// has to be added or moved here too.
    /// </summary>
    private static readonly string[] StartUpSteps =
    [
        "BootLoader: target frame rate 60",
        "BootLoader: ISaveLoadSystem.Load",
        "BootLoader: IAdsTracker.Initialize",
        "BootLoader: IDailyGiftManager.Initialize",
        "BootLoader: SettingsManager.Initialize",
        "BootLoader: AdsDataController.Initialize",
        "BootLoader: ResourcesDataController.Load",
        "BootLoader: GameProgressController.Initialize",
        "BootLoader: GameBuildingsController.Initialize",
        "BootLoader: StationUpgradesController.Initialize",
        "BootLoader: TasksDataController.Initialize",
        "BootLoader: TutorialDataController.Initialization",
        "BootLoader: ApplicationStateMachine.Initialize",
        "BootLoader: AdaptivePerformanceController.Initialize",
        "BootLoader: BoosterDataController.Initialize",
        "BootLoader: enter StartupApplicationState",
    ];

    [Fact]
    public void A_first_launch_runs_the_start_up_steps_in_order_once_and_reaches_the_station_world_of_stage_one()
    {
        using var run = new GameRun().Boot();

        // Comparing the full list also catches a step that is missing or runs twice.
        Assert.Equal(StartUpSteps, run.Lines("BootLoader: "));
        Assert.Equal(BootLoader.TargetFrameRate, run.Runtime.Clock.TargetFrameRate);
        Assert.Equal(1, run.Application!.Resolve<GameProgressController>().CurrentStage);
        Assert.Equal(GameApplication.StageSceneIndex, run.Runtime.Scenes.ActiveScene.BuildIndex);
        Assert.IsType<GameState>(run.Gameplay!.CurrentState);
        Assert.DoesNotContain(run.Messages.Entries, e => e.Level >= Engine.Diagnostics.LogLevel.Warning);
    }

    [Fact]
    public void The_container_calls_neither_the_scene_loaders_nor_the_state_machines_initialise()
    {
        using var run = new GameRun();
        var container = run.Start();

        // No frame has been stepped yet. Zero levels, no current state and no registered states
        // show that building the container initialised neither object.
        Assert.Equal(0, container.Resolve<SceneLoader>().LevelsCount);
        Assert.Null(container.Resolve<ApplicationStateMachine>().CurrentState);
        Assert.Throws<KeyNotFoundException>(() => container.Resolve<ApplicationStateMachine>().GetState<StartupApplicationState>());
    }

    [Fact]
    public void The_application_walks_startup_then_loading_then_game_behind_the_fader()
    {
        using var run = new GameRun();
        var container = run.Start();
        var machine = container.Resolve<ApplicationStateMachine>();
        var fader = container.Resolve<Ravnix.SceneFader.SceneFaderController>();
        var seen = new List<string>();
        var loader = container.Resolve<SceneLoader>();
        // Both handlers are attached before the first frame, so neither event can be missed. The
        // state and the fader are read at the moment of the event.
        loader.OnLevelStartLoading += () => seen.Add($"start loading, state {machine.CurrentState?.GetType().Name}, shown {fader.Shown}");
        loader.OnLevelLoaded += () => seen.Add($"loaded {loader.CurrentScene}, state {machine.CurrentState?.GetType().Name}");

        // The 600 is only an upper limit; StepUntil gives false if the condition is not met by
        // then.
        Assert.True(run.Host.StepUntil(() => machine.CurrentState is GameApplicationState, 600));

        // The screen is already covered when loading starts, and the loading state is still
        // current when the level has loaded; the game state comes after that.
        Assert.Equal(["start loading, state LoadingGameApplicationState, shown True", "loaded 1, state LoadingGameApplicationState"], seen);
        Assert.True(run.Host.StepUntil(() => !fader.Shown, 60), "the fader never uncovered the stage");
    }

    [Fact]
    public void Every_load_of_the_stage_builds_a_new_stage_container_and_gameplay_machine_and_reports_the_load_time_once()
    {
        using var run = new GameRun().Boot();
        // The first stage's objects are held on to, so the checks after the change can tell new
        // ones from reused ones.
        var firstContainer = run.Stage!;
        var firstMachine = run.Gameplay!;
        var firstState = firstMachine.CurrentState;
        var progress = run.Application!.Resolve<GameProgressController>();

        progress.NextStage();
        // NextStage switches the state within the call, before another frame is stepped.
        Assert.IsType<LoadingGameApplicationState>(run.ApplicationStates.CurrentState);
        // The wait also asks for a stage container, so the checks below do not read a null one.
        Assert.True(run.Host.StepUntil(() => run.ApplicationStates.CurrentState is GameApplicationState && run.Stage is not null, 600));

        Assert.Equal(2, progress.CurrentStage);
        Assert.NotSame(firstContainer, run.Stage);
        Assert.True(firstContainer.IsDisposed);
        Assert.NotSame(firstMachine, run.Gameplay);
        Assert.NotSame(firstState, run.Gameplay!.CurrentState);
        Assert.IsType<GameState>(run.Gameplay.CurrentState);
        // Changing the stage must not run start-up again, and the load time belongs to the run,
        // not to a stage.
        Assert.Single(run.Lines("BootLoader: enter"));
        Assert.Single(run.Lines("game_start"));
    }

    [Fact]
    public void A_run_leaves_the_records_its_controllers_saved_and_a_second_run_loads_them()
    {
        string folder = Path.Combine(Path.GetTempPath(), "waystation-two-runs-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (var first = new GameRun(folder).Boot())
            {
                // Playing the opening dialog to its end completes the intro, which the second run
                // must find in the saved progress.
                Assert.True(DialogTaps.PlayThrough(first.Host, first.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
                Assert.True(first.Application!.Resolve<GameProgressController>().IsCompleteIntro);
                first.Quit();
            }

            var files = Directory.GetFiles(Path.Combine(folder, "data"), "*.bin").Select(f => Path.GetFileName(f)!).Order().ToArray();
            // Exactly these two records are expected; the other controllers have saved nothing in
            // so short a run.
            Assert.Equal(["Progress.bin", "Settings.bin"], files);
            foreach (var (file, type) in new[] { ("Progress.bin", "Ravnix.SaveLoadSystem.Data.ProgressData"), ("Settings.bin", "Ravnix.SaveLoadSystem.Data.SettingsData") })
            {
                // A save is Base64 text around a .NET binary-formatted record. The decoder reads
                // the type name without creating the object. That full name is stored in the file,
                // so renaming or moving either data class changes what is saved.
                var bytes = Convert.FromBase64String(File.ReadAllText(Path.Combine(folder, "data", file)));
                Assert.Equal(type, NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes)).TypeName.FullName);
            }

            using var second = new GameRun(folder).Boot();
            var progress = second.Application!.Resolve<GameProgressController>();
            Assert.True(progress.IsCompleteIntro);
            Assert.Equal(1, progress.CurrentStage);
            // With the intro done, the second launch shows the level window straight away and no
            // dialog.
            Assert.True(second.Application.Resolve<MenuUI>().IsShowed<LevelUI>());
            Assert.False(second.Application.Resolve<MenuUI>().IsShowed<DialogUI>());
        }
        finally
        {
            // The second run is disposed at the end of the try block, before its folder is deleted
            // here.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
