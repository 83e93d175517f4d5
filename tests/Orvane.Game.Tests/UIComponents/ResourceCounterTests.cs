using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Economy;
using Orvane.Game.UIComponents.Counters;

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

    [Fact]
    public void The_ring_round_the_bolt_closes_as_the_next_unit_nears_and_an_empty_stock_reads_in_alarm_ink()
    {
        using var game = TestGame.New();
        var counter = game.Live<EnergyItemAmountWidget>().Single(c => c.Node.ActiveInHierarchy);
        var ring = counter.Node.Find("Regen")!;
        var sweep = ring.Find("Sweep")!.GetComponent<SpriteRenderer>()!;
        var amount = counter.Node.Find("Amount")!.GetComponent<Text>()!;
        Assert.False(ring.ActiveSelf);
        Assert.Equal("common/materials/ink", amount.FontMaterial?.Name);

        game.Give(Energy, -10);
        game.Host.Step(2);
        Assert.True(ring.ActiveSelf);
        var (done, left) = counter.Model!.RegenProgress.Value;
        Assert.InRange(left, 1, float.MaxValue);
        // The cut at the end of the turn is what is still to wait: 360 degrees at the start of a unit's wait.
        Assert.Equal(360 * (1 - done), sweep.Material.GetFloat("_Arc2"), 2f);
        game.Host.StepSeconds(left / 2);
        Assert.Equal(360 * (1 - done) / 2, sweep.Material.GetFloat("_Arc2"), 4f);
        Assert.Equal(360, sweep.SharedMaterial!.GetFloat("_Arc2"));

        game.Give(Energy, -game.Amount(Energy));
        game.Host.Step(2);
        Assert.Equal("common/materials/ink_alarm", amount.FontMaterial?.Name);
        Assert.Empty(game.Errors);
    }

    private static uint ConfigHash_(string strid) => Orvane.Records.ConfigHash.NumericId(strid);
}
