/*
 * Pins down how table text becomes columns, cells and asset values. The first tests call ParseCSV
 * directly to fix the splitting rules; later ones go through TryParseData, which parses, applies
 * the rows to an asset and returns false with the asset restored when anything fails. The last one
 * calls ParseEnum alone.
 */
using System.Globalization;
using CSVLoaderSystem;
using Engine.Diagnostics;
using Engine.Hosting;

namespace Game.Tests.Tables;

public class TableParsingTests
{
    /// <summary>
    /// The empty name before the header's leading tab is dropped, but data cells are not shifted to
    /// match: "x" lands under A and "1" under B. The third cell, "2", has no column and is left
    /// out.
    /// </summary>
    [Fact]
    public void Header_with_a_leading_tab_names_columns_from_the_first_name_while_data_lines_keep_their_empty_cell()
    {
        var table = TableParsing.ParseCSV("\tA\tB\nx\t1\t2\n");
        Assert.Equal(new[] { "A", "B" }, table.Keys);
        Assert.Equal(new[] { "x" }, table["A"]);
        Assert.Equal(new[] { "1" }, table["B"]);
    }

    /// <summary>
    /// The empty line disappears, whereas "\tb1" yields an empty A cell and "a2\t" an empty B cell,
    /// so both columns keep two entries.
    /// </summary>
    [Fact]
    public void Empty_first_cell_stays_and_blank_lines_are_dropped()
    {
        var table = TableParsing.ParseCSV("A\tB\n\n\tb1\na2\t\n");
        Assert.Equal(new[] { "", "a2" }, table["A"]);
        Assert.Equal(new[] { "b1", "" }, table["B"]);
    }

    [Fact]
    public void Carriage_returns_end_lines_instead_of_sticking_to_the_last_cell()
    {
        var table = TableParsing.ParseCSV("A\tB\r\n1\t2\r\n\r\n3\t4\r\n");
        Assert.Equal(new[] { "A", "B" }, table.Keys);
        Assert.Equal(new[] { "2", "4" }, table["B"]);
    }

    /// <summary>
    /// A header alone still yields its column names with empty lists; empty text yields no columns
    /// at all.
    /// </summary>
    [Fact]
    public void Header_only_and_empty_text_give_columns_without_cells()
    {
        Assert.Empty(TableParsing.ParseCSV("A\tB\n")["A"]);
        Assert.Empty(TableParsing.ParseCSV(""));
    }

    /// <summary>
    /// These faults concern the table's shape, so they are found before any row is applied, and the
    /// message names the asset instead of a row. In the first case the header has three names and
    /// the row two cells.
    /// </summary>
    [Theory]
    [InlineData("A\tB\tC\n1\t2\n", "Data row 1 has 2 cells")]
    [InlineData("A\tB\tA\n1\t2\t3\n", "\"A\" is used twice")]
    public void Short_lines_and_repeated_names_fail_the_whole_table(string text, string reason)
    {
        var log = new Logger();
        var sink = new MemoryLogSink();
        log.AddSink(sink);
        var asset = new SampleBalance { Name = "Stage1Stations" };
        asset.GetRow(SampleKind.Snack).NeedLevel = 4;

        Assert.False(TableParsing.TryParseData(asset, text, log));

        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("Failed parse balance! SO=Stage1Stations. Exception: ", line.Message);
        Assert.Contains(reason, line.Message);
        Assert.Equal(4, Assert.Single(asset.rows).NeedLevel);
    }

    [Fact]
    public void A_failing_row_is_logged_with_its_number_and_leaves_the_asset_as_it_was()
    {
        var host = new HeadlessHost();
        var sink = new MemoryLogSink();
        host.Runtime.Log.AddSink(sink);
        var formula = new SampleFormula();
        var asset = new SampleBalance { formula = formula };
        var snack = asset.GetRow(SampleKind.Snack);
        snack.NeedLevel = 1;
        snack.Duration = 5f;
        // Kept to tell a list restored in place from one replaced by an equal copy.
        var rowsBefore = asset.rows;

        // Barber is no member of SampleKind, so the third data row fails after two good ones.
        const string text = "StationType\tNeedLevel\tBaseDuration\n"
            + "Snack\t2\t6.5\n"
            + "Paint\t3\t7\n"
            + "Barber\t4\t8\n";
        Assert.False(TableParsing.TryParseData(asset, text, host.Runtime.Log));

        var line = Assert.Single(sink.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.StartsWith("[Stations][ln. 3]: Failed parse balance! Exception: ", line.Message);
        Assert.Contains("Barber", line.Message);
        // Rows 1 and 2 were applied by the parser, then undone: same list, same row object, old values.
        Assert.Same(rowsBefore, asset.rows);
        Assert.Same(snack, Assert.Single(asset.rows));
        Assert.Equal(1, snack.NeedLevel);
        Assert.Equal(5f, snack.Duration);
        Assert.Same(formula, asset.formula);
    }

    /// <summary>
    /// German number format uses the comma for decimals and the dot for grouping, so reading 12.25
    /// by the machine's culture could give 1225.
    /// </summary>
    [Fact]
    public void Numbers_are_read_in_the_invariant_culture_on_a_comma_decimal_machine()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var asset = new SampleBalance();
            // The kind "2" is read as the value of Paint, and "1e1" as 10. A null log is accepted.
            Assert.True(TableParsing.TryParseData(asset, "StationType\tNeedLevel\tBaseDuration\r\n2\t3\t12.25\r\nGym\t-1\t1e1\r\n", null));
            Assert.Equal(12.25f, asset.GetRow(SampleKind.Paint).Duration);
            Assert.Equal(3, asset.GetRow(SampleKind.Paint).NeedLevel);
            Assert.Equal(10f, asset.GetRow(SampleKind.Gym).Duration);

            // The comma must not pass as a group separator, which would turn 12,25 into 1225. The
            // failed table adds no Snack row, so two rows remain.
            Assert.False(TableParsing.TryParseData(asset, "StationType\tNeedLevel\tBaseDuration\nSnack\t1\t12,25\n", null));
            Assert.Equal(2, asset.rows.Count);
        }
        finally
        {
            // Put back even after a failed assertion, so that later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// Stricter than Enum.Parse, which trims the space in " Snack" and accepts 7 although no member
    /// has that value. "snack" fails on its case.
    /// </summary>
    [Theory]
    [InlineData("snack")]
    [InlineData("7")]
    [InlineData(" Snack")]
    public void Enumeration_cells_need_an_exact_member_name_or_a_members_value(string cell)
    {
        Assert.Throws<FormatException>(() => TableCells.ParseEnum<SampleKind>(cell));
    }
}
