namespace Ravnix.SaveLoadSystem;

/// <summary>
/// The save/load service. <see cref="Load"/> runs once at start-up; from then on every record lives
/// in memory, <see cref="GetData{TData}"/> hands out the live object and <see cref="Save{TData}"/>
/// writes it to its file.
/// </summary>
public interface ISaveLoadSystem
{
    /// <summary>Writes the in-memory record of that id to its file.</summary>
    void Save<TData>(string id) where TData : RootSaveData;

    /// <summary>Writes every record held, in the provider's order.</summary>
    void SaveAll();

    /// <summary>The live in-memory record of that id if it is a <typeparamref name="TData"/>, else null.</summary>
    TData? GetData<TData>(string id) where TData : RootSaveData;

    /// <summary>
    /// Until the returned scope is disposed, the records saved are held back and then written as one
    /// write, so that they change together on disk (a bank emptied and its money credited survive a crash
    /// together or not at all). Scopes nest; the outermost one writes. This plain form writes at once.
    /// </summary>
    IDisposable SaveTogether() => NoScope.Instance;

    /// <summary>Reads every registered record from its file, or makes it fresh.</summary>
    void Load();

    /// <summary>Replaces the record of that id with a fresh one, keeps it and writes it.</summary>
    void ClearData<TData>(string id) where TData : RootSaveData, new();

    /// <summary>Replaces every registered record with a fresh one and writes it.</summary>
    void ClearAll();
}

/// <summary>A scope that holds nothing back.</summary>
internal sealed class NoScope : IDisposable
{
    public static readonly NoScope Instance = new();

    public void Dispose()
    {
    }
}
