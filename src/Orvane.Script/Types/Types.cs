/*
 * Builds the built-in types once per process in a static module, then gives each registry its own
 * module filled with those same symbols. The static constructor defines the types, their fields
 * and the prelude; the instance constructor copies the result and then registers the library
 * modules. The static Is and IsScalar tests compare built-ins by reference, so they work across
 * registries only because the symbols are shared.
 */
namespace Orvane.Script;

/// <summary>The type registry: built-in types, the prelude, the bindings' module and the library modules.</summary>
public sealed partial class Types : INamedResolver
{
    public static readonly BoolSymbol Bool = new();
    public static readonly StringSymbol String = new();
    public static readonly IntSymbol Int = new();
    public static readonly FloatSymbol Float = new();
    public static readonly VoidSymbol Void = new();
    public static readonly AnySymbol Any = new();
    public static readonly FuncPtrType FuncPtr = new();
    public static readonly ValRefType ValRef = new();
    public static readonly ClassSymbolNative Type = new(Origin.Runtime, "Type", CreateEmpty, typeof(IType), null, null);
    public static readonly ClassSymbolNative FiberRef = new(
        Origin.Runtime,
        "FiberRef",
        CreateEmpty,
        typeof(VM.Fiber),
        null,
        null
    );
    /// <summary>
    /// Static fields initialise in textual order, so Any has to stay declared above Array and Map,
    /// or they would wrap a null element type.
    /// </summary>
    public static readonly GenericArrayTypeSymbol Array = new(Origin.Runtime, new ProxyType(Any));
    public static readonly GenericMapTypeSymbol Map = new(Origin.Runtime, new ProxyType(Any), new ProxyType(Any));
    public static readonly VarSymbol Var = new();
    public static readonly NullSymbol Null = new();

    public static readonly ModuleDeclared static_module = new("", "");

    public readonly ModuleDeclared module = new("", "");
    readonly Dictionary<string, ModuleDeclared> modules_by_name = new(StringComparer.Ordinal);
    readonly List<ModuleDeclared> modules_in_order = [];

    /// <summary>
    /// Runs before the first use of a static member or instance of this class. Each type with
    /// members gets them before its own Setup call, and the prelude comes last, when the built-ins
    /// are already in the namespace.
    /// </summary>
    static Types()
    {
        var ns = static_module.ns;
        foreach (var s in new Symbol[] { Int, Float, Bool, Void, Any, Var })
            ns.Define(s);
        ns.Define(Array);
        Array.Setup();
        ns.Define(Map);
        ns.Define(Map.enumerator_type);
        Map.Setup();
        ns.Define(String);
        StringMembers.Define(String);
        String.Setup();
        ns.Define(Type);
        // A Type value holding no object yields a null string here, not an exception.
        Type.Define(
            new FieldSymbol(
                Origin.Runtime,
                "Name",
                new ProxyType(String),
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewStr(((IType?)v.obj)?.GetName()),
                null
            )
        );
        Type.Setup();
        ns.Define(FiberRef);
        FiberRef.Define(
            new FieldSymbol(
                Origin.Runtime,
                "IsRunning",
                new ProxyType(Bool),
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewBool(new VM.FiberRef(v).IsRunning),
                null
            )
        );
        FiberRef.Setup();
        DefinePrelude(static_module);
    }

    public Types()
    {
        module.AssignId();
        CopyFromStaticModule();
        RegisterLibraryModules();
    }

    /// <summary>Defines the prelude's natives into the static module, once per process.</summary>
    static partial void DefinePrelude(ModuleDeclared static_module);

    /// <summary>Registers the standard library modules of this registry.</summary>
    partial void RegisterLibraryModules();

    /// <summary>
    /// Overwrites the whole value: the number becomes 0, the object and its count holder null.
    /// Whatever v held before is not released.
    /// </summary>
    static void CreateEmpty(ExecState exec, ref Val v, IType type) => v = new Val { type = type };

    public Namespace ns => module.ns;

    public IEnumerable<ModuleDeclared> modules => modules_in_order;

    public INamed? ResolveNamedByPath(NamePath path) => ScopeExtensions.ResolveSymbolByPath(ns, path);

    public void RegisterModule(ModuleDeclared m)
    {
        m.AssignId();
        // Names compare ordinally, so two that differ only in case are separate modules. A
        // duplicate throws before the ordered list is touched, which keeps the list free of
        // repeats.
        if (!modules_by_name.TryAdd(m.name, m))
            throw new InvalidOperationException("Module '" + m.name + "' is already registered");
        modules_in_order.Add(m);
    }

    public void CopyFromStaticModule()
    {
        // Natives are appended in the static index's order, so they keep their order relative to
        // one another. The entries are shared, not cloned: a change to a static symbol shows in
        // every registry that copied it.
        foreach (var f in static_module.nfunc_index.index)
            module.nfunc_index.index.Add(f);
        foreach (var s in static_module.ns.members)
            ns.members.Add(s);
    }

    /// <summary>
    /// Tests whether a value of one type can stand where dest_type is wanted, going from the
    /// cheapest check to the set comparison. A null on either side gives false, even when the
    /// destination is Any.
    /// </summary>
    public static bool Is(IType? type, IType? dest_type)
    {
        if (type == null || dest_type == null)
            return false;
        if (ReferenceEquals(dest_type, Any))
            return true;
        if (type.Equals(dest_type))
            return true;
        // An array of any element type passes as the generic Array, and likewise a map as Map
        // below. The rule is one-way: Array does not pass as a specific array type here.
        if (type is ArrayTypeSymbol && dest_type.Equals(Array))
            return true;
        if (type is MapTypeSymbol && dest_type.Equals(Map))
            return true;
        // The source must carry at least the destination's related types. A source set of {A, B}
        // satisfies a destination set of {B}, but {B} does not satisfy {A, B}.
        if (type is IInstantiable ti && dest_type is IInstantiable di)
            return ti.GetAllRelatedTypesSet().IsSupersetOf(di.GetAllRelatedTypesSet());
        return false;
    }

    public static bool Is(Val val, IType? dest_type)
    {
        // Only a native destination needs the value itself; for the rest the value's declared type
        // decides.
        if (dest_type is not INativeType dest_native)
            return Is(val.type, dest_type);
        if (val.type is INativeType val_native)
        {
            var host = dest_native.GetNativeType();
            if (host == null)
                return false;
            var o = val_native.GetNativeObject(val);
            // A live object decides by its actual host class, so a value declared with a base type
            // passes for a derived one if it holds such an object. Without an object, the declared
            // host types are compared.
            if (o != null)
                return host.IsInstanceOfType(o);
            var vt = val_native.GetNativeType();
            return vt != null && host.IsAssignableFrom(vt);
        }
        // A value typed Any says nothing about its content, so the object it holds is tested; with
        // no object the answer is false.
        if (ReferenceEquals(val.type, Any))
        {
            var host = dest_native.GetNativeType();
            return host != null && val.obj != null && host.IsInstanceOfType(val.obj);
        }
        return false;
    }

    // The two sealed kinds of enum are named, so that a text or an object is told apart by two compares of its
    // class instead of a walk up the abstract base's hierarchy: maps ask this on every key they hash and compare.
    // Text, the commonest key that is not a number, is answered before the enums' class checks, and the whole test
    // is inlined where maps ask it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public static bool IsScalar(IType? t) =>
        ReferenceEquals(t, Int)
        || ReferenceEquals(t, Float)
        || ReferenceEquals(t, Bool)
        || (!ReferenceEquals(t, String) && IsEnum(t));

    static bool IsEnum(IType? t) => t is EnumSymbolScript or EnumSymbolNative;

    /// <summary>
    /// Reports whether a name has a character outside letters, digits, underscore and dot. "a.b_1"
    /// gives false, "ref int" gives true because of the space, and an empty name gives false.
    /// </summary>
    public static bool IsCompoundType(string name)
    {
        foreach (var c in name)
            if (!char.IsLetterOrDigit(c) && c != '_' && c != '.')
                return true;
        return false;
    }
}
