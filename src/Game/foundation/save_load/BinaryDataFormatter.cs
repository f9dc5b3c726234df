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
    // The text's characters as bytes, and the decoded stream: kept between files up to a size far
    // above any real save file's, so that the memory of a huge damaged file is not held on to.
    private const int KeptBufferLength = 1 << 16;
    private byte[] _text = new byte[4096];
    private byte[] _stream = new byte[4096];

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
        var (stream, length) = DecodeBase64(serializedData);
        return _reader.Read(stream, length);
    }

    /// <summary>The decoded bytes of the text: a buffer and how many of its bytes are the stream.</summary>
    private (byte[] Buffer, int Length) DecodeBase64(string text)
    {
        var ascii = Buffer(ref _text, text.Length);
        var stream = Buffer(ref _stream, Base64.GetMaxDecodedFromUtf8Length(text.Length));

        // A file we wrote is one line of ASCII: its characters become bytes one to one. Decoding from
        // one buffer into another takes the vectorised path, which decoding in place does not have.
        int count = Encoding.Latin1.GetBytes(text, ascii);
        if (Base64.DecodeFromUtf8(ascii.AsSpan(0, count), stream, out _, out int written) == OperationStatus.Done) return (stream, written);

        // White space inside the text (an edited file) is skipped here; anything else that is not Base64 throws.
        var bytes = Convert.FromBase64String(text);
        return (bytes, bytes.Length);
    }

    /// <summary>A buffer of at least <paramref name="length"/> bytes: the kept one, grown up to the kept size, or one for this file only.</summary>
    private static byte[] Buffer(ref byte[] kept, int length)
    {
        if (length <= kept.Length) return kept;
        if (length > KeptBufferLength) return new byte[length];
        kept = new byte[Math.Min(KeptBufferLength, Math.Max(length, kept.Length * 2))];
        return kept;
    }
}
