/*
 * Defines the script types Vector3 and Quaternion, whose components sit in the number slots of a
 * script value instead of in an object. One codec per type turns the slots into the .NET struct
 * and back, and the helpers build members that read through the codec, call a function and write
 * the result. RegisterVector must run first, because the rotation's members use Vector. The
 * vector's look_rot points the other way, so it reads Rotation only when a script evaluates it,
 * and both symbols are set up once both types are defined.
 */
using System.Numerics;
using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

public sealed partial class EngineScriptBindings
{
    private delegate void Replace<T>(ref T value, float n);

    private void RegisterVector(Types types, NativeTable t)
    {
        // The codec and the symbol need each other. The lambdas capture this variable, not its
        // present null, so they see the symbol assigned below as long as nobody calls them
        // earlier.
        ClassSymbolNative? symbol = null;
        // X is read from num, Y and Z from wide. EncodeVector has to fill the same slots, so that
        // (1, 2, 3) reads back as num 1, wide.Y 2 and wide.Z 3.
        var codec = new ScriptCodec<Vector3>(
            () => new ProxyType(symbol),
            (in Val v) => new Vector3((float)v.num, (float)v.wide.Y, (float)v.wide.Z),
            (ref Val v, Vector3 x) => v = EncodeVector(x, symbol)
        );
        symbol = new ClassSymbolNative(
            Next(),
            "Vector3",
            (ExecState _, ref Val v, IType type) => v = EncodeVector(Vector3.Zero, type),
            typeof(Vector3),
            v => codec.Read(in v),
            null
        );
        Vector = codec;
        Component3(symbol, codec, "x", v => v.X, (ref Vector3 v, float n) => v.X = n);
        Component3(symbol, codec, "y", v => v.Y, (ref Vector3 v, float n) => v.Y = n);
        Component3(symbol, codec, "z", v => v.Z, (ref Vector3 v, float n) => v.Z = n);
        InlineGetter(symbol, codec, "len", Codecs.Float, ScriptMath.Length);
        InlineGetter(symbol, codec, "len2", Codecs.Float, ScriptMath.Length2);
        InlineGetter(symbol, codec, "normalized", codec, ScriptMath.Normalized);
        // The rotation type is defined next, so the field names it and finds its codec when read.
        symbol.Define(
            new FieldSymbol(
                Next(),
                "look_rot",
                types.ns.T("Quaternion"),
                (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                    Rotation.Write(ref res, ScriptMath.LookRotation(codec.Read(in v))),
                null
            )
        );
        InlineMethod(symbol, codec, "Equals", codec, "v", Codecs.Bool, ScriptMath.AreEqual);
        InlineMethod(symbol, codec, "Add", codec, "v", codec, (a, b) => a + b);
        // The receiver is the left operand: (5, 0, 0).Sub((2, 0, 0)) gives (3, 0, 0).
        InlineMethod(symbol, codec, "Sub", codec, "v", codec, (a, b) => a - b);
        // Mult on a vector takes a number and scales: (1, 2, 3) by 2 gives (2, 4, 6). The
        // rotation's Mult takes a vector and rotates it.
        InlineMethod(symbol, codec, "Mult", Codecs.Float, "v", codec, (a, k) => a * k);
        InlineMethod(symbol, codec, "Angle", codec, "v", Codecs.Float, ScriptMath.Angle);
        types.ns.Define(symbol);
        t.Func("NewVector3", Codecs.Float.Arg("x"), Codecs.Float.Arg("y"), Codecs.Float.Arg("z"), codec, (x, y, z) =>
            new Vector3(x, y, z)
        );
    }

    private void RegisterRotation(Types types, NativeTable t)
    {
        // Assigned after the codec that captures it, for the same reason as in RegisterVector.
        ClassSymbolNative? symbol = null;
        var codec = new ScriptCodec<Quaternion>(
            () => new ProxyType(symbol),
            (in Val v) => new Quaternion((float)v.num, (float)v.wide.Y, (float)v.wide.Z, (float)v.wide.W),
            (ref Val v, Quaternion q) => v = EncodeRotation(q, symbol)
        );
        symbol = new ClassSymbolNative(
            Next(),
            "Quaternion",
            (ExecState _, ref Val v, IType type) => v = EncodeRotation(default, type),
            typeof(Quaternion),
            v => codec.Read(in v),
            null
        );
        Rotation = codec;
        // Writing angles replaces the whole rotation with one built from the given vector. The new
        // value takes v.type, so it keeps the type it had before the write.
        symbol.Define(
            new FieldSymbol(
                Next(),
                "angles",
                Vector.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                    Vector.Write(ref res, ScriptMath.ToEuler(codec.Read(in v))),
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) =>
                    v = EncodeRotation(ScriptMath.FromEuler(Vector.Read(in nv)), v.type)
            )
        );
        // The receiver is passed as the first operand; quaternion products depend on order, so the
        // two must not be swapped.
        InlineMethod(symbol, codec, "Add", codec, "v", codec, ScriptMath.Multiply);
        InlineMethod(symbol, codec, "Mult", Vector, "v", Vector, ScriptMath.Rotate);
        types.ns.Define(symbol);
        // The vector's setup waits until here as well, because its look_rot field names Quaternion
        // through the namespace and that name is defined only just above.
        symbol.Setup();
        ((ClassSymbolNative)Vector.ScriptType.resolved!).Setup();
        // The three numbers are Euler angles, as in the angles field, not the first three
        // components of the quaternion.
        t.Func("NewQuaternion", Codecs.Float.Arg("x"), Codecs.Float.Arg("y"), Codecs.Float.Arg("z"), codec, (x, y, z) =>
            ScriptMath.FromEuler(new Vector3(x, y, z))
        );
    }

    private static Val EncodeVector(Vector3 v, IType? type) => Val.NewWide(type, v.X, v.Y, v.Z);

    private static Val EncodeRotation(Quaternion q, IType? type) => Val.NewWide(type, q.X, q.Y, q.Z, q.W);

    /// <summary>One coordinate: writing it changes only the value it was reached through.</summary>
    private void Component3(
        ClassSymbolNative symbol,
        ScriptCodec<Vector3> codec,
        string name,
        Func<Vector3, float> get,
        Replace<Vector3> set
    ) =>
        symbol.Define(
            new FieldSymbol(
                Next(),
                name,
                Codecs.Float.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewFlt(get(codec.Read(in v))),
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) =>
                {
                    // A coordinate write is read, change, write back: setting x to 9 on (1, 2, 3)
                    // decodes the vector, changes X in the local copy and stores (9, 2, 3) into v.
                    var value = codec.Read(in v);
                    set(ref value, (float)nv.num);
                    v = EncodeVector(value, v.type);
                }
            )
        );

    private void InlineGetter<T, R>(
        ClassSymbolNative symbol,
        ScriptCodec<T> codec,
        string name,
        ScriptCodec<R> result,
        Func<T, R> get
    ) =>
        symbol.Define(
            new FieldSymbol(
                Next(),
                name,
                result.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => result.Write(ref res, get(codec.Read(in v))),
                null
            )
        );

    /// <summary>A method of an inline value: its argument is popped first, then the receiver, an ordinary value.</summary>
    private void InlineMethod<T, A, R>(
        ClassSymbolNative symbol,
        ScriptCodec<T> codec,
        string name,
        ScriptCodec<A> arg,
        string argName,
        ScriptCodec<R> result,
        Func<T, A, R> body
    ) =>
        symbol.Define(
            new FuncSymbolNative(
                Next(),
                name,
                result.ScriptType,
                (exec, _) =>
                {
                    // The argument was pushed last, so it comes off first. Each value is decoded
                    // before its data is released, since the codec may still need what the value
                    // holds.
                    var va = exec.stack.Pop();
                    var a = arg.Read(in va);
                    va.ReleaseData();
                    var vs = exec.stack.Pop();
                    var self = codec.Read(in vs);
                    vs.ReleaseData();
                    // Push returns the new top slot by reference and the codec fills it in place;
                    // both operands are already off the stack by then.
                    result.Write(ref exec.stack.Push(), body(self, a));
                    return null;
                },
                new FuncArgSymbol(argName, arg.ScriptType)
            )
        );
}
