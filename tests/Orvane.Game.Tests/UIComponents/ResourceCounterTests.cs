/*
 * Checks the energy and gems counters of the lobby against the player's real stock. The tests
 * change amounts through Give or an economics context, let frames or seconds pass, and then
 * compare the counter's model, texts and materials with the inventory. Energy brings in the
 * regeneration timer and ring, and gems the sea glass that helps to pay a price.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Analytics;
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
        // Counters that are not showing are listed as well, so the active one is picked, and
        // Single fails if there are none or several.
        var counter = game.Live<EnergyItemAmountWidget>().Single(c => c.Node.ActiveInHierarchy);
        var timer = counter.Node.Find("Timer")!;
        Assert.False(timer.ActiveSelf);

        game.Give(Energy, -10);
        game.Host.Step(2);

        Assert.Equal(game.Amount(Energy), counter.Model!.Amount.Value);
        Assert.True(counter.Model.ShowRegenTimer.Value);
        Assert.True(timer.ActiveSelf);
        // The time left is read right after the frames and passed through the same formatter, so
        // the label can be compared as exact text.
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
        // At least a second must be left, so that halving the wait below moves the ring by an
        // amount that can be measured.
        Assert.InRange(left, 1, float.MaxValue);
        // The cut at the end of the turn is what is still to wait: 360 degrees at the start of a unit's wait.
        Assert.Equal(360 * (1 - done), sweep.Material.GetFloat("_Arc2"), 2f);
        // After half the remaining wait the cut is half as wide: with a quarter done it goes from
        // 270 to 135 degrees. The tolerance grows to 4 because the time is passed in whole frames.
        game.Host.StepSeconds(left / 2);
        Assert.Equal(360 * (1 - done) / 2, sweep.Material.GetFloat("_Arc2"), 4f);
        // The sweep is set on the renderer's own material. The shared one must keep its 360, or
        // other users of it would change too.
        Assert.Equal(360, sweep.SharedMaterial!.GetFloat("_Arc2"));

        game.Give(Energy, -game.Amount(Energy));
        game.Host.Step(2);
        Assert.Equal("common/materials/ink_alarm", amount.FontMaterial?.Name);
        Assert.Empty(game.Errors);
    }

    // The sea glass that makes up the gems a price lacks hangs under the gems counter while the player holds some, and
    // a price paid from both moves both counts at once.
    [Fact]
    public void The_gems_counter_shows_the_sea_glass_held_and_a_price_paid_from_both_moves_both()
    {
        using var game = TestGame.New();
        // The stock is emptied first, so the tag starts hidden and the numbers below do not depend
        // on what a new player holds.
        game.Give(SeaGlass, -game.Amount(SeaGlass));
        game.Host.Step(2);
        var gems = game.Live<CrystalItemAmountWidget>().Single(c => c.Node.ActiveInHierarchy);
        var tag = gems.Node.Find("SeaGlass/Tag")!;
        string Shown(Node counter) => counter.Find("Amount")!.GetComponent<Text>()!.Value;
        Assert.False(tag.ActiveInHierarchy);

        game.Give(SeaGlass, 12);
        // No icon flies for this grant, so the counter holds it back for UnflownAddSeconds before
        // showing it.
        game.Host.StepSeconds(ItemAmountWidget.UnflownAddSeconds + 1);
        Assert.True(tag.ActiveInHierarchy);
        Assert.Equal("12", Shown(tag));

        var held = game.Amount(Gem);
        var economics = game.Factory.Get<IEconomics>();
        using (var spend = economics.GetContext(new Orvane.Game.Analytics.Catalogue.EventDebug().ToEconomics()))
            Assert.True(spend.Spend(ConfigHash_(Gem), held + 4));
        game.Host.StepSeconds(2);
        Assert.Equal(("0", "8"), (Shown(gems.Node), Shown(tag)));

        using (var spend = economics.GetContext(new Orvane.Game.Analytics.Catalogue.EventDebug().ToEconomics()))
            Assert.True(spend.Spend(ConfigHash_(Gem), 8));
        game.Host.StepSeconds(2);
        Assert.Equal((0, 0), (game.Amount(Gem), game.Amount(SeaGlass)));
        Assert.False(tag.ActiveInHierarchy);
        Assert.Empty(game.Errors);
    }

    private const string Gem = "@item/stocks/gem";
    private const string SeaGlass = "@item/stocks/sea_glass";

    private static uint ConfigHash_(string strid) => Orvane.Records.ConfigHash.NumericId(strid);
}
