/*
 * Tests positions, the generic grid, filling a field from its config, and the search for the empty
 * cell nearest to a start. The search is checked first on hand-drawn boards, then against Walk, a
 * slow but plain version of the same rule, on random boards and on boards filled up spawn by
 * spawn. Walk therefore defines the expected result, tie-breaking included: a change to the search
 * order has to be made in both places. Random boards use fixed seeds, so a failure repeats.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class FieldTests
{
    [Fact]
    public void Positions_compare_hash_print_and_measure()
    {
        Assert.NotEqual(M2Pos.Zero, M2Pos.None);
        Assert.True(M2Pos.None.is_none);
        // None has int.MinValue in both coordinates, which keeps it apart from any cell on a
        // board, Zero included.
        Assert.Equal("(-2147483648,-2147483648)", M2Pos.None.ToString());
        Assert.Equal("(3,5)", new M2Pos(3, 5).ToString());
        // 131073 is 2 * 65536 + 1 for x = 1 and y = 2.
        Assert.Equal(131073, new M2Pos(1, 2).GetHashCode());
        // Distance is the straight line, not the number of steps: offsets 3 and 4 give 5, not 7.
        Assert.Equal(5, M2Pos.Zero.GetDistance(new M2Pos(3, 4)));
        // In Is, -1 matches any value on its axis, so only y is compared here.
        Assert.True(new M2Pos(7, 3).Is(-1, 3));
        Assert.False(new M2Pos(7, 2).Is(-1, 3));
        Assert.True(new M2Pos(7, 2).Is(-1, -1));
        Assert.False(new M2Grid<string>(2, 2).IsValid(M2Pos.Zero.to_left));
    }

    [Fact]
    public void Grid_refuses_a_busy_cell_and_prints_itself()
    {
        var grid = new M2Grid<string>(2, 1);
        Assert.Equal("\n--\n", grid.ToString());
        grid.SetAt(M2Pos.Zero, "a", true);
        // Putting the same value again is accepted; the cell counts as busy only for a different
        // one.
        grid.SetAt(M2Pos.Zero, "a", true);
        var busy = Assert.Throws<Exception>(() => grid.SetAt(M2Pos.Zero, "b", true));
        Assert.Equal("Place (0,0) is busy", busy.Message);
        Assert.Equal("a", grid.At(M2Pos.Zero));
    }

    [Fact]
    public void Fill_takes_the_first_layer_entry_and_the_first_item_per_cell()
    {
        var configs = new TestConfigs();
        configs.Add(TestRules.Plain(1, "a"));
        configs.Add(TestRules.Plain(2, "b"));
        var conf = new ConfM2Field
        {
            width = 2,
            height = 2,
            layers_masks = [EnumM2FieldLayer.Items],
            layers =
            [
                new ConfM2FieldLayer
                {
                    // The first entry for the Items mask is the one used. The second Items entry
                    // is skipped whole, so its item at (0,0) never appears.
                    mask = EnumM2FieldLayer.Items,
                    items =
                    [
                        new ConfM2FieldLayerItem
                        {
                            // Both items of this entry claim (1,0), and the earlier one, "a" with
                            // health 2, keeps the cell.
                            proto_id = 1,
                            x = 1,
                            y = 0,
                            health = 2,
                        },
                        new ConfM2FieldLayerItem
                        {
                            proto_id = 2,
                            x = 1,
                            y = 0,
                        },
                    ],
                },
                new ConfM2FieldLayer
                {
                    mask = EnumM2FieldLayer.Items,
                    items =
                    [
                        new ConfM2FieldLayerItem
                        {
                            proto_id = 2,
                            x = 0,
                            y = 0,
                        },
                    ],
                },
                new ConfM2FieldLayer
                {
                    mask = EnumM2FieldLayer.Blocks,
                    items =
                    [
                        new ConfM2FieldLayerItem
                        {
                            // Blocks is missing from layers_masks, so the field has no such layer
                            // and this item is ignored.
                            proto_id = 2,
                            x = 0,
                            y = 0,
                        },
                    ],
                },
            ],
        };
        var field = new M2FieldItem(configs, conf, new TestItemFactory());
        field.FillGrid();
        Assert.True(field.At(EnumM2FieldLayer.Items, M2Pos.Zero)!.IsEmpty);
        Assert.Equal("a", field.At(EnumM2FieldLayer.Items, new M2Pos(1, 0))!.Proto!.strid);
        Assert.Equal(2, field.At(EnumM2FieldLayer.Items, new M2Pos(1, 0))!.Health);
        Assert.Null(field.At(EnumM2FieldLayer.Blocks, M2Pos.Zero));
        // Every cell of an existing layer holds an item object, an empty one where nothing was
        // placed, so null means that the layer is absent.
        Assert.All(Cells(2, 2), p => Assert.NotNull(field.At(EnumM2FieldLayer.Items, p)));

        var empty = field.At(EnumM2FieldLayer.Items, M2Pos.Zero);
        field.ClearAt(EnumM2FieldLayer.Items, M2Pos.Zero);
        // Clearing a cell that is already empty keeps its object instead of making another.
        Assert.Same(empty, field.At(EnumM2FieldLayer.Items, M2Pos.Zero));
    }

    [Fact]
    public void A_missing_prototype_stops_the_fill()
    {
        var conf = new ConfM2Field
        {
            width = 1,
            height = 1,
            layers = [new ConfM2FieldLayer { items = [new ConfM2FieldLayerItem { proto_id = 77 }] }],
        };
        var field = new M2FieldItem(new TestConfigs(), conf, new TestItemFactory());
        // The message must carry the missing id, since that is what leads to the faulty config
        // entry.
        Assert.Contains("Invalid config: 77", Assert.ThrowsAny<Exception>(field.FillGrid).Message);
    }

    [Theory]
    [InlineData("x.x.x|.....|.xxx.|xxxxx|xxxxx", 2, 2, "(2,1)")]
    [InlineData("xxxxx|xx.xx|x.xxx|xxxxx|xxxxx", 2, 2, "(2,1)")]
    [InlineData("xxxxx|x.x.x|xxxxx|x.x.x|xxxxx", 2, 2, "(1,1)")]
    [InlineData(".xxxx|x.x.x|xxxxx|x.x.x|xxxxx", 2, 2, "(3,3)")]
    [InlineData("xxxxx|xxxxx|xxxxx|xxxxx|xxxxx", 2, 2, "(-2147483648,-2147483648)")]
    [InlineData(".....|.....|.....|.....|.....", 9, 9, "(-2147483648,-2147483648)")]
    public void FindEmptyPos_prefers_start_then_neighbours_then_the_nearest(
        string rows,
        int startX,
        int startY,
        string expected
    )
    {
        using var t = new TestBoard(5, 5);
        var lines = rows.Split('|');
        for (var y = 0; y < 5; y++)
        for (var x = 0; x < 5; x++)
            if (lines[y][x] == 'x')
                t.Put(x, y, TestBoard.Shell3);
        // Rows are listed by y and characters by x. In the third case four diagonal cells tie and
        // (1,1) wins; in the fourth the extra gap at (0,0) changes the winner to (3,3), as the tie
        // rule in Walk explains. A full board and a start off the board both give None.
        Assert.Equal(expected, t.Field.FindEmptyPos(EnumM2FieldLayer.Items, new M2Pos(startX, startY)).ToString());
    }

    // The rule as a plain walk over every cell, against the search that stops early, on seeded boards of many shapes,
    // fill levels and starts (inside and on every edge), ties between equally near cells included; then as cells are
    // cleared and filled again, so that the search's count of empty cells by row follows every change.
    [Fact]
    public void The_nearest_empty_cell_is_the_one_a_walk_over_every_cell_finds()
    {
        var random = new Random(5);
        for (var round = 0; round < 400; round++)
        {
            var (width, height) = (random.Next(1, 12), random.Next(1, 12));
            using var t = new TestBoard(width, height);
            // A fill level drawn per board gives nearly empty boards as well as nearly full ones,
            // where the search has to go far.
            var full = random.NextDouble();
            for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++)
                if (random.NextDouble() < full)
                    t.Put(x, y, TestBoard.Shell3);
            for (var change = 0; change < 4; change++)
            {
                var start = new M2Pos(random.Next(width), random.Next(height));
                Assert.Equal(Walk(t.Field, start), t.Field.FindEmptyPos(EnumM2FieldLayer.Items, start));
                var cell = new M2Pos(random.Next(width), random.Next(height));
                // Flips one cell between empty and full, so each later comparison runs after a
                // change in a known direction.
                if (t.Field.At(EnumM2FieldLayer.Items, cell) is { IsEmpty: true })
                    t.Put(cell.x, cell.y, TestBoard.Shell3);
                else
                    t.Field.ClearAt(EnumM2FieldLayer.Items, cell);
            }
        }
    }

    // A board filled to its last cell from a few generators taking turns, each spawn placed where the search puts it
    // and checked against the walk over every cell: long boards whose far spawns pass over many full rows, and boards
    // wider or taller than a word of cells.
    [Theory]
    [InlineData(7, 9, 1)]
    [InlineData(7, 90, 2)]
    [InlineData(1, 40, 3)]
    [InlineData(40, 1, 4)]
    [InlineData(70, 4, 5)]
    [InlineData(3, 140, 6)]
    public void A_fill_from_generators_places_every_spawn_where_the_walk_does(int width, int height, int seed)
    {
        var random = new Random(seed);
        using var t = new TestBoard(width, height);
        var generators = new List<M2Pos>();
        for (var i = 0; i < Math.Max(1, width * height / 12); i++)
        {
            // The same cell may be drawn twice, and a rock may replace a generator below. Either
            // way the start cell stays occupied, so a spawn never lands on it.
            var pos = new M2Pos(random.Next(width), random.Next(height));
            t.Put(pos.x, pos.y, TestBoard.Generator);
            generators.Add(pos);
        }
        for (var y = 0; y < height; y++)
        for (var x = 0; x < width; x++)
            if (random.NextDouble() < 0.15)
                t.Put(x, y, TestBoard.Rock);
        // The loop has no counter limit: every pass fills one empty cell, so it ends once the
        // board is full and both searches return None.
        for (var tap = 0; ; tap++)
        {
            var start = generators[tap % generators.Count];
            var expected = Walk(t.Field, start);
            Assert.Equal(expected, t.Field.FindEmptyPos(EnumM2FieldLayer.Items, start));
            if (expected.IsNone())
                break;
            t.Put(expected.x, expected.y, TestBoard.Shell1);
        }
        Assert.All(Cells(width, height), p => Assert.False(t.Field.At(EnumM2FieldLayer.Items, p)!.IsEmpty));
    }

    /// <summary>
    /// Expects a start on the board, as only the neighbours are checked for validity. An occupied
    /// start falls through to its neighbours, then to the whole board.
    /// </summary>
    private static M2Pos Walk(M2FieldItem field, M2Pos start)
    {
        bool Empty(M2Pos p) => field.At(EnumM2FieldLayer.Items, p) is { IsEmpty: true };
        if (Empty(start))
            return start;
        // The order of this list decides between free neighbours: above, below, left, right.
        foreach (var next in new[] { start.to_above, start.to_below, start.to_left, start.to_right })
            if (field.IsValid(EnumM2FieldLayer.Items, next) && Empty(next))
                return next;
        var found = new List<M2Pos>();
        // Runs from the highest x and y down, so the last cell found has the lowest x and, within
        // it, the lowest y.
        for (var x = field.Width - 1; x >= 0; x--)
        for (var y = field.Height - 1; y >= 0; y--)
            if (Empty(new M2Pos(x, y)))
                found.Add(new M2Pos(x, y));
        if (found.Count == 0)
            return M2Pos.None;
        // Starting from the last cell and replacing only on a strictly smaller distance sets the
        // tie rule. If the last cell is among the nearest it wins, as (1,1) does around (2,2). If
        // it is farther, like (0,0), the first nearest cell in the list wins, here (3,3).
        var best = found[^1];
        foreach (var pos in found)
            if (pos.GetDistance(start) < best.GetDistance(start))
                best = pos;
        return best;
    }

    private static IEnumerable<M2Pos> Cells(int w, int h) =>
        Enumerable.Range(0, w).SelectMany(x => Enumerable.Range(0, h).Select(y => new M2Pos(x, y)));
}
