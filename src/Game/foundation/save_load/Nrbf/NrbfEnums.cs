namespace Ravnix.SaveLoadSystem.Nrbf;

/// <summary>The record kinds of the binary object-graph format that the save files use (their numbers are the format's).</summary>
public enum NrbfRecordType : byte
{
    SerializedStreamHeader = 0,
    ClassWithId = 1,
    SystemClassWithMembersAndTypes = 4,
    ClassWithMembersAndTypes = 5,
    BinaryObjectString = 6,
    BinaryArray = 7,
    MemberReference = 9,
    ObjectNull = 10,
    MessageEnd = 11,
    BinaryLibrary = 12,
    ObjectNullMultiple256 = 13,
    ObjectNullMultiple = 14,
    ArraySinglePrimitive = 15,
    ArraySingleString = 17,
}

/// <summary>How a member's type is described in a class record's type information.</summary>
public enum NrbfBinaryType : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}

/// <summary>The primitive kinds the save records use (numbers as the format assigns them).</summary>
public enum NrbfPrimitiveType : byte
{
    Boolean = 1,
    Double = 6,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
}

/// <summary>
/// The type information of one class member or array element: its binary type and, depending on it,
/// the primitive kind, or the class name (with the library id for classes outside the system library).
/// </summary>
public readonly record struct NrbfMemberType(NrbfBinaryType BinaryType, NrbfPrimitiveType Primitive = default, string? ClassName = null, int LibraryId = 0)
{
    public static NrbfMemberType Of(NrbfPrimitiveType primitive) => new(NrbfBinaryType.Primitive, primitive);
    public static NrbfMemberType ArrayOf(NrbfPrimitiveType primitive) => new(NrbfBinaryType.PrimitiveArray, primitive);
    public static readonly NrbfMemberType String = new(NrbfBinaryType.String);
    public static readonly NrbfMemberType StringArray = new(NrbfBinaryType.StringArray);
    public static NrbfMemberType SystemClass(string className) => new(NrbfBinaryType.SystemClass, ClassName: className);
    public static NrbfMemberType Class(string className, int libraryId) => new(NrbfBinaryType.Class, ClassName: className, LibraryId: libraryId);
}
