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

    /// <summary>
    /// Replaces several files so that they change together: a crash at any moment leaves all of them old
    /// or all of them new (the disk streamer finishes a cut-short write at the next start). This plain form
    /// writes them one after the other, for stores that cannot be cut short in between.
    /// </summary>
    bool TryWriteTogether(IReadOnlyList<(string Path, string Text)> files)
    {
        bool all = true;
        foreach (var (path, text) in files) all &= TryWrite(path, text);
        return all;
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
