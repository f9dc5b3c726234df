/*
 * Checks storage classes by writing through one path and reading back through another. The JSON
 * formatter is compared on the sample records through their text dumps, the preferences streamer
 * runs over an in-memory store that is also inspected directly, and the file-backed store is
 * reopened from the same path to stand for a new run.
 */
using Engine.Storage;
using Ravnix.SaveLoadSystem;

namespace Game.Tests.SaveLoad;

/// <summary>The unbound alternatives (JSON format, preferences streamer) and the file-backed preferences store.</summary>
public sealed class AlternativeStorageTests : IDisposable
{
    /// <summary>
    /// The random part keeps test instances and parallel runs out of each other's files. Nothing
    /// here creates the folder: the store does so when needed, and clean-up first checks that it
    /// exists.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "waystation-prefs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void Json_format_gives_every_record_back_equal()
    {
        var json = new JsonDataFormatter();

        foreach (var (_, record) in SampleRecords.Played())
        {
            var text = json.Serialize(record);
            // The record's own runtime type drives deserialization, and the dumps compare
            // contents, so the copy need not be the same object.
            Assert.Equal(SampleRecords.Dump(record), SampleRecords.Dump(json.Deserialize(text, record.GetType())!));
        }
        Assert.Equal(".json", json.FileExtension);
        Assert.Null(json.Deserialize("", typeof(object)));
    }

    [Fact]
    public void Preferences_streamer_keeps_each_file_under_its_path_as_a_key()
    {
        var store = PreferencesStore.InMemory();
        var streamer = new PreferencesDataStreamer(store);

        Assert.False(streamer.TryRead("data/Progress.bin", out _));
        streamer.Write("data/Progress.bin", "AAEC");
        Assert.True(streamer.TryRead("data/Progress.bin", out var text));
        Assert.Equal("AAEC", text);

        // Keeping aside moves the text: the old key then reads as null and the new one holds the
        // same "AAEC".
        Assert.Equal("data/Progress.bin.corrupt", streamer.KeepAside("data/Progress.bin"));
        Assert.Null(streamer.Read("data/Progress.bin"));
        Assert.Equal("AAEC", store.GetString("data/Progress.bin.corrupt"));

        streamer.Write("data/Settings.bin", "x");
        streamer.Delete("data/Settings.bin");
        Assert.False(store.HasKey("data/Settings.bin"));
    }

    [Fact]
    public void Preferences_file_keeps_values_between_runs_and_a_broken_one_is_kept_aside()
    {
        var path = Path.Combine(_folder, "prefs.json");
        var first = new PreferencesStore(path);
        first.SetInt("AH_GA_Level", 4);
        first.SetString("name", "waystation");
        first.Save();

        // A second store on the same path can know these values only from the file that Save
        // wrote.
        var second = new PreferencesStore(path);
        Assert.Equal(4, second.GetInt("AH_GA_Level", 1));
        Assert.Equal("waystation", second.GetString("name"));
        Assert.Equal(7, second.GetInt("missing", 7));
        Assert.Equal("", second.GetString("AH_GA_Level")); // a number is not a text

        // Unreadable content must not stop the store from opening. It starts without the old keys,
        // and the broken text stays whole beside it under ".corrupt".
        File.WriteAllText(path, "{ broken");
        var third = new PreferencesStore(path);
        Assert.False(third.HasKey("AH_GA_Level"));
        Assert.Equal("{ broken", File.ReadAllText(path + ".corrupt"));
    }
}
