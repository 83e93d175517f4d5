/*
 * Models an enumeration as a scope whose members are items that each hold an int. Script
 * enumerations travel through Sync and relink their items afterwards, while native ones carry a
 * host type and refuse Sync. Lookup by name goes straight to the members, with the enclosing scope
 * as fallback.
 */
using System.Collections;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>An enumeration: named int items.</summary>
public abstract class EnumSymbol : Symbol, IScope, IType, IEnumerable<Symbol>
{
    public readonly SymbolsStorage members;

    protected EnumSymbol(Origin? origin, string name)
        : base(origin, name) => members = new SymbolsStorage(this);

    public Symbol? Resolve(string name) => members.Find(name);

    public IScope? GetFallbackScope() => scope;

    /// <summary>
    /// Rejecting other symbols here keeps members a list of items.
    /// </summary>
    public virtual void Define(Symbol sym)
    {
        if (sym is not EnumItemSymbol)
            throw new InvalidOperationException("Invalid item");
        members.Add(sym);
    }

    public override uint ClassId() => throw new NotImplementedException();

    public IEnumerator<Symbol> GetEnumerator() => members.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>An enumeration declared in a compiled module.</summary>
public sealed class EnumSymbolScript : EnumSymbol
{
    public const uint CLASS_ID = 12;

    public EnumSymbolScript(Origin? origin, string name)
        : base(origin, name) { }

    public EnumSymbolScript()
        : base(null, "") { }

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        Marshall.Sync(ctx, members);
        // An item's own Sync carries its name and number but not its scope, so the link back to
        // this enumeration is set once the members are in place.
        foreach (var item in members)
            item.scope = this;
    }
}

/// <summary>An enumeration bound to a host enumeration type.</summary>
public sealed class EnumSymbolNative(Origin? origin, string name, System.Type native_type)
    : EnumSymbol(origin, name),
        INativeType
{
    public readonly System.Type native_type = native_type;

    public override void Sync(SyncContext ctx) => throw new NotImplementedException();

    public System.Type? GetNativeType() => native_type;

    /// <summary>
    /// Hands out the plain number, not a value of native_type, so a caller needing the host
    /// enumeration must convert it.
    /// </summary>
    public object? GetNativeObject(Val v) => v.num;
}

/// <summary>One item of an enumeration.</summary>
public sealed class EnumItemSymbol : Symbol, IType
{
    public const uint CLASS_ID = 15;

    public int val;

    public EnumItemSymbol(Origin? origin, string name, int val)
        : base(origin, name) => this.val = val;

    /// <summary>
    /// Gives an empty item whose name and val are filled in by Sync.
    /// </summary>
    public EnumItemSymbol()
        : base(null, "") { }

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        Marshall.Sync(ctx, ref val);
    }
}
