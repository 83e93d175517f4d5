using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>Classes whose values travel inline in a script value, with no object behind them: positions and vectors.</summary>
internal static class BindInline
{
    public delegate void Decoder<T>(in Val v, out T value);

    public delegate void NumberSetter(ref Val v, double n);

    /// <summary>Reads a value by its decoder; writes it tagged with the class, which is made after the codec.</summary>
    public static ScriptCodec<T> Codec<T>(
        Func<ClassSymbolNative> symbol,
        Decoder<T> decode,
        Func<T, IType?, Val> toVal
    ) =>
        new(
            () => new ProxyType(symbol()),
            (in Val v) =>
            {
                decode(in v, out var value);
                return value;
            },
            (ref Val v, T value) => v = toVal(value, symbol())
        );

    public static ClassSymbolNative Class(
        BindRows rows,
        string name,
        Type native,
        Func<Val, object?> box,
        VM.ClassCreator create
    ) => new(rows.Next(), name, create, native, box, null);

    /// <summary>A number held in one slot of the value; setting it changes the value the script variable holds.</summary>
    public static void Number<T>(
        BindRows rows,
        ClassSymbolNative cls,
        string name,
        Func<Val, double> get,
        NumberSetter set,
        ScriptCodec<T> codec
    )
    {
        // The codec makes its script type afresh each time it is asked, so a read settles int or float once.
        bool? isInt = null;
        cls.Define(
            new FieldSymbol(
                rows.Next(),
                name,
                codec.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                {
                    isInt ??= codec.ScriptType.resolved == Types.Int;
                    res = isInt.Value ? Val.NewInt(get(v)) : Val.NewFlt(get(v));
                },
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) => set(ref v, nv.num)
            )
        );
    }

    /// <summary>A read-only member computed from the value; the value itself is left as it was.</summary>
    public static void Getter<TSelf, R>(
        BindRows rows,
        ClassSymbolNative cls,
        ScriptCodec<TSelf> self,
        string name,
        ScriptCodec<R> result,
        Func<TSelf, R> get
    ) =>
        cls.Define(
            new FieldSymbol(
                rows.Next(),
                name,
                result.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => result.Write(ref res, get(self.Read(in v))),
                null
            )
        );
}
