/*
 * Implements the array operations on a ValList obtained for the running machine, and lets the
 * array type itself be written and read through Sync. Operations reach the list through two
 * accessors that differ in the error for a null list: ArrGetAt and ArrSetAt use Indexed, the
 * others List. Only the item type is synced; reading rebuilds the name and runs Setup, which the
 * constructors leave to their caller.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The array type over script values held in a pooled `ValList`.</summary>
public sealed class GenericArrayTypeSymbol : ArrayTypeSymbol, IEphemeralType, IEquatable<GenericArrayTypeSymbol>
{
    public const uint CLASS_ID = 10;

    public GenericArrayTypeSymbol() { }

    public GenericArrayTypeSymbol(Origin? origin, ProxyType item_type)
        : base(origin, item_type) { }

    public static ValList? AsValList(Val v) =>
        v.obj switch
        {
            null => null,
            ValList l => l,
            var o => throw new InvalidCastException("Not a ValList: " + o.GetType().Name),
        };

    // A list that is null fails as the null constant does, however it came to be null: an index names its type,
    // a member finds no object.
    static ValList List(Val v) =>
        AsValList(v) ?? throw new NullReferenceException("The object of a method call is null");

    static ValList Indexed(Val v) =>
        AsValList(v) ?? throw new InvalidOperationException("Not an array: " + Types.Null.GetName());

    public override void ArrCreate(ExecState exec, out Val arr)
    {
        var l = ValList.New(exec.vm);
        // The same list goes into both fields: obj is what the operations work on, _refc is what
        // the callbacks release.
        arr = new Val
        {
            type = this,
            obj = l,
            _refc = l,
        };
    }

    public override int ArrCount(Val arr) => List(arr).Count;

    public override void ArrAdd(Val arr, Val val) => List(arr).Add(val.Clone());

    public override Val ArrGetAt(Val arr, int idx) => Indexed(arr)[idx].Clone();

    /// <summary>
    /// Passes val on as given, without the clone that ArrAdd and ArrInsert make.
    /// </summary>
    public override void ArrSetAt(Val arr, int idx, Val val) => Indexed(arr).ReplaceAt(idx, val);

    public override void ArrRemoveAt(Val arr, int idx) => List(arr).RemoveAt(idx);

    /// <summary>
    /// Searches from the front by IsDataEqual, so the first of several equal items is found; -1
    /// means none.
    /// </summary>
    public override int ArrIndexOf(Val arr, Val val)
    {
        var l = List(arr);
        for (int i = 0; i < l.Count; i++)
            if (l[i].IsDataEqual(val))
                return i;
        return -1;
    }

    public override void ArrClear(Val arr) => List(arr).Clear();

    public override void ArrInsert(Val arr, int idx, Val val)
    {
        var l = List(arr);
        // The cast turns a negative index into a huge number, so one test covers both ends. With 3
        // items, 0 to 3 pass and 3 appends, while 4 and -1 (4294967295 as uint) throw.
        if ((uint)idx > (uint)l.Count)
            throw new ArgumentOutOfRangeException(nameof(idx));
        l.Insert(idx, val.Clone());
    }

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        Marshall.SyncTypeRef(ctx, ref item_type);
        if (!ctx.is_read)
            return;
        name = "[]" + item_type;
        Setup();
    }

    public bool Equals(GenericArrayTypeSymbol? o) =>
        ReferenceEquals(this, o) || (o != null && item_type.Equals(o.item_type));

    public override bool Equals(object? obj) => obj is GenericArrayTypeSymbol a && Equals(a);

    public override int GetHashCode() => name.GetHashCode();
}
