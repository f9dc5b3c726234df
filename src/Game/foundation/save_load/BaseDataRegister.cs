namespace Ravnix.SaveLoadSystem;

/// <summary>The part of a record register that every register shares: making one fresh record.</summary>
public abstract class BaseDataRegister : IDataRegister
{
    public abstract OrderedDictionary<string, RootSaveData> RegisterData();

    public TData RegisterData<TData>() where TData : RootSaveData, new() => new();
}
