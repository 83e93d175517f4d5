using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A function implemented by a host callback.</summary>
public sealed class FuncSymbolNative : FuncSymbol
{
    /// <summary>Runs the native: pops its arguments, pushes its results, returns a coroutine to wait on or null.</summary>
    public delegate Coroutine? Cb(ExecState exec, FuncArgsInfo args_info);

    public readonly Cb cb;
    public readonly int default_args_num;

    public FuncSymbolNative(Origin? origin, string name, ProxyType ret, Cb cb, params FuncArgSymbol[] args)
        : this(origin, name, FuncAttrib.None, ret, 0, cb, args) { }

    public FuncSymbolNative(
        Origin? origin,
        string name,
        ProxyType ret,
        int default_args_num,
        Cb cb,
        params FuncArgSymbol[] args
    )
        : this(origin, name, FuncAttrib.None, ret, default_args_num, cb, args) { }

    public FuncSymbolNative(
        Origin? origin,
        string name,
        FuncAttrib attribs,
        ProxyType ret,
        int default_args_num,
        Cb cb,
        params FuncArgSymbol[] args
    )
        : base(origin, name, new FuncSignature((FuncSignatureAttrib)((byte)attribs & 3), ret))
    {
        this.attribs = attribs;
        this.cb = cb;
        this.default_args_num = default_args_num;
        foreach (var a in args)
        {
            members.Add(a);
            signature.AddArg(a.type);
        }
    }

    public override string ToString() => "[native] " + base.ToString();

    public override void Define(Symbol sym) =>
        throw new InvalidOperationException("Defining symbols here is not allowed");

    public override uint ClassId() => throw new NotImplementedException();

    public override void Sync(SyncContext ctx) => throw new NotImplementedException();
}
