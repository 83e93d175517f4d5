using System.Collections;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The ordered, name-indexed member table of one scope.</summary>
public sealed class SymbolsStorage : IMarshallable, IEnumerable<Symbol>
{
    public readonly IScope scope;
    public readonly List<Symbol> list = [];
    public readonly Dictionary<string, int> name2idx = new(StringComparer.Ordinal);

    public SymbolsStorage(IScope? scope) => this.scope = scope ?? throw new ArgumentException("Scope is null");

    public int Count => list.Count;

    public Symbol this[int i] => list[i];

    public void Add(Symbol s)
    {
        if (Find(s.name) != null)
            throw new SymbolError(s, "already defined symbol '" + s.name + "'");
        s.scope ??= scope;
        if (s is IScopeIndexed si && si.scope_idx == -1)
            si.scope_idx = list.Count;
        name2idx[s.name] = list.Count;
        list.Add(s);
    }

    /// <summary>Puts a symbol of the same name in the place of the one at a position.</summary>
    public void Replace(int idx, Symbol s)
    {
        if (list[idx].name != s.name)
            throw new SymbolError(s, "'" + s.name + "' cannot take the place of '" + list[idx].name + "'");
        s.scope ??= scope;
        list[idx] = s;
    }

    public Symbol? Find(string name) => name2idx.TryGetValue(name, out var i) ? list[i] : null;

    public void UnionWith(SymbolsStorage o)
    {
        foreach (var s in o.list)
            Add(s);
    }

    public void Sync(SyncContext ctx)
    {
        if (ctx.is_read)
        {
            var read = new List<Symbol>();
            Marshall.SyncGeneric(ctx, read);
            foreach (var s in read)
            {
                // Only the shared built-ins come out of the factory already owned: a bundle listing one as its own
                // member is damaged, and taking it in would re-scope the built-in for every other reader.
                if (s.scope != null)
                    throw new MarshalError(
                        ErrorCode.TYPE_MISMATCH,
                        "Built-in symbol '" + s.name + "' stored as a member"
                    );
                s.scope = scope;
                if (!name2idx.TryAdd(s.name, list.Count))
                    throw new MarshalError(ErrorCode.TYPE_MISMATCH, "Duplicate symbol '" + s.name + "'");
                list.Add(s);
            }
        }
        else
            Marshall.SyncGeneric(ctx, list);
    }

    public List<Symbol>.Enumerator GetEnumerator() => list.GetEnumerator();

    IEnumerator<Symbol> IEnumerable<Symbol>.GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => list.GetEnumerator();
}
