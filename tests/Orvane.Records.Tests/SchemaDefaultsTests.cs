/*
 * Pins the starting values of schema records, both as constructed and after Reset. For classes the
 * two must agree; for value types they differ, because default skips any constructor and leaves
 * zeroes until Reset is called.
 */
using Orvane.Schema;

namespace Orvane.Records.Tests;

public sealed class SchemaDefaultsTests
{
    [Fact]
    public void Defaults_that_are_not_zero_hold_after_construction_and_after_reset()
    {
        var spawner = new ConfM2SpawnerBehaviour();
        var field = new ConfM2Field();
        var option = new ConfM2RandomOption();
        var health = new ConfM2ItemHealth();
        var item = new ProtoM2ItemSpawner();
        var regenerator = new ConfStockRegenerator();
        // The first round checks the constructed values, then changes fields and resets the
        // records, so the second round checks what Reset restored.
        foreach (var round in new[] { "constructed", "reset" })
        {
            Assert.Equal(1, new ItemAmount().amount);
            // The nested cost starts at 0 although a bare ItemAmount starts at 1, so Reset must
            // restore the owner's value and not the nested type's.
            Assert.Equal((0, true), (spawner.spawn_cost.amount, spawner.show_usage_amount));
            Assert.Equal((7, 9), (field.width, field.height));
            Assert.Equal([EnumM2FieldLayer.Items, EnumM2FieldLayer.Blocks], field.layers_masks);
            Assert.Equal((100u, 1L, 1u, 1u), (option.p, option.amount, option.times, option.id));
            Assert.True(health.selectable && health.movable && health.mergeable && health.interactable, round);
            Assert.Equal((0L, 0L), (item.sell_cost.amount, item.reset_cooldown_cost.amount));
            Assert.Equal(EnumContext.GeneratedResource, regenerator.context);

            // Each value set here differs from the default, so a Reset that left it alone would
            // fail the next round. The cleared list must get both its layers back.
            spawner.spawn_cost.amount = 5;
            field.layers_masks.Clear();
            option.p = 0;
            health.movable = false;
            item.sell_cost.amount = 3;
            regenerator.context = EnumContext.None;
            foreach (var record in new IMetaStruct[] { spawner, field, option, health, item, regenerator })
                record.Reset();
        }
    }

    [Fact]
    public void Value_records_start_all_zero_and_reset_to_their_defaults()
    {
        // default runs no constructor or initialiser, so the fields hold zero here and the named
        // defaults appear only after Reset.
        var multiplier = default(DataM2GeneratorMultiplier);
        var offer = default(ConfBillingItemRef);
        Assert.Equal((EnumM2GeneratorMode)0, multiplier.multiplier);
        Assert.Equal(EnumBillingGoodsGroup.Unknown, offer.group_id);

        multiplier.Reset();
        offer.Reset();

        Assert.Equal(EnumM2GeneratorMode.x1, multiplier.multiplier);
        Assert.Equal((EnumBillingGoodsGroup.BankCoinsOffers, ""), (offer.group_id, offer.explicit_sku));
    }
}
