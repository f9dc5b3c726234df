/*
 * Checks the quest cursor (chapter, sub-chapter, line), the progress stored per quest and the
 * tutorial step counts. Each test works on its own started `EconomyWorld`, whose journal mixes
 * saves, analytics logs and the events hooked up by `Listen`, so the assertions can pin their
 * order. Persistence is tested by building a second world, either from a restarted save system or
 * from the same preferences file.
 */
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.Economy;

public sealed class TaskAndTutorialProgressTests : IDisposable
{
    private readonly EconomyWorld _world = new EconomyWorld().Start();

    public void Dispose() => _world.Dispose();

    private TasksDataController Tasks => _world.Tasks;

    private void Listen()
    {
        Tasks.OnChangedLine += () => _world.Journal.Add("OnChangedLine");
        Tasks.OnChangedChapter += () => _world.Journal.Add("OnChangedChapter");
    }

    [Fact]
    public void A_fresh_install_starts_at_the_first_quest_and_reports_the_first_level_once()
    {
        // The two worlds share only this preferences file, not a save, so what the second one
        // knows about the first level comes from here. The GUID keeps parallel or repeated runs
        // apart.
        string preferences = Path.Combine(Path.GetTempPath(), "ws-tasks-" + Guid.NewGuid().ToString("N") + ".json");
        using (var first = new EconomyWorld(preferencesFile: preferences))
        {
            first.Tasks.Initialize();
            Assert.Equal((0, 0, 0, 0), (first.Tasks.Chapter, first.Tasks.SubChapter, first.Tasks.TaskLine, first.Tasks.ChaptersCompleted));
            // Reading the cursor creates no chapter record; the list is still empty after
            // `Initialize`.
            Assert.Empty(first.SaveLoadSystem.GetData<TasksData>(SaveDataIds.TASKS)!.Chapters);
            Assert.Equal(["log level_start: 1"], first.Journal.Entries);
        }
        using var second = new EconomyWorld(preferencesFile: preferences);
        second.Tasks.Initialize();
        Assert.Equal(["log FirstLevelWasStarted: level was already started"], second.Journal.Entries);
        File.Delete(preferences);
    }

    [Fact]
    public void The_cursor_moves_raise_and_write_in_their_orders()
    {
        Listen();

        Tasks.NextTasksLine();
        Tasks.NextSubChapter();
        Tasks.NextChapter();

        // The three moves differ in order: a line move logs analytics, writes and then raises, a
        // sub-chapter move writes and then raises, and a chapter move raises both events before it
        // writes. Only the line move logs levels, as 1 and 2 while `TaskLine` goes from 0 to 1.
        Assert.Equal(
            [
                "log level_complete: 1", "log level_start: 2", "write Tasks", "OnChangedLine",
                "write Tasks", "OnChangedLine",
                "OnChangedLine", "OnChangedChapter", "write Tasks",
            ],
            _world.Journal.Entries);
        // The chapter move also sets the sub-chapter and line back to 0, undoing the two earlier
        // moves.
        Assert.Equal((1, 0, 0, 1), (Tasks.Chapter, Tasks.SubChapter, Tasks.TaskLine, Tasks.ChaptersCompleted));
    }

    [Fact]
    public void Progress_of_a_sub_chapter_is_dropped_when_the_next_one_begins()
    {
        Tasks.Add(0, 0, 2, 5);
        Tasks.Add(0, 0, 2, 2.5);
        Tasks.ClaimLine(0, 0);
        Assert.Equal(7.5, Tasks.GetTaskData(0, 0, 2).Collected);
        Assert.True(Tasks.GetLineData(0, 0).IsClaimed);

        Tasks.NextSubChapter();

        // The lookup takes no sub-chapter, so the same indexes now mean a quest of the new one.
        // Without the drop, the old 7.5 and the claim would show up there.
        Assert.Equal(0, Tasks.GetTaskData(0, 0, 2).Collected);
        Assert.False(Tasks.GetLineData(0, 0).IsClaimed);
    }

    [Fact]
    public void Lookups_write_when_they_create_a_chapter_or_a_quest_but_not_a_line()
    {
        Tasks.GetChapterByIndex(3);
        // `Take` returns the entries and empties the journal, so each assertion sees just the
        // lookup before it.
        Assert.Equal(["write Tasks"], _world.Journal.Take());
        Tasks.GetLineData(3, 1);
        Assert.Empty(_world.Journal.Take());
        Tasks.GetTaskData(3, 1, 0);
        Assert.Equal(["write Tasks"], _world.Journal.Take());
        // The quest exists by now, so the same call that wrote a moment ago writes nothing.
        Tasks.GetTaskData(3, 1, 0);
        Assert.Empty(_world.Journal.Take());
    }

    [Fact]
    public void Claims_and_values_survive_a_restart_and_clearing_resets_everything_without_an_event()
    {
        Tasks.NextTasksLine();
        Tasks.Set(0, 1, 0, 40);
        Tasks.ClaimTask(0, 1, 0);
        var save = (RecordingSaveLoadSystem)_world.SaveLoadSystem;

        // The restarted copy is checked first; the original world still holds its progress and is
        // cleared afterwards.
        using (var next = new EconomyWorld(save.Restart()).Start())
        {
            var task = next.Tasks.GetTaskData(0, 1, 0);
            Assert.Equal((40d, true, 1), (task.Collected, task.IsClaimed, next.Tasks.TaskLine));
        }

        Listen();
        _world.Journal.Clear();
        Tasks.Clear();
        Assert.Equal(["write Tasks"], _world.Journal.Entries);
        Assert.Equal((0, 0, 0, 0), (Tasks.Chapter, Tasks.SubChapter, Tasks.TaskLine, Tasks.ChaptersCompleted));
    }

    [Fact]
    public void Tutorial_counts_start_at_0_and_survive_a_restart_and_a_stage_reset()
    {
        var tutorial = _world.Tutorial;
        // Asking for a step that was never counted gives 0 and, unlike a new quest, causes no
        // write.
        Assert.Equal(0, tutorial.GetStepCount(TutorialStepType.OpenDailyGift));
        Assert.Empty(_world.Journal.Entries);

        tutorial.AddStep(TutorialStepType.BuildStation);
        tutorial.AddStep(TutorialStepType.BuildStation);
        // Clearing quests and stations must leave the tutorial counts alone, so both steps are
        // still there after the restart.
        _world.Tasks.Clear();
        _world.Buildings.Clear();

        using var next = new EconomyWorld(((RecordingSaveLoadSystem)_world.SaveLoadSystem).Restart()).Start();
        Assert.Equal(2, next.Tutorial.GetStepCount(TutorialStepType.BuildStation));
        Assert.Equal(0, next.Tutorial.GetStepCount(TutorialStepType.OpenDailyGift));
    }
}
