using Engine.Storage;
using Ravnix.SaveLoadSystem;

namespace Ravnix.Boot;

/// <summary>The engine's preferences store (one file with every key of the game), as the game's helpers read it.</summary>
public sealed class EnginePreferences : IPreferenceStore
{
    private readonly PreferencesStore _store;

    public EnginePreferences(PreferencesStore store)
    {
        _store = store;
    }

    public bool HasKey(string key) => _store.HasKey(key);
    public int GetInt(string key, int defaultValue = 0) => _store.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => _store.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => _store.GetString(key, defaultValue);
    public void SetString(string key, string value) => _store.SetString(key, value);
    public void DeleteKey(string key) => _store.DeleteKey(key);
    public void Save() => _store.Save();
}
