using System.Numerics;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>
/// The board's script vocabulary: its enums, records, engine classes and natives, registered into one type registry.
/// The registration is generated from <c>TRELK_M2_AutoBindings.bindings</c>; this part holds what the table cannot
/// say: the order the parts run in, and the transforms of the host's scene, which the board library does not know.
/// The codecs of the last registration are kept, so that the board's script runners tag values with the same types.
/// </summary>
public sealed partial class TRELK_M2_AutoBindings : IUserBindings
{
    private readonly BindRows _rows = new(PartFile + "_0");
    private readonly List<IType> _lists = [];
    private NativeTable? _table;

    /// <summary>Where the definitions of each registration part are recorded as coming from.</summary>
    public const string PartFile = "Runtime/TRELK/autobind/register";

    /// <summary>The one origin every enumeration item records.</summary>
    public static readonly Origin EnumItemOrigin = new(PartFile, 137);

    /// <summary>The host's transforms; set by the game before registration.</summary>
    public IM2TransformAccess? Transforms { get; set; }

    /// <summary>Registers on its own: begin and end at once.</summary>
    public void Register(Types types)
    {
        RegisterBegin(types);
        RegisterEnd(types);
    }

    /// <summary>Starts a registration part; the first one starts the registration afresh.</summary>
    private NativeTable Part(Types types, int n)
    {
        if (n == 0)
        {
            _lists.Clear();
            _table = new NativeTable(types.ns, PartFile + "_0");
        }
        var table = _table ?? throw new InvalidOperationException("Registration parts run in order from the first");
        table.BeginFile(PartFile + "_" + n);
        _rows.Begin(PartFile + "_" + n);
        return table;
    }

    private void EndParts() => _table = null;

    private static ScriptCodec<T> Enum<T>(NativeTable table, string name)
        where T : struct, System.Enum
    {
        var symbol = table.Enum<T>(name, EnumItemOrigin);
        return Codecs.Enum<T>(() => symbol);
    }

    private static InvalidOperationException EmptyQueue() => new("The item queue is empty");

    internal IM2TransformAccess AccessOrThrow() =>
        Transforms ?? throw new InvalidOperationException("This board has no scene objects to move");

    /// <summary>A scene object's transform, of the host's own type: its local and world positions.</summary>
    private (ClassSymbolNative, ScriptCodec<object?>) DefineM2UETransform(NativeTable table, Registration s)
    {
        var access = Transforms;
        var symbol = new ClassSymbolNative(
            _rows.Next(),
            "M2UETransform",
            default,
            null,
            null,
            access?.NativeType ?? typeof(object),
            null,
            null
        );
        table.Namespace.Define(symbol);
        var codec = new ScriptCodec<object?>(
            () => new ProxyType(symbol),
            (in Val v) =>
                v.obj is null || access is null || access.NativeType.IsInstanceOfType(v.obj)
                    ? v.obj
                    : throw new InvalidCastException($"{v.obj.GetType().Name} is not a transform"),
            (ref Val v, object? x) => v = new Val { type = symbol, obj = x }
        );
        DefinePosition(
            symbol,
            codec,
            s._M2UEVector3,
            "localPosition",
            (a, t) => a.GetLocalPosition(t),
            (a, t, p) => a.SetLocalPosition(t, p)
        );
        DefinePosition(
            symbol,
            codec,
            s._M2UEVector3,
            "position",
            (a, t) => a.GetPosition(t),
            (a, t, p) => a.SetPosition(t, p)
        );
        return (symbol, codec);
    }

    private void DefinePosition(
        ClassSymbolNative cls,
        ScriptCodec<object?> self,
        ScriptCodec<Vector3> vector,
        string name,
        Func<IM2TransformAccess, object, Vector3> get,
        Action<IM2TransformAccess, object, Vector3> set
    ) =>
        cls.Define(
            new FieldSymbol(
                _rows.Next(),
                name,
                vector.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                    vector.Write(ref res, get(AccessOrThrow(), TransformOf(self, in v))),
                (ExecState? _, ref Val v, Val nv, FieldSymbol _) =>
                    set(AccessOrThrow(), TransformOf(self, in v), vector.Read(in nv))
            )
        );

    private static object TransformOf(ScriptCodec<object?> codec, in Val v) =>
        codec.Read(in v) ?? throw new NullReferenceException("The transform is null");
}
