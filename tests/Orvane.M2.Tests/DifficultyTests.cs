/*
 * Covers two readers of the same holdings: the calculator that adds up the difficulty of a
 * sequence, and the analytics that report a balance. Both look at the field, an optional cupboard
 * and an optional inventory box, so the tests place items in those and check the total. The
 * difficulty of an item is supplied as id - 100, which makes Shell1, Shell2 and Shell3 worth 1, 2
 * and 3.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class DifficultyTests
{
    [Fact]
    public void Held_difficulty_counts_open_cells_the_cupboard_and_each_box_entry()
    {
        using var t = new TestBoard(3, 1);
        t.Put(0, 0, TestBoard.Shell2);
        t.Put(1, 0, TestBoard.Shell3);
        // The rock on the Blocks layer covers Shell3, so its 3 points must stay out of the sum.
        t.Put(1, 0, TestBoard.Rock, EnumM2FieldLayer.Blocks);
        var cupboard = new M2ItemCupboard(
            t.Configs,
            new ConfM2ItemCupboard { slot_count = 1, slots_prices = [new ConfM2ItemCupboardSlot { unlock = true }] },
            new NoPayment(),
            t.Factory
        );
        cupboard.TryCapture(t.Factory.Create(t.Configs.Find<ProtoM2Item>(TestBoard.Shell1)!), EnumM2FieldLayer.Items);
        var box = new M2ItemInventoryBox(t.Configs, new M2ItemInventoryBoxMapper());
        box.Enqueue(TestBoard.Shell1);
        box.Enqueue(TestBoard.Shell1);
        // The generator is not part of the shell sequence and must add nothing.
        box.Enqueue(TestBoard.Generator);
        var calculator = new M2FieldDifficultyCalculator(id => id - 100, t.Board.MergeRule, t.Field, cupboard, box);
        // Shell2 on the open cell gives 2, the cupboard's Shell1 gives 1, and the two boxed Shell1
        // entries give 1 each, 5 in total.
        Assert.Equal(2 + 1 + 1 + 1, calculator.GetSequenceDifficulty(TestBoard.ShellSequence));
        Assert.Equal(0, calculator.GetSequenceDifficulty(77));
    }

    [Fact]
    public void A_calculator_over_the_players_field_counts_the_board_laid_out_after_it_was_made()
    {
        using var t = new TestBoard(2, 1);
        t.Put(0, 0, TestBoard.Shell3);
        // The field is passed as a function so that it is looked up on each calculation. A
        // calculator holding the field itself would still answer 3 after Setup below.
        var calculator = new M2FieldDifficultyCalculator(
            id => id - 100,
            t.Board.MergeRule,
            () => t.Persistent.Field,
            null,
            null
        );
        Assert.Equal(3, calculator.GetSequenceDifficulty(TestBoard.ShellSequence));

        // A new game loads an empty state first, then lays its board out on a new field.
        t.Persistent.Setup(t.FieldConf);
        t.Persistent.Field.NewItem(
            EnumM2FieldLayer.Items,
            t.Configs.Find<ProtoM2Item>(TestBoard.Shell1),
            new M2Pos(1, 0)
        );
        Assert.Equal(1, calculator.GetSequenceDifficulty(TestBoard.ShellSequence));
    }

    [Fact]
    public void A_booster_use_reports_the_uses_left_and_other_contexts_are_refused()
    {
        using var t = new TestBoard(2, 1);
        t.Put(0, 0, TestBoard.Shell1).Health = 2;
        var box = new M2ItemInventoryBox(t.Configs, new M2ItemInventoryBoxMapper());
        box.Enqueue(TestBoard.Shell1);
        box.Enqueue(TestBoard.Shell1);
        var sent = new List<string>();
        // Null stands for having no cupboard, so the balance comes from the field and the box
        // alone.
        var analytics = new M2Analytics((id, sub, balance) => sent.Add($"{id} {sub} {balance}"), t.Field, null, box);
        analytics.Send(EnumM2EconomicsContext.UseBooster, TestBoard.Shell1, 0, 4);
        Assert.Equal(["101 4 5"], sent);
        // Only the refusal matters here: an unsupported context throws and names itself instead of
        // being dropped silently.
        var error = Assert.Throws<InvalidOperationException>(() =>
            analytics.Send(EnumM2EconomicsContext.SellItem, 1, 1, 0)
        );
        Assert.Equal("Invalid context SellItem", error.Message);
    }

    /// <summary>
    /// Refuses every payment, which does no harm because the cupboard's single slot is configured
    /// as unlocked.
    /// </summary>
    private sealed class NoPayment : IM2CupboardPayment
    {
        public bool CanSpend(ItemAmount price) => false;

        public bool Spend(ItemAmount price) => false;
    }
}
