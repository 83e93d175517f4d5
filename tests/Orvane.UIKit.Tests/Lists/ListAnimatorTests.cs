/*
 * Exercises the animators that insert, remove, move and replace rows of a VirtualVerticalList,
 * along with the adapter that rekeys its cells and the staged source. An animator test builds the
 * list, wires the animator to it and to the shared blocker, sets Source.Count where the row count
 * is to change, then runs the returned task through the host. The checks look at the end state:
 * which cell has which index, where rows stand, which callbacks ran, and whether the blocker is
 * off. Rows are 100 high, so row i rests at y -100 * i.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Lists.Animation;

namespace Orvane.UIKit.Tests.Lists;

public class ListAnimatorTests : ListFixture
{
    private readonly Node _blocker;

    public ListAnimatorTests() => _blocker = Live("Blocker");

    private T Animator<T>(VirtualVerticalList list)
        where T : VirtualListAnimatorBase, new()
    {
        // The node joins the scene only after its fields are set, so the animator has its list and
        // blocker when it first runs there. The blocker is switched off last, so a test that later
        // finds it on knows the animator did it.
        var node = new Node(typeof(T).Name);
        var animator = node.AddComponent<T>();
        (animator._list, animator._inputBlocker) = (list, _blocker);
        node.SetScene(World.ActiveScene);
        Host.Step();
        _blocker.SetActive(false);
        return animator;
    }

    /// <summary>A row's view model.</summary>
    public sealed class Entry : Orvane.UIKit.Mvvm.IViewModel;

    private static float Y(Node cell) => cell.GetComponent<RectTransform>()!.AnchoredPosition.Y;

    [Fact]
    public void The_adapter_rekeys_cells_after_an_insert_a_removal_and_a_move()
    {
        // Makes the view 1000 high so that ten 100-high rows have cells at the same time.
        var list = List<VirtualVerticalList>(10, set: l =>
            Scroll.Node.GetComponent<RectTransform>()!.SizeDelta = new(800, 1000)
        );
        var cells = Enumerable.Range(0, 10).Select(i => list.GetCell(i)!).ToArray();
        var adapter = list.GetAnimationAdapter();

        // The cell of row 2 takes key 5, and the cells of rows 3 to 5 each drop one key. The
        // reverse call below restores the first order.
        adapter.FinalizeReorder(2, 5);
        Assert.Equal(
            [cells[0], cells[1], cells[3], cells[4], cells[5], cells[2]],
            Enumerable.Range(0, 6).Select(list.GetCell)
        );
        adapter.FinalizeReorder(5, 2);
        // With a null cell the insert opens an empty slot: EndIndex, which is exclusive, grows
        // from 10 to 11, and the cell of row 3 moves to key 4.
        adapter.FinalizeInsert(3, null);
        Assert.Equal((0, 11, null), (list.StartIndex, list.EndIndex, list.GetCell(3)));
        Assert.Same(cells[3], list.GetCell(4));
        adapter.FinalizeRemove(3);
        Assert.Equal((0, 10), (list.StartIndex, list.EndIndex));
        Assert.Same(cells[3], list.GetCell(3));
        // Unlike the empty slot removed before, row 9 has a cell; afterwards the pool must not be
        // empty. The conditional folds that check into the tuple.
        adapter.FinalizeRemove(9);
        Assert.Equal((0, 9, 9), (list.StartIndex, list.EndIndex, list.PooledCount > 0 ? 9 : 0));
    }

    [Fact]
    public void A_staged_source_shows_the_committed_order_until_commit_and_rolls_back_moves_and_removals()
    {
        var source = new StagedListSource<Entry>([new(), new(), new()]);
        var (a, b, c) = (source.GetItem(0), source.GetItem(1), source.GetItem(2));
        source.StageMove(0, 2);
        Assert.Equal((3, a), (source.Count, source.GetItem(0)));
        source.Commit();
        Assert.Equal([b, c, a], Enumerable.Range(0, 3).Select(source.GetItem));
        // Until it is settled, a staged removal lowers Count to 2 while GetItem still reads the
        // old order, so index 2 gives a.
        source.StageRemove(1);
        Assert.Equal((2, a), (source.Count, source.GetItem(2)));
        source.Rollback();
        Assert.Equal(3, source.Count);
        var x = new Entry();
        // Rollback keeps an insert, unlike a move or a removal: Count stays 4 with x at index 1.
        source.StageInsert(1, x);
        source.Rollback();
        Assert.Equal((4, x), (source.Count, source.GetItem(1)));
        Assert.Null(source.GetItem(-1));
        Assert.Null(source.GetItem(4));
    }

    [Fact]
    public void An_insert_slides_the_rows_below_grows_the_new_cell_and_hands_it_to_the_list()
    {
        var list = List<VirtualVerticalList>(4);
        var insert = Animator<VirtualListInsertAnimator>(list);
        var below = list.GetCell(2)!;
        // The source already counts the new row when the animator is called. Row 2 then slides
        // from -200 to -300 and becomes row 3.
        Source.Count = 5;
        var (finished, ready) = (0, 0);
        var task = insert.InsertAnimated(2, () => finished++, _ => ready++);
        Assert.True(_blocker.ActiveSelf);
        Host.Run(task);
        Assert.Equal((1, 1, false, false), (finished, ready, _blocker.ActiveSelf, insert.IsAnimating));
        Assert.Equal(-300f, Y(below));
        Assert.Same(below, list.GetCell(3));
        Assert.Equal(Vector3.One, list.GetCell(2)!.LocalScale);
        Assert.Equal([0, 1, 2, 3, 4], Active(list));
    }

    [Fact]
    public void Inserted_rows_line_up_with_their_neighbours_in_a_padded_list()
    {
        var list = List<VirtualVerticalList>(4, set: l => (l.padding.left, l.padding.right) = (40, 40));
        var insert = Animator<VirtualListInsertAnimator>(list);
        var replace = Animator<VirtualListReplaceAnimator>(list);
        float Left(int index) => list.GetCell(index)!.GetComponent<RectTransform>()!.WorldRect.X;

        Source.Count = 5;
        Host.Run(insert.InsertAnimated(2));
        Assert.Equal(Left(1), Left(2), 2);
        Host.Run(replace.ReplaceAnimated(3, 0));
        Assert.Equal(Left(1), Left(0), 2);
    }

    [Fact]
    public void The_last_row_can_be_removed_after_its_removal_was_staged()
    {
        var list = List<VirtualVerticalList>(4);
        var remove = Animator<VirtualListRemoveAnimator>(list);
        Source.Count = 3; // staged: the source already counts one row less
        var finished = 0;
        Host.Run(remove.RemoveAnimated(3, () => finished++));
        Assert.Equal((1, false), (finished, _blocker.ActiveSelf));
        Assert.Equal([0, 1, 2], Active(list));

        // Row 3 is gone by now, so this call ends without running the callback.
        Host.Run(remove.RemoveAnimated(3, () => finished++));
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_move_outside_the_list_is_refused_and_a_move_inside_it_rekeys_the_rows()
    {
        var list = List<VirtualVerticalList>(20);
        var reorder = Animator<VirtualListReorderAnimator>(list);
        var moves = new List<(int, int)>();
        // Index 25 lies past the 20 rows: the task is complete on return and the callback is not
        // run, as moves later holds only (1, 3).
        var task = reorder.ReorderAnimated(1, 25, (a, b) => moves.Add((a, b)));
        Assert.True(task.IsCompleted);
        Assert.Equal((false, false), (_blocker.ActiveSelf, reorder.IsAnimating));

        var moving = list.GetCell(1)!;
        var steps = new List<float>();
        Host.Run(reorder.ReorderAnimated(1, 3, (a, b) => moves.Add((a, b)), steps.Add));
        Assert.Equal([(1, 3)], moves);
        Assert.Same(moving, list.GetCell(3));
        Assert.Equal(-300f, Y(moving));
        Assert.Same(list.Node, moving.Parent);
        Assert.All(steps, s => Assert.InRange(s, 0, 0.999f));
        Assert.False(_blocker.ActiveSelf);
    }

    [Fact]
    public void A_failing_finish_callback_still_releases_the_list_and_the_blocker()
    {
        var list = List<VirtualVerticalList>(10);
        var remove = Animator<VirtualListRemoveAnimator>(list);
        var task = remove.RemoveAnimated(2, () => throw new InvalidOperationException("boom"));
        // Waits for completion alone; the callback's exception is then read from the task, as the
        // inner one of an AggregateException.
        Host.RunUntil(() => task.IsCompleted);
        Assert.IsType<InvalidOperationException>(task.Exception!.InnerException);
        Assert.Equal((false, false), (_blocker.ActiveSelf, remove.IsAnimating));
        var before = list.GetCell(0);
        // At offset 300 rows 0 to 2 are above the view, so key 0 must lose its cell, which shows
        // that the list follows the scroll again.
        ScrollTo(300);
        Assert.NotEqual(before, list.GetCell(0));
    }

    [Fact]
    public void Cancelling_mid_motion_puts_the_rows_back_and_calls_nothing()
    {
        var list = List<VirtualVerticalList>(10);
        var insert = Animator<VirtualListInsertAnimator>(list);
        using var cancel = new CancellationTokenSource();
        var row = list.GetCell(3)!;
        Source.Count = 11;
        var finished = 0;
        var task = insert.InsertAnimated(1, () => finished++, token: cancel.Token);
        Host.StepSeconds(0.3);
        cancel.Cancel();
        Host.Run(task);
        // Row 3 is back at -300 under its old key; a completed insert at 1 would have left it at
        // -400 with key 4.
        Assert.Equal((0, -300f, false), (finished, Y(row), _blocker.ActiveSelf));
        Assert.Same(row, list.GetCell(3));
    }

    [Fact]
    public void A_replace_runs_both_phases_and_answers_whether_it_finished()
    {
        var list = List<VirtualVerticalList>(6);
        var replace = Animator<VirtualListReplaceAnimator>(list);
        var calls = new List<string>();
        var task = replace.ReplaceAnimated(1, 3, () => calls.Add("removed"), () => calls.Add("inserted"));
        Host.Run(task);
        Assert.True(task.IsCompletedSuccessfully && Host.Run(task));
        Assert.Equal(["removed", "inserted"], calls);
        Assert.Equal([0, 1, 2, 3, 4, 5], Active(list));
        Assert.All(list.ActiveCellsList, p => Assert.Equal(-100f * p.Index, Y(p.Cell.View)));
        // Index 6 is one past the last of six rows, so the replace answers false.
        Assert.False(Host.Run(replace.ReplaceAnimated(1, 6)));
    }
}
