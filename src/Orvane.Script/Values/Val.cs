using System.Globalization;

namespace Orvane.Script;

/// <summary>
/// One script value: scalars inline, everything else by reference. Four words: the type, the number, the object and
/// its count, so that the machine's stack and a list's slots move a value in one cache half-line; the few values of
/// more than one number (vectors, rotations, board positions) keep the rest in an object of their own.
/// </summary>
public struct Val
{
    public IType? type;
    public double num;
    public object? obj;
    public IRefcounted? _refc;

    /// <summary>The numbers after the first of a value of more than one, all zero for any other value.</summary>
    public readonly WideNums wide => obj as WideNums ?? WideNums.Zero;

    /// <summary>The second number of a value of several, as a bound field of the value reads and writes it.</summary>
    public double num2
    {
        readonly get => wide.Y;
        set => obj = WideNums.Of(value, wide.Z, wide.W);
    }

    /// <summary>The third number of a value of several.</summary>
    public double num3
    {
        readonly get => wide.Z;
        set => obj = WideNums.Of(wide.Y, value, wide.W);
    }

    public readonly string? str => (string?)obj;

    public readonly bool bval => num == 1;

    public static Val NewInt(double n) => new() { type = Types.Int, num = n };

    public static Val NewNum(long n) => new() { type = Types.Int, num = n };

    public static Val NewFlt(double n) => new() { type = Types.Float, num = n };

    public static Val NewBool(bool b) => new() { type = Types.Bool, num = b ? 1 : 0 };

    public static Val NewStr(string? s) => new() { type = Types.String, obj = s };

    /// <summary>
    /// A value of several numbers; the first is its number, as a one-number value's is, and a value whose other
    /// numbers are all zero is that number alone, so that it takes no object and compares as it always has.
    /// </summary>
    public static Val NewWide(IType? type, double x, double y, double z = 0, double w = 0) =>
        new()
        {
            type = type,
            num = x,
            obj = WideNums.Of(y, z, w),
        };

    public static Val NewObj(object? o, IType? type) =>
        new()
        {
            type = type,
            obj = o,
            _refc = o as IRefcounted,
        };

    public static Val NewObj(IRefcounted? o, IType? type) =>
        new()
        {
            type = type,
            obj = o,
            _refc = o,
        };

    /// <summary>
    /// Makes this value the scalar in place. A reference field is written only when it changes: a whole-struct store
    /// passes every reference field through the collector's barrier, and the slots natives write into mostly hold
    /// the same type already.
    /// </summary>
    internal void SetScalarInPlace(IType t, double n)
    {
        if (!ReferenceEquals(type, t))
            type = t;
        num = n;
        if (obj != null)
            obj = null;
        if (_refc != null)
            _refc = null;
    }

    public void SetInt(double n) => this = NewInt(n);

    public void SetNum(long n) => this = NewNum(n);

    public void SetFlt(double n) => this = NewFlt(n);

    public void SetBool(bool b) => this = NewBool(b);

    public void SetStr(string? s) => this = NewStr(s);

    public void SetObj(object? o, IType? t) => this = NewObj(o, t);

    public void SetObj(IRefcounted? o, IType? t) => this = NewObj(o, t);

    public void SetObjNoRefc(object? o, IType? t) => this = new Val { type = t, obj = o };

    public readonly Val Clone()
    {
        _refc?.Retain();
        return this;
    }

    public readonly void RetainData() => _refc?.Retain();

    public readonly void ReleaseData() => _refc?.Release();

    /// <summary>
    /// The machine's equality: the numbers and the objects equal, types not compared, except that null equals no
    /// number, truth value, enumeration's item or value of numbers, whatever they hold: an `any` holding 0 or false
    /// is not null. Null equals null, an empty reference of any type and a missing entry's zero of no type.
    /// </summary>
    public readonly bool IsDataEqual(in Val o) =>
        num == o.num && (obj == null ? o.obj == null && !NullAgainstNumbers(type, o.type) : obj.Equals(o.obj));

    static bool NullAgainstNumbers(IType? a, IType? b) =>
        ReferenceEquals(a, Types.Null) ? HoldsNumbers(b) : ReferenceEquals(b, Types.Null) && HoldsNumbers(a);

    /// <summary>Whether values of the type are numbers, never null whatever they hold.</summary>
    static bool HoldsNumbers(IType? t) => Types.IsScalar(t) || t is ClassSymbolNative { native_type.IsValueType: true };

    /// <summary>Equality in every field, the one `ValList.IndexOf` and `StackList` use.</summary>
    public readonly bool IsFullyEqual(Val o) =>
        ReferenceEquals(type, o.type) && ReferenceEquals(_refc, o._refc) && IsDataEqual(o);

    public static implicit operator Val(double n) => NewFlt(n);

    public static implicit operator Val(int n) => NewInt(n);

    public static implicit operator Val(string s) => NewStr(s);

    public static implicit operator Val(bool b) => NewBool(b);

    public static explicit operator int(Val v) => (int)v.num;

    public static explicit operator string?(Val v) => (string?)v.obj;

    public static explicit operator bool(Val v) => v.num == 1;

    public override readonly string ToString() =>
        "("
        + (type == null ? "?" : type.GetName())
        + ") num:"
        + Num(num)
        + " obj:"
        + (obj?.ToString() ?? "")
        + " obj.type:"
        + (obj?.GetType().Name ?? "")
        + " (refcs:"
        + (_refc == null ? "" : _refc.refs.ToString(CultureInfo.InvariantCulture))
        + ")";

    static string Num(double n) => n.ToString("R", CultureInfo.InvariantCulture);
}
