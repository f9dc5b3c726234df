using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

namespace Game.Tests.Economy;

/// <summary>
/// A save system in memory. Every write goes into the journal as "write id", and the record is
/// encoded in the real save format, so that <see cref="Restart"/> gives a new system that reads
/// back exactly what was written, as the next run of the game would.
/// </summary>
public sealed class RecordingSaveLoadSystem : ISaveLoadSystem
{
    private readonly BinaryDataFormatter _formatter = new();
    private readonly OrderedDictionary<string, RootSaveData> _records;
    private readonly Dictionary<string, string> _files;
    private readonly Journal _journal;

    public RecordingSaveLoadSystem(Journal journal) : this(journal, new Dictionary<string, string>())
    {
    }

    private RecordingSaveLoadSystem(Journal journal, Dictionary<string, string> files)
    {
        _journal = journal;
        _files = files;
        _records = new DataRegister().RegisterData();
        foreach (var id in _records.Keys.ToList())
        {
            if (_files.TryGetValue(id, out var text) && _formatter.Deserialize(text, _records[id].GetType()) is RootSaveData stored)
                _records[id] = stored;
        }
    }

    /// <summary>The text last written for each record id.</summary>
    public IReadOnlyDictionary<string, string> Files => _files;

    public int WriteCount { get; private set; }

    /// <summary>A new system over the same files: the records as the next start of the game reads them.</summary>
    public RecordingSaveLoadSystem Restart() => new(_journal, new Dictionary<string, string>(_files));

    public void Save<TData>(string id) where TData : RootSaveData
    {
        var data = GetData<TData>(id);
        if (data is null) return;
        _files[id] = _formatter.Serialize(data);
        WriteCount++;
        _journal.Add("write " + id);
    }

    public void SaveAll()
    {
        foreach (var id in _records.Keys) Save<RootSaveData>(id);
    }

    public TData? GetData<TData>(string id) where TData : RootSaveData =>
        _records.TryGetValue(id, out var data) ? data as TData : null;

    public void Load()
    {
    }

    public void ClearData<TData>(string id) where TData : RootSaveData, new()
    {
        _records[id] = new TData();
        Save<TData>(id);
    }

    public void ClearAll()
    {
        var fresh = new DataRegister().RegisterData();
        foreach (var (id, data) in fresh)
        {
            _records[id] = data;
            Save<RootSaveData>(id);
        }
    }
}
