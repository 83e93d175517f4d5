/*
 * Runs the energy shop through one player's purchases and through Escape. The popup is looked up
 * again after each opening, since a purchase closes it. Amounts carry over within the purchase
 * test: the free pack first, then a refused purchase, then a paid one.
 */
using Orvane.Game.Board;

namespace Orvane.Game.Tests.Board;

/// <summary>Out of energy, a generator tap opens the energy shop; packs cost gems at a price that steps up.</summary>
public sealed class EnergyShopTests
{
    private const string Energy = "@item/stocks/energy";
    private const string Gems = "@item/stocks/gem";

    [Fact]
    public void Running_dry_opens_the_shop_and_packs_are_bought_with_gems_at_rising_prices()
    {
        using var game = TestGame.OnBoard();
        // Minus the current amount brings energy to exactly zero, so the generator tap cannot be
        // paid for and opens the shop.
        game.Give(Energy, -game.Amount(Energy));

        game.Tap((3, 1));
        var shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        Assert.Equal("Free", shop.Screen!.CostText.Value);
        Assert.True(shop.Screen.IsFree.Value);
        game.TapNode(shop.Node, "Buy");
        Assert.Equal(50, game.Amount(Energy));
        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());

        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        shop = game.Popup<UIM2EnergyShopScreenHolder>()!;
        Assert.Equal("10", shop.Screen!.CostText.Value);
        game.TapNode(shop.Node, "Buy");
        Assert.Equal("Not enough gems", shop.Screen.MessageText.Value);
        // A refusal leaves the energy as it was and the popup open, so Buy is pressed again on the
        // same popup below.
        Assert.Equal(50, game.Amount(Energy));

        game.Give(Gems, 15);
        game.TapNode(shop.Node, "Buy");
        // 50 from the free pack plus 100 from this one; 15 gems less 10 leave 5.
        Assert.Equal(150, game.Amount(Energy));
        Assert.Equal(5, game.Amount(Gems));
        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());

        game.Restart();
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        // Two packs were bought before the restart, and the price goes on from there.
        Assert.Equal("20", game.Popup<UIM2EnergyShopScreenHolder>()!.Screen!.CostText.Value);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void Escape_closes_the_shop_and_leaves_the_player_on_the_board()
    {
        using var game = TestGame.OnBoard();
        game.TapBoardNode("BoardHud/Counters/Energy/Plus");
        Assert.NotNull(game.Popup<UIM2EnergyShopScreenHolder>());

        game.Host.Press(Orvane.Engine.Key.Escape);
        game.Host.Step(30);

        Assert.Null(game.Popup<UIM2EnergyShopScreenHolder>());
        Assert.NotNull(game.Board);
    }
}
