/*
 * Defines the script classes for orders and converts game objects into script values of those
 * classes. Register builds the classes, keeps their codecs and then publishes the instance in
 * OrdersExtensions.Bindings. Manager, Order, ConfOrder, Board and Cells write through the kept
 * codecs, so they work only after Register. Scripts reach the game through the registered members,
 * which look at the card's node before touching it, as a card can outlive its node.
 */
using Orvane.M2;
using Orvane.M2.Bind;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Orders;

/// <summary>
/// The orders' script vocabulary: the orders manager of the open board, its strip, an order card and the opaque
/// order, registered after the board's symbols so that the order scripts can name the board too.
/// </summary>
public sealed class OrdersScriptBindings
{
    private const string File = "orders/bindings";

    private TRELK_M2_AutoBindings _board = null!;
    private ScriptCodec<OrdersManager?> _manager = null!;
    private ScriptCodec<Order?> _order = null!;
    private ScriptCodec<ConfOrder?> _confOrder = null!;
    private GenericArrayTypeSymbol _cells = null!;
    /// <summary>
    /// Counts the symbols defined by hand here, so that each gets its own origin line under File.
    /// </summary>
    private int _line;

    public void Register(Types types, TRELK_M2_AutoBindings board)
    {
        _board = board;
        var t = new NativeTable(types.ns, File);
        // The classes are created before their members are added because members use each other's
        // codecs: the manager returns the strip, the strip takes an order and returns a card.
        var order = t.Class<Order>("Order");
        var confOrder = t.Class<ConfOrder>("ConfOrder", null, () => new ConfOrder());
        var manager = t.Class<OrdersManager>("OrdersManager");
        var strip = t.Class<OrdersView>("OrdersView");
        var card = t.Class<OrderViewModel>("OrderView");
        RegisterConfOrder(types, confOrder);
        // IsCompletedLevel counts the current level itself as completed: at level 5 both 4 and 5
        // give true. Missing levels count as 0, and a negative argument wraps to a huge uint, so
        // -1 becomes 4294967295 and gives false.
        manager
            .Getter("OrdersView", strip.Codec, m => m.OrdersView)
            .Method("IsCompletedOrder", Codecs.String.Arg("identifier"), Codecs.Bool, (m, id) =>
                m.IsCompletedOrder(id ?? "")
            )
            .Method("IsCompletedLevel", Codecs.Int.Arg("level"), Codecs.Bool, (m, level) =>
                (m.PazLevels?.CurLevel ?? 0) >= unchecked((uint)level)
            )
            .Method("ActiveOrdersAmount", Codecs.Int, m => m.OrdersGenerator?.PAZ.Count ?? 0);
        // AddTask is built as a raw symbol because it takes a coroutine and works on the stack
        // itself: it spawns a fiber from the function and hands it to the manager's tasks.
        manager.Symbol.Define(
            new FuncSymbolNative(
                Next(),
                "AddTask",
                new ProxyType(Types.Void),
                (exec, _) =>
                {
                    // Values come off in reverse order, the function argument first and the
                    // manager it was called on second; swapping the pops would mix them up.
                    var fn = exec.stack.Pop();
                    var fiber = TRELKExtensions.Spawn(exec, fn);
                    // Released only after Spawn has used the function; the manager below is
                    // likewise read from its value before that value is released.
                    fn.ReleaseData();
                    var self = exec.stack.Pop();
                    var target = (OrdersManager?)self.obj ?? throw new NullReferenceException("AddTask");
                    self.ReleaseData();
                    OrdersExtensions.AddTask(target, fiber);
                    return null;
                },
                new FuncArgSymbol(
                    "fn",
                    new ProxyType(new FuncSignature(FuncSignatureAttrib.Coro, new ProxyType(Types.Void)))
                )
            )
        );
        strip
            .Method("Find", order.Codec.Arg("order"), card.Codec, (s, o) => s.Find(o!))
            .Method("ScrollRect", Codecs.Bool.Arg("enable"), (s, enable) => s.ScrollRect(enable))
            .Method("Remove", order.Codec.Arg("order"), (s, o) => s.RemoveItemView(o!));
        // The engine's scene types are registered after the orders; they are named here and found when first used.
        var node = SceneType(types, "GameObject");
        // A destroyed node is given to scripts as null. The two animation calls return 0 when the
        // card has no strip, so a script waiting for that time does not wait.
        card.Getter("GameObject", node, c => c.CardObject is { IsDestroyed: false } n ? n : null)
            .Method("AnimComplete", Codecs.Float, c => Strip(c)?.AnimComplete(c) ?? 0)
            .Method("Reset", c => c.Reset())
            .Method("GetItem", Codecs.Int.Arg("index"), board.Transform, (c, i) => ItemSlot(c, i))
            .Method("ShowReward", Codecs.Float, c => Strip(c)?.ShowReward(c) ?? 0);
        order.End();
        confOrder.End();
        manager.End();
        strip.End();
        card.End();
        _manager = manager.Codec;
        _order = order.Codec;
        _confOrder = confOrder.Codec;
        // The array type is built on the board's own position type, so Cells can fill it with
        // values written by the board's codec.
        _cells = new GenericArrayTypeSymbol(Next(), board.Pos.ScriptType);
        _cells.Setup();
        // Published last, when every codec is set, so the script runners cannot pick up a
        // half-registered instance.
        OrdersExtensions.Bindings = this;
    }

    /// <summary>A configured order's fields; its lists are the record's own, and assigning copies into them.</summary>
    private static void RegisterConfOrder(Types types, NativeClass<ConfOrder> order)
    {
        // The list holds uint in the record but shows int to scripts: elements are read with the
        // UInt codec and written back as int values.
        var ids = Orvane.Game.Scripting.Natives.ScriptLists.Define<uint>(
            types,
            "List_uint32",
            types.ns.T("int"),
            v => Codecs.UInt.Read(in v),
            (_, x) => Val.NewInt(x)
        );
        var amounts = Orvane.Game.Scripting.Natives.ScriptLists.Define<ItemAmount>(
            types,
            "List_ItemAmount",
            types.ns.T("ItemAmount"),
            v => (ItemAmount)v.obj!,
            (_, x) => Val.NewObj(x, types.ns.T("ItemAmount").Get())
        );
        var script = types.ns.T("ConfTRELK");
        // The type is looked up inside the lambda, when the codec asks for it, and not at this
        // point.
        var trelk = Codecs.Object<ConfTRELK>(() => script.Get()!);
        // Null strings from a script are stored as empty ones, so identifier and start_after_order
        // do not become null through these setters.
        order
            .Field("identifier", Codecs.String, c => c.identifier, (c, v) => c.identifier = v ?? "")
            .Field("duration", Codecs.UInt, c => c.duration, (c, v) => c.duration = v)
            .Field("start_condition", trelk, c => c.start_condition, (c, v) => c.start_condition = v!)
            .Field("character", Codecs.UInt, c => c.character, (c, v) => c.character = v)
            .Field("tasks", ids.Codec, c => c.tasks, (c, v) => ids.CopyInto(c.tasks, v))
            .Field("task_sequences", ids.Codec, c => c.task_sequences, (c, v) => ids.CopyInto(c.task_sequences, v))
            .Field("rewards", amounts.Codec, c => c.rewards, (c, v) => amounts.CopyInto(c.rewards, v))
            .Field("start_after_level", Codecs.UInt, c => c.start_after_level, (c, v) => c.start_after_level = v)
            .Field(
                "start_after_order",
                Codecs.String,
                c => c.start_after_order,
                (c, v) => c.start_after_order = v ?? ""
            );
    }

    public Val Manager(OrdersManager manager) => Write(_manager, manager);

    public Val Order(Order order) => Write(_order, order);

    public Val ConfOrder(ConfOrder order) => Write(_confOrder, order);

    public Val Board(M2E board) => Write(_board.Board, board);

    /// <summary>The freed cells as a script array, in the given order.</summary>
    public Val Cells(VM vm, List<M2Pos> cells)
    {
        // An empty cell list still yields an array, with no elements.
        var list = ValList.New(vm);
        foreach (var cell in cells)
            list.Add(Write(_board.Pos, cell));
        return Val.NewObj(list, _cells);
    }

    /// <summary>A scene type named before it is defined; its values are tagged with it once it exists.</summary>
    private static ScriptCodec<Orvane.Engine.Node?> SceneType(Types types, string name)
    {
        // Only the name is taken here. Get runs when a value is written, by which time the type
        // must have been defined.
        var type = types.ns.T(name);
        return new ScriptCodec<Orvane.Engine.Node?>(
            () => type,
            (in Val v) => (Orvane.Engine.Node?)v.obj,
            (ref Val v, Orvane.Engine.Node? x) => v = new Val { type = type.Get(), obj = x }
        );
    }

    /// <summary>
    /// Where a task's item lands on the card: its index-th task icon, clamped to the icons there, after every task's
    /// ready mark is cleared; the card itself when it shows no icons; none once the card is gone.
    /// </summary>
    public static Orvane.Engine.Node? ItemSlot(OrderViewModel card, int index)
    {
        if (card.CardObject is not { IsDestroyed: false } node)
            return null;
        // Inactive icons are included, so the index counts hidden ones too.
        var slots = node.GetComponentsInChildren<TaskModelHolder>(includeInactive: true);
        if (slots.Count == 0)
            return node;
        foreach (var slot in slots)
            slot.Model?.IsReadyToFinish.Value = false;
        // With three icons, index 5 gives the last one and -1 the first.
        return slots[Math.Clamp(index, 0, slots.Count - 1)].Node;
    }

    /// <summary>
    /// Found by walking up from the card's node, so a card outside a strip gives null just as a
    /// destroyed one does.
    /// </summary>
    private static OrdersView? Strip(OrderViewModel card) =>
        card.CardObject is { IsDestroyed: false } node ? node.GetComponentInParent<OrdersView>() : null;

    /// <summary>
    /// The codec fills in an empty value, including its type tag where it has one.
    /// </summary>
    private static Val Write<T>(ScriptCodec<T> codec, T value)
    {
        var v = new Val();
        codec.Write(ref v, value);
        return v;
    }

    private Origin Next() => new(File, ++_line);
}
