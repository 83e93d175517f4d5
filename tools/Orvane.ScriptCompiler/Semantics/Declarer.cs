/*
 * Fills each module's namespace tree in stages that depend on one another. LinkImports resolves
 * the import names, DeclareNames enters enums as finished types and functions and globals as bare
 * declarations, CheckClashes compares the trees, and ResolveSignatures swaps the bare declarations
 * for symbols. Each stage must be run over all modules before the next, as Compilation does,
 * because a clash test or a signature may look into another module. The scope dictionaries carry
 * what the second stage learned to the last.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>Declares what every module holds, so that bodies can refer to any module of the bundle.</summary>
public sealed class Declarer(Compilation compilation)
{
    /// <summary>
    /// The chain of namespaces around each declaration, root first. ResolveIn sees only the
    /// innermost one, so the chain is kept from DeclareIn.
    /// </summary>
    readonly Dictionary<FuncDecl, IReadOnlyList<CNamespace>> _funcScopes = [];
    readonly Dictionary<GlobalDecl, IReadOnlyList<CNamespace>> _globalScopes = [];

    public void LinkImports(ModuleUnit m)
    {
        foreach (var (at, name) in m.Syntax.Imports)
        {
            if (m.Imports.Contains(name))
                throw new CompileError(at, $"'{name}' is imported twice");
            if (name == m.Name)
                throw new CompileError(at, "a module cannot import itself");
            // A script module is tried before a native library, so it is the one linked if both
            // have the name. CheckClashes picks in the same order.
            if (compilation.Modules.TryGetValue(name, out var script))
                m.ScriptImports[name] = script;
            else if (!compilation.Natives.Libraries.ContainsKey(name))
                throw new CompileError(at, $"unknown module '{name}'");
            // Every import is either added once or ends in a fault, so Imports[i] and
            // Syntax.Imports[i] stay the same import; CheckClashes relies on that.
            m.Imports.Add(name);
        }
    }

    public void DeclareNames(ModuleUnit m) => DeclareIn(m, [m.Root], m.Syntax.Decls);

    void DeclareIn(ModuleUnit m, IReadOnlyList<CNamespace> scope, IReadOnlyList<Decl> decls)
    {
        var ns = scope[^1];
        foreach (var decl in decls)
        {
            if (decl is NamespaceDecl nd)
            {
                // A namespace may be opened several times and its members gather in one place;
                // only a function, global or enum of that name is in the way.
                if (ns.Members.TryGetValue(nd.Name, out var existing) && existing is not CNamespace)
                    throw new CompileError(nd.At, $"'{nd.Name}' is already defined");
                // Builds a new list, so the scopes stored for earlier declarations do not change.
                DeclareIn(m, [.. scope, ns.Nest(nd.Name)], nd.Members);
                continue;
            }
            if (ns.Members.ContainsKey(decl.Name))
                throw new CompileError(decl.At, $"'{decl.Name}' is already defined");
            switch (decl)
            {
                case EnumDecl e:
                    var type = MakeEnum(scope, e);
                    m.Enums.Add(type);
                    ns.Members[e.Name] = type;
                    break;
                case FuncDecl f:
                    _funcScopes[f] = scope;
                    // The bare declaration reserves the name; ResolveIn replaces it once types can
                    // be looked up.
                    ns.Members[f.Name] = f;
                    break;
                case GlobalDecl g:
                    _globalScopes[g] = scope;
                    ns.Members[g.Name] = g;
                    break;
            }
        }
    }

    /// <summary>
    /// The machine links a module's names with the natives' and then with each import's, and refuses a name that two of
    /// them define (namespaces of one name merge, member by member); so does the compiler, at the declaration.
    /// </summary>
    public void CheckClashes(ModuleUnit m)
    {
        // Layer 0 is the module itself, 1 the natives, and i + 2 the import at index i.
        var visible = new List<(CNamespace Ns, int Layer)> { (m.Root, 0) };
        // Runs while only the module's own names are visible, so a clash found here is sure to lie
        // in its own declarations.
        if (FindClash(visible, compilation.Natives.Root, "") is { } native)
            throw new CompileError(DeclAt(m, native.Path), $"'{native.Path}' is already the name of a native");
        visible.Add((compilation.Natives.Root, 1));
        for (var i = 0; i < m.Imports.Count; i++)
        {
            var name = m.Imports[i];
            var root = m.ScriptImports.TryGetValue(name, out var script)
                ? script.Root
                : compilation.Natives.Libraries[name];
            var clash = FindClash(visible, root, "");
            if (clash is { Layer: 0 } own)
                throw new CompileError(DeclAt(m, own.Path), $"'{own.Path}' is also defined by the imported '{name}'");
            // Turns the layer back into an import: a clash with layer 3 names Imports[1].
            if (clash is { Layer: > 1 } other)
                throw new CompileError(
                    m.Syntax.Imports[i].At,
                    $"'{name}' defines '{other.Path}', as does '{m.Imports[other.Layer - 2]}' imported before it"
                );
            // Added after its own test, so an import is compared only with what comes before it,
            // and each pair is met once.
            visible.Add((root, i + 2));
        }
    }

    // The first name of the other namespace that a visible one already has, unless both are namespaces whose
    // members do not clash. Clashes with the natives inside an import are that import's own fault.
    static (string Path, int Layer)? FindClash(
        IReadOnlyList<(CNamespace Ns, int Layer)> visible,
        CNamespace other,
        string prefix
    )
    {
        foreach (var (name, member) in other.Members)
        {
            var hits = visible.Where(v => v.Ns.Members.ContainsKey(name)).ToList();
            if (hits.Count == 0)
                continue;
            // Goes down with only the visible namespaces that have this name. Two modules that
            // both open 'a' clash only if a member such as 'a.b' clashes, and the prefix builds
            // that path.
            if (member is CNamespace nested && hits.All(h => h.Ns.Members[name] is CNamespace))
            {
                var inner = hits.Select(h => ((CNamespace)h.Ns.Members[name], h.Layer)).ToList();
                if (FindClash(inner, nested, prefix + name + ".") is { } deeper)
                    return deeper;
                continue;
            }
            // The default is -1 because 0 is a real layer, the module itself. The earliest visible
            // layer is reported, so the module's own declaration comes before an import's.
            if (hits.Where(h => h.Layer != 1).Select(h => h.Layer).FirstOrDefault(-1) is >= 0 and var layer)
                return (prefix + name, layer);
        }
        return null;
    }

    // Where a module declares a dotted path first, for reporting; its first line when it is not found.
    static SourceSpan DeclAt(ModuleUnit m, string path) =>
        FindDecl(m.Syntax.Decls, path.Split('.'), 0) ?? new SourceSpan(m.Syntax.File, 1, 1);

    /// <summary>
    /// Tries every declaration of a matching name, as a namespace may be opened more than once and
    /// only a later opening may hold the rest of the path. A name that is not a namespace ends the
    /// search even if parts remain.
    /// </summary>
    static SourceSpan? FindDecl(IEnumerable<Decl> decls, string[] parts, int i)
    {
        foreach (var decl in decls.Where(d => d.Name == parts[i]))
        {
            if (i == parts.Length - 1 || decl is not NamespaceDecl nd)
                return decl.At;
            if (FindDecl(nd.Members, parts, i + 1) is { } at)
                return at;
        }
        return null;
    }

    static EnumType MakeEnum(IReadOnlyList<CNamespace> scope, EnumDecl e)
    {
        var items = new Dictionary<string, long>();
        long next = 0;
        foreach (var item in e.Items)
        {
            if (items.ContainsKey(item.Name))
                throw new CompileError(item.At, $"'{item.Name}' is already an item of '{e.Name}'");
            // An item without a value follows the one before it: 'A, B = 5, C' gives 0, 5 and 6.
            // Two items may share a value, but not a name.
            var value = item.Value ?? next;
            // Covers counted values too: an item after one equal to int.MaxValue is refused. Since
            // next is a long, it passes the limit without wrapping round.
            if (value is < int.MinValue or > int.MaxValue)
                throw new CompileError(item.At, "an enumeration item must fit in 32 bits");
            items[item.Name] = value;
            next = value + 1;
        }
        // Skips the root, which is not part of a path: enum 'E' in namespace 'a' becomes 'a.E'.
        var path = scope.Skip(1).Select(s => s.Name).Append(e.Name).ToList();
        return new EnumType(path, items);
    }

    /// <summary>Replaces declared functions and globals by their symbols, now that every type can be named.</summary>
    public void ResolveSignatures(ModuleUnit m) => ResolveIn(m, m.Root);

    void ResolveIn(ModuleUnit m, CNamespace ns)
    {
        // Walks a copy, as the loop replaces entries in the dictionary it reads. Enums are
        // complete already and stay as they are.
        foreach (var (name, member) in ns.Members.ToList())
            switch (member)
            {
                case CNamespace inner:
                    ResolveIn(m, inner);
                    break;
                case FuncDecl f:
                    ns.Members[name] = DeclareFunc(m, f, _funcScopes[f]);
                    break;
                case GlobalDecl g:
                    ns.Members[name] = DeclareGlobal(m, g, _globalScopes[g]);
                    break;
            }
    }

    ScriptFunc DeclareFunc(ModuleUnit m, FuncDecl f, IReadOnlyList<CNamespace> scope)
    {
        var lookup = new NameLookup(compilation, m, scope);
        var signature = SignatureOf(lookup, f);
        var func = new ScriptFunc(f.Name, signature, m, f) { Scope = scope };
        f.Symbol = func;
        m.Funcs.Add(func);
        // A scope of one is the module's root, so an 'init' inside a namespace is an ordinary
        // function.
        if (f.Name == "init" && scope.Count == 1)
            m.InitFunc = InitFuncOf(func);
        return func;
    }

    static ScriptFunc InitFuncOf(ScriptFunc func)
    {
        var sig = func.Signature;
        if (sig.Args.Count != 0 || sig.Returns.Count != 0 || sig.IsCoro)
            throw new CompileError(
                func.Decl.At,
                "a module's 'init' takes no arguments, returns nothing and cannot wait"
            );
        return func;
    }

    public static FuncType SignatureOf(NameLookup lookup, FuncDecl f)
    {
        if (f.Params.Count > 63)
            throw new CompileError(f.At, "a function takes at most 63 arguments");
        var returns = f.Returns.Select(lookup.ResolveType).ToList();
        // A lone 'void' becomes an empty list, so no results has a single form; CheckReturn and
        // the test for missing returns count on it.
        if (returns.Count == 1 && returns[0] == CType.Void)
            returns.Clear();
        if (returns.Contains(CType.Void))
            throw new CompileError(f.At, "'void' cannot be one of several results");
        var seenDefault = false;
        foreach (var p in f.Params)
        {
            // Defaults may only close the list: '(a, b = 1, c)' is refused at 'c'.
            if (p.Default == null && seenDefault)
                throw new CompileError(p.At, $"'{p.Name}' needs a default, as the parameters before it have one");
            seenDefault |= p.Default != null;
        }
        return new FuncType(f.IsCoro, returns, f.Params.Select(p => lookup.ResolveValueType(p.TypeSyntax)).ToList());
    }

    GlobalVar DeclareGlobal(ModuleUnit m, GlobalDecl g, IReadOnlyList<CNamespace> scope)
    {
        var lookup = new NameLookup(compilation, m, scope);
        // Null here means no initial value was written. A null literal folds to NullValue instead,
        // so a null from Fold can only mean that the value is not a constant.
        var initial = g.Init == null ? null : ConstantFolder.Fold(g.Init) ?? throw NotConstant(g);
        var type = g.TypeSyntax != null ? lookup.ResolveValueType(g.TypeSyntax) : ConstantFolder.TypeOf(initial);
        if (initial != null && !ConstantFolder.Fits(initial, type))
            throw new CompileError(
                g.Init!.At,
                $"a {ConstantFolder.TypeOf(initial)} cannot initialise '{g.Name}' of type {type}"
            );
        // The count taken before the Add below is the global's own position in the list, so the
        // two must stay in this order.
        var global = new GlobalVar(g.Name, type, m, m.Globals.Count, initial);
        g.Symbol = global;
        m.Globals.Add(global);
        return global;
    }

    static CompileError NotConstant(GlobalDecl g) =>
        new(g.Init!.At, $"'{g.Name}' must start from a constant; set it in the module's 'init' function instead");
}
