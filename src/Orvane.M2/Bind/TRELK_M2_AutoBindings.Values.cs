/*
 * Registers the board's enumerations and its two inline value classes, a cell position and a
 * three-part vector, with the script type registry. RegisterEnums and RegisterInlineValues each
 * hand back a record of codecs, which turn script values into native ones and back. Both inline
 * classes keep their parts in the number slots of the Val itself, so x, y and z read and write
 * those slots directly, while methods and neighbour fields first decode the slots into an M2Pos.
 * RegisterInlineValues also keeps its two codecs in Pos and Vector.
 */
using System.Numerics;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

public sealed partial class TRELK_M2_AutoBindings
{
    /// <summary>The codecs of the board's enumerations.</summary>
    private sealed record BoardEnums(
        ScriptCodec<EnumM2FieldLayer> Layer,
        ScriptCodec<EnumM2EconomicsContext> Context,
        ScriptCodec<EnumM2ItemFeatures> Features,
        ScriptCodec<EnumM2FailMessage> Fail,
        ScriptCodec<EnumM2BoosterType> Booster,
        ScriptCodec<EnumFlyRewardContext> Fly
    );

    /// <summary>The two classes whose values travel inline, and their codecs.</summary>
    private sealed record InlineValues(
        ClassSymbolNative Pos,
        ScriptCodec<M2Pos> PosCodec,
        ClassSymbolNative Vector,
        ScriptCodec<Vector3> VectorCodec
    );

    private static BoardEnums RegisterEnums(NativeTable table)
    {
        var layer = Enum<EnumM2FieldLayer>(table, "EnumM2FieldLayer");
        var context = Enum<EnumM2EconomicsContext>(table, "EnumM2EconomicsContext");
        var features = Enum<EnumM2ItemFeatures>(table, "EnumM2ItemFeatures");
        var fail = Enum<EnumM2FailMessage>(table, "EnumM2FailMessage");
        // The codecs of this enumeration, EnumM2GeneratorMode and EnumStatusConfirmation are
        // dropped, since BoardEnums has no place for them; the calls matter for defining the types
        // in the table.
        Enum<EnumM2Hint>(table, "EnumM2Hint");
        Enum<EnumM2GeneratorMode>(table, "EnumM2GeneratorMode");
        var booster = Enum<EnumM2BoosterType>(table, "EnumM2BoosterType");
        Enum<EnumStatusConfirmation>(table, "EnumStatusConfirmation");
        var fly = Enum<EnumFlyRewardContext>(table, "EnumFlyRewardContext");
        return new BoardEnums(layer, context, features, fail, booster, fly);
    }

    private static ScriptCodec<T> Enum<T>(NativeTable table, string name)
        where T : struct, System.Enum
    {
        // The symbol is made once, and the codec's callback hands out that same instance whenever
        // it is asked for the type.
        var symbol = table.Enum<T>(name, EnumItemOrigin);
        return Codecs.Enum<T>(() => symbol);
    }

    private InlineValues RegisterInlineValues(Types types, NativeTable table)
    {
        // Codec and class need each other, so both symbols start as null. The lambdas capture the
        // variables, not their values, and see the symbols once they are assigned below; a codec
        // asked for its type or told to write before then would use null.
        ClassSymbolNative? pos = null;
        ClassSymbolNative? vector = null;
        var posCodec = new ScriptCodec<M2Pos>(
            () => new ProxyType(pos),
            (in Val v) =>
            {
                Script_M2Pos.Decode(in v, out var p);
                return p;
            },
            (ref Val v, M2Pos p) => v = Script_M2Pos.ToVal(p, pos)
        );
        var vectorCodec = new ScriptCodec<Vector3>(
            () => new ProxyType(vector),
            (in Val v) =>
            {
                Script_M2UEVector3.Decode(in v, out var p);
                return p;
            },
            (ref Val v, Vector3 p) => v = Script_M2UEVector3.ToVal(p, vector)
        );
        // A vector created without values starts as default, which is 0 in all three parts. The
        // class must be assigned before NewM2UEVector3 is registered with vectorCodec as its
        // result.
        vector = InlineClass(
            "M2UEVector3",
            typeof(Vector3),
            v => vectorCodec.Read(in v),
            (ExecState _, ref Val v, IType t) => v = Script_M2UEVector3.ToVal(default, t)
        );
        // The setter narrows to single precision before storing, so a part reads back as the
        // native Vector3 would hold it: 0.1 becomes about 0.100000001.
        DefineNumber(vector, "x", v => v.num, (ref Val v, double n) => v.num = (float)n, Codecs.Float);
        DefineNumber(vector, "y", v => v._num2, (ref Val v, double n) => v._num2 = (float)n, Codecs.Float);
        DefineNumber(vector, "z", v => v._num3, (ref Val v, double n) => v._num3 = (float)n, Codecs.Float);
        types.ns.Define(vector);
        table.Func(
            "NewM2UEVector3",
            Codecs.Float.Arg("x"),
            Codecs.Float.Arg("y"),
            Codecs.Float.Arg("z"),
            vectorCodec,
            (x, y, z) => new Vector3(x, y, z)
        );
        // A position created without values is M2Pos.Zero, not M2Pos.None, so it names a cell.
        pos = InlineClass(
            "M2Pos",
            typeof(M2Pos),
            v => posCodec.Read(in v),
            (ExecState _, ref Val v, IType t) => v = Script_M2Pos.ToVal(M2Pos.Zero, t)
        );
        // Writes go through ToInt32, so the slot holds a whole number even when a script assigns a
        // fraction.
        DefineNumber(pos, "x", v => v.num, (ref Val v, double n) => v.num = ScriptNumbers.ToInt32(n), Codecs.Int);
        DefineNumber(pos, "y", v => v._num2, (ref Val v, double n) => v._num2 = ScriptNumbers.ToInt32(n), Codecs.Int);
        DefineNeighbour(pos, posCodec, "to_left", p => p.to_left);
        DefineNeighbour(pos, posCodec, "to_right", p => p.to_right);
        DefineNeighbour(pos, posCodec, "to_below", p => p.to_below);
        DefineNeighbour(pos, posCodec, "to_above", p => p.to_above);
        DefinePosMethod(pos, posCodec, "IsNone", Codecs.Bool, p => p.IsNone());
        DefinePosMethod(pos, posCodec, "ToString", Codecs.String, p => p.ToString());
        pos.Define(
            _rows.Fn(
                "Is",
                Codecs.Bool.ScriptType,
                0,
                (exec, _) =>
                {
                    // Arguments come off the stack last first: for a call Is(3, 4) the pops give
                    // 4, then 3, then the position itself. Popping in declaration order would swap
                    // x and y.
                    var y = BindRows.Pop(exec, Codecs.Int);
                    var x = BindRows.Pop(exec, Codecs.Int);
                    BindRows.Push(exec, Codecs.Bool, BindRows.Pop(exec, posCodec).Is(x, y));
                    return null;
                },
                BindRows.Arg("x", Codecs.Int),
                BindRows.Arg("y", Codecs.Int)
            )
        );
        types.ns.Define(pos);
        table.Func("NewM2Pos", Codecs.Int.Arg("x"), Codecs.Int.Arg("y"), posCodec, (x, y) => new M2Pos(x, y));
        Pos = posCodec;
        Vector = vectorCodec;
        return new InlineValues(pos, posCodec, vector, vectorCodec);
    }

    /// <summary>
    /// A delegate of its own is needed because Action cannot take its argument by ref, and the
    /// setter has to change the caller's Val rather than a copy.
    /// </summary>
    private delegate void NumberSetter(ref Val v, double n);

    /// <summary>
    /// The box function is what turns the inline slots into a native object, here by running the
    /// matching codec's read.
    /// </summary>
    private ClassSymbolNative InlineClass(string name, Type native, Func<Val, object?> box, VM.ClassCreator create) =>
        new(_rows.Next(), name, create, native, box, null);

    /// <summary>
    /// Defines a field that lives in one number slot. Slot access comes from get and set, while the
    /// codec only supplies the declared type and decides between int and float on a read.
    /// </summary>
    private void DefineNumber<T>(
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
                _rows.Next(),
                name,
                codec.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                {
                    // The type is resolved at the first read, not at definition, and the captured
                    // variable keeps the answer for later reads of this field.
                    isInt ??= codec.ScriptType.resolved == Types.Int;
                    res = isInt.Value ? Val.NewInt(get(v)) : Val.NewFlt(get(v));
                },
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) => set(ref v, nv.num)
            )
        );
    }

    /// <summary>
    /// Defines a read-only field, as the null setter shows. Each read decodes the position, lets
    /// next compute the neighbour and encodes the result, so nothing is stored. Its type is a proxy
    /// to the class being defined, which lets the class refer to itself.
    /// </summary>
    private void DefineNeighbour(
        ClassSymbolNative cls,
        ScriptCodec<M2Pos> codec,
        string name,
        Func<M2Pos, M2Pos> next
    ) =>
        cls.Define(
            new FieldSymbol(
                _rows.Next(),
                name,
                new ProxyType(cls),
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => codec.Write(ref res, next(codec.Read(in v))),
                null
            )
        );

    /// <summary>
    /// Suits only methods without arguments: the body pops one value, the position, and pushes one
    /// result in its place.
    /// </summary>
    private void DefinePosMethod<R>(
        ClassSymbolNative cls,
        ScriptCodec<M2Pos> codec,
        string name,
        ScriptCodec<R> result,
        Func<M2Pos, R> body
    ) => cls.Define(_rows.Fn(name, result.ScriptType, 0, (exec, _) =>
            {
                BindRows.Push(exec, result, body(BindRows.Pop(exec, codec)));
                return null;
            }));
}
