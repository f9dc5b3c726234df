namespace Ravnix.SaveLoadSystem;

/// <summary>Where the file of each record lives.</summary>
public interface IFilePathProvider
{
    /// <summary>
    /// The cached path of that id, else the data folder, "/", the id and <paramref name="fileFormat"/>,
    /// which is then cached under the id alone.
    /// </summary>
    string GetFilePath(string id, string fileFormat);
}
