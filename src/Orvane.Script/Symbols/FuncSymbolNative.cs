using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A function implemented by a host callback.</summary>
public sealed class FuncSymbolNative : FuncSymbol
{
    /// <summary>Runs the native: pops its arguments, pushes its results, returns a coroutine to wait on or null.</summary>
    public delegate Coroutine? Cb(ExecState exec, FuncArgsInfo args_info);

    /// <summary>
    /// A native run on the stack's own slots: its arguments sit from the given slot up (a method's object first),
    /// and the call takes them as <see cref="cb"/> would pop them and pushes its result in their place, with no
    /// argument count to read and no value copied out of the stack first.
    /// </summary>
    public delegate void InPlace(ExecState exec, int at);

    public readonly Cb cb;
    public readonly int default_args_num;

    /// <summary>The in-place form of a native without defaults, taken where a call passes every argument.</summary>
    public InPlace? in_place;

    /// <summary>Whether <see cref="in_place"/> takes a method's object below the arguments.</summary>
    public bool in_place_self;

    /// <summary>The arguments <see cref="in_place"/> takes; a call passing any other count goes through <see cref="cb"/>.</summary>
    public int in_place_args = -1;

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
