/*
 * Fills the coin, energy and gem stocks to seven digits and checks, on the lobby and on the board,
 * that each counter's figure fits its pill and ends before the plus.
 */
using Orvane.Engine;
using Orvane.Game.Tests.UIComponents;

namespace Orvane.Game.Tests.Lobby;

public sealed class CounterPillTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Seven_digit_stocks_stay_between_the_icon_and_the_plus(bool onBoard)
    {
        using var game = onBoard ? TestGame.OnBoard() : TestGame.New();
        // Gives only what is missing from 1,000,005, so the figure is the same whatever the game
        // starts with.
        foreach (var stock in new[] { "@item/stocks/coin", "@item/stocks/energy", "@item/stocks/gem" })
            game.Give(stock, 1_000_005 - game.Amount(stock));
        game.Host.StepSeconds(4);

        var screen = onBoard ? game.Board!.Node : game.Lobby!.Node;
        var counters = screen.FindDeep("Counters")!;
        foreach (var name in new[] { "Coins", "Energy", "Gems" })
        {
            var pill = counters.Find(name)!;
            var amount = pill.Find("Amount")!.GetComponent<Text>()!;
            // Only the digits are compared, so any separators between groups do not matter here,
            // though they do take up width in the checks that follow.
            Assert.Equal("1000005", string.Concat(amount.PlainText.Where(char.IsDigit)));
            Assert.Empty(TextFit.Overflows(pill, border: 0));
            // The figure ends short of the plus beside it, which would otherwise cover its last digit.
            var figure = TextFit.DrawnInWorld(amount)!.Value;
            var plus = pill.Find("Plus")!.GetComponent<RectTransform>()!.WorldRect;
            Assert.True(figure.XMax <= plus.X, $"the {name} figure runs to {figure.XMax}, under the plus at {plus.X}");
        }
        Assert.Empty(game.Errors);
    }
}
