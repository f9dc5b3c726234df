using Engine.DI;
using Ravnix.SaveLoadSystem;
using Ravnix.SaveLoadSystem.Data;

/// <summary>
/// The player's currency balances: every price, payment and reward goes through
/// <see cref="AddResource"/>. The live map is its own: loading rebuilds it from the "Resources"
/// record, saving writes a new copy of it into the record, so the two never share an object.
/// </summary>
public sealed class ResourcesDataController
{
    [Inject] private ISaveLoadSystem _saveLoadSystem = null!;

    private Dictionary<Resource, double> _resources = new();

    /// <summary>Raised after any change of the balances.</summary>
    public event Action? OnResourceChange;

    /// <summary>Raised by <see cref="AddResource"/> with the requested resource and amount, not the applied change.</summary>
    public event Action<Resource, double>? OnAddedResource;

    public void Initialize() => Load();

    /// <summary>Takes the balances of the "Resources" record; a fresh record (no balances at all) leaves every balance 0 and raises nothing.</summary>
    public void Load()
    {
        var data = _saveLoadSystem.GetData<ResourcesData>(SaveDataIds.RESOURCES);
        if (data?.resources is null) return;
        _resources = data.resources.GetDictionary();
        OnResourceChange?.Invoke();
    }

    /// <summary>The balance; 0 for a resource that was never changed. Creates nothing.</summary>
    public double GetCount(Resource resource) => _resources.TryGetValue(resource, out var count) ? count : 0d;

    /// <summary>
    /// Adds <paramref name="count"/> (a negative count spends), keeping the balance finite (an overflow
    /// stops at the largest double, a NaN count adds nothing) and not below 0, then
    /// raises <see cref="OnAddedResource"/>, writes the record and raises <see cref="OnResourceChange"/>.
    /// </summary>
    public void AddResource(Resource resource, double count)
    {
        double balance = Amounts.Add(_resources.TryGetValue(resource, out var old) ? old : 0d, count);
        if (balance < 0) balance = 0;
        _resources[resource] = balance;
        OnAddedResource?.Invoke(resource, count);
        Save();
        OnResourceChange?.Invoke();
    }

    /// <summary>Sets an existing balance to 0 (a missing one stays missing), writes the record, raises <see cref="OnResourceChange"/>.</summary>
    public void ClearResource(Resource resource)
    {
        if (_resources.ContainsKey(resource)) _resources[resource] = 0;
        Save();
        OnResourceChange?.Invoke();
    }

    /// <summary>Empties the live balances without writing: the file keeps the old ones until the next write.</summary>
    public void ClearResources()
    {
        _resources.Clear();
        OnResourceChange?.Invoke();
    }

    public void Save()
    {
        var data = _saveLoadSystem.GetData<ResourcesData>(SaveDataIds.RESOURCES);
        if (data is not null) data.resources = new SerializableDictionary<Resource, double>(_resources);
        _saveLoadSystem.Save<ResourcesData>(SaveDataIds.RESOURCES);
    }
}
