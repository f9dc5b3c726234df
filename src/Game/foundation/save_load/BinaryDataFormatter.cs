using Ravnix.SaveLoadSystem.Data;
using Ravnix.SaveLoadSystem.Nrbf;

namespace Ravnix.SaveLoadSystem;

/// <summary>
/// The save file format: the record's object graph as a binary object-graph stream ([MS-NRBF]),
/// encoded as one line of standard padded Base64. Reading gives an object of the record class the
/// stream names (the requested type is not used); only classes of the save catalog can come out.
/// </summary>
public sealed class BinaryDataFormatter : IDataFormatter
{
    public const string Extension = ".bin";

    private readonly SaveGraphWriter _writer;
    private readonly SaveGraphReader _reader;

    public BinaryDataFormatter() : this(SaveRecordTypes.Catalog)
    {
    }

    public BinaryDataFormatter(SaveTypeCatalog catalog)
    {
        _writer = new SaveGraphWriter(catalog);
        _reader = new SaveGraphReader(catalog);
    }

    public string FileExtension => Extension;

    public string Serialize(object data) => _writer.WriteBase64(data);

    /// <exception cref="FormatException">The text is not Base64.</exception>
    /// <exception cref="System.Runtime.Serialization.SerializationException">The bytes are not a graph of save records.</exception>
    public object? Deserialize(string? serializedData, Type type)
    {
        if (string.IsNullOrEmpty(serializedData)) return null;
        // White space inside the text (line breaks of an edited file) is skipped by the decoder.
        return _reader.Read(Convert.FromBase64String(serializedData));
    }
}
