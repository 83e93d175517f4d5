/*
 * Finds which types of a set of assemblies can be reached from chosen ones by walking metadata and
 * IL. The constructor indexes every type definition by full name; each call to Reach then marks a
 * type and drains a queue, and Walk and its helpers gather the names that each queued type
 * mentions. Names are plain strings, so a reference in one assembly meets its definition in
 * another by spelling alone, and a name outside the index is dropped. The unit is the whole type:
 * once one is reached, all its method bodies are followed, called or not. Marks add up over
 * successive Reach calls, so queries such as IsReached belong after them, and the files stay open
 * until Dispose.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Orvane.Game.Tests.Content;

/// <summary>
/// The types of a set of assemblies that a set of starting types reaches: through base types, interfaces, fields,
/// signatures, attributes, locals and every type, method and field the method bodies name. Read from metadata, so
/// nothing is loaded or run.
/// </summary>
public sealed class TypeReach : IDisposable
{
    /// <summary>
    /// Owned here and kept open because the metadata readers held in the index read from the memory
    /// of these files.
    /// </summary>
    private readonly List<PEReader> _files = [];
    /// <summary>
    /// Keys are spelled as NameOf spells them, with the arity kept: "Ns.Outer/Inner" or
    /// "Ns.Store`1".
    /// </summary>
    private readonly Dictionary<string, (MetadataReader Reader, PEReader File, TypeDefinitionHandle Handle)> _types =
    [];
    /// <summary>
    /// Only names present in the index enter this set, and nothing takes them out again.
    /// </summary>
    private readonly HashSet<string> _reached = new(StringComparer.Ordinal);
    /// <summary>
    /// Types marked but not yet walked; Reach empties it before returning.
    /// </summary>
    private readonly Queue<string> _queue = new();

    /// <summary>Every type of the assemblies at these paths, by full name ("Namespace.Outer/Inner").</summary>
    public TypeReach(IEnumerable<string> assemblies)
    {
        foreach (var path in assemblies)
        {
            var file = new PEReader(File.OpenRead(path));
            _files.Add(file);
            var reader = file.GetMetadataReader();
            // When two assemblies define the same full name, as each does with "<Module>", TryAdd
            // keeps the first, so the order of the paths decides which definition is walked.
            foreach (var handle in reader.TypeDefinitions)
                _types.TryAdd(NameOf(reader, handle), (reader, file, handle));
        }
    }

    /// <summary>Full names of every type read, the module's own pseudo-type left out.</summary>
    public IEnumerable<string> Types => _types.Keys.Where(n => n != "<Module>");

    /// <summary>The assembly a type was read from.</summary>
    public string AssemblyOf(string type) =>
        _types[type].Reader.GetString(_types[type].Reader.GetAssemblyDefinition().Name);

    /// <summary>
    /// An unknown name answers false here, whereas AssemblyOf and HoldsOnlyConstants throw on one.
    /// </summary>
    public bool IsReached(string type) => _reached.Contains(type);

    /// <summary>
    /// Whether a type holds nothing but constants: code that reads them gets their values compiled in, so no
    /// reference to the type is left to follow.
    /// </summary>
    public bool HoldsOnlyConstants(string type)
    {
        var (reader, _, handle) = _types[type];
        var definition = reader.GetTypeDefinition(handle);
        var fields = definition.GetFields().Select(f => reader.GetFieldDefinition(f)).ToList();
        // The count is tested because All is true of an empty list, and a type with no fields
        // would pass as a holder of constants. An enum fails the literal test through its instance
        // value field, a static readonly field fails it too, and a property fails the last test
        // through its accessor method.
        return fields.Count > 0
            && fields.All(f => (f.Attributes & FieldAttributes.Literal) != 0)
            && definition
                .GetMethods()
                .All(m => reader.GetString(reader.GetMethodDefinition(m).Name) is ".ctor" or ".cctor");
    }

    /// <summary>The types read whose base type or one of whose interfaces is this one.</summary>
    public IEnumerable<string> DerivedFrom(string type) =>
        _types
            .Where(t => t.Key != "<Module>")
            .Where(t =>
            {
                var (reader, _, handle) = t.Value;
                var definition = reader.GetTypeDefinition(handle);
                var names = new NameCollector(reader);
                // Compares direct bases and interfaces only. A generic base compares by its
                // definition, so a class over Store<int> is found under "Ns.Store`1". The
                // collector's list is thrown away, and asking marks nothing.
                return (!definition.BaseType.IsNil && names.Of(definition.BaseType) == type)
                    || definition
                        .GetInterfaceImplementations()
                        .Any(i => names.Of(reader.GetInterfaceImplementation(i).Interface) == type);
            })
            .Select(t => t.Key);

    /// <summary>Marks a type reached, with everything it reaches in turn.</summary>
    public void Reach(string type)
    {
        // A name that is unknown or already reached queues nothing, so the loop below ends at
        // once.
        Mark(type);
        while (_queue.TryDequeue(out var next))
            Walk(next);
    }

    public void Dispose()
    {
        foreach (var file in _files)
            file.Dispose();
    }

    private void Mark(string? type)
    {
        // Null stands for primitives and type parameters, and names outside the index are
        // framework or other unread types. Add answers false on a repeat, so each type is queued
        // once and cycles between types end.
        if (type != null && _types.ContainsKey(type) && _reached.Add(type))
            _queue.Enqueue(type);
    }

    private void Walk(string name)
    {
        var (reader, file, handle) = _types[name];
        var type = reader.GetTypeDefinition(handle);
        var names = new NameCollector(reader);
        if (!type.BaseType.IsNil)
            Mark(names.Of(type.BaseType));
        // A nested type reaches the type around it, but not the other way round: an inner type has
        // to be named somewhere to be reached.
        if (type.IsNested)
            Mark(NameOf(reader, type.GetDeclaringType()));
        foreach (var i in type.GetInterfaceImplementations())
            Mark(names.Of(reader.GetInterfaceImplementation(i).Interface));
        Attributes(reader, type.GetCustomAttributes(), names);
        foreach (var f in type.GetFields())
        {
            var field = reader.GetFieldDefinition(f);
            // The decoded result is dropped on purpose; decoding calls back into the collector,
            // which records each type it meets.
            field.DecodeSignature(names, null);
            Attributes(reader, field.GetCustomAttributes(), names);
        }
        // Only attributes are read here, since a property's type already appears in the signatures
        // of its accessors, which are among the methods below.
        foreach (var p in type.GetProperties())
            Attributes(reader, reader.GetPropertyDefinition(p).GetCustomAttributes(), names);
        foreach (var m in type.GetMethods())
            Method(reader, file, reader.GetMethodDefinition(m), names);
        // Has to come last, as everything above fills this list. It also brings in the type
        // arguments of generic bases, for which Of returns only the generic definition.
        foreach (var seen in names.Seen)
            Mark(seen);
    }

    private void Method(MetadataReader reader, PEReader file, MethodDefinition method, NameCollector names)
    {
        method.DecodeSignature(names, null);
        Attributes(reader, method.GetCustomAttributes(), names);
        // Abstract, interface and extern methods have no IL body to read.
        if (method.RelativeVirtualAddress == 0)
            return;
        var body = file.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
            reader.GetStandaloneSignature(body.LocalSignature).DecodeLocalSignature(names, null);
        foreach (var region in body.ExceptionRegions)
            if (!region.CatchType.IsNil)
                Mark(names.Of(region.CatchType));
        var il = body.GetILReader();
        while (il.RemainingBytes > 0)
        {
            var code = il.ReadByte();
            // 0xFE announces a two-byte opcode: the bytes FE 06 are ldftn, found at TwoByte[6].
            // Operands must be stepped over by their exact size, or the next read would take
            // operand bytes for an opcode.
            var op = code == 0xFE ? TwoByte[il.ReadByte()] : OneByte[code];
            if (
                op.OperandType
                is OperandType.InlineMethod
                    or OperandType.InlineField
                    or OperandType.InlineType
                    or OperandType.InlineTok
            )
                Token(reader, MetadataTokens.EntityHandle(il.ReadInt32()), names);
            else if (op.OperandType == OperandType.InlineSwitch)
            {
                var targets = il.ReadInt32();
                // The operand is a count followed by that many four-byte offsets. With 3 targets,
                // the read has passed the count and 12 more bytes are skipped.
                il.Offset += 4 * targets;
            }
            else
                il.Offset += OperandSize(op.OperandType);
        }
    }

    /// <summary>
    /// Reaches the type that declares a member used by the IL. The member's own signature needs no
    /// decoding here, because walking the declaring type decodes it.
    /// </summary>
    private void Token(MetadataReader reader, EntityHandle handle, NameCollector names)
    {
        switch (handle.Kind)
        {
            case HandleKind.MethodDefinition:
                Mark(NameOf(reader, reader.GetMethodDefinition((MethodDefinitionHandle)handle).GetDeclaringType()));
                break;
            case HandleKind.FieldDefinition:
                Mark(NameOf(reader, reader.GetFieldDefinition((FieldDefinitionHandle)handle).GetDeclaringType()));
                break;
            case HandleKind.MemberReference:
                // Used for members of other assemblies and of generic instances. A call on
                // List<Foo> has a type specification as parent, and decoding that records Foo as
                // well.
                var member = reader.GetMemberReference((MemberReferenceHandle)handle);
                if (
                    member.Parent.Kind
                    is HandleKind.TypeReference
                        or HandleKind.TypeDefinition
                        or HandleKind.TypeSpecification
                )
                    Mark(names.Of(member.Parent));
                else if (member.Parent.Kind == HandleKind.MethodDefinition)
                    Mark(
                        NameOf(
                            reader,
                            reader.GetMethodDefinition((MethodDefinitionHandle)member.Parent).GetDeclaringType()
                        )
                    );
                break;
            case HandleKind.MethodSpecification:
                var spec = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                // For a call such as Make<Foo>() the signature holds the type arguments, so Foo is
                // recorded here and the recursion marks the type declaring Make.
                spec.DecodeSignature(names, null);
                Token(reader, spec.Method, names);
                break;
            case HandleKind.TypeReference or HandleKind.TypeDefinition or HandleKind.TypeSpecification:
                Mark(names.Of(handle));
                break;
        }
    }

    private static void Attributes(
        MetadataReader reader,
        CustomAttributeHandleCollection attributes,
        NameCollector names
    )
    {
        foreach (var a in attributes)
        {
            var attribute = reader.GetCustomAttribute(a);
            // The constructor is a method definition when the attribute class lives in the same
            // assembly, otherwise a member reference. The class is recorded before the arguments
            // are decoded, so it counts even if decoding fails.
            names.Add(
                attribute.Constructor.Kind == HandleKind.MethodDefinition
                    ? NameOf(
                        reader,
                        reader.GetMethodDefinition((MethodDefinitionHandle)attribute.Constructor).GetDeclaringType()
                    )
                    : names.Of(reader.GetMemberReference((MemberReferenceHandle)attribute.Constructor).Parent)
            );
            try
            {
                // Named arguments are recast as fixed ones so that one loop serves both. An array
                // of types also carries the type "System.Type", since arrays decode to their
                // element, but its value is no string; its elements are recorded by
                // GetTypeFromSerializedName during decoding.
                var value = attribute.DecodeValue(names);
                foreach (
                    var argument in value.FixedArguments.Concat(
                        value.NamedArguments.Select(n => new CustomAttributeTypedArgument<string?>(n.Type, n.Value))
                    )
                )
                    if (argument.Type == TypeArgument && argument.Value is string named)
                        names.Add(named.Split(',')[0].Replace('+', '/'));
            }
            catch (BadImageFormatException)
            {
                // An argument of an enum type declared in another assembly cannot be sized from metadata alone.
            }
        }
    }

    /// <summary>
    /// Must match what NameOf gives for the framework's Type class, because a parameter's type may
    /// reach the collector by that route.
    /// </summary>
    private const string TypeArgument = "System.Type";

    /// <summary>
    /// A nested type's namespace is empty in metadata, so the recursion takes it from the outermost
    /// type. This overload and the next must spell names alike, or references would miss their
    /// definitions.
    /// </summary>
    internal static string NameOf(MetadataReader reader, TypeDefinitionHandle handle)
    {
        var type = reader.GetTypeDefinition(handle);
        var name = reader.GetString(type.Name);
        if (type.IsNested)
            return NameOf(reader, type.GetDeclaringType()) + "/" + name;
        var space = reader.GetString(type.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }

    internal static string NameOf(MetadataReader reader, TypeReferenceHandle handle)
    {
        var type = reader.GetTypeReference(handle);
        var name = reader.GetString(type.Name);
        // A nested reference has its outer type as scope; any other scope, such as an assembly,
        // leaves no trace in the name.
        if (type.ResolutionScope.Kind == HandleKind.TypeReference)
            return NameOf(reader, (TypeReferenceHandle)type.ResolutionScope) + "/" + name;
        var space = reader.GetString(type.Namespace);
        return space.Length == 0 ? name : space + "." + name;
    }

    /// <summary>
    /// The default of 4 covers long branches, 32-bit integers, single floats, strings and call-site
    /// signatures. Switches are handled by the caller, as their length varies.
    /// </summary>
    private static int OperandSize(OperandType type) =>
        type switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            _ => 4,
        };

    private static readonly OpCode[] OneByte = new OpCode[256];
    /// <summary>
    /// Indexed by the byte that follows 0xFE.
    /// </summary>
    private static readonly OpCode[] TwoByte = new OpCode[256];

    static TypeReach()
    {
        foreach (var field in typeof(OpCodes).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            var op = (OpCode)field.GetValue(null)!;
            // Value is a signed short: ldftn gives -506, which is 0xFE06 as a ushort, and the mask
            // below leaves index 6.
            var value = (ushort)op.Value;
            if (op.Size == 1)
                OneByte[value] = op;
            else
                TwoByte[value & 0xFF] = op;
        }
    }

    /// <summary>Collects the names of the types a signature or attribute names, as it decodes them.</summary>
    private sealed class NameCollector(MetadataReader reader)
        : ISignatureTypeProvider<string?, object?>,
            ICustomAttributeTypeProvider<string?>
    {
        /// <summary>
        /// May hold duplicates and unread types, which Mark filters out.
        /// </summary>
        public readonly List<string> Seen = [];

        public void Add(string? name)
        {
            if (name != null)
                Seen.Add(name);
        }

        /// <summary>
        /// Returns the name and records it as well. A type specification for Foo[] returns
        /// "Ns.Foo"; one for List&lt;Foo&gt; returns the name of List`1 and records both.
        /// </summary>
        public string? Of(EntityHandle handle) =>
            handle.Kind switch
            {
                HandleKind.TypeDefinition => Named(NameOf(reader, (TypeDefinitionHandle)handle)),
                HandleKind.TypeReference => Named(NameOf(reader, (TypeReferenceHandle)handle)),
                HandleKind.TypeSpecification => reader
                    .GetTypeSpecification((TypeSpecificationHandle)handle)
                    .DecodeSignature(this, null),
                _ => null,
            };

        private string Named(string name)
        {
            Seen.Add(name);
            return name;
        }

        public string? GetTypeFromDefinition(MetadataReader r, TypeDefinitionHandle handle, byte rawTypeKind) =>
            Named(NameOf(r, handle));

        public string? GetTypeFromReference(MetadataReader r, TypeReferenceHandle handle, byte rawTypeKind) =>
            Named(NameOf(r, handle));

        public string? GetTypeFromSpecification(
            MetadataReader r,
            object? context,
            TypeSpecificationHandle handle,
            byte rawTypeKind
        ) => r.GetTypeSpecification(handle).DecodeSignature(this, context);

        /// <summary>
        /// The arguments were recorded when they were decoded, before this call, so returning the
        /// definition alone loses none of them.
        /// </summary>
        public string? GetGenericInstantiation(string? genericType, ImmutableArray<string?> typeArguments) =>
            genericType;

        public string? GetArrayType(string? elementType, ArrayShape shape) => elementType;

        public string? GetSZArrayType(string? elementType) => elementType;

        public string? GetByReferenceType(string? elementType) => elementType;

        public string? GetPointerType(string? elementType) => elementType;

        public string? GetPinnedType(string? elementType) => elementType;

        public string? GetModifiedType(string? modifier, string? unmodifiedType, bool isRequired) => unmodifiedType;

        /// <summary>
        /// No single name fits a function pointer; its return and parameter types were recorded as
        /// they were decoded.
        /// </summary>
        public string? GetFunctionPointerType(MethodSignature<string?> signature) => null;

        public string? GetGenericMethodParameter(object? context, int index) => null;

        public string? GetGenericTypeParameter(object? context, int index) => null;

        public string? GetPrimitiveType(PrimitiveTypeCode typeCode) => null;

        public string? GetSystemType() => TypeArgument;

        public bool IsSystemType(string? type) => type == TypeArgument;

        /// <summary>
        /// Turns the reflection spelling into the index's: "Ns.Outer+Inner, Lib" becomes
        /// "Ns.Outer/Inner".
        /// </summary>
        public string? GetTypeFromSerializedName(string name) => Named(name.Split(',')[0].Replace('+', '/'));

        /// <summary>
        /// Answers without looking the enum up, so enum arguments are read as four bytes;
        /// Attributes catches the BadImageFormatException a different size can cause.
        /// </summary>
        public PrimitiveTypeCode GetUnderlyingEnumType(string? type) => PrimitiveTypeCode.Int32;
    }
}
