/*
 * Exposes the symbol classes of the host to scripts, so that a script can describe an API as data.
 * MakeModule first defines "Symbol", then builds Classes, which registers the remaining classes
 * and keeps a codec for each kind of value, and last DefineFunctions, whose factory functions use
 * those codecs to pop arguments and push the new symbol. A script makes a Types registry, creates
 * symbols with the New functions, adds them through Define and then calls SetupType or Setup.
 * Placeholder delegates fill the places where a host binding would supply behaviour.
 */
namespace Orvane.Script;

/// <summary>
/// The "std/bind" module: lets a script make a type registry and declare native-style namespaces, classes,
/// interfaces, enumerations, functions and fields in it. The declarations have no bodies: their accessors and
/// constructors do nothing, and calling a function declared here is an error.
/// </summary>
public static class StdBind
{
    const string File = "src/vm/std/bind";

    /// <summary>The <c>Types</c> class of the most recently made module.</summary>
    public static ClassSymbolNative? TypesSymbol { get; private set; }

    /// <summary>
    /// Yields a value that carries the field's type and no data.
    /// </summary>
    static readonly FieldSymbol.FieldGetter NoGet = (ExecState? _, Val _, ref Val res, FieldSymbol f) =>
        res = new Val { type = f.type.Get() };
    static readonly FieldSymbol.FieldSetter NoSet = (ExecState? _, ref Val _, Val _, FieldSymbol _) => { };
    /// <summary>
    /// Gives the new instance its type and nothing else, so a declared class with a constructor can
    /// be created but holds no host object.
    /// </summary>
    static readonly VM.ClassCreator NoCtor = (ExecState _, ref Val v, IType type) => v = new Val { type = type };
    static readonly FuncSymbolNative.Cb NoBody = (_, _) =>
        throw new InvalidOperationException("A function declared through std/bind has no body");

    /// <summary>
    /// The order matters: Classes needs the "Symbol" class as a parent, and DefineFunctions needs
    /// the finished codecs. Each call builds a fresh set of symbols and points TypesSymbol at the
    /// newest.
    /// </summary>
    public static ModuleDeclared MakeModule(Types ts)
    {
        var m = new ModuleDeclared("std/bind", "");
        var ns = m.ns.Nest("std").Nest("bind");
        var table = new NativeTable(ns, File);
        var symbol = new ClassSymbolNative(new Origin(File, 20), "Symbol", null, typeof(Symbol), null, null);
        ns.Define(symbol);
        var c = new Classes(table, ns, symbol);
        DefineFunctions(table, c);
        TypesSymbol = c.Types.Symbol;
        return m;
    }

    /// <summary>The module's classes and the codecs of their values.</summary>
    sealed class Classes
    {
        /// <summary>
        /// Registers classes in order of dependence. A codec has to exist before a method signature
        /// names it, so Symbol, Namespace and Proxy come ahead of the Types methods that take or
        /// return them.
        /// </summary>
        public Classes(NativeTable table, Namespace ns, ClassSymbolNative symbol)
        {
            Symbol = Codecs.Object<Symbol>(() => symbol);
            var nsClass = table.Class<Namespace>("Namespace");
            Namespace = nsClass.Codec;
            // ProxyType is a struct, unlike the types registered through Subclass, so its class
            // symbol and codec are written out by hand.
            ProxyClass = new ClassSymbolNative(new Origin(File, 82), "ProxyType", null, typeof(ProxyType), null, null);
            ns.Define(ProxyClass);
            ProxyClass.Setup();
            // The proxy travels boxed in the value's obj. A value holding anything else, null
            // included, reads as a default ProxyType instead of raising an error.
            Proxy = new(
                () => new ProxyType(ProxyClass),
                (in Val v) => v.obj is ProxyType p ? p : default,
                (ref Val v, ProxyType p) => v = new Val { type = ProxyClass, obj = p }
            );
            // IsDefined reports whether Resolve finds the name, so its answer follows the lookup
            // rules of Namespace.Resolve.
            nsClass
                .Method("Define", Symbol.Arg("symbol"), (n, s) => n.Define(s!))
                .Method("IsDefined", Codecs.String.Arg("name"), Codecs.Bool, (n, name) => n.Resolve(name!) != null)
                .Method("Nest", Codecs.String.Arg("name"), Namespace, (n, name) => n.Nest(name!))
                .End();
            // Types is given a create callback, which lets a script construct a registry of its
            // own, separate from the one that runs the script.
            Types = table.Class<Types>("Types", create: () => new Types());
            // The list arguments arrive as proxies and are converted one by one to TypeArg, which
            // is what TTuple and TFunc accept.
            Types
                .Getter("ns", Namespace, t => t.ns)
                .Method("T", Codecs.String.Arg("type"), Proxy, (t, name) => t.T(name!))
                .Method("TArr", Proxy.Arg("type"), Proxy, (t, item) => t.TArr(item))
                .Method("TTuple", ArrayOf(Proxy, ProxyClass).Arg("types"), Proxy, (t, items) =>
                    t.TTuple([.. items.Select(i => (ScopeExtensions.TypeArg)i)])
                )
                .Method(
                    "TFunc",
                    Codecs.Bool.Arg("is_coro"),
                    Proxy.Arg("return_type"),
                    ArrayOf(Proxy, ProxyClass).Arg("args"),
                    Proxy,
                    (t, coro, ret, args) => t.TFunc(coro, ret, [.. args.Select(a => (ScopeExtensions.TypeArg)a)])
                )
                .Method("SetupType", Codecs.String.Arg("name"), (t, name) => SetupType(t, name!))
                .End();
            FuncNative = Subclass<FuncSymbolNative>(table, "FuncSymbolNative", symbol);
            FuncArg = table.Class<FuncArgSymbol>("FuncArgSymbol").Codec;
            Field = Subclass<FieldSymbol>(table, "FieldSymbol", symbol);
            var cls = table.Class<ClassSymbolNative>("ClassSymbolNative", symbol);
            ClassNative = cls.Codec;
            // Reads and writes any ClassSymbol but reports the ClassSymbolNative class as its
            // script type, so a list type can be returned to a script without a class of its own.
            AnyClass = Codecs.Object<ClassSymbol>(() => cls.Symbol);
            cls.Method("Define", Symbol.Arg("symbol"), (k, s) => k.Define(s!)).Method("Setup", k => k.Setup()).End();
            Interface = Subclass<InterfaceSymbolNative>(table, "InterfaceSymbolNative", symbol);
            var en = table.Class<EnumSymbolNative>("EnumSymbolNative", symbol);
            Enum = en.Codec;
            // Items are added to an enumeration after it has been created, one call per name and
            // value.
            en.Method("DefineItem", Codecs.String.Arg("name"), Codecs.Int.Arg("value"), (e, name, value) =>
                    e.Define(new EnumItemSymbol(new Origin(File, 458), name!, value))
                )
                .End();
            // Looked up by name once the table has registered both classes; DefineFunctions needs
            // the class symbols themselves as item types for its arrays.
            FuncArgClass = (ClassSymbolNative)ns.Resolve("FuncArgSymbol")!;
            FuncNativeClass = (ClassSymbolNative)ns.Resolve("FuncSymbolNative")!;
        }

        public ScriptCodec<Symbol?> Symbol { get; }
        public ScriptCodec<Namespace?> Namespace { get; }
        public ClassSymbolNative ProxyClass { get; }
        public ScriptCodec<ProxyType> Proxy { get; }
        public NativeClass<Types> Types { get; }
        public ScriptCodec<FuncSymbolNative?> FuncNative { get; }
        public ScriptCodec<FuncArgSymbol?> FuncArg { get; }
        public ScriptCodec<FieldSymbol?> Field { get; }
        public ScriptCodec<ClassSymbolNative?> ClassNative { get; }

        /// <summary>Classes of any kind, such as native list types, shown to scripts as native classes.</summary>
        public ScriptCodec<ClassSymbol?> AnyClass { get; }
        public ScriptCodec<InterfaceSymbolNative?> Interface { get; }
        public ScriptCodec<EnumSymbolNative?> Enum { get; }
        public ClassSymbolNative FuncArgClass { get; }
        public ClassSymbolNative FuncNativeClass { get; }

        /// <summary>
        /// Registers a class that has a parent but no methods of its own, closes it at once and
        /// returns its codec.
        /// </summary>
        static ScriptCodec<T?> Subclass<T>(NativeTable table, string name, ClassSymbolNative parent)
            where T : class
        {
            var c = table.Class<T>(name, parent);
            c.End();
            return c.Codec;
        }
    }

    /// <summary>
    /// Resolves a name path in the registry and sets up the class or interface it finds. An unknown
    /// name throws, while a resolved type of another kind is left as it is. The type must therefore
    /// have been defined in the registry before this call.
    /// </summary>
    static void SetupType(Types types, string name)
    {
        switch (types.ResolveNamedByPath(new NamePath(name)))
        {
            case null:
                throw new InvalidOperationException("Type '" + name + "' not resolved");
            case ClassSymbolNative c:
                c.Setup();
                break;
            case InterfaceSymbolNative i:
                i.Setup();
                break;
        }
    }

    /// <summary>A script array read as a host list; the array value is released once read.</summary>
    static ScriptCodec<List<T>> ArrayOf<T>(ScriptCodec<T> item, ClassSymbol itemClass)
    {
        // Each call makes and sets up a new array type, so the codec is best created once and
        // shared, as DefineFunctions does for its arguments.
        var arrayType = new GenericArrayTypeSymbol(Origin.Runtime, new ProxyType(itemClass));
        arrayType.Setup();
        // Reading converts item by item with the item codec. A value that is not a ValList, such
        // as null, gives an empty list, so callers need no null check. Writing is refused because
        // no function here returns an array.
        return new(
            () => new ProxyType(arrayType),
            (in Val v) => v.obj is ValList list ? [.. list.lst.Select(e => item.Read(in e))] : [],
            (ref Val v, List<T> _) => throw new NotSupportedException("std/bind gives no arrays back")
        );
    }

    /// <summary>
    /// Registers the New functions. Those added with Raw handle the stack themselves: they pop
    /// their arguments in the reverse of the declared order, then push one result. The symbols
    /// listed at the end of a Raw call must keep the order that the pops undo, and the number
    /// before the callback must equal the count of trailing arguments with defaults.
    /// </summary>
    static void DefineFunctions(NativeTable t, Classes c)
    {
        var funcArgs = ArrayOf(c.FuncArg, c.FuncArgClass);
        var funcs = ArrayOf(c.FuncNative, c.FuncNativeClass);
        var proxies = ArrayOf(c.Proxy, c.ProxyClass);
        // These argument descriptions are shared by several functions below, both for popping
        // values and for declaring parameters.
        var name = Codecs.String.Arg("name");
        var type = c.Proxy.Arg("type");
        var args = funcArgs.Arg("args");
        var isCoro = Codecs.Bool.Arg("is_coro", false);
        var isStatic = Codecs.Bool.Arg("is_static", false);
        var defaults = Codecs.Int.Arg("default_args_num", 0);
        t.Raw(
            "NewFuncSymbolNative",
            c.FuncNative.ScriptType,
            3,
            (exec, info) =>
            {
                // Holds the index of the last default argument, which is the default count less
                // one: 3 defaults give 2, 1 gives 0 and none gives -1. It goes by reference
                // through every Pop, starting from the last argument, so a change in the number of
                // defaults must change this value too.
                var d = 2;
                var nDefaults = defaults.Pop(exec, info, ref d);
                var stat = isStatic.Pop(exec, info, ref d);
                var coro = isCoro.Pop(exec, info, ref d);
                var a = args.Pop(exec, info, ref d);
                var ret = type.Pop(exec, info, ref d);
                var n = name.Pop(exec, info, ref d);
                // The two flags combine, so a static coroutine gets Static | Coro and a plain
                // function gets None.
                var attribs = (stat ? FuncAttrib.Static : FuncAttrib.None) | (coro ? FuncAttrib.Coro : FuncAttrib.None);
                var f = new FuncSymbolNative(
                    new Origin(File, 259),
                    n!,
                    attribs,
                    ret,
                    nDefaults,
                    NoBody,
                    [.. a.Select(x => x!)]
                );
                // The result is pushed after all six arguments are off the stack, so it takes
                // their place.
                c.FuncNative.Write(ref exec.stack.Push(), f);
                return null;
            },
            name.Symbol(),
            type.Symbol(),
            args.Symbol(),
            isCoro.Symbol(),
            isStatic.Symbol(),
            defaults.Symbol()
        );
        // Func is given codecs and a plain lambda, so no stack handling is written here.
        t.Func("NewFuncArgSymbol", name, type, c.FuncArg, (n, ty) => new FuncArgSymbol(n!, ty));
        var hasGetter = Codecs.Bool.Arg("has_getter");
        var hasSetter = Codecs.Bool.Arg("has_setter");
        t.Raw(
            "NewFieldSymbol",
            c.Field.ScriptType,
            0,
            (exec, info) =>
            {
                // No argument has a default, hence -1.
                var d = -1;
                var set = hasSetter.Pop(exec, info, ref d);
                var get = hasGetter.Pop(exec, info, ref d);
                var ty = type.Pop(exec, info, ref d);
                var n = name.Pop(exec, info, ref d);
                // A missing accessor is passed as null, whereas a declared one gets a placeholder,
                // so the symbol still records whether the field can be read or written.
                c.Field.Write(
                    ref exec.stack.Push(),
                    new FieldSymbol(new Origin(File, 311), n!, ty, get ? NoGet : null, set ? NoSet : null)
                );
                return null;
            },
            name.Symbol(),
            type.Symbol(),
            hasGetter.Symbol(),
            hasSetter.Symbol()
        );
        var parent = c.Proxy.Arg("parent_type");
        var hasCtor = Codecs.Bool.Arg("has_ctor");
        var implements = proxies.Arg("implements", []);
        t.Raw(
            "NewClassSymbolNative",
            c.ClassNative.ScriptType,
            1,
            (exec, info) =>
            {
                // One default argument, "implements", so the index starts at 0.
                var d = 0;
                var impl = implements.Pop(exec, info, ref d);
                var ctor = hasCtor.Pop(exec, info, ref d);
                var super = parent.Pop(exec, info, ref d);
                var n = name.Pop(exec, info, ref d);
                // An empty "implements" list becomes null, and a class declared without a
                // constructor gets a null creator in place of NoCtor.
                var cls = new ClassSymbolNative(
                    new Origin(File, 390),
                    n!,
                    super,
                    impl.Count > 0 ? impl : null,
                    ctor ? NoCtor : null,
                    null,
                    null,
                    null
                );
                c.ClassNative.Write(ref exec.stack.Push(), cls);
                return null;
            },
            name.Symbol(),
            parent.Symbol(),
            hasCtor.Symbol(),
            implements.Symbol()
        );
        var funcList = funcs.Arg("funcs");
        var inherits = proxies.Arg("inherits", []);
        t.Raw(
            "NewInterfaceSymbolNative",
            c.Interface.ScriptType,
            1,
            (exec, info) =>
            {
                var d = 0;
                var inh = inherits.Pop(exec, info, ref d);
                var fs = funcList.Pop(exec, info, ref d);
                var n = name.Pop(exec, info, ref d);
                // As with classes, an empty "inherits" list is passed as null. The functions are
                // widened to FuncSymbol, the item type used here.
                var iface = new InterfaceSymbolNative(
                    new Origin(File, 430),
                    n!,
                    inh.Count > 0 ? inh : null,
                    [.. fs.Select(f => (FuncSymbol)f!)]
                );
                c.Interface.Write(ref exec.stack.Push(), iface);
                return null;
            },
            name.Symbol(),
            funcList.Symbol(),
            inherits.Symbol()
        );
        // The enumeration starts without items, and typeof(void) is given as its host type because
        // no host enumeration stands behind it.
        t.Func("NewEnumSymbolNative", name, c.Enum, n => new EnumSymbolNative(new Origin(File, 477), n!, typeof(void)));
        // The list type describes its item type but converts no real data: one converter yields
        // null and the other a null string value. AnyClass is the result codec because the symbol
        // is handled as a ClassSymbol.
        t.Func("NewNativeListTypeSymbol", name, type, c.AnyClass, (n, item) =>
            new NativeListTypeSymbol<object?>(new Origin(File, 497), n!, _ => null, (_, _) => Val.NewStr(null), item)
        );
    }
}
