/*
 * Resolves names by walking from a scope outwards, and builds type references for native
 * declarations. ResolveSymbolByPath finds the first path segment through the enclosing scopes and
 * later ones only inside what the previous segment gave; GetFullTypePath goes the other way, from
 * a symbol out to its dotted path. The T helpers turn names or types into ProxyType values, and
 * TArr, TFunc and TTuple compose those into array, function and tuple types.
 */
namespace Orvane.Script;

/// <summary>Name resolution over scopes, and the type-reference builders native bindings use.</summary>
public static class ScopeExtensions
{
    /// <summary>A type given either by name or as a type reference.</summary>
    public readonly struct TypeArg
    {
        public readonly string? name;
        public readonly ProxyType tp;

        TypeArg(string? name, ProxyType tp)
        {
            this.name = name;
            this.tp = tp;
        }

        public static implicit operator TypeArg(string name) => new(name, default);

        public static implicit operator TypeArg(ProxyType tp) => new(null, tp);

        public static implicit operator TypeArg(ClassSymbolNative s) => new(null, new ProxyType(s));
    }

    /// <summary>Adapts a scope to a path resolver.</summary>
    public readonly struct Scope2Resolver(IScope scope) : INamedResolver
    {
        public INamed? ResolveNamedByPath(NamePath path) => ResolveSymbolByPath(scope, path);
    }

    public static Scope2Resolver R(IScope scope) => new(scope);

    public static Namespace? GetNamespace(IScope? scope)
    {
        for (var s = scope; s != null; s = s.GetFallbackScope())
            if (s is Namespace ns)
                return ns;
        return null;
    }

    public static ModuleDeclared? GetModule(IScope? scope) => GetNamespace(scope)?.module;

    /// <summary>
    /// level counts the steps outwards and starts at 0. The first hit ends the walk, so an inner
    /// symbol hides an outer one of that name.
    /// </summary>
    public static Symbol? ResolveWithFallback(IScope scope, string name, int level = 0)
    {
        var s = scope.Resolve(name);
        if (s == null)
        {
            var fallback = scope.GetFallbackScope();
            if (fallback == null)
                return null;
            s = ResolveWithFallback(fallback, name, level + 1);
            if (s == null)
                return null;
        }
        // Checked only in the outermost call, where scope is still the place the search began; a
        // module-local symbol is returned only to its own module.
        if (level == 0 && IsModuleLocal(s) && !ReferenceEquals(GetModule(s.scope), GetModule(scope)))
            return null;
        return s;
    }

    public static Symbol? ResolveRelatedOnly(IScope scope, string name)
    {
        if (scope is not IInstantiable inst)
            return scope.Resolve(name);
        // GetFallbackScope is not followed here, so the search covers the type and its relatives
        // but does not go on to the scopes around them.
        foreach (var t in inst.GetAllRelatedTypesSet())
            if (t.Resolve(name) is { } s)
                return s;
        return null;
    }

    public static Symbol? ResolveSymbolByPath(IScope scope, NamePath path)
    {
        if (path.Count == 0)
            return null;
        // For a.b.c only a may come from an enclosing scope; b is looked up in a, and c in b. A
        // miss, or a non-scope before the last segment, gives null.
        var s = ResolveWithFallback(scope, path[0], 0);
        for (int i = 1; i < path.Count; i++)
        {
            if (s is not IScope sc)
                return null;
            s = ResolveRelatedOnly(sc, path[i]);
        }
        return s;
    }

    /// <summary>
    /// Static on a function means module-local only when it sits directly in a namespace; a static
    /// class method is not.
    /// </summary>
    public static bool IsModuleLocal(Symbol? symb) =>
        symb switch
        {
            FuncSymbol fs => (fs.attribs & FuncAttrib.Static) != 0 && fs.scope is Namespace,
            GlobalVariableSymbol gv => gv.is_module_local,
            _ => false,
        };

    public static NamePath GetFullTypePath(Symbol? sym) =>
        sym == null ? new NamePath("?") : GetFullTypePath(sym.scope, sym.name);

    public static NamePath GetFullTypePath(IScope? scope, string? name)
    {
        if (name == null)
            return new NamePath("?");
        // A dotted name is taken as a full path already, and the scope is ignored.
        if (name.Contains('.'))
            return new NamePath(name);
        var items = new List<string> { name };
        for (var s = scope; s != null; )
        {
            switch (s)
            {
                case Namespace ns when ns.name.Length == 0:
                    s = null;
                    continue;
                case Namespace ns:
                    items.Add(ns.name);
                    s = ns.scope;
                    continue;
                case ClassSymbol cs:
                    items.Add(cs.name);
                    s = cs.scope;
                    continue;
                case InterfaceSymbol isym:
                    items.Add(isym.name);
                    s = isym.scope;
                    continue;
                // Other scopes, such as a block, add no segment and are stepped over.
                default:
                    s = s.GetFallbackScope();
                    continue;
            }
        }
        // Names were gathered from the inside out: class C in namespace N gives C, N and becomes
        // N.C.
        items.Reverse();
        var path = new NamePath();
        foreach (var i in items)
            path.Add(i);
        return path;
    }

    public static void ForAllSymbols(IScope scope, Action<Symbol> cb)
    {
        if (scope is not IEnumerable<Symbol> symbols)
            return;
        foreach (var s in symbols)
        {
            // The symbol comes before its own members, depth first.
            cb(s);
            if (s is IScope inner)
                ForAllSymbols(inner, cb);
        }
    }

    public static ProxyType T(this INamedResolver resolver, IType type) => new(type);

    public static ProxyType T(this INamedResolver resolver, string name) => new(resolver, name);

    public static ProxyType T(this INamedResolver resolver, TypeArg arg)
    {
        // A reference with a path or a resolved type is used as it is; an argument made from a
        // string has neither and takes the name.
        if (arg.tp.path.Count > 0 || arg.tp.resolved != null)
            return arg.tp;
        return new ProxyType(resolver, arg.name ?? "");
    }

    public static ProxyType TArr(this INamedResolver resolver, TypeArg item)
    {
        var arr = new GenericArrayTypeSymbol(Origin.Runtime, T(resolver, item));
        arr.Setup();
        return new ProxyType(arr);
    }

    public static ProxyType TFunc(this INamedResolver resolver, bool is_coro, TypeArg ret, params TypeArg[] args) =>
        TFunc(resolver, is_coro ? FuncSignatureAttrib.Coro : FuncSignatureAttrib.None, ret, args);

    public static ProxyType TFunc(
        this INamedResolver resolver,
        FuncSignatureAttrib attribs,
        TypeArg ret,
        params TypeArg[] args
    )
    {
        var sig = new FuncSignature(attribs, T(resolver, ret));
        foreach (var a in args)
            sig.AddArg(T(resolver, a));
        return new ProxyType(sig);
    }

    public static ProxyType TTuple(this INamedResolver resolver, params TypeArg[] types)
    {
        var tuple = new TupleType();
        foreach (var t in types)
            tuple.Add(T(resolver, t));
        return new ProxyType(tuple);
    }
}
