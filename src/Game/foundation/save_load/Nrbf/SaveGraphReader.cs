using System.Formats.Nrbf;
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
    private readonly Dictionary<SerializationRecord, object> _objects = new(ReferenceEqualityComparer.Instance);

    // Whether the records of one class description hold every member the class stores. The decoder
    // shares one member-name collection among the records of a description, so this is asked once
    // per class and stream instead of once per member.
    private readonly Dictionary<object, bool> _complete = new(ReferenceEqualityComparer.Instance);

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
        _complete.Clear();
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
            _complete.Clear();
        }
    }

    private object ReadObject(ClassRecord record, SaveClass saveClass)
    {
        if (TryReuse(record, saveClass.Type, out var existing)) return existing;
        if (!NameIs(record, saveClass.BaseName))
            throw new SerializationException($"Expected a '{saveClass.BaseName}', found a '{BaseName(record)}'.");

        var value = saveClass.Create();
        _objects[record] = value;
        bool complete = IsComplete(record, saveClass);
        foreach (var member in saveClass.Members)
        {
            if (!complete && !record.HasMember(member.Name)) continue;
            member.Set(value, ReadMember(record.GetRawValue(member.Name), member));
        }
        return value;
    }

    private bool IsComplete(ClassRecord record, SaveClass saveClass)
    {
        var names = record.MemberNames;
        if (!_complete.TryGetValue(names, out bool complete))
        {
            complete = saveClass.Members.All(m => record.HasMember(m.Name));
            _complete[names] = complete;
        }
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
            ClassRecord boxed when NameIs(boxed, shape.StoredName) => boxed.GetInt32("value__"),
            ClassRecord other => throw new SerializationException($"Expected a '{shape.StoredName}' value, found a '{BaseName(other)}'."),
            int number => number,
            _ => throw new SerializationException($"Expected a '{shape.StoredName}' value, found {raw?.GetType().Name ?? "null"}."),
        };
        return shape.Box(value);
    }

    private object ReadList(ClassRecord record, ListShape shape)
    {
        if (TryReuse(record, shape.ClrType, out var existing)) return existing;
        if (!NameIs(record, ListShape.BaseName))
            throw new SerializationException($"Expected a list, found a '{BaseName(record)}'.");

        int count = record.GetInt32("_size");
        var items = record.HasMember("_items") ? record.GetArrayRecord("_items") : null;
        int length = items is null ? 0 : items.Rank == 1 ? items.Lengths[0] : throw new SerializationException("A list's items are not a single-dimension array.");
        if (count < 0 || count > length) throw new SerializationException($"A list of {count} items holds an array of {length}.");
        if (length > MaxListLength) throw new SerializationException($"A list of {length} slots is longer than any save file holds.");

        object list = items is null || length == 0 ? shape.Create(0) : ReadItems(items, count, length, shape);
        _objects[record] = list;
        return list;
    }

    private object ReadItems(ArrayRecord items, int count, int length, ListShape shape)
    {
        switch (shape.Element)
        {
            case PrimitiveShape primitive:
                return shape.FromPrimitiveArray(items.GetArray(primitive.ClrArrayType, allowNulls: false), count);

            case StringShape:
                {
                    var strings = (string?[])items.GetArray(typeof(string[]), allowNulls: true);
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
                        var numbers = (int[])items.GetArray(typeof(int[]), allowNulls: false);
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

    private bool TryReuse(SerializationRecord record, Type expected, out object value)
    {
        if (!_objects.TryGetValue(record, out value!)) return false;
        if (!expected.IsInstanceOfType(value))
            throw new SerializationException($"One object of the stream is read both as a {value.GetType().Name} and as a {expected.Name}.");
        return true;
    }

    /// <summary>Whether the record's class name without generic arguments is <paramref name="baseName"/>.</summary>
    private static bool NameIs(SerializationRecord record, string baseName)
    {
        var fullName = record.TypeName.FullName;
        return fullName.StartsWith(baseName, StringComparison.Ordinal)
            && (fullName.Length == baseName.Length || fullName[baseName.Length] == '[');
    }

    /// <summary>The class name of a record without generic arguments and library: what classes are matched by.</summary>
    internal static string BaseName(SerializationRecord record)
    {
        var fullName = record.TypeName.FullName;
        int bracket = fullName.IndexOf('[');
        return bracket < 0 ? fullName : fullName[..bracket];
    }
}
