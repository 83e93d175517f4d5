/*
 * Opens the fields of the configuration records to scripts, under the names they have in C#. Each
 * row pairs a getter with a setter that assigns straight to the record, so a script's write is
 * seen by all code holding that same object. Links to other records go through the linked record's
 * codec, and enum fields through the codecs in BoardEnums. At the end three codecs are kept on the
 * bindings for use after registration.
 */
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.M2.Bind;

public sealed partial class TRELK_M2_AutoBindings
{
    private void RegisterRecords(BoardClasses c, BoardEnums e)
    {
        // A null string from a script is stored as an empty one, so C# code reading these fields
        // gets no null from this path.
        c.ConfBase.Field("id", Codecs.UInt, r => r.id, (r, v) => r.id = v)
            .Field("strid", Codecs.String, r => r.strid, (r, v) => r.strid = v ?? "");
        c.ConfTRELK.Field("module", Codecs.String, r => r.module, (r, v) => r.module = v ?? "")
            .Field("fn", Codecs.String, r => r.fn, (r, v) => r.fn = v ?? "");
        c.ItemAmount.Field("proto_id", Codecs.UInt, r => r.proto_id, (r, v) => r.proto_id = v)
            .Field("amount", Codecs.Long, r => r.amount, (r, v) => r.amount = v);
        // Unlike strings, record links have no fallback: a script that writes null leaves null in
        // the field.
        c.BehaviourSingle.Field("script", c.ConfTRELK.Codec, r => r.script, (r, v) => r.script = v!);
        c.BehaviourMultiple.Field("script", c.ConfTRELK.Codec, r => r.script, (r, v) => r.script = v!);
        c.SpawnerBehaviour.Field("spawn_cost", c.ItemAmount.Codec, r => r.spawn_cost, (r, v) => r.spawn_cost = v!)
            .Field(
                "spawn_economics_context",
                e.Context,
                r => r.spawn_economics_context,
                (r, v) => r.spawn_economics_context = v
            )
            .Field("max_usage", Codecs.Int, r => r.max_usage, (r, v) => r.max_usage = v)
            .Field("show_usage_amount", Codecs.Bool, r => r.show_usage_amount, (r, v) => r.show_usage_amount = v);
        // These are the fields of the general item record; the item kinds below list only their
        // own additions.
        c.ProtoM2Item.Field("name", Codecs.String, r => r.name, (r, v) => r.name = v ?? "")
            .Field("description", Codecs.String, r => r.description, (r, v) => r.description = v ?? "")
            .Field("prefab", Codecs.String, r => r.prefab, (r, v) => r.prefab = v ?? "")
            .Field("layer", e.Layer, r => r.layer, (r, v) => r.layer = v)
            .Field(
                "click_single_spec",
                c.BehaviourSingle.Codec,
                r => r.click_single_spec,
                (r, v) => r.click_single_spec = v!
            )
            .Field(
                "merge_multiple_spec",
                c.BehaviourMultiple.Codec,
                r => r.merge_multiple_spec,
                (r, v) => r.merge_multiple_spec = v!
            )
            .Field("sell_cost", c.ItemAmount.Codec, r => r.sell_cost, (r, v) => r.sell_cost = v!);
        c.ProtoM2ItemSpawner.Field(
            "reset_cooldown_cost",
            c.ItemAmount.Codec,
            r => r.reset_cooldown_cost,
            (r, v) => r.reset_cooldown_cost = v!
        );
        c.ProtoM2ItemRechargeableGenerator.Field(
                "charger",
                c.ItemAmount.Codec,
                r => r.charger,
                (r, v) => r.charger = v!
            )
            .Field("charge_power", Codecs.UInt, r => r.charge_power, (r, v) => r.charge_power = v);
        c.ProtoM2ItemChest.Field(
            "advertising_placement",
            Codecs.UInt,
            r => r.advertising_placement,
            (r, v) => r.advertising_placement = v
        );
        // The next four kinds each declare their own use_bhv, so a new kind with such a script
        // needs a row of its own.
        c.ProtoM2ItemPendingChoiceChest.Field("use_bhv", c.ConfTRELK.Codec, r => r.use_bhv, (r, v) => r.use_bhv = v!);
        c.ProtoM2ItemBubble.Field("use_bhv", c.ConfTRELK.Codec, r => r.use_bhv, (r, v) => r.use_bhv = v!);
        c.ProtoM2ItemIce.Field("use_bhv", c.ConfTRELK.Codec, r => r.use_bhv, (r, v) => r.use_bhv = v!);
        c.ProtoM2ItemWrapper.Field("use_bhv", c.ConfTRELK.Codec, r => r.use_bhv, (r, v) => r.use_bhv = v!);
        // For boosters the script field is called use_script, not use_bhv.
        c.ProtoM2ItemBooster.Field("type", e.Booster, r => r.type, (r, v) => r.type = v)
            .Field("use_script", c.ConfTRELK.Codec, r => r.use_script, (r, v) => r.use_script = v!)
            .Field("use_price_modifier", Codecs.Float, r => r.use_price_modifier, (r, v) => r.use_price_modifier = v);
        // Records of this class are also what scripts pass to GenerateBySpec as its spec.
        c.RandomOption.Field("p", Codecs.UInt, r => r.p, (r, v) => r.p = v)
            .Field("proto_id", Codecs.UInt, r => r.proto_id, (r, v) => r.proto_id = v)
            .Field("amount", Codecs.Long, r => r.amount, (r, v) => r.amount = v)
            .Field("times", Codecs.UInt, r => r.times, (r, v) => r.times = v)
            .Field("id", Codecs.UInt, r => r.id, (r, v) => r.id = v);
        // The script host writes prototype arguments through this codec and booster prototypes
        // through the next, so both must be set before it runs a script with such arguments.
        Proto = c.ProtoM2Item.Codec;
        BoosterProto = c.ProtoM2ItemBooster.Codec;
        Layer = e.Layer;
    }
}
