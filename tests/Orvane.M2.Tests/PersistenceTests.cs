/*
 * Checks how a board's items become saved rows and come back: the round trip, the sharing of rows
 * and lists between saves, what a repeated save allocates, and which rows a load refuses. Most
 * tests fill a 4 by 2 board, save it through its Persistent, and load the result into a second
 * board built on the same configs with a callback that calls Load. Rows turns saved rows into
 * comparable bytes, while Describe lists the counters of live items, so saved and live state can
 * be checked apart. The closing tests cover a missing field configuration, cupboard slots, and the
 * tracker that decides when a save is due.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class PersistenceTests
{
    [Fact]
    public void A_saved_board_loads_with_the_same_items_counters_bags_and_children()
    {
        // The configs are shared by both boards, because the rows name items by id and the second
        // board has to find 400 and 401 again.
        var configs = new TestConfigs();
        using var t = new TestBoard(4, 2, configs);
        configs.Add(new ProtoM2ItemBubble { id = 400, strid = "bubble" });
        configs.Add(new ProtoM2ItemWrapper { id = 401, strid = "wrapper" });
        t.Resources.Wallet[TestBoard.Energy] = 10;
        var generator = t.Put(0, 0, TestBoard.Generator);
        generator.ShuffleBags.Add(
            new M2ShuffleBag
            {
                Id = 5,
                Seed = 42,
                CurrentPos = 2,
            }
        );
        t.Tap(0, 0);
        t.Tap(0, 0);
        t.Put(2, 1, TestBoard.Rock, EnumM2FieldLayer.Blocks).Health = 2;
        var bubble = t.Put(3, 1, 400);
        var bubbleComponent = M2Extensions.GetComponent<IM2ItemBubble>(bubble)!;
        bubbleComponent.SetChildren(
            configs.Find<ProtoM2Item>(TestBoard.Shell3),
            configs.Find<ProtoM2Item>(TestBoard.Shell1)
        );
        bubbleComponent.SetPrice(new ItemAmount { proto_id = 9, amount = 25 });
        M2Extensions.GetComponent<IM2ItemWrapper>(t.Put(3, 0, 401))!.Child = configs.Find<ProtoM2Item>(
            TestBoard.Shell2
        );

        var data = new DataGame();
        t.Persistent.Save(data);
        // Two layers of 4 by 2 cells make 16 rows, far more than the items placed, so empty cells
        // are saved as well. The ids simply number the rows from 0 to 15 in list order.
        Assert.Equal(16, data.m2_field_items.Count);
        Assert.Equal(Enumerable.Range(0, 16).Select(i => (uint)i), data.m2_field_items.Select(r => r.id));

        using var again = new TestBoard(4, 2, configs, p => p.Load(data));
        Assert.Equal(Describe(t.Field), Describe(again.Field));
        // Describe prints neither children nor prices, so the bubble and the wrapper are checked
        // on their own.
        var restored = M2Extensions.GetComponent<IM2ItemBubble>(again.At(3, 1))!;
        // GetChild(false) answers with the first item given to SetChildren and GetChild(true) with
        // the second.
        Assert.Equal(
            (TestBoard.Shell3, TestBoard.Shell1, 25L),
            (restored.GetChild(false)!.id, restored.GetChild(true)!.id, restored.GetPrice().amount)
        );
        Assert.Equal(TestBoard.Shell2, M2Extensions.GetComponent<IM2ItemWrapper>(again.At(3, 0))!.Child!.id);
    }

    // Each change to a live item that a saved row holds, made on the board the next test sets up.
    public static TheoryData<string> Changes => ["tap", "bag", "health", "price", "child", "move", "remove"];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_board_left_alone_saves_the_same_rows_and_any_change_saves_new_ones_leaving_the_old_intact(
        string change
    )
    {
        var configs = new TestConfigs();
        using var t = new TestBoard(4, 2, configs);
        configs.Add(new ProtoM2ItemBubble { id = 400, strid = "bubble" });
        configs.Add(new ProtoM2ItemWrapper { id = 401, strid = "wrapper" });
        t.Resources.Wallet[TestBoard.Energy] = 10;
        var generator = t.Put(0, 0, TestBoard.Generator);
        generator.ShuffleBags.Add(new M2ShuffleBag { Id = 5, Seed = 42 });
        var rock = t.Put(2, 1, TestBoard.Rock, EnumM2FieldLayer.Blocks);
        rock.Health = 3;
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(t.Put(3, 1, 400))!;
        bubble.SetChildren(configs.Find<ProtoM2Item>(TestBoard.Shell3), configs.Find<ProtoM2Item>(TestBoard.Shell1));
        bubble.SetPrice(new ItemAmount { proto_id = 9, amount = 25 });
        var wrapper = M2Extensions.GetComponent<IM2ItemWrapper>(t.Put(3, 0, 401))!;
        wrapper.Child = configs.Find<ProtoM2Item>(TestBoard.Shell2);
        // This shell is what the "move" and "remove" cases act on; cell (1, 0) above it is left
        // free for the move.
        t.Put(1, 1, TestBoard.Shell1);

        var first = new DataGame();
        t.Persistent.Save(first);
        // The rows are kept as text, so a later edit of a row object inside the first save would
        // show up as a difference.
        var kept = Rows(first);
        var second = new DataGame();
        t.Persistent.Save(second);
        // With nothing changed, the second save hands out the very same list instance. Whoever
        // holds a saved list therefore shares it with other saves, and a later save must not edit
        // it.
        Assert.Same(first.m2_field_items, second.m2_field_items);

        // Each case goes through a different way of changing an item, some by plain property
        // writes, so the save has to notice the change by comparing values and cannot count on
        // being told.
        switch (change)
        {
            case "tap":
                t.Tap(0, 0);
                break;
            case "bag":
                // Only a field inside the bag changes here; the list of bags and the bag object
                // stay the same, so comparing references would miss it.
                generator.ShuffleBags[0].CurrentPos = 1;
                break;
            case "health":
                rock.Health = 2;
                break;
            case "price":
                bubble.SetPrice(new ItemAmount { proto_id = 9, amount = 30 });
                break;
            case "child":
                wrapper.Child = configs.Find<ProtoM2Item>(TestBoard.Shell3);
                break;
            case "move":
                t.DragItem(1, 1, 1, 0);
                break;
            case "remove":
                t.Field.SetAt(EnumM2FieldLayer.Items, new M2Pos(1, 1), t.Factory.CreateEmpty(), false);
                break;
        }
        var third = new DataGame();
        t.Persistent.Save(third);

        Assert.NotEqual(kept, Rows(third));
        // The first save must still hold its old bytes, which it would lose if the changed row
        // were written into the shared list or row.
        Assert.Equal(kept, Rows(first));
        // What an untouched save of the changed board holds, row for row.
        var fresh = new DataGame();
        new TestBoard(4, 2, configs, p => p.Load(third)).Persistent.Save(fresh);
        Assert.Equal(Rows(fresh), Rows(third));
        // The fresh rows are derived from the third save, so a counter lost in that save would be
        // missing on both sides above. Comparing with the live field catches such a loss.
        Assert.Equal(Describe(t.Field), Describe(new TestBoard(4, 2, configs, p => p.Load(third)).Field));
    }

    [Fact]
    public void A_kept_state_with_room_takes_the_rows_changed_or_not_and_a_handed_out_list_stays_as_it_was()
    {
        var configs = new TestConfigs();
        using var t = new TestBoard(4, 2, configs);
        var rock = t.Put(2, 1, TestBoard.Rock, EnumM2FieldLayer.Blocks);
        rock.Health = 3;
        var handed = new DataGame();
        t.Persistent.Save(handed);
        var kept = Rows(handed);

        // A state filled again and again: its own list, emptied with room for the rows.
        var reused = new DataGame { m2_field_items = new List<DataM2FieldItem>(handed.m2_field_items.Count) };
        var own = reused.m2_field_items;
        t.Persistent.Save(reused);
        // A list with enough room is filled in place and stays the property of its DataGame, so
        // clearing it below cannot empty the list handed out before.
        Assert.Same(own, reused.m2_field_items);
        Assert.Equal(kept, Rows(reused));

        rock.Health = 2;
        // Clear drops the rows but keeps the capacity, so the next save can refill the list
        // without growing it.
        own.Clear();
        // The counter covers only the current thread, so tests running in parallel do not disturb
        // the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Persistent.Save(reused);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Same(own, reused.m2_field_items);
        // The health change reaches the reused list only; the list handed out earlier still holds
        // the row with health 3.
        Assert.Equal(kept, Rows(handed));
        Assert.NotEqual(kept, Rows(reused));
        // Only the new row of the changed cell is made, nothing for the list.
        Assert.InRange(allocated, 0, 256);
        var fresh = new DataGame();
        new TestBoard(4, 2, configs, p => p.Load(reused)).Persistent.Save(fresh);
        Assert.Equal(Rows(fresh), Rows(reused));
    }

    // A generator recharging while the player rests changes its row but not its bags: the new row takes over the bags
    // of the row before, so the save makes nothing; a bag that moved is saved as a new list, the old one left intact.
    [Fact]
    public void A_changed_item_whose_bags_stand_still_saves_with_the_bags_of_the_row_before()
    {
        var configs = new TestConfigs();
        using var t = new TestBoard(4, 2, configs);
        var generator = t.Put(0, 0, TestBoard.Generator);
        generator.ShuffleBags.Add(new M2ShuffleBag { Id = 5, Seed = 42 });
        t.Put(1, 0, TestBoard.Shell1);
        var first = new DataGame();
        t.Persistent.Save(first);
        // Row 0 is the generator's, as it stands in the first cell.
        var bags = first.m2_field_items[0].shuffle_bag;
        var reused = new DataGame { m2_field_items = new List<DataM2FieldItem>(first.m2_field_items.Count) };
        // A save before the measured one lets the code run once and fills the list, which is then
        // emptied with its room kept.
        t.Persistent.Save(reused);
        reused.m2_field_items.Clear();

        // Both values belong to the generator's row and neither touches a bag, so the row differs
        // from the last one while its bags do not.
        generator.Limit += 1;
        generator.LatestUsageTime += 60;
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Persistent.Save(reused);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The same list instance, not just equal content, shows that the bags were taken over
        // rather than copied.
        Assert.Same(bags, reused.m2_field_items[0].shuffle_bag);
        Assert.Equal(generator.Limit, reused.m2_field_items[0].limit);
        generator.ShuffleBags[0].CurrentPos = 3;
        var moved = new DataGame();
        t.Persistent.Save(moved);
        Assert.NotSame(bags, moved.m2_field_items[0].shuffle_bag);
        // The earlier record still reads position 0 although the live bag now stands at 3, so the
        // saved bag is a copy and not the live object.
        Assert.Equal((5u, 0), (bags[0].id, bags[0].current_pos));
        var fresh = new DataGame();
        new TestBoard(4, 2, configs, p => p.Load(moved)).Persistent.Save(fresh);
        Assert.Equal(Rows(fresh), Rows(moved));
    }

    // The debug build runs unoptimised, as the first calls after a start do: a board that did not change is compared
    // with its rows, wrapped, bubbled and chest items among them, without making anything but the saved field's head.
    [Fact]
    public void An_unchanged_board_is_compared_with_its_rows_without_allocating_even_unoptimised()
    {
        var configs = new TestConfigs();
        using var t = new TestBoard(4, 2, configs);
        configs.Add(new ProtoM2ItemBubble { id = 400, strid = "bubble" });
        configs.Add(new ProtoM2ItemWrapper { id = 401, strid = "wrapper" });
        t.Put(0, 0, TestBoard.Generator).ShuffleBags.Add(new M2ShuffleBag { Id = 5, Seed = 42 });
        t.Put(2, 1, TestBoard.Rock, EnumM2FieldLayer.Blocks).Health = 2;
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(t.Put(3, 1, 400))!;
        bubble.SetChildren(configs.Find<ProtoM2Item>(TestBoard.Shell3), configs.Find<ProtoM2Item>(TestBoard.Shell1));
        bubble.SetPrice(new ItemAmount { proto_id = 9, amount = 25 });
        M2Extensions.GetComponent<IM2ItemWrapper>(t.Put(3, 0, 401))!.Child = configs.Find<ProtoM2Item>(
            TestBoard.Shell2
        );
        t.Put(1, 1, TestBoard.Shell1);
        var data = new DataGame();
        t.Persistent.Save(data);
        // Saving into an own list with room keeps the list out of the count; the first save fills
        // it and Clear leaves its capacity for the measured one.
        var own = new DataGame { m2_field_items = new List<DataM2FieldItem>(data.m2_field_items.Count) };
        t.Persistent.Save(own);
        own.m2_field_items.Clear();
        var before = GC.GetAllocatedBytesForCurrentThread();
        t.Persistent.Save(own);
        // The difference is taken before Rows is called, since Rows makes writers and strings of
        // its own that would be counted too.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Rows(data), Rows(own));
        Assert.Equal(0, allocated);
    }

    // Every row as its bytes, so that a list is compared by what a save file would hold.
    private static List<string> Rows(DataGame data) =>
        [
            .. data.m2_field_items.Select(r =>
            {
                // Each row gets a new writer, so one string holds the bytes of exactly one row and
                // a mismatch points to a single cell.
                var writer = new Orvane.Records.MsgPackDataWriter(Orvane.Records.MsgPackFormat.AssocKeys);
                Orvane.Records.MetaIO.Write(r, writer, Orvane.Records.MetaSyncOpts.NONE);
                return Convert.ToHexString(writer.WrittenSpan);
            }),
        ];

    [Fact]
    public void Rows_outside_a_shrunk_field_repeated_cells_and_specials_with_missing_children_are_dropped()
    {
        var configs = new TestConfigs();
        configs.Add(new ProtoM2ItemBubble { id = 400, strid = "bubble" });
        var data = new DataGame { m2_field = new DataM2Field { field_proto_id = 999 } };
        data.m2_field_items.Add(
            new DataM2FieldItem
            {
                proto_id = TestBoard.Shell1,
                x = 0,
                y = 0,
            }
        );
        // The board below is 2 by 1, so x = 5 lies outside it.
        data.m2_field_items.Add(
            new DataM2FieldItem
            {
                proto_id = TestBoard.Shell1,
                x = 5,
                y = 0,
            }
        );
        // The bubble itself is known and its first child exists, but 77 has no record, and one
        // missing child is enough to drop the whole row.
        data.m2_field_items.Add(
            new DataM2FieldItem
            {
                proto_id = 400,
                x = 1,
                y = 0,
                child_one = TestBoard.Shell1,
                child_two = 77,
            }
        );
        // A second row for a cell already loaded is dropped, not a failure of the whole board.
        data.m2_field_items.Add(
            new DataM2FieldItem
            {
                proto_id = TestBoard.Shell2,
                x = 0,
                y = 0,
            }
        );
        // Of four rows one survives: shell_1 at (0, 0). The later shell_2 row does not replace it,
        // and the cell of the dropped bubble is left empty.
        using var t = new TestBoard(2, 1, configs, p => p.Load(data));
        Assert.Equal("shell_1 .", t.Row(0));
        Assert.True(t.At(0, 0, EnumM2FieldLayer.Blocks).IsEmpty);
    }

    [Fact]
    public void A_missing_field_and_fallback_stop_the_load()
    {
        // Setup looks for the asked id 3 and then for the fallback 5; with neither configured it
        // throws, and the message names both ids.
        var persistent = new M2FieldItemPersistent(
            new TestConfigs(),
            new ConfM2E { field_fallback = 5 },
            new TestItemFactory()
        );
        var error = Assert.Throws<InvalidOperationException>(() => persistent.Setup(3));
        Assert.Equal("Field conf 3 and 5 could not be found", error.Message);
    }

    [Fact]
    public void Cupboard_rows_keep_chests_and_drop_bubbles()
    {
        var configs = new TestConfigs();
        configs.Add(new ProtoM2ItemBubble { id = 400 });
        configs.Add(new ProtoM2ItemPendingChoiceChest { id = 402 });
        configs.Add(TestRules.Plain(TestBoard.Shell1, "shell_1"));
        var factory = new TestBoardFactory(configs).Factory;
        var chest = factory.Create(configs.Find<ProtoM2Item>(402)!);
        M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(chest)!.ChildTwo = configs.Find<ProtoM2Item>(
            TestBoard.Shell1
        );
        var slot = new DataM2CupboardSlot { id = 3 };
        // Save writes the prototype and the children into the slot passed by reference, and New
        // builds the chest again from that slot alone.
        M2FieldItemPersistentExtensions.Save(chest, EnumM2FieldLayer.Items, ref slot);
        var back = M2FieldItemPersistentExtensions.New(slot, configs, factory);
        Assert.Equal(TestBoard.Shell1, M2Extensions.GetComponent<IM2ItemPendingChoiceChest>(back)!.ChildTwo!.id);

        // Prototype 400 is registered, so the empty result comes from the rule that a cupboard
        // holds no bubbles and not from a missing record.
        var bubbleSlot = new DataM2CupboardSlot { proto_id = 400 };
        Assert.True(M2FieldItemPersistentExtensions.New(bubbleSlot, configs, factory).IsEmpty);
    }

    [Fact]
    public void Dirty_tracker_saves_after_a_burst_or_a_pause_and_never_twice_within_the_interval()
    {
        var now = 0f;
        // The clock is a delegate over a local, so the test moves time by assignment. The 3 is the
        // pause, as the last checks show: a change at 30 is due at 33.
        var tracker = new M2DirtyTracker(10, 3, 10, () => now);
        Assert.False(tracker.ShouldTrigger());
        for (var i = 0; i < 5; i++)
            tracker.OnM2Merged(M2Pos.Zero, M2Pos.Zero);
        // Five merges make a burst, and with no trigger before it nothing holds this one back,
        // even at time 0.
        Assert.True(tracker.ShouldTrigger());

        tracker.OnM2Deleted(M2Pos.Zero);
        // These changes are enough for a burst, but the last trigger was at 0, so they wait for
        // the interval: 9.9 is too early and exactly 10 is enough. No call reports a finished
        // save; a true answer itself starts the interval.
        tracker.AddChanges(10);
        now = 9.9f;
        Assert.False(tracker.ShouldTrigger());
        now = 10;
        Assert.True(tracker.ShouldTrigger());

        now = 30;
        tracker.AddChanges(0);
        tracker.AddChanges(-4);
        Assert.False(tracker.ShouldTrigger());
        // A single move is too few for a burst, so the pause decides. The trigger at 10 lies more
        // than an interval back, and 32.9 is still short of three after the move.
        tracker.OnM2Moved(M2Pos.Zero, M2Pos.Zero);
        now = 32.9f;
        Assert.False(tracker.ShouldTrigger());
        now = 33;
        Assert.True(tracker.ShouldTrigger());
    }

    /// <summary>
    /// Lists the items layer by layer in the order of the field's layer masks, one line per cell.
    /// Empty cells print no id but still give a line, so a shifted item shows up. Children and
    /// prices are left out and need checks of their own.
    /// </summary>
    private static List<string> Describe(M2FieldItem field)
    {
        var lines = new List<string>();
        foreach (var layer in field.Conf.layers_masks)
            M2Extensions.Foreach(field, layer, (pos, item) =>
                lines.Add(
                    $"{layer} {pos} {item.Proto?.id} {item.UsageCount} {item.SpawnUsageCount} {item.Cooldown} "
                        + $"{item.StartCooldown} {item.Limit} {item.Health} {item.LatestUsageTime} "
                        + string.Join(",", item.ShuffleBags.Select(b => $"{b.Id}:{b.Seed}:{b.CurrentPos}"))
                )
            );
        return lines;
    }
}
