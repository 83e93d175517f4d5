using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>Declares what every module holds, so that bodies can refer to any module of the bundle.</summary>
public sealed class Declarer(Compilation compilation)
{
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
            if (compilation.Modules.TryGetValue(name, out var script))
                m.ScriptImports[name] = script;
            else if (!compilation.Natives.Libraries.ContainsKey(name))
                throw new CompileError(at, $"unknown module '{name}'");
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
                if (ns.Members.TryGetValue(nd.Name, out var existing) && existing is not CNamespace)
                    throw new CompileError(nd.At, $"'{nd.Name}' is already defined");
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
                    ns.Members[f.Name] = f;
                    break;
                case GlobalDecl g:
                    _globalScopes[g] = scope;
                    ns.Members[g.Name] = g;
                    break;
            }
        }
    }

    static EnumType MakeEnum(IReadOnlyList<CNamespace> scope, EnumDecl e)
    {
        var items = new Dictionary<string, long>();
        long next = 0;
        foreach (var item in e.Items)
        {
            if (items.ContainsKey(item.Name))
                throw new CompileError(item.At, $"'{item.Name}' is already an item of '{e.Name}'");
            var value = item.Value ?? next;
            if (value is < int.MinValue or > int.MaxValue)
                throw new CompileError(item.At, "an enumeration item must fit in 32 bits");
            items[item.Name] = value;
            next = value + 1;
        }
        var path = scope.Skip(1).Select(s => s.Name).Append(e.Name).ToList();
        return new EnumType(path, items);
    }

    /// <summary>Replaces declared functions and globals by their symbols, now that every type can be named.</summary>
    public void ResolveSignatures(ModuleUnit m) => ResolveIn(m, m.Root);

    void ResolveIn(ModuleUnit m, CNamespace ns)
    {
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
        if (returns.Count == 1 && returns[0] == CType.Void)
            returns.Clear();
        if (returns.Contains(CType.Void))
            throw new CompileError(f.At, "'void' cannot be one of several results");
        var seenDefault = false;
        foreach (var p in f.Params)
        {
            if (p.Default == null && seenDefault)
                throw new CompileError(p.At, $"'{p.Name}' needs a default, as the parameters before it have one");
            seenDefault |= p.Default != null;
        }
        return new FuncType(f.IsCoro, returns, f.Params.Select(p => lookup.ResolveValueType(p.TypeSyntax)).ToList());
    }

    GlobalVar DeclareGlobal(ModuleUnit m, GlobalDecl g, IReadOnlyList<CNamespace> scope)
    {
        var lookup = new NameLookup(compilation, m, scope);
        var initial = g.Init == null ? null : ConstantFolder.Fold(g.Init) ?? throw NotConstant(g);
        var type = g.TypeSyntax != null ? lookup.ResolveValueType(g.TypeSyntax) : ConstantFolder.TypeOf(initial);
        if (initial != null && !ConstantFolder.Fits(initial, type))
            throw new CompileError(
                g.Init!.At,
                $"a {ConstantFolder.TypeOf(initial)} cannot initialise '{g.Name}' of type {type}"
            );
        var global = new GlobalVar(g.Name, type, m, m.Globals.Count, initial);
        g.Symbol = global;
        m.Globals.Add(global);
        return global;
    }

    static CompileError NotConstant(GlobalDecl g) =>
        new(g.Init!.At, $"'{g.Name}' must start from a constant; set it in the module's 'init' function instead");
}
