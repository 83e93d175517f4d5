/*
 * Drives a whole game through TestGame to check the item info window: a tap on the board selects
 * an item, a tap on its title opens the window, and the view model in the holder's Screen is read
 * back. The first test keeps one window open and moves it from item to item, so each step starts
 * from what the last one left. The two private helpers measure the laid-out nodes rather than the
 * view model. The second test merges shells and restarts, then reads which entries of the chain
 * are identified.
 */
using Orvane.Core;
using Orvane.Game.Board.ItemInfo;

namespace Orvane.Game.Tests.Board.ItemInfo;

/// <summary>The info button of the panel opens the item's chain, what it makes and where it comes from.</summary>
public sealed class ItemInfoTests
{
    [Fact]
    public void The_info_window_shows_the_chain_and_its_generator_and_walks_to_what_the_player_has_found()
    {
        using var game = TestGame.OnBoard();
        game.Tap((2, 5));
        game.TapBoardNode("ShowTextItemTitle");

        var holder = game.Popup<UIM2ItemInfoScreenHolder>()!;
        var screen = holder.Screen!;
        Assert.Equal("Scallop", screen.TitleText.Value);
        Assert.Equal("Level 2", screen.LevelText.Value);
        Assert.Equal(6, screen.Sequence.Count);
        // The chain counts from zero, so the level 2 scallop is entry 1; entry 2 is still unknown
        // to the player.
        Assert.True(screen.Sequence[1].ShowCurrent.Value);
        Assert.False(screen.Sequence[2].Identified.Value);
        Assert.Equal("", screen.Sequence[5].Icon.Value);
        Assert.Equal(["Tide pool"], screen.SourceSequence.Select(v => v.Proto!.name));
        Assert.False(screen.ShowDebugAddBtn.Value);
        AssertTheDialogEndsUnderItsLastRow(game, holder);

        // Entry 2 is not identified, so its info action must leave the window where it was: the
        // title stays Scallop.
        screen.Sequence[2].Action_ShowInfo();
        Assert.Equal("Scallop", screen.TitleText.Value);

        screen.SourceSequence[0].Action_ShowInfo();
        Assert.Equal("Tide pool", screen.TitleText.Value);
        Assert.Equal(["Pebble shell", "Scallop"], screen.Generated.Select(v => v.Proto!.name));
        AssertTheDialogEndsUnderItsLastRow(game, holder);

        // The crate's next level adds seven finds, more than the dialog is wide: the row shrinks to fit.
        var crate = game
            .Factory.Get<Orvane.Records.IConfigs>()
            .Find<Orvane.Schema.ProtoM2Item>("@m2/items/chests/chest_1")!;
        screen.EnterStateWindow(crate);
        // Guards the checks below: with fewer than seven cells the row might fit without
        // shrinking, and they would prove nothing.
        Assert.True(screen.GeneratedNextLevel.Count >= 7);
        AssertTheDialogEndsUnderItsLastRow(game, holder);
        AssertEveryCellIsInsideTheDialog(holder);

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(30);
        Assert.Null(game.Popup<UIM2ItemInfoScreenHolder>());
        Assert.NotNull(game.Board);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The dialog is as tall as the rows the item has: a shell's two rows, or a crate's, leave no empty half below.
    private static void AssertTheDialogEndsUnderItsLastRow(TestGame game, UIM2ItemInfoScreenHolder holder)
    {
        // The rows have just changed, so a few frames pass before any rectangle is read.
        game.Host.Step(5);
        static Orvane.Engine.Rect RectOf(Orvane.Engine.Node n) =>
            n.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var dialog = RectOf(holder.Node.Find("Dialog")!);
        var last = holder.Node.Find("Dialog/Rows")!.Children.Last(r => r.ActiveSelf);
        // Y is a rectangle's lower edge here, so this is the gap under the last active row. With a
        // dialog 800 high it may be 0 up to just under 80; a negative gap means the row hangs out
        // below.
        var below = RectOf(last).Y - dialog.Y;
        Assert.True(
            below >= 0 && below < dialog.Height * 0.1f,
            $"{last.Name} ends {below} above the dialog's foot, of {dialog.Height}"
        );
    }

    private static void AssertEveryCellIsInsideTheDialog(UIM2ItemInfoScreenHolder holder)
    {
        var dialog = holder.Node.Find("Dialog")!.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        // The cells are two levels under a row, and only their left and right edges are checked.
        // No frame is stepped here, so the layout must have settled before the call.
        foreach (var row in holder.Node.Find("Dialog/Rows")!.Children.Where(r => r.ActiveSelf))
        foreach (var cell in row.Children.SelectMany(c => c.Children).Where(c => c.ActiveSelf))
        {
            var r = cell.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
            Assert.True(
                r.X >= dialog.X && r.X + r.Width <= dialog.X + dialog.Width,
                $"{row.Name}/{cell.Name} spans {r.X}..{r.X + r.Width}, the dialog {dialog.X}..{dialog.X + dialog.Width}"
            );
        }
    }

    [Fact]
    public void A_merged_item_is_known_from_then_on_also_after_a_restart()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        // The first drag made a scallop on (5,3); this one merges the second scallop into it,
        // which gives the conch.
        game.Drag(from: (2, 5), to: (5, 3));
        game.Restart();

        game.Tap((5, 3));
        game.TapBoardNode("ShowTextItemTitle");

        var screen = game.Popup<UIM2ItemInfoScreenHolder>()!.Screen!;
        Assert.Equal("Conch", screen.TitleText.Value);
        // The conch is entry 2, so the scallop before it must be known and entry 3, which was
        // never made, must not be.
        Assert.True(screen.Sequence[1].Identified.Value);
        Assert.False(screen.Sequence[3].Identified.Value);
    }
}
