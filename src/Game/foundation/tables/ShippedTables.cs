using System.Runtime.CompilerServices;
using Engine.Diagnostics;
using Engine.Hosting;

namespace CSVLoaderSystem;

/// <summary>
/// The balance tables that ship with the game: tab-separated files in the content folder, named by
/// the resource path of the asset they fill plus ".tsv". Applying one goes through the same parse
/// path as a downloaded sheet, so a bad shipped table leaves its asset as it was and is logged.
/// </summary>
public sealed class ShippedTables
{
    public const string Extension = ".tsv";

    // The assets already filled, by identity, whoever filled them: a second fill would replace rows
    // that holders already refer to (a shop row is known by its object) or undo a downloaded sheet.
    private static readonly ConditionalWeakTable<ITableAsset, object> Filled = new();
    private static readonly object FillLock = new();

    private readonly string _contentRoot;
    private readonly Logger? _log;

    /// <param name="contentRoot">The game's content folder (the copied Resources folder).</param>
    /// <param name="log">Where read failures go; the running engine's log when null.</param>
    public ShippedTables(string contentRoot, Logger? log = null)
    {
        _contentRoot = contentRoot;
        _log = log;
    }

    private Logger? Log => _log ?? EngineRuntime.CurrentOrNull?.Log;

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
            Log?.Error("[" + reciver.Name + "] Failed read shipped table " + resourcePath + Extension + "! Message: " + e.Message);
            return false;
        }
        return TableParsing.TryParseData(reciver, text, Log);
    }

    /// <summary>
    /// Applies every table of <paramref name="asset"/>, each on its own: one that is missing or does
    /// not parse leaves its part as the asset file made it, and the others are still applied. An asset
    /// is filled once per run; later calls leave it alone. Safe to call from any thread.
    /// </summary>
    public void Fill(ITableAsset asset)
    {
        // One fill at a time, whatever the thread (the start-up reads tables ahead on other cores): a caller that comes
        // while another fills the same asset waits and gets it filled, never half-filled or filled twice.
        lock (FillLock)
        {
            if (Filled.TryGetValue(asset, out _)) return;
            Filled.Add(asset, this);
            foreach (var (reciver, resourcePath) in asset.GetTables()) Apply(reciver, resourcePath);
        }
    }
}
