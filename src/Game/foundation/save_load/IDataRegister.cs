namespace Ravnix.SaveLoadSystem;

/// <summary>The persistent records and their fresh defaults.</summary>
public interface IDataRegister
{
    /// <summary>A new map from id to a new fresh record, for every persistent record, in registration order.</summary>
    OrderedDictionary<string, RootSaveData> RegisterData();

    /// <summary>A new fresh <typeparamref name="TData"/>.</summary>
    TData RegisterData<TData>() where TData : RootSaveData, new();
}
