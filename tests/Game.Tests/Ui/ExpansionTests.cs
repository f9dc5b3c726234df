/*
 * Boots whole game runs, brings them to a finished stage without playing it, and then resets the
 * stage by tapping the window's button. FinishStage writes progress, stations, resources, upgrades
 * and quest chapters straight into their controllers, and has to come before Open so that the
 * window opens on that state. AssertFreshStage then checks that the gems are kept and the rest is
 * back at its start. The kill test copies the data folder in the middle of the writes and boots a
 * second run on the copy.
 */
using Engine.Hosting;
using Engine.Tweening;
using Game.Tests.Boot;
using Game.Tests.SaveLoad;
using Ravnix.Modules.AssetProvider;
using Ravnix.SaveLoadSystem;
using Ravnix.UI;
using Stations;

namespace Game.Tests.Ui;

/// <summary>
/// The expansion window in a running game: opened from the main screen's Expand button, pressed through the
/// real pointer path, the stage reset it runs, what a kill in the middle of its writes leaves, and the last stage.
/// </summary>
public sealed class ExpansionTests
{
    /// <summary>
    /// Unlike Money, gems outlive a reset. The exact match afterwards also relies on a new run
    /// starting with none.
    /// </summary>
    private const double Gems = 77;

    private static StagesConfig Stages(GameRun run) => run.Application!.Resolve<IAssetProvider>().Load<StagesConfig>(AssetPath.StagesConfig)!;

    /// <summary>Past the intro, on <paramref name="stage"/>, every station at its top level and every quest chapter finished, with Money, gems and a bought row.</summary>
    private static void FinishStage(GameRun run, int stage, int openChapters = 0)
    {
        Assert.True(DialogTaps.PlayThrough(run.Host, run.Application!.Resolve<MenuUI>().GetPanel<DialogUI>()!));
        var progress = run.Application!.Resolve<GameProgressController>();
        progress.CurrentStage = stage;
        // Level 9 differs from the fresh level 1, so a reset that skips the level is noticed.
        progress.CurrentLevel = 9;
        var buildings = run.Application!.Resolve<GameBuildingsController>();
        foreach (var balance in Stages(run).GetStageBalance(stage).StationsConfig.stationBalances)
        {
            var record = buildings.GetStationData(balance.StationType);
            record.IsBuilded = true;
            record.Level = balance.MaxLevel;
        }
        buildings.Save();
        var resources = run.Application!.Resolve<ResourcesDataController>();
        resources.AddResource(Resource.Money, 12345);
        resources.AddResource(Resource.Gems, Gems);
        run.Application!.Resolve<StationUpgradesController>().AddUpgrade(0, UpgradeType.Profit, StationType.SnackBar, 2);
        var tasks = run.Application!.Resolve<TasksDataController>();
        // A count of 0 would skip the loop below and leave the chapter condition untested, hence
        // the assert. With openChapters at 1 the loop stops one chapter short.
        int chapters = Window(run).ChaptersCount;
        Assert.True(chapters > 0, "the stage has no quest chapter");
        while (tasks.ChaptersCompleted < chapters - openChapters) tasks.NextChapter();
        run.StepSeconds(0.5f);
    }

    private static ExpansionUI Window(GameRun run) => run.Application!.Resolve<MenuUI>().GetPanel<ExpansionUI>()!;

    private static void Open(GameRun run)
    {
        new PointerDriver(run.Host).Tap("Expand button");
        run.StepSeconds(0.3f);
        Assert.True(Window(run).IsShowed);
    }

    private static void AssertFreshStage(GameRun run, int stage)
    {
        var a = run.Application!;
        var progress = a.Resolve<GameProgressController>();
        Assert.Equal((stage, 1, 0), (progress.CurrentStage, progress.CurrentLevel, progress.CurrentStars));
        // Walks the whole enum, so a station still built from another stage would also be caught.
        Assert.All(Enum.GetValues<StationType>(), kind => Assert.False(a.Resolve<GameBuildingsController>().IsBuilded(kind)));
        Assert.Equal(0, a.Resolve<ResourcesDataController>().GetCount(Resource.Money));
        Assert.Equal(Gems, a.Resolve<ResourcesDataController>().GetCount(Resource.Gems));
        Assert.Equal(0, a.Resolve<StationUpgradesController>().GetUpgradeValue(StationType.SnackBar, UpgradeType.Profit));
        Assert.Equal(0, a.Resolve<TasksDataController>().ChaptersCompleted);
    }

    [Fact]
    public void A_finished_stage_resets_in_order_through_the_window_and_the_next_stage_loads_at_level_one_with_only_the_gems()
    {
        using var run = new GameRun().Boot();
        FinishStage(run, 1);
        var a = run.Application!;
        var menu = a.Resolve<MenuUI>();
        var progress = a.Resolve<GameProgressController>();
        var buildings = a.Resolve<GameBuildingsController>();
        var tasks = a.Resolve<TasksDataController>();
        var upgrades = a.Resolve<StationUpgradesController>();
        Open(run);
        Assert.True(Window(run).buttonExpand!.Interactable);
        Assert.Contains("level 50", Window(run).descriptionText!.Content, StringComparison.Ordinal);

        // A tween running anywhere when the reset starts stops where it is.
        float value = 0;
        bool completed = false;
        // The tween needs 5 s and is about 0.2 s in when the reset starts. The 6 s stepped after
        // the load would let it complete if the reset had left it running.
        Tweens.To(() => value, v => value = v, 1f, 5f).OnComplete(() => completed = true);
        run.StepSeconds(0.2f);

        // Money is cleared in the middle: what comes before it has happened, what comes after it has not.
        var atMoney = new List<string>();
        // The handler runs inside the reset, so its string is a snapshot of the order: main
        // screen, live quests, level and stations come before Money; quest chapters, bought
        // upgrades and the stage number come after it. Moving a step across that point changes the
        // string.
        a.Resolve<ResourcesDataController>().OnResourceChange += () => atMoney.Add(
            $"main screen {menu.GetPanel<LevelUI>()!.IsShowed}, live quests {a.Resolve<TasksSystem.TaskSystem>().GetActiveTasks().Count}, level {progress.CurrentLevel}, snack bar built {buildings.IsBuilded(StationType.SnackBar)}, " +
            $"chapters left {Window(run).ChaptersCount - tasks.ChaptersCompleted}, bought {upgrades.GetUpgradeValue(StationType.SnackBar, UpgradeType.Profit)}, stage {progress.CurrentStage}");
        new PointerDriver(run.Host).Tap("Next stage button");
        // Chapters left 0 means they still count as finished, not that they were reset. The single
        // entry also shows that the resources change once in the whole reset.
        Assert.Equal(["main screen False, live quests 0, level 1, snack bar built False, chapters left 0, bought 2, stage 1"], atMoney);
        Assert.False(Window(run).IsShowed);

        Assert.True(run.Host.StepUntil(() => run.Stage is not null && menu.GetPanel<LevelUI>()!.IsShowed, 600));
        run.StepSeconds(6f);
        Assert.False(completed);
        AssertFreshStage(run, 2);
        Assert.True(run.Stage!.Resolve<StationsController>().stations.All(s => !buildings.IsBuilded(s.Type)));
    }

    public enum Short { AStation, AChapter, NoNextStage }

    [Theory]
    [InlineData(Short.AStation, ExpansionUI.ConditionsText)]
    [InlineData(Short.AChapter, ExpansionUI.ConditionsText)]
    [InlineData(Short.NoNextStage, ExpansionUI.LastStageToast)]
    public void The_button_is_off_while_a_station_or_a_chapter_is_unfinished_and_on_the_last_stage_and_a_press_only_says_why(Short what, string toast)
    {
        using var run = new GameRun().Boot();
        bool lastStage = what == Short.NoNextStage;
        // Stages are numbered from 1, so their count is also the number of the last one.
        int stage = lastStage ? Stages(run).stages.Count : 1;
        FinishStage(run, stage, openChapters: what == Short.AChapter ? 1 : 0);
        var buildings = run.Application!.Resolve<GameBuildingsController>();
        // One level under the maximum on a single station is enough to turn the button off.
        if (what == Short.AStation) buildings.GetStationData(StationType.Gym).Level--;
        Open(run);
        var window = Window(run);
        Assert.False(window.buttonExpand!.Interactable);
        Assert.Equal(lastStage, window.descriptionText!.Content == ExpansionUI.LastStageText);

        // The button is not interactable, yet a tap on it must still bring up the reason.
        new PointerDriver(run.Host).Tap("Next stage button");
        run.StepSeconds(0.5f);
        Assert.Contains(run.Stage!.Resolve<UINotifierSystem.UINotifier>().Items, item => item.IsBusy && item.Text == toast);
        Assert.True(window.IsShowed);
        var progress = run.Application!.Resolve<GameProgressController>();
        // Stage, level and a built station are as FinishStage left them, so the press reset
        // nothing.
        Assert.Equal((stage, 9), (progress.CurrentStage, progress.CurrentLevel));
        Assert.True(buildings.IsBuilded(StationType.SnackBar));
    }

    /// <summary>
    /// Each row stops at one step: the journal, or one of the five records it holds. A copy taken
    /// then stands for what a process killed at that point would leave on disk.
    /// </summary>
    [Theory]
    [InlineData("journal")]
    [InlineData("Progress.bin")]
    [InlineData("Buildings.bin")]
    [InlineData("Resources.bin")]
    [InlineData("Tasks.bin")]
    [InlineData("Upgrades.bin")]
    public void A_kill_at_any_step_of_the_reset_writes_starts_the_game_on_the_next_stage_fully_reset(string killAt)
    {
        var copy = Path.Combine(Path.GetTempPath(), "waystation-expansion-kill-" + Guid.NewGuid().ToString("N"));
        try
        {
            var steps = new List<string>();
            using (var run = new GameRun().Boot())
            {
                FinishStage(run, 1);
                Open(run);
                // Everything so far is on disk before the reset's writes start.
                run.Runtime.SetPaused(true);
                run.Runtime.SetPaused(false);
                // Set after the pause above has saved the earlier changes, so steps holds the
                // reset's writes alone.
                run.Application!.Resolve<FileDataStreamer>().AfterJournalStep = step =>
                {
                    steps.Add(step);
                    // The copy is made inside the callback, before the next record is replaced. At
                    // "journal" the five records are all still old, and the journal alone carries
                    // the reset.
                    if (step == killAt) CollectionKillTests.CopyFolder(run.Paths.PersistentDataPath, Path.Combine(copy, "data"));
                };
                new PointerDriver(run.Host).Tap("Next stage button");
                run.Runtime.SetPaused(true);
            }
            // One journal first, then the five records it holds, replaced one by one.
            Assert.Equal("journal", steps[0]);
            // Sorted before comparing, so the order among the five records is left open; the
            // journal coming first is not.
            Assert.Equal(["Buildings.bin", "Progress.bin", "Resources.bin", "Tasks.bin", "Upgrades.bin"], steps.Skip(1).Order(StringComparer.Ordinal));

            using var next = new GameRun(copy).Boot();
            // Whatever the kill point, the second boot has to bring the remaining records up to
            // date from the journal. The journal must then be gone, so that a later start does not
            // apply it again.
            AssertFreshStage(next, 2);
            Assert.False(File.Exists(Path.Combine(copy, "data", FileDataStreamer.JournalName)));
        }
        finally
        {
            if (Directory.Exists(copy)) Directory.Delete(copy, recursive: true);
        }
    }
}
