/*
 * Holds a bytecode function's signature, argument symbols, local counts and entry address, and
 * moves them through a SyncContext for storing. Define fills the argument table as the function is
 * declared; Sync handles the fields in one fixed sequence that reading and writing share.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A function compiled into a module's bytecode.</summary>
public sealed class FuncSymbolScript : FuncSymbol
{
    public const uint CLASS_ID = 13;

    public ModuleDeclared? _module;
    public LocalScope? _current_scope;
    public int _local_vars_num;
    public int _default_args_num;
    public int _ip_addr = -1;

    public FuncSymbolScript(Origin? origin, string name, FuncSignature signature)
        : base(origin, name, signature) { }

    public FuncSymbolScript()
        : base(null, "", new FuncSignature()) { }

    public int ip_addr => _ip_addr;

    public override uint ClassId() => CLASS_ID;

    public override void Define(Symbol sym)
    {
        if (sym is not FuncArgSymbol)
            throw new InvalidOperationException("Only func arguments allowed, got: " + sym.GetType().Name);
        members.Add(sym);
        // Each argument also counts as a local, so two arguments take _local_vars_num from 0 to 2.
        _local_vars_num++;
    }

    public override void Sync(SyncContext ctx)
    {
        Marshall.Sync(ctx, ref name);
        // The enum passes through a byte local because Sync takes its value by ref; the assignment
        // back stores what was read.
        var a = (byte)_attribs;
        Marshall.Sync(ctx, ref a);
        _attribs = (FuncAttrib)a;
        var sig = signature;
        Marshall.Sync(ctx, sig);
        Marshall.Sync(ctx, ref _scope_idx);
        Marshall.Sync(ctx, members);
        Marshall.Sync(ctx, ref _local_vars_num);
        Marshall.Sync(ctx, ref _default_args_num);
        Marshall.Sync(ctx, ref _ip_addr);
    }
}
