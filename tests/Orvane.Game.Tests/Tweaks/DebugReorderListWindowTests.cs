/*
 * Runs the developer menu's list edits check and makes three edits in turn, each starting from the
 * order the last one left. After each edit the screen's row data, the labels of the shown cells
 * and the count text must agree, so a list that animates to the wrong place fails even when its
 * data is right.
 */
using Orvane.Engine;
using Orvane.Game.Tweaks;
using Orvane.UIKit.Lists;

namespace Orvane.Game.Tests.Tweaks;

public sealed class DebugReorderListWindowTests
{
    [Fact]
    public void The_list_edits_check_sends_a_row_to_the_top_takes_one_out_and_adds_one_each_played_by_the_list()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        (
            (TweakButtonSimple)
                Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == "List edits check")
        ).ApplyAction!();
        game.Host.Step(30);
        var screen = game.Window<DebugReorderListWindow>()?.Screen
            ?? throw new Xunit.Sdk.XunitException("the list edits check did not open");
        var list = screen.Node.FindDeep("Rows")!.GetComponent<VirtualVerticalListWithReorder>()!;
        var count = screen.Node.FindDeep("Count")!.GetComponent<Text>()!;
        string Order() => string.Join(" ", screen.Rows.Take(4).Select(r => r.Number));
        // What the list shows, from its first row: the rows' own labels, as the player reads them.
        string Shown() =>
            string.Join(
                " ",
                list.ActiveCellsList.OrderBy(c => c.Index)
                    .Take(4)
                    .Select(c => c.Cell.View.Find("Label")!.GetComponent<Text>()!.Value.Replace("Row ", ""))
            );
        // Plays one edit to its end and checks the first four rows in both data and view.
        void Edit(Node row, string button, string order, string rows)
        {
            game.TapNode(row, button);
            // The list takes no other tap while the edit plays.
            Assert.True(list.IsAnimating);
            // This tap lands in mid-animation and must be ignored; if it were taken, an extra row
            // would upset both the order and the count.
            game.TapNode(screen.Node, "Add");
            game.Host.RunUntil(() => !list.IsAnimating, 300);
            game.Host.Step(2);
            Assert.Equal((order, order, rows), (Order(), Shown(), count.Value));
        }

        Assert.Equal(("1 2 3 4", "12 rows"), (Order(), count.Value));
        // Cell indexes start at 0, so index 2 is row 3, which moves to the top. In the resulting 3
        // 1 2 4, index 1 is row 1, and removing it brings row 5 into the first four.
        Edit(list.GetCell(2)!, "ToTop", "3 1 2 4", "12 rows");
        Edit(list.GetCell(1)!, "Remove", "3 2 4 5", "11 rows");
        // The new row goes on top as number 13 although 11 rows remain, so the removed row's
        // number is not used again.
        Edit(screen.Node, "Add", "13 3 2 4", "12 rows");
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
