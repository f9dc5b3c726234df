using System.Formats.Nrbf;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;

namespace Ravnix.SaveLoadSystem.Nrbf;

/// <summary>
/// The library names written into save files, as simple names: readers match classes by name and
/// ignore libraries, and every type name in a stream costs its reader a parse, so the version,
/// culture and key parts that older writers added are left out.
/// </summary>
public static class SaveLibraries
{
    /// <summary>The game's code module, the library of every record class.</summary>
    public const string Game = "Assembly-CSharp";

    /// <summary>The system library that holds the primitive types and the generic list.</summary>
    public const string System = "mscorlib";
}

/// <summary>How one stored value looks in the stream: its member type, its name as a generic argument, its array form.</summary>
public abstract class SaveShape
{
    private protected SaveShape(Type clrType) => ClrType = clrType;

    public Type ClrType { get; }

    /// <summary>The type as a generic argument of a stored class name: full name, a comma and a space, its library.</summary>
    public abstract string QualifiedName { get; }

    /// <summary>Whether this shape's type information names the game's library.</summary>
    internal abstract bool UsesGameLibrary { get; }

    /// <summary>The type information of a member of this type.</summary>
    internal abstract NrbfMemberType MemberType(int libraryId);

    /// <summary>The type information of an array of this type (the items of a list).</summary>
    internal abstract NrbfMemberType ArrayType(int libraryId);
}

/// <summary>Boolean, Int32, Int64, Single or Double: written inline as raw bytes.</summary>
public sealed class PrimitiveShape : SaveShape
{
    internal PrimitiveShape(Type clrType, NrbfPrimitiveType kind, string systemName, int size) : base(clrType)
    {
        Kind = kind;
        SystemName = systemName;
        Size = size;
        WriteMethod = "Write" + systemName["System.".Length..];
    }

    public NrbfPrimitiveType Kind { get; }
    public string SystemName { get; }
    public int Size { get; }

    /// <summary>The <see cref="NrbfWriter"/> method that writes a value of this primitive.</summary>
    internal string WriteMethod { get; }

    public override string QualifiedName => SystemName + ", " + SaveLibraries.System;
    internal override bool UsesGameLibrary => false;
    internal override NrbfMemberType MemberType(int libraryId) => NrbfMemberType.Of(Kind);
    internal override NrbfMemberType ArrayType(int libraryId) => NrbfMemberType.ArrayOf(Kind);
}

/// <summary>A string: a string object record, a reference to an earlier one, or null.</summary>
public sealed class StringShape : SaveShape
{
    internal StringShape() : base(typeof(string))
    {
    }

    public override string QualifiedName => "System.String, " + SaveLibraries.System;
    internal override bool UsesGameLibrary => false;
    internal override NrbfMemberType MemberType(int libraryId) => NrbfMemberType.String;
    internal override NrbfMemberType ArrayType(int libraryId) => NrbfMemberType.StringArray;
}

/// <summary>An enumeration value: a nested object of the enumeration's class with the one Int32 member "value__".</summary>
public sealed class EnumShape : SaveShape
{
    private readonly object[] _boxes;

    /// <summary>The one member of an enumeration value's class record: its number.</summary>
    internal const string NumberMember = "value__";
    internal static readonly string[] MemberNames = [NumberMember];

    /// <summary>The description of the last value record read as this enumeration (see <see cref="ReadDescription"/>).</summary>
    internal ReadDescription? LastRead;

    internal EnumShape(Type enumType, int describedIndex) : base(enumType)
    {
        DescribedIndex = describedIndex;
        StoredName = enumType.FullName!;
        _boxes = Enumerable.Range(0, 32).Select(i => Enum.ToObject(enumType, i)).ToArray();
    }

    /// <summary>The value of that number, boxed once for the small numbers that all members use.</summary>
    internal object Box(int value) => (uint)value < (uint)_boxes.Length ? _boxes[value] : Enum.ToObject(ClrType, value);

    public string StoredName { get; }

    /// <summary>This enumeration's number among the catalog's described classes.</summary>
    internal int DescribedIndex { get; }

    public override string QualifiedName => StoredName + ", " + SaveLibraries.Game;
    internal override bool UsesGameLibrary => true;
    internal override NrbfMemberType MemberType(int libraryId) => NrbfMemberType.Class(StoredName, libraryId);
    internal override NrbfMemberType ArrayType(int libraryId) => NrbfMemberType.Class(StoredName + "[]", libraryId);
}

/// <summary>An object of a known class: a reference to its own class record, or null.</summary>
public sealed class ClassShape : SaveShape
{
    internal ClassShape(SaveClass saveClass) : base(saveClass.Type) => Class = saveClass;

    public SaveClass Class { get; }
    public override string QualifiedName => Class.StoredName + ", " + SaveLibraries.Game;
    internal override bool UsesGameLibrary => true;
    internal override NrbfMemberType MemberType(int libraryId) => NrbfMemberType.Class(Class.StoredName, libraryId);
    internal override NrbfMemberType ArrayType(int libraryId) => NrbfMemberType.Class(Class.StoredName + "[]", libraryId);
}

/// <summary>
/// A generic list: a reference to an object of the system list class, whose members are
/// <c>_items</c> (an array as long as the list's capacity), <c>_size</c> and <c>_version</c>.
/// </summary>
public abstract class ListShape : SaveShape
{
    public const string BaseName = "System.Collections.Generic.List`1";
    internal static readonly string[] MemberNames = ["_items", "_size", "_version"];

    /// <summary>The description of the last record read as this list (see <see cref="ReadDescription"/>).</summary>
    internal ReadDescription? LastRead;

    private protected ListShape(Type listType, SaveShape element, int describedIndex) : base(listType)
    {
        DescribedIndex = describedIndex;
        Element = element;
        StoredName = BaseName + "[[" + element.QualifiedName + "]]";
    }

    public SaveShape Element { get; }
    public string StoredName { get; }

    /// <summary>This list's number among the catalog's described classes.</summary>
    internal int DescribedIndex { get; }

    public override string QualifiedName => StoredName + ", " + SaveLibraries.System;
    internal override bool UsesGameLibrary => Element.UsesGameLibrary;
    internal override NrbfMemberType MemberType(int libraryId) => NrbfMemberType.SystemClass(StoredName);
    internal override NrbfMemberType ArrayType(int libraryId) => NrbfMemberType.SystemClass(StoredName + "[]");

    internal abstract int Count(object list);
    internal abstract int Capacity(object list);
    internal abstract object? Item(object list, int index);

    /// <summary>The number of an item of a list of enumeration values, without boxing it.</summary>
    internal abstract int Number(object list, int index);

    internal abstract object Create(int capacity);
    internal abstract void Add(object list, object? item);

    /// <summary>Writes the raw values of a list of primitives (the first Count slots of its items).</summary>
    internal abstract void WritePrimitives(NrbfWriter writer, object list);

    /// <summary>A list of primitives from a decoded array of them, keeping its length as the capacity.</summary>
    internal abstract object FromPrimitiveArray(ArrayRecord array, int count);

    internal static ListShape For(Type elementType, SaveShape element, int describedIndex) =>
        (ListShape)Activator.CreateInstance(typeof(ListShape<>).MakeGenericType(elementType), BindingFlags.Instance | BindingFlags.NonPublic, null, [element, describedIndex], null)!;
}

internal sealed class ListShape<T> : ListShape
{
    // Reached through ListShape.For.
    private ListShape(SaveShape element, int describedIndex) : base(typeof(List<T>), element, describedIndex)
    {
    }

    internal override int Count(object list) => ((List<T>)list).Count;
    internal override int Capacity(object list) => ((List<T>)list).Capacity;
    internal override object? Item(object list, int index) => ((List<T>)list)[index];

    // Enumerations are stored only when their numbers are Int32 (the catalog checks), so the item is read as one.
    internal override int Number(object list, int index) =>
        typeof(T).IsEnum
            ? Unsafe.As<T, int>(ref CollectionsMarshal.AsSpan((List<T>)list)[index])
            : throw new InvalidOperationException($"List<{typeof(T).Name}> is not a list of enumeration values.");

    internal override object Create(int capacity) => new List<T>(capacity);
    internal override void Add(object list, object? item) => ((List<T>)list).Add((T)item!);

    internal override void WritePrimitives(NrbfWriter writer, object list)
    {
        // The (X)(object) casts compile to plain loads: the JIT drops the box for each value type.
        var items = CollectionsMarshal.AsSpan((List<T>)list);
        if (typeof(T) == typeof(int))
            foreach (var v in items) writer.WriteInt32((int)(object)v!);
        else if (typeof(T) == typeof(double))
            foreach (var v in items) writer.WriteDouble((double)(object)v!);
        else if (typeof(T) == typeof(float))
            foreach (var v in items) writer.WriteSingle((float)(object)v!);
        else if (typeof(T) == typeof(long))
            foreach (var v in items) writer.WriteInt64((long)(object)v!);
        else if (typeof(T) == typeof(bool))
            foreach (var v in items) writer.WriteBoolean((bool)(object)v!);
        else
            throw new InvalidOperationException($"List<{typeof(T).Name}> is not a list of primitives.");
    }

    internal override object FromPrimitiveArray(ArrayRecord array, int count)
    {
        var values = (array as SZArrayRecord<T>)?.GetArray(allowNulls: false)
            ?? throw new SerializationException($"The items of a list of {typeof(T).Name} are not an array of them.");
        var list = new List<T>(values.Length);
        list.AddRange(values.AsSpan(0, count)!);
        return list;
    }
}
