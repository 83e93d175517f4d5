/*
 * Checks how GetDiff compares two game states: it fills one record with new and changed rows,
 * another with the ids of vanished rows, and marks in fields_mask which fields carry a change.
 * Later tests write such a diff with CHANGED_ONLY, where those marks decide what goes out, so a
 * wrong mark would lose or add data in the written delta. The helpers Item and State build small
 * states that share the ext_id "x".
 */
using Orvane.Schema;

namespace Orvane.Records.Tests;

public class StateDiffTests
{
    private static DataItem Item(uint proto, long amount, ulong player = 1) =>
        new()
        {
            player_id = player,
            proto_id = proto,
            amount = amount,
        };

    private static DataGame State(params DataItem[] items)
    {
        var game = new DataGame { ext_id = "x" };
        game.items.AddRange(items);
        return game;
    }

    [Fact]
    public void Equal_states_in_another_order_give_no_diff_and_end_sorted()
    {
        var now = State(Item(5, 1), Item(2, 1));
        var old = State(Item(2, 1), Item(5, 1));
        var diff = new DataGame();
        var removed = new DataGameRemovedIds();
        // GetDiff sorts the item lists in place while comparing, so the caller's state comes back
        // reordered: 5, 2 becomes 2, 5.
        Assert.False(now.GetDiff(old, diff, removed));
        Assert.Equal([2u, 5u], now.items.Select(i => i.proto_id));
        // The diff gets the ext_id "x" even with nothing changed, but it is not marked, so it does
        // not count as dirty.
        Assert.Equal(("x", 0, 0), (diff.ext_id, diff.GetDirtyFieldsCount(), removed.GetDirtyFieldsCount()));
    }

    [Fact]
    public void New_changed_and_vanished_rows_are_marked()
    {
        // Against the old state, row 1 is equal, row 3 goes from 6 to 7, row 2 is gone and row 8
        // is added below. Row 4 differs only in its player, which does not count as a change.
        var now = State(Item(1, 10), Item(3, 7), Item(4, 1, player: 9));
        var old = State(Item(1, 10), Item(2, 1), Item(3, 6), Item(4, 1));
        now.items.Add(Item(8, 2));
        var diff = new DataGame();
        var removed = new DataGameRemovedIds();

        Assert.True(now.GetDiff(old, diff, removed));

        // Bit 3 stands for items in the diff, while in the record of removed ids items is bit 0.
        Assert.True(diff.fields_mask.IsDirty(3));
        Assert.Equal([3u, 8u], diff.items.Select(i => i.proto_id));
        var changed = diff.items[0];
        // Only the amount differs from the old row, yet three fields are marked, as many as for
        // the new row below.
        Assert.Equal(3, changed.GetDirtyFieldsCount());
        var added = diff.items[1];
        Assert.Equal(3, added.GetDirtyFieldsCount());
        Assert.Equal([2u], removed.items.Select(i => i.proto_id));
        Assert.True(removed.fields_mask.IsDirty(0));
        Assert.Equal(1, removed.GetDirtyFieldsCount());
        Assert.Equal(1, diff.GetDirtyFieldsCount());
    }

    // The bytes a peer and a stored delta hold, as the game has always written them: each row's change mask as its
    // one word, a new row's with every bit set, the state's as its two.
    [Fact]
    public void A_diff_is_written_byte_for_byte_as_before()
    {
        var now = State(Item(1, 10), Item(3, 7), Item(4, 1, player: 9), Item(8, 2));
        var old = State(Item(1, 10), Item(2, 1), Item(3, 6), Item(4, 1));
        var diff = new DataGame();
        var removed = new DataGameRemovedIds();
        now.GetDiff(old, diff, removed);

        // Makes a new writer for each call, so one record's bytes never run into the next.
        static string Hex<T>(T record, MsgPackFormat format, MetaSyncOpts opts)
            where T : IMetaStruct
        {
            var writer = new MsgPackDataWriter(format);
            MetaIO.Write(record, writer, opts);
            return Convert.ToHexString(writer.WrittenMemory.Span);
        }

        // These strings are the format itself: peers and stored deltas hold such bytes, so a
        // mismatch means the writer changed what they must read.
        Assert.Equal(
            "92920800929491070103079491CFFFFFFFFFFFFFFFFF010802",
            Hex(diff, MsgPackFormat.Flattened, MetaSyncOpts.CHANGED_ONLY | MetaSyncOpts.FLATTEN)
        );
        Assert.Equal(
            "81A1699283A3706C7201A2706903A1610783A3706C7201A2706908A16102",
            Hex(diff, MsgPackFormat.AssocKeys, MetaSyncOpts.CHANGED_ONLY)
        );
        Assert.Equal("81A1699182A3706C7201A2706902", Hex(removed, MsgPackFormat.AssocKeys, MetaSyncOpts.CHANGED_ONLY));
    }

    [Fact]
    public void A_changed_ext_id_and_a_changed_sub_record_set_their_bits()
    {
        var now = State();
        var old = State();
        now.ext_id = "y";
        // Resets both players first, so that reg_time is the only difference between them.
        now.player.Reset();
        old.player.Reset();
        now.player.reg_time = 5;
        var diff = new DataGame();
        // Passing null for the removed ids is allowed when the caller does not need them.
        Assert.True(now.GetDiff(old, diff, null));
        Assert.True(diff.fields_mask.IsDirty(0));
        Assert.True(diff.fields_mask.IsDirty(1));
        Assert.Equal(5ul, diff.player.reg_time);
        Assert.Equal(2, diff.player.GetDirtyFieldsCount());
        // The marks are set on the diff's copy of the player; the compared state keeps none.
        Assert.Equal(0, now.player.GetDirtyFieldsCount());
    }

    [Fact]
    public void Duplicate_keys_are_reported()
    {
        // Both rows have player 1 and proto 1, so they share a key and differ only in amount.
        var now = State(Item(1, 1), Item(1, 2));
        Assert.True(now.GetDiff(State(Item(1, 1)), new DataGame(), new DataGameRemovedIds(), out var duplicates));
        Assert.True(duplicates);
        // Without a diff or removed record to fill, GetDiff still compares. The flag was true from
        // the call before, so this also shows that each call sets it anew.
        Assert.False(State(Item(1, 1)).GetDiff(State(Item(1, 1)), null, null, out duplicates));
        Assert.False(duplicates);
    }

    [Fact]
    public void The_changed_only_write_of_a_diff_reads_back_onto_the_old_state()
    {
        var now = State(Item(1, 11), Item(6, 3));
        var old = State(Item(1, 10), Item(2, 4));
        var diff = new DataGame();
        var removed = new DataGameRemovedIds();
        now.GetDiff(old, diff, removed);
        var w = new MsgPackDataWriter(MsgPackFormat.AssocKeys);
        MetaIO.Write(diff, w, MetaSyncOpts.CHANGED_ONLY);
        // ext_id unchanged, so only "i" travels.
        var read = new MsgPackDataReader(w.ToArray(), MsgPackFormat.AssocKeys);
        // The reader has to move onto the root value and enter it before it can look up keys.
        read.Advance(default);
        read.PushStruct();
        // The missing key throws, but the reader stays usable: the next lookup still finds the
        // items.
        Assert.Equal(MetaError.NO_KEY_VALUE, Assert.Throws<MetaException>(() => read.Advance("e")).err);
        Assert.Equal(TypeIO.Array, read.Advance("i"));
    }
}
