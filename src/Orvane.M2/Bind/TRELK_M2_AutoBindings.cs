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
    private const string File = "m2/bindings";

    private readonly BindRows _rows = new(File);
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

    /// <summary>Defines every symbol; types of the game's own bindings may be named before they are set up.</summary>
    public void RegisterBegin(Types types)
    {
        _classes.Clear();
        var table = new NativeTable(types.ns, File);
        var enums = RegisterEnums(table);
        var inline = RegisterInlineValues(types, table);
        var classes = new BoardClasses(table);
        RegisterRecords(classes, enums);
        RegisterEngine(classes, enums, inline);
        RegisterFunctions(types, classes, inline);
        var amounts = RegisterAmountList(types, classes);
        RegisterListRows(classes, enums, inline.PosCodec, amounts.Codec);
        var transform = RegisterTransform(table, inline.VectorCodec);
        RegisterViewTransforms(classes, Transform);
        var queue = RegisterQueue(table, classes);
        _lists.Clear();
        _lists.AddRange(RegisterHealthAndFeatures(types, classes, enums));
        if (amounts.Defined is not null)
            _lists.Add(amounts.Defined);
        _classes.AddRange(classes.EndAll());
        _classes.Add(inline.Pos);
        _classes.Add(inline.Vector);
        _classes.Add(transform);
        _classes.Add(queue);
    }

    /// <summary>Sets up every bound class once all symbols of every library exist.</summary>
    public void RegisterEnd(Types types)
    {
        foreach (var symbol in _classes)
            symbol.Setup();
        foreach (var list in _lists)
            (list as ArrayTypeSymbol)?.Setup();
    }
}
