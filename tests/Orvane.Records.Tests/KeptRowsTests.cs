using Orvane.Schema;

namespace Orvane.Records.Tests;

public sealed class KeptRowsTests
{
    private static DataM2FieldItem Row(uint id, int health, params int[] bags) =>
        new()
        {
            id = id,
            health = health,
            shuffle_bag = [.. bags.Select(b => new DataShuffleBag { id = 1, current_pos = b })],
        };

    private static List<DataM2FieldItem> Save(KeptRows<DataM2FieldItem> kept, params DataM2FieldItem[] rows)
    {
        kept.Start().AddRange(rows);
        return kept.Take();
    }

    [Fact]
    public void The_same_rows_hand_out_the_same_list_and_a_change_a_new_one_leaving_the_old_as_it_was()
    {
        var kept = new KeptRows<DataM2FieldItem>();
        var first = Save(kept, Row(0, 3, 1), Row(1, 2));
        Assert.Same(first, Save(kept, Row(0, 3, 1), Row(1, 2)));

        // A scalar, a nested list's row, a row more and a row fewer each make a new list.
        List<DataM2FieldItem>[] changed =
        [
            Save(kept, Row(0, 3, 1), Row(1, 1)),
            Save(kept, Row(0, 3, 2), Row(1, 1)),
            Save(kept, Row(0, 3, 2), Row(1, 1), Row(2, 0)),
            Save(kept, Row(0, 3, 2)),
        ];
        Assert.Equal(5, changed.Prepend(first).Distinct().Count());
        Assert.Equal([3, 2], first.Select(r => r.health));
        Assert.Equal(1, first[0].shuffle_bag[0].current_pos);
        Assert.Equal([0u, 1u, 2u], changed[2].Select(r => r.id));
    }

    [Fact]
    public void A_handed_out_list_changed_by_someone_else_is_not_handed_out_again()
    {
        var kept = new KeptRows<DataM2FieldItem>();
        var first = Save(kept, Row(0, 3));
        first.Clear();
        var second = Save(kept, Row(0, 3));
        Assert.NotSame(first, second);
        Assert.Equal(3, Assert.Single(second).health);

        // An empty part still gets a list of its own that nothing writes to.
        var empty = new KeptRows<DataM2FieldItem>();
        Assert.Empty(Save(empty));
    }

    [Fact]
    public void Rows_go_into_a_state_s_own_list_when_it_has_room_and_are_handed_out_when_not()
    {
        var kept = new KeptRows<DataM2FieldItem>();
        List<DataM2FieldItem> Into(List<DataM2FieldItem> own, params DataM2FieldItem[] rows)
        {
            kept.Start().AddRange(rows);
            return kept.Take(own);
        }

        // A new state's list has no room: the rows are handed out, and the same list again while they match.
        var fresh = new List<DataM2FieldItem>();
        var handed = Into(fresh, Row(0, 3), Row(1, 2));
        Assert.NotSame(fresh, handed);
        Assert.Empty(fresh);
        Assert.Same(handed, Into([], Row(0, 3), Row(1, 2)));

        // A kept state's list with room takes the rows, changed or not, and the handed-out list stays as it was.
        var own = new List<DataM2FieldItem>(4);
        Assert.Same(own, Into(own, Row(0, 1), Row(1, 2)));
        Assert.Equal([1, 2], own.Select(r => r.health));
        Assert.Equal([3, 2], handed.Select(r => r.health));
        Assert.Equal([1, 2], kept.Previous.Select(r => r.health));

        // A list that is not empty, or is the one handed out last, is never written to.
        var last = Into(own, Row(0, 5));
        Assert.NotSame(own, last);
        Assert.Equal(2, own.Count);
        last.Clear();
        last.Capacity = 8;
        Assert.NotSame(last, Into(last, Row(0, 6)));
        Assert.Empty(last);
    }
}
