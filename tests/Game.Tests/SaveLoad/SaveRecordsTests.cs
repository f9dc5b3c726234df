/*
 * Pins the persisted shape of the save records by comparing it with literals written out here, so
 * that a rename, a move to another namespace or a reordering in the game code fails a test. The
 * stored-form theory takes its rows from StoredForms and asks SaveRecordTypes.Catalog for each
 * type, while the enum test goes straight to reflection. The register and default tests build
 * their records through a new DataRegister, and the remaining tests call the record and dictionary
 * methods directly. The class holds no instance state, so the tests don't depend on each other.
 */
using AdsManagment;
using BoostersSystem;
using DailyGiftSystem;
using Ravnix.Features.SettingsUI;
using Ravnix.Modules.Haptic;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Game.Tests.SaveLoad;

/// <summary>The records: their ids and order, stored class names and members, fresh defaults, and the parallel-list dictionary.</summary>
public class SaveRecordsTests
{
    /// <summary>
    /// Each row gives a type, the full name it is stored under and its members in stored order. The
    /// names include namespaces, so moving a class counts as a change of format. The last row is a
    /// closed generic whose name carries short assembly names without version or culture;
    /// Type.FullName would include those, so the name has to be composed separately.
    /// </summary>
    public static TheoryData<Type, string, string[]> StoredForms => new()
    {
        { typeof(SettingsData), "Ravnix.SaveLoadSystem.Data.SettingsData", ["SoundEnabled", "SoundVolume", "MusicEnabled", "MusicVolume", "VibrationEnabled", "AutoGraphic", "QualitySettings", "GraphicsLevel"] },
        { typeof(ResourcesData), "Ravnix.SaveLoadSystem.Data.ResourcesData", ["resources"] },
        { typeof(ProgressData), "Ravnix.SaveLoadSystem.Data.ProgressData", ["Stage", "Level", "Stars", "IsCompleteIntro"] },
        { typeof(BuildingsData), "Ravnix.SaveLoadSystem.Data.BuildingsData", ["Stations"] },
        { typeof(StationData), "Stations.StationData", ["StationType", "IsBuilded", "Level", "StarLevel", "Stars", "CollectedProfit", "CollectedCount", "SlotCount"] },
        { typeof(StageUpgradesData), "Ravnix.SaveLoadSystem.Data.StageUpgradesData", ["UpgradeDatas"] },
        { typeof(UpgradeData), "Ravnix.SaveLoadSystem.Data.UpgradeData", ["Index", "UpgradeType", "StationType", "Value"] },
        { typeof(TasksData), "Ravnix.SaveLoadSystem.Data.TasksData", ["ChapterCompletedCount", "Chapter", "SubChapter", "TaskLine", "Chapters"] },
        { typeof(ChapterData), "Ravnix.SaveLoadSystem.Data.ChapterData", ["Index", "IsCompleted", "Lines"] },
        { typeof(LineData), "Ravnix.SaveLoadSystem.Data.LineData", ["Index", "IsClaimed", "Tasks"] },
        { typeof(TaskData), "Ravnix.SaveLoadSystem.Data.TaskData", ["Index", "Collected", "IsClaimed"] },
        { typeof(TutorialData), "Ravnix.SaveLoadSystem.Data.TutorialData", ["Steps"] },
        { typeof(TutorialStepData), "Ravnix.SaveLoadSystem.Data.TutorialStepData", ["StepType", "StepsCompletedCount"] },
        { typeof(ProfitBoosterData), "BoostersSystem.ProfitBoosterData", ["Multiplier", "ExpiresAt"] },
        { typeof(AdsData), "AdsManagment.AdsData", ["Placements"] },
        { typeof(DailyGiftData), "DailyGiftSystem.DailyGiftData", ["NextDay", "LastEarnRewards", "ClaimedDaysList"] },
        { typeof(AdsTrackerData), "AdsManagment.AdsTrackerData", ["WatchedRewardVideos", "ClaimedRewards"] },
        { typeof(SerializableDictionary<Resource, double>), "SerializableDictionary`2[[Resource, Assembly-CSharp],[System.Double, mscorlib]]", ["Keys", "Values"] },
    };

    [Theory]
    [MemberData(nameof(StoredForms))]
    public void Each_class_is_stored_under_its_name_with_its_fields_in_declaration_order(Type type, string storedName, string[] members)
    {
        // Both asserts use this one catalog entry, so the name and the member list come from the
        // same description of the class.
        var saveClass = SaveRecordTypes.Catalog.ClassOf(type);

        Assert.Equal(storedName, saveClass.StoredName);
        // Sequences are compared element by element, so two swapped members fail even though the
        // set of names is the same.
        Assert.Equal(members, saveClass.MemberNames);
    }

    [Fact]
    public void Enumerations_are_stored_under_their_full_names_with_their_numbers()
    {
        // This enum lives in a namespace, and the namespace is part of the expected name.
        Assert.Equal("Ravnix.Features.SettingsUI.GraphicsLevelType", typeof(GraphicsLevelType).FullName);
        // These four sit in the global namespace, so their full name is the bare name. Moving one
        // into a namespace would change the name and fail here.
        Assert.Equal(["StationType", "Resource", "UpgradeType", "TutorialStepType"], new[] { typeof(StationType), typeof(Resource), typeof(UpgradeType), typeof(TutorialStepType) }.Select(t => t.FullName));
        // GetValues returns the values sorted by number, so this line and the range checks below
        // catch gaps, additions and removals, but not two names that trade numbers. Range(0, 9),
        // for example, means 0 to 8.
        Assert.Equal([0, 1, 2], Enum.GetValues<GraphicsLevelType>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 9), Enum.GetValues<StationType>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 3), Enum.GetValues<Resource>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 5), Enum.GetValues<UpgradeType>().Select(v => (int)v));
        Assert.Equal(Enumerable.Range(0, 11), Enum.GetValues<TutorialStepType>().Select(v => (int)v));
        // Ties a name to the highest number, which the sorted checks above can't do. A member
        // inserted earlier without explicit numbers would push Bar from 8 to 9.
        Assert.Equal((StationType)8, StationType.Bar);
        Assert.Equal((TutorialStepType)10, TutorialStepType.ClaimDailyReward);
    }

    [Fact]
    public void The_register_makes_eleven_new_fresh_records_in_load_order_on_every_call()
    {
        // One register serves both calls, so a set of records cached inside it would show up as
        // shared instances.
        var register = new DataRegister();

        var first = register.RegisterData();
        var second = register.RegisterData();

        // The pairs are compared as a sequence, so the order in which the result enumerates
        // matters as well as its content.
        Assert.Equal(
            [("Settings", typeof(SettingsData)), ("Resources", typeof(ResourcesData)), ("Progress", typeof(ProgressData)), ("Buildings", typeof(BuildingsData)),
             ("Upgrades", typeof(StageUpgradesData)), ("Tasks", typeof(TasksData)), ("Tutorial", typeof(TutorialData)), ("Boosters", typeof(ProfitBoosterData)),
             ("AdsData", typeof(AdsData)), ("DailyGift", typeof(DailyGiftData)), ("AdsTracker", typeof(AdsTrackerData))],
            first.Select(p => (p.Key, p.Value.GetType())));
        // Compares the two results key by key: a change to a record from one call must not reach
        // the record from the other.
        Assert.All(first, p => Assert.NotSame(p.Value, second[p.Key]));
        // Together with the literal keys above, this fixes the string behind each SaveDataIds
        // constant. Changing a constant alone fails here.
        Assert.Equal(new[] { SaveDataIds.SETTINGS, SaveDataIds.RESOURCES, SaveDataIds.PROGRESS, SaveDataIds.BUILDINGS, SaveDataIds.UPGRADES, SaveDataIds.TASKS,
            SaveDataIds.TUTORIAL, SaveDataIds.BOOSTERS, SaveDataIds.ADS_DATA, SaveDataIds.DAILY_GIFT_DATA, SaveDataIds.ADS_TRACKER_DATA }, first.Keys);
        Assert.IsType<TutorialData>(register.RegisterData<TutorialData>());
    }

    [Fact]
    public void Fresh_records_hold_their_defaults()
    {
        // The two clock readings bracket the creation, so the time-based booster default can be
        // checked without a fixed clock.
        var before = DateTime.Now;
        var r = new DataRegister().RegisterData();
        var after = DateTime.Now;

        var progress = (ProgressData)r["Progress"];
        Assert.Equal((1, 1, 0, false), (progress.Stage, progress.Level, progress.Stars, progress.IsCompleteIntro));

        var settings = (SettingsData)r["Settings"];
        Assert.Equal((true, 1f, true, 1f, true, true, 2, GraphicsLevelType.Medium),
            (settings.SoundEnabled, settings.SoundVolume, settings.MusicEnabled, settings.MusicVolume, settings.VibrationEnabled, settings.AutoGraphic, settings.QualitySettings, settings.GraphicsLevel));

        Assert.Null(((ResourcesData)r["Resources"]).resources); // no dictionary at all, not an empty one
        Assert.Empty(((BuildingsData)r["Buildings"]).Stations);
        Assert.Empty(((StageUpgradesData)r["Upgrades"]).UpgradeDatas);
        var tasks = (TasksData)r["Tasks"];
        Assert.Equal((0, 0, 0, 0), (tasks.ChapterCompletedCount, tasks.Chapter, tasks.SubChapter, tasks.TaskLine));
        Assert.Empty(tasks.Chapters);
        Assert.Empty(((TutorialData)r["Tutorial"]).Steps);

        var booster = (ProfitBoosterData)r["Boosters"];
        Assert.Equal(2f, booster.Multiplier);
        // ExpiresAt is in the DateTime.ToBinary format. For a local time that format stores UTC
        // ticks plus a kind flag in the top bit, so the raw long is negative and must go through
        // FromBinary before it is compared.
        var expires = DateTime.FromBinary(booster.ExpiresAt);
        Assert.Equal(DateTimeKind.Local, expires.Kind);
        Assert.InRange(expires, before.AddMilliseconds(-1), after.AddMilliseconds(1)); // ends at its own creation: run out when read
        Assert.NotEqual(0, booster.ExpiresAt & long.MinValue); // bit 63: the local flag

        Assert.Empty(((AdsData)r["AdsData"]).Placements);
        var gift = (DailyGiftData)r["DailyGift"];
        Assert.Equal((1, 0L), (gift.NextDay, gift.LastEarnRewards));
        Assert.Empty(gift.ClaimedDaysList);
        var tracker = (AdsTrackerData)r["AdsTracker"];
        Assert.Equal(0, tracker.WatchedRewardVideos);
        Assert.Empty(tracker.ClaimedRewards);

        Assert.True(new HapticSaveData().Enabled);
        // The haptic record has a default of its own but is not among the records the register
        // makes.
        Assert.DoesNotContain(r.Values, v => v is HapticSaveData);
    }

    [Fact]
    public void Record_operations_change_only_their_fields()
    {
        var station = new StationData(StationType.Motel);
        // A new station starts at level 1 and star level 1, but with no stars and no slots.
        Assert.Equal((StationType.Motel, false, 1, 1, 0, 0.0, 0, 0), Fields(station));
        station.SetAsBuilded();
        station.Upgrade();
        station.AddStar();
        station.AddProfit(2.5);
        station.AddProfit(1);
        station.AddSlot();
        // The state is compared only after all six calls, so this fixes their combined effect
        // rather than the share of each. Profit is 2.5 + 1 = 3.5 with a count of 2, one for each
        // AddProfit, and SlotCount ends at 2 after a single AddSlot.
        Assert.Equal((StationType.Motel, true, 2, 2, 1, 3.5, 2, 2), Fields(station));
        station.ResetStarLevel();
        station.CleatProfit();
        // The reset takes the star level to 0, not back to its starting 1, and leaves Stars at 1.
        // CleatProfit zeroes the sum and the count together; level and slots stay.
        Assert.Equal((StationType.Motel, true, 2, 0, 1, 0.0, 0, 2), Fields(station));

        var task = new TaskData(3);
        task.Add(2);
        task.Add(0.5);
        Assert.Equal(2.5, task.Collected);
        // Set replaces the collected amount where Add accumulates: 2 + 0.5 gives 2.5, then Set(1)
        // leaves 1.
        task.Set(1);
        task.Claim();
        Assert.Equal((3, 1.0, true), (task.Index, task.Collected, task.IsClaimed));

        var chapter = new ChapterData(2);
        chapter.SetAsCompleted();
        var line = new LineData(4);
        line.SetAsClaimed();
        Assert.Equal((2, true, 0), (chapter.Index, chapter.IsCompleted, chapter.Lines.Count));
        Assert.Equal((4, true, 0), (line.Index, line.IsClaimed, line.Tasks.Count));

        var step = new TutorialStepData(TutorialStepType.OpenDailyGift);
        step.Add();
        step.Add();
        Assert.Equal((TutorialStepType.OpenDailyGift, 2), (step.StepType, step.StepsCompletedCount));

        var upgrade = new UpgradeData(5, UpgradeType.Duration, StationType.Gym, 1.5f);
        Assert.Equal((5, UpgradeType.Duration, StationType.Gym, 1.5f), (upgrade.Index, upgrade.UpgradeType, upgrade.StationType, upgrade.Value));

        // Reads the eight fields into one tuple, so an operation that touches a field it should
        // leave alone fails the same assert.
        static (StationType, bool, int, int, int, double, int, int) Fields(StationData s) =>
            (s.StationType, s.IsBuilded, s.Level, s.StarLevel, s.Stars, s.CollectedProfit, s.CollectedCount, s.SlotCount);
    }

    [Fact]
    public void SerializableDictionary_keeps_pairs_in_order_and_rebuilds_the_map()
    {
        // The values 3, 1, 2 are unsorted on purpose of the check: a constructor that sorted its
        // pairs would fail. Keys[i] belongs to Values[i].
        var fromMap = new SerializableDictionary<Resource, double>(new Dictionary<Resource, double> { [Resource.Gems] = 3, [Resource.Money] = 1, [Resource.Bullet] = 2 });
        Assert.Equal([Resource.Gems, Resource.Money, Resource.Bullet], fromMap.Keys);
        Assert.Equal([3.0, 1, 2], fromMap.Values);

        // The nested braces call Add on the lists already there, so this also needs the
        // parameterless constructor to leave Keys and Values non-null.
        var plain = new SerializableDictionary<Resource, double> { Keys = { Resource.Money, Resource.Gems }, Values = { 10, 20 } }.GetDictionary();
        Assert.Equal(new Dictionary<Resource, double> { [Resource.Money] = 10, [Resource.Gems] = 20 }, plain);

        // A repeated key doesn't throw; the later value wins, so Money ends at 2.
        var twice = new SerializableDictionary<Resource, double> { Keys = { Resource.Money, Resource.Money }, Values = { 1, 2 } }.GetDictionary();
        Assert.Equal(2, Assert.Single(twice).Value);

        // With three keys and one value, only the index present in both lists makes a pair, and
        // the surplus keys are dropped.
        var uneven = new SerializableDictionary<Resource, double> { Keys = { Resource.Money, Resource.Gems, Resource.Bullet }, Values = { 5 } }.GetDictionary();
        Assert.Equal(new Dictionary<Resource, double> { [Resource.Money] = 5 }, uneven);
    }

    [Fact]
    public void DictionarySerializable_carries_its_entries_through_its_pair_list()
    {
        var map = new DictionarySerializable<string, int> { ["a"] = 1, ["b"] = 2 };
        // No serializer runs here, so the test makes the callback itself; it is what copies the
        // entries into keyValues.
        map.OnBeforeSerialize();
        Assert.Equal([("a", 1), ("b", 2)], map.keyValues.Select(p => (p.Key, p.Value)));

        // The stale entry shows that OnAfterDeserialize empties the map before refilling it. The
        // second "a" added below shows that a later pair overrides an earlier one, giving 3
        // instead of 1.
        var copy = new DictionarySerializable<string, int> { ["stale"] = 9 };
        copy.keyValues.AddRange(map.keyValues);
        copy.keyValues.Add(new DictionarySerializable<string, int>.KeyValueData("a", 3));
        copy.OnAfterDeserialize();
        Assert.Equal(new Dictionary<string, int> { ["a"] = 3, ["b"] = 2 }, copy);
    }
}
