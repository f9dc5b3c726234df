namespace CSVLoaderSystem;

/// <summary>One sheet of a spreadsheet document and the asset it fills.</summary>
public struct CSVTable
{
    /// <summary>The sheet's id within its document.</summary>
    public string TableID;

    /// <summary>Whether this sheet is loaded.</summary>
    public bool CanLoad;

    /// <summary>The asset that receives the sheet.</summary>
    public ParseSOBase Recivier;
}

/// <summary>A spreadsheet document and the sheets to load from it.</summary>
public struct CSVDocument
{
    public string DocumentID;

    /// <summary>Whether this document is loaded; when false none of its sheets is, whatever their flags.</summary>
    public bool CanLoad;

    public List<CSVTable> Tables;
}
