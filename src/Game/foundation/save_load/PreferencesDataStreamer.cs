/*
 * Keeps save texts as strings in a preferences store, with the file path as key, so the save
 * system's file operations become key operations; writing and keeping aside both finish with a
 * Save call.
 */
using Engine.Storage;
namespace Ravnix.SaveLoadSystem;

/// <summary>An alternative streamer, not bound: each "file" is a key of the preferences store, the path being the key.</summary>
public sealed class PreferencesDataStreamer : IDataFileStreamer
{
    private readonly PreferencesStore _preferences;

    public PreferencesDataStreamer(PreferencesStore preferences)
    {
        _preferences = preferences;
    }

    public void Write(string filePath, string data)
    {
        _preferences.SetString(filePath, data);
        _preferences.Save();
    }

    public string? Read(string filePath) => _preferences.HasKey(filePath) ? _preferences.GetString(filePath) : null;

    public void Delete(string filePath) => _preferences.DeleteKey(filePath);

    public string? KeepAside(string filePath)
    {
        if (!_preferences.HasKey(filePath)) return null;
        var target = filePath + FileDataStreamer.KeptAsideSuffix;
        // Looks for a free key so that an earlier kept copy is not overwritten: when the plain
        // suffix is taken, the next one tried ends in ".2", then ".3".
        for (int n = 2; _preferences.HasKey(target); n++) target = filePath + FileDataStreamer.KeptAsideSuffix + "." + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _preferences.SetString(target, _preferences.GetString(filePath));
        _preferences.DeleteKey(filePath);
        _preferences.Save();
        return target;
    }
}
