/*
 * Models interfaces as symbols that own functions and may inherit several other interfaces.
 * GetAllRelatedTypesSet gathers the interface and its ancestors once and caches the set, and
 * Resolve searches that set for a name. Script interfaces can get their parents and members
 * through Sync, while native ones keep proxies and functions until Setup turns them into the same
 * tables. Parents must therefore be in place before the first related-types query.
 */
using System.Collections;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>An interface: function members and multiple inheritance, with a process-wide id.</summary>
public abstract class InterfaceSymbol : Symbol, IInstantiable, IEnumerable<Symbol>
{
    static int last_type_id = -1;

    public int type_id;
    public readonly SymbolsStorage members;
    public readonly TypeSet<InterfaceSymbol> inherits = new();
    HashSet<IInstantiable>? related_types;

    protected InterfaceSymbol(Origin? origin, string name)
        : base(origin, name)
    {
        // The counter starts at -1, so the first interface gets 0; the atomic increment keeps ids
        // distinct when interfaces are built on several threads.
        type_id = Interlocked.Increment(ref last_type_id);
        members = new SymbolsStorage(this);
    }

    /// <summary>
    /// Nesting depth of the ancestor walk on this thread, shared by the interfaces it passes
    /// through; it is 0 outside a walk.
    /// </summary>
    [ThreadStatic]
    static int collect_depth;

    public HashSet<IInstantiable> GetAllRelatedTypesSet()
    {
        if (related_types != null)
            return related_types;
        if (collect_depth > RelatedTypes.MaxDepth)
            throw new SymbolError(this, "interface '" + name + "' inherits from itself");
        collect_depth++;
        try
        {
            var set = new HashSet<IInstantiable> { this };
            // With parents B and A, where B inherits A, the set taken from B already holds A and
            // the second step is skipped.
            for (int i = 0; i < inherits.Count; i++)
                if (!set.Contains(inherits[i]))
                    set.UnionWith(inherits[i].GetAllRelatedTypesSet());
            return related_types = set;
        }
        finally
        {
            // Runs on the throwing path too, or later walks on this thread would start too deep.
            collect_depth--;
        }
    }

    // Own members first, then what the inherited interfaces bring, in the related set's order.
    public Symbol? Resolve(string name)
    {
        foreach (var t in GetAllRelatedTypesSet())
            if (t is InterfaceSymbol i && i.members.Find(name) is { } s)
                return s;
        return null;
    }

    public IScope? GetFallbackScope() => scope;

    public virtual void Define(Symbol sym)
    {
        if (sym is not FuncSymbol)
            throw new InvalidOperationException("Only function symbols supported, given " + sym?.GetType().Name);
        members.Add(sym);
    }

    public IEnumerator<Symbol> GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>An interface declared in a compiled module.</summary>
public sealed class InterfaceSymbolScript : InterfaceSymbol
{
    public const uint CLASS_ID = 18;

    public InterfaceSymbolScript(Origin? origin, string name)
        : base(origin, name) { }

    public InterfaceSymbolScript()
        : base(null, "") { }

    public override uint ClassId() => CLASS_ID;

    /// <summary>
    /// type_id is left out because each process hands out its own.
    /// </summary>
    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        Marshall.Sync(ctx, inherits);
        Marshall.Sync(ctx, members);
    }
}

/// <summary>An interface declared by the native bindings.</summary>
public sealed class InterfaceSymbolNative : InterfaceSymbol, INativeType
{
    public readonly List<ProxyType> proxy_inherits;
    public readonly FuncSymbol[] funcs;

    public InterfaceSymbolNative(Origin? origin, string name, IList<ProxyType>? inherits, FuncSymbol[] funcs)
        : base(origin, name)
    {
        proxy_inherits = inherits == null ? [] : [.. inherits];
        this.funcs = funcs;
    }

    public override uint ClassId() => throw new NotImplementedException();

    public override void Sync(SyncContext ctx) => throw new NotImplementedException();

    public System.Type? GetNativeType() => null;

    public object? GetNativeObject(Val v) => v.obj;

    /// <summary>
    /// Needs the inherited proxies to be resolvable, and is meant to run once: a second pass throws
    /// at the first function, which is already defined by then.
    /// </summary>
    public void Setup()
    {
        foreach (var p in proxy_inherits)
            inherits.Add(
                p.Get() as InterfaceSymbol ?? throw new InvalidOperationException("Inherited interface not found" + p)
            );
        foreach (var f in funcs)
            Define(f);
    }
}
