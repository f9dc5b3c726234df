namespace CSVLoaderSystem;

/// <summary>
/// A configuration asset some of whose parts ship as balance tables beside it (<see cref="ShippedTables"/>):
/// the asset file holds the structure and what no table carries, the tables the rows.
/// </summary>
public interface ITableAsset
{
    /// <summary>Every part of the asset that a table fills, with the resource path of its table, in the order to apply them.</summary>
    IEnumerable<(ParseSOBase Reciver, string ResourcePath)> GetTables();
}
