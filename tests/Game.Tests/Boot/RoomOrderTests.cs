/*
 * Checks the one-way order of the rooms by joining two views of the game: a scan of the sources
 * tells which top folder declares a type, and the compiled assembly tells which type uses which.
 * Both sides name a type by namespace and bare name, without generic arity, and a pair whose names
 * do not meet drops out of the check, so the two forms must stay equal. The test turns both ends
 * of a pair into positions in the rooms' order and reports those that point to a later one.
 * Collector does the metadata half, gathering type handles while signatures, tokens and
 * instructions are walked.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;
using System.Text.RegularExpressions;
using Ravnix.Boot;

namespace Game.Tests.Boot;

/// <summary>
/// The rooms of the game point one way: a type declared in a room uses only types of its own room or of the rooms
/// before it in <see cref="GameRooms.All"/>. Read off the compiled game, so a use is a real reference (a base type,
/// a field, a signature, a type or member the code names), never a word that happens to spell another room's type.
/// The one reference it cannot see is a type named only inside an attribute's arguments.
/// </summary>
public sealed partial class RoomOrderTests
{
    [Fact]
    public void No_room_uses_a_type_of_a_room_after_it()
    {
        var rooms = RoomsOfSources();
        // A room stands in the order under the source folder of its own class; one whose class the
        // scan did not find becomes "?".
        var order = GameRooms.All.Select(room => rooms.TryGetValue(Key(room.GetType()), out var r) ? r : "?").ToList();
        // Two room classes in one folder would share a name here, and IndexOf would then give the
        // first position for both.
        Assert.Equal(order.Count, order.Distinct().Count());
        Assert.Equal("foundation", order[0]);
        Assert.Equal("shell", order[^1]);

        var violations = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var (user, used) in References(typeof(GameRooms).Assembly.Location))
        {
            if (!rooms.TryGetValue(user, out var userRoom) || !rooms.TryGetValue(used, out var usedRoom)) continue;
            // With foundation at 0, a foundation type that uses a shell type is reported and the
            // reverse passes. A folder without a room class has index -1, so its types are
            // reported for using a listed room, while uses of them are not.
            if (order.IndexOf(usedRoom) > order.IndexOf(userRoom)) violations.Add($"{userRoom}: {user} uses {usedRoom}: {used}");
        }
        Assert.True(violations.Count == 0, "Uses that point up the rooms' order:\n" + string.Join("\n", violations));
    }

    private static string Key(Type type) => (type.Namespace is { } ns ? ns + "." : "") + StripArity(type.Name);

    /// <summary>
    /// Metadata spells a generic type as its name, a backtick and the parameter count, so "Pool`1"
    /// becomes "Pool" as in the source. Types that differ only in arity share one entry.
    /// </summary>
    private static string StripArity(string name) => name.IndexOf('`') is var i and >= 0 ? name[..i] : name;

    /// <summary>Every type declared in the game's sources, by full name, with the room (top folder) its file is in.</summary>
    private static Dictionary<string, string> RoomsOfSources()
    {
        // Climbs from the test's output folder to the one with the solution file. At the drive's
        // root GetDirectoryName gives null, which ends the climb with an exception instead of an
        // endless loop.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Waystation.slnx"))) root = Path.GetDirectoryName(root) ?? throw new DirectoryNotFoundException("Waystation.slnx");
        var game = Path.Combine(root, "src", "Game");
        var rooms = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(game, file).Split(Path.DirectorySeparatorChar);
            // A file directly in the game folder has a one-part path and so belongs to no room.
            if (relative.Length < 2 || relative[0] is "bin" or "obj") continue;
            // Comments and strings go first, so a phrase like "class of" inside them is not taken
            // for a declaration. The space keeps the words on either side apart.
            var text = Comments().Replace(File.ReadAllText(file), " ");
            var ns = Namespace().Match(text) is { Success: true } m ? m.Groups[1].Value + "." : "";
            foreach (Match declaration in Declaration().Matches(text))
            {
                var name = ns + declaration.Groups[1].Value;
                // A partial type may be declared in many files of one room. The same full name in
                // two rooms throws, since the map can hold only one room for it. Nested types are
                // matched too, under the namespace and their own name without the outer type.
                if (rooms.TryGetValue(name, out var other) && other != relative[0])
                    throw new InvalidOperationException($"{name} is declared in two rooms: {other} and {relative[0]}");
                rooms[name] = relative[0];
            }
        }
        return rooms;
    }

    /// <summary>Pairs (using type, used type) of the assembly's own top-level types, by full name.</summary>
    private static HashSet<(string User, string Used)> References(string assemblyPath)
    {
        // The metadata reader works on memory that this reader owns, so the names are turned into
        // strings before it is disposed on return.
        using var pe = new PEReader(File.OpenRead(assemblyPath));
        var reader = pe.GetMetadataReader();
        var pairs = new HashSet<(string, string)>();
        foreach (var handle in reader.TypeDefinitions)
        {
            // Nested types are in this loop as well and report their uses under the outermost
            // type, the one whose name the rooms are looked up by.
            var user = TopLevelName(reader, handle);
            var used = new Collector(reader);
            var type = reader.GetTypeDefinition(handle);
            used.Entity(type.BaseType);
            foreach (var i in type.GetInterfaceImplementations()) used.Entity(reader.GetInterfaceImplementation(i).Interface);
            foreach (var f in type.GetFields()) reader.GetFieldDefinition(f).DecodeSignature(used, null);
            foreach (var e in type.GetEvents()) used.Entity(reader.GetEventDefinition(e).Type);
            foreach (var m in type.GetMethods())
            {
                var method = reader.GetMethodDefinition(m);
                method.DecodeSignature(used, null);
                // Abstract and extern methods have no body and so address 0; their signature has
                // already been counted above.
                if (method.RelativeVirtualAddress == 0) continue;
                var body = pe.GetMethodBody(method.RelativeVirtualAddress);
                // The types of local variables stand in a signature of their own, apart from the
                // instructions, and a method without locals has none.
                if (!body.LocalSignature.IsNil) reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(used, null);
                used.Il(body.GetILBytes() ?? []);
            }
            foreach (var t in used.Types) pairs.Add((user, TopLevelName(reader, t)));
        }
        return pairs;
    }

    private static string TopLevelName(MetadataReader reader, TypeDefinitionHandle handle)
    {
        // In metadata a nested type carries no namespace, so the climb goes to the outermost type:
        // Inner in A.Outer gives "A.Outer".
        var type = reader.GetTypeDefinition(handle);
        while (!type.GetDeclaringType().IsNil) type = reader.GetTypeDefinition(type.GetDeclaringType());
        var ns = reader.GetString(type.Namespace);
        return (ns.Length > 0 ? ns + "." : "") + StripArity(reader.GetString(type.Name));
    }

    /// <summary>Gathers the assembly's own type definitions that signatures, handles and instructions name.</summary>
    private sealed class Collector(MetadataReader reader) : ISignatureTypeProvider<bool, object?>
    {
        /// <summary>
        /// Looks instructions up by their numeric value. Two-byte codes start with 0xFE and so are
        /// negative as a short: ceq is 0xFE01, or -511.
        /// </summary>
        private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
            .GetFields(BindingFlags.Public | BindingFlags.Static)
            .Select(f => (OpCode)f.GetValue(null)!)
            .ToDictionary(o => o.Value);

        public HashSet<TypeDefinitionHandle> Types { get; } = new();

        public void Entity(EntityHandle handle)
        {
            // Interfaces and the module's own pseudo-type have no base type, so a nil handle is
            // normal here.
            if (handle.IsNil) return;
            switch (handle.Kind)
            {
                case HandleKind.TypeDefinition: Types.Add((TypeDefinitionHandle)handle); break;
                case HandleKind.TypeSpecification: reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null); break;
                // A field or method token counts as a use of the type that declares it.
                case HandleKind.FieldDefinition: Types.Add(reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()); break;
                case HandleKind.MethodDefinition: Types.Add(reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()); break;
                // Members of a constructed generic type arrive this way. For a call on Box<Item>
                // the parent is a type specification, and decoding it reaches both Box and Item.
                case HandleKind.MemberReference:
                    var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                    Entity(member.Parent);
                    if (member.GetKind() == MemberReferenceKind.Method) member.DecodeMethodSignature(this, null);
                    else member.DecodeFieldSignature(this, null);
                    break;
                case HandleKind.MethodSpecification:
                    var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                    Entity(spec.Method);
                    spec.DecodeSignature(this, null);
                    break;
            }
        }

        /// <summary>Every metadata token an instruction of <paramref name="il"/> carries.</summary>
        public void Il(byte[] il)
        {
            // The loop has no step of its own: each case must move on by exactly its operand's
            // size, or operand bytes would be read as instructions.
            for (int at = 0; at < il.Length;)
            {
                short value = il[at] == 0xFE ? (short)(0xFE00 | il[at + 1]) : il[at];
                at += il[at] == 0xFE ? 2 : 1;
                var op = OpCodesByValue[value];
                switch (op.OperandType)
                {
                    case OperandType.InlineField or OperandType.InlineMethod or OperandType.InlineTok or OperandType.InlineType:
                        Entity(MetadataTokens.EntityHandle(BitConverter.ToInt32(il, at)));
                        at += 4;
                        break;
                    case OperandType.InlineNone: break;
                    case OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar: at += 1; break;
                    case OperandType.InlineVar: at += 2; break;
                    case OperandType.InlineI8 or OperandType.InlineR: at += 8; break;
                    // A switch holds a count and then that many four-byte targets, so three
                    // targets take 4 + 4 * 3 = 16 bytes.
                    case OperandType.InlineSwitch: at += 4 + 4 * BitConverter.ToInt32(il, at); break;
                    // What is left takes four bytes: long branches, 32-bit integers and floats,
                    // and string and signature tokens.
                    default: at += 4; break;
                }
            }
        }

        /// <summary>
        /// The decoder calls this for each own type in a signature, and adding it is the whole
        /// point; the bool results are not read. Elements and type arguments pass through here
        /// before their array or generic wrapper, so those methods need do nothing.
        /// </summary>
        public bool GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind) => Types.Add(handle);
        public bool GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind) => false;
        public bool GetTypeFromSpecification(MetadataReader r, object? context, TypeSpecificationHandle handle, byte rawTypeKind)
        {
            r.GetTypeSpecification(handle).DecodeSignature(this, context);
            return false;
        }
        public bool GetPrimitiveType(PrimitiveTypeCode typeCode) => false;
        public bool GetSZArrayType(bool elementType) => false;
        public bool GetArrayType(bool elementType, ArrayShape shape) => false;
        public bool GetByReferenceType(bool elementType) => false;
        public bool GetPointerType(bool elementType) => false;
        public bool GetPinnedType(bool elementType) => false;
        public bool GetGenericInstantiation(bool genericType, ImmutableArray<bool> typeArguments) => false;
        public bool GetGenericMethodParameter(object? context, int index) => false;
        public bool GetGenericTypeParameter(object? context, int index) => false;
        public bool GetFunctionPointerType(MethodSignature<bool> signature) => false;
        public bool GetModifiedType(bool modifier, bool unmodifiedType, bool isRequired) => false;
    }

    /// <summary>
    /// The leftmost match wins, so "//" inside a string goes with the string and a quote inside a
    /// comment goes with the comment. Singleline lets a block comment span lines.
    /// </summary>
    [GeneratedRegex(@"//[^\n]*|/\*.*?\*/|@?""(?:[^""\\\n]|\\.)*""", RegexOptions.Singleline)]
    private static partial Regex Comments();

    /// <summary>
    /// Matches the file-scoped form only, the one that ends in a semicolon.
    /// </summary>
    [GeneratedRegex(@"^\s*namespace\s+([\w.]+)\s*;", RegexOptions.Multiline)]
    private static partial Regex Namespace();

    /// <summary>
    /// "record struct" and "record class" come before plain "record", which would otherwise capture
    /// the word "struct" as the name. For a delegate the return type is skipped.
    /// </summary>
    [GeneratedRegex(@"\b(?:record\s+(?:struct|class)|class|struct|interface|enum|record|delegate\s+\S+)\s+([A-Za-z_]\w*)")]
    private static partial Regex Declaration();
}
