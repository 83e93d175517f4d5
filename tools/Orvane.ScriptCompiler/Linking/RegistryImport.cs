/*
 * Turns a live Types registry into the NativeSurface that scripts are checked against. The work
 * runs in two phases: DeclareTypes first creates an empty checker type for each named class, list,
 * interface and enumeration, then the Fill methods add functions, members, parents and interfaces.
 * That order lets a signature mention a type from another namespace or module, because Convert
 * looks symbols up in _named and falls back to any for what it cannot place. The queues _classes,
 * _interfaces and _lists carry work between the phases, and From uses a new instance for each
 * import.
 */
using Orvane.Script;
using Orvane.ScriptCompiler.Semantics;
using TupleType = Orvane.ScriptCompiler.Semantics.TupleType;

namespace Orvane.ScriptCompiler.Linking;

/// <summary>Reads the live type registry, with the host's natives registered, into what the checker sees.</summary>
public sealed class RegistryImport
{
    /// <summary>
    /// Maps a registry symbol to its checker type by identity, so two distinct symbols with the
    /// same name never share an entry. DeclareTypes also uses it to tell which symbols are already
    /// done.
    /// </summary>
    readonly Dictionary<object, CType> _named = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Queued by FillNamespace together with the declaring module, which FillClass needs to number
    /// static functions.
    /// </summary>
    readonly List<(ClassSymbol Symbol, NativeClassType Type, ModuleDeclared Module)> _classes = [];
    readonly List<(InterfaceSymbol Symbol, NativeInterfaceType Type)> _interfaces = [];
    /// <summary>
    /// List types whose item type is still open; Import converts it once everything is declared.
    /// </summary>
    readonly List<(NativeListTypeSymbol Symbol, NativeClassType Type)> _lists = [];

    public static NativeSurface From(Types types) => new RegistryImport().Import(types);

    /// <summary>
    /// The declaring calls for the root and for all modules must finish before the first
    /// FillNamespace, since that already converts signatures. A type not yet in _named would
    /// silently read as any.
    /// </summary>
    NativeSurface Import(Types types)
    {
        // The compiler writes this fingerprint into the bundle, so it has to be taken from the
        // same registry the surface is built from.
        var surface = new NativeSurface { Fingerprint = NativeFingerprint.Of(types) };
        AddBuiltins(surface.Root);
        DeclareTypes(types.ns, surface.Root, []);
        foreach (var m in types.modules)
        {
            // Each library gets its own unnamed root, and its paths start empty: the module name
            // is the key in Libraries and not a part of any type's path.
            var root = new CNamespace("");
            DeclareTypes(m.ns, root, []);
            surface.Libraries[m.name] = root;
        }
        FillNamespace(types.ns, surface.Root, null, types.module);
        foreach (var m in types.modules)
            FillNamespace(m.ns, surface.Libraries[m.name], m.name, m);
        // Natives of the registry's own module carry a null module name; those of a library carry
        // the library's name.
        foreach (var (symbol, type, module) in _classes)
            FillClass(symbol, type, module, module == types.module ? null : module.name);
        foreach (var (symbol, type) in _interfaces)
            FillInterface(symbol, type);
        foreach (var (symbol, type) in _lists)
            type.ListItem = Convert(symbol.item_type.Get());
        ImportStringMembers(surface, types);
        return surface;
    }

    /// <summary>
    /// Must run before DeclareTypes, which skips symbols already in _named. Otherwise a built-in
    /// found in the root namespace could be declared a second time as a native class.
    /// </summary>
    void AddBuiltins(CNamespace root)
    {
        foreach (
            var (symbol, type) in new (object, BuiltinType)[]
            {
                (Types.Int, CType.Int),
                (Types.Float, CType.Float),
                (Types.Bool, CType.Bool),
                (Types.String, CType.String),
                (Types.Any, CType.Any),
                (Types.Void, CType.Void),
            }
        )
        {
            _named[symbol] = type;
            root.Members[type.Name] = type;
        }
    }

    /// <summary>
    /// Walks a namespace depth first, with path holding the names of the enclosing namespaces: a
    /// class C in namespace A inside the root gets the path [A, C].
    /// </summary>
    void DeclareTypes(Namespace ns, CNamespace target, IReadOnlyList<string> path)
    {
        foreach (var s in ns)
        {
            // The first symbol to take a name keeps it. A later one with that name gets no entry
            // in _named either, so an ordinary class skipped here converts to any.
            if (_named.ContainsKey(s) || target.Members.ContainsKey(s.name))
                continue;
            switch (s)
            {
                case Namespace inner:
                    DeclareTypes(inner, target.Nest(inner.name), [.. path, inner.name]);
                    break;
                // The item type may be declared further on in the walk, so the list is only queued
                // here and its ListItem stays unset until Import fills it.
                case NativeListTypeSymbol list:
                    var listType = new NativeClassType([.. path, list.name]);
                    _named[list] = listType;
                    target.Members[list.name] = listType;
                    _lists.Add((list, listType));
                    break;
                // Array and map symbols are left out because Convert maps their generic forms to
                // ArrayType and MapType instead.
                case ClassSymbol c when c is not ArrayTypeSymbol and not MapTypeSymbol:
                    var type = new NativeClassType([.. path, c.name]);
                    _named[c] = type;
                    target.Members[c.name] = type;
                    break;
                case InterfaceSymbol i:
                    var iface = new NativeInterfaceType([.. path, i.name]);
                    _named[i] = iface;
                    target.Members[i.name] = iface;
                    _interfaces.Add((i, iface));
                    break;
                case EnumSymbol e:
                    var items = e.OfType<EnumItemSymbol>().ToDictionary(item => item.name, item => (long)item.val);
                    var enumType = new EnumType([.. path, e.name], items);
                    _named[e] = enumType;
                    target.Members[e.name] = enumType;
                    break;
            }
        }
    }

    /// <summary>
    /// Runs over the same tree as DeclareTypes and relies on its results: functions are converted
    /// at once, classes are only queued.
    /// </summary>
    void FillNamespace(Namespace ns, CNamespace target, string? module, ModuleDeclared decl)
    {
        foreach (var s in ns)
            switch (s)
            {
                // A nested namespace is entered only if its name really became a namespace in the
                // target; if something else holds the name, its contents are passed over.
                case Namespace inner when target.Members.GetValueOrDefault(inner.name) is CNamespace nested:
                    FillNamespace(inner, nested, module, decl);
                    break;
                // A type or an earlier function of this name wins, so of several natives with one
                // name only the first can be reached.
                case FuncSymbolNative f when !target.Members.ContainsKey(f.name):
                    target.Members[f.name] = Native(f, module, decl);
                    break;
                case ClassSymbol c when _named.TryGetValue(c, out var type) && type is NativeClassType nct:
                    _classes.Add((c, nct, decl));
                    break;
            }
    }

    /// <summary>
    /// The index is the function's position in decl's native table, so decl must be the module that
    /// registered it. Suspends is set by identity for the prelude's yield function alone; CheckCall
    /// then demands a coroutine around it whatever its signature says.
    /// </summary>
    NativeFunc Native(FuncSymbolNative f, string? module, ModuleDeclared decl) =>
        new(f.name, Signature(f.signature), module, decl.nfunc_index.index.IndexOf(f), f.default_args_num)
        {
            Suspends = ReferenceEquals(f, Prelude.YieldFunc),
        };

    void FillClass(ClassSymbol c, NativeClassType type, ModuleDeclared decl, string? module)
    {
        // A superclass that was not imported as a native class leaves Parent unset, which ends the
        // member search there.
        if (c.super_class is { } parent && _named.GetValueOrDefault(parent) is NativeClassType parentType)
            type.Parent = parentType;
        type.HasConstructor = c.creator != null;
        for (var i = 0; i < c.implements.Count; i++)
            if (_named.GetValueOrDefault(c.implements[i]) is NativeInterfaceType iface)
                type.Interfaces.Add(iface);
        // The position in _all_members becomes the member's index and counts skipped entries too:
        // with a static function at 0 and a field at 1, the field keeps index 1. Filtering the
        // array first would shift the indices.
        var members = c._all_members ?? [];
        for (var i = 0; i < members.Length; i++)
            AddMember(type, members[i], i, decl, module);
        // Statics are taken from the class's own member list; BodyChecker.StaticMember follows
        // Parent to find those of a base class.
        foreach (var s in c.members)
            if (
                s is FuncSymbolNative { attribs: var a } f
                && (a & FuncAttrib.Static) != 0
                && !type.Statics.ContainsKey(f.name)
            )
                type.Statics[f.name] = Native(f, module, decl);
    }

    /// <summary>
    /// Adds an instance field or method under the index given; a static function or other symbol
    /// adds nothing, and a name already present is kept.
    /// </summary>
    void AddMember(NativeClassType type, Symbol m, int index, ModuleDeclared decl, string? module)
    {
        if (type.Members.ContainsKey(m.name))
            return;
        switch (m)
        {
            case FieldSymbol field:
                type.Members[m.name] = new NativeMember(m.name, index, true, Convert(field.type.Get()))
                {
                    // A missing getter makes the field unreadable and a missing setter makes it
                    // unwritable.
                    CanRead = field.getter != null,
                    CanWrite = field.setter != null,
                };
                break;
            case FuncSymbol f when (f.attribs & FuncAttrib.Static) == 0:
                type.Members[m.name] = new NativeMember(m.name, index, false, Signature(f.signature))
                {
                    DefaultArgs = f is FuncSymbolNative n ? n.default_args_num : 0,
                };
                break;
        }
    }

    /// <summary>
    /// String is a BuiltinType to the checker, so FillClass never handles it. A throwaway class
    /// collects its members by the same indexing rules, and they are then copied to StringMembers.
    /// </summary>
    void ImportStringMembers(NativeSurface surface, Types types)
    {
        var holder = new NativeClassType(["string"]);
        var members = Types.String._all_members ?? [];
        for (var i = 0; i < members.Length; i++)
            AddMember(holder, members[i], i, types.module, null);
        foreach (var (name, member) in holder.Members)
            surface.StringMembers[name] = member;
    }

    void FillInterface(InterfaceSymbol i, NativeInterfaceType type)
    {
        for (var k = 0; k < i.inherits.Count; k++)
            if (_named.GetValueOrDefault(i.inherits[k]) is NativeInterfaceType parent)
                type.Inherits.Add(parent);
        // Unlike in a class, the index counts functions only: for members field, f, g, f gets 0
        // and g gets 1.
        var index = 0;
        foreach (var s in i.members)
            if (s is FuncSymbol f)
                type.Members[f.name] = new NativeMember(f.name, index++, false, Signature(f.signature));
    }

    /// <summary>
    /// Flattens the return type into a list of results: void gives an empty list, a tuple of int
    /// and string gives two entries, and anything else gives one.
    /// </summary>
    FuncType Signature(FuncSignature s)
    {
        var ret = Convert(s.return_type.Get());
        IReadOnlyList<CType> returns = ret switch
        {
            TupleType t => t.Items,
            BuiltinType { Name: "void" } => [],
            _ => [ret],
        };
        var coro = (s.attribs & FuncSignatureAttrib.Coro) != 0;
        return new FuncType(coro, returns, s.arg_types.Select(a => Convert(a.Get())).ToList());
    }

    /// <summary>A registry type as the checker sees it; a type the registry cannot resolve reads as <c>any</c>.</summary>
    CType Convert(IType? t) =>
        t switch
        {
            null => CType.Any,
            _ when _named.TryGetValue(t, out var named) => named,
            NativeListTypeSymbol list => ListOf(list),
            GenericArrayTypeSymbol a => new ArrayType(Convert(a.item_type.Get())),
            GenericMapTypeSymbol m => new MapType(Convert(m.key_type.Get()), Convert(m.val_type.Get())),
            FuncSignature f => Signature(f),
            Orvane.Script.TupleType tuple => new TupleType(tuple.items.Select(i => Convert(i.Get())).ToList()),
            _ => CType.Any,
        };

    /// <summary>
    /// Handles a list type that no namespace declared, so its path is just its name. Storing it in
    /// _named makes later uses of the symbol yield the same type object.
    /// </summary>
    CType ListOf(NativeListTypeSymbol list)
    {
        var type = new NativeClassType([list.name]) { ListItem = Convert(list.item_type.Get()) };
        _named[list] = type;
        return type;
    }
}
