using System.Diagnostics;
using System.Formats.Nrbf;
using System.Globalization;
using System.Text.Json;
using AdsManagment;
using BoostersSystem;
using DailyGiftSystem;
using Ravnix.Features.SettingsUI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Bench;

/// <summary>
/// Writes and reads all eleven save records in the save-file format (binary object graph as
/// Base64 text) and, in the same run, serialises and parses the same records with System.Text.Json.
/// Reports the median time of a pass over the eleven records and the ratio of the two (a figure to
/// read, not a test: the run always succeeds), and how much of the read is System.Formats.Nrbf's own
/// decoding, which the save path must use. A second table does the same through the save system
/// with real files (each write flushed to the disk and moved into place), as the game saves.
/// Usage: save-records [passes per round, default 2000] [rounds, default 11] [file passes, default 20]
/// </summary>
public sealed class SaveRecordsBenchmark : IBenchmark
{
    public string Name => "save-records";
    public string Description => "write and read the eleven save records: save-file format against System.Text.Json";

    public int Run(string[] args)
    {
        int passes = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        int rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 11;
        int filePasses = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;

        var records = PlayedRecords().Values.ToArray();
        var binary = new BinaryDataFormatter();
        var json = new JsonSerializerOptions { IncludeFields = true };

        var binaryTexts = records.Select(r => binary.Serialize(r)).ToArray();
        var jsonTexts = records.Select(r => JsonSerializer.Serialize(r, r.GetType(), json)).ToArray();
        foreach (var (record, i) in records.Select((r, i) => (r, i)))
        {
            // Both paths must give back what went in, or the timing compares different work.
            if (binary.Deserialize(binaryTexts[i], record.GetType())?.GetType() != record.GetType()) throw new InvalidOperationException("binary round trip");
            if (JsonSerializer.Deserialize(jsonTexts[i], record.GetType(), json)?.GetType() != record.GetType()) throw new InvalidOperationException("json round trip");
        }

        void BinaryWrite() { foreach (var r in records) binary.Serialize(r); }
        void BinaryRead() { for (int i = 0; i < records.Length; i++) binary.Deserialize(binaryTexts[i], records[i].GetType()); }
        void JsonWrite() { foreach (var r in records) JsonSerializer.Serialize(r, r.GetType(), json); }
        void JsonRead() { for (int i = 0; i < records.Length; i++) JsonSerializer.Deserialize(jsonTexts[i], records[i].GetType(), json); }
        // The part of reading that is System.Formats.Nrbf's own: decoding the streams into records, nothing mapped yet.
        var streams = binaryTexts.Select(Convert.FromBase64String).ToArray();
        void DecodeOnly() { foreach (var bytes in streams) NrbfDecoder.Decode(new MemoryStream(bytes)); }

        var cases = new (string Name, Action Pass)[] { ("save write", BinaryWrite), ("save read", BinaryRead), ("json write", JsonWrite), ("json read", JsonRead), ("decode", DecodeOnly) };
        // Warmed up long enough for the runtime to have compiled the hot methods at their final tier.
        foreach (var (_, pass) in cases)
            for (int i = 0; i < Math.Max(2000, passes); i++) pass();

        var samples = cases.ToDictionary(c => c.Name, _ => new List<double>());
        for (int round = 0; round < rounds; round++)
        {
            foreach (var (name, pass) in cases)
            {
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < passes; i++) pass();
                samples[name].Add(watch.Elapsed.TotalMicroseconds / passes);
            }
        }

        double Median(string name)
        {
            var sorted = samples[name].OrderBy(v => v).ToArray();
            return sorted[sorted.Length / 2];
        }
        double Fastest(string name) => samples[name].Min();

        int binaryBytes = binaryTexts.Sum(t => t.Length);
        int jsonBytes = jsonTexts.Sum(t => t.Length);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"eleven records: save files {binaryBytes} characters, JSON {jsonBytes} characters; medians of {rounds} rounds of {passes} passes"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"median µs per pass",-22}{"save file",12}{"JSON",12}{"ratio",10}"));
        var ratios = new List<string>();
        double saveTotal = 0, jsonTotal = 0;
        foreach (var step in new[] { "write", "read" })
        {
            double save = Median("save " + step), other = Median("json " + step);
            saveTotal += save;
            jsonTotal += other;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{step,-22}{save,12:F1}{other,12:F1}{save / other,10:F2}"));
            ratios.Add(string.Create(CultureInfo.InvariantCulture, $"{step} {save / other:F2}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"write + read",-22}{saveTotal,12:F1}{jsonTotal,12:F1}{saveTotal / jsonTotal,10:F2}"));
        ratios.Add(string.Create(CultureInfo.InvariantCulture, $"write + read {saveTotal / jsonTotal:F2}"));
        // On a busy machine the medians move with the load; the fastest rounds show what the code itself costs.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{"fastest round",-22}write {Fastest("save write"):F1} / {Fastest("json write"):F1}, read {Fastest("save read"):F1} / {Fastest("json read"):F1}"));

        // The floor of the read: System.Formats.Nrbf's decoding alone, before any object is made.
        double decode = Median("decode");
        Console.WriteLine("of the read:");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"  decoding alone",-22}{decode,12:F1}{"",12}{decode / Median("json read"),10:F2}  System.Formats.Nrbf, against JSON's whole read"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"  Base64 and objects",-22}{Median("save read") - decode,12:F1}"));

        if (filePasses > 0) CompareOnDisk(filePasses);

        Console.WriteLine("save file / JSON (below 1: the save file is faster): " + string.Join(", ", ratios));
        return 0;
    }

    /// <summary>SaveAll and Load of the eleven records through the save system and real files, per format.</summary>
    private static void CompareOnDisk(int passes)
    {
        var folder = Path.Combine(Path.GetTempPath(), "waystation-bench-" + Guid.NewGuid().ToString("N"));
        var log = new Engine.Diagnostics.Logger();
        try
        {
            var results = new Dictionary<string, (double Save, double Load)>();
            foreach (var (name, formatter) in new (string, IDataFormatter)[] { ("save file", new BinaryDataFormatter()), ("JSON", new JsonDataFormatter()) })
            {
                var provider = new SaveDataProvider(log);
                var system = new SaveLoadSystem(new DataRegister(), formatter, new FileDataStreamer(log), new FilePathProvider(new PersistentDataFolder(Path.Combine(folder, name))), provider, log);
                system.Load();
                foreach (var (id, record) in PlayedRecords()) provider.SetData(record, id);
                system.SaveAll();
                system.Load();

                var saves = new List<double>();
                var loads = new List<double>();
                for (int i = 0; i < passes; i++)
                {
                    foreach (var (id, record) in PlayedRecords()) provider.SetData(record, id);
                    var watch = Stopwatch.StartNew();
                    system.SaveAll();
                    saves.Add(watch.Elapsed.TotalMicroseconds);
                    watch.Restart();
                    system.Load();
                    loads.Add(watch.Elapsed.TotalMicroseconds);
                }
                results[name] = (saves.Order().ElementAt(passes / 2), loads.Order().ElementAt(passes / 2));
            }

            var (binary, json) = (results["save file"], results["JSON"]);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"with files, median µs",-22}{"save file",12}{"JSON",12}{"ratio",10}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"SaveAll (11 files)",-22}{binary.Save,12:F0}{json.Save,12:F0}{binary.Save / json.Save,10:F2}"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{"Load (11 files)",-22}{binary.Load,12:F0}{json.Load,12:F0}{binary.Load / json.Load,10:F2}"));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The eleven records as a played game fills them: built stations, bought upgrades, quest progress.</summary>
    internal static OrderedDictionary<string, RootSaveData> PlayedRecords()
    {
        var stations = new List<StationData>();
        foreach (var type in new[] { StationType.SnackBar, StationType.CarPaintStation, StationType.Barber, StationType.Gym, StationType.Supermarket })
        {
            var station = new StationData(type);
            station.SetAsBuilded();
            station.Upgrade();
            station.AddProfit(1234.5);
            stations.Add(station);
        }

        var chapter = new ChapterData(0);
        var line = new LineData(1);
        for (int i = 0; i < 3; i++)
        {
            var task = new TaskData(i);
            task.Add(10 * i);
            line.Tasks.Add(task);
        }
        chapter.Lines.Add(line);

        var tutorial = new TutorialData();
        foreach (var step in new[] { TutorialStepType.ClaimProfit, TutorialStepType.SelectStation, TutorialStepType.BuildStation })
            tutorial.Steps.Add(new TutorialStepData(step));

        return new OrderedDictionary<string, RootSaveData>
        {
            [SaveDataIds.SETTINGS] = new SettingsData { SoundVolume = 0.5f, GraphicsLevel = GraphicsLevelType.High },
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
            [SaveDataIds.TASKS] = new TasksData { ChapterCompletedCount = 1, Chapter = 1, TaskLine = 1, Chapters = { chapter } },
            [SaveDataIds.TUTORIAL] = tutorial,
            [SaveDataIds.BOOSTERS] = new ProfitBoosterData { Multiplier = 3f },
            [SaveDataIds.ADS_DATA] = new AdsData { Placements = { "rew_profit_bonus", "rew_level_up_bonus" } },
            [SaveDataIds.DAILY_GIFT_DATA] = new DailyGiftData { NextDay = 4, ClaimedDaysList = { 1, 2, 3 } },
            [SaveDataIds.ADS_TRACKER_DATA] = new AdsTrackerData { WatchedRewardVideos = 5, ClaimedRewards = { 3, 5 } },
        };
    }
}
