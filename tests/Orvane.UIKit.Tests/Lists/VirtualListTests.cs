/*
 * Checks a virtual list, which keeps cells alive for the rows in view and reuses them as the
 * content scrolls. Each test builds a list through the fixture's List, moves it with ScrollTo or
 * StartMoveToIndex where needed, and reads back the range, the active cells and the fixture's
 * Source. The expected numbers rest on rows 100 high, of which six are alive at a time when there
 * is no buffer.
 */
using System.Numerics;
using Orvane.UIKit.Lists;

namespace Orvane.UIKit.Tests.Lists;

public class VirtualListTests : ListFixture
{
    [Fact]
    public void Ten_thousand_rows_keep_only_the_visible_cells_alive_while_scrolling()
    {
        var list = List<VirtualVerticalList>(10_000);
        Assert.Equal(1_000_000f, list.Rect.Rect.Height);
        Assert.Equal([0, 1, 2, 3, 4, 5], Active(list));
        Assert.Equal(6, LiveCells(list));
        var made = Source.Shown.Count;
        ScrollTo(100);
        Assert.Equal([1, 2, 3, 4, 5, 6], Active(list));
        ScrollTo(550_050);
        Assert.Equal([5500, 5501, 5502, 5503, 5504, 5505], Active(list));
        Assert.Equal(6, LiveCells(list));
        // Shown is keyed by cell view, so an unchanged count after a jump of thousands of rows
        // means no new view was bound.
        Assert.Equal(made, Source.Shown.Count);
    }

    [Fact]
    public void The_range_adds_the_buffer_and_stays_inside_the_items()
    {
        var list = List<VirtualVerticalList>(50, buffer: 2);
        // EndIndex is exclusive: six rows from 0 plus a buffer of 2 give 8, and the buffer before
        // row 0 is cut off. With three items the end stops at 3.
        Assert.Equal((0, 8), (list.StartIndex, list.EndIndex));
        var small = List<VirtualVerticalList>(3, buffer: 2);
        Assert.Equal((0, 3), (small.StartIndex, small.EndIndex));
    }

    [Fact]
    public void Scrolling_one_row_moves_one_cell_from_one_end_to_the_other_and_a_jump_reuses_every_cell()
    {
        var list = List<VirtualVerticalList>(100);
        var top = list.GetCell(0)!;
        // At 40 row 0 is still partly in view and keeps its cell; at 100 it has left, and its cell
        // moves to row 6.
        ScrollTo(40);
        Assert.Same(top, list.GetCell(0));
        ScrollTo(100);
        Assert.Same(top, list.GetCell(6));
        Assert.Equal(6, Source.Shown.Count);
        ScrollTo(5000);
        Assert.Equal([50, 51, 52, 53, 54, 55], Active(list));
        Assert.Equal(6, Source.Shown.Count);
        Assert.All(list.ActiveCellsList, p => Assert.Equal(p.Index, Source.Shown[p.Cell.View]));
    }

    [Fact]
    public void Cells_sit_at_their_slots_and_the_content_grows_with_paddings_and_spacings()
    {
        var list = List<VirtualVerticalList>(5, set: l => (l.spacing, l.padding.top, l.padding.bottom) = (10, 20, 5));
        Assert.Equal(20 + 5 + 5 * 100 + 4 * 10, list.size);
        // Row 3 starts after the top padding and three rows with their spacings, 20 + 3 * (100 +
        // 10) = 350, negative because the content runs downwards.
        Assert.Equal(
            new Vector2(0, -350),
            list.GetCell(3)!.GetComponent<Orvane.Engine.RectTransform>()!.AnchoredPosition
        );
        // Zero rows leave the two paddings, 20 + 5, with no spacing counted.
        Assert.Equal(25f, list.CalculateSize(0));
    }

    [Fact]
    public void Invalidate_rebinds_every_visible_cell_in_place_and_removing_then_clearing_drops_everything()
    {
        var list = List<VirtualVerticalList>(20);
        var cells = list.ActiveCellsList.Select(p => p.Cell.View).ToHashSet();
        Source.Binds = 0;
        list.Invalidate();
        Assert.Equal(6, Source.Binds);
        Assert.True(cells.SetEquals(list.ActiveCellsList.Select(p => p.Cell.View)));

        list.RemoveSource();
        Assert.Empty(list.ActiveCellsList);
        Assert.Equal(6, list.PooledCount);
        list.Clear();
        Host.Step();
        Assert.Empty(list.Node.Children);
        list.SetSource(Source);
        Assert.Equal(6, LiveCells(list));
    }

    [Fact]
    public void A_move_lands_on_its_row_and_one_cut_short_by_disabling_does_not_block_the_next()
    {
        var list = List<VirtualVerticalList>(100);
        list.StartMoveToIndex(50, true, 0);
        // Row 50 starts at 5000 and the move stops 200 short of it; row 20 below likewise gives
        // 2000 - 200 = 1800.
        Assert.Equal(new Vector2(0, 4800), Scroll.Content!.AnchoredPosition);
        list.StartMoveToIndex(10, true, 1);
        Host.Step();
        list.StartMoveToIndex(90, true, 0);
        // Row 10 would rest at 800, so an offset above 1000 shows that the timed move has not
        // landed there.
        Assert.True(Scroll.Content.AnchoredPosition.Y > 1000);
        list.Enabled = false;
        list.Enabled = true;
        list.StartMoveToIndex(20, true, 0);
        Assert.Equal(new Vector2(0, 1800), Scroll.Content.AnchoredPosition);
    }
}
