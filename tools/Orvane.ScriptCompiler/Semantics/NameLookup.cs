/*
 * Turns a name or a written type into a binding or a CType, as seen from one place in a module.
 * Find gathers candidates nearest first and lets the first one decide, except that namespaces
 * sharing the name are merged. Type resolution recurses through the syntax, using Find for the
 * first part of a dotted name and Member for the rest. Unknown names give null, while unresolved
 * types throw CompileError.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>Finds module-level names and types: the enclosing namespaces, then imports, then the host's natives.</summary>
public sealed class NameLookup(Compilation compilation, ModuleUnit module, IReadOnlyList<CNamespace> scope)
{
    public ModuleUnit Module { get; } = module;

    public Binding? Find(string name)
    {
        var found = Candidates(name).ToList();
        if (found.Count == 0)
            return null;
        // Modules may each add to a namespace of one name; the VM links them, so their members meet here too.
        var namespaces = found.OfType<CNamespace>().ToList();
        // The nearest candidate decides the kind: a function or variable hides namespaces further
        // out, and a namespace hides other kinds.
        return namespaces.Count > 1 && found[0] is CNamespace
            ? new NamespaceBinding(Merge(namespaces))
            : ToBinding(found[0]);
    }

    IEnumerable<object> Candidates(string name)
    {
        // The last scope is tried first, so its names shadow those of earlier scopes.
        for (var i = scope.Count - 1; i >= 0; i--)
            if (scope[i].Members.TryGetValue(name, out var own))
                yield return own;
        foreach (var import in Module.Imports)
        {
            // An import that is neither a script module nor a library throws KeyNotFoundException
            // here, even if the name was already found, because Find drains the whole sequence.
            var ns = Module.ScriptImports.TryGetValue(import, out var m)
                ? m.Root
                : compilation.Natives.Libraries[import];
            if (ns.Members.TryGetValue(name, out var found))
                yield return found;
        }
        if (compilation.Natives.Root.Members.TryGetValue(name, out var native))
            yield return native;
    }

    /// <summary>
    /// Fills a new namespace, leaving the modules' own tables unchanged. The earlier part wins a
    /// clash unless both members are namespaces, which merge recursively: {draw} and {draw, hide}
    /// give the first draw plus hide.
    /// </summary>
    static CNamespace Merge(IReadOnlyList<CNamespace> parts)
    {
        var merged = new CNamespace(parts[0].Name);
        foreach (var part in parts)
        foreach (var (key, member) in part.Members)
            if (!merged.Members.TryGetValue(key, out var existing))
                merged.Members[key] = member;
            else if (existing is CNamespace a && member is CNamespace b)
                merged.Members[key] = Merge([a, b]);
        return merged;
    }

    public static Binding? Member(CNamespace ns, string name) =>
        ns.Members.TryGetValue(name, out var found) ? ToBinding(found) : null;

    public static Binding? ToBinding(object symbol) =>
        symbol switch
        {
            CNamespace ns => new NamespaceBinding(ns),
            ScriptFunc f => new ScriptFuncBinding(f),
            NativeFunc f => new NativeFuncBinding(f),
            GlobalVar g => new GlobalBinding(g),
            CType t => new TypeBinding(t),
            ConstBinding c => c,
            _ => null,
        };

    public CType ResolveType(TypeSyntax syntax) =>
        syntax switch
        {
            ArrayTypeSyntax a => new ArrayType(ResolveValueType(a.Item)),
            MapTypeSyntax m => new MapType(ResolveValueType(m.Key), ResolveValueType(m.Value)),
            FuncTypeSyntax f => new FuncType(
                f.IsCoro,
                f.Returns.Select(ResolveValueType).ToList(),
                f.Args.Select(ResolveValueType).ToList()
            ),
            NamedTypeSyntax n => ResolveNamed(n),
            _ => throw new CompileError(syntax.At, "unknown type form"),
        };

    public CType ResolveValueType(TypeSyntax syntax)
    {
        var type = ResolveType(syntax);
        if (type == CType.Void)
            throw new CompileError(syntax.At, "'void' is not a type of values");
        return type;
    }

    CType ResolveNamed(NamedTypeSyntax n)
    {
        var binding = Find(n.Path[0]);
        // Later segments are sought only inside the namespace before them; after one miss, binding
        // stays null until the throw below.
        for (var i = 1; i < n.Path.Count; i++)
            binding = binding is NamespaceBinding ns ? Member(ns.Namespace, n.Path[i]) : null;
        return binding is TypeBinding t ? t.Type : throw new CompileError(n.At, $"unknown type '{n}'");
    }
}
