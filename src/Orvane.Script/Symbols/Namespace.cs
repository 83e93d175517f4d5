/*
 * Stores a module's named symbols and makes those of imported modules visible without copying
 * them. Define adds own symbols and registers functions and variables in the module's index
 * tables, while Link walks another namespace, reports name clashes and records it in links.
 * Imported child namespaces appear here as mirrors, whose indirectness counts how many imports
 * away the source is; 0 marks one declared here. Lookup, enumeration and Sync consult that number
 * to tell own content from imported.
 */
using System.Collections;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A named scope of a module; imports link namespaces so names resolve across modules.</summary>
public sealed class Namespace : Symbol, IScope, IMarshallable, IEnumerable<Symbol>, INamedResolver
{
    public const uint CLASS_ID = 20;

    public ModuleDeclared? module;
    public readonly List<Namespace> links = [];
    public int indirectness;
    public readonly SymbolsStorage members;

    public Namespace(ModuleDeclared? module, string name)
        : base(null, name)
    {
        this.module = module;
        members = new SymbolsStorage(this);
    }

    public Namespace()
        : this(null, "") { }

    /// <summary>A conflict between a local symbol and a linked one; both empty means none.</summary>
    public readonly struct LinkConflict(Symbol? local, Symbol? other)
    {
        public readonly Symbol? local = local;
        public readonly Symbol? other = other;

        public bool Ok => local == null && other == null;
    }

    public override uint ClassId() => CLASS_ID;

    public override string ToString() => indirectness == 0 ? name : name + " -> " + indirectness;

    public IScope? GetFallbackScope() => scope;

    /// <summary>
    /// Sees mirrors at every distance, unlike Resolve; linking needs this to find an existing
    /// mirror and merge into it instead of adding a second of that name.
    /// </summary>
    public Symbol? _Resolve(string name)
    {
        var s = members.Find(name);
        if (s != null)
            return s;
        foreach (var l in links)
        {
            s = l.members.Find(name);
            if (s != null)
                return s;
        }
        return null;
    }

    public Symbol? Resolve(string name)
    {
        var own = members.Find(name);
        // An own mirror at distance 1 is a direct import and resolves; at 2 it came through
        // another module's import and stays hidden.
        if (own != null && !(own is Namespace ons && ons.indirectness >= 2))
            return own;
        foreach (var l in links)
        {
            var s = l.members.Find(name);
            // Mirrors inside a linked namespace are that module's own imports, so they are not
            // passed on.
            if (s != null && !(s is Namespace ns && ns.indirectness != 0))
                return s;
        }
        return null;
    }

    public void Define(Symbol sym)
    {
        if (Resolve(sym.name) != null)
            throw new SymbolError(sym, "already defined symbol '" + sym.name + "'");
        if (module != null)
            IndexInModule(module, sym);
        // A symbol of its own turns a mirror into a namespace of this module, so Sync will write
        // its members.
        indirectness = 0;
        members.Add(sym);
        if (sym is FuncSymbol fs)
            fs.scope_idx = members.Count - 1;
    }

    static void IndexInModule(ModuleDeclared module, Symbol sym)
    {
        switch (sym)
        {
            case FuncSymbolNative fsn:
                module.nfunc_index.Index(fsn);
                break;
            case FuncSymbolScript fss:
                module.func_index.Index(fss);
                break;
            case VariableSymbol vs:
                module.gvar_index.Index(vs);
                break;
        }
    }

    public Namespace Nest(string name)
    {
        var s = Resolve(name);
        if (s is Namespace found)
            return found;
        if (s != null)
            throw new SymbolError(s, "already defined symbol '" + name + "'");
        var ns = new Namespace(module, name);
        Define(ns);
        return ns;
    }

    public bool IsLinked(Namespace other) => ReferenceEquals(other, this) || links.Contains(other);

    public LinkConflict TryLink(Namespace other)
    {
        if (IsLinked(other))
            return default;
        // Module-local functions and variables of the other side do not count as clashes, because
        // ResolveWithFallback hides them from other modules.
        foreach (var m in other.members)
        {
            var a = _Resolve(m.name);
            if (m is Namespace mns)
            {
                var conflict = LinkNamespace(a, mns);
                if (!conflict.Ok)
                    return conflict;
            }
            else if (a != null && !ScopeExtensions.IsModuleLocal(m))
                return new LinkConflict(a, m);
        }
        links.Add(other);
        return default;
    }

    LinkConflict LinkNamespace(Symbol? a, Namespace m)
    {
        if (a == null)
        {
            // Linking a namespace at 0 gives a mirror at 1, and linking that mirror from a third
            // module gives 2. The TryLink result needs no check: the mirror starts empty and the
            // names in m are unique.
            var mirror = new Namespace(module, m.name) { indirectness = m.indirectness + 1 };
            mirror.TryLink(m);
            members.Add(mirror);
            return default;
        }
        if (a is not Namespace ans)
            return new LinkConflict(a, m);
        var conflict = ans.TryLink(m);
        if (!conflict.Ok)
            return conflict;
        // A nearer source shortens the distance: 2 becomes 1 when m is at 0. An own namespace is
        // at 0 already and stays there.
        if (m.indirectness < ans.indirectness)
            ans.indirectness = m.indirectness + 1;
        return default;
    }

    public void Link(Namespace other)
    {
        var conflict = TryLink(other);
        if (!conflict.Ok)
            throw new SymbolError(conflict.local!, "already defined symbol '" + conflict.local!.name + "'");
    }

    public INamed? ResolveNamedByPath(NamePath path) => ScopeExtensions.ResolveSymbolByPath(this, path);

    public void ForAllLocalSymbols(Action<Symbol> cb)
    {
        foreach (var m in members)
        {
            if (m is Namespace ns && ns.indirectness != 0)
                continue;
            cb(m);
            // Nested namespaces recurse here because ForAllSymbols goes through the enumerator,
            // which also yields linked members.
            if (m is Namespace nested)
                nested.ForAllLocalSymbols(cb);
            else if (m is IScope sc)
                ScopeExtensions.ForAllSymbols(sc, cb);
        }
    }

    public IEnumerator<Symbol> GetEnumerator()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in members)
        {
            if (m is Namespace ns && ns.indirectness > 1)
                continue;
            seen.Add(m.name);
            yield return m;
        }
        foreach (var l in links)
        foreach (var m in l.members)
            if (!seen.Contains(m.name) && !(m is Namespace ns && ns.indirectness != 0))
                yield return m;
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        // A mirror is written with an empty table, its content being the other module's; reading
        // cannot know this yet, as indirectness follows the members. Links are not stored and have
        // to be made again.
        if (!ctx.is_read && indirectness > 0)
        {
            var empty = new SymbolsStorage(this);
            Marshall.Sync(ctx, empty);
        }
        else
            Marshall.Sync(ctx, members);
        Marshall.Sync(ctx, ref indirectness);
    }
}
