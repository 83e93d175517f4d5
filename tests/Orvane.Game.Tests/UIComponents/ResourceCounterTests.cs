using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Counters;
using Orvane.UIKit;

namespace Orvane.Game.Tests.UIComponents;

public sealed class ResourceCounterTests
{
    private const string Energy = "@item/stocks/energy";

    [Fact]
    public void Spent_energy_shows_at_once_with_the_wait_for_the_next_unit_below_the_pill()
    {
        using var game = TestGame.New();
        var counter = game.Live<EnergyItemAmountWidget>().Single(c => c.Node.ActiveInHierarchy);
        var timer = counter.Node.Find("Timer")!;
        Assert.False(timer.ActiveSelf);

        game.Give(Energy, -10);
        game.Host.Step(2);

        Assert.Equal(game.Amount(Energy), counter.Model!.Amount.Value);
        Assert.True(counter.Model.ShowRegenTimer.Value);
        Assert.True(timer.ActiveSelf);
        var left = game.Factory.Get<StockRegenators>().GetGenerateTimeLeft(ConfigHash_(Energy));
        Assert.Equal(DateTimeExtensions.ToTimerText(left, false), timer.Find("Label")!.GetComponent<Text>()!.Value);
        Assert.Empty(game.Errors);
    }

    private static uint ConfigHash_(string strid) => Orvane.Records.ConfigHash.NumericId(strid);
}
