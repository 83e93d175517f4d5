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
        Assert.True(screen.Sequence[1].ShowCurrent.Value);
        Assert.False(screen.Sequence[2].Identified.Value);
        Assert.Equal("", screen.Sequence[5].Icon.Value);
        Assert.Equal(["Tide pool"], screen.SourceSequence.Select(v => v.Proto!.name));
        Assert.False(screen.ShowDebugAddBtn.Value);
        AssertTheDialogEndsUnderItsLastRow(game, holder);

        screen.Sequence[2].Action_ShowInfo();
        Assert.Equal("Scallop", screen.TitleText.Value);

        screen.SourceSequence[0].Action_ShowInfo();
        Assert.Equal("Tide pool", screen.TitleText.Value);
        Assert.Equal(["Pebble shell", "Scallop"], screen.Generated.Select(v => v.Proto!.name));
        AssertTheDialogEndsUnderItsLastRow(game, holder);

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(30);
        Assert.Null(game.Popup<UIM2ItemInfoScreenHolder>());
        Assert.NotNull(game.Board);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // The dialog is as tall as the rows the item has: a shell's two rows, or a crate's, leave no empty half below.
    private static void AssertTheDialogEndsUnderItsLastRow(TestGame game, UIM2ItemInfoScreenHolder holder)
    {
        game.Host.Step(5);
        static Orvane.Engine.Rect RectOf(Orvane.Engine.Node n) =>
            n.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect;
        var dialog = RectOf(holder.Node.Find("Dialog")!);
        var last = holder.Node.Find("Dialog/Rows")!.Children.Last(r => r.ActiveSelf);
        var below = RectOf(last).Y - dialog.Y;
        Assert.True(
            below >= 0 && below < dialog.Height * 0.1f,
            $"{last.Name} ends {below} above the dialog's foot, of {dialog.Height}"
        );
    }

    [Fact]
    public void A_merged_item_is_known_from_then_on_also_after_a_restart()
    {
        using var game = TestGame.OnBoard();
        game.Drag(from: (1, 3), to: (5, 3));
        game.Drag(from: (2, 5), to: (5, 3));
        game.Restart();

        game.Tap((5, 3));
        game.TapBoardNode("ShowTextItemTitle");

        var screen = game.Popup<UIM2ItemInfoScreenHolder>()!.Screen!;
        Assert.Equal("Conch", screen.TitleText.Value);
        Assert.True(screen.Sequence[1].Identified.Value);
        Assert.False(screen.Sequence[3].Identified.Value);
    }
}
