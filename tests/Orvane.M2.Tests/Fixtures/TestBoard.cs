/*
 * Assembles a playable merge board in memory and drives it with pointer events. The constructor
 * fills the record store, builds the item factory and spawner repository over it, sets up or
 * restores the field, then hands field, view, drag area and clock to the board and starts its
 * modules. Gestures enter through Tap and DragItem, the board calls script functions by name, and
 * the bodies installed by TestRules change the field. Tests read the outcome through Row, At, the
 * wallet and the recorded lists.
 */
using System.Numerics;
using Orvane.Schema;
using Orvane.Testing;

namespace Orvane.M2.Tests.Fixtures;

/// <summary>A small seeded board over in-memory records, with C# bodies in place of the board scripts.</summary>
public sealed class TestBoard : IDisposable
{
    /// <summary>
    /// Records of different types share one id space in TestConfigs, so these ids must differ from
    /// one another and from the spawner ids 10 to 12 in TestRules; a clash would replace a record.
    /// </summary>
    public const uint Shell1 = 101,
        Shell2 = 102,
        Shell3 = 103,
        Generator = 200,
        Chest = 201,
        Rock = 300,
        Energy = 1,
        ShellSequence = 900,
        FieldId = 700;

    public TestBoard(
        int width,
        int height,
        TestConfigs? configs = null,
        Action<M2FieldItemPersistent>? restore = null,
        IM2ScriptHost? scripts = null,
        Orvane.Script.ScriptTasks? tasks = null
    )
    {
        // A caller may pass a store it has already filled. Records found there are kept, which
        // lets a second board load what a first one saved.
        Configs = configs ?? new TestConfigs();
        AddCatalogue();
        // A store that already holds field 700 supplies the size, and width and height are then
        // ignored.
        FieldConf = Configs.Find<ConfM2Field>(FieldId)
            ?? Configs.Add(
                new ConfM2Field
                {
                    id = FieldId,
                    width = width,
                    height = height,
                }
            );
        Random = new M2RandomGenerator(new M2FixedRandom(7));
        var spawnerFactory = new M2SpawnerFactory(Random);
        Spawners = new M2SpawnerRepository(Configs, spawnerFactory);
        Factory = new M2ItemFactory(Configs, spawnerFactory, Spawners, null);
        var conf = new ConfM2E { sequences = [ShellSequence], field_fallback = FieldId };
        Persistent = new M2FieldItemPersistent(Configs, conf, Factory);
        // Either branch has to finish before Field is read below, because the view and the board
        // are built around that field.
        if (restore is null)
            Persistent.Setup(FieldConf);
        else
            restore(Persistent);
        Field = Persistent.Field;
        View = new TestFieldView(FieldConf);
        Drag = new TestDragAndDrop(View.TileGrid);
        Board = new M2E(
            new TestCamera(),
            conf,
            scripts ?? Scripts,
            Configs,
            Field,
            View,
            Drag,
            Random,
            new M2MergeRule(Configs, conf),
            Clock,
            Resources,
            Resources,
            Animator,
            tasks
        );
        Generators = new M2GeneratorModule(Factory, Configs);
        // Modules are added first and initialised together; a module added after this constructor
        // needs its own Init call, as IceTests does.
        Board.ModuleManager.Add(new M2SpawnerModule(Board));
        Board.ModuleManager.Add(Generators);
        Board.ModuleManager.Init();
        // Runs last because it needs Configs and Scripts. The bodies go into Scripts even when the
        // board was given another script host.
        TestRules.Install(this);
    }

    public M2RandomGenerator Random { get; }

    public M2SpawnerRepository Spawners { get; }

    public M2ItemFactory Factory { get; }

    public M2FieldItemPersistent Persistent { get; }

    public M2GeneratorModule Generators { get; }

    public TestConfigs Configs { get; }

    public ConfM2Field FieldConf { get; }

    public M2FieldItem Field { get; }

    public TestFieldView View { get; }

    public TestDragAndDrop Drag { get; }

    /// <summary>
    /// Set by an initializer, so it exists before the constructor body passes it to the board;
    /// Clock, Resources and Animator rely on the same order.
    /// </summary>
    public TestScriptHost Scripts { get; } = new();

    public ManualClock Clock { get; } = new(1_000_000);

    public TestResources Resources { get; } = new();

    public TestAnimator Animator { get; } = new();

    public M2E Board { get; }

    public List<string> Events { get; } = [];

    /// <summary>
    /// Writes to the field directly, so no script runs and no resource is spent. The id must
    /// already be in Configs. The returned item lets a test read its counters later.
    /// </summary>
    public IM2Item Put(int x, int y, uint protoId, EnumM2FieldLayer layer = EnumM2FieldLayer.Items)
    {
        var item = Field.ItemFactory.Create(Configs.Find<ProtoM2Item>(protoId)!);
        Field.SetAt(layer, new M2Pos(x, y), item, false);
        return item;
    }

    public IM2Item At(int x, int y, EnumM2FieldLayer layer = EnumM2FieldLayer.Items) =>
        Field.At(layer, new M2Pos(x, y))!;

    /// <summary>
    /// Joins the names of one row from left to right, with a dot for a cell whose item has no
    /// prototype: a generator beside one empty cell gives "gen .".
    /// </summary>
    public string Row(int y)
    {
        var cells = new List<string>();
        for (var x = 0; x < Field.Width; x++)
            cells.Add(At(x, y).Proto?.strid ?? ".");
        return string.Join(" ", cells);
    }

    public void Tap(int x, int y, int pointer = 1)
    {
        var e = Pointer(pointer, x, y, x, y);
        Board.OnPointerDown(e);
        Board.OnPointerUp(e);
    }

    /// <summary>
    /// The start is a cell and the end a free point, so a drop may land between cells or outside
    /// the field. The press point stays at the start through all five events.
    /// </summary>
    public void DragItem(int fromX, int fromY, float toX, float toY, int pointer = 1)
    {
        Board.OnPointerDown(Pointer(pointer, fromX, fromY, fromX, fromY));
        Board.OnBeginDrag(Pointer(pointer, fromX, fromY, fromX, fromY));
        Board.OnDrag(Pointer(pointer, toX, toY, fromX, fromY));
        Board.OnEndDrag(Pointer(pointer, toX, toY, fromX, fromY));
        Board.OnPointerUp(Pointer(pointer, toX, toY, fromX, fromY));
    }

    /// <summary>Ends a drag the way a closing board screen does, with the view back in place.</summary>
    public void DragAndDropReset()
    {
        if (Drag.Target is null)
            return;
        // Ends the drag at the drag area and not through Board.OnEndDrag. The context still
        // carries the target, which EndDrag clears after building it.
        var context = Drag.EndDrag(default, default);
        Board.ReturnItemViewToPlace(context.Target, context.StartGridPos, context.Layer);
    }

    /// <summary>
    /// Registers a prototype, which has to happen before Put can find it by id.
    /// </summary>
    public ProtoM2Item AddItem(ProtoM2Item proto)
    {
        Configs.Add(proto);
        return proto;
    }

    public void Dispose() => Board.Dispose();

    private static M2PointerEvent Pointer(int id, float x, float y, float pressX, float pressY) =>
        new(id, new Vector2(x, y), new Vector2(pressX, pressY));

    /// <summary>
    /// Adds a record only where none of that type is found, so a test can register its own version
    /// first, such as the eight-step shell sequence in IceTests.
    /// </summary>
    private void AddCatalogue()
    {
        foreach (var (id, name) in new[] { (Shell1, "shell_1"), (Shell2, "shell_2"), (Shell3, "shell_3") })
            if (Configs.Find<ProtoM2Item>(id) is null)
                Configs.Add(TestRules.Plain(id, name));
        if (Configs.Find<ProtoM2Item>(Rock) is null)
            Configs.Add(TestRules.Block(Rock, "rock"));
        if (Configs.Find<ProtoM2Item>(Generator) is null)
            Configs.Add(TestRules.GeneratorProto(Generator, "gen", [Shell1, Shell2], Shell1));
        if (Configs.Find<ConfM2ItemSequence>(ShellSequence) is null)
            Configs.Add(
                new ConfM2ItemSequence
                {
                    id = ShellSequence,
                    strid = "shells",
                    nodes = [Shell1, Shell2, Shell3],
                }
            );
    }
}
