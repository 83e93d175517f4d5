/*
 * Lets script arrays work directly on a host list. The base class handles what needs no item type,
 * such as count, removal and clearing, through the untyped IList. The generic class converts with
 * two delegates: val2native for items and search values going in, native2val for items coming out.
 * It also adds an `At` method to the shared array members. Setup must be called after
 * construction, as the constructors do not define the members.
 */
using System.Collections;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>An array type over a host list, so scripts use the host's list without a copy.</summary>
public abstract class NativeListTypeSymbol : ArrayTypeSymbol, IEquatable<NativeListTypeSymbol>
{
    protected NativeListTypeSymbol(Origin? origin, string name, ProxyType item_type)
        : base(origin, name, item_type) { }

    public static IList? AsIList(Val arr) =>
        arr.obj switch
        {
            null => null,
            IList l => l,
            var o => throw new InvalidCastException("Not an IList: " + o.GetType().Name),
        };

    static IList List(Val v) => AsIList(v) ?? throw new NullReferenceException("List is null");

    public abstract IList CreateList(VM vm);

    /// <summary>
    /// A host list that is not IRefcounted, such as the List made by the generic class, leaves
    /// _refc null, and the callbacks' releases then do nothing.
    /// </summary>
    public override void ArrCreate(ExecState exec, out Val arr)
    {
        var l = CreateList(exec.vm);
        arr = new Val
        {
            type = this,
            obj = l,
            _refc = l as IRefcounted,
        };
    }

    public override int ArrCount(Val arr) => List(arr).Count;

    public override void ArrRemoveAt(Val arr, int idx) => List(arr).RemoveAt(idx);

    public override void ArrClear(Val arr) => List(arr).Clear();

    public override uint ClassId() => throw new NotImplementedException();

    public override void Sync(SyncContext ctx) { }

    /// <summary>
    /// Relates this type to the script array with the same items. That array is created here, so it
    /// needs its own Setup before it is handed out.
    /// </summary>
    protected override HashSet<IInstantiable> CollectAllRelatedTypesSet()
    {
        var arr = new GenericArrayTypeSymbol(Origin.Runtime, item_type);
        arr.Setup();
        return [this, arr];
    }

    public bool Equals(NativeListTypeSymbol? o) =>
        ReferenceEquals(this, o) || (o != null && item_type.Equals(o.item_type));

    public override bool Equals(object? obj) => obj is NativeListTypeSymbol n && Equals(n);

    public override int GetHashCode() => name.GetHashCode();
}

/// <summary>A native list type over a host list of `T`, converting items on each access.</summary>
public class NativeListTypeSymbol<T> : NativeListTypeSymbol
{
    static readonly Origin ListOrigin = new("trelk/array", 431);

    readonly Func<Val, T> val2native;
    readonly Func<ProxyType, T, Val> native2val;

    public NativeListTypeSymbol(
        Origin? origin,
        string name,
        Func<Val, T> val2native,
        Func<ProxyType, T, Val> native2val,
        ProxyType item_type
    )
        : base(origin, name, item_type)
    {
        this.val2native = val2native;
        this.native2val = native2val;
    }

    public Func<Val, T> Val2Native => val2native;

    /// <summary>
    /// Runs from Setup; the shared members are defined first and `At` is added to them.
    /// </summary>
    public override void DefineMembers()
    {
        base.DefineMembers();
        Define(new FuncSymbolNative(ListOrigin, "At", item_type, AtCb, IdxArg()));
    }

    /// <summary>
    /// Pops the index and puts the item in the list's slot, so two operands become one result. The
    /// item is fetched before the list is released, since that release may be the last.
    /// </summary>
    Coroutine? AtCb(ExecState exec, FuncArgsInfo _)
    {
        var idx = (int)exec.stack.Pop().num;
        ref var slot = ref exec.stack.Peek();
        var list = slot;
        var r = ArrGetAt(list, idx);
        list._refc?.Release();
        slot = r;
        return null;
    }

    public override IList CreateList(VM vm) => new List<T>();

    /// <summary>
    /// A null object passes the cast and fails at the member access that follows; an object that is
    /// not an IList of T fails at the cast.
    /// </summary>
    static IList<T> Host(Val arr) => (IList<T>)arr.obj!;

    /// <summary>
    /// The item is converted before the list is touched, so a failing conversion leaves the list as
    /// it was. ArrInsert and ArrSetAt keep the same order.
    /// </summary>
    public override void ArrAdd(Val arr, Val val)
    {
        var item = val2native(val);
        Host(arr).Add(item);
    }

    public override void ArrInsert(Val arr, int idx, Val val)
    {
        var item = val2native(val);
        Host(arr).Insert(idx, item);
    }

    public override void ArrSetAt(Val arr, int idx, Val val)
    {
        var item = val2native(val);
        Host(arr)[idx] = item;
    }

    /// <summary>
    /// Compares host values, not script values: the sought value is converted once and the host
    /// list's own IndexOf decides what is equal.
    /// </summary>
    public override int ArrIndexOf(Val arr, Val val)
    {
        var item = val2native(val);
        return Host(arr).IndexOf(item);
    }

    /// <summary>
    /// The item type goes along so that the delegate can give the script value its type.
    /// </summary>
    public override Val ArrGetAt(Val arr, int idx) => native2val(item_type, Host(arr)[idx]);
}
