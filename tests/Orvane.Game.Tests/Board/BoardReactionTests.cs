using Orvane.Game.UIComponents.Rewards;

namespace Orvane.Game.Tests.Board;

/// <summary>The board screen's answers to what happens on the board.</summary>
public sealed class BoardReactionTests
{
    [Fact]
    public void The_coins_of_a_sold_item_fly_from_its_cell_to_the_counter()
    {
        using var game = TestGame.OnBoard();
        game.Tap((2, 5));
        Assert.False(RewardsVFX.IsBusy());
        var sell = game.Board!.Node.FindDeep("ShowSellAction")!;

        game.Host.Tap(
            game.Host.World.Camera.WorldToScreen(
                new System.Numerics.Vector3(sell.GetComponent<Orvane.Engine.RectTransform>()!.WorldRect.Center, 0)
            )
        );
        game.Host.Step(2);

        Assert.Null(game.At((2, 5)));
        Assert.True(RewardsVFX.IsBusy());
        game.Host.Step(240);
        Assert.False(RewardsVFX.IsBusy());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }
}
