using System.Globalization;
using Engine.Diagnostics;
using Engine.Storage;
using Engine.Tests.Support;

namespace Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly Logger _logger = new();

    public PreferencesStoreTests() => _logger.AddSink(_log);

    public void Dispose() => _folder.Dispose();

    private string PrefsFile => _folder.File("prefs/preferences.json");

    private PreferencesStore Open() => new(PrefsFile, _logger);

    [Fact]
    public void Values_of_every_kind_survive_a_save_and_a_new_run()
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("fr-FR");
        try
        {
            var prefs = Open();
            prefs.SetInt("RatePopupShown", 1);
            prefs.SetInt("WATCHED_REWARDED_AD_COUNTER", int.MinValue);
            prefs.SetFloat("SoundVolume", 0.8f);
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
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void A_key_holds_one_value_of_one_kind_and_other_kinds_read_the_default()
    {
        var prefs = Open();
        prefs.SetFloat("MusicVolume", 0.5f);
        Assert.Equal(7, prefs.GetInt("MusicVolume", 7));
        Assert.Equal("none", prefs.GetString("MusicVolume", "none"));
        Assert.Equal(0.5f, prefs.GetFloat("MusicVolume"));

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
        Assert.True(prefs.Save());
        Assert.False(File.Exists(PrefsFile));

        prefs.SetInt("a", 1);
        prefs.Save();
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
        prefs.BeforeReplace = () => throw new ProcessKilled();
        Assert.Throws<ProcessKilled>(() => prefs.Save());

        // What a new run finds: the old file untouched, and the new one stranded beside it.
        Assert.Equal(lastSave, File.ReadAllBytes(PrefsFile));
        Assert.True(File.Exists(prefs.TemporaryFilePath));

        var nextRun = Open();
        Assert.Equal(4, nextRun.GetInt("Level"));
        Assert.Equal("Old Road", nextRun.GetString("Name"));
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
        File.WriteAllText(prefs.TemporaryFilePath, """{ "ints": { "Level": 9""");

        Assert.Equal(0.25f, Open().GetFloat("SoundVolume"));
        Assert.False(Open().HasKey("Level"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("""{ "ints": { "a": "text" } }""")]
    [InlineData("""{ "ints": { "a": 1.5 } }""")]
    [InlineData("""{ "floats": { "a": "loud" } }""")]
    public void An_unreadable_file_is_logged_set_aside_and_the_store_starts_empty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsFile)!);
        File.WriteAllText(PrefsFile, content);

        var prefs = Open();

        Assert.False(prefs.HasKey("a"));
        Assert.True(_log.Contains("unreadable", LogLevel.Error));
        Assert.Equal(content, File.ReadAllText(PrefsFile + ".corrupt"));
        prefs.SetInt("a", 2);
        Assert.True(prefs.Save());
        Assert.Equal(2, Open().GetInt("a"));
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
        Assert.True(prefs.HasUnsavedChanges);
        Assert.True(_log.Contains("could not save", LogLevel.Error));
    }

    [Fact]
    public void The_data_folder_comes_from_the_command_line_or_the_users_data_folder()
    {
        var chosen = AppPaths.Resolve(_folder.File("run"), "Waystation").EnsureCreated();
        Assert.Equal(_folder.File("run"), chosen.DataRoot);
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.PersistentDataPath);
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.TemporaryCachePath);
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.PreferencesFile);
        Assert.StartsWith(chosen.DataRoot + Path.DirectorySeparatorChar, chosen.LogFile);
        Assert.True(Directory.Exists(chosen.PersistentDataPath));
        Assert.True(Directory.Exists(chosen.TemporaryCachePath));
        Assert.NotEqual(chosen.PersistentDataPath, chosen.TemporaryCachePath);

        var byDefault = AppPaths.Resolve(null, "Waystation");
        Assert.Equal("Waystation", Path.GetFileName(byDefault.DataRoot));
        Assert.True(Path.IsPathRooted(byDefault.DataRoot));
    }

    private sealed class ProcessKilled : Exception;
}
