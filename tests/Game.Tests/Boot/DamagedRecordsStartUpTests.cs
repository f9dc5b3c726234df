/*
 * Starts the game from prepared data folders and checks that bad stored data is mended instead of
 * stopping the start-up. The Cases table pairs each damaged record with a check, and one theory
 * writes the record, boots the game and runs that check on the application's container. Two more
 * tests do the same for preference values and for temporary files left beside saves. Files have to
 * be written before Boot, because the start-up reads them.
 */
using AdsManagment;
using BoostersSystem;
using DailyGiftSystem;
using Engine.DI;
using Engine.Diagnostics;
using Ravnix.Features.SettingsUI;
using Ravnix.Perfomance;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Game.Tests.Boot;

/// <summary>
/// Save files that decode but hold values no run of the game wrote. Each is put in the data folder of a
/// new install, and the game is started through its whole start-up: it must reach its game state with
/// the record mended, and say what it set right.
/// </summary>
public class DamagedRecordsStartUpTests
{
    /// <summary>
    /// Id names both the record in the save system and its file. Check runs after the boot and gets
    /// the container of the running game.
    /// </summary>
    private sealed record Damage(string Id, RootSaveData Record, Action<DiContainer> Check);

    /// <summary>
    /// Gives the record held by the save system after loading, so a check can compare it with what
    /// the controllers use.
    /// </summary>
    private static T Data<T>(DiContainer app, string id) where T : RootSaveData => app.Resolve<ISaveLoadSystem>().GetData<T>(id)!;

    /// <summary>
    /// Keyed by a sentence because the theory passes only the name: strings show up readably in the
    /// test list, while records and delegates cannot be serialized by xUnit.
    /// </summary>
    private static readonly Dictionary<string, Damage> Cases = new()
    {
        ["a daily gift dated past the calendar with no claimed days"] = new(SaveDataIds.DAILY_GIFT_DATA,
            new DailyGiftData { NextDay = -3, LastEarnRewards = 0x3FFF_FFFF_FFFF_FFFF, ClaimedDaysList = null! },
            app =>
            {
                // The cast reaches the manager's own properties. The stored date has more ticks
                // than DateTime allows, so DateTime.FromBinary would throw on it if it were used
                // unmended.
                var gift = (DailyGiftManager)app.Resolve<IDailyGiftManager>();
                var record = Data<DailyGiftData>(app, SaveDataIds.DAILY_GIFT_DATA);
                Assert.Equal((1, 0L), (record.NextDay, record.LastEarnRewards));
                // The manager must use the record's own new list. With a separate one, later
                // claims would not be saved.
                Assert.Same(record.ClaimedDaysList, gift.ClaimedDaysList);
                Assert.Equal(DateTime.FromBinary(0), gift.LastEarnRewards);
            }),
        ["settings with a quality level near int.MinValue, NaN and 7 volumes and an unknown preset"] = new(SaveDataIds.SETTINGS,
            new SettingsData { QualitySettings = int.MinValue + 1, SoundVolume = float.NaN, MusicVolume = 7f, GraphicsLevel = (GraphicsLevelType)99, AutoGraphic = false },
            app =>
            {
                // The negative quality level becomes 0, both unusable volumes become 1 and preset
                // 99 becomes Medium.
                var record = Data<SettingsData>(app, SaveDataIds.SETTINGS);
                Assert.Equal((0, 1f, 1f, GraphicsLevelType.Medium), (record.QualitySettings, record.SoundVolume, record.MusicVolume, record.GraphicsLevel));
                // The mended level also has to reach the performance controller, not just the
                // record.
                Assert.Equal(0, app.Resolve<AdaptivePerformanceController>().CurrentPreset!.qualityLevel);
            }),
        ["progress below stage, level and star 1, 1 and 0"] = new(SaveDataIds.PROGRESS,
            new ProgressData { Stage = 0, Level = -1, Stars = int.MinValue, IsCompleteIntro = true },
            app =>
            {
                var progress = app.Resolve<GameProgressController>();
                // Each number is raised to its lowest valid value, while the finished intro, which
                // was valid, is kept.
                Assert.Equal((1, 1, 0, true), (progress.CurrentStage, progress.CurrentLevel, progress.CurrentStars, progress.IsCompleteIntro));
            }),
        ["no station list"] = new(SaveDataIds.BUILDINGS, new BuildingsData { Stations = null! },
            app => Assert.Equal(1, app.Resolve<GameBuildingsController>().GetLevel(StationType.Barber))),
        ["stations with holes, an unknown kind and impossible numbers"] = new(SaveDataIds.BUILDINGS,
            new BuildingsData
            {
                Stations = [null!, new StationData((StationType)77), new StationData(StationType.Gym) { IsBuilded = true, Level = -4, CollectedProfit = double.NaN, SlotCount = -1, Stars = 3 }],
            },
            app =>
            {
                var buildings = app.Resolve<GameBuildingsController>();
                // Mending goes field by field: level -4 becomes 1, NaN profit and the negative
                // slot count become 0, but the built flag and the 3 stars stay.
                Assert.Equal((true, 1, 0d, 0, 3), (buildings.IsBuilded(StationType.Gym), buildings.GetLevel(StationType.Gym),
                    buildings.GetCollectedProfit(StationType.Gym), buildings.GetSlotCount(StationType.Gym), buildings.GetStars(StationType.Gym)));
                // The damaged Gym entry is mended in place, so there must still be exactly one and
                // no second default entry.
                Assert.Single(Data<BuildingsData>(app, SaveDataIds.BUILDINGS).Stations, s => s.StationType == StationType.Gym);
                // Kind 77 does not exist in the enum, so its entry is dropped instead of being
                // turned into another station.
                Assert.DoesNotContain(Data<BuildingsData>(app, SaveDataIds.BUILDINGS).Stations, s => s.StationType == (StationType)77);
            }),
        ["upgrades with a hole, a NaN value and an unknown kind beside a good one"] = new(SaveDataIds.UPGRADES,
            new StageUpgradesData
            {
                UpgradeDatas = [null!, new UpgradeData(0, UpgradeType.Duration, StationType.Gym, float.NaN), new UpgradeData(1, (UpgradeType)40, StationType.Gym, 1f),
                    new UpgradeData(2, UpgradeType.Duration, StationType.Gym, 2f)],
            },
            app =>
            {
                var upgrades = app.Resolve<StationUpgradesController>();
                // Just the good entry may count. Had the NaN entry for the same station and type
                // stayed, it could have spoilt this value.
                Assert.Equal(2f, upgrades.GetUpgradeValue(StationType.Gym, UpgradeType.Duration));
                Assert.True(upgrades.AvialableUpgrade(2));
                // Upgrade 0 was the one with NaN, so it is gone and no longer counts as available.
                Assert.False(upgrades.AvialableUpgrade(0));
            }),
        ["quests with a negative cursor, a hole and chapters without lines"] = new(SaveDataIds.TASKS,
            new TasksData { Chapter = -3, TaskLine = int.MinValue, Chapters = [null!, new ChapterData(0) { Lines = null! }] },
            app =>
            {
                var tasks = app.Resolve<TasksDataController>();
                // Both parts of the cursor, -3 and int.MinValue, come back as 0.
                Assert.Equal((0, 0), (tasks.Chapter, tasks.TaskLine));
                // Writes to chapter 0, whose line list was null. Reading the 5 back shows that the
                // mended chapter can take progress and not merely be loaded.
                tasks.Add(0, 0, 0, 5);
                Assert.Equal(5d, tasks.GetTaskData(0, 0, 0).Collected);
            }),
        ["no tutorial step list"] = new(SaveDataIds.TUTORIAL, new TutorialData { Steps = null! },
            app => Assert.Equal(0, app.Resolve<TutorialDataController>().GetStepCount(TutorialStepType.BuildStation))),
        ["balances with no keys"] = new(SaveDataIds.RESOURCES,
            new ResourcesData { resources = new SerializableDictionary<Resource, double> { Keys = null!, Values = [5d] } },
            app => Assert.Equal(0d, app.Resolve<ResourcesDataController>().GetCount(Resource.Money))),
        ["balances of NaN, below nothing and an unknown currency"] = new(SaveDataIds.RESOURCES,
            new ResourcesData { resources = new SerializableDictionary<Resource, double> { Keys = [Resource.Money, (Resource)9, Resource.Gems, Resource.Bullet], Values = [double.NaN, 4d, -5d, 12d] } },
            app =>
            {
                var resources = app.Resolve<ResourcesDataController>();
                // NaN and -5 both become 0, and the valid 12 beside them is kept.
                Assert.Equal((0d, 0d, 12d), (resources.GetCount(Resource.Money), resources.GetCount(Resource.Gems), resources.GetCount(Resource.Bullet)));
            }),
        ["a booster past the calendar with a NaN multiplier"] = new(SaveDataIds.BOOSTERS,
            new ProfitBoosterData { ExpiresAt = long.MaxValue, Multiplier = float.NaN },
            app =>
            {
                var booster = app.Resolve<BoosterDataController>();
                // An unusable multiplier becomes 2. The expiry is checked separately below: it may
                // not lie in the future, so the bad record does not give an endless booster.
                Assert.Equal(2f, booster.Multiplier);
                Assert.True(booster.ExpiresAt <= DateTimeOffset.Now);
            }),
        ["ads records without their lists"] = new(SaveDataIds.ADS_DATA, new AdsData { Placements = null! },
            app =>
            {
                // The mended list is the record's own: the booster's free first use is open, and spending it is saved.
                var ads = app.Resolve<AdsDataController>();
                Assert.False(ads.UsedFreePlacement("rew_profit_bonus"));
                ads.SetAsUsedFreePlacement("rew_profit_bonus");
                Assert.True(ads.UsedFreePlacement("rew_profit_bonus"));
                Assert.Equal(["rew_profit_bonus"], Data<AdsData>(app, SaveDataIds.ADS_DATA).Placements);
            }),
        ["an ads tracker with a negative count and no claimed list"] = new(SaveDataIds.ADS_TRACKER_DATA,
            new AdsTrackerData { WatchedRewardVideos = -8, ClaimedRewards = null! },
            app =>
            {
                // The concrete type is needed for its counters and list; the negative count of -8
                // becomes 0.
                var tracker = (AdsTracker)app.Resolve<IAdsTracker>();
                Assert.Equal(0, tracker.WatchedRewardVideos);
                // One shared list, so that a reward claimed later ends up in the saved record.
                Assert.Same(Data<AdsTrackerData>(app, SaveDataIds.ADS_TRACKER_DATA).ClaimedRewards, tracker.ClaimedRewards);
            }),
    };

    /// <summary>
    /// Taken from the table itself, so a new entry in Cases is tested without further work.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_record_with_values_the_game_cannot_use_is_mended_and_the_game_starts(string name)
    {
        var damage = Cases[name];
        using var run = new GameRun();
        // Serialized with the game's own formatter, so the file decodes properly and only its
        // values are wrong.
        File.WriteAllText(Path.Combine(run.Paths.PersistentDataPath, damage.Id + ".bin"), new BinaryDataFormatter().Serialize(damage.Record));

        run.Boot();

        // Runs before the log checks, so a record that was not mended fails on its own values
        // first.
        damage.Check(run.Application!);
        // The warning must name this record in quotes. Mending without a message fails the test,
        // and so does any entry at error level.
        Assert.Contains(run.Messages.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains($"'{damage.Id}'", StringComparison.Ordinal)
            && e.Message.Contains("set right", StringComparison.Ordinal));
        Assert.DoesNotContain(run.Messages.Entries, e => e.Level >= LogLevel.Error);
    }

    /// <summary>
    /// The rows cover an exit time of long.MaxValue, one that is null, and one of -1 together with
    /// extreme counters and unusable volumes. The values sit in valid JSON, so the file itself
    /// parses and just the single entries are bad.
    /// </summary>
    [Theory]
    [InlineData("""{ "strings": { "exit_time": "9223372036854775807" } }""")]
    [InlineData("""{ "strings": { "exit_time": null } }""")]
    [InlineData("""{ "strings": { "exit_time": "-1" }, "ints": { "GA_Level": 2147483647, "AH_GA_Level": -4 }, "floats": { "SoundVolume": "NaN", "MusicVolume": 7 } }""")]
    public void Preferences_the_game_cannot_use_read_as_their_defaults_and_the_station_world_runs(string preferences)
    {
        // The test makes this folder itself and passes it to GameRun, so it also has to delete it
        // at the end.
        var folder = Path.Combine(Path.GetTempPath(), "waystation-prefs-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(folder);
            File.WriteAllText(Path.Combine(folder, "preferences.json"), preferences);
            // With the intro done, every entry of the station world checks the time away.
            Directory.CreateDirectory(Path.Combine(folder, "data"));
            File.WriteAllText(Path.Combine(folder, "data", "Progress.bin"), new BinaryDataFormatter().Serialize(new ProgressData { IsCompleteIntro = true }));
            // Declared inside the try block, so the run is disposed before the finally block
            // deletes the folder it uses.
            using var run = new GameRun(folder).Boot();

            // A second of play lets the game enter the station world and use the preferences,
            // instead of merely reading them.
            run.StepSeconds(1f);

            Assert.IsType<Ravnix.StateMachine.Main.GameState>(run.Gameplay!.CurrentState);
            Assert.DoesNotContain(run.Messages.Entries, e => e.Level >= LogLevel.Error);
            // A minus sign in these lines would mean a negative level number, such as the stored
            // -4 or a count that wrapped past int.MaxValue.
            Assert.DoesNotContain(run.Lines("level_start: "), line => line.Contains('-', StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_temporary_file_beside_a_file_that_loads_is_removed_and_one_beside_a_broken_file_stays()
    {
        using var run = new GameRun();
        string data = run.Paths.PersistentDataPath;
        // Stage 3 differs from a new game's stage 1, so the later check shows that this file was
        // really loaded.
        File.WriteAllText(Path.Combine(data, "Progress.bin"), new BinaryDataFormatter().Serialize(new ProgressData { Stage = 3 }));
        File.WriteAllText(Path.Combine(data, "Progress.bin.tmp"), "half a wri");
        // This text does not load as a record, so Tasks stands for the broken file of the pair.
        File.WriteAllText(Path.Combine(data, "Tasks.bin"), "AAAA");
        File.WriteAllText(Path.Combine(data, "Tasks.bin.tmp"), "half a wri");

        run.Boot();
        // The writes of the start-up make temporary files of their own while they run: let them finish.
        run.Runtime.SetPaused(true);

        Assert.Equal(3, run.Application!.Resolve<GameProgressController>().CurrentStage);
        // Progress.bin loaded, so the half-written file beside it holds nothing that is still
        // needed.
        Assert.False(File.Exists(Path.Combine(data, "Progress.bin.tmp")));
        // The unreadable file is kept under a new name, which leaves Tasks.bin free for a new
        // record.
        Assert.True(File.Exists(Path.Combine(data, "Tasks.bin.corrupt")));
        // Next to a broken file the temporary one may hold the only other copy of the data, so it
        // must not be deleted.
        Assert.True(File.Exists(Path.Combine(data, "Tasks.bin.tmp")));
    }
}
