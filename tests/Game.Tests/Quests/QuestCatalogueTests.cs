/*
 * Parses tab-separated quest rows into a TaskConfig and walks the resulting tree of stages,
 * chapters, subchapters, lines and tasks through its lookups. Parse puts Header in front of the
 * rows and logs to the host's runtime, whose messages reach _log through the sink added in the
 * constructor. xUnit makes a new instance for each test case, so host and log start fresh. The
 * last test loads the real content from the Resources folder beside the test binaries and checks
 * the quests against the stage balances, so an edit to either can fail it.
 */
using CSVLoaderSystem;
using Engine.Content;
using Engine.Diagnostics;
using Engine.Hosting;
using Ravnix.Modules.AssetProvider;
using Stations;
using TasksSystem;

namespace Game.Tests.Quests;

/// <summary>The quest catalogue: its table parse, its lookups, and the catalogue the game ships.</summary>
public sealed class QuestCatalogueTests
{
    /// <summary>
    /// The bad-cell test splits this line to lay out its row, so the names must equal the keys of
    /// its dictionary. The closing line break is needed because rows are appended directly.
    /// </summary>
    private const string Header = "#\tChapter\tSubChapter\tTaskType\tStationType\tCount\tResource\tReward\n";

    private readonly HeadlessHost _host = new();
    private readonly MemoryLogSink _log = new();

    public QuestCatalogueTests() => _host.Runtime.Log.AddSink(_log);

    /// <summary>A catalogue of two stages whose first has one rewarded line in chapter 1.</summary>
    private static TaskConfig TwoStages()
    {
        var config = new TaskConfig();
        var first = new StageChapters();
        // Looking up by ID on the empty StageChapters creates the missing nodes and keeps them, so
        // the reward set on this line is still in the catalogue when the parse runs. The second
        // stage stays empty and shows whether a parse reaches beyond the first.
        var line = first.GetChapterByID(1).GetSubChapterByID(1).GetTaskLineByID(1);
        line.RewardResource = Resource.Gems;
        line.RewardCount = 9;
        line.AddTask(new TasksSystem.Task(1, TaskType.ServeVisitors, StationType.None, 3, Resource.Money, 10));
        config.stageChapters.Add(first);
        config.stageChapters.Add(new StageChapters());
        return config;
    }

    /// <summary>
    /// Fills the first stage only, and answers false when a row cannot be read.
    /// </summary>
    private bool Parse(TaskConfig config, string rows) => TableParsing.TryParseData(config, Header + rows, _host.Runtime.Log);

    /// <summary>
    /// The rows of chapter 2 come before and after the one of chapter 1, so sorting by ID would
    /// give [1, 2] where first appearance gives [2, 1]. The count 1e6 and the reward 1.5 show that
    /// exponents and fractions are read.
    /// </summary>
    [Fact]
    public void The_table_builds_chapters_and_lines_in_order_of_first_appearance_and_keeps_the_line_rewards()
    {
        var config = TwoStages();
        var second = config.stageChapters[1];
        Assert.True(Parse(config,
            "1\t2\t1\tBuildStation\tBarber\t1\tMoney\t5\n" +
            "2\t1\t1\tMakeMoney\tNone\t1e6\tGems\t2\n" +
            "3\t2\t2\tServeVisitors\tNone\t4\tMoney\t1.5\n" +
            "4\t2\t1\tUpgradeStation\tBarber\t3\tMoney\t7\n"));

        var stage = config.GetStageChapters(1);
        Assert.Equal([2, 1], stage.chapters.Select(c => c.ID));
        var chapter2 = stage.GetChapter(0).GetSubChapter(0);
        Assert.Equal(1, stage.GetChapter(0).SubChaptersCount);
        Assert.Equal([TaskType.BuildStation, TaskType.UpgradeStation], chapter2.GetLine(0).tasks.Select(t => t.Type));
        Assert.Equal(1.5, chapter2.GetLine(1).GetTaskByIndex(0).RewardCount);
        var money = stage.GetChapter(1).GetSubChapter(0).GetLine(0);
        Assert.Equal(1_000_000, money.GetTaskByIndex(0).TargetCount);
        // Chapter 1's line 1 had a reward in the asset; the new chapter 2 lines have none.
        Assert.Equal((Resource.Gems, 9d), (money.RewardResource, money.RewardCount));
        Assert.Equal(0, chapter2.GetLine(0).RewardCount);
        Assert.Same(second, config.stageChapters[1]);
    }

    /// <summary>
    /// Each case spoils one column of an otherwise valid row. Four good rows come before it, so the
    /// failure arrives after part of the table has been read, and the stage must still be the same
    /// object as before.
    /// </summary>
    [Theory]
    [InlineData("TaskType", "FlyToTheMoon")]
    [InlineData("StationType", "Castle")]
    [InlineData("Resource", "Gold")]
    [InlineData("Count", "lots")]
    [InlineData("Chapter", "first")]
    public void A_bad_cell_fails_the_parse_with_its_row_logged_and_the_catalogue_stays(string column, string cell)
    {
        var config = TwoStages();
        var before = config.stageChapters[0];
        var good = "1\t1\t1\tServeVisitors\tNone\t4\tMoney\t5\n";
        var cells = new Dictionary<string, string>
        {
            ["#"] = "5",
            ["Chapter"] = "1",
            ["SubChapter"] = "1",
            ["TaskType"] = "MakeMoney",
            ["StationType"] = "None",
            ["Count"] = "10",
            ["Resource"] = "Money",
            ["Reward"] = "1",
        };
        cells[column] = cell;
        // The cells are laid out in the header's order, whatever order the dictionary lists them
        // in.
        string bad = string.Join("\t", Header.TrimEnd('\n').Split('\t').Select(h => cells[h])) + "\n";

        Assert.False(Parse(config, good + good + good + good + bad));
        Assert.Same(before, config.stageChapters[0]);
        Assert.Equal(TaskType.ServeVisitors, config.GetStageChapters(1).GetChapter(0).GetSubChapter(0).GetLine(0).GetTaskByIndex(0).Type);
        // The 5 fits the row's place among the data rows, header not counted, as well as its #
        // cell. The exception text varies by column, so only the start is compared.
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("[TaskConfig][ln. 5]: Failed parse balance! Exception: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Lookups_clamp_and_an_empty_catalogue_has_no_chapter()
    {
        var config = new TaskConfig();
        Assert.Equal(0, config.GetStageChapters(1).ChaptersCount);
        // Lookups in an empty catalogue return empty nodes instead of null, so a chain of any
        // depth can be followed and ends in a count of 0.
        Assert.Equal(0, config.GetStageChapters(1).GetChapter(4).GetSubChapter(2).GetLine(9).TaskCount);
        Assert.Equal("", config.GetTaskFormat(TaskType.MakeMoney));

        for (int i = 0; i < 3; i++) config.stageChapters.Add(new StageChapters());
        // Stage numbers count from 1: 0 is clamped to the first stage, and 7 to the last of the
        // three.
        Assert.Same(config.stageChapters[0], config.GetStageChapters(0));
        Assert.Same(config.stageChapters[0], config.GetStageChapters(1));
        Assert.Same(config.stageChapters[2], config.GetStageChapters(7));

        var line = new TaskLine(1);
        for (int i = 1; i <= 3; i++) line.AddTask(new TasksSystem.Task(i, TaskType.ServeVisitors, StationType.None, i, Resource.Money, 1));
        // Positions count from 0 while the tasks are numbered from 1. Position 3 is past the end
        // and gives the last task, number 3; position -1 gives the first.
        Assert.Equal(3, line.GetTaskByIndex(3).Index);
        Assert.Equal(1, line.GetTaskByIndex(-1).Index);
    }

    [Fact]
    public void The_shipped_catalogue_fills_every_stage_from_its_table_and_leads_a_new_player_from_what_the_stage_offers()
    {
        string shipped = Path.Combine(AppContext.BaseDirectory, "Resources");
        var provider = new ResourcesAssetProvider(new ContentLoader(shipped, _host.Runtime.Log), _host.Runtime.Log);
        var config = provider.Load<TaskConfig>(AssetPath.TaskConfig)!;
        var stages = provider.Load<StagesConfig>(AssetPath.StagesConfig)!;
        // Checked right after both loads, so that a warning from reading the content fails here,
        // before any rule on the quests is tried.
        Assert.DoesNotContain(_log.Entries, e => e.Level >= LogLevel.Warning);
        // The lookup clamps high stage numbers, so without this count a missing third stage would
        // pass below as a second look at the last one.
        Assert.Equal(3, config.stageChapters.Count);

        for (int s = 1; s <= 3; s++)
        {
            var balance = stages.GetStageBalance(s);
            var chapters = config.GetStageChapters(s);
            Assert.True(chapters.ChaptersCount > 0, "stage " + s);
            // The station a new player starts with, and then those the quests have had them open.
            var open = new HashSet<StationType> { balance.StationsConfig.GetStationByLevel(1)!.StationType };
            // Chapters and lines are walked in catalogue order, because the set of open stations
            // grows along the way: an upgrade or hire quest placed before the quest that builds
            // its station fails.
            foreach (var chapter in chapters.chapters)
                foreach (var line in chapter.GetSubChapter(0).taskLines)
                {
                    Assert.True(line.TaskCount > 0 && line.RewardCount > 0, $"stage {s} chapter {chapter.ID} line {line.ID}");
                    foreach (var task in line.tasks)
                    {
                        Assert.NotEqual("", config.GetTaskFormat(task.Type));
                        Assert.True(task.TargetCount > 0 && task.RewardCount > 0);
                        // Each case compares the target with what the stage can deliver, so that
                        // no quest is out of reach. Kinds without a case get only the checks
                        // above, so a new kind with an upper limit needs its own.
                        switch (task.Type)
                        {
                            case TaskType.BuildStation:
                                Assert.Contains(balance.StationsConfig.stationBalances, b => b.StationType == task.StationType);
                                open.Add(task.StationType);
                                break;
                            case TaskType.UpgradeStation:
                                Assert.Contains(task.StationType, open);
                                Assert.True(task.TargetCount <= balance.StationsConfig.GetStationBalance(task.StationType).MaxLevel);
                                break;
                            case TaskType.HireEmployee:
                                Assert.Contains(task.StationType, open);
                                Assert.True(task.TargetCount <= balance.Upgrades.GetMaxValue(task.StationType, UpgradeType.AdditionalWorker), $"stage {s}: hire {task.TargetCount} at {task.StationType}");
                                break;
                            case TaskType.InviteVisitors:
                                // Visitor upgrades belong to no station, so their total is looked
                                // up under StationType.None.
                                Assert.True(task.TargetCount <= balance.Upgrades.GetMaxValue(StationType.None, UpgradeType.AdditionalVisitor));
                                break;
                        }
                    }
                }
        }
    }
}
