namespace CSVLoaderSystem;

/// <summary>Something that can be filled from a table of columns (column name to its cells, in header order).</summary>
public interface ICSVParser
{
    bool Parse(Dictionary<string, List<string>> data);
}
