namespace Orvane.Script;

/// <summary>The codecs of the built-in script types; bound classes and enumerations get theirs from <see cref="Codecs.Object"/> and <see cref="Codecs.Enum"/>.</summary>
public static class Codecs
{
    public static readonly ScriptCodec<int> Int = new(
        () => new ProxyType(Types.Int),
        (in Val v) => (int)v.num,
        (ref Val v, int x) => v.SetScalarInPlace(Types.Int, x)
    );

    /// <summary>Ids: a negative number wraps as a signed 32-bit integer does (-1 is 4294967295).</summary>
    public static readonly ScriptCodec<uint> UInt = new(
        () => new ProxyType(Types.Int),
        (in Val v) => v.num < 0 ? unchecked((uint)(int)v.num) : (uint)v.num,
        (ref Val v, uint x) => v.SetScalarInPlace(Types.Int, x)
    );

    public static readonly ScriptCodec<long> Long = new(
        () => new ProxyType(Types.Int),
        (in Val v) => (long)v.num,
        (ref Val v, long x) => v.SetScalarInPlace(Types.Int, x)
    );

    public static readonly ScriptCodec<float> Float = new(
        () => new ProxyType(Types.Float),
        (in Val v) => (float)v.num,
        (ref Val v, float x) => v.SetScalarInPlace(Types.Float, x)
    );

    public static readonly ScriptCodec<double> Double = new(
        () => new ProxyType(Types.Float),
        (in Val v) => v.num,
        (ref Val v, double x) => v.SetScalarInPlace(Types.Float, x)
    );

    public static readonly ScriptCodec<bool> Bool = new(
        () => new ProxyType(Types.Bool),
        (in Val v) => v.num == 1,
        (ref Val v, bool x) => v.SetScalarInPlace(Types.Bool, x ? 1 : 0)
    );

    public static readonly ScriptCodec<string?> String = new(
        () => new ProxyType(Types.String),
        (in Val v) => (string?)v.obj,
        (ref Val v, string? x) => v = Val.NewStr(x)
    );

    public static readonly ScriptCodec<IType?> Type = new(
        () => new ProxyType(Types.Type),
        (in Val v) => v.obj == null ? null : (IType)v.obj,
        (ref Val v, IType? x) => v = new Val { type = Types.Type, obj = x }
    );

    /// <summary>
    /// Values of any type, passed through as they are. A value given back takes a count of its own for the slot it
    /// lands in: the native's holder of it (an argument let go after the call, the host's own store) keeps its count.
    /// </summary>
    public static readonly ScriptCodec<Val> Any = new(
        () => new ProxyType(Types.Any),
        (in Val v) => v,
        (ref Val v, Val x) =>
        {
            x.RetainData();
            v = x;
        }
    )
    {
        Holds = true,
    };

    /// <summary>An object of a bound class; another class is an invalid cast, none stays none.</summary>
    public static ScriptCodec<T?> Object<T>(Func<IType> scriptType)
        where T : class =>
        new(
            () => new ProxyType(scriptType()),
            (in Val v) => v.obj == null ? null : (T)v.obj,
            (ref Val v, T? x) => v = new Val { type = scriptType(), obj = x }
        );

    /// <summary>An enumeration, as its number.</summary>
    public static ScriptCodec<TEnum> Enum<TEnum>(Func<IType> scriptType)
        where TEnum : struct, System.Enum =>
        new(
            () => new ProxyType(scriptType()),
            (in Val v) => (TEnum)System.Enum.ToObject(typeof(TEnum), (long)v.num),
            (ref Val v, TEnum x) =>
                v = new Val
                {
                    type = scriptType(),
                    num = Convert.ToInt64(x, System.Globalization.CultureInfo.InvariantCulture),
                }
        );
}
