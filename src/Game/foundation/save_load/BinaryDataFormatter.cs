using System.Buffers;
using System.Buffers.Text;
using System.Text;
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
    private byte[] _buffer = new byte[4096];

    [Engine.DI.Inject]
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
        int length = DecodeBase64(serializedData);
        return _reader.Read(_buffer, length);
    }

    /// <summary>Decodes the text into the reused buffer; returns the byte count.</summary>
    private int DecodeBase64(string text)
    {
        if (_buffer.Length < text.Length) _buffer = new byte[Math.Max(text.Length, _buffer.Length * 2)];
        // A file we wrote is one line of ASCII: its characters become bytes one to one and decode in place.
        int count = Encoding.Latin1.GetBytes(text, _buffer);
        if (Base64.DecodeFromUtf8InPlace(_buffer.AsSpan(0, count), out int written) == OperationStatus.Done) return written;

        // White space inside the text (an edited file) is skipped here; anything else that is not Base64 throws.
        var bytes = Convert.FromBase64String(text);
        bytes.CopyTo(_buffer, 0);
        return bytes.Length;
    }
}
