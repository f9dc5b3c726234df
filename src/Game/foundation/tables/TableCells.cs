using System.Globalization;

namespace CSVLoaderSystem;

/// <summary>
/// Reading cells of a parsed table. Tables are files, so numbers are read in the invariant culture
/// whatever the player's machine uses: "1.5" is one and a half everywhere, and "1,5" is not a number.
/// </summary>
public static class TableCells
{
    /// <summary>The number of data rows: the cells of the first column (0 for a table without columns).</summary>
    public static int RowCount(Dictionary<string, List<string>> table)
    {
        foreach (var column in table.Values) return column.Count;
        return 0;
    }

    /// <summary>The cell <c>table[key][line]</c>, failing with a message that names what is missing.</summary>
    public static string GetValue(int line, Dictionary<string, List<string>> table, string key)
    {
        if (!table.TryGetValue(key, out var column))
            throw new KeyNotFoundException($"The table has no column \"{key}\".");
        if (line < 0 || line >= column.Count)
            throw new ArgumentOutOfRangeException(nameof(line), string.Create(CultureInfo.InvariantCulture, $"Column \"{key}\" has no cell in data row {line + 1}."));
        return column[line];
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static int ParseInt(string cell, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value)) throw new FormatException($"\"{cell}\" is not a whole number.");
        return InRange(cell, value, min, max);
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>: NaN, infinities and numbers beyond a float's range are no value of a table.</summary>
    public static float ParseFloat(string cell, float min = float.MinValue, float max = float.MaxValue)
    {
        if (!float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out float value)) throw new FormatException($"\"{cell}\" is not a number.");
        if (!float.IsFinite(value)) throw new FormatException($"\"{cell}\" is not a finite number.");
        return InRange(cell, value, min, max);
    }

    /// <summary>A finite number from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static double ParseDouble(string cell, double min = double.MinValue, double max = double.MaxValue)
    {
        if (!double.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out double value)) throw new FormatException($"\"{cell}\" is not a number.");
        if (!double.IsFinite(value)) throw new FormatException($"\"{cell}\" is not a finite number.");
        return InRange(cell, value, min, max);
    }

    private static T InRange<T>(string cell, T value, T min, T max) where T : IComparable<T>, IFormattable
    {
        if (value.CompareTo(min) < 0) throw new FormatException($"\"{cell}\" is below {min.ToString(null, CultureInfo.InvariantCulture)}.");
        if (value.CompareTo(max) > 0) throw new FormatException($"\"{cell}\" is above {max.ToString(null, CultureInfo.InvariantCulture)}.");
        return value;
    }

    /// <summary>An enumeration member by its name with exact case, or by the decimal value of a member.</summary>
    public static T ParseEnum<T>(string cell) where T : struct, Enum
    {
        if (Enum.GetNames<T>().Contains(cell, StringComparer.Ordinal)) return Enum.Parse<T>(cell, ignoreCase: false);
        if (long.TryParse(cell, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _)
            && Enum.TryParse<T>(cell, ignoreCase: false, out var byValue) && Enum.IsDefined(byValue))
            return byValue;
        throw new FormatException($"\"{cell}\" is not a member of {typeof(T).Name}.");
    }

    /// <summary>The error line of a receiver's failing row.</summary>
    public static string RowFailure(string logTag, int rowNumber, string message) =>
        string.Format(CultureInfo.InvariantCulture, "[{0}][ln. {1}]: Failed parse balance! Exception: {2}", logTag, rowNumber, message);
}
