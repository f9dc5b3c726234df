namespace Engine.Storage;

/// <summary>Checks made before a run that is to end by writing a file (a screenshot).</summary>
public static class OutputFile
{
    /// <summary>Why a new file cannot be written at <paramref name="path"/>, in plain words, or null when it can.</summary>
    public static string? WhyNotWritable(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return "that is a folder";
        string dir = Path.GetDirectoryName(full) ?? ".";
        for (var part = dir; !string.IsNullOrEmpty(part); part = Path.GetDirectoryName(part))
            if (File.Exists(part)) return $"'{part}' is a file, not a folder";
        try
        {
            Directory.CreateDirectory(dir);
            // A trial file beside it, gone at once, tells whether the folder takes new files.
            using (new FileStream(Path.Combine(dir, ".waystation-write-test-" + Guid.NewGuid().ToString("N")), FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (UnauthorizedAccessException)
        {
            return $"there is no permission to write in '{dir}'";
        }
        catch (IOException e)
        {
            return $"the folder '{dir}' cannot be made or written ({e.Message.TrimEnd('.')})";
        }
    }
}
