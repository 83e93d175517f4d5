/*
 * Covers two ways of storing items off the field: a cupboard with slots that are open, for sale or
 * locked, and an inventory box that works as a stack. The cupboard tests act on slots through
 * InvokeStateAction, whose effect depends on the slot's state, while Wallet and Release let a test
 * decide whether a payment or a release succeeds. Persistence is checked by filling DataGame rows,
 * loading them into a new object and, for the cupboard, saving them back.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class StorageTests
{
    /// <summary>
    /// Makes one price row per flag, at 10, 20, 30 and so on, while the slot count stays 5.
    /// Conf(true, false) therefore describes two slots and leaves three without a row.
    /// </summary>
    private static ConfM2ItemCupboard Conf(params bool[] open) =>
        new()
        {
            slot_count = 5,
            slots_prices = open.Select(
                    (o, i) =>
                        new ConfM2ItemCupboardSlot
                        {
                            unlock = o,
                            price = new ItemAmount { proto_id = 9, amount = 10 * (i + 1) },
                        }
                )
                .ToList(),
        };

    /// <summary>
    /// The wallet is passed as the payment side only. A test that wants purchase notes has to
    /// register it as the notifier, and the caller disposes the returned board.
    /// </summary>
    private static (M2ItemCupboard Cupboard, Wallet Wallet, TestBoard Board) Cupboard(ConfM2ItemCupboard conf)
    {
        var t = new TestBoard(2, 1);
        var wallet = new Wallet();
        return (new M2ItemCupboard(t.Configs, conf, wallet, t.Factory), wallet, t);
    }

    [Fact]
    public void Slots_open_from_the_start_then_one_for_sale_and_buying_puts_the_next_up()
    {
        var (cupboard, wallet, t) = Cupboard(
            new ConfM2ItemCupboard
            {
                slot_count = 5,
                slots_prices =
                [
                    new() { unlock = true },
                    new() { unlock = true },
                    new()
                    {
                        price = new ItemAmount { proto_id = 9, amount = 30 },
                    },
                ],
            }
        );
        using var _t = t;
        cupboard.SetPurchaseNotifier(wallet);
        Assert.Equal(["Empty", "Empty", "Buy", "Lock", "Lock"], cupboard.Slots.Select(s => s.State.ToString()));
        // Slot 4 has no price row of its own and shows the 30 of the last configured row.
        Assert.Equal("30", cupboard.Slots[4].Cost);

        // The balance is still 0, so the check against 30 fails and the slot stays for sale.
        cupboard.Slots[2].InvokeStateAction();
        Assert.Equal(["Empty", "Empty", "Buy", "Lock", "Lock"], cupboard.Slots.Select(s => s.State.ToString()));
        Assert.Equal(["failed 30 False"], wallet.Notes);

        // A price the wallet refuses after its check opens nothing either.
        wallet.Balance = 100;
        wallet.Refuses = true;
        cupboard.Slots[2].InvokeStateAction();
        Assert.Equal(["Empty", "Empty", "Buy", "Lock", "Lock"], cupboard.Slots.Select(s => s.State.ToString()));
        // The second note also ends in False, although a balance of 100 passes CanSpend. The flag
        // thus reports a refused Spend in the same way as a missing balance.
        Assert.Equal(["failed 30 False", "failed 30 False"], wallet.Notes);

        wallet.Refuses = false;
        // Paying 30 out of 100 leaves 70. The bought slot becomes empty and the next locked one
        // goes up for sale, so one slot is on offer at a time.
        cupboard.Slots[2].InvokeStateAction();
        Assert.Equal(["Empty", "Empty", "Empty", "Buy", "Lock"], cupboard.Slots.Select(s => s.State.ToString()));
        Assert.Equal(70, wallet.Balance);
    }

    [Fact]
    public void A_stored_item_leaves_only_when_the_field_took_it()
    {
        var (cupboard, _, t) = Cupboard(Conf(true));
        using var _t = t;
        var shell = t.Factory.Create(t.Configs.Find<ProtoM2Item>(TestBoard.Shell2)!);
        Assert.True(cupboard.TryCapture(shell, EnumM2FieldLayer.Items));
        Assert.True(cupboard.HasM2Item(TestBoard.Shell2));
        var slot = cupboard.Slots[0];

        // No release provider is set yet, so the action has nowhere to send the item and must keep
        // it.
        slot.InvokeStateAction();
        Assert.Same(shell, slot.Source.Item);

        var field = new Release(false);
        cupboard.SetReleaseProvider(field);
        slot.InvokeStateAction();
        Assert.Same(shell, slot.Source.Item);

        // The slot is emptied only after the provider returns true. The same instance has to
        // arrive on the other side, which is why Same is used and not a comparison of ids.
        field.Accept = true;
        slot.InvokeStateAction();
        Assert.Null(slot.Source.Item);
        Assert.Equal(M2CupboardSlotState.Empty, slot.State);
        Assert.Same(shell, field.Placed);
    }

    [Fact]
    public void A_full_cupboard_refuses_and_a_load_matches_rows_by_id_and_drops_trailing_locked_slots()
    {
        var (cupboard, _, t) = Cupboard(Conf(true, false));
        using var _t = t;
        Assert.True(
            cupboard.TryCapture(
                t.Factory.Create(t.Configs.Find<ProtoM2Item>(TestBoard.Shell1)!),
                EnumM2FieldLayer.Items
            )
        );
        // One slot is open and it is taken. The slot for sale and the locked ones do not count as
        // room.
        Assert.False(
            cupboard.TryCapture(
                t.Factory.Create(t.Configs.Find<ProtoM2Item>(TestBoard.Shell1)!),
                EnumM2FieldLayer.Items
            )
        );

        var data = new DataGame();
        // Adds ids 6 down to 0, so list order is the reverse of id order. The counter is unsigned:
        // after 0 it wraps to the largest uint, which fails the id < 7 test and ends the loop.
        for (uint id = 6; id < 7; id--)
            data.m2_cupboard_slots.Add(new DataM2CupboardSlot { id = id, unlock = (byte)(id == 4 ? 1 : 0) });
        // Index 6 holds the row with id 0. Finding its shell_3 in slot 0 after the load proves
        // that rows are matched by id and not by position.
        data.m2_cupboard_slots[6] = new DataM2CupboardSlot
        {
            id = 0,
            unlock = 1,
            proto_id = TestBoard.Shell3,
        };
        var (loaded, _, t2) = Cupboard(Conf(true, false));
        using var _t2 = t2;
        loaded.Load(data);
        Assert.Equal(5, loaded.Slots.Count);
        Assert.Equal(TestBoard.Shell3, loaded.Slots[0].Source.Item!.Proto!.id);

        loaded.Save(data);
        // Ids 6 and 5 were closed and empty, so they are gone, and id 4 is unlocked and stays.
        // Saving replaces the old seven rows with five in ascending order.
        Assert.Equal([0u, 1u, 2u, 3u, 4u], data.m2_cupboard_slots.Select(r => r.id));
        Assert.Equal(TestBoard.Shell3, data.m2_cupboard_slots[0].proto_id);
    }

    // Rows: (unlocked, holds an item). Slot count 5, slots 0 and 1 open by configuration.
    [Theory]
    [InlineData("00 00 00 00 10 00 00", 5)]
    [InlineData("00 00 00 00 00 00 00", 2)]
    [InlineData("00 00 00 00 00 00 01", 7)]
    [InlineData("00 00 10 00 00", 5)]
    public void A_save_longer_than_the_cupboard_loses_its_closed_empty_tail(string rows, int slotsAfter)
    {
        // Trimming runs from the end and stops at the first slot that is unlocked or occupied. In
        // the first case slots 6 and 5 go and the unlocked 4 stays, leaving 5. With nothing saved
        // as open it goes down to slot 1, open by configuration, leaving 2. An item in slot 6
        // keeps all 7. Five rows do not exceed the slot count, so nothing is trimmed.
        var data = new DataGame();
        var cells = rows.Split(' ');
        for (var i = 0; i < cells.Length; i++)
            data.m2_cupboard_slots.Add(
                new DataM2CupboardSlot
                {
                    id = (uint)i,
                    unlock = (byte)(cells[i][0] == '1' ? 1 : 0),
                    proto_id = cells[i][1] == '1' ? TestBoard.Shell1 : 0,
                }
            );
        var (loaded, _, t) = Cupboard(Conf(true, true, false));
        using var _t = t;
        loaded.Load(data);
        Assert.Equal(slotsAfter, loaded.Slots.Count);
    }

    [Fact]
    public void The_inventory_box_is_a_stack_saved_by_position()
    {
        var configs = new TestConfigs();
        var box = new M2ItemInventoryBox(configs, new M2ItemInventoryBoxMapper());
        box.Enqueue(5);
        box.Enqueue(7);
        box.Enqueue(5);
        // Enqueue only stages the ids; they count as content after SyncProperty.
        Assert.Equal(0, box.Count);
        box.SyncProperty();
        // The content is 5, 7, 5 with the last on top. Positions are counted from 1 at the bottom
        // and a repeated id reports its topmost place, so 5 gives 3 and 7 gives 2.
        Assert.Equal((3, 5u, 3, 2), (box.Count, box.Peek(), box.GetPosition(5), box.GetPosition(7)));
        // Removing an id takes out both of its entries, not just the top one.
        box.Remove(5);
        Assert.Equal([7u], box.Items);

        var data = new DataGame();
        data.m2_temporary_inventory_items.Add(new DataM2TemporaryInventoryItem { id = 2, proto_id = 30 });
        data.m2_temporary_inventory_items.Add(new DataM2TemporaryInventoryItem { id = 0, proto_id = 10 });
        data.m2_temporary_inventory_items.Add(new DataM2TemporaryInventoryItem { id = 1, proto_id = 20 });
        data.m2_temporary_inventory_items.Add(new DataM2TemporaryInventoryItem { id = 3, proto_id = 0 });
        // Rows of one id keep the order they were saved in.
        data.m2_temporary_inventory_items.Add(new DataM2TemporaryInventoryItem { id = 1, proto_id = 25 });
        // Loading replaces the leftover 7, orders rows by id and skips the row whose proto_id is
        // 0. The highest id ends on top, so 30 leaves first.
        box.Load(data);
        Assert.Equal([10u, 20u, 25u, 30u], box.Items);
        Assert.Equal(30u, box.Dequeue());
        Assert.Equal(25u, box.Dequeue());
        box.Dequeue();
        box.Dequeue();
        Assert.Equal("List is empty!", Assert.Throws<InvalidOperationException>(() => box.Dequeue()).Message);
    }

    /// <summary>
    /// Refuses is separate from Balance so that a test can pass the check and still fail the
    /// payment. Spend does not look at the balance, so the cupboard has to call CanSpend first.
    /// </summary>
    private sealed class Wallet : IM2CupboardPayment, IM2CupboardSlotPurchaseNotifier
    {
        public long Balance;
        public bool Refuses;
        public List<string> Notes { get; } = [];

        public bool CanSpend(ItemAmount price) => Balance >= price.amount;

        public bool Spend(ItemAmount price)
        {
            if (Refuses)
                return false;
            Balance -= price.amount;
            return true;
        }

        public void OnM2CupboardSlotPurchased(ItemAmount price) => Notes.Add($"bought {price.amount}");

        public void OnM2CupboardSlotPurchaseFailed(ItemAmount price, bool canSpend) =>
            Notes.Add($"failed {price.amount} {canSpend}");
    }

    /// <summary>
    /// Accept can be changed between calls, and Placed is recorded only for an accepted item.
    /// </summary>
    private sealed class Release(bool accept) : IM2CupboardItemReleaseProvider
    {
        public bool Accept = accept;
        public IM2Item? Placed;

        public bool TryM2CupboardReleaseItem(IM2Item item, EnumM2FieldLayer layer)
        {
            if (Accept)
                Placed = item;
            return Accept;
        }
    }
}
