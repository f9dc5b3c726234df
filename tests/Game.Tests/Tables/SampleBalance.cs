/*
 * Provides two small assets for the table tests: one turns data rows into list entries found or
 * added by kind, the other reads a single number. Both refuse a table without columns and leave
 * the row loop to ParseRows, passing the label that row errors carry.
 */
using CSVLoaderSystem;

namespace Game.Tests.Tables;

public enum SampleKind
{
    None = 0,
    Snack = 1,
    Paint = 2,
    Gym = 3,
}

public sealed class SampleRow
{
    public SampleKind Kind;
    public int NeedLevel;
    public float Duration = 10f;
}

/// <summary>A balance asset like the station table: rows update or extend the list by kind.</summary>
public sealed class SampleBalance : ParseSOBase
{
    public List<SampleRow> rows = new();
    public SampleFormula? formula;

    /// <summary>
    /// Asking for an unknown kind adds a row with Duration 10, so even a lookup in an assertion can
    /// extend the list.
    /// </summary>
    public SampleRow GetRow(SampleKind kind)
    {
        var row = rows.Find(r => r.Kind == kind);
        if (row is null)
        {
            row = new SampleRow { Kind = kind };
            rows.Add(row);
        }
        return row;
    }

    public override bool Parse(Dictionary<string, List<string>> data)
    {
        if (data.Count == 0) return false;
        return ParseRows(data, "Stations", i =>
        {
            // All three cells are read before GetRow, so a bad cell throws before its row is added
            // or changed.
            var kind = TableCells.ParseEnum<SampleKind>(TableCells.GetValue(i, data, "StationType"));
            int level = TableCells.ParseInt(TableCells.GetValue(i, data, "NeedLevel"));
            float duration = TableCells.ParseFloat(TableCells.GetValue(i, data, "BaseDuration"));
            var row = GetRow(kind);
            row.NeedLevel = level;
            row.Duration = duration;
        });
    }
}

/// <summary>Another asset the balance refers to; a failed balance table must not touch it.</summary>
public sealed class SampleFormula : ParseSOBase
{
    public float Alpha = 8f;

    public override bool Parse(Dictionary<string, List<string>> data)
    {
        if (data.Count == 0) return false;
        // Every data row overwrites Alpha, so the last one wins.
        return ParseRows(data, "Stations", i => Alpha = TableCells.ParseFloat(TableCells.GetValue(i, data, "alpha")));
    }
}
