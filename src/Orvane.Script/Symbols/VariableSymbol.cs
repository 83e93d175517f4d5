/*
 * Describes variables as a name, a type reference and a slot number, with subclasses for module
 * globals and function arguments. Each subclass's Sync lets the base handle name, type and slot
 * first and then adds its one flag, so stored fields keep that order for reading and writing.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A typed variable with a slot in its owner.</summary>
public class VariableSymbol : Symbol, IScopeIndexed
{
    public const uint CLASS_ID = 8;

    public ProxyType type;
    /// <summary>
    /// -1 means no slot yet; SymbolsStorage.Add replaces only that value with the member's
    /// position, so a slot set earlier survives.
    /// </summary>
    int _scope_idx = -1;

    public VariableSymbol(Origin? origin, string name, ProxyType type)
        : base(origin, name) => this.type = type;

    public VariableSymbol()
        : base(null, "") { }

    public int scope_idx
    {
        get => _scope_idx;
        set => _scope_idx = value;
    }

    public IType? GetIType() => type.Get();

    public override string ToString() => type + " " + name;

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        Marshall.SyncTypeRef(ctx, ref type);
        Marshall.Sync(ctx, ref _scope_idx);
    }
}

/// <summary>A module-level variable; its slot is in the module's global table.</summary>
public sealed class GlobalVariableSymbol : VariableSymbol
{
    public new const uint CLASS_ID = 22;

    /// <summary>
    /// When true, ResolveWithFallback hides the variable from scopes of other modules.
    /// </summary>
    public bool is_module_local;

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        base.Sync(ctx);
        Marshall.Sync(ctx, ref is_module_local);
    }
}

/// <summary>A function argument, possibly passed by reference.</summary>
public sealed class FuncArgSymbol : VariableSymbol
{
    public new const uint CLASS_ID = 19;

    public bool is_ref;

    public FuncArgSymbol(Origin? origin, string name, ProxyType type, bool is_ref = false)
        : base(origin, name, type) => this.is_ref = is_ref;

    /// <summary>
    /// Uses the shared runtime origin, for arguments that are given no declaration place of their
    /// own.
    /// </summary>
    public FuncArgSymbol(string name, ProxyType type, bool is_ref = false)
        : this(Origin.Runtime, name, type, is_ref) { }

    public FuncArgSymbol() { }

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        base.Sync(ctx);
        Marshall.Sync(ctx, ref is_ref);
    }
}
