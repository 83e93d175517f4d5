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
}
