/*
 * Follows the live quest list while quests are reached, claimed and reloaded. A QuestWorld is
 * built on a small catalogue in which each inner array is one line of the same chapter. Earned
 * money moves the quests forward, Press claims one through its card, and the list is then compared
 * by zero-based index. UnloadStage and LoadStage end the handlers and build them anew, while
 * world.Data keeps the saved progress and the position in the catalogue.
 */
using Stations;
using TasksSystem;
using static Game.Tests.Quests.QuestWorld;

namespace Game.Tests.Quests;

/// <summary>The live quest list: at most three of the current line, finished lines skipped, claims in order, and handlers that end with their stage.</summary>
public sealed class QuestLoaderTests
{
    /// <summary>
    /// The first line has more quests than can be live at once, and the second shows that nothing
    /// is drawn from the next line early.
    /// </summary>
    private static TaskConfig FiveMoneyQuests() => Catalogue([[Money(10), Money(20), Money(30), Money(40), Money(50)], [Money(1)]]);

    [Fact]
    public void Three_of_the_line_are_live_and_a_claim_brings_the_next_in_line_order()
    {
        using var world = new QuestWorld(FiveMoneyQuests());
        Assert.Equal("0,1,2", world.LiveIndices);
        Assert.Equal(3, world.Panel.items.Count(i => i.IsBusy));

        // Ten is enough for the first quest only; the targets of 20 and 30 stay open.
        world.Screen.Resources.AddResource(Resource.Money, 10);
        // Reached but not claimed: it stays, and loading again adds nothing twice.
        world.ShowScreen();
        Assert.Equal("0,1,2", world.LiveIndices);

        world.Press(world.Live[0]);
        Assert.Equal("1,2,3", world.LiveIndices);
        Assert.True(world.Data.GetTaskData(0, 0, 0).IsClaimed);
    }

    [Fact]
    public void A_finished_line_is_skipped_and_the_last_line_leaves_no_chapter_but_still_reports_loaded()
    {
        using var world = new QuestWorld(Catalogue([[Money(1)], [Money(2), Money(3)]]));
        int loaded = 0;
        world.Quests.OnLoaded += () => loaded++;

        world.Screen.Resources.AddResource(Resource.Money, 5);
        world.Press(world.Live[0]);
        Assert.Equal(1, world.Data.TaskLine);
        Assert.Equal("0,1", world.LiveIndices);

        world.Screen.Resources.AddResource(Resource.Money, 5);
        world.Press(world.Live[0]);
        // The first claim removes its quest from the list, so the remaining one has moved to
        // position 0 and the same expression claims it.
        world.Press(world.Live[0]);
        Assert.Empty(world.Live);
        Assert.Equal(1, world.Data.ChaptersCompleted);
        Assert.False(world.Loader.AvialableTasks());

        // Reset so that only the load caused by ShowScreen is counted. OnLoaded must fire once
        // even with no quest left, or listeners would wait for nothing.
        loaded = 0;
        world.ShowScreen();
        Assert.Equal(1, loaded);
        Assert.Empty(world.Live);
        Assert.False(world.Progress.mainRectTransform!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The two cases are a catalogue without any stage and one with a stage that has no chapters.
    /// Both must load without failing, hide the progress bar and answer 0 for a line that does not
    /// exist.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_empty_catalogue_or_chapter_list_means_no_chapter_left(bool noStageAtAll)
    {
        var catalogue = noStageAtAll ? new TaskConfig() : Catalogue();
        using var world = new QuestWorld(catalogue);
        Assert.Empty(world.Live);
        Assert.False(world.Loader.AvialableTasks());
        Assert.Equal(0, world.Loader.GetNeedCompleteTasks(3, 2, 1));
        Assert.False(world.Progress.mainRectTransform!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_saved_cursor_past_a_shortened_catalogue_does_not_fail()
    {
        using var world = new QuestWorld(Catalogue([[Money(1)]]));
        world.UnloadStage();
        // Two steps forward in a catalogue of one line leave the saved position past its end. They
        // are made while the stage is unloaded, so the load has to cope with it and counts the
        // chapter as completed.
        world.Data.NextTasksLine();
        world.Data.NextTasksLine();
        world.LoadStage();
        Assert.Empty(world.Live);
        Assert.Equal(1, world.Data.ChaptersCompleted);
    }

    [Fact]
    public void Handlers_end_with_their_stage_and_are_built_again_on_the_next_load()
    {
        using var world = new QuestWorld(Catalogue([[Money(100), Quest(TaskType.ServeVisitors, 10)]]));
        // Copied into a list of its own, so that the old handlers can still be compared after the
        // stage has been reloaded.
        var before = world.Live.ToList();
        // The reload brings a new Orders object; the old one is kept to show that events raised on
        // it no longer reach a handler.
        var oldOrders = world.Orders;

        world.UnloadStage();
        Assert.Empty(world.Live);
        world.Screen.Resources.AddResource(Resource.Money, 40);
        oldOrders.OnServedVisitor();
        Assert.Equal(0, world.Data.GetTaskData(0, 0, 0).Collected);
        Assert.Equal(0, world.Data.GetTaskData(0, 0, 1).Collected);

        world.LoadStage();
        Assert.Equal("0,1", world.LiveIndices);
        Assert.DoesNotContain(world.Live, before.Contains);
        world.Screen.Resources.AddResource(Resource.Money, 40);
        world.Orders.OnServedVisitor();
        oldOrders.OnServedVisitor();
        // The 40 earned while the stage was unloaded is missing here, otherwise this would be 80.
        // The late event on the old orders adds nothing either, so one served visitor is counted
        // and not two.
        Assert.Equal(40, world.Data.GetTaskData(0, 0, 0).Collected);
        Assert.Equal(1, world.Data.GetTaskData(0, 0, 1).Collected);
    }

    /// <summary>
    /// The stage stays loaded, so the money and the building do happen. The counts stay at 0
    /// because the handlers have stopped listening, and removing a quest does not mark it as
    /// claimed.
    /// </summary>
    [Fact]
    public void RemoveAllTasks_stops_every_quest_counting_and_claims_nothing()
    {
        using var world = new QuestWorld(Catalogue([[Money(100), Quest(TaskType.BuildStation, 1, StationType.Barber)]]));
        world.Quests.RemoveAllTasks();
        world.Screen.Resources.AddResource(Resource.Money, 40);
        world.Screen.Economy.Buildings.SetAsBuilded(StationType.Barber, 0);
        Assert.Equal(0, world.Data.GetTaskData(0, 0, 0).Collected);
        Assert.Equal(0, world.Data.GetTaskData(0, 0, 1).Collected);
        Assert.False(world.Data.GetTaskData(0, 0, 0).IsClaimed);
    }
}
