/*
 * Plays a level-up booster through its question popup on a test board. Each test merges two shells
 * into a shell_2 at (5, 3), spawns the booster on a cell the board picks, and drags it onto the
 * shell to open the popup. The cell returned by PutBooster ties the steps together: later drags
 * start from it, and the checks read it to see whether the booster is still held.
 */
using Orvane.Core;
using Orvane.Game.Board;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Board;

/// <summary>A booster dropped on an item asks first; only a yes lets it act, and it is used up then.</summary>
public sealed class BoosterConfirmationTests
{
    private const string Wand = "@m2/items/boosters/level_up";
    private const string Shell2 = "@m2/items/shells/shell_2";
    private const string Shell3 = "@m2/items/shells/shell_3";

    /// <summary>
    /// The board chooses the cell and reports it through pos, so callers must keep the returned
    /// pair to find the booster again. A spawn that returns false fails the test here.
    /// </summary>
    private static (int x, int y) PutBooster(TestGame game, string id)
    {
        var proto = game.Factory.Get<IConfigs>().Find<ProtoM2Item>(id)!;
        var item = game.Factory.Get<IM2ItemFactory>().Create(proto);
        Assert.True(M2Extensions.ExecuteSpawnItemBhv(game.Board!.M2E!, item, true, out var pos));
        return (pos.x, pos.y);
    }

    [Fact]
    public void A_level_up_asks_first_does_nothing_on_not_now_and_lifts_the_shell_on_use()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        var wand = PutBooster(game, Wand);
        game.Drag(wand, (5, 3));
        var ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        Assert.NotNull(ask.Node.FindDeep("BoosterIcon"));
        // The pictured result is one level above the target: shell_2 at (5, 3) shows the icon of
        // shell_3.
        Assert.Equal("items/shell/shell_3", ask.Screen!.WidgetModel!.Value.Model.ResultIcon.Value);
        game.TapNode(ask.Node, "Cancel");
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal(Shell2, game.At((5, 3))!.strid);
        Assert.Equal(Wand, game.At(wand)?.strid);

        // Dragging from the same cell works because Cancel left the booster there.
        game.Drag(wand, (5, 3));
        ask = game.Popup<UIM2BoosterUseConfirmationScreenHolder>()!;
        game.TapNode(ask.Node, "Use");
        Assert.Equal(Shell3, game.At((5, 3))!.strid);
        Assert.Null(game.At(wand));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Quitting_with_the_question_open_leaves_target_and_booster_as_they_were()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        var wand = PutBooster(game, Wand);
        game.Drag(wand, (5, 3));
        Assert.NotNull(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        // The popup is still unanswered at this point, so the restart must count as neither a yes
        // nor a loss of the booster.
        game.Restart();
        Assert.Null(game.Popup<UIM2BoosterUseConfirmationScreenHolder>());
        Assert.Equal(Shell2, game.At((5, 3))!.strid);
        Assert.Equal(Wand, game.At(wand)?.strid);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
