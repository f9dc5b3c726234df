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

    private readonly SaveTypeCatalog _catalog;
    private readonly NrbfWriter _out = new();
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    // The objects met and not yet written, in the order they were met; written from the front.
    private readonly List<Pending> _pending = new();

    // By the catalog's number of each described class: the id of the record that described it in
    // this stream (0 while none has), and its description (name, member names and types) as bytes,
    // encoded once: a class has the same description in every file, after the record's own id.
    private int[] _metadataIds = [];
    private byte[]?[] _descriptions = [];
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
        var rootShape = _catalog.ShapeOf(root.GetType()) as ClassShape
            ?? throw new SerializationException($"{root.GetType().FullName} is not a class that save files may hold.");
        _out.Reset();
        _ids.Clear();
        _pending.Clear();
        int described = _catalog.DescribedCount;
        if (_metadataIds.Length < described)
        {
            _metadataIds = new int[described];
            Array.Resize(ref _descriptions, described);
        }
        else
        {
            Array.Clear(_metadataIds, 0, described);
        }
        _lastId = 0;
        _libraryId = 0;

        int rootId = NewId();
        _ids[root] = rootId;
        _out.WriteHeader(rootId);
        _pending.Add(new Pending(root, rootId, rootShape, false));
        for (int i = 0; i < _pending.Count; i++)
        {
            var next = _pending[i];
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

    /// <summary>
    /// Starts the record of an object of a described class: a reference to the record that described
    /// the class earlier in this stream, or the class's kept description. False when the class has
    /// no description kept yet: the caller then writes it to the scratch buffer and calls <see cref="KeepDescription"/>.
    /// </summary>
    private bool TryClassRecord(int described, NrbfRecordType type, int objectId, int libraryId)
    {
        int metadataId = _metadataIds[described];
        if (metadataId != 0)
        {
            _out.WriteClassWithId(objectId, metadataId);
            return true;
        }
        _metadataIds[described] = objectId;

        if (_descriptionsLibraryId != libraryId)
        {
            Array.Clear(_descriptions);
            _descriptionsLibraryId = libraryId;
        }
        if (_descriptions[described] is not { } description)
        {
            _scratch.Reset();
            return false;
        }
        _out.WriteRecordStart(type, objectId);
        _out.WriteRaw(description);
        return true;
    }

    /// <summary>Keeps the description that was just written to the scratch buffer (after its type and id) and writes the record.</summary>
    private void KeepDescription(int described, int objectId)
    {
        var record = _scratch.WrittenSpan;
        var description = record[5..].ToArray();
        _descriptions[described] = description;
        _out.WriteRecordStart((NrbfRecordType)record[0], objectId);
        _out.WriteRaw(description);
    }

    private void WriteObject(object value, int id, SaveClass saveClass)
    {
        int library = Library();
        if (!TryClassRecord(saveClass.DescribedIndex, NrbfRecordType.ClassWithMembersAndTypes, id, library))
        {
            _scratch.WriteClassWithMembersAndTypes(0, saveClass.StoredName, saveClass.MemberNames, saveClass.MemberTypes(library), library);
            KeepDescription(saveClass.DescribedIndex, id);
        }
        foreach (var member in saveClass.MemberArray)
        {
            if (member.WritePrimitive is { } writePrimitive) writePrimitive(value, _out);
            else if (member.GetNumber is { } getNumber) WriteEnum((EnumShape)member.Shape, getNumber(value));
            else WriteReferenceOrNull(member.Shape, member.Get(value));
        }
    }

    private void WriteList(object list, int id, ListShape shape)
    {
        int library = shape.Element.UsesGameLibrary ? Library() : _libraryId;
        if (!TryClassRecord(shape.DescribedIndex, NrbfRecordType.SystemClassWithMembersAndTypes, id, library))
        {
            _scratch.WriteSystemClassWithMembersAndTypes(0, shape.StoredName, ListShape.MemberNames,
                [shape.Element.ArrayType(library), NrbfMemberType.Of(NrbfPrimitiveType.Int32), NrbfMemberType.Of(NrbfPrimitiveType.Int32)]);
            KeepDescription(shape.DescribedIndex, id);
        }
        int itemsId = NewId();
        _pending.Add(new Pending(list, itemsId, shape, true));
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
                    // An array of a value type has no nulls: the unused slots hold the value 0.
                    _out.WriteBinaryArray(id, capacity, enumShape.MemberType(Library()));
                    for (int i = 0; i < count; i++) WriteEnum(enumShape, shape.Number(list, i));
                    for (int i = count; i < capacity; i++) WriteEnum(enumShape, 0);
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

    /// <summary>A member that holds a string, an object or a list.</summary>
    private void WriteReferenceOrNull(SaveShape shape, object? value)
    {
        if (value is null) _out.WriteObjectNull();
        else if (shape is StringShape) WriteString((string)value);
        else WriteReference(shape, value);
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

    /// <summary>An enumeration value as a nested object.</summary>
    private void WriteEnum(EnumShape shape, int value)
    {
        int library = Library();
        int id = NewId();
        if (!TryClassRecord(shape.DescribedIndex, NrbfRecordType.ClassWithMembersAndTypes, id, library))
        {
            _scratch.WriteClassWithMembersAndTypes(0, shape.StoredName, EnumShape.MemberNames, EnumMemberTypes, library);
            KeepDescription(shape.DescribedIndex, id);
        }
        _out.WriteInt32(value);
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
            _pending.Add(new Pending(value, id, shape, false));
        }
        _out.WriteMemberReference(id);
    }

    private readonly record struct Pending(object Value, int Id, SaveShape Shape, bool IsItems);
}
