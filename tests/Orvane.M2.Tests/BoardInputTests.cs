/*
 * Feeds pointer presses, drags and taps to a small test board and checks what the input handling
 * makes of them. Rows are read back as text with a dot for an empty cell, script runs are recorded
 * in t.Scripts.Runs, and view movements in t.Animator.Calls. An empty list of runs is how most
 * refusals are recognised, so some tests clear the list between two gestures.
 */
using Orvane.Schema;

namespace Orvane.M2.Tests;

public class BoardInputTests
{
    [Fact]
    public void Drops_move_merge_and_swap_through_the_drop_script()
    {
        using var t = new TestBoard(4, 1);
        t.Put(0, 0, TestBoard.Shell1);
        t.Put(1, 0, TestBoard.Shell1);
        t.Put(3, 0, TestBoard.Shell3);

        t.DragItem(0, 0, 2, 0);
        Assert.Equal(". shell_1 shell_1 shell_3", t.Row(0));

        // Two equal items merge into the next level on the target cell, which also becomes the
        // selected one.
        t.DragItem(1, 0, 2, 0);
        Assert.Equal(". . shell_2 shell_3", t.Row(0));
        Assert.Equal(new M2Pos(2, 0), t.View.SelectedPos);

        // Items shell_2 and shell_3 do not match, so the drop exchanges them.
        t.DragItem(2, 0, 3, 0);
        Assert.Equal(". . shell_3 shell_2", t.Row(0));
    }

    [Fact]
    public void A_press_and_release_elsewhere_taps_the_pressed_cell_and_a_drag_is_never_a_tap()
    {
        using var t = new TestBoard(3, 1);
        t.Put(0, 0, TestBoard.Shell1);
        t.Board.OnPointerDown(new M2PointerEvent(1, new(0, 0), new(0, 0)));
        // Carries the same pointer id as the press. Although the release is at (2,0), the tap is
        // run for the pressed cell (0,0).
        t.Board.OnPointerUp(new M2PointerEvent(1, new(2, 0), new(0, 0)));
        Assert.Equal(["tap_item((0,0))"], t.Scripts.Runs);

        t.Scripts.Runs.Clear();
        // A move of 0.1 stays within the cell, yet it has been a drag, so the drop script runs
        // with equal source and target instead of the tap script.
        t.DragItem(0, 0, 0.1f, 0);
        Assert.Equal(["drop_item((0,0), (0,0))"], t.Scripts.Runs);
    }

    [Fact]
    public void Taps_on_empty_or_blocked_cells_run_nothing_and_a_selectable_modifier_taps_the_block()
    {
        using var t = new TestBoard(3, 1);
        t.Put(1, 0, TestBoard.Shell1);
        t.Put(1, 0, TestBoard.Rock, EnumM2FieldLayer.Blocks);
        t.Tap(0, 0);
        // The cell holds an item, but the rock on the Blocks layer covers it, so the tap reaches
        // neither of them.
        t.Tap(1, 0);
        Assert.Empty(t.Scripts.Runs);

        var rockTap = new ConfM2ItemBehaviourSingle { script = new ConfTRELK { fn = "tap_rock" } };
        var block = (M2Item)t.At(1, 0, EnumM2FieldLayer.Blocks);
        // Gives the rock a tap script and keeps its health, which is read from the old record
        // before the new one is assigned.
        block.Proto = new ProtoM2Item
        {
            id = TestBoard.Rock,
            click_single_spec = rockTap,
            health = block.Proto!.health,
        };
        // The tap script alone would not be enough; this modifier is what lets a tap select the
        // block.
        block.AddComponent<IM2BlockSelectableModifier>(new AlwaysSelectable());
        t.Scripts.Define("tap_rock", _ => { });
        t.Tap(1, 0);
        Assert.Equal(["tap_rock((1,0))"], t.Scripts.Runs);
    }

    [Fact]
    public void A_tap_behaviour_without_script_record_does_nothing()
    {
        using var t = new TestBoard(2, 1);
        var bare = t.AddItem(
            new ProtoM2Item
            {
                id = 500,
                strid = "bare",
                click_single_spec = null!,
            }
        );
        t.Put(0, 0, bare.id);
        t.Tap(0, 0);
        Assert.Empty(t.Scripts.Runs);
    }

    [Fact]
    public void A_two_cell_lock_allows_only_that_move_and_no_tap()
    {
        using var t = new TestBoard(3, 2);
        t.Put(0, 0, TestBoard.Shell1);
        t.Put(1, 0, TestBoard.Shell1);
        t.Put(0, 1, TestBoard.Shell1);
        // Only the drag from (0,0) to (1,0) stays allowed. The gestures below break the lock in
        // three ways: a tap on the source, a drag of another item, and the right source with a
        // wrong target.
        t.Board.LockDrag(new M2Pos(0, 0), new M2Pos(1, 0));

        t.Tap(0, 0);
        t.DragItem(0, 1, 1, 1);
        t.DragItem(0, 0, 2, 0);
        Assert.Empty(t.Scripts.Runs);
        // A drag that the lock refuses sends the view back to its cell.
        Assert.Contains("ReturnItemViewToPlace (0,0)", t.Animator.Calls);

        t.DragItem(0, 0, 1, 0);
        Assert.Equal(". shell_2 .", t.Row(0));
    }

    [Fact]
    public void The_negative_lock_refuses_everything_until_reset()
    {
        using var t = new TestBoard(2, 1);
        t.Put(0, 0, TestBoard.Shell1);
        // No cell lies at the negative position, so no gesture can match this lock and all input
        // stops until the reset.
        t.Board.LockDrag(M2Pos.Negative, M2Pos.Negative);
        t.Tap(0, 0);
        t.DragItem(0, 0, 1, 0);
        Assert.True(t.Board.IsDragLock());
        Assert.Empty(t.Scripts.Runs);

        t.Board.ResetLockDrag();
        t.Tap(0, 0);
        Assert.Single(t.Scripts.Runs);
    }

    [Fact]
    public void A_refusing_validator_stops_the_drop_without_returning_the_view()
    {
        using var t = new TestBoard(2, 1);
        t.Put(0, 0, TestBoard.Shell1);
        var shelf = new Shelf();
        t.Board.RegisterEndDragValidator(shelf);
        // Registered twice on purpose: the validator must still be asked only once per drop.
        t.Board.RegisterEndDragValidator(shelf);
        t.DragItem(0, 0, 1, 0);
        Assert.Equal(1, shelf.Asked);
        Assert.Contains("StopDrag (0,0)", t.Animator.Calls);
        // A validator's refusal differs from a lock's: the drag is stopped, but the board does not
        // move the view back.
        Assert.DoesNotContain("ReturnItemViewToPlace (0,0)", t.Animator.Calls);
        Assert.Empty(t.Scripts.Runs);
    }

    [Fact]
    public void Pointer_guard_empties_after_more_than_ten_unreleased_presses()
    {
        using var t = new TestBoard(2, 1);
        t.Put(0, 0, TestBoard.Shell1);
        // Ids 0 to 10 fill the set with eleven presses. That is more than ten, so the press with
        // id 11 empties it first and is then the only one remembered.
        for (var id = 0; id < 12; id++)
            t.Board.OnPointerDown(new M2PointerEvent(id, new(0, 0), new(0, 0)));
        // The twelfth press emptied the set before it was added, so the first presses are forgotten.
        t.Board.OnPointerUp(new M2PointerEvent(0, new(0, 0), new(0, 0)));
        Assert.Empty(t.Scripts.Runs);
        t.Board.OnPointerUp(new M2PointerEvent(11, new(0, 0), new(0, 0)));
        Assert.Single(t.Scripts.Runs);
    }

    [Fact]
    public void A_drag_prefers_a_matching_neighbour_over_its_own_cell()
    {
        using var t = new TestBoard(3, 1);
        t.Put(0, 0, TestBoard.Shell1);
        t.Put(1, 0, TestBoard.Shell1);
        t.Put(2, 0, TestBoard.Shell3);
        // Half way between cells 0 and 1, the equal shell_1 at (1,0) wins over the item's own
        // cell, and the two merge.
        t.DragItem(0, 0, 0.5f, 0);
        Assert.Equal(". shell_2 shell_3", t.Row(0));

        t.Scripts.Runs.Clear();
        // No neighbour matches shell_2 now, and the drop at 1.5 goes to (2,0).
        t.DragItem(1, 0, 1.5f, 0);
        Assert.Equal(["drop_item((1,0), (2,0))"], t.Scripts.Runs);
    }

    private sealed class AlwaysSelectable : IM2BlockSelectableModifier
    {
        public bool Selectable => true;
    }

    private sealed class Shelf : IM2EndDragValidator
    {
        /// <summary>
        /// Counts the questions, which shows whether a double registration has any effect.
        /// </summary>
        public int Asked;

        public bool TryValidateEndDrag(M2DragContext context)
        {
            Asked++;
            return false;
        }
    }
}
