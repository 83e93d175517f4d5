/*
 * Keeps the symbols of one block in a name-indexed table; Resolve looks only in this block and the
 * enclosing scope is reached through GetFallbackScope, so a walk such as
 * ScopeExtensions.ResolveWithFallback finds an inner name before an outer one.
 */
using System.Collections;

namespace Orvane.Script;

/// <summary>A block scope inside a script function, filled by a compiler.</summary>
public sealed class LocalScope : IScope, IEnumerable<Symbol>
{
    public bool is_paral;
    public int next_idx;
    public FuncSymbolScript? func_owner;
    public IScope? fallback;
    public readonly SymbolsStorage members;

    public LocalScope(bool is_paral, IScope? fallback)
    {
        this.is_paral = is_paral;
        this.fallback = fallback;
        members = new SymbolsStorage(this);
    }

    public Symbol? Resolve(string name) => members.Find(name);

    public IScope? GetFallbackScope() => fallback;

    public IEnumerator<Symbol> GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
