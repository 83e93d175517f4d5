/*
 * Gives script arrays their methods and `Count` field, and leaves storage to subclasses through
 * the abstract Arr operations. Setup checks the item type, installs the creator and calls
 * DefineMembers, which ties the script names to the private callbacks. A callback takes its
 * operands off the machine's stack, last argument first and the array last, runs the matching Arr
 * operation and releases the references it popped. Setup has to run after the item type is set and
 * before scripts use the members.
 */
namespace Orvane.Script;

/// <summary>An array type; its members call the container operations of the concrete kind.</summary>
public abstract class ArrayTypeSymbol : ClassSymbol
{
    static readonly Origin ArrayOrigin = new("trelk/array", 0);

    public ProxyType item_type;

    // The members the machine's fast loop runs itself on the language's own lists, known by identity.
    internal FieldSymbol? count_field;
    internal FuncSymbolNative? add_method;
    internal FuncSymbolNative? remove_at_method;

    protected ArrayTypeSymbol()
        : base(null, "") { }

    protected ArrayTypeSymbol(Origin? origin, string name, ProxyType item_type)
        : base(origin, name) => this.item_type = item_type;

    /// <summary>
    /// Names the type after its items: an item type that prints as `int` gives `[]int`.
    /// </summary>
    protected ArrayTypeSymbol(Origin? origin, ProxyType item_type)
        : this(origin, "[]" + item_type, item_type) { }

    public override void Setup()
    {
        // Checked before anything is defined, because DefineMembers builds argument symbols from
        // the item type.
        if (item_type.IsEmpty())
            throw new InvalidOperationException("Invalid item type");
        creator = (ExecState exec, ref Val v, IType _) => ArrCreate(exec, out v);
        DefineMembers();
        base.Setup();
    }

    public virtual void DefineMembers()
    {
        var self = this;
        Define(
            add_method = new FuncSymbolNative(ArrayOrigin, "Add", Types.Void, AddCb, new FuncArgSymbol("o", item_type))
        );
        Define(remove_at_method = new FuncSymbolNative(ArrayOrigin, "RemoveAt", Types.Void, RemoveAtCb, IdxArg()));
        Define(new FuncSymbolNative(ArrayOrigin, "Clear", Types.Void, ClearCb));
        Define(
            new FuncSymbolNative(
                ArrayOrigin,
                "Insert",
                Types.Void,
                InsertCb,
                IdxArg(),
                new FuncArgSymbol("o", item_type)
            )
        );
        Define(
            count_field = new FieldSymbol(
                ArrayOrigin,
                "Count",
                Types.Int,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewInt(self.ArrCount(v)),
                null
            )
        );
        Define(new FuncSymbolNative(ArrayOrigin, "IndexOf", Types.Int, IndexOfCb, new FuncArgSymbol("o", item_type)));
    }

    protected static FuncArgSymbol IdxArg() => new("idx", Types.Int);

    /// <summary>
    /// The value was pushed last, so it comes off first. The popped references are released even
    /// when ArrAdd throws, so an ArrAdd that stores the item must keep its own copy, as the script
    /// list does with a clone.
    /// </summary>
    Coroutine? AddCb(ExecState exec, FuncArgsInfo _)
    {
        var val = exec.stack.Pop();
        var arr = exec.stack.Pop();
        try
        {
            ArrAdd(arr, val);
        }
        finally
        {
            val._refc?.Release();
            arr._refc?.Release();
        }
        return null;
    }

    Coroutine? RemoveAtCb(ExecState exec, FuncArgsInfo _)
    {
        var idx = exec.stack.Pop();
        var arr = exec.stack.Pop();
        try
        {
            ArrRemoveAt(arr, (int)idx.num);
        }
        finally
        {
            arr._refc?.Release();
        }
        return null;
    }

    Coroutine? ClearCb(ExecState exec, FuncArgsInfo _)
    {
        var arr = exec.stack.Pop();
        try
        {
            ArrClear(arr);
        }
        finally
        {
            arr._refc?.Release();
        }
        return null;
    }

    /// <summary>
    /// For `a.Insert(0, x)` the stack holds a, 0, x from the bottom up, so the pops give x, 0, a.
    /// </summary>
    Coroutine? InsertCb(ExecState exec, FuncArgsInfo _)
    {
        var val = exec.stack.Pop();
        var idx = exec.stack.Pop();
        var arr = exec.stack.Pop();
        try
        {
            ArrInsert(arr, (int)idx.num, val);
        }
        finally
        {
            arr._refc?.Release();
            val._refc?.Release();
        }
        return null;
    }

    /// <summary>
    /// The result is pushed only after the search has succeeded and both operands are released; a
    /// failing search leaves nothing pushed.
    /// </summary>
    Coroutine? IndexOfCb(ExecState exec, FuncArgsInfo _)
    {
        var val = exec.stack.Pop();
        var arr = exec.stack.Pop();
        int r;
        try
        {
            r = ArrIndexOf(arr, val);
        }
        finally
        {
            val._refc?.Release();
            arr._refc?.Release();
        }
        exec.stack.Push(Val.NewInt(r));
        return null;
    }

    public abstract void ArrCreate(ExecState exec, out Val arr);

    public abstract int ArrCount(Val arr);

    public abstract void ArrAdd(Val arr, Val val);

    /// <summary>
    /// The result must stand without the list: the `At` callback of native lists releases the list
    /// and leaves this value on the stack with no retain of its own.
    /// </summary>
    public abstract Val ArrGetAt(Val arr, int idx);

    public abstract void ArrSetAt(Val arr, int idx, Val val);

    public abstract void ArrRemoveAt(Val arr, int idx);

    public abstract int ArrIndexOf(Val arr, Val val);

    public abstract void ArrClear(Val arr);

    public abstract void ArrInsert(Val arr, int idx, Val val);
}
