/*
 * Checks animated moves, inserts and removals asked of a ReorderableSource, which changes its
 * items and drives a VirtualVerticalListWithReorder, and also the position widget that follows one
 * row. Build returns the list, source and items together, so a test can compare the rows shown
 * with the data. Requests return tasks that advance as the host is stepped; a test can stop
 * partway to look or cancel, then run the task to its end. Rows are 100 high in a 500-high view,
 * so row i rests at -100 * i.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Mvvm;

namespace Orvane.UIKit.Tests.Lists;

public class ReorderListTests : ListFixture
{
    /// <summary>A row's view model, named for the asserts.</summary>
    public sealed class Entry(string name) : IViewModel
    {
        public string Name { get; } = name;

        public override string ToString() => Name;
    }

    /// <summary>The cell's holder of its row's view model.</summary>
    public sealed class EntryHolder : ViewModelHolderBase
    {
        public override Type ModelType => typeof(Entry);
    }

    private readonly Node _blocker;

    public ReorderListTests()
    {
        // Put on the template before a list is made, so the cells copied from it have a holder for
        // Shown to read.
        Row.AddComponent<EntryHolder>();
        _blocker = Live("Blocker");
        _blocker.SetActive(false);
    }

    private (VirtualVerticalListWithReorder, ReorderableSource<Entry>, List<Entry>) Build(int count)
    {
        // The list starts empty; the ReorderableSource then supplies the rows, and the step lets
        // their cells appear. The source changes this same items list, so tests read the new order
        // from it.
        var list = List<VirtualVerticalListWithReorder>(0, set: l => l._inputBlocker = _blocker);
        var items = Enumerable.Range(0, count).Select(i => new Entry("e" + i)).ToList();
        var source = new ReorderableSource<Entry>(items, list);
        Host.Step();
        return (list, source, items);
    }

    private static string Shown(AbstractVirtualList list) =>
        string.Join(
            " ",
            list.ActiveCellsList.OrderBy(p => p.Index)
                .Select(p => p.Cell.View.GetComponent<EntryHolder>()!.ViewModel!.ToString())
        );

    [Fact]
    public void A_move_hides_the_real_cell_slides_the_rows_between_and_lands_in_the_source_order()
    {
        var (list, source, items) = Build(10);
        var task = source.ReorderAnimated(1, 3);
        Assert.True(_blocker.ActiveSelf);
        Host.StepSeconds(0.4);
        // Partway through the move the real cell is hidden; it must be visible again at the end.
        Assert.False(list.GetCell(1)!.ActiveSelf);
        Host.Run(task);
        // Six cells are active: the five rows that fit the view and one more.
        Assert.Equal("e0 e2 e3 e1 e4 e5", Shown(list));
        Assert.Equal("e1", items[3].Name);
        Assert.All(list.ActiveCellsList, p => Assert.True(p.Cell.View.ActiveSelf));
        Assert.Equal((false, false), (_blocker.ActiveSelf, list.IsAnimating));
    }

    [Fact]
    public void A_move_to_a_row_outside_the_items_is_refused_at_once()
    {
        var (list, source, items) = Build(10);
        var task = source.ReorderAnimated(1, 40);
        Assert.True(task.IsCompleted);
        Assert.Equal((false, false, "e1"), (_blocker.ActiveSelf, list.IsAnimating, items[1].Name));
    }

    [Fact]
    public void A_move_below_the_screen_scrolls_there_and_shows_the_item_in_its_new_slot()
    {
        var (list, source, _) = Build(30);
        Host.Run(source.ReorderAnimated(0, 20));
        // Row 20 starts at 2000; an offset of 1800 leaves 200 above and 200 below it in the
        // 500-high view, so it is centred.
        Assert.Equal(1800f, Scroll.Content!.AnchoredPosition.Y, 1);
        var cell = list.GetCell(20)!;
        Assert.Equal(
            ("e0", true, -2000f),
            (
                cell.GetComponent<EntryHolder>()!.ViewModel!.ToString(),
                cell.ActiveSelf,
                cell.GetComponent<RectTransform>()!.AnchoredPosition.Y
            )
        );
    }

    [Fact]
    public void Inserting_and_removing_open_and_close_a_slot_and_change_the_items_at_their_moments()
    {
        var (list, source, items) = Build(5);
        Host.Run(source.InsertAnimated(1, new Entry("new")));
        Assert.Equal("e0 new e1 e2 e3 e4", Shown(list));
        Assert.Equal(Vector3.One, list.GetCell(1)!.LocalScale);

        var task = source.RemoveAnimated(0);
        Host.StepSeconds(0.3);
        // At 0.3 s the item is still in the list; the data changes later in the run.
        Assert.Equal(6, items.Count);
        Host.Run(task);
        Assert.Equal("new e1 e2 e3 e4", Shown(list));
        Assert.All(list.ActiveCellsList, p =>
            Assert.Equal(-100f * p.Index, p.Cell.View.GetComponent<RectTransform>()!.AnchoredPosition.Y)
        );
    }

    [Fact]
    public void A_removal_behind_the_pursuer_leaves_no_blank_row_when_its_cell_comes_back()
    {
        var (list, source, _) = Build(20);
        var widgetNode = new Node("Pursuer", Scroll.Node);
        widgetNode.AddComponent<RectTransform>();
        var pivot = new Node("Pivot", widgetNode);
        pivot.AddComponent<RectTransform>();
        var pursuer = widgetNode.AddComponent<PositionByVirtualVerticalListIndex>();
        (pursuer._lists, pursuer._pivot) = ([list], pivot);
        list._pursuer = pursuer;
        Host.Step();

        Host.Run(source.RemoveAnimated(2, usePursuer: true));
        Assert.Equal("e0 e1 e3 e4 e5 e6", Shown(list));
        // The cell hidden under the pursuer went back to the pool; every row the list shows again must be seen.
        ScrollTo(900);
        // Coming back from 900, where rows 0 to 5 are out of view, makes the list take cells for
        // them anew.
        ScrollTo(0);
        Assert.All(list.ActiveCellsList, p => Assert.True(p.Cell.View.ActiveSelf, $"row {p.Index} is blank"));
        Assert.Equal(Vector3.Zero, pivot.LocalScale); // the pursuer keeps its shrunk pivot until an insert grows it
    }

    [Fact]
    public void A_second_request_is_refused_and_a_cancelled_one_leaves_the_items_and_rows_as_they_were()
    {
        var (list, source, items) = Build(6);
        using var cancel = new CancellationTokenSource();
        var first = source.RemoveAnimated(2, token: cancel.Token);
        // The first request is still running, so this one completes at once and changes nothing.
        var second = source.ReorderAnimated(0, 1);
        Assert.True(second.IsCompleted);
        Host.StepSeconds(0.4);
        cancel.Cancel();
        Host.Run(first);
        Assert.Equal((6, "e0 e1 e2 e3 e4 e5"), (items.Count, Shown(list)));
        Assert.All(list.ActiveCellsList, p =>
            Assert.Equal(-100f * p.Index, p.Cell.View.GetComponent<RectTransform>()!.AnchoredPosition.Y)
        );
        // Row 2 was being removed, so its cell is the one whose scale could have been left
        // changed.
        Assert.Equal(Vector3.One, list.GetCell(2)!.LocalScale);
        Assert.False(_blocker.ActiveSelf);
    }

    [Fact]
    public void The_position_widget_covers_its_row_and_stops_at_the_edge_it_scrolls_past()
    {
        var (list, _, _) = Build(30);
        // A child of the scroll node rather than of its content, so scrolling does not carry it
        // along; it has to follow its row by itself.
        var widgetNode = new Node("Widget", Scroll.Node);
        widgetNode.AddComponent<RectTransform>();
        var pivot = new Node("Pivot", widgetNode);
        var widget = widgetNode.AddComponent<PositionByVirtualVerticalListIndex>();
        (widget._lists, widget._pivot, widget._topLimit, widget._topOffset) = ([list], pivot, true, 20);
        widget.SetIntValue(2);
        Host.Step();
        Assert.Equal((-200f, false), (widget.RectTrans.AnchoredPosition.Y, widget.IsTopLocked));
        // Offset 1000 would carry row 2 to 800 above the view's top; the top limit holds the
        // widget 20 below that edge instead and reports it as locked.
        ScrollTo(1000);
        Host.Step();
        Assert.True(widget.IsTopLocked);
        Assert.Equal(-20f, widget.RectTrans.AnchoredPosition.Y, 2);
        // Scrolls the list back towards row 2, so that the widget can leave the edge.
        widget.MoveToIndex();
        Host.StepSeconds(0.5);
        Assert.False(widget.IsTopLocked);
    }
}
