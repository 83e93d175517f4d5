/*
 * Runs adds and spends of a polymorph item through an economics manager wired by hand, with no
 * activity started, so the item can only stand for its origin, coins. The constructor registers
 * the item's record and adds the handlers. Tests then make their changes through Run and read the
 * amounts back from the fixture's inventory.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Schedules;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Tests.Economy;
using Orvane.Schema;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Activities;

public sealed class PolymorphReplacementTests
{
    private const uint Polymorph = 40;

    private readonly EconomicsFixture _f = new();
    private readonly EconomicsManager _economics = new();

    public PolymorphReplacementTests()
    {
        _f.Configs.Add(new ProtoPolymorphItem { id = Polymorph, origin = Coins });
        var manager = new ActivityManager(
            new ActivityScheduleSource(),
            _f.Configs,
            new Factory(),
            new SharedTimeProvider(new GameTime()),
            _ => true,
            new ActivityPartRegistry()
        );
        _economics.AddHandler(manager);
        _economics.AddHandler(new ActivityReplacementItemHandler(manager, _f.Configs));
        _economics.AddHandler(new GameInventoryHandler(new ProtoPairs(), _f.Inventory, _f.Configs));
    }

    /// <summary>
    /// The transaction is declared after the info it is built from, so it is disposed first, once
    /// the change has given its result.
    /// </summary>
    private bool Run(Func<IEconomicsTransactionContext, bool> change)
    {
        using var info = _f.Analytic.BeginEconomics<EventDebug>();
        using var transaction = _economics.GetContext(info);
        return change(transaction);
    }

    [Fact]
    public void Without_a_running_event_a_polymorph_item_stands_for_its_origin()
    {
        Run(tx =>
        {
            tx.Add(Polymorph, 3);
            return true;
        });
        Assert.Equal((3, 3), (_f.Inventory.Amount(Polymorph), _f.Inventory.Amount(Coins)));
    }

    [Fact]
    public void A_spend_whose_replacement_cannot_be_paid_fails_whole()
    {
        // Put straight into the inventory, the five bring no coins with them, so the spend of 2
        // finds no coins to take and must leave the five untouched.
        _f.Inventory.Add(Polymorph, 5);
        Assert.False(Run(tx => tx.Spend(Polymorph, 2)));
        Assert.Equal(5, _f.Inventory.Amount(Polymorph));

        _f.Inventory.Add(Coins, 2);
        Assert.True(Run(tx => tx.Spend(Polymorph, 2)));
        Assert.Equal((3, 0), (_f.Inventory.Amount(Polymorph), _f.Inventory.Amount(Coins)));
    }
}
