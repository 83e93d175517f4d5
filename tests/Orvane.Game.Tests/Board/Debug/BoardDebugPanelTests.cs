/*
 * Exercises the developer panel on the board's HUD: clearing the field, wrapping an item in a
 * bubble, and a check that taps a generator many times. The panel is missing in an ordinary game,
 * so the tests start a developer game, enter the board with Play, and unfold the panel with its
 * Toggle before tapping a button in its List. Buttons that work on one item use the current
 * selection, which has to be made first. Items and Cells read the field back for comparison.
 */
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board.Debug;

/// <summary>The developer's board tools: only in a developer run, and each acts on the open board.</summary>
public sealed class BoardDebugPanelTests
{
    private const string Panel = "BoardHud/BoardDebugPanel";

    [Fact]
    public void A_player_board_has_no_developer_tools()
    {
        using var game = TestGame.OnBoard();
        Assert.Null(game.Board!.Node.Find(Panel));
    }

    [Theory]
    [InlineData("ClearField", false)]
    [InlineData("ClearKeepGenerators", true)]
    public void Clearing_empties_the_board_and_its_views_keeping_generators_when_asked(string button, bool kept)
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        // Selects an item, so that the later check on SelectedPos has a selection to see cleared.
        game.Tap((2, 5));
        var generators = Items(game).Count(i => i.Item.Proto is ProtoM2ItemGenerator);

        game.TapBoardNode(Panel + "/Toggle");
        game.TapBoardNode(Panel + "/List/" + button);
        game.Host.Step(10);

        var left = Items(game).ToList();
        // Either the generators counted before or nothing at all may remain.
        Assert.Equal(kept ? generators : 0, left.Count);
        Assert.All(left, i => Assert.IsType<ProtoM2ItemGenerator>(i.Item.Proto));
        Assert.True(game.Board!.FieldView!.SelectedPos.IsNone());
        var views = game.Board.FieldView!;
        // Cells with a view must match the items left, so no view outlives its removed item.
        Assert.Equal(left.Count, Cells(game).Count(c => views.At(EnumM2FieldLayer.Items, c)!.HasView));
    }

    [Fact]
    public void The_bubble_button_wraps_a_copy_of_the_selected_item_in_a_bubble()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.Drag(from: (2, 5), to: (4, 5));
        // Selects the item that the bubble button is to copy.
        game.Tap((4, 5));

        game.TapBoardNode(Panel + "/Toggle");
        game.TapBoardNode(Panel + "/List/Bubble");
        game.Host.Step(10);

        Assert.Single(Items(game), i => i.Item.Proto is ProtoM2ItemBubble);
    }

    [Fact]
    public void The_back_key_folds_the_open_tools_first_and_leaves_the_board_only_then()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        var list = game.Board!.Node.Find(Panel + "/List")!;
        game.TapBoardNode(Panel + "/Toggle");
        Assert.True(list.ActiveSelf);

        game.Host.Press(Orvane.Engine.Key.Escape);
        // Long enough for the board to start closing if the key had reached it as well as the
        // list.
        game.Host.Step(40);
        Assert.False(list.ActiveSelf);
        Assert.NotNull(game.Board);

        game.Host.Press(Orvane.Engine.Key.Escape);
        // Leaving takes a number of frames, so the test steps until the board is gone.
        game.Host.RunUntil(() => game.Board is null, 600);
        Assert.Null(game.Board);
    }

    // The board's second kind of generator is selected, so a check that always took the first would show the wrong
    // one; the taps are paid for, and what came out is only counted, the board keeping what it held.
    [Fact]
    public void The_lucky_taps_check_taps_the_selected_generator_paying_for_each_and_counts_what_came_out()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        // One item of each kind of generator, so index 1 is sure to differ in kind from index 0.
        var generators = Items(game)
            .Where(i => i.Item.Proto is ProtoM2ItemGenerator)
            .DistinctBy(i => i.Item.Proto!.strid)
            .ToList();
        Assert.True(generators.Count > 1, "the first board has fewer than two kinds of generator");
        game.Give("@item/stocks/energy", 200);
        var energy = game.Amount("@item/stocks/energy");
        game.Board!.M2E!.Select(generators[1].Pos);
        // A list, not a lazy query, so it keeps the contents as they were before the check ran.
        var held = Items(game).Select(i => i.Item.Proto!.strid).ToList();

        game.TapBoardNode(Panel + "/Toggle");
        game.TapBoardNode(Panel + "/List/LuckyTaps");
        game.Host.Step(2);

        // The result shows over the board, where the developer reads it.
        var shown = game.Board.Node.GetComponentsInChildren<Orvane.Engine.Text>()
            .Select(t => t.Value)
            .FirstOrDefault(v => v.StartsWith("StartTest", StringComparison.Ordinal))
            ?? "";
        Assert.StartsWith($"StartTest {generators[1].Item.Proto!.strid}:", shown);
        // Adds up the number at the end of each result line. The pattern needs a line break first,
        // which leaves out the heading: lines ending in ": 3" and ": 7" give 10.
        var taps = System
            .Text.RegularExpressions.Regex.Matches(shown, @"\n[^\n]+: (\d+)")
            .Sum(m => int.Parse(m.Groups[1].Value));
        // The counts have to add up to the number of taps, so each tap is accounted for once.
        Assert.Equal(Orvane.Game.Board.Screen.UIM2Screen.DebugLuckyTapCount, taps);
        Assert.True(game.Amount("@item/stocks/energy") < energy, "the taps were free");
        Assert.Equal(held, Items(game).Select(i => i.Item.Proto!.strid).ToList());
        Assert.Empty(game.Errors);
    }

    private static IEnumerable<M2Pos> Cells(TestGame game) =>
        from x in Enumerable.Range(0, game.Field.Width)
        from y in Enumerable.Range(0, game.Field.Height)
        select new M2Pos(x, y);

    /// <summary>
    /// An empty cell still holds an item object, one whose IsEmpty is true, so cells are filtered
    /// by that flag and not by null.
    /// </summary>
    private static IEnumerable<(M2Pos Pos, IM2Item Item)> Items(TestGame game) =>
        Cells(game).Select(c => (c, game.Field.At(EnumM2FieldLayer.Items, c)!)).Where(p => !p.Item2.IsEmpty);
}
