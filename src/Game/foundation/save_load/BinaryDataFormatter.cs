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
    private byte[] _text = new byte[4096];
    private byte[] _buffer = new byte[4096];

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
        if (_text.Length < text.Length) _text = new byte[Math.Max(text.Length, _text.Length * 2)];
        int decodedLength = Base64.GetMaxDecodedFromUtf8Length(text.Length);
        if (_buffer.Length < decodedLength) _buffer = new byte[Math.Max(decodedLength, _buffer.Length * 2)];

        // A file we wrote is one line of ASCII: its characters become bytes one to one. Decoding from
        // one buffer into another takes the vectorised path, which decoding in place does not have.
        int count = Encoding.Latin1.GetBytes(text, _text);
        if (Base64.DecodeFromUtf8(_text.AsSpan(0, count), _buffer, out _, out int written) == OperationStatus.Done) return written;

        // White space inside the text (an edited file) is skipped here; anything else that is not Base64 throws.
        var bytes = Convert.FromBase64String(text);
        if (_buffer.Length < bytes.Length) _buffer = new byte[bytes.Length];
        bytes.CopyTo(_buffer, 0);
        return bytes.Length;
    }
}
