/*
 * Supplies filled save records for round-trip tests, together with a way to compare them. Played
 * builds new objects on each call, mostly through the records' own methods, and keys them by save
 * id in a fixed order. Dump turns a record into its type name plus JSON, so a test can serialize a
 * record, read it back and compare two strings without the record types having to define equality.
 */
using System.Text.Json;
using AdsManagment;
using BoostersSystem;
using DailyGiftSystem;
using Ravnix.Features.SettingsUI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Game.Tests.SaveLoad;

/// <summary>The eleven records filled the way a played game fills them, and a deep comparison of records.</summary>
internal static class SampleRecords
{
    public static OrderedDictionary<string, RootSaveData> Played()
    {
        var stations = new List<StationData>();
        // Each station is built, upgraded once and given 1234.5 of profit, a fraction that a
        // format rounding to whole numbers would lose.
        foreach (var type in new[] { StationType.SnackBar, StationType.CarPaintStation, StationType.Barber })
        {
            var s = new StationData(type);
            s.SetAsBuilded();
            s.Upgrade();
            s.AddProfit(1234.5);
            stations.Add(s);
        }
        // Index 2 is the Barber, the last type in the array above. It alone goes through the star
        // calls, so the stations do not all share one history.
        stations[2].AddStar();
        stations[2].ResetStarLevel();

        // The line holds a quest with partial progress of 12.5 and another that is claimed, so
        // both kinds of state have to survive a round trip.
        var chapter = new ChapterData(0);
        var line = new LineData(1);
        line.Tasks.Add(new TaskData(0));
        line.Tasks.Add(new TaskData(1));
        line.Tasks[0].Add(12.5);
        line.Tasks[1].Claim();
        chapter.Lines.Add(line);

        // The first step is left as constructed and the second is advanced once, which puts an
        // untouched and a changed step in the same list.
        var tutorial = new TutorialData();
        tutorial.Steps.Add(new TutorialStepData(TutorialStepType.ClaimProfit));
        tutorial.Steps.Add(new TutorialStepData(TutorialStepType.ClaimDailyReward));
        tutorial.Steps[1].Add();

        // The values mix fractions, flags, enums and nested lists. The dates are of Local kind,
        // and ToBinary stores those adjusted to UTC, so the raw numbers differ between time zones;
        // compare them within a run, not with fixed constants.
        return new OrderedDictionary<string, RootSaveData>
        {
            [SaveDataIds.SETTINGS] = new SettingsData { SoundVolume = 0.25f, MusicEnabled = false, QualitySettings = 1, GraphicsLevel = GraphicsLevelType.High },
            [SaveDataIds.RESOURCES] = new ResourcesData
            {
                resources = new SerializableDictionary<Resource, double>(new Dictionary<Resource, double> { [Resource.Money] = 15250.75, [Resource.Gems] = 42 }),
            },
            [SaveDataIds.PROGRESS] = new ProgressData { Stage = 2, Level = 7, Stars = 3, IsCompleteIntro = true },
            [SaveDataIds.BUILDINGS] = new BuildingsData { Stations = stations },
            [SaveDataIds.UPGRADES] = new StageUpgradesData
            {
                UpgradeDatas = { new UpgradeData(0, UpgradeType.AdditionalVisitor, StationType.SnackBar, 1f), new UpgradeData(3, UpgradeType.Profit, StationType.Barber, 1.5f) },
            },
            [SaveDataIds.TASKS] = new TasksData { ChapterCompletedCount = 1, Chapter = 1, SubChapter = 0, TaskLine = 1, Chapters = { chapter } },
            [SaveDataIds.TUTORIAL] = tutorial,
            [SaveDataIds.BOOSTERS] = new ProfitBoosterData { Multiplier = 3f, ExpiresAt = new DateTime(2025, 5, 1, 12, 0, 0, DateTimeKind.Local).ToBinary() },
            [SaveDataIds.ADS_DATA] = new AdsData { Placements = { "rew_profit_bonus", "rew_level_up_bonus" } },
            [SaveDataIds.DAILY_GIFT_DATA] = new DailyGiftData { NextDay = 4, LastEarnRewards = new DateTime(2025, 4, 30, 9, 30, 0, DateTimeKind.Local).ToBinary(), ClaimedDaysList = { 1, 2, 3 } },
            [SaveDataIds.ADS_TRACKER_DATA] = new AdsTrackerData { WatchedRewardVideos = 5, ClaimedRewards = { 3, 5 } },
        };
    }

    /// <summary>
    /// System.Text.Json skips public fields by default. Without this option data held in fields
    /// would be missing from both dumps, and two different records could compare as equal.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    /// <summary>Every stored member of the graph as text, so two records compare member by member.</summary>
    public static string Dump(object record) => record.GetType().FullName + JsonSerializer.Serialize(record, record.GetType(), Json);
}
