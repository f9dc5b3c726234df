namespace FSM.Data;

/// <summary>Reads a text asset by its resource path ("Configs/Fsm/SampleTransitionsData", no extension).</summary>
public interface IResourceTextReader
{
    string ReadText(string resourcePath);
}

/// <summary>Reads "path.json" from the Resources folder next to the game's binaries.</summary>
public sealed class ResourceFolderTextReader : IResourceTextReader
{
    public ResourceFolderTextReader(string? root = null)
    {
        Root = root ?? Path.Combine(AppContext.BaseDirectory, "Resources");
    }

    public string Root { get; }

    public string ReadText(string resourcePath) => File.ReadAllText(Path.Combine(Root, resourcePath + ".json"));
}
