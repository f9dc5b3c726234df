namespace Ravnix.SaveLoadSystem;

/// <summary>Whole-file text storage.</summary>
public interface IDataFileStreamer
{
    /// <summary>Replaces the whole file with the text.</summary>
    void Write(string filePath, string data);

    /// <summary>Replaces the whole file with the text; false when the storage refused it (the old file then being whole).</summary>
    bool TryWrite(string filePath, string data)
    {
        Write(filePath, data);
        return true;
    }

    /// <summary>The whole text, or null when the file does not exist or cannot be read.</summary>
    string? Read(string filePath);

    /// <summary>Deletes the file if it exists.</summary>
    void Delete(string filePath);

    /// <summary>
    /// Moves a file that could not be used out of the way, so that the fresh record saved in its
    /// place never overwrites what the player had; returns where it went, or null when there was
    /// nothing to move or it could not be moved.
    /// </summary>
    string? KeepAside(string filePath);
}
