/*
 * Checks the preferences store, which keeps ints, floats and strings by key in one JSON file.
 * Values are changed in memory and reach the disk on Save, which writes a temporary file and then
 * moves it over the old one. Opening another store on the same path plays the part of the next
 * run, so most tests set, save and reopen. The rest feed the store damaged files or refused writes
 * and check that it opens anyway, keeps what it can and logs the trouble. The last test covers the
 * choice of data folder.
 */
using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the folder, log and logger are
    /// not shared between tests.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly Logger _logger = new();

    public PreferencesStoreTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    private string PrefsFile => _folder.File("prefs/preferences.json");

    /// <summary>
    /// The file is read, and if need be set aside, while the store is being constructed; some tests
    /// call this only for that effect.
    /// </summary>
    private PreferencesStore Open() => new(PrefsFile, _logger);

    [Fact]
    public void Values_of_every_kind_survive_a_save_and_a_new_run()
    {
        var before = CultureInfo.CurrentCulture;
        // French writes a decimal comma. The file must hold "0.8" whatever the culture, or a save
        // made under one language would be misread under another.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            var prefs = Open();
            prefs.SetInt("RatePopupShown", 1);
            prefs.SetInt("WATCHED_REWARDED_AD_COUNTER", int.MinValue);
            prefs.SetFloat("SoundVolume", 0.8f);
            // JSON has no number for NaN or infinity, so these two need a form of their own in the
            // file and must still come back as floats.
            prefs.SetFloat("odd", float.NaN);
            prefs.SetFloat("far", float.NegativeInfinity);
            prefs.SetString("exit_time", "2026-12-27 17:35:00");
            prefs.SetString("quotes \"and\" \\ slashes", "ünï\ncødé ✓");
            Assert.True(prefs.HasUnsavedChanges);
            Assert.True(prefs.Save());
            Assert.False(prefs.HasUnsavedChanges);

            Assert.Contains("0.8", File.ReadAllText(PrefsFile));
            var reopened = Open();
            Assert.Equal(1, reopened.GetInt("RatePopupShown"));
            Assert.Equal(int.MinValue, reopened.GetInt("WATCHED_REWARDED_AD_COUNTER"));
            Assert.Equal(0.8f, reopened.GetFloat("SoundVolume"));
            Assert.True(float.IsNaN(reopened.GetFloat("odd")));
            Assert.Equal(float.NegativeInfinity, reopened.GetFloat("far"));
            Assert.Equal("2026-12-27 17:35:00", reopened.GetString("exit_time"));
            Assert.Equal("ünï\ncødé ✓", reopened.GetString("quotes \"and\" \\ slashes"));
        }
        finally
        {
            // Put back even when an assertion fails, so that later code on this thread does not
            // run under the French culture.
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_key_holds_one_value_of_one_kind_and_other_kinds_read_the_default()
    {
        var prefs = Open();
        prefs.SetFloat("MusicVolume", 0.5f);
        // Reading with another kind neither converts the value nor disturbs it: the float is still
        // there two lines below.
        Assert.Equal(7, prefs.GetInt("MusicVolume", 7));
        Assert.Equal("none", prefs.GetString("MusicVolume", "none"));
        Assert.Equal(0.5f, prefs.GetFloat("MusicVolume"));

        // Setting the key as an int removes the float, so a key can never answer to two kinds at
        // once.
        prefs.SetInt("MusicVolume", 3);
        Assert.Equal(-1f, prefs.GetFloat("MusicVolume", -1f));
        Assert.Equal(3, prefs.GetInt("MusicVolume"));
        Assert.Equal(0, prefs.GetInt("missing"));
        Assert.Equal("", prefs.GetString("missing"));
    }

    [Fact]
    public void Deleting_keys_is_saved_like_any_other_change()
    {
        var prefs = Open();
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);
        prefs.SetString("c", "three");
        prefs.Save();

        prefs.DeleteKey("a");
        Assert.False(prefs.HasKey("a"));
        prefs.Save();
        // Each check opens a new store, because the one in memory would report the key as gone
        // even if the deletion had never reached the file.
        Assert.False(Open().HasKey("a"));
        Assert.True(Open().HasKey("b"));

        prefs.DeleteAll();
        prefs.Save();
        var reopened = Open();
        Assert.False(reopened.HasKey("b"));
        Assert.False(reopened.HasKey("c"));
    }

    [Fact]
    public void Nothing_is_written_until_something_changes()
    {
        var prefs = Open();
        // With nothing to write, Save counts as successful but creates no file.
        Assert.True(prefs.Save());
        Assert.False(File.Exists(PrefsFile));

        prefs.SetInt("a", 1);
        prefs.Save();
        // Setting the value a key already has is not a change, so it causes no further write.
        prefs.SetInt("a", 1);
        Assert.False(prefs.HasUnsavedChanges);
    }

    [Fact]
    public void A_kill_between_writing_and_moving_leaves_the_last_save_whole()
    {
        var prefs = Open();
        prefs.SetInt("Level", 4);
        prefs.SetString("Name", "Old Road");
        prefs.Save();
        var lastSave = File.ReadAllBytes(PrefsFile);

        prefs.SetInt("Level", 5);
        prefs.DeleteKey("Name");
        // The hook runs once the temporary file is written and before it takes the old file's
        // place, the moment at which a kill could do the most harm.
        prefs.BeforeReplace = () => throw new ProcessKilled();
        // The exception passes through Save, unlike a refused write, which Save reports by
        // returning false.
        Assert.Throws<ProcessKilled>(() => prefs.Save());

        // What a new run finds: the old file untouched, and the new one stranded beside it.
        Assert.Equal(lastSave, File.ReadAllBytes(PrefsFile));
        Assert.True(File.Exists(prefs.TemporaryFilePath));

        var nextRun = Open();
        // The new run takes its values from the old file, not from the newer temporary one, so the
        // change of Level to 5 and the deletion of Name are both lost together.
        Assert.Equal(4, nextRun.GetInt("Level"));
        Assert.Equal("Old Road", nextRun.GetString("Name"));
        // Opening the store also clears away the stranded temporary file.
        Assert.False(File.Exists(nextRun.TemporaryFilePath));

        nextRun.SetInt("Level", 6);
        Assert.True(nextRun.Save());
        Assert.Equal(6, Open().GetInt("Level"));
    }

    [Fact]
    public void A_half_written_temporary_file_is_ignored()
    {
        var prefs = Open();
        prefs.SetFloat("SoundVolume", 0.25f);
        prefs.Save();
        // The JSON breaks off after a Level of 9. Neither that value nor the damage may affect the
        // good file beside it.
        File.WriteAllText(prefs.TemporaryFilePath, """{ "ints": { "Level": 9""");

        Assert.Equal(0.25f, Open().GetFloat("SoundVolume"));
        Assert.False(Open().HasKey("Level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2]")]
    [InlineData("\"a\"")]
    public void An_unreadable_file_is_logged_set_aside_and_the_store_starts_empty(string content)
    {
        // The preferences file sits in a subfolder that a fresh temporary folder does not have
        // yet.
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("a"));
        Assert.True(_log.Contains("unreadable", LogLevel.Error));
        // The damaged file is renamed, not deleted, so its content can still be recovered. The
        // cases are text that is not JSON and valid JSON whose root is not an object.
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        // Setting the file aside frees its path, so the store can save there again.
        prefs.SetInt("a", 2);
        Assert.True(prefs.Save());
        Assert.Equal(2, Open().GetInt("a"));
    }

    [Theory]
    [InlineData("""{ "ints": { "a": "text" }, "strings": { "keep": "me" } }""", "int")]
    [InlineData("""{ "ints": { "a": 1.5 }, "strings": { "keep": "me" } }""", "int")]
    [InlineData("""{ "ints": { "a": 9223372036854775807 }, "strings": { "keep": "me" } }""", "int")]
    [InlineData("""{ "ints": { "a": null }, "strings": { "keep": "me" } }""", "int")]
    [InlineData("""{ "floats": { "a": "loud" }, "strings": { "keep": "me" } }""", "float")]
    [InlineData("""{ "floats": { "a": 1e39 }, "strings": { "keep": "me" } }""", "float")]
    [InlineData("""{ "floats": { "a": true }, "strings": { "keep": "me" } }""", "float")]
    [InlineData("""{ "strings": { "a": null, "keep": "me" } }""", "string")]
    [InlineData("""{ "strings": { "a": 5, "keep": "me" } }""", "string")]
    [InlineData("""{ "strings": { "keep": "me" }, "ints": [1, 2], "floats": null }""", "int")]
    public void A_value_of_the_wrong_kind_or_out_of_range_reads_as_the_default_and_the_rest_of_the_file_stays(string content, string kind)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, content);

        var prefs = Open();

        // One bad entry costs only itself. The cases include a fraction and a number too large for
        // an int, 1e39, which is beyond a float's limit of about 3.4e38, and whole sections that
        // are not objects.
        Assert.Equal("me", prefs.GetString("keep"));
        Assert.False(prefs.HasKey("a"));
        // The key is read as all three kinds, so the bad value cannot turn up under a kind other
        // than its own.
        Assert.Equal((7, 0.5f, "none"), (prefs.GetInt("a", 7), prefs.GetFloat("a", 0.5f), prefs.GetString("a", "none")));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
        // The new value is of the same kind as the bad entry, so it goes where that entry was, and
        // the saved file must then read back properly.
        switch (kind)
        {
            case "int": prefs.SetInt("a", 2); break;
            case "float": prefs.SetFloat("a", 2f); break;
            default: prefs.SetString("a", "2"); break;
        }
        Assert.True(prefs.Save());
        Assert.True(Open().HasKey("a"));
    }

    [Theory]
    [InlineData("""{ "strings": { "a": "caf~", "keep": "me" } }""")]
    [InlineData("""{ "floats": { "a": "0.~" }, "strings": { "keep": "me" } }""")]
    [InlineData("""{ "strings": { "~a": "x", "keep": "me" } }""")]
    [InlineData("""{ "str~ngs": { "a": "x" }, "strings": { "keep": "me" } }""")]
    public void A_value_whose_bytes_are_not_utf8_reads_as_the_default_and_the_rest_of_the_file_stays(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        // '~' stands for a byte that begins no UTF-8 character.
        File.WriteAllBytes(PrefsFile, System.Text.Encoding.ASCII.GetBytes(content).Select(b => b == (byte)'~' ? (byte)0xFF : b).ToArray());

        var prefs = Open();

        // The bad byte falls in a string value, in a float written as text, in a key and in a
        // section name. In each case the neighbouring entry must survive.
        Assert.Equal("me", prefs.GetString("keep"));
        Assert.False(prefs.HasKey("a"));
        Assert.Equal("none", prefs.GetString("a", "none"));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
        // Skipped entries are a warning, since the file as a whole was still usable; an unreadable
        // file is logged as an error.
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("cannot be read", StringComparison.Ordinal));
        prefs.SetString("b", "2");
        Assert.True(prefs.Save());
        // Saving after such a read must not drop the entries that were good.
        Assert.Equal("me", Open().GetString("keep"));
    }

    [Theory]
    [InlineData(5f, 500, 0.5f, 50)]
    [InlineData(-1f, -100, 0.5f, 50)]
    [InlineData(float.NaN, int.MinValue, 0.5f, 50)]
    [InlineData(float.PositiveInfinity, int.MaxValue, 0.5f, 50)]
    [InlineData(0.25f, 25, 0.25f, 25)]
    public void A_ranged_read_gives_the_default_for_a_value_outside_its_range(float storedFloat, int storedInt, float readFloat, int readInt)
    {
        var prefs = Open();
        prefs.SetFloat("volume", storedFloat);
        prefs.SetInt("level", storedInt);

        // A value out of range is replaced by the default, not moved to the nearest limit: 5 reads
        // as 0.5, not 1. NaN is treated as out of range as well.
        Assert.Equal(readFloat, prefs.GetFloat("volume", 0.5f, 0f, 1f));
        Assert.Equal(readInt, prefs.GetInt("level", 50, 0, 100));
    }

    [Fact]
    public void A_file_with_a_byte_order_mark_is_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        // Some editors put this mark before the text. It is not part of the JSON, so it must not
        // make the file count as damaged.
        File.WriteAllText(PrefsFile, """{ "ints": { "Level": 3 } }""", new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: true));

        Assert.Equal(3, Open().GetInt("Level"));
        Assert.False(File.Exists(PrefsFile + ".corrupt"));
    }

    [Fact]
    public void A_second_unreadable_file_is_kept_beside_the_first_and_an_oversized_one_is_not_read()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, "first");
        // Opened only so that the store sets the bad file aside and frees the path for the next
        // one.
        Open();
        File.WriteAllText(PrefsFile, "second");
        Open();
        // One byte over the limit. Setting the length is enough, because the file is to be refused
        // for its size without its content being read.
        using (var huge = File.Create(PrefsFile)) huge.SetLength(DurableFile.MaxReadBytes + 1);
        Open();

        Assert.Equal("first", File.ReadAllText(PrefsFile + ".corrupt"));
        // Later files get a number instead of overwriting the first, so earlier evidence is kept.
        Assert.Equal("second", File.ReadAllText(PrefsFile + ".corrupt.2"));
        Assert.Equal(DurableFile.MaxReadBytes + 1, new FileInfo(PrefsFile + ".corrupt.3").Length);
        Assert.True(_log.Contains("larger than 16 MB", LogLevel.Error));
    }

    [Fact]
    public void An_unreadable_file_in_a_folder_that_refuses_writes_opens_empty_and_says_the_game_cannot_save()
    {
        // Kernel files cannot be renamed or written beside, even by the administrator, and none is JSON.
        var file = new[] { "/sys/kernel/uevent_seqnum", "/sys/power/state", "/sys/kernel/profiling" }.FirstOrDefault(File.Exists);
        // Without any of these kernel files the test ends here and passes unchecked.
        if (file is null) return;
        var status = new StorageStatus(_logger);
        var told = new List<string>();
        status.CannotSave += told.Add;

        var prefs = new PreferencesStore(file, _logger, status);
        prefs.SetInt("a", 1);

        Assert.False(prefs.Save());
        // A failed save does not lose the value in memory, so the game can go on using it.
        Assert.Equal(1, prefs.GetInt("a"));
        // Exactly one message is expected for opening and saving together, as the player should
        // not be told twice about one outage.
        var text = Assert.Single(told);
        Assert.StartsWith("The game cannot save: ", text, StringComparison.Ordinal);
        Assert.True(_log.Contains("cannot be kept aside", LogLevel.Error));
        Assert.True(status.IsFailing);
    }

    [Fact]
    public void A_save_the_disk_refuses_is_logged_and_kept_for_the_next_try()
    {
        // A folder where the file should be makes the move fail the way a full or read-only disk would.
        var blocked = _folder.File("blocked/preferences.json");
        Directory.CreateDirectory(blocked);
        var prefs = new PreferencesStore(blocked, _logger);
        prefs.SetInt("a", 1);

        Assert.False(prefs.Save());
        // The change stays marked as unsaved, so a later Save will try again instead of taking it
        // as done.
        Assert.True(prefs.HasUnsavedChanges);
        Assert.True(_log.Contains("could not save", LogLevel.Error));
    }

    [Fact]
    public void The_data_folder_comes_from_the_command_line_or_the_users_data_folder()
    {
        var chosen = AppPaths.Resolve(_folder.File("run"), "Waystation").EnsureCreated();
        Assert.Equal(_folder.File("run"), chosen.DataRoot);
        // The separator at the end makes this a test for being inside the folder; without it, a
        // sibling such as "run2" would pass too.
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.PersistentDataPath);
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.TemporaryCachePath);
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.PreferencesFile);
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.LogFile);
        Assert.True(Directory.Exists(chosen.PersistentDataPath));
        Assert.True(Directory.Exists(chosen.TemporaryCachePath));
        Assert.NotEqual(chosen.PersistentDataPath, chosen.TemporaryCachePath);

        // No folder is given, so the default is used. It is only resolved here and not created,
        // which keeps the test out of the user's real data folder.
        var byDefault = AppPaths.Resolve(null, "Waystation");
        Assert.Equal("Waystation", Path.GetFileName(byDefault.DataRoot));
        Assert.True(Path.IsPathRooted(byDefault.DataRoot));
    }

    /// <summary>
    /// A type of its own, derived directly from Exception, so it cannot be taken for the I/O errors
    /// that Save handles.
    /// </summary>
    private sealed class ProcessKilled : Exception;
}
