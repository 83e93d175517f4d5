using Orvane.Schema;

namespace Orvane.Records.Tests;

public sealed class ReusedRecordTests
{
    private static byte[] Bytes(IMetaStruct record)
    {
        var writer = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(record, writer, MetaSyncOpts.NONE);
        return writer.WrittenSpan.ToArray();
    }

    private static DataItem Item(uint proto, long amount) => new() { proto_id = proto, amount = amount };

    // Filled as the services fill a state: rows added to its own lists and nested records, and lists of their own
    // put in its place, straight into a list field and inside a nested record.
    private static (List<DataItem> Items, List<DataRateUsState> States) Fill(DataGame state, int round)
    {
        var items = new List<DataItem> { Item(7, round) };
        var states = new List<DataRateUsState>
        {
            new() { after_level = (uint)round, was_shown = true },
        };
        state.ext_id = "player-" + round;
        state.items = items;
        state.rate_us = new DataRateUs { rated = true, states = states };
        state.orders.Add(new DataOrder { id = (uint)round, task_sequences = [1, 2] });
        state.game_session.session_id = (uint)round;
        state.player_email.Add(new DataPlayerEmail { email = "a@b.c" });
        return (items, states);
    }

    [Fact]
    public void A_reset_leaves_what_was_put_in_from_outside_and_writes_the_bytes_of_a_new_record()
    {
        var reused = new ReusedRecord<DataGame>();
        var given = new List<(List<DataItem> Items, List<DataRateUsState> States)>();
        for (var round = 1; round <= 3; round++)
        {
            if (round > 1)
                reused.Reset();
            Assert.Equal(Bytes(new DataGame()), Bytes(reused.Record));
            given.Add(Fill(reused.Record, round));
            var fresh = new DataGame();
            Fill(fresh, round);
            Assert.Equal(Bytes(fresh), Bytes(reused.Record));
        }
        // Every list handed in still holds its rows, though the record was reset over them twice.
        Assert.Equal([1L, 2L, 3L], given.Select(g => Assert.Single(g.Items).amount));
        Assert.Equal([1u, 2u, 3u], given.Select(g => Assert.Single(g.States).after_level));
    }

    [Fact]
    public void A_record_filled_again_the_same_way_allocates_nothing_for_its_own_lists()
    {
        var reused = new ReusedRecord<DataGame>();
        var order = new DataOrder { id = 1, task_sequences = [4] };
        void Round()
        {
            reused.Reset();
            for (var i = 0; i < 20; i++)
            {
                reused.Record.orders.Add(order);
                reused.Record.player_email.Add(new DataPlayerEmail { reg_time = i });
            }
            reused.Record.game_session.session_id++;
        }
        for (var warm = 0; warm < 3; warm++)
            Round();
        var before = GC.GetAllocatedBytesForCurrentThread();
        Round();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_list_put_in_place_of_its_own_makes_room_for_its_rows_in_the_kept_record()
    {
        // The one state is reset and refilled; the other is still in use and only grows in place.
        var refilled = new ReusedRecord<DataGame>();
        var inUse = new ReusedRecord<DataGame>();
        var handedOut = Enumerable.Range(1, 10).Select(i => Item((uint)i, i)).ToList();
        refilled.Record.items = handedOut;
        inUse.Record.items = handedOut;
        inUse.Record.rate_us = new DataRateUs { states = [new() { after_level = 1 }, new() { after_level = 2 }] };

        inUse.MakeRoom();
        Assert.Same(handedOut, inUse.Record.items);
        Assert.Equal(10, handedOut.Count);
        refilled.Reset();
        Assert.NotSame(handedOut, refilled.Record.items);
        Assert.Equal(Bytes(new DataGame()), Bytes(refilled.Record));
        Assert.True(refilled.Record.items.Capacity >= 10);
        // Lists inside nested value records grow too.
        inUse.Reset();
        Assert.True(inUse.Record.items.Capacity >= 10);
        Assert.True(inUse.Record.rate_us.states.Capacity >= 2);
        Assert.Equal(Bytes(new DataGame()), Bytes(inUse.Record));

        // The rows now fit: filling them in again makes nothing. A copy into a list of room enough is made first,
        // unmeasured, so that what the runtime makes at the copy's first call is not counted against the rows.
        new List<DataItem>(handedOut.Count).AddRange(handedOut);
        var before = GC.GetAllocatedBytesForCurrentThread();
        refilled.Record.items.AddRange(handedOut);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_record_taking_turns_grows_its_lists_for_what_the_other_was_filled_with_and_keeps_its_rows()
    {
        // Two states take turns: the one just filled met more rows than the other has room for.
        var filled = new ReusedRecord<DataGame>();
        var waiting = new ReusedRecord<DataGame>();
        waiting.Record.orders.Add(new DataOrder { id = 1 });
        var own = waiting.Record.orders;
        filled.Record.orders.AddRange(Enumerable.Range(1, 12).Select(i => new DataOrder { id = (uint)i }));

        waiting.MakeRoomFor(filled.Record);
        Assert.Same(own, waiting.Record.orders);
        Assert.Equal([1u], waiting.Record.orders.Select(o => o.id));
        Assert.True(own.Capacity >= 12);

        // Its turn: reset and filled with the same rows, it makes nothing.
        waiting.Reset();
        new List<DataOrder>(filled.Record.orders.Count).AddRange(filled.Record.orders);
        var before = GC.GetAllocatedBytesForCurrentThread();
        waiting.Record.orders.AddRange(filled.Record.orders);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void A_part_s_first_rows_are_copied_into_room_made_with_the_kept_records()
    {
        // Both kept states are made and filled once with nothing; then a part's first rows come (an order given, a
        // lesson begun): each state, filled in its turn, takes them into its own list as a part hands them over.
        // The same is done first with a twin set of states and rows, unmeasured, so that what the runtime makes at
        // the first call of each method on the way is not counted against the rows.
        long FirstRows()
        {
            var states = new[] { new ReusedRecord<DataGame>(), new ReusedRecord<DataGame>() };
            var orders = new KeptRows<DataOrder>();
            var funnel = new KeptRows<DataProgressFunnel>();
            void Fill(DataGame state, int rows)
            {
                var own = orders.Start();
                for (var i = 0; i < rows; i++)
                    own.Add(new DataOrder { id = (uint)i });
                state.orders = orders.Take(state.orders);
                var steps = funnel.Start();
                for (var i = 0; i < rows * 3; i++)
                    steps.Add(new DataProgressFunnel { step = (uint)i });
                state.progress_funnel = funnel.Take(state.progress_funnel);
            }
            foreach (var state in states)
                Fill(state.Record, 0);

            var before = GC.GetAllocatedBytesForCurrentThread();
            foreach (var state in states)
            {
                state.Reset();
                var own = state.Record.orders;
                Fill(state.Record, 4);
                Assert.Same(own, state.Record.orders);
            }
            var made = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal([0u, 1u, 2u, 3u], states[1].Record.orders.Select(o => o.id));
            Assert.Equal(12, states[1].Record.progress_funnel.Count);
            return made;
        }
        FirstRows();
        Assert.Equal(0, FirstRows());
    }
}
