/*
 * Opens the developer menu's list check through its tweak action, then taps its buttons and
 * compares the list's laid-out row count with the label. The cells that exist are checked apart
 * from that count, since the list makes them only for the rows on show.
 */
using Orvane.Engine;
using Orvane.Game.Tweaks;
using Orvane.UIKit.Lists;

namespace Orvane.Game.Tests.Tweaks;

public sealed class DebugListWindowTests
{
    [Fact]
    public void The_list_check_lays_out_as_many_blank_rows_as_its_buttons_ask_and_never_fewer_than_none()
    {
        Orvane.Game.Tweaks.Tweaks.ResetForTests();
        using var game = TestGame.NewDeveloper();
        (
            (TweakButtonSimple)Orvane.Game.Tweaks.Tweaks.CurrentInterface!.Buttons.Single(b => b.Name == "List check")
        ).ApplyAction!();
        game.Host.Step(30);
        var window = game.Window<DebugListWindow>()
            ?? throw new Xunit.Sdk.XunitException("the list check did not open");
        var list = window.Screen!.Node.FindDeep("Rows")!.GetComponent<VirtualVerticalList>()!;
        var count = window.Screen.Node.FindDeep("Count")!.GetComponent<Text>()!;
        Assert.Equal((10, "10 rows"), (list.laidOutCount, count.Value));
        // Rows are made only for what the list shows, however long it is.
        Assert.InRange(list.ActiveCellsList.Count, 1, 10);

        // Each tap moves the count by 10: two taps on More go from 10 to 30, then Fewer gives 20,
        // 10, 0 and stays at 0 on the fourth.
        foreach (var (button, taps, rows, label) in new[] { ("More", 2, 30, "30 rows"), ("Fewer", 4, 0, "0 rows") })
        {
            for (var i = 0; i < taps; i++)
                game.TapNode(window.Screen.Node, button);
            Assert.Equal((rows, label), (list.laidOutCount, count.Value));
        }
        Assert.Empty(list.ActiveCellsList);
    }
}
