using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;

namespace Ravnix.SaveLoadSystem.Nrbf;

/// <summary>
/// Turns a binary object-graph stream back into objects of known save classes. The stream is
/// decoded by System.Formats.Nrbf, which creates no objects; this reader then maps each class
/// record by its name (for a generic class, the part before the first "[") to the class of the
/// catalog that the member being read expects, and fails on anything else. Library names are not
/// looked at, so files of any writer of the format load, whatever it called the game's module.
///
/// Beyond what our own writer produces it takes what other writers of the format wrote for the same
/// classes: class records that reuse earlier metadata, negative ids of nested values, shared and
/// forward references, single and counted null records, enumeration values stored as plain Int32,
/// and members missing from an older file (they keep the value the class's constructor gives them).
/// </summary>
public sealed class SaveGraphReader
{
    /// <summary>The longest list a save file may hold; a longer one marks the file as broken, not as a reason to allocate.</summary>
    public const int MaxListLength = 1 << 20;

    private readonly SaveTypeCatalog _catalog;
    private readonly ObjectsByRecord _objects = new();

    public SaveGraphReader(SaveTypeCatalog catalog)
    {
        _catalog = catalog;
    }

    /// <summary>The record object the stream holds, of the record class it names.</summary>
    /// <exception cref="SerializationException">The stream is not a valid graph of known save classes.</exception>
    public RootSaveData Read(byte[] stream) => Read(stream, stream.Length);

    /// <summary>The record object of the stream in the first <paramref name="length"/> bytes of the buffer.</summary>
    public RootSaveData Read(byte[] buffer, int length)
    {
        using var input = new MemoryStream(buffer, 0, length, writable: false);
        return Map(NrbfDecoder.Decode(input, leaveOpen: true));
    }

    /// <summary>The record object of a decoded stream's root.</summary>
    internal RootSaveData Map(SerializationRecord root)
    {
        _objects.Clear();
        try
        {
            if (root is not ClassRecord rootObject)
                throw new SerializationException("The stream's root is not an object.");
            var name = BaseName(rootObject);
            var saveClass = _catalog.FindRecord(name) ?? throw new SerializationException($"The stream holds a '{name}', which is not a save record.");
            return (RootSaveData)ReadObject(rootObject, saveClass);
        }
        finally
        {
            _objects.Clear();
        }
    }

    private object ReadObject(ClassRecord record, SaveClass saveClass)
    {
        if (_objects.TryGet(record, out var existing)) return Reused(existing, saveClass.Type);
        bool complete = Check(record, saveClass.BaseName, saveClass.MemberNames, ref saveClass.LastRead);

        var value = saveClass.Create();
        _objects.Add(record, value); // before the members, so that they may refer back to it
        foreach (var member in saveClass.MemberArray)
        {
            // A member the record does not hold (an older file) keeps the value the constructor gave it.
            if (!complete && !record.HasMember(member.Name)) continue;
            member.Set(value, ReadMember(record.GetRawValue(member.Name), member));
        }
        return value;
    }

    /// <summary>
    /// Fails unless the record's class name without generic arguments is <paramref name="baseName"/>;
    /// tells whether the record holds every one of the <paramref name="memberNames"/>.
    /// </summary>
    /// <param name="lastRead">
    /// What the last record read as this class was found to be. The records of one class description
    /// share its type name and member names, so a description is looked at once, not once per
    /// object; a record of another description (or stream) is looked at afresh.
    /// </param>
    private static bool Check(ClassRecord record, string baseName, IReadOnlyList<string> memberNames, ref ReadDescription? lastRead)
    {
        var names = record.MemberNames;
        var type = record.TypeName;
        var last = Volatile.Read(ref lastRead);
        if (last is not null && ReferenceEquals(last.Type, type) && ReferenceEquals(last.Names, names)) return last.Complete;

        var name = StoredBaseName(type);
        if (!string.Equals(name, baseName, StringComparison.Ordinal))
            throw new SerializationException($"Expected a '{baseName}', found a '{name}'.");
        bool complete = true;
        for (int i = 0; i < memberNames.Count; i++) complete &= record.HasMember(memberNames[i]);
        Volatile.Write(ref lastRead, new ReadDescription(type, names, complete));
        return complete;
    }

    /// <summary>
    /// A member's value from what the decoder holds for it: primitives as their boxed values (kept as
    /// they are), strings, and the records of nested and referenced objects.
    /// </summary>
    private object? ReadMember(object? raw, SaveMember member)
    {
        switch (member.Shape)
        {
            case PrimitiveShape primitive:
                return raw is not null && raw.GetType() == primitive.ClrType
                    ? raw
                    : throw new SerializationException($"'{member.Name}' holds {Describe(raw)}, not a {primitive.SystemName}.");
            case StringShape:
                return raw is null or string ? raw : throw new SerializationException($"'{member.Name}' holds {Describe(raw)}, not a string.");
            case EnumShape enumShape:
                return ReadEnum(raw, enumShape);
            default:
                return raw switch
                {
                    null => null,
                    ClassRecord nested => ReadReference(nested, member.Shape),
                    _ => throw new SerializationException($"'{member.Name}' holds {Describe(raw)}, not an object."),
                };
        }
    }

    private static string Describe(object? raw) => raw switch
    {
        null => "null",
        SerializationRecord record => "a " + record.RecordType,
        _ => "a " + raw.GetType().Name,
    };

    private object ReadReference(ClassRecord record, SaveShape shape) => shape switch
    {
        ClassShape c => ReadObject(record, c.Class),
        ListShape list => ReadList(record, list),
        _ => throw new SerializationException($"A {shape.ClrType.Name} is not stored as an object."),
    };

    private static object ReadEnum(object? raw, EnumShape shape)
    {
        int value = raw switch
        {
            ClassRecord boxed => Check(boxed, shape.StoredName, EnumShape.MemberNames, ref shape.LastRead)
                ? boxed.GetInt32(EnumShape.NumberMember)
                : throw new SerializationException($"A '{shape.StoredName}' value without its number."),
            int number => number,
            _ => throw new SerializationException($"Expected a '{shape.StoredName}' value, found {raw?.GetType().Name ?? "null"}."),
        };
        return shape.Box(value);
    }

    private object ReadList(ClassRecord record, ListShape shape)
    {
        if (_objects.TryGet(record, out var existing)) return Reused(existing, shape.ClrType);
        bool complete = Check(record, ListShape.BaseName, ListShape.MemberNames, ref shape.LastRead);

        int count = complete || record.HasMember("_size") ? record.GetInt32("_size") : throw new SerializationException("A list without its size.");
        var items = complete || record.HasMember("_items") ? record.GetArrayRecord("_items") : null;
        int length = items is null ? 0 : items.Rank == 1 ? items.Lengths[0] : throw new SerializationException("A list's items are not a single-dimension array.");
        if (count < 0 || count > length) throw new SerializationException($"A list of {count} items holds an array of {length}.");
        if (length > MaxListLength) throw new SerializationException($"A list of {length} slots is longer than any save file holds.");

        object list = items is null || length == 0 ? shape.Create(0) : ReadItems(items, count, length, shape);
        _objects.Add(record, list);
        return list;
    }

    private object ReadItems(ArrayRecord items, int count, int length, ListShape shape)
    {
        switch (shape.Element)
        {
            case PrimitiveShape:
                return shape.FromPrimitiveArray(items, count);

            case StringShape:
                {
                    var strings = (items as SZArrayRecord<string>)?.GetArray(allowNulls: true)
                        ?? throw new SerializationException("The items of a list of strings are not strings.");
                    var list = shape.Create(length);
                    for (int i = 0; i < count; i++) shape.Add(list, strings[i]);
                    return list;
                }

            case EnumShape enumShape:
                {
                    var list = shape.Create(length);
                    if (ObjectElements(items) is { } records)
                    {
                        for (int i = 0; i < count; i++) shape.Add(list, ReadEnum(records[i] is PrimitiveTypeRecord p ? p.Value : records[i], enumShape));
                    }
                    else
                    {
                        var numbers = (items as SZArrayRecord<int>)?.GetArray(allowNulls: false)
                            ?? throw new SerializationException($"The items of a list of {enumShape.ClrType.Name} are neither objects nor numbers.");
                        for (int i = 0; i < count; i++) shape.Add(list, enumShape.Box(numbers[i]));
                    }
                    return list;
                }

            default:
                {
                    var records = ObjectElements(items)
                        ?? throw new SerializationException($"The items of a list of {shape.Element.ClrType.Name} are not objects.");
                    var list = shape.Create(length);
                    for (int i = 0; i < count; i++)
                    {
                        shape.Add(list, records[i] switch
                        {
                            null => null,
                            ClassRecord element => ReadReference(element, shape.Element),
                            var other => throw new SerializationException($"A list of {shape.Element.ClrType.Name} holds a {other.RecordType}."),
                        });
                    }
                    return list;
                }
        }
    }

    /// <summary>The element records of an array of objects (references resolved), or null when it is an array of values.</summary>
    private static SerializationRecord?[]? ObjectElements(ArrayRecord items) => items switch
    {
        SZArrayRecord<SerializationRecord> records => records.GetArray(allowNulls: true),
        SZArrayRecord<ClassRecord> classes => classes.GetArray(allowNulls: true),
        _ => null,
    };

    /// <summary>An object read before from the same record, which must be of the class expected here too.</summary>
    private static object Reused(object value, Type expected) =>
        expected.IsInstanceOfType(value)
            ? value
            : throw new SerializationException($"One object of the stream is read both as a {value.GetType().Name} and as a {expected.Name}.");

    /// <summary>The class name of a record without generic arguments and library: what classes are matched by.</summary>
    internal static string BaseName(SerializationRecord record) => StoredBaseName(record.TypeName);

    // The name of a generic definition is the part before its arguments; asking for it spares building
    // the whole name of the constructed class with the names of its arguments and their libraries.
    private static string StoredBaseName(TypeName name) =>
        name.IsConstructedGenericType ? name.GetGenericTypeDefinition().FullName : name.FullName;
}

/// <summary>
/// The objects read so far, by the record they were read from, so that a record that several members
/// refer to becomes one object. Found by the record's id, which hashes cheaply; the record itself
/// must match too, since the format lets unreferenced records share a negative id.
/// </summary>
internal sealed class ObjectsByRecord
{
    private readonly Dictionary<SerializationRecordId, (SerializationRecord Record, object Value)> _byId = new();
    private readonly Dictionary<SerializationRecord, object> _sharingAnId = new(ReferenceEqualityComparer.Instance);

    public bool TryGet(SerializationRecord record, out object value)
    {
        if (_byId.TryGetValue(record.Id, out var found) && ReferenceEquals(found.Record, record))
        {
            value = found.Value;
            return true;
        }
        return _sharingAnId.TryGetValue(record, out value!);
    }

    public void Add(SerializationRecord record, object value)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_byId, record.Id, out bool taken);
        if (!taken) slot = (record, value);
        else _sharingAnId[record] = value;
    }

    public void Clear()
    {
        _byId.Clear();
        _sharingAnId.Clear();
    }
}
