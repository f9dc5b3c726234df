/*
 * Exercises the assembled save system against real files, judging it by the files left on disk,
 * the records handed out and the log entries. xUnit creates a new instance of the class for each
 * test, so the folder, the logger and its sink belong to one test and Dispose removes the folder.
 * NewSystem builds an independent system over that same folder, and so a second call plays the
 * part of a restarted game that knows only what was saved. A system has no records until Load
 * runs, which is why tests call it before they change or save data. Some tests go below the system
 * and drive FileDataStreamer or FilePathProvider directly.
 */
using System.Formats.Nrbf;
using System.Text;
using Engine.Diagnostics;
using Ravnix.Features.SettingsUI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;
using Stations;

namespace Game.Tests.SaveLoad;

/// <summary>The save system over real files in a fresh folder: orders, paths, the file format on disk and the failure table.</summary>
public sealed class SaveLoadSystemTests : IDisposable
{
    /// <summary>
    /// The GUID keeps tests that run at the same time, or folders left by an aborted run, from
    /// sharing files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "waystation-save-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _logged = new();
    private readonly Logger _log = new();

    public SaveLoadSystemTests()
    {
        // The sink is attached before any system exists, so a test that asserts an empty log
        // covers everything logged from construction on.
        _log.AddSink(_logged);
        Directory.CreateDirectory(_folder);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, hence the check. It has to be recursive
        // because tests leave files and even subfolders behind.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Hands out the provider as well, for tests that list the records or replace them. Systems
    /// built in one test share _log, so their entries add up in the same sink.
    /// </summary>
    private SaveLoadSystem NewSystem(out SaveDataProvider provider)
    {
        provider = new SaveDataProvider(_log);
        return new SaveLoadSystem(new DataRegister(), new BinaryDataFormatter(), new FileDataStreamer(_log),
            new FilePathProvider(new PersistentDataFolder(_folder)), provider, _log);
    }

    private SaveLoadSystem NewSystem() => NewSystem(out _);

    /// <summary>
    /// Joined with "/" and not Path.Combine, because the text must equal the path that
    /// FilePathProvider builds: some tests look for it inside log messages, where a backslash would
    /// not match.
    /// </summary>
    private string PathOf(string id) => _folder + "/" + id + ".bin";

    /// <summary>
    /// The filter runs anew on each use, so it reflects the log at that moment. Warnings do not
    /// count.
    /// </summary>
    private IEnumerable<LogEntry> Errors => _logged.Entries.Where(e => e.Level >= LogLevel.Error);

    /// <summary>
    /// Compared as a sequence after Load, so moving a record in the registration fails a test even
    /// if nothing is missing.
    /// </summary>
    private static readonly string[] RegistrationOrder =
        ["Settings", "Resources", "Progress", "Buildings", "Upgrades", "Tasks", "Tutorial", "Boosters", "AdsData", "DailyGift", "AdsTracker"];

    /// <summary>
    /// The first value labels the case in the test output and also selects how the last one is
    /// encoded. The rows cover names that leave the folder, enter a subfolder or point at the
    /// journal, then an entry without text and content that cannot be parsed.
    /// </summary>
    public static TheoryData<string, string> DamagedJournals => new()
    {
        { "a name outside the folder", """[{"Name":"../Outside.bin","Text":"x"}]""" },
        { "a name of a subfolder", """[{"Name":"sub/Resources.bin","Text":"x"}]""" },
        { "the journal itself", """[{"Name":"Together.journal","Text":"x"}]""" },
        { "no text", """[{"Name":"Resources.bin"}]""" },
        { "not JSON", "Buildings.bin=x" },
        { "bytes that are not UTF-8", "[{\"Name\":\"Resources.bin\",\"Text\":\"\xff\xfe\"}]" },
    };

    [Theory]
    [MemberData(nameof(DamagedJournals))]
    public void A_journal_that_cannot_be_trusted_is_kept_aside_and_touches_no_file(string damage, string journal)
    {
        var system = NewSystem();
        system.Load();
        system.GetData<ResourcesData>(SaveDataIds.RESOURCES)!.resources = new SerializableDictionary<Resource, double>(new Dictionary<Resource, double> { [Resource.Money] = 7 });
        // Puts a good Resources.bin on disk first, so that a journal entry wrongly applied to it
        // would be noticed when the next system loads.
        system.Save<ResourcesData>(SaveDataIds.RESOURCES);
        var journalPath = Path.Combine(_folder, FileDataStreamer.JournalName);
        // The UTF-8 case turns each character into one byte, so \xff and \xfe arrive as the bytes
        // FF and FE, which never occur in valid UTF-8. Encoding.UTF8 would write them as proper
        // two-byte sequences and the damage would vanish.
        File.WriteAllBytes(journalPath, damage == "bytes that are not UTF-8" ? journal.Select(c => (byte)c).ToArray() : Encoding.UTF8.GetBytes(journal));

        var next = NewSystem();
        next.Load();

        Assert.Equal(7d, next.GetData<ResourcesData>(SaveDataIds.RESOURCES)!.resources!.GetDictionary()[Resource.Money]);
        Assert.False(File.Exists(journalPath));
        Assert.True(File.Exists(journalPath + FileDataStreamer.KeptAsideSuffix));
        // The parent of the test folder is where "../Outside.bin" would land if the name were
        // followed.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(_folder)!, "Outside.bin")));
        Assert.False(Directory.Exists(Path.Combine(_folder, "sub")));
        Assert.Single(Errors, e => e.Message.StartsWith("FileDataStreamer: The journal at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_journal_that_cannot_be_finished_yet_is_what_reads_give_and_no_newer_write_lands_before_it()
    {
        string a = Path.Combine(_folder, "A.bin"), b = Path.Combine(_folder, "B.bin");
        File.WriteAllText(a, "old a");
        File.WriteAllText(b, "old b");
        // Throwing from the hook at the first step it reports imitates a process that dies with
        // the journal written and its files not yet replaced: B.bin still holds "old b" further
        // down.
        var killed = new FileDataStreamer(_log) { AfterJournalStep = step => throw new OperationCanceledException(step) };
        Assert.Throws<OperationCanceledException>(() => killed.TryWriteTogether([(a, "new a"), (b, "new b")]));
        // The next run finds A.bin taken by a folder, so the journal cannot be finished at first.
        File.Delete(a);
        Directory.CreateDirectory(a);

        var next = new FileDataStreamer(_log);
        // The journal counts as the newest state, so the read gives its text although the file on
        // disk is still the old one.
        Assert.Equal("new b", next.Read(b));
        // Accepting this write now would lose it, because finishing the journal later would put
        // "new b" over "newer b". The write is refused and the file stays as it was.
        Assert.False(next.TryWrite(b, "newer b"));
        Assert.Equal("old b", File.ReadAllText(b));

        Directory.Delete(a);
        // With the folder gone, the same call first finishes the journal and then writes. That is
        // why A.bin gets "new a" without anyone writing it again, and why B.bin ends with the
        // newer text.
        Assert.True(next.TryWrite(b, "newer b"));
        Assert.Equal(("new a", "newer b"), (File.ReadAllText(a), File.ReadAllText(b)));
        Assert.False(File.Exists(Path.Combine(_folder, FileDataStreamer.JournalName)));
    }

    [Fact]
    public void Records_saved_together_are_held_back_until_the_outer_scope_ends_and_leave_no_journal()
    {
        var system = NewSystem();
        system.Load();
        using (system.SaveTogether())
        {
            system.Save<BuildingsData>(SaveDataIds.BUILDINGS);
            using (system.SaveTogether()) system.Save<ResourcesData>(SaveDataIds.RESOURCES);
            // Checked after the inner scope has ended and before the outer one does: a nested
            // scope must not write on its own.
            Assert.False(File.Exists(PathOf(SaveDataIds.RESOURCES)));
        }

        Assert.True(File.Exists(PathOf(SaveDataIds.BUILDINGS)));
        Assert.True(File.Exists(PathOf(SaveDataIds.RESOURCES)));
        Assert.False(File.Exists(Path.Combine(_folder, FileDataStreamer.JournalName)));
    }

    [Fact]
    public void First_launch_gives_eleven_fresh_records_in_registration_order_and_writes_nothing()
    {
        var system = NewSystem(out var provider);

        system.Load();

        Assert.Equal(RegistrationOrder, provider.AllData.Keys);
        var fresh = new DataRegister().RegisterData();
        foreach (var (id, record) in provider.AllData)
        {
            if (record is BoostersSystem.ProfitBoosterData booster) booster.ExpiresAt = ((BoostersSystem.ProfitBoosterData)fresh[id]).ExpiresAt; // made a moment apart
            Assert.Equal(SampleRecords.Dump(fresh[id]), SampleRecords.Dump(record));
        }
        Assert.Empty(Directory.EnumerateFileSystemEntries(_folder));
        Assert.Empty(_logged.Entries);
    }

    [Fact]
    public void A_saved_file_is_one_line_of_padded_base64_of_a_stream_the_standard_decoder_reads()
    {
        var system = NewSystem();
        system.Load();
        system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage = 5;

        system.Save<ProgressData>(SaveDataIds.PROGRESS);

        var bytes = File.ReadAllBytes(PathOf("Progress"));
        // A byte order mark, a space or a line break would fail here, which is what holds the file
        // to a single line.
        Assert.All(bytes, b => Assert.True(b is (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'a' and <= (byte)'z') or (>= (byte)'0' and <= (byte)'9') or (byte)'+' or (byte)'/' or (byte)'='));
        Assert.Equal(0, bytes.Length % 4);
        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(Convert.FromBase64String(Encoding.ASCII.GetString(bytes))));
        Assert.True(root.TypeNameMatches(typeof(ProgressData)));
        Assert.Equal(5, root.GetInt32("Stage"));
        // Shows that Save wrote this one record only and left no temporary file beside it.
        Assert.Equal(["Progress.bin"], Directory.EnumerateFiles(_folder).Select(Path.GetFileName));
    }

    [Fact]
    public void SaveAll_writes_every_record_and_a_new_process_loads_them_equal_in_every_member()
    {
        var first = NewSystem(out var provider);
        first.Load();
        foreach (var (id, record) in SampleRecords.Played()) provider.SetData(record, id);

        first.SaveAll();
        // The second system shares nothing with the first but the folder and the log, so what it
        // holds must have come from disk.
        var second = NewSystem(out var reloaded);
        second.Load();

        // Both sides are sorted because the order in which a folder lists its files is not
        // guaranteed.
        Assert.Equal(RegistrationOrder.Select(id => id + ".bin").Order(), Directory.EnumerateFiles(_folder).Select(Path.GetFileName).Order());
        foreach (var (id, record) in SampleRecords.Played()) Assert.Equal(SampleRecords.Dump(record), SampleRecords.Dump(reloaded.AllData[id]));
        Assert.Empty(Errors);
    }

    [Fact]
    public void GetData_hands_out_the_live_record_and_Save_writes_its_changes()
    {
        var system = NewSystem();
        system.Load();
        var buildings = system.GetData<BuildingsData>(SaveDataIds.BUILDINGS)!;
        var stations = buildings.Stations; // owners keep the record's own list and change it in place
        stations.Add(new StationData(StationType.Gym));

        system.Save<BuildingsData>(SaveDataIds.BUILDINGS);
        var reloaded = NewSystem();
        reloaded.Load();

        // Saving must not swap the object in the provider, or owners holding a reference would go
        // on changing a record that is no longer saved.
        Assert.Same(buildings, system.GetData<BuildingsData>(SaveDataIds.BUILDINGS));
        Assert.Equal(StationType.Gym, Assert.Single(reloaded.GetData<BuildingsData>(SaveDataIds.BUILDINGS)!.Stations).StationType);
    }

    [Fact]
    public void GetData_before_Load_or_of_an_unknown_id_warns_and_another_type_gives_null_silently()
    {
        var system = NewSystem();

        // The provider is still empty before Load, so even a registered id counts as unknown and
        // is reported.
        Assert.Null(system.GetData<ProgressData>(SaveDataIds.PROGRESS));
        Assert.True(_logged.Contains("Data of type 'Progress' not found in the provider.", LogLevel.Warning));

        system.Load();
        // The count is taken after Load so that the next lines measure only the request with the
        // wrong type.
        int logged = _logged.Entries.Count;
        Assert.Null(system.GetData<SettingsData>(SaveDataIds.PROGRESS));
        Assert.Equal(logged, _logged.Entries.Count);

        // Saving an unknown id warns in the same way and must not create a file for it.
        system.Save<ProgressData>("Nothing");
        Assert.True(_logged.Contains("Data of type 'Nothing' not found in the provider.", LogLevel.Warning));
        Assert.False(File.Exists(PathOf("Nothing")));
    }

    [Fact]
    public void ClearData_and_ClearAll_put_new_fresh_records_in_place_and_write_them()
    {
        var system = NewSystem();
        system.Load();
        var old = system.GetData<ProgressData>(SaveDataIds.PROGRESS)!;
        old.Level = 9;

        system.ClearData<ProgressData>(SaveDataIds.PROGRESS);

        var cleared = system.GetData<ProgressData>(SaveDataIds.PROGRESS)!;
        Assert.NotSame(old, cleared);
        Assert.Equal(1, cleared.Level);
        Assert.Equal(9, old.Level); // a holder of the old object keeps working on it until it asks again
        Assert.True(File.Exists(PathOf("Progress")));

        system.ClearAll();

        Assert.NotSame(cleared, system.GetData<ProgressData>(SaveDataIds.PROGRESS));
        // Only Progress had been written until now, so eleven files show that ClearAll writes each
        // registered record and not just those saved before.
        Assert.Equal(11, Directory.EnumerateFiles(_folder).Count());
    }

    [Fact]
    public void Path_is_the_data_folder_the_id_and_the_first_extension_asked_for()
    {
        var paths = new FilePathProvider(new PersistentDataFolder(_folder));

        Assert.Equal(_folder + "/Settings.bin", paths.GetFilePath(SaveDataIds.SETTINGS, ".bin"));
        // The path is remembered by id, so the extension matters only on the first request:
        // Settings was asked for with .bin and keeps it, while Progress is first asked for with
        // .json. The order of these checks is therefore part of the test.
        Assert.Equal(_folder + "/Settings.bin", paths.GetFilePath(SaveDataIds.SETTINGS, ".json"));
        Assert.Equal(_folder + "/Progress.json", paths.GetFilePath(SaveDataIds.PROGRESS, ".json"));
    }

    /// <summary>
    /// The rows fail at different depths: some are not Base64 at all, some decode to bytes that are
    /// no complete stream, and the last two are well-formed streams of a wrong or unknown class.
    /// </summary>
    public static TheoryData<string, byte[]> BrokenFiles()
    {
        var progress = new BinaryDataFormatter().Serialize(new ProgressData { Stage = 4 });
        var stream = Convert.FromBase64String(progress);
        var random = new byte[300];
        // The fixed seed gives the same bytes on each run, so a failure can be repeated.
        new Random(7).NextBytes(random);
        // Base64 length is a multiple of 4, so half of it plus one is odd and cannot be valid: 400
        // characters are cut to 201. Dropping 9 bytes before encoding instead leaves valid Base64
        // around a stream that ends too early. "AAAAAA==" decodes to four zero bytes.
        return new TheoryData<string, byte[]>
        {
            { "zero bytes in Base64", Encoding.ASCII.GetBytes("AAAAAA==") },
            { "text that is not Base64", Encoding.ASCII.GetBytes("this is not a save file!") },
            { "Base64 cut short", Encoding.ASCII.GetBytes(progress[..(progress.Length / 2 + 1)]) },
            { "a stream cut short", Encoding.ASCII.GetBytes(Convert.ToBase64String(stream[..(stream.Length - 9)])) },
            { "random bytes", random },
            { "random bytes in Base64", Encoding.ASCII.GetBytes(Convert.ToBase64String(random)) },
            { "a settings record", Encoding.ASCII.GetBytes(new BinaryDataFormatter().Serialize(new SettingsData())) },
            { "a class that is no save record", Encoding.ASCII.GetBytes(Convert.ToBase64String(Renamed(Fixture.Bytes("Progress.hex"), "ProgressData", "ProgressDatb"))) },
        };
    }

    /// <summary>
    /// Latin1 maps each byte to one character and back, so the binary parts survive the trip
    /// through a string. Names in the stream carry a length prefix, so both names must be equally
    /// long, as the two 12-character ones used here are.
    /// </summary>
    private static byte[] Renamed(byte[] stream, string from, string to)
    {
        var text = Encoding.Latin1.GetString(stream);
        return Encoding.Latin1.GetBytes(text.Replace(from, to, StringComparison.Ordinal));
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_gives_a_fresh_record_and_one_error_and_is_kept_aside(string what, byte[] content)
    {
        // A good Settings file lies beside the broken one to show that the damage stays with its
        // own record.
        var settings = new SettingsData { MusicVolume = 0.5f, GraphicsLevel = GraphicsLevelType.Low };
        File.WriteAllText(PathOf("Settings"), new BinaryDataFormatter().Serialize(settings));
        File.WriteAllBytes(PathOf("Progress"), content);
        var system = NewSystem();

        system.Load();

        Assert.Equal(SampleRecords.Dump(new ProgressData()), SampleRecords.Dump(system.GetData<ProgressData>(SaveDataIds.PROGRESS)!));
        // Single also fails on a second error, so one broken file may be reported only once.
        var error = Assert.Single(Errors);
        Assert.Contains("'Progress'", error.Message);
        Assert.Equal(SampleRecords.Dump(settings), SampleRecords.Dump(system.GetData<SettingsData>(SaveDataIds.SETTINGS)!));
        Assert.Equal(content, File.ReadAllBytes(PathOf("Progress") + ".corrupt"));
        Assert.False(File.Exists(PathOf("Progress")), what);

        // The player's next save must take the normal path again without touching the copy kept
        // aside.
        system.Save<ProgressData>(SaveDataIds.PROGRESS);

        Assert.Equal(content, File.ReadAllBytes(PathOf("Progress") + ".corrupt"));
        Assert.True(File.Exists(PathOf("Progress")));
    }

    [Fact]
    public void An_empty_file_counts_as_missing()
    {
        File.WriteAllBytes(PathOf("Progress"), []);
        var system = NewSystem();

        system.Load();

        Assert.Equal(1, system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage);
        Assert.Empty(_logged.Entries);
        // Unlike a broken file, an empty one is left where it is and nothing is logged.
        Assert.True(File.Exists(PathOf("Progress")));
    }

    [Fact]
    public void A_second_broken_file_does_not_replace_the_first_one_kept_aside()
    {
        File.WriteAllText(PathOf("Progress") + ".corrupt", "older");
        File.WriteAllText(PathOf("Progress"), "newer");

        // "newer" has five characters and so is no valid Base64, which makes Load put it aside.
        // The name ending in .corrupt is taken, so it gets .corrupt.2.
        NewSystem().Load();

        Assert.Equal("older", File.ReadAllText(PathOf("Progress") + ".corrupt"));
        Assert.Equal("newer", File.ReadAllText(PathOf("Progress") + ".corrupt.2"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_logs_the_streamers_line_and_the_game_goes_on()
    {
        Directory.CreateDirectory(PathOf("Progress")); // there, but no file that can be read
        var system = NewSystem();

        system.Load();
        system.Save<ProgressData>(SaveDataIds.PROGRESS);

        Assert.True(_logged.Contains("FileDataStreamer: Error reading from file at " + PathOf("Progress") + ". Exception: ", LogLevel.Error));
        Assert.Equal(1, system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage);
        // The folder itself was moved aside during Load, which frees the path and lets the Save
        // above create a real file there.
        Assert.True(Directory.Exists(PathOf("Progress") + ".corrupt"));
        Assert.True(File.Exists(PathOf("Progress")));
    }

    [Fact]
    public void A_file_larger_than_any_save_is_not_decoded_but_kept_aside_and_the_record_starts_fresh()
    {
        // Valid Base64 all the way, so only its size can turn it down.
        using (var huge = File.Create(PathOf("Buildings")))
        {
            var line = Encoding.ASCII.GetBytes(new string('A', 1 << 20));
            // The condition tests the size before each line is written, so the file ends above the
            // limit: a limit of exactly 16 lines gives 17. A line has 1,048,576 characters, a
            // multiple of 4, so the whole stays valid Base64.
            for (long written = 0; written <= Engine.Storage.DurableFile.MaxReadBytes; written += line.Length) huge.Write(line);
        }
        File.WriteAllText(PathOf("Progress"), new BinaryDataFormatter().Serialize(new ProgressData { Stage = 4 }));
        var system = NewSystem();

        system.Load();

        Assert.Empty(system.GetData<BuildingsData>(SaveDataIds.BUILDINGS)!.Stations);
        Assert.Equal(4, system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage);
        Assert.True(_logged.Contains("larger than 16 MB", LogLevel.Error));
        Assert.True(File.Exists(PathOf("Buildings") + ".corrupt"));
        Assert.False(File.Exists(PathOf("Buildings")));
    }

    [Fact]
    public void A_failed_write_is_logged_and_leaves_the_previous_file_whole()
    {
        var system = NewSystem();
        system.Load();
        system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage = 3;
        system.Save<ProgressData>(SaveDataIds.PROGRESS);
        // Taken after a good save with Stage 3, as the content that must survive the failed one.
        var before = File.ReadAllBytes(PathOf("Progress"));
        Directory.CreateDirectory(PathOf("Progress") + ".tmp"); // the temporary file cannot be made

        system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage = 4;
        system.Save<ProgressData>(SaveDataIds.PROGRESS);

        Assert.True(_logged.Contains("FileDataStreamer: Error writing to file at " + PathOf("Progress") + ". Exception: ", LogLevel.Error));
        Assert.Equal(before, File.ReadAllBytes(PathOf("Progress")));
        // The record in memory keeps the new value although the disk holds the old one, so a later
        // save can still write it.
        Assert.Equal(4, system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage);
    }

    [Fact]
    public void A_write_replaces_the_file_in_one_step_and_leaves_no_temporary_file()
    {
        var streamer = new FileDataStreamer(_log);
        var path = PathOf("Progress");
        streamer.Write(path, "first");

        streamer.Write(path, "second");

        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(["Progress.bin"], Directory.EnumerateFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// These encodings differ in mark, byte order and width. The little-endian UTF-32 mark, FF FE
    /// 00 00, starts with the UTF-16 one, FF FE, so a loader has to test for the longer mark first.
    /// </summary>
    public static TheoryData<string> TextEncodings => new() { "utf-8", "utf-16", "utf-16BE", "utf-32", "utf-32BE" };

    [Theory]
    [MemberData(nameof(TextEncodings))]
    public void A_file_with_a_byte_order_mark_and_line_breaks_in_its_base64_loads(string encodingName)
    {
        var text = new BinaryDataFormatter().Serialize(new ProgressData { Stage = 6 });
        // Splits the text into lines of 76 characters and ends with a line feed: 200 characters
        // would give lines of 76, 76 and 48. Loading has to skip both kinds of line break.
        var wrapped = string.Join("\r\n", text.Chunk(76).Select(c => new string(c))) + "\n";
        var encoding = Encoding.GetEncoding(encodingName);
        // GetBytes does not write a byte order mark, so the preamble is put in front by hand.
        File.WriteAllBytes(PathOf("Progress"), [.. encoding.GetPreamble(), .. encoding.GetBytes(wrapped)]);
        var system = NewSystem();

        system.Load();

        Assert.Equal(6, system.GetData<ProgressData>(SaveDataIds.PROGRESS)!.Stage);
        Assert.Empty(_logged.Entries);
    }
}
