/*
 * Checks which move the idle hint picks, what holds it back, how the board shows it and how the
 * player's switches narrow it. Some tests ask the hint object directly, others let the game run
 * past the configured wait and watch the finds or the hand move. Those timed tests first close
 * other windows through OnlyTheBoard, because an open window stops hints. Positions refer to the
 * starting board, where scallops lie at (2, 5) and (4, 5) and pebbles at (1, 3) and (5, 3).
 */
using Orvane.Core;
using Orvane.Game.Board.Hints;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Screen;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Hints;

/// <summary>The idle hint: what it suggests, when it may show, and that the board's script shows it.</summary>
public sealed class BoardHintTests
{
    [Fact]
    public void The_hint_merges_the_highest_level_below_what_an_order_asks_for_from_the_first_scanned_cell()
    {
        using var game = TestGame.OnBoard();
        var hints = game.Board!.Hints!;

        // The fisher wants a conch and a scallop: the two scallops make the conch, so they come before the pebbles.
        var hint = hints.GetHint()!;
        // The find at the larger x moves onto the one at the smaller x: (4, 5) to (2, 5) here, and
        // (5, 3) to (1, 3) for the pebbles below.
        Assert.Equal((new M2Pos(4, 5), new M2Pos(2, 5), false), (hint.MoveFromPos, hint.MoveToPos, hint.IsTap));
        // The hint's area spans both cells of the move: Min is worked out from the target (2, 5)
        // and Max from the source (4, 5).
        Assert.Equal(hints.GetMinPosFor(2, 5), hint.Min);
        Assert.Equal(hints.GetMaxPosFor(4, 5), hint.Max);

        var shell = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(1, 3))!.Proto!.id;
        var pebbles = hints.GetHintForMerge(shell)!;
        Assert.Equal((new M2Pos(5, 3), new M2Pos(1, 3)), (pebbles.MoveFromPos, pebbles.MoveToPos));
        var pool = game.Field.At(EnumM2FieldLayer.Items, new M2Pos(3, 1))!.Proto!.id;
        Assert.Equal(new M2Pos(3, 1), hints.GetHintForTap(pool)!.MoveFromPos);
        // The tide pool can be tapped for a find but is not something to use, so the same id gives
        // a tap hint and no use hint.
        Assert.Null(hints.GetHintForUse(pool));
        Assert.True(hints.ItemIs(pool, 3, 1));
        // The board has 7 columns and 9 rows, which makes 63 cells. Some are taken from the start,
        // so 40 free cells can be met and 63 cannot.
        Assert.True(hints.HaveEmpty(40));
        Assert.False(hints.HaveEmpty(63));
    }

    [Fact]
    public void Hints_wait_while_a_window_is_open_or_an_item_is_dragged_and_unbalanced_switches_are_mended()
    {
        using var game = TestGame.OnBoard();
        var hints = game.Board!.Hints!;
        Assert.True(hints.HintEnabled);

        // The tap selects the scallop, which puts its title on the panel; tapping that title opens
        // the window that stops hints.
        game.Tap((2, 5));
        game.TapBoardNode("ShowTextItemTitle");
        Assert.False(hints.HintEnabled);
        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(30);
        Assert.True(hints.HintEnabled);

        // Leaves the pointer down, so the drag is still going on when the switch is read; only the
        // PointerUp below ends it.
        game.HoldDrag(from: (2, 5), to: (3, 6));
        Assert.False(hints.HintEnabled);
        var drop = game.Board.FieldView!.TileGrid.GridPosToUIPos(new M2Pos(3, 6));
        game.Host.PointerUp(game.Host.World.Camera.WorldToScreen(drop));
        game.Host.Step(30);
        Assert.True(hints.HintEnabled);

        // One switch off and two on bring the count from 1 to 0 and then to -1. The extra one must
        // be reported once and leave hints on.
        hints.HintEnabled = false;
        hints.HintEnabled = true;
        hints.HintEnabled = true;
        Assert.True(hints.HintEnabled);
        Assert.Single(game.Errors, e => e.Contains("Check HintEnabled call: -1!"));
    }

    /// <summary>
    /// Empty types used only as type arguments, so that two windows of different types can be open
    /// at once.
    /// </summary>
    private sealed class First;

    private sealed class Second;

    // A window announced again while it is up, as the developer menu asked for again, stops hints once; a closed
    // window is forgotten, so a close told twice does not lift the stop of another window still up, and is reported.
    [Fact]
    public void Hints_count_each_open_window_once_and_forget_it_when_it_closes()
    {
        using var game = TestGame.OnBoard();
        var hints = game.Board!.Hints!;
        var ui = game.Factory.Get<Orvane.UIKit.Windows.UI>();
        var first = Open<First>(game);
        var second = Open<Second>(game);
        Assert.False(hints.HintEnabled);

        // The first window is already counted. Were it counted again, closing it once would leave
        // a stop behind, and hints would stay off after the second window closes too.
        ui.OnShowWindowHandler(first);
        first.Close();
        game.Host.Step(40);
        Assert.False(hints.HintEnabled);
        second.Close();
        game.Host.Step(40);
        Assert.True(hints.HintEnabled);

        var third = Open<Second>(game);
        // No error may be logged up to here, so the single one found at the end must come from the
        // repeated close.
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error"));
        // The first window closed long ago and only the third is up. Taking this for a real close
        // would lift the third window's stop.
        ui.OnCloseWindowHandler(first);
        Assert.False(hints.HintEnabled);
        third.Close();
        game.Host.Step(40);
        Assert.True(hints.HintEnabled);
        Assert.Contains("Handle close two times?", Assert.Single(game.Errors, e => e.StartsWith("error")));
    }

    /// <summary>
    /// Runs the asynchronous open inside the game's own loop and returns the finished window, so
    /// the tests can stay synchronous.
    /// </summary>
    private static Orvane.Game.Windows.UIFromConfWindow<T> Open<T>(TestGame game)
        where T : class =>
        game.Host.Run(
            Orvane.Game.Windows.UIFromConfWindow<T>.OpenAsync(
                game.Factory,
                new Orvane.Schema.ConfUIWindow { prefab = "common/dialog" },
                []
            ),
            120
        )!;

    [Fact]
    public void After_a_rest_the_two_scallops_lean_towards_each_other_until_the_player_touches_the_board()
    {
        using var game = TestGame.OnBoard();
        OnlyTheBoard(game);
        // Both nodes are fetched while the finds lie still, so their local x starts at 0 and any
        // lean shows as a shift from it.
        var a = Visual(game, (4, 5));
        var b = Visual(game, (2, 5));
        // The configured wait is in seconds and the host is stepped at 60 steps a second: a wait
        // of 5 would give 300 steps.
        var rest = (int)(game.Board!.Hints!.HintConf.wait_before_hint * 60);

        game.Host.Step(rest / 2);
        Assert.Equal(0f, a.LocalPosition.X);
        var (left, right) = (0f, 0f);
        // The lean goes out and comes back, so a single reading could catch it near zero. Each
        // step is read and the furthest shift kept: negative for the right scallop, positive for
        // the left one.
        for (var i = 0; i < rest; i++)
        {
            game.Host.Step();
            left = MathF.Min(left, a.LocalPosition.X);
            right = MathF.Max(right, b.LocalPosition.X);
        }
        Assert.True(left < -0.05f && right > 0.05f, $"the scallops lean in ({left}, {right})");

        // Touches the tide pool, not a scallop: any touch of the board must end the lean, and both
        // finds get 60 steps to settle.
        game.Tap((3, 1));
        game.Host.Step(60);
        Assert.Equal(0f, a.LocalPosition.X, 3);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_ready_order_is_pointed_at_before_any_merge_and_the_hand_follows_the_hint()
    {
        using var game = TestGame.OnBoard();
        OnlyTheBoard(game);
        var hints = game.Board!.Hints!;
        var rest = (int)(hints.HintConf.wait_before_hint * 60);

        game.Host.Step(rest + 30);
        var hand = Hand(game);
        Assert.True(hand.Node.ActiveInHierarchy, "the hand shows the merge");

        // The fisher wants a conch and a scallop. The first drag makes the conch out of both
        // scallops, and the second makes a new scallop out of the pebbles, so the order is then
        // ready.
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.False(hand.Node.ActiveInHierarchy);
        var hint = hints.GetHint()!;
        Assert.Equal("CompleteGoal", hint.Focus!.Tag);
        Assert.True(hints.HaveCompleteOrder());

        var first = game.Board.Orders!.SortedOrders[0];
        Assert.Equal("GoalsSpot", hints.GetOrder("")!.Tag);
        // Two ways to look up the first sorted order must reach the very same target. A tag the
        // card lacks or an order that does not exist answers null instead of throwing.
        Assert.Same(hints.GetOrder(""), hints.GetFocusTargetFromOrder(first.Identifier, "GoalsSpot"));
        Assert.Null(hints.GetFocusTargetFromOrder(first.Identifier, "Quest"));
        Assert.Null(hints.GetOrder("no such order"));

        game.Host.Step(rest + 30);
        Assert.True(hand.Node.ActiveInHierarchy, "the hand points at the ready card");
        // Only x is compared, to one decimal, so the hand's own height does not matter.
        var ready = hint.Focus.GetArrowPosition();
        Assert.Equal(ready.X, hand.Node.Position.X, 1);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_player_switches_choose_the_hint_kinds_survive_a_restart_and_past_levels_switch_theirs_off()
    {
        using var game = TestGame.OnBoard();
        var switches = game.Factory.Get<M2HintManager>();
        var hints = game.Board!.Hints!;
        Assert.True(switches.MergeMove && switches.TapGenerator && switches.ShowFinger && switches.OrderButton);

        // Without the merge hint the board points at a generator that makes what an order asks for.
        switches.MergeMove = false;
        var tap = hints.GetHint()!;
        Assert.True(tap.IsTap);
        Assert.IsType<ProtoM2ItemGenerator>(game.At((tap.MoveFromPos.x, tap.MoveFromPos.y)));
        // With merges and taps both off and no order ready, no kind of hint is left to offer.
        switches.TapGenerator = false;
        Assert.Null(hints.GetHint());
        // Switched back on before the restart, so finding it off afterwards can only come from the
        // level rule and not from the player's choice.
        switches.TapGenerator = true;

        // A player past the levels that retire the tap and the hand keeps their own choice and loses those two.
        game.Give("@item/progress/level", 7 - game.Factory.Get<Orvane.Game.Levels.XpLevel>().CurrentLevel);
        game.Restart();
        switches = game.Factory.Get<M2HintManager>();
        Assert.Same(switches, game.Factory.Get<M2HintManager>());
        // MergeMove is off because the player's choice was saved, the other two because their
        // level has passed.
        Assert.False(switches.MergeMove || switches.TapGenerator || switches.ShowFinger);
        Assert.True(switches.OrderButton && switches.QuestButton);
        Assert.Null(game.Board!.Hints!.GetHint());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_inventory_box_answers_what_it_holds_newest_first_and_its_button_is_the_reward_target()
    {
        using var game = TestGame.OnBoard();
        var hints = game.Board!.Hints!;
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        Assert.Null(hints.GetReward());
        // An empty box answers to id 0, and an id it does not hold is counted as -1, not 0.
        Assert.True(hints.RewardIs(0));
        Assert.Equal(-1, hints.GetRewardCountFor(7));

        box.Enqueue(7);
        box.Enqueue(9);
        box.SyncProperty();

        Assert.Equal("Reward", hints.GetReward()!.Tag);
        Assert.Equal((true, false, true), (hints.RewardIs(9), hints.RewardIs(7), hints.RewardHave(7)));
        // The number is the place counted from the newest: 9 went in last and is 1, 7 lies under
        // it and is 2. RewardIs looks at the newest only, RewardHave at the whole box.
        Assert.Equal((1, 2, -1), (hints.GetRewardCountFor(9), hints.GetRewardCountFor(7), hints.GetRewardCountFor(8)));
    }

    // Hints wait while any other window is up; a window some earlier game left behind must not hold them back.
    private static void OnlyTheBoard(TestGame game)
    {
        // ToList takes a snapshot first, because closing windows while walking the live list could
        // disturb the walk.
        foreach (var window in game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows.Select(w => w.Wnd).ToList())
            if (window is not UIM2Window)
                window.CloseImmediately();
        game.Host.Step(2);
        // A failed start is caught here, before a test waits in vain for a hint that is being held
        // back.
        Assert.True(game.Board!.Hints!.HintEnabled);
    }

    /// <summary>
    /// Inactive nodes are included because the hand is hidden between hints, and the tests need it
    /// in both states.
    /// </summary>
    private static Orvane.Game.Tutorial.Overlay.TutorialHand Hand(TestGame game) =>
        game.Board!.Node.GetComponentInChildren<Orvane.Game.Tutorial.Overlay.TutorialHand>(includeInactive: true)!;

    /// <summary>
    /// Goes from the cell's view model to the node that the hint moves. It belongs to the find
    /// there now, so it must be fetched again after a merge.
    /// </summary>
    private static Orvane.Engine.Node Visual(TestGame game, (int x, int y) cell) =>
        ((M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!)
            .ViewObject!.GetComponent<M2ItemView>()!
            .Visual;
}
