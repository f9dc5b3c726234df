using System.Buffers.Binary;
using System.Text;

namespace Ravnix.SaveLoadSystem.Nrbf;

/// <summary>
/// Writes the records of the binary object-graph format ([MS-NRBF]) one by one into a growing
/// buffer: little-endian numbers, strings with a 7-bit length prefix and UTF-8 text. It knows the
/// layout of each record and nothing about objects; <see cref="SaveGraphWriter"/> decides which
/// records an object graph needs and in what order. One instance is reused between files.
/// </summary>
public sealed class NrbfWriter
{
    private byte[] _buffer;
    private int _length;

    public NrbfWriter(int initialCapacity = 1024)
    {
        _buffer = new byte[Math.Max(16, initialCapacity)];
    }

    public int Length => _length;

    public ReadOnlySpan<byte> WrittenSpan => _buffer.AsSpan(0, _length);

    public byte[] ToArray() => WrittenSpan.ToArray();

    public void Reset() => _length = 0;

    /// <summary>The stream header: root object id, header id (-1: no headers), format version 1.0.</summary>
    public void WriteHeader(int rootId, int headerId = -1)
    {
        WriteRecordType(NrbfRecordType.SerializedStreamHeader);
        WriteInt32(rootId);
        WriteInt32(headerId);
        WriteInt32(1);
        WriteInt32(0);
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        WriteRecordType(NrbfRecordType.BinaryLibrary);
        WriteInt32(libraryId);
        WriteString(libraryName);
    }

    /// <summary>A class outside the system library with its member names and types; the member values follow.</summary>
    public void WriteClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<string> memberNames, IReadOnlyList<NrbfMemberType> memberTypes, int libraryId)
    {
        WriteRecordType(NrbfRecordType.ClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, memberNames);
        WriteMemberTypeInfo(memberTypes);
        WriteInt32(libraryId);
    }

    /// <summary>A class of the system library with its member names and types; the member values follow.</summary>
    public void WriteSystemClassWithMembersAndTypes(int objectId, string className, IReadOnlyList<string> memberNames, IReadOnlyList<NrbfMemberType> memberTypes)
    {
        WriteRecordType(NrbfRecordType.SystemClassWithMembersAndTypes);
        WriteClassInfo(objectId, className, memberNames);
        WriteMemberTypeInfo(memberTypes);
    }

    /// <summary>An object whose class was described by the earlier record <paramref name="metadataId"/>; the member values follow.</summary>
    public void WriteClassWithId(int objectId, int metadataId)
    {
        WriteRecordType(NrbfRecordType.ClassWithId);
        WriteInt32(objectId);
        WriteInt32(metadataId);
    }

    public void WriteObjectString(int objectId, string value)
    {
        WriteRecordType(NrbfRecordType.BinaryObjectString);
        WriteInt32(objectId);
        WriteString(value);
    }

    public void WriteMemberReference(int idRef)
    {
        WriteRecordType(NrbfRecordType.MemberReference);
        WriteInt32(idRef);
    }

    public void WriteObjectNull() => WriteRecordType(NrbfRecordType.ObjectNull);

    /// <summary>A run of nulls inside an array: one null record, or a counted run.</summary>
    public void WriteNulls(int count)
    {
        if (count <= 0) return;
        if (count == 1)
        {
            WriteObjectNull();
        }
        else if (count < 256)
        {
            WriteRecordType(NrbfRecordType.ObjectNullMultiple256);
            WriteByte((byte)count);
        }
        else
        {
            WriteRecordType(NrbfRecordType.ObjectNullMultiple);
            WriteInt32(count);
        }
    }

    /// <summary>The head of a single-dimension array of primitives; <paramref name="length"/> raw values follow.</summary>
    public void WriteArraySinglePrimitive(int objectId, int length, NrbfPrimitiveType elementType)
    {
        WriteRecordType(NrbfRecordType.ArraySinglePrimitive);
        WriteInt32(objectId);
        WriteInt32(length);
        WriteByte((byte)elementType);
    }

    /// <summary>The head of a single-dimension array of strings; string, reference or null records follow.</summary>
    public void WriteArraySingleString(int objectId, int length)
    {
        WriteRecordType(NrbfRecordType.ArraySingleString);
        WriteInt32(objectId);
        WriteInt32(length);
    }

    /// <summary>The head of a zero-based single-dimension array of any element type; the element records follow.</summary>
    public void WriteBinaryArray(int objectId, int length, NrbfMemberType elementType)
    {
        WriteRecordType(NrbfRecordType.BinaryArray);
        WriteInt32(objectId);
        WriteByte(0); // single dimension, zero lower bound
        WriteInt32(1); // rank
        WriteInt32(length);
        WriteByte((byte)elementType.BinaryType);
        WriteAdditionalInfo(elementType);
    }

    public void WriteMessageEnd() => WriteRecordType(NrbfRecordType.MessageEnd);

    /// <summary>
    /// The start of a record that carries an object id: its type and the id. The rest of the record
    /// may follow with <see cref="WriteRaw"/>, as bytes kept from an earlier record of the same shape.
    /// </summary>
    public void WriteRecordStart(NrbfRecordType type, int objectId)
    {
        WriteRecordType(type);
        WriteInt32(objectId);
    }

    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(_length));
        _length += bytes.Length;
    }

    public void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[_length++] = value;
    }

    public void WriteInt32(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteInt64(long value)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    public void WriteSingle(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 4;
    }

    public void WriteDouble(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(_length), value);
        _length += 8;
    }

    /// <summary>Zero bytes: the unused slots of a primitive array past a list's count.</summary>
    public void WriteZeros(int count)
    {
        if (count <= 0) return;
        Ensure(count);
        _buffer.AsSpan(_length, count).Clear();
        _length += count;
    }

    /// <summary>A length-prefixed string: the UTF-8 byte count in 7-bit groups, low group first, then the bytes.</summary>
    public void WriteString(string value)
    {
        int byteCount = Encoding.UTF8.GetByteCount(value);
        uint n = (uint)byteCount;
        Ensure(5 + byteCount);
        while (n >= 0x80)
        {
            _buffer[_length++] = (byte)(n | 0x80);
            n >>= 7;
        }
        _buffer[_length++] = (byte)n;
        _length += Encoding.UTF8.GetBytes(value, _buffer.AsSpan(_length));
    }

    private void WriteRecordType(NrbfRecordType type) => WriteByte((byte)type);

    private void WriteClassInfo(int objectId, string className, IReadOnlyList<string> memberNames)
    {
        WriteInt32(objectId);
        WriteString(className);
        WriteInt32(memberNames.Count);
        for (int i = 0; i < memberNames.Count; i++) WriteString(memberNames[i]);
    }

    // Every binary type comes first, then the extra information of those that carry any.
    private void WriteMemberTypeInfo(IReadOnlyList<NrbfMemberType> memberTypes)
    {
        for (int i = 0; i < memberTypes.Count; i++) WriteByte((byte)memberTypes[i].BinaryType);
        for (int i = 0; i < memberTypes.Count; i++) WriteAdditionalInfo(memberTypes[i]);
    }

    private void WriteAdditionalInfo(in NrbfMemberType type)
    {
        switch (type.BinaryType)
        {
            case NrbfBinaryType.Primitive:
            case NrbfBinaryType.PrimitiveArray:
                WriteByte((byte)type.Primitive);
                break;
            case NrbfBinaryType.SystemClass:
                WriteString(type.ClassName ?? throw new InvalidOperationException("A system class member needs its class name."));
                break;
            case NrbfBinaryType.Class:
                WriteString(type.ClassName ?? throw new InvalidOperationException("A class member needs its class name."));
                WriteInt32(type.LibraryId);
                break;
        }
    }

    private void Ensure(int extra)
    {
        if (_length + extra <= _buffer.Length) return;
        Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + extra));
    }
}
