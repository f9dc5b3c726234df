using System.Runtime.Serialization;

namespace Ravnix.SaveLoadSystem.Nrbf;

/// <summary>
/// Writes an object graph of known save classes as a binary object-graph stream, record for
/// record in the layout that .NET's binary formatter produced, so files stay alike across versions:
/// <list type="bullet">
/// <item>the header (root id 1), the game's library record, then the root object's class record;</item>
/// <item>an object's members follow its class record in declaration order: primitives raw, strings as
/// string records, enumeration values as nested objects with one Int32 <c>value__</c>, other objects as
/// references whose records follow later, in the order they were first met;</item>
/// <item>the first object of a class carries the member names and types, later ones refer to it by id;</item>
/// <item>a list is an object of the system list class with <c>_items</c> (as long as its capacity),
/// <c>_size</c> and <c>_version</c>; the unused slots of its items are null, or zero for values;</item>
/// <item>the message end closes the stream.</item>
/// </list>
/// Ids are given in the order objects are met, from 1. Main thread only; one instance is reused.
/// </summary>
public sealed class SaveGraphWriter
{
    private static readonly NrbfMemberType[] EnumMemberTypes = [NrbfMemberType.Of(NrbfPrimitiveType.Int32)];
    private static readonly string[] EnumMemberNames = ["value__"];

    private readonly SaveTypeCatalog _catalog;
    private readonly NrbfWriter _out = new();
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _metadata = new(StringComparer.Ordinal);
    private readonly Queue<Pending> _pending = new();

    // The class descriptions (name, member names and types) as bytes, encoded once per class: a
    // record holds the same description in every file, after its own object id.
    private readonly Dictionary<string, byte[]> _descriptions = new(StringComparer.Ordinal);
    private readonly NrbfWriter _scratch = new(256);
    private int _descriptionsLibraryId;
    private int _lastId;
    private int _libraryId;

    public SaveGraphWriter(SaveTypeCatalog catalog)
    {
        _catalog = catalog;
    }

    /// <summary>The stream of <paramref name="root"/>, an object of a known class.</summary>
    public byte[] Write(object root)
    {
        WriteStream(root);
        return _out.ToArray();
    }

    /// <summary>The stream of <paramref name="root"/> as standard padded Base64 text, without copying the bytes first.</summary>
    public string WriteBase64(object root)
    {
        WriteStream(root);
        return Convert.ToBase64String(_out.WrittenSpan);
    }

    private void WriteStream(object root)
    {
        var rootClass = _catalog.ClassOf(root.GetType());
        _out.Reset();
        _ids.Clear();
        _metadata.Clear();
        _pending.Clear();
        _lastId = 0;
        _libraryId = 0;

        int rootId = NewId();
        _ids[root] = rootId;
        _out.WriteHeader(rootId);
        _pending.Enqueue(new Pending(root, rootId, new ClassShape(rootClass), false));
        while (_pending.TryDequeue(out var next))
        {
            if (next.Shape is ClassShape c) WriteObject(next.Value, next.Id, c.Class);
            else if (next.IsItems) WriteItems(next.Value, next.Id, (ListShape)next.Shape);
            else WriteList(next.Value, next.Id, (ListShape)next.Shape);
        }
        _out.WriteMessageEnd();
    }

    private int NewId() => ++_lastId;

    private int Library()
    {
        if (_libraryId == 0)
        {
            _libraryId = NewId();
            _out.WriteLibrary(_libraryId, SaveLibraries.Game);
        }
        return _libraryId;
    }

    private bool TryMetadata(string className, int objectId)
    {
        if (_metadata.TryGetValue(className, out int metadataId))
        {
            _out.WriteClassWithId(objectId, metadataId);
            return true;
        }
        _metadata[className] = objectId;
        return false;
    }

    /// <summary>Writes a class record from its kept description; false when there is none yet.</summary>
    private bool TryDescription(NrbfRecordType type, string className, int objectId, int libraryId)
    {
        if (_descriptionsLibraryId != libraryId)
        {
            _descriptions.Clear();
            _descriptionsLibraryId = libraryId;
        }
        _scratch.Reset();
        if (!_descriptions.TryGetValue(className, out var description)) return false;
        _out.WriteRecordStart(type, objectId);
        _out.WriteRaw(description);
        return true;
    }

    /// <summary>Keeps the description that was just written to the scratch buffer (after its type and id) and writes the record.</summary>
    private void KeepDescription(string className, int objectId)
    {
        var record = _scratch.WrittenSpan;
        var description = record[5..].ToArray();
        _descriptions[className] = description;
        _out.WriteRecordStart((NrbfRecordType)record[0], objectId);
        _out.WriteRaw(description);
    }

    private void WriteObject(object value, int id, SaveClass saveClass)
    {
        int library = Library();
        if (!TryMetadata(saveClass.StoredName, id))
        {
            if (!TryDescription(NrbfRecordType.ClassWithMembersAndTypes, saveClass.StoredName, id, library))
            {
                _scratch.WriteClassWithMembersAndTypes(0, saveClass.StoredName, saveClass.MemberNames, saveClass.MemberTypes(library), library);
                KeepDescription(saveClass.StoredName, id);
            }
        }
        foreach (var member in saveClass.Members) WriteValue(member.Shape, member.Get(value));
    }

    private void WriteList(object list, int id, ListShape shape)
    {
        if (!TryMetadata(shape.StoredName, id))
        {
            int library = shape.Element.UsesGameLibrary ? Library() : _libraryId;
            if (!TryDescription(NrbfRecordType.SystemClassWithMembersAndTypes, shape.StoredName, id, library))
            {
                _scratch.WriteSystemClassWithMembersAndTypes(0, shape.StoredName, ListShape.MemberNames,
                    [shape.Element.ArrayType(library), NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.Of(NrbfPrimitiveType.Int32)]);
                KeepDescription(shape.StoredName, id);
            }
        }
        int itemsId = NewId();
        _pending.Enqueue(new Pending(list, itemsId, shape, true));
        _out.WriteMemberReference(itemsId);
        _out.WriteInt32(shape.Count(list));
        _out.WriteInt32(0); // _version: the list's change counter, of no use once stored
    }

    private void WriteItems(object list, int id, ListShape shape)
    {
        int count = shape.Count(list);
        int capacity = shape.Capacity(list);
        switch (shape.Element)
        {
            case PrimitiveShape primitive:
                _out.WriteArraySinglePrimitive(id, capacity, primitive.Kind);
                shape.WritePrimitives(_out, list);
                _out.WriteZeros((capacity - count) * primitive.Size);
                break;

            case StringShape:
                {
                    _out.WriteArraySingleString(id, capacity);
                    int nulls = 0;
                    for (int i = 0; i < count; i++)
                    {
                        if (shape.Item(list, i) is not string s)
                        {
                            nulls++;
                            continue;
                        }
                        _out.WriteNulls(nulls);
                        nulls = 0;
                        WriteString(s);
                    }
                    _out.WriteNulls(nulls + capacity - count);
                    break;
                }

            case EnumShape enumShape:
                {
                    _out.WriteBinaryArray(id, capacity, enumShape.MemberType(Library()));
                    for (int i = 0; i < count; i++) WriteEnum(enumShape, shape.Item(list, i));
                    for (int i = count; i < capacity; i++) WriteEnum(enumShape, null);
                    break;
                }

            default:
                {
                    var element = shape.Element;
                    _out.WriteBinaryArray(id, capacity, element.MemberType(Library()));
                    int nulls = 0;
                    for (int i = 0; i < count; i++)
                    {
                        var item = shape.Item(list, i);
                        if (item is null)
                        {
                            nulls++;
                            continue;
                        }
                        _out.WriteNulls(nulls);
                        nulls = 0;
                        WriteReference(element, item);
                    }
                    _out.WriteNulls(nulls + capacity - count);
                    break;
                }
        }
    }

    private void WriteValue(SaveShape shape, object? value)
    {
        switch (shape)
        {
            case PrimitiveShape primitive:
                switch (primitive.Kind)
                {
                    case NrbfPrimitiveType.Boolean: _out.WriteBoolean((bool)value!); break;
                    case NrbfPrimitiveType.Int32: _out.WriteInt32((int)value!); break;
                    case NrbfPrimitiveType.Int64: _out.WriteInt64((long)value!); break;
                    case NrbfPrimitiveType.Single: _out.WriteSingle((float)value!); break;
                    case NrbfPrimitiveType.Double: _out.WriteDouble((double)value!); break;
                }
                break;
            case StringShape:
                if (value is null) _out.WriteObjectNull();
                else WriteString((string)value);
                break;
            case EnumShape enumShape:
                WriteEnum(enumShape, value);
                break;
            default:
                if (value is null) _out.WriteObjectNull();
                else WriteReference(shape, value);
                break;
        }
    }

    private void WriteString(string value)
    {
        if (_ids.TryGetValue(value, out int existing))
        {
            _out.WriteMemberReference(existing);
            return;
        }
        int id = NewId();
        _ids[value] = id;
        _out.WriteObjectString(id, value);
    }

    /// <summary>An enumeration value as a nested object; a missing value (an unused array slot) is 0.</summary>
    private void WriteEnum(EnumShape shape, object? value)
    {
        int library = Library();
        int id = NewId();
        if (!TryMetadata(shape.StoredName, id) && !TryDescription(NrbfRecordType.ClassWithMembersAndTypes, shape.StoredName, id, library))
        {
            _scratch.WriteClassWithMembersAndTypes(0, shape.StoredName, EnumMemberNames, EnumMemberTypes, library);
            KeepDescription(shape.StoredName, id);
        }
        _out.WriteInt32(value is null ? 0 : (int)value);
    }

    private void WriteReference(SaveShape shape, object value)
    {
        if (!_ids.TryGetValue(value, out int id))
        {
            id = NewId();
            _ids[value] = id;
            // Written under the field's class, an object of a derived class would lose its own members.
            if (value.GetType() != shape.ClrType)
                throw new SerializationException($"A {value.GetType().Name} is held where a {shape.ClrType.Name} is stored.");
            _pending.Enqueue(new Pending(value, id, shape, false));
        }
        _out.WriteMemberReference(id);
    }

    private readonly record struct Pending(object Value, int Id, SaveShape Shape, bool IsItems);
}
