using System.Text.Json.Serialization;
using Engine.Diagnostics;
using Engine.Hosting;

namespace CSVLoaderSystem;

/// <summary>
/// Base of every balance asset that a table can fill. A receiver reads its rows by column name with
/// <see cref="TableCells"/> (numbers in the invariant culture) and reports the first failing row with
/// <see cref="ParseRows"/>. Callers that must not keep half a table go through
/// <see cref="TableParsing.TryParseData"/>, which puts the asset back as it was when a parse fails.
/// </summary>
public abstract class ParseSOBase : ICSVParser
{
    /// <summary>The asset's name: it names the asset in log lines and its cached table file.</summary>
    [JsonIgnore]
    public string Name { get; set; }

    protected ParseSOBase()
    {
        Name = GetType().Name;
    }

    /// <summary>Fills the asset from the table; true when every row was read.</summary>
    public abstract bool Parse(Dictionary<string, List<string>> data);

    /// <summary>The engine's log, for the row messages of receivers.</summary>
    protected static Logger? Log => EngineRuntime.CurrentOrNull?.Log;

    /// <summary>
    /// Runs <paramref name="readRow"/> for each data row (0-based; the row count is that of the first
    /// column). The first row that throws is logged at error level as
    /// "[<paramref name="logTag"/>][ln. N]: Failed parse balance! Exception: message", N counting data
    /// rows from 1, and stops the run with false. A table without a data row (empty, header only) is no
    /// balance at all: it is logged the same way and gives false, so the asset keeps what it had.
    /// </summary>
    protected static bool ParseRows(Dictionary<string, List<string>> data, string logTag, Action<int> readRow)
    {
        int rows = TableCells.RowCount(data);
        if (rows == 0)
        {
            Log?.Error("[" + logTag + "]: Failed parse balance! Exception: the table has no data row.");
            return false;
        }
        for (int i = 0; i < rows; i++)
        {
            try
            {
                readRow(i);
            }
            catch (Exception e)
            {
                Log?.Error(TableCells.RowFailure(logTag, i + 1, e.Message));
                return false;
            }
        }
        return true;
    }
}
