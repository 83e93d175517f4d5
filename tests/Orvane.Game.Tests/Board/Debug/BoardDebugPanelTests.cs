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
        game.Tap((2, 5));
        var generators = Items(game).Count(i => i.Item.Proto is ProtoM2ItemGenerator);

        game.TapBoardNode(Panel + "/Toggle");
        game.TapBoardNode(Panel + "/List/" + button);
        game.Host.Step(10);

        var left = Items(game).ToList();
        Assert.Equal(kept ? generators : 0, left.Count);
        Assert.All(left, i => Assert.IsType<ProtoM2ItemGenerator>(i.Item.Proto));
        Assert.True(game.Board!.FieldView!.SelectedPos.IsNone());
        var views = game.Board.FieldView!;
        Assert.Equal(left.Count, Cells(game).Count(c => views.At(EnumM2FieldLayer.Items, c)!.HasView));
    }

    [Fact]
    public void The_bubble_button_wraps_a_copy_of_the_selected_item_in_a_bubble()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        game.Drag(from: (2, 5), to: (4, 5));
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
        game.Host.Step(40);
        Assert.False(list.ActiveSelf);
        Assert.NotNull(game.Board);

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.RunUntil(() => game.Board is null, 600);
        Assert.Null(game.Board);
    }

    private static IEnumerable<M2Pos> Cells(TestGame game) =>
        from x in Enumerable.Range(0, game.Field.Width)
        from y in Enumerable.Range(0, game.Field.Height)
        select new M2Pos(x, y);

    private static IEnumerable<(M2Pos Pos, IM2Item Item)> Items(TestGame game) =>
        Cells(game).Select(c => (c, game.Field.At(EnumM2FieldLayer.Items, c)!)).Where(p => !p.Item2.IsEmpty);
}
