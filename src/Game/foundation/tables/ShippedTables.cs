using Engine.Diagnostics;

namespace CSVLoaderSystem;

/// <summary>
/// The balance tables that ship with the game: tab-separated files in the content folder, named by
/// the resource path of the asset they fill plus ".tsv". Applying one goes through the same parse
/// path as a downloaded sheet, so a bad shipped table leaves its asset as it was and is logged.
/// </summary>
public sealed class ShippedTables
{
    public const string Extension = ".tsv";

    private readonly string _contentRoot;
    private readonly Logger _log;

    /// <param name="contentRoot">The game's content folder (the copied Resources folder).</param>
    public ShippedTables(string contentRoot, Logger log)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    public string GetPath(string resourcePath) => Path.Combine(_contentRoot, resourcePath + Extension);

    public bool Exists(string resourcePath) => File.Exists(GetPath(resourcePath));

    /// <summary>Fills <paramref name="reciver"/> from the table shipped at <paramref name="resourcePath"/>; false when there is none or it does not parse.</summary>
    public bool Apply(ParseSOBase reciver, string resourcePath)
    {
        string path = GetPath(resourcePath);
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error("[" + reciver.Name + "] Failed read shipped table " + resourcePath + Extension + "! Message: " + e.Message);
            return false;
        }
        return TableParsing.TryParseData(reciver, text, _log);
    }
}
