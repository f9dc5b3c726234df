using System.Globalization;
using AdsManagment;
using BoostersSystem;
using DailyGiftSystem;
using Ravnix.Features.SettingsUI;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// What a decoded record may hold for the game to use it. A file can decode and still carry values no
/// run of the game ever wrote (an edited file, a flipped bit that lands in a number): a missing list, a
/// list with holes, a count below zero, a volume of NaN, an enumeration number without a member, a date
/// past the end of the calendar. <see cref="Normalise"/> mends each such value in place: a missing list
/// becomes empty, null items are dropped, items of an unknown kind are dropped, numbers are clamped to
/// the range the game works in (lists at most <see cref="RowCeiling"/> long, workers and service time
/// within what the stage can play), and a value with no sensible nearest one (NaN, a date outside the
/// calendar, an unknown enumeration number) takes the record's fresh value. It names every change, so
/// the log says what was set right.
/// </summary>
public static class SaveRecordRules
{
    /// <summary>A ceiling for counters (levels, stars, counts, indices): far above any real game, low enough that adding to it never wraps.</summary>
    public const int CountCeiling = 1_000_000_000;

    /// <summary>
    /// The most items a list of a record keeps: far above any real save (a stage's catalogue has some fifty
    /// rows), low enough that the stage built from a record starts at once.
    /// </summary>
    public const int RowCeiling = 10_000;

    /// <summary>The most workers the bought worker upgrades give one station (a stage sells two; a station has four slots).</summary>
    public const int StaffPerStationCeiling = 12;

    /// <summary>The most seconds one bought service-time upgrade takes off (the shipped ones take one to three).</summary>
    public const float DurationCeiling = 3600f;

    /// <summary>The highest engine quality level (0 Low, 1 Medium, 2 High).</summary>
    public const int HighestQualityLevel = 2;

    /// <summary>
    /// Mends <paramref name="record"/> in place, taking values that have no nearest usable one from
    /// <paramref name="fresh"/>, a new record of the same class. Returns what was changed, one line a
    /// value; an empty list when the record was usable as it stood.
    /// </summary>
    public static List<string> Normalise(RootSaveData record, RootSaveData fresh)
    {
        var fixes = new Fixes();
        switch (record)
        {
            case SettingsData settings:
                Settings(settings, (SettingsData)fresh, fixes);
                break;
            case ResourcesData resources:
                Resources(resources, fixes);
                break;
            case ProgressData progress:
                progress.Stage = fixes.Count(progress.Stage, 1, "Stage");
                progress.Level = fixes.Count(progress.Level, 1, "Level");
                progress.Stars = fixes.Count(progress.Stars, 0, "Stars");
                break;
            case BuildingsData buildings:
                buildings.Stations = fixes.Items(buildings.Stations, "Stations", StationRecord);
                break;
            case StageUpgradesData upgrades:
                var workers = new WorkerTally();
                upgrades.UpgradeDatas = fixes.Items(upgrades.UpgradeDatas, "UpgradeDatas", (upgrade, f, name) => Upgrade(upgrade, f, name, workers));
                if (workers.Dropped > 0)
                    fixes.Add("UpgradeDatas: " + Number(workers.Dropped) + " worker rows past the " + Number(StaffPerStationCeiling) + " workers a station can have dropped");
                break;
            case TasksData tasks:
                Tasks(tasks, fixes);
                break;
            case TutorialData tutorial:
                tutorial.Steps = fixes.Items(tutorial.Steps, "Steps", (step, f, name) =>
                {
                    if (!Enum.IsDefined(step.StepType)) return f.Drop(name, "an unknown step kind " + Number((int)step.StepType));
                    step.StepsCompletedCount = f.Count(step.StepsCompletedCount, 0, name + ".StepsCompletedCount");
                    return true;
                });
                break;
            case ProfitBoosterData booster:
                var freshBooster = (ProfitBoosterData)fresh;
                booster.Multiplier = fixes.Real(booster.Multiplier, 1f, 1_000_000f, freshBooster.Multiplier, "Multiplier");
                if (!IsInCalendar(booster.ExpiresAt)) booster.ExpiresAt = fixes.Fresh(booster.ExpiresAt, freshBooster.ExpiresAt, "ExpiresAt");
                break;
            case AdsData ads:
                ads.Placements = fixes.Items(ads.Placements, "Placements", (_, _, _) => true);
                break;
            case DailyGiftData gift:
                var freshGift = (DailyGiftData)fresh;
                gift.NextDay = fixes.Count(gift.NextDay, 1, "NextDay");
                if (!IsInCalendar(gift.LastEarnRewards)) gift.LastEarnRewards = fixes.Fresh(gift.LastEarnRewards, freshGift.LastEarnRewards, "LastEarnRewards");
                gift.ClaimedDaysList = fixes.Numbers(gift.ClaimedDaysList, 0, "ClaimedDaysList");
                break;
            case AdsTrackerData tracker:
                tracker.WatchedRewardVideos = fixes.Count(tracker.WatchedRewardVideos, 0, "WatchedRewardVideos");
                tracker.ClaimedRewards = fixes.Numbers(tracker.ClaimedRewards, 0, "ClaimedRewards");
                break;
        }
        return fixes.Lines;
    }

    /// <summary>True when <paramref name="binary"/> is a date-time in 64-bit binary form that names a moment of the calendar.</summary>
    public static bool IsInCalendar(long binary)
    {
        try
        {
            DateTime.FromBinary(binary);
            return true;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Settings(SettingsData settings, SettingsData fresh, Fixes fixes)
    {
        settings.SoundVolume = fixes.Real(settings.SoundVolume, 0f, 1f, fresh.SoundVolume, "SoundVolume");
        settings.MusicVolume = fixes.Real(settings.MusicVolume, 0f, 1f, fresh.MusicVolume, "MusicVolume");
        settings.QualitySettings = fixes.Clamp(settings.QualitySettings, 0, HighestQualityLevel, "QualitySettings");
        if (!Enum.IsDefined(settings.GraphicsLevel))
            settings.GraphicsLevel = (GraphicsLevelType)fixes.Fresh((int)settings.GraphicsLevel, (int)fresh.GraphicsLevel, "GraphicsLevel");
    }

    private static void Resources(ResourcesData resources, Fixes fixes)
    {
        // No map at all is what a fresh record holds: its owner builds one on the first save.
        if (resources.resources is not { } map) return;
        map.Keys ??= fixes.Empty<Resource>("resources.Keys");
        map.Values ??= fixes.Empty<double>("resources.Values");
        var (keys, values) = (map.Keys, map.Values);
        if (keys.Count != values.Count)
        {
            int count = Math.Min(keys.Count, values.Count);
            fixes.Add("resources: " + Number(Math.Abs(keys.Count - values.Count)) + " unpaired entries dropped");
            keys.RemoveRange(count, keys.Count - count);
            values.RemoveRange(count, values.Count - count);
        }
        for (int i = keys.Count - 1; i >= 0; i--)
        {
            string name = "resources[" + Number(i) + "]";
            if (Enum.IsDefined(keys[i]))
            {
                values[i] = fixes.Amount(values[i], name + " " + keys[i]);
                continue;
            }
            fixes.Drop(name, "an unknown resource " + Number((int)keys[i]));
            keys.RemoveAt(i);
            values.RemoveAt(i);
        }
    }

    private static bool StationRecord(StationData station, Fixes fixes, string name)
    {
        if (!Enum.IsDefined(station.StationType)) return fixes.Drop(name, "an unknown station kind " + Number((int)station.StationType));
        name += " " + station.StationType;
        station.Level = fixes.Count(station.Level, 1, name + ".Level");
        station.StarLevel = fixes.Count(station.StarLevel, 0, name + ".StarLevel");
        station.Stars = fixes.Count(station.Stars, 0, name + ".Stars");
        station.CollectedProfit = fixes.Amount(station.CollectedProfit, name + ".CollectedProfit");
        station.CollectedCount = fixes.Count(station.CollectedCount, 0, name + ".CollectedCount");
        station.SlotCount = fixes.Count(station.SlotCount, 0, name + ".SlotCount");
        return true;
    }

    /// <summary>The workers the worker rows read so far give each station, and the rows dropped for having no room.</summary>
    private sealed class WorkerTally
    {
        public Dictionary<StationType, int> PerStation { get; } = new();
        public int Dropped { get; set; }
    }

    /// <param name="workers">The workers the rows before this one give each station.</param>
    private static bool Upgrade(UpgradeData upgrade, Fixes fixes, string name, WorkerTally workers)
    {
        if (!Enum.IsDefined(upgrade.UpgradeType)) return fixes.Drop(name, "an unknown upgrade kind " + Number((int)upgrade.UpgradeType));
        if (!Enum.IsDefined(upgrade.StationType)) return fixes.Drop(name, "an unknown station kind " + Number((int)upgrade.StationType));
        // The value is what was bought: with no number there is nothing to count.
        if (!float.IsFinite(upgrade.Value)) return fixes.Drop(name, "the value " + Number(upgrade.Value));
        upgrade.Index = fixes.Count(upgrade.Index, 0, name + ".Index");
        switch (upgrade.UpgradeType)
        {
            case UpgradeType.AdditionalWorker when upgrade.Value > 0f:
                // The stage spawns a worker for every started unit of the value: bound them per station.
                int had = workers.PerStation.GetValueOrDefault(upgrade.StationType);
                int room = StaffPerStationCeiling - had;
                if (room <= 0)
                {
                    // Counted, not named one by one: a damaged file may hold thousands of them.
                    workers.Dropped++;
                    return false;
                }
                float value = fixes.Real(upgrade.Value, 0f, room, upgrade.Value, name + ".Value");
                upgrade.Value = value;
                workers.PerStation[upgrade.StationType] = had + (int)MathF.Ceiling(value);
                break;
            case UpgradeType.Duration:
                upgrade.Value = fixes.Real(upgrade.Value, 0f, DurationCeiling, upgrade.Value, name + ".Value");
                break;
        }
        return true;
    }

    private static void Tasks(TasksData tasks, Fixes fixes)
    {
        tasks.ChapterCompletedCount = fixes.Count(tasks.ChapterCompletedCount, 0, "ChapterCompletedCount");
        tasks.Chapter = fixes.Count(tasks.Chapter, 0, "Chapter");
        tasks.SubChapter = fixes.Count(tasks.SubChapter, 0, "SubChapter");
        tasks.TaskLine = fixes.Count(tasks.TaskLine, 0, "TaskLine");
        tasks.Chapters = fixes.Items(tasks.Chapters, "Chapters", (chapter, f, chapterName) =>
        {
            chapter.Index = f.Count(chapter.Index, 0, chapterName + ".Index");
            chapter.Lines = f.Items(chapter.Lines, chapterName + ".Lines", (line, g, lineName) =>
            {
                line.Index = g.Count(line.Index, 0, lineName + ".Index");
                line.Tasks = g.Items(line.Tasks, lineName + ".Tasks", (task, h, taskName) =>
                {
                    task.Index = h.Count(task.Index, 0, taskName + ".Index");
                    task.Collected = h.Amount(task.Collected, taskName + ".Collected");
                    return true;
                });
                return true;
            });
            return true;
        });
    }

    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Collects the changes made while mending one record.</summary>
    private sealed class Fixes
    {
        public List<string> Lines { get; } = new();

        public void Add(string line) => Lines.Add(line);

        public bool Drop(string name, string why)
        {
            Lines.Add(name + " with " + why + " dropped");
            return false;
        }

        public List<T> Empty<T>(string name)
        {
            Lines.Add(name + " missing, now empty");
            return new List<T>();
        }

        /// <summary>A counter: from <paramref name="min"/> to <see cref="CountCeiling"/>.</summary>
        public int Count(int value, int min, string name) => Clamp(value, min, CountCeiling, name);

        public int Clamp(int value, int min, int max, string name)
        {
            int clamped = Math.Clamp(value, min, max);
            if (clamped != value) Lines.Add(name + " " + Number(value) + " -> " + Number(clamped));
            return clamped;
        }

        /// <summary>A real number within a range; NaN takes the fresh value.</summary>
        public float Real(float value, float min, float max, float fresh, string name)
        {
            float mended = float.IsNaN(value) ? fresh : Math.Clamp(value, min, max);
            if (!mended.Equals(value)) Lines.Add(name + " " + Number(value) + " -> " + Number(mended));
            return mended;
        }

        /// <summary>An amount of money or progress: finite and not below 0; NaN counts as nothing.</summary>
        public double Amount(double value, string name)
        {
            double mended = double.IsNaN(value) ? 0d : Math.Clamp(value, 0d, double.MaxValue);
            if (!mended.Equals(value)) Lines.Add(name + " " + Number(value) + " -> " + Number(mended));
            return mended;
        }

        public T Fresh<T>(T value, T fresh, string name) where T : IFormattable
        {
            Lines.Add(name + " " + value.ToString(null, CultureInfo.InvariantCulture) + " unusable -> fresh " + fresh.ToString(null, CultureInfo.InvariantCulture));
            return fresh;
        }

        /// <summary>A list of numbers: a missing list becomes empty, numbers below <paramref name="min"/> are dropped.</summary>
        public List<int> Numbers(List<int>? list, int min, string name)
        {
            if (list is null) return Empty<int>(name);
            Cap(list, name);
            int removed = list.RemoveAll(n => n < min);
            if (removed > 0) Lines.Add(name + ": " + Number(removed) + " numbers below " + Number(min) + " dropped");
            return list;
        }

        /// <summary>Drops the items past <see cref="RowCeiling"/>.</summary>
        private void Cap<T>(List<T> list, string name)
        {
            if (list.Count <= RowCeiling) return;
            Lines.Add(name + ": " + Number(list.Count - RowCeiling) + " items past the " + Number(RowCeiling) + " a record keeps dropped");
            list.RemoveRange(RowCeiling, list.Count - RowCeiling);
        }

        /// <summary>
        /// A list of items (at most <see cref="RowCeiling"/>): a missing list becomes empty, null items are dropped, and each remaining item is
        /// mended by <paramref name="item"/>, which returns false to drop it. The list object is kept.
        /// </summary>
        public List<T> Items<T>(List<T>? list, string name, Func<T, Fixes, string, bool> item) where T : class
        {
            if (list is null) return Empty<T>(name);
            Cap(list, name);
            int nulls = list.RemoveAll(x => x is null);
            if (nulls > 0) Lines.Add(name + ": " + Number(nulls) + " empty items dropped");
            int index = 0;
            list.RemoveAll(x => !item(x, this, name + "[" + Number(index++) + "]"));
            return list;
        }
    }
}
