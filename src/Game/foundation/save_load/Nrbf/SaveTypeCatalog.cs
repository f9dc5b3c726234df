using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.Serialization;

namespace Ravnix.SaveLoadSystem.Nrbf;

/// <summary>One stored member of a known class: its stored name, how its value is stored, the field behind it.</summary>
public sealed class SaveMember
{
    internal SaveMember(FieldInfo field, SaveShape shape)
    {
        Field = field;
        Name = field.Name;
        Shape = shape;
        var owner = Expression.Parameter(typeof(object), "owner");
        var value = Expression.Parameter(typeof(object), "value");
        var fieldOfOwner = Expression.Field(Expression.Convert(owner, field.DeclaringType!), field);
        Get = Expression.Lambda<Func<object, object?>>(Expression.Convert(fieldOfOwner, typeof(object)), owner).Compile();
        Set = Expression.Lambda<Action<object, object?>>(Expression.Assign(fieldOfOwner, Expression.Convert(value, field.FieldType)), owner, value).Compile();

        // Values are written without boxing them: a primitive straight into the writer, an enumeration value as its number.
        if (shape is PrimitiveShape primitive)
        {
            var writer = Expression.Parameter(typeof(NrbfWriter), "writer");
            var write = typeof(NrbfWriter).GetMethod(primitive.WriteMethod, [field.FieldType])!;
            WritePrimitive = Expression.Lambda<Action<object, NrbfWriter>>(Expression.Call(writer, write, fieldOfOwner), owner, writer).Compile();
        }
        else if (shape is EnumShape)
        {
            GetNumber = Expression.Lambda<Func<object, int>>(Expression.Convert(fieldOfOwner, typeof(int)), owner).Compile();
        }
    }

    public string Name { get; }
    public SaveShape Shape { get; }
    internal FieldInfo Field { get; }

    // Compiled once: a file holds a few hundred values, and reflection per value would cost more than the rest of the work.
    internal Func<object, object?> Get { get; }
    internal Action<object, object?> Set { get; }

    /// <summary>For a primitive member: writes its raw value.</summary>
    internal Action<object, NrbfWriter>? WritePrimitive { get; }

    /// <summary>For an enumeration member: its number.</summary>
    internal Func<object, int>? GetNumber { get; }
}

/// <summary>
/// What a reader found a class description of a stream to be: its type name and member names (the
/// decoder's objects, which identify the description), and whether it holds every stored member.
/// The class it was read as keeps the last one, for the next record of the same description. Readers
/// on any thread share it: it is replaced whole and never changed, and it is only trusted for a
/// record whose type name and member names are the very same objects.
/// </summary>
internal sealed record ReadDescription(object Type, object Names, bool Complete);

/// <summary>
/// A class that save files may hold: its stored name (namespace and class name, with the generic
/// arguments of a generic class), and its instance fields in declaration order, which are the
/// stored members in stored order.
/// </summary>
public sealed class SaveClass
{
    private readonly Func<object> _create;
    private MemberTypesCache? _memberTypes;

    internal SaveClass(Type type, string storedName, ConstructorInfo constructor, int describedIndex)
    {
        DescribedIndex = describedIndex;
        Type = type;
        StoredName = storedName;
        int bracket = storedName.IndexOf('[');
        BaseName = bracket < 0 ? storedName : storedName[..bracket];
        _create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(constructor), typeof(object))).Compile();
    }

    public Type Type { get; }
    public string StoredName { get; }

    /// <summary>This class's number among the catalog's described classes (see <see cref="SaveTypeCatalog.DescribedCount"/>).</summary>
    internal int DescribedIndex { get; }

    /// <summary>The stored name up to the first "[": what a reader matches class records by.</summary>
    public string BaseName { get; }

    public IReadOnlyList<SaveMember> Members => MemberArray;
    public IReadOnlyList<string> MemberNames { get; private set; } = [];

    // The same members as an array, which the reader and the writer walk without an enumerator.
    internal SaveMember[] MemberArray { get; private set; } = [];

    /// <summary>The description of the last record read as this class (see <see cref="ReadDescription"/>).</summary>
    internal ReadDescription? LastRead;

    internal void SetMembers(SaveMember[] members)
    {
        MemberArray = members;
        MemberNames = members.Select(m => m.Name).ToArray();
    }

    /// <summary>A new instance through the class's parameterless constructor (public or not): its fresh values.</summary>
    internal object Create() => _create();

    internal NrbfMemberType[] MemberTypes(int libraryId)
    {
        var cache = _memberTypes;
        if (cache is null || cache.LibraryId != libraryId)
        {
            cache = new MemberTypesCache(libraryId, Members.Select(m => m.Shape.MemberType(libraryId)).ToArray());
            _memberTypes = cache;
        }
        return cache.Types;
    }

    // One object, so that a reader on another thread never sees the types of one library id with another id.
    private sealed record MemberTypesCache(int LibraryId, NrbfMemberType[] Types);
}

/// <summary>
/// The closed list of classes and enumerations that save files may name. Reading maps a stored
/// class name to a class of this list and to nothing else: no type is ever looked up by a name
/// that comes from a file. The generic list and the generic definitions given here (such as
/// <c>SerializableDictionary`2</c>) may be closed over the listed types.
/// </summary>
public sealed class SaveTypeCatalog
{
    private readonly HashSet<Type> _known;
    private readonly Dictionary<Type, SaveClass> _classes = new();
    private readonly Dictionary<Type, SaveShape> _shapes = new();
    private readonly Dictionary<string, SaveClass> _recordsByName = new(StringComparer.Ordinal);
    private int _describedCount;

    private static readonly Dictionary<Type, SaveShape> Primitives = new()
    {
        [typeof(bool)] = new PrimitiveShape(typeof(bool), NrbfPrimitiveType.Boolean, "System.Boolean", 1),
        [typeof(int)] = new PrimitiveShape(typeof(int), NrbfPrimitiveType.Int32, "System.Int32", 4),
        [typeof(long)] = new PrimitiveShape(typeof(long), NrbfPrimitiveType.Int64, "System.Int64", 8),
        [typeof(float)] = new PrimitiveShape(typeof(float), NrbfPrimitiveType.Single, "System.Single", 4),
        [typeof(double)] = new PrimitiveShape(typeof(double), NrbfPrimitiveType.Double, "System.Double", 8),
        [typeof(string)] = new StringShape(),
    };

    /// <param name="knownTypes">The record classes, the classes and enumerations they hold, and open generic definitions.</param>
    public SaveTypeCatalog(IEnumerable<Type> knownTypes)
    {
        _known = knownTypes.ToHashSet();
        foreach (var type in _known)
        {
            if (type.IsEnum || type.IsGenericTypeDefinition) continue;
            var saveClass = ClassOf(type);
            if (typeof(RootSaveData).IsAssignableFrom(type)) _recordsByName[saveClass.BaseName] = saveClass;
        }
    }

    /// <summary>
    /// How many classes of the catalog a stream may describe in a class record: the known classes,
    /// the enumerations and the lists. Each has its own number below this (its DescribedIndex), by
    /// which a writer keeps what it knows of it in an array instead of looking it up by name.
    /// </summary>
    internal int DescribedCount => _describedCount;

    /// <summary>The known record class (derived from <see cref="RootSaveData"/>) stored under that name, or null.</summary>
    public SaveClass? FindRecord(string storedBaseName) => _recordsByName.GetValueOrDefault(storedBaseName);

    /// <summary>The stored form of a known class; fails for a type outside the list.</summary>
    public SaveClass ClassOf(Type type)
    {
        if (_classes.TryGetValue(type, out var found)) return found;
        if (!IsKnownClass(type)) throw new SerializationException($"{type.FullName} is not a class that save files may hold.");

        var constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new InvalidOperationException($"{type.FullName} needs a parameterless constructor (it may be private) to be read from a save file.");
        var saveClass = new SaveClass(type, StoredNameOf(type), constructor, _describedCount++);
        _classes[type] = saveClass; // before the members, so a class may hold a list of itself
        saveClass.SetMembers(StoredFields(type).Select(f => new SaveMember(f, ShapeOf(f.FieldType, $"{type.Name}.{f.Name}"))).ToArray());
        return saveClass;
    }

    /// <summary>How a value of that type is stored; fails for a type that save files cannot hold.</summary>
    public SaveShape ShapeOf(Type type) => ShapeOf(type, type.Name);

    private SaveShape ShapeOf(Type type, string where)
    {
        if (Primitives.TryGetValue(type, out var primitive)) return primitive;
        if (_shapes.TryGetValue(type, out var shape)) return shape;

        if (type.IsEnum)
        {
            if (!_known.Contains(type)) throw new InvalidOperationException($"{where}: the enumeration {type.FullName} is not in the list of save types.");
            if (Enum.GetUnderlyingType(type) != typeof(int)) throw new InvalidOperationException($"{where}: {type.FullName} is not stored as Int32.");
            shape = new EnumShape(type, _describedCount++);
        }
        else if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var elementType = type.GetGenericArguments()[0];
            var element = ShapeOf(elementType, where);
            if (element is ListShape) throw new InvalidOperationException($"{where}: lists of lists are not stored.");
            shape = ListShape.For(elementType, element, _describedCount++);
        }
        else if (IsKnownClass(type))
        {
            shape = new ClassShape(ClassOf(type));
        }
        else
        {
            throw new InvalidOperationException($"{where}: save files cannot hold a {type.FullName}.");
        }

        _shapes[type] = shape;
        return shape;
    }

    private bool IsKnownClass(Type type) =>
        type.IsClass && !type.IsAbstract
        && (_known.Contains(type) || (type.IsConstructedGenericType && _known.Contains(type.GetGenericTypeDefinition())));

    private string StoredNameOf(Type type)
    {
        if (!type.IsConstructedGenericType) return type.FullName!;
        var definition = type.GetGenericTypeDefinition().FullName!;
        var arguments = type.GetGenericArguments().Select(a => "[" + ShapeOf(a).QualifiedName + "]");
        return definition + "[" + string.Join(",", arguments) + "]";
    }

    /// <summary>The instance fields in declaration order (metadata order).</summary>
    private static IEnumerable<FieldInfo> StoredFields(Type type)
    {
        for (var b = type.BaseType; b is not null && b != typeof(object); b = b.BaseType)
            if (b.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly).Length > 0)
                throw new InvalidOperationException($"{type.FullName}: fields of the base class {b.Name} are not stored.");

        return type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
            .OrderBy(f => f.MetadataToken);
    }
}
