/*
 * Holds one record per id in memory: SetData adds or replaces it, GetData looks it up, and AllData
 * exposes the live dictionary, not a snapshot.
 */
using Engine.Diagnostics;

namespace Ravnix.SaveLoadSystem;

/// <summary>Owns the in-memory records for the life of the process; enumeration follows insertion order.</summary>
public sealed class SaveDataProvider : ISaveDataProvider
{
    private readonly OrderedDictionary<string, RootSaveData> _allData = new(StringComparer.Ordinal);
    private readonly Logger _log;

    public SaveDataProvider(Logger log)
    {
        _log = log;
    }

    public IReadOnlyDictionary<string, RootSaveData> AllData => _allData;

    /// <summary>
    /// Replacing the record of a known id keeps its place in the order; a new id goes last.
    /// </summary>
    public void SetData<TData>(TData data, string id) where TData : RootSaveData => _allData[id] = data;

    public RootSaveData? GetData(string id)
    {
        if (_allData.TryGetValue(id, out var data)) return data;
        _log.Warning("Data of type '" + id + "' not found in the provider.");
        return null;
    }
}
