/*
 * Makes the board's engine objects callable from scripts, each native popping its arguments off
 * the script stack, calling the C# object and pushing any result. RegisterEngine is the entry: it
 * defines some classes itself and passes the shared codecs on to the other Register methods. Plain
 * shapes use the fluent Method, Getter and Field calls, three-argument natives mostly use the two
 * Method helpers, and bodies with optional arguments or fibers are written out. The last argument
 * lies on top of the stack, so the hand-written bodies pop in reverse of the declared order and
 * take the receiver last.
 */
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

public sealed partial class TRELK_M2_AutoBindings
{
    /// <summary>
    /// Needs the class, enum and inline value codecs to exist already, since each definition below
    /// captures them. The script names given as strings are what scripts call, so renaming a C#
    /// method leaves scripts working while changing a string does not.
    /// </summary>
    private void RegisterEngine(BoardClasses c, BoardEnums e, InlineValues v)
    {
        var pos = v.PosCodec;
        // Searches as ConfBase, so a script gets the base record type as the declared result,
        // whichever concrete record has the id.
        c.Configs.Method("FindById", Codecs.UInt.Arg("conf_id"), c.ConfBase.Codec, (configs, id) =>
            configs.Find<ConfBase>(id)
        );
        RegisterItem(c, e);
        c.ItemView.Method("Reset", view => view.Reset());
        c.FieldItem.Method("IsValid", e.Layer.Arg("mask"), pos.Arg("pos"), Codecs.Bool, (f, m, p) => f.IsValid(m, p));
        // The fourth argument of SetAt is fixed to false, so scripts have no say in it. The item
        // is handed on as it was popped, null included.
        Method(c.FieldItem, "SetAt", e.Layer, "mask", pos, "pos", c.M2Item.Codec, "item", (f, m, p, i) =>
            f.SetAt(m, p, i, false)
        );
        c.FieldItem.Method("At", e.Layer.Arg("mask"), pos.Arg("pos"), c.M2Item.Codec, (f, m, p) => f.At(m, p))
            .Method("FindEmptyPos", e.Layer.Arg("mask"), pos.Arg("pos"), pos, (f, m, p) => f.FindEmptyPos(m, p));
        // The three-argument helper takes each codec followed by its parameter name; the order of
        // these pairs is the order in which a script passes the values: mask, proto, pos.
        Method(
            c.FieldItem,
            "NewItem",
            e.Layer,
            "mask",
            c.ProtoM2Item.Codec,
            "proto",
            pos,
            "pos",
            c.M2Item.Codec,
            (f, m, proto, p) => f.NewItem(m, proto, p)
        );
        c.FieldView.Method("At", e.Layer.Arg("mask"), pos.Arg("pos"), c.ItemView.Codec, (f, m, p) => f.At(m, p));
        // Scripts know SyncItemViewModel as SyncView. The exclamation marks only quiet the
        // compiler: a null view or item still reaches the method.
        Method(
            c.FieldView,
            "SyncView",
            c.ItemView.Codec,
            "view",
            c.M2Item.Codec,
            "item",
            pos,
            "pos",
            (f, view, item, p) => f.SyncItemViewModel(view!, item!, p)
        );
        // GridPosToUIPos is offered on the field view although its tile grid does the work, so
        // scripts need no binding for the grid here.
        c.FieldView.Method("SetToLayer", c.ItemView.Codec.Arg("view"), e.Layer.Arg("mask"), (f, view, m) =>
                f.SetToLayer(view!, m)
            )
            .Method("GridPosToUIPos", pos.Arg("pos"), v.VectorCodec, (f, p) => f.TileGrid.GridPosToUIPos(p));
        // Both items are passed on without a null check. Merge and Previous answer with a uint and
        // not with a record, so a script has to look the record up by itself.
        c.MergeRule.Method("IsMatch", c.M2Item.Codec.Arg("from"), c.M2Item.Codec.Arg("to"), Codecs.Bool, (r, a, b) =>
                r.IsMatch(a!, b!)
            )
            .Method("Merge", c.M2Item.Codec.Arg("from"), c.M2Item.Codec.Arg("to"), Codecs.UInt, (r, a, b) =>
                r.Merge(a!, b!)
            )
            .Method("Previous", Codecs.UInt.Arg("proto_id"), Codecs.UInt, (r, id) => r.Previous(id));
        c.Time.Getter("CurrentTimeStamp", Codecs.Long, t => t.CurrentTimeStamp);
        RegisterResources(c, e);
        RegisterNotifications(c, e, pos);
        RegisterAnimator(c, e, pos, v.VectorCodec);
        RegisterBoard(c, pos);
        // Written out because the argument is a function. Its declared type is a Coro signature
        // without parameters or result, which fits the empty argument list that the fiber is
        // started with.
        c.Board.Symbol.Define(
            _rows.Fn(
                "AddTask",
                BindRows.Void,
                0,
                (exec, info) =>
                {
                    // Disposal at the end of the body releases the function reference taken by
                    // ReadArgs, also when Exec throws; without it the function would stay
                    // retained.
                    using var args = Script_M2E.Method_AddTask.ReadArgs(exec, info, c.Board.Codec);
                    Script_M2E.Method_AddTask.Exec(exec, args);
                    return null;
                },
                new FuncArgSymbol("fn", new ProxyType(new FuncSignature(FuncSignatureAttrib.Coro, BindRows.Void)))
            )
        );
        c.Generators.Method("UsageCount", c.M2Item.Codec.Arg("m2Item"), Codecs.Int, (g, i) => g.UsageCount(i!))
            .Method("GetCost", c.M2Item.Codec.Arg("m2Item"), c.ItemAmount.Codec, (g, i) => g.GetCost(i!));
        // The board is an explicit argument besides the generator module that receives the call,
        // so four values are popped in all: to, from, m2e, then the module.
        Method(
            c.Generators,
            "GetNewM2Item",
            c.Board.Codec,
            "m2e",
            pos,
            "from",
            pos,
            "to",
            c.M2Item.Codec,
            (g, m, from, to) => g.GetNewM2Item(m!, from, to)
        );
        c.Generators.Method("GetItem", c.M2Item.Codec.Arg("m2Item"), c.ItemAmount.Codec, (g, i) => g.GetItem(i!));
        // The script host writes its board and item arguments through these two codecs, so no
        // behaviour script can be run before this point.
        Board = c.Board.Codec;
        Item = c.M2Item.Codec;
    }

    /// <summary>
    /// Static because the fluent calls suffice and no row has to be drawn from _rows. The Is checks
    /// without arguments come from M2Extensions, while the cooldown checks also take the board.
    /// </summary>
    private static void RegisterItem(BoardClasses c, BoardEnums e)
    {
        // Proto and IsEmpty are read-only; the counters, time and health can be written, and a
        // write only assigns the property, with no view refresh from here. HasFeature asks for all
        // the bits in flag: features 2 with flag 6 gives 2 & 6 = 2, which is not 6, so false,
        // while flag 0 is always true.
        c.M2Item.Getter("Proto", c.ProtoM2Item.Codec, i => i.Proto)
            .Getter("IsEmpty", Codecs.Bool, i => i.IsEmpty)
            .Field("UsageCount", Codecs.Int, i => i.UsageCount, (i, x) => i.UsageCount = x)
            .Field("SpawnUsageCount", Codecs.Int, i => i.SpawnUsageCount, (i, x) => i.SpawnUsageCount = x)
            .Field("LatestUsageTime", Codecs.Long, i => i.LatestUsageTime, (i, x) => i.LatestUsageTime = x)
            .Field("Health", Codecs.Int, i => i.Health, (i, x) => i.Health = x)
            .Method("IsSelectable", Codecs.Bool, M2Extensions.IsSelectable)
            .Method("IsMovable", Codecs.Bool, M2Extensions.IsMovable)
            .Method("IsMergeable", Codecs.Bool, M2Extensions.IsMergeable)
            .Method("IsInteractable", Codecs.Bool, M2Extensions.IsInteractable)
            .Method("IsHittable", Codecs.Bool, M2Extensions.IsHittable)
            .Method("IsCooldown", c.Board.Codec.Arg("m2e"), Codecs.Bool, (i, m) => M2ItemCooldown.IsCooldown(i, m!))
            .Method("IsLimit", c.Board.Codec.Arg("m2e"), Codecs.Bool, (i, m) => M2ItemCooldown.IsLimit(i, m!))
            .Method("TrySetCooldown", c.Board.Codec.Arg("m2e"), (i, m) => M2ItemCooldown.TrySetCooldown(i, m!))
            .Method("ResetCooldown", M2ItemCooldown.ResetCooldown)
            .Method("HasFeature", e.Features.Arg("flag"), Codecs.Bool, (i, flag) => (i.Features & flag) == flag);
    }

    /// <summary>
    /// Spend, Add and Send share the parameters context, proto_id, amount and subcontext, but
    /// differ in how many of them a script may leave out.
    /// </summary>
    private void RegisterResources(BoardClasses c, BoardEnums e)
    {
        // One body serves both names, as only the result differs. Each turn of the loop has its
        // own name variable, so the closure keeps the right one after the loop has moved on.
        foreach (var name in new[] { "Spend", "Add" })
            c.Resources.Symbol.Define(
                _rows.Fn(
                    name,
                    name == "Spend" ? Codecs.Bool.ScriptType : BindRows.Void,
                    1,
                    (exec, args) =>
                    {
                        // Position of the optional argument to be read next. Only subcontext is
                        // optional here, so it starts at 0.
                        var d = 0;
                        // Falls back to 0 when the script leaves subcontext out. The other three
                        // arguments are required and are popped without a fallback.
                        var sub = BindRows.Pop(exec, args, ref d, Codecs.UInt, 0u);
                        var amount = BindRows.Pop(exec, Codecs.Long);
                        var id = BindRows.Pop(exec, Codecs.UInt);
                        var context = BindRows.Pop(exec, e.Context);
                        // A null provider is not caught here; the call on it below throws a
                        // NullReferenceException.
                        var provider = BindRows.Pop(exec, c.Resources.Codec)!;
                        // Only Spend may push, because Add is declared as void and a pushed value
                        // would be left over on the stack.
                        if (name == "Spend")
                            BindRows.Push(exec, Codecs.Bool, provider.Spend(context, id, amount, sub));
                        else
                            provider.Add(context, id, amount, sub);
                        return null;
                    },
                    BindRows.Arg("context", e.Context),
                    BindRows.Arg("proto_id", Codecs.UInt),
                    BindRows.Arg("amount", Codecs.Long),
                    BindRows.Arg("subcontext", Codecs.UInt)
                )
            );
        // Here only context is required: the 3 covers proto_id, amount and subcontext.
        c.Analytics.Symbol.Define(
            _rows.Fn(
                "Send",
                BindRows.Void,
                3,
                (exec, args) =>
                {
                    // Starts at 2, the last of three optional arguments counted from 0, and is
                    // passed by reference through the three pops below, which therefore have to
                    // stay in this order.
                    var d = 2;
                    var sub = BindRows.Pop(exec, args, ref d, Codecs.UInt, 0u);
                    var amount = BindRows.Pop(exec, args, ref d, Codecs.Long, 0L);
                    var id = BindRows.Pop(exec, args, ref d, Codecs.UInt, 0u);
                    var context = BindRows.Pop(exec, e.Context);
                    // The receiver was pushed first, so it can only be popped after the four
                    // arguments.
                    BindRows.Pop(exec, c.Analytics.Codec)!.Send(context, id, amount, sub);
                    return null;
                },
                BindRows.Arg("context", e.Context),
                BindRows.Arg("proto_id", Codecs.UInt),
                BindRows.Arg("amount", Codecs.Long),
                BindRows.Arg("subcontext", Codecs.UInt)
            )
        );
    }

    /// <summary>
    /// Lets scripts raise the board's notifications, each forwarded to the handler method of the
    /// same name. Those that carry lists of amounts are defined in RegisterListRows, since they
    /// need the list codec.
    /// </summary>
    private void RegisterNotifications(BoardClasses c, BoardEnums e, ScriptCodec<M2Pos> pos)
    {
        var n = c.Notifications;
        n.Method("OnM2SpendResource", c.ItemAmount.Codec.Arg("item"), (h, a) => h.OnM2SpendResource(a!))
            .Method("OnM2NotEnoughResource", c.ItemAmount.Codec.Arg("item"), (h, a) => h.OnM2NotEnoughResource(a!));
        // The parameter named context carries a fail value here, not the economics context that
        // Spend and Send take under the same name.
        Method(n, "OnM2FailMessage", e.Fail, "context", e.Layer, "mask", pos, "pos", (h, f, m, p) =>
            h.OnM2FailMessage(f, m, p)
        );
        // For the pairs, from comes before to in the script call and in the handler; for hits and
        // use requests the layer comes before the position.
        n.Method("OnM2Merged", pos.Arg("from"), pos.Arg("to"), (h, a, b) => h.OnM2Merged(a, b))
            .Method("OnM2Spawned", pos.Arg("from"), pos.Arg("to"), (h, a, b) => h.OnM2Spawned(a, b))
            .Method("OnM2Moved", pos.Arg("from"), pos.Arg("to"), (h, a, b) => h.OnM2Moved(a, b))
            .Method("OnM2Swapped", pos.Arg("from"), pos.Arg("to"), (h, a, b) => h.OnM2Swapped(a, b))
            .Method("OnM2Hitted", e.Layer.Arg("mask"), pos.Arg("pos"), (h, m, p) => h.OnM2Hitted(m, p))
            .Method("OnM2Deleted", pos.Arg("pos"), (h, p) => h.OnM2Deleted(p))
            .Method("OnWantUse", e.Layer.Arg("mask"), pos.Arg("pos"), (h, m, p) => h.OnWantUse(m, p));
    }

    /// <summary>
    /// Most animator calls take only one or two positions, so they are defined from tables; calls
    /// with other arguments are written singly.
    /// </summary>
    private static void RegisterAnimator(
        BoardClasses c,
        BoardEnums e,
        ScriptCodec<M2Pos> pos,
        ScriptCodec<System.Numerics.Vector3> vector
    )
    {
        var a = c.Animator;
        a.Method("AttachFromUIPos", pos.Arg("pos"), (x, p) => x.AttachFromUIPos(p))
            .Method("SpawnFromUIPos", pos.Arg("pos"), vector.Arg("startPosition"), (x, p, from) =>
                x.SpawnFromUIPos(p, from)
            );
        // Calls on one position. A further one needs just a row here, pairing the name that
        // scripts use with the method to run.
        foreach (
            var (name, op) in new (string, Action<IM2Animator, M2Pos>)[]
            {
                ("Stop", (x, p) => x.Stop(p)),
                ("Delete", (x, p) => x.Delete(p)),
                ("DeleteAndSpawnBoosterTarget", (x, p) => x.DeleteAndSpawnBoosterTarget(p)),
                ("DeleteBoosterTarget", (x, p) => x.DeleteBoosterTarget(p)),
                ("SpawnBoosterResult", (x, p) => x.SpawnBoosterResult(p)),
                ("ConvertFrom", (x, p) => x.ConvertFrom(p)),
                ("ConvertTo", (x, p) => x.ConvertTo(p)),
                ("Sell", (x, p) => x.Sell(p)),
                ("Spawn", (x, p) => x.Spawn(p)),
                ("Select", (x, p) => x.Select(p)),
                ("MergeEnd", (x, p) => x.MergeEnd(p)),
                ("StartCooldown", (x, p) => x.StartCooldown(p)),
            }
        )
            a.Method(name, pos.Arg("pos"), op);
        // Calls on two positions. The first is the start and the second the end; swapping f and t
        // in a row would reverse them for scripts without any compile error, as both are M2Pos.
        foreach (
            var (name, op) in new (string, Action<IM2Animator, M2Pos, M2Pos>)[]
            {
                ("SpawnFromGenerator", (x, f, t) => x.SpawnFromGenerator(f, t)),
                ("SpawnFromItem", (x, f, t) => x.SpawnFromItem(f, t)),
                ("MoveBooster", (x, f, t) => x.MoveBooster(f, t)),
                ("UseBooster", (x, f, t) => x.UseBooster(f, t)),
                ("DeleteBooster", (x, f, t) => x.DeleteBooster(f, t)),
                ("SpawnFromBooster", (x, f, t) => x.SpawnFromBooster(f, t)),
                ("Move", (x, f, t) => x.Move(f, t)),
                ("Concat", (x, f, t) => x.Concat(f, t)),
                ("MergeStart", (x, f, t) => x.MergeStart(f, t)),
            }
        )
            a.Method(name, pos.Arg("from"), pos.Arg("to"), op);
        // These mix a layer or a duration with positions, so they fit neither table.
        a.Method("Hit", e.Layer.Arg("mask"), pos.Arg("pos"), (x, m, p) => x.Hit(m, p))
            .Method("Hint", pos.Arg("from"), pos.Arg("to"), Codecs.Float.Arg("duration"), (x, f, t, d) =>
                x.Hint(f, t, d)
            )
            .Method("OnBoosterEndDrag", e.Layer.Arg("mask"), pos.Arg("pos"), (x, m, p) => x.OnBoosterEndDrag(m, p));
    }

    /// <summary>
    /// Gives scripts the way from the board to its parts. The parts have getters only, so a script
    /// can use a part but not replace it.
    /// </summary>
    private static void RegisterBoard(BoardClasses c, ScriptCodec<M2Pos> pos)
    {
        // Each getter reads the board when the script asks, not at registration. IsSelected is
        // answered by the field view, while Select and Deselect go through the board.
        // GetGeneratorModule finds the module by its interface and can yield null when the board
        // has none.
        c.Board.Getter("Configs", c.Configs.Codec, m => m.Configs)
            .Getter("FieldItem", c.FieldItem.Codec, m => m.FieldItem)
            .Getter("FieldView", c.FieldView.Codec, m => m.FieldView)
            .Getter("Random", c.Random.Codec, m => m.Random)
            .Getter("MergeRule", c.MergeRule.Codec, m => m.MergeRule)
            .Getter("Time", c.Time.Codec, m => m.Time)
            .Getter("ResourceProvider", c.Resources.Codec, m => m.ResourceProvider)
            .Getter("Notifications", c.Notifications.Codec, m => m.Notifications)
            .Getter("Animator", c.Animator.Codec, m => m.Animator)
            .Getter("Analytics", c.Analytics.Codec, m => m.Analytics)
            .Method("IsSelected", pos.Arg("pos"), Codecs.Bool, (m, p) => m.FieldView.IsSelected(p))
            .Method("Select", pos.Arg("pos"), (m, p) => m.Select(p))
            .Method("Deselect", m => m.Deselect())
            .Method("HasItemOpening", Codecs.Bool, m => m.HasItemOpening())
            .Method("GetGeneratorModule", c.Generators.Codec, m => m.ModuleManager.Find<IM2GeneratorModule>());
    }

    /// <summary>
    /// Defines a native with three arguments and no result. The codecs give the parameter types and
    /// turn script values into C# ones; an, bn and cn are the parameter names shown to scripts.
    /// </summary>
    private void Method<T, A, B, C>(
        NativeClass<T> cls,
        string name,
        ScriptCodec<A> a,
        string an,
        ScriptCodec<B> b,
        string bn,
        ScriptCodec<C> c,
        string cn,
        Action<T, A, B, C> body
    )
        where T : class =>
        cls.Symbol.Define(
            _rows.Fn(
                name,
                BindRows.Void,
                0,
                (exec, _) =>
                {
                    // For SetAt(mask, pos, item) the stack holds field, mask, pos, item from the
                    // bottom up, so the item comes off first. Another order would feed values to
                    // the wrong codecs.
                    var vc = BindRows.Pop(exec, c);
                    var vb = BindRows.Pop(exec, b);
                    var va = BindRows.Pop(exec, a);
                    // The receiver is popped while the call's first argument is evaluated, after
                    // the three pops above. A null receiver throws with the native's name, when
                    // all four values are already off the stack.
                    body(BindRows.Pop(exec, cls.Codec) ?? throw new NullReferenceException(name), va, vb, vc);
                    return null;
                },
                BindRows.Arg(an, a),
                BindRows.Arg(bn, b),
                BindRows.Arg(cn, c)
            )
        );

    /// <summary>
    /// The same for a native with a result, whose codec supplies both the declared return type and
    /// the way the value is pushed.
    /// </summary>
    private void Method<T, A, B, C, R>(
        NativeClass<T> cls,
        string name,
        ScriptCodec<A> a,
        string an,
        ScriptCodec<B> b,
        string bn,
        ScriptCodec<C> c,
        string cn,
        ScriptCodec<R> result,
        Func<T, A, B, C, R> body
    )
        where T : class =>
        cls.Symbol.Define(
            _rows.Fn(
                name,
                result.ScriptType,
                0,
                (exec, _) =>
                {
                    // Reverse of the declared order, as in the version without a result.
                    var vc = BindRows.Pop(exec, c);
                    var vb = BindRows.Pop(exec, b);
                    var va = BindRows.Pop(exec, a);
                    var self = BindRows.Pop(exec, cls.Codec) ?? throw new NullReferenceException(name);
                    // The body runs before the push, so the result lands on a stack already
                    // cleared of the arguments, and a body that throws pushes nothing.
                    BindRows.Push(exec, result, body(self, va, vb, vc));
                    return null;
                },
                BindRows.Arg(an, a),
                BindRows.Arg(bn, b),
                BindRows.Arg(cn, c)
            )
        );
}
