namespace Ravnix.SaveLoadSystem;

/// <summary>The in-memory records, by id, for the life of the process.</summary>
public interface ISaveDataProvider
{
    /// <summary>The record of that id becomes <paramref name="data"/> (added or replaced).</summary>
    void SetData<TData>(TData data, string id) where TData : RootSaveData;

    /// <summary>The record of that id; on a miss, a warning and null.</summary>
    RootSaveData? GetData(string id);

    IReadOnlyDictionary<string, RootSaveData> AllData { get; }
}
