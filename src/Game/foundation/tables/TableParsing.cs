using Engine.Diagnostics;

namespace CSVLoaderSystem;

/// <summary>
/// The one path from tab-separated text to a filled balance asset, shared by shipped tables,
/// downloads and the local cache.
/// </summary>
public static class TableParsing
{
    /// <summary>
    /// Splits tab-separated text into columns. The first non-empty line names the columns (empty names
    /// are dropped); every later non-empty line adds its cell at each column's position, empty cells
    /// kept. A carriage return before a line feed is a line end, not part of the last cell. A repeated
    /// column name, or a line with fewer cells than there are names, is an error.
    /// </summary>
    public static Dictionary<string, List<string>> ParseCSV(string csvText)
    {
        var table = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var lines = new List<string>();
        foreach (var raw in csvText.Split('\n'))
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length > 0) lines.Add(line);
        }
        if (lines.Count == 0) return table;

        var names = lines[0].Split('\t', StringSplitOptions.RemoveEmptyEntries);
        var columns = new List<string>[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            if (table.ContainsKey(names[i])) throw new FormatException($"The column name \"{names[i]}\" is used twice.");
            columns[i] = new List<string>(lines.Count - 1);
            table.Add(names[i], columns[i]);
        }

        for (int l = 1; l < lines.Count; l++)
        {
            var cells = lines[l].Split('\t');
            if (cells.Length < names.Length)
                throw new FormatException($"Data row {l} has {cells.Length} cells, the header names {names.Length} columns.");
            for (int i = 0; i < names.Length; i++) columns[i].Add(cells[i]);
        }
        return table;
    }

    /// <summary>
    /// Parses <paramref name="data"/> into <paramref name="reciver"/>. When the text cannot be split,
    /// the receiver throws or it reports a failing row, the asset is put back exactly as it was before
    /// (rows already applied are undone) and false is returned; a throw is logged at error level as
    /// "Failed parse balance! SO=name. Exception: message".
    /// </summary>
    public static bool TryParseData(ParseSOBase reciver, string data, Logger? log)
    {
        var before = ReceiverSnapshot.Capture(reciver);
        try
        {
            if (reciver.Parse(ParseCSV(data))) return true;
        }
        catch (Exception e)
        {
            log?.Error("Failed parse balance! SO=" + reciver.Name + ". Exception: " + e.Message);
        }
        before.Restore();
        return false;
    }
}
