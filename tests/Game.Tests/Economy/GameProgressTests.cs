/*
 * Checks how player progress is stored and announced: the order of record writes and events, what
 * a level reset or stage change leaves behind, and which scene a stage uses. Most tests act on one
 * started world and compare its whole journal, so an extra, missing or reordered write or event
 * fails them. Listen adds the controller's events to that journal, next to the writes the
 * recording save system puts there. Setup steps write to the journal too, so tests with setup
 * clear it before the step under test.
 */
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Ravnix.StateMachine;

namespace Game.Tests.Economy;

public sealed class GameProgressTests : IDisposable
{
    private readonly EconomyWorld _world = new EconomyWorld().Start();

    public void Dispose() => _world.Dispose();

    private GameProgressController Progress => _world.Progress;

    /// <summary>
    /// Fetched from the save system on each access, so it shows what is stored there and not the
    /// controller's own values.
    /// </summary>
    private ProgressData Record => _world.SaveLoadSystem.GetData<ProgressData>(SaveDataIds.PROGRESS)!;

    /// <summary>
    /// Each entry is composed while the event is being raised and, for stars and level-ups,
    /// includes the stored values, which shows whether the write came first.
    /// </summary>
    private void Listen()
    {
        var p = Progress;
        p.OnProressChanged += () => _world.Journal.Add($"OnProressChanged level {p.CurrentLevel} stars {p.CurrentStars}");
        p.OnAddedStar += () => _world.Journal.Add($"OnAddedStar stars {p.CurrentStars} (written {Record.Stars})");
        p.OnLevelUp += () => _world.Journal.Add($"OnLevelUp level {p.CurrentLevel} stars {p.CurrentStars} (written {Record.Level}/{Record.Stars})");
    }

    [Fact]
    public void A_fresh_install_starts_at_stage_1_level_1_and_initialising_writes_nothing()
    {
        // Not started, because Start would have initialised the progress before the handler could
        // count.
        using var fresh = new EconomyWorld();
        int changes = 0;
        fresh.Progress.OnProressChanged += () => changes++;

        fresh.Progress.Initialize();

        Assert.Equal((1, 1, 0, false), (fresh.Progress.CurrentStage, fresh.Progress.CurrentLevel, fresh.Progress.CurrentStars, fresh.Progress.IsCompleteIntro));
        Assert.Equal(4, changes);
        Assert.Equal(0, ((RecordingSaveLoadSystem)fresh.SaveLoadSystem).WriteCount);
    }

    [Fact]
    public void A_star_is_written_before_its_event_and_a_level_up_writes_twice_then_raises_with_the_stars_at_0()
    {
        Listen();

        Progress.AddStar();
        Progress.NextLevel();

        // NextLevel first stores level 2 with the star still at 1, then stores the stars at 0, and
        // only then raises OnLevelUp, so its listeners see a finished change.
        Assert.Equal(
            [
                "write Progress", "OnProressChanged level 1 stars 1", "OnAddedStar stars 1 (written 1)",
                "write Progress", "OnProressChanged level 2 stars 1",
                "write Progress", "OnProressChanged level 2 stars 0",
                "OnLevelUp level 2 stars 0 (written 2/0)",
            ],
            _world.Journal.Entries);
    }

    [Fact]
    public void Resetting_the_level_raises_nothing_and_a_restart_right_after_starts_at_level_1_of_the_old_stage()
    {
        Progress.CurrentStage = 3;
        Progress.NextLevel();
        Progress.AddStar();
        Listen();
        _world.Journal.Clear();

        Progress.ResetLevel();

        // The single write is the only trace of the reset: listeners are not told, so a display
        // bound to these events would not refresh.
        Assert.Equal(["write Progress"], _world.Journal.Entries);
        using var next = new EconomyWorld(((RecordingSaveLoadSystem)_world.SaveLoadSystem).Restart()).Start();
        Assert.Equal((3, 1, 0), (next.Progress.CurrentStage, next.Progress.CurrentLevel, next.Progress.CurrentStars));
    }

    [Fact]
    public void Moving_on_stores_the_next_stage_then_loads_the_one_stage_scene()
    {
        Progress.CurrentStage = 3;
        Listen();
        _world.Journal.Clear();

        Progress.NextStage();

        // The new stage is written before the loading state is entered, so the load already finds
        // stage 4 in the record.
        Assert.Equal(["write Progress", "OnProressChanged level 1 stars 0", "log ApplicationStateMachine: enter LoadingGameApplicationState"], _world.Journal.Entries);
        Assert.Equal(4, Record.Stage);
        Assert.IsType<LoadingGameApplicationState>(_world.StateMachine.CurrentState);
    }

    [Fact]
    public void The_intro_flag_is_written_when_completed()
    {
        Progress.CompleteIntro();
        Assert.True(Record.IsCompleteIntro);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(3, 4)]
    [InlineData(4, 2)]
    public void Stage_scenes_cycle_through_the_scenes_after_the_first_two(int stage, int scene)
    {
        // Scenes 0 to 4 leave three for stages, 2, 3 and 4. Stage 1 gets scene 2, stage 3 gets
        // scene 4, and stage 4 wraps round to scene 2.
        for (int i = 0; i < 5; i++) _world.Host.Runtime.Scenes.Register(i, "Scene" + i, _ => { });
        Assert.Equal(3, Progress.StagesCount);
        Assert.Equal(scene, Progress.GetStageScene(stage));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Without_stage_scenes_after_the_first_two_every_stage_gets_the_one_stage_scene(int scenes)
    {
        // With no scenes, or only the first two, there is nothing to cycle through, so stages 1
        // and 4 get the same fixed index.
        for (int i = 0; i < scenes; i++) _world.Host.Runtime.Scenes.Register(i, "Scene" + i, _ => { });
        Assert.Equal(GameProgressController.StageSceneIndex, Progress.GetStageScene(1));
        Assert.Equal(GameProgressController.StageSceneIndex, Progress.GetStageScene(4));
    }
}
