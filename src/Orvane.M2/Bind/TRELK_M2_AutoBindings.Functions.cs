/*
 * Registers functions that scripts call by name without a receiver: using spawners and boosters,
 * bubble, ice and wrapper contents, and making amounts. Most look for a component on the item or a
 * module on the board and answer null or false when it is missing. The two functions without a
 * result pop their own arguments, last one first; the others leave that to the table.
 */
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

public sealed partial class TRELK_M2_AutoBindings
{
    private void RegisterFunctions(Types types, NativeTable table, BoardClasses c, InlineValues v)
    {
        var item = c.M2Item.Codec;
        var board = c.Board.Codec;
        var pos = v.PosCodec;
        types.ns.Define(
            _rows.Fn(
                "M2_SpawnerUse",
                BindRows.Void,
                0,
                (exec, _) =>
                {
                    var n = BindRows.Pop(exec, Codecs.Int);
                    var m = BindRows.Pop(exec, board);
                    // The spawner was pushed first and so is popped last, although Apply takes it
                    // first.
                    M2SpawnerUse.Apply(BindRows.Pop(exec, item)!, m!, n);
                    return null;
                },
                BindRows.Arg("spawner", item),
                BindRows.Arg("m2e", board),
                BindRows.Arg("usage_count", Codecs.Int)
            )
        );
        // An item without a bubble component has a null price, so scripts can ask this of other
        // items too.
        table.Func("M2_BubblePrice", item.Arg("item"), c.ItemAmount.Codec, i =>
            M2Extensions.GetComponent<IM2ItemBubble>(i!)?.GetPrice()
        );
        table.Func("M2_BubbleReward", item.Arg("item"), Codecs.Bool.Arg("free"), c.ProtoM2Item.Codec, (i, free) =>
            M2Extensions.GetComponent<IM2ItemBubble>(i!)?.GetChild(free)
        );
        table.Func("M2_IceReward", item.Arg("item"), Codecs.Bool.Arg("free"), c.ProtoM2Item.Codec, (i, free) =>
            M2Extensions.GetComponent<IM2ItemIce>(i!)?.GetChild(free)
        );
        types.ns.Define(
            _rows.Fn(
                "M2_RemoveIce",
                BindRows.Void,
                0,
                (exec, _) =>
                {
                    var free = BindRows.Pop(exec, Codecs.Bool);
                    var p = BindRows.Pop(exec, pos);
                    var i = BindRows.Pop(exec, item);
                    // The board comes off last. Without an ice module the call does nothing, but
                    // its four arguments are still consumed.
                    BindRows.Pop(exec, board)!.ModuleManager.Find<IM2IceGeneratorModule>()?.RemoveM2Ice(i!, p, free);
                    return null;
                },
                BindRows.Arg("m2e", board),
                BindRows.Arg("item", item),
                BindRows.Arg("pos", pos),
                BindRows.Arg("free", Codecs.Bool)
            )
        );
        table.Func("M2_ItemWrapperChild", item.Arg("item"), c.ProtoM2Item.Codec, i =>
            M2Extensions.GetComponent<IM2ItemWrapper>(i!)?.Child
        );
        // False means either that the item has no booster component or that the booster refuses
        // the target.
        table.Func("M2_CanUseBooster", board.Arg("m2e"), item.Arg("booster"), pos.Arg("to"), Codecs.Bool, (m, b, to) =>
            M2Extensions.GetComponent<IM2Booster>(b!) is { } booster && booster.CanUse(m!, to)
        );
        // Use runs only once both the component and the booster module are found, so false does
        // not tell which step failed.
        table.Func("M2_UseBooster", board.Arg("m2e"), item.Arg("booster"), pos.Arg("to"), Codecs.Bool, (m, b, to) =>
            M2Extensions.GetComponent<IM2Booster>(b!) is { } booster
            && m!.ModuleManager.Find<M2BoosterModule>() is { } module
            && module.Use(booster, to)
        );
        // Held in a static member, so registering a second bindings object replaces this one for
        // all such waits.
        BoosterConfirmationWait.Bindings = this;
        table.Wait<BoosterConfirmationWait>(
            "M2_GetBoosterUseConfirmation",
            new ProxyType(Types.Int),
            BindRows.Arg("m2e", board),
            BindRows.Arg("booster", item),
            BindRows.Arg("to", pos)
        );
        // Each call makes a new record, so a script can change it without touching a configured
        // cost.
        table.Func(
            "NewItemAmount",
            Codecs.UInt.Arg("proto_id"),
            Codecs.Long.Arg("amount"),
            c.ItemAmount.Codec,
            (id, amount) => new ItemAmount { proto_id = id, amount = amount }
        );
    }
}
