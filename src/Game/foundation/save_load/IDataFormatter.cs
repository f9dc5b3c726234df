namespace Ravnix.SaveLoadSystem;

/// <summary>Turns a record into the text of its file and back.</summary>
public interface IDataFormatter
{
    /// <summary>The extension of the files this formatter writes, with its dot.</summary>
    string FileExtension { get; }

    string Serialize(object data);

    /// <summary>The decoded object, or null for empty or missing text.</summary>
    object? Deserialize(string? serializedData, Type type);
}
