using System.Numerics;
using Orvane.Records;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>
/// The board's script vocabulary: its enums, records, engine classes and natives, registered into one type registry.
/// The codecs of the last registration are kept here, so that the board's script runners tag values with the same types.
/// </summary>
public sealed partial class TRELK_M2_AutoBindings : IUserBindings
{
    private readonly BindRows _rows = new(PartFile + "_0");
    private readonly List<ClassSymbolNative> _classes = [];
    private readonly List<IType> _lists = [];

    public ScriptCodec<M2E?> Board { get; private set; } = null!;

    public ScriptCodec<IM2Item?> Item { get; private set; } = null!;

    public ScriptCodec<ProtoM2Item?> Proto { get; private set; } = null!;

    public ScriptCodec<ProtoM2ItemBooster?> BoosterProto { get; private set; } = null!;

    public ScriptCodec<M2Pos> Pos { get; private set; } = null!;

    public ScriptCodec<Vector3> Vector { get; private set; } = null!;

    public ScriptCodec<EnumM2FieldLayer> Layer { get; private set; } = null!;

    /// <summary>Registers on its own: begin and end at once.</summary>
    public void Register(Types types)
    {
        RegisterBegin(types);
        RegisterEnd(types);
    }

    /// <summary>Where the definitions of each registration part are recorded as coming from.</summary>
    public const string PartFile = "Runtime/TRELK/autobind/register";

    /// <summary>The one origin every enumeration item records.</summary>
    public static readonly Origin EnumItemOrigin = new(PartFile, 137);

    private NativeTable? _table;
    private BoardEnums? _enums;
    private BoardClasses? _boardClasses;
    private InlineValues? _inline;

    /// <summary>Defines every symbol; types of the game's own bindings may be named before they are set up.</summary>
    public void RegisterBegin(Types types)
    {
        Register_0(types);
        Register_1(types);
        Register_2(types);
        Register_3(types);
        Register_4(types);
    }

    private NativeTable Part(int n)
    {
        var table = _table ?? throw new InvalidOperationException("Registration parts run in order from the first");
        table.BeginFile(PartFile + "_" + n);
        _rows.Begin(PartFile + "_" + n);
        return table;
    }

    /// <summary>The enumerations, the bound classes and the records' fields.</summary>
    public void Register_0(Types types)
    {
        _classes.Clear();
        _lists.Clear();
        _table = new NativeTable(types.ns, PartFile + "_0");
        var table = Part(0);
        _enums = RegisterEnums(table);
        _boardClasses = new BoardClasses(table);
        RegisterRecords(_boardClasses, _enums);
    }

    /// <summary>The two value types that travel inline, and their constructors.</summary>
    public void Register_1(Types types) => _inline = RegisterInlineValues(types, Part(1));

    /// <summary>The board engine's classes, transforms and item queues.</summary>
    public void Register_2(Types types)
    {
        var table = Part(2);
        var classes = Classes();
        RegisterEngine(classes, _enums!, Inline());
        _classes.Add(RegisterTransform(table, Inline().VectorCodec));
        RegisterViewTransforms(classes, Transform);
        _classes.Add(RegisterQueue(table, classes));
    }

    /// <summary>The free functions, and the health and feature lists.</summary>
    public void Register_3(Types types)
    {
        var table = Part(3);
        RegisterFunctions(types, table, Classes(), Inline());
        _lists.AddRange(RegisterHealthAndFeatures(types, Classes(), _enums!));
    }

    /// <summary>The list of amounts and the rows that take it.</summary>
    public void Register_4(Types types)
    {
        Part(4);
        var classes = Classes();
        var amounts = RegisterAmountList(types, classes);
        RegisterListRows(classes, _enums!, Inline().PosCodec, amounts.Codec);
        if (amounts.Defined is not null)
            _lists.Add(amounts.Defined);
        _classes.AddRange(classes.EndAll());
        _classes.Add(Inline().Pos);
        _classes.Add(Inline().Vector);
        _table = null;
    }

    private BoardClasses Classes() =>
        _boardClasses ?? throw new InvalidOperationException("Registration parts run in order from the first");

    private InlineValues Inline() =>
        _inline ?? throw new InvalidOperationException("Registration parts run in order from the first");

    /// <summary>Sets up every bound class once all symbols of every library exist.</summary>
    public void RegisterEnd(Types types)
    {
        foreach (var symbol in _classes)
            symbol.Setup();
        foreach (var list in _lists)
            (list as ArrayTypeSymbol)?.Setup();
    }
}
