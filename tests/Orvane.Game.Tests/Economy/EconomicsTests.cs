/*
 * Checks the economics chain: what a transaction changes, what it refuses and what its analytics
 * event records. Most tests stock the fixture's inventory directly, run changes through Run and
 * compare both the stock and the event's lines. Others open transactions by hand to check their
 * lifetime, or build a GameInventory with its own notifier to check limits and listeners. The last
 * test runs random steps and holds the two sides against each other: stock must equal recorded
 * gains less recorded spends.
 */
using CsCheck;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Schema;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Economy;

public sealed class EconomicsTests
{
    private readonly EconomicsFixture _f = new();

    [Fact]
    public void Grants_and_spends_land_in_the_inventory_and_are_recorded()
    {
        _f.Inventory.Add(Energy, 7);
        var spentTooMuch = false;
        var e = _f.Run(tx =>
        {
            tx.Add(Coins, 50);
            tx.Add(Coins, 25);
            // More than the 7 held, so it returns false, takes nothing and leaves no line; the 3
            // below is then the whole of Energy's spending.
            spentTooMuch = tx.Spend(Energy, 10);
            tx.Spend(Energy, 3);
            tx.Spend(Coins, 0);
            tx.Add(PlainRecord, 4);
        });
        Assert.False(spentTooMuch);
        Assert.Equal(75, _f.Inventory.Amount(Coins));
        Assert.Equal(4, _f.Inventory.Amount(Energy));
        // Two grants of one item merge into a single line, 50 + 25 = 75. PlainRecord is listed as
        // received although no holder takes it.
        Assert.Equal([(Coins, 75), (PlainRecord, 4)], Lines(e.res_received));
        // A spend of zero succeeds and still gets a line of its own.
        Assert.Equal([(Energy, 3), (Coins, 0)], Lines(e.res_spent));
    }

    [Fact]
    public void Contexts_are_refused_without_a_reason_and_unusable_once_disposed()
    {
        Assert.Throws<ArgumentNullException>(() => _f.Economics.GetContext(null!));
        // A context that exists but carries no reason is refused too, with a different exception
        // from the null case.
        var none = new EventDebug { economics_context = EnumContext.None }.ToEconomics();
        Assert.Equal(
            "Invalid context",
            Assert.Throws<InvalidOperationException>(() => _f.Economics.GetContext(none)).Message
        );
        var tx = _f.Economics.GetContext(new EventDebug().ToEconomics());
        tx.Dispose();
        Assert.Throws<InvalidOperationException>(() => tx.Add(Coins, 1));
    }

    [Fact]
    public void A_transaction_opened_inside_another_gets_its_own_context()
    {
        var outer = _f.Economics.GetContext(new EventDebug().ToEconomics());
        var inner = _f.Economics.GetContext(new EventDebug().ToEconomics());
        Assert.NotSame(outer, inner);
        inner.Dispose();
        outer.Dispose();
        // A disposed transaction is handed out again, here the one closed last. Code must
        // therefore not hold on to a transaction after disposing it, as the same object may by
        // then serve another caller.
        using var again = _f.Economics.GetContext(new EventDebug().ToEconomics());
        Assert.Same(outer, again);
    }

    /// <summary>
    /// With 30 Paid and 50 Bonus, a price of 40 takes all 30 Paid and then 10 Bonus, whichever item
    /// is named. The recorded order is Bonus before Paid. In the third case Paid covers it all and
    /// Bonus gets no line, while in the last Paid has nothing to give and is still listed with 0.
    /// </summary>
    [Theory]
    [InlineData(30, 50, Paid, 40, 0, 40, new long[] { Bonus, 10, Paid, 30 })]
    [InlineData(30, 50, Bonus, 40, 0, 40, new long[] { Bonus, 10, Paid, 30 })]
    [InlineData(50, 0, Bonus, 20, 30, 0, new long[] { Paid, 20 })]
    [InlineData(0, 50, Paid, 10, 0, 40, new long[] { Bonus, 10, Paid, 0 })]
    public void A_pair_spends_its_priority_item_first(
        long paid,
        long bonus,
        uint spent,
        long amount,
        long paidLeft,
        long bonusLeft,
        long[] recorded
    )
    {
        _f.Inventory.Add(Paid, paid);
        _f.Inventory.Add(Bonus, bonus);
        // What a price button shows before the spend is what the spend then takes from each item.
        var split = _f.Pairs.Split(new ItemAmount { proto_id = spent, amount = amount });
        // A price met by one item has no second part; OfType drops that null, and the lookups
        // below then read 0 for the missing item.
        var shown = new[] { split.First, split.Second }
            .OfType<ItemAmount>()
            .ToDictionary(p => p.proto_id, p => p.amount);
        var e = _f.Run(tx => Assert.True(tx.Spend(spent, amount)));
        Assert.Equal((paidLeft, bonusLeft), (_f.Inventory.Amount(Paid), _f.Inventory.Amount(Bonus)));
        Assert.Equal(
            (paid - paidLeft, bonus - bonusLeft),
            (shown.GetValueOrDefault(Paid), shown.GetValueOrDefault(Bonus))
        );
        // Attribute arguments can't hold tuples, so the expected lines come as a flat array of id
        // and amount, cut into pairs here.
        Assert.Equal(recorded.Chunk(2).Select(p => ((uint)p[0], p[1])), Lines(e.res_spent));
    }

    [Fact]
    public void A_pair_spend_above_both_items_takes_nothing()
    {
        _f.Inventory.Add(Paid, 30);
        _f.Inventory.Add(Bonus, 50);
        // The pair can pay 30 + 50 = 80 together, so 60 is within reach and 81 is not. Amount
        // still tells each item's own stock, 30 and not 80.
        Assert.True(_f.Economics.CanSpend(Paid, 60));
        Assert.False(_f.Economics.CanSpend(Bonus, 81));
        Assert.Equal(30, _f.Economics.Amount(Paid));
        // Shown whole in its own item, as the price the two cannot meet.
        var whole = _f.Pairs.Split(new ItemAmount { proto_id = Bonus, amount = 81 });
        Assert.Equal((Bonus, 81L, true), (whole.First.proto_id, whole.First.amount, whole.Second is null));
        // The refusal is whole: the 80 at hand are not taken towards the 81, and no line is
        // recorded.
        var e = _f.Run(tx => Assert.False(tx.Spend(Bonus, 81)));
        Assert.Equal((30, 50), (_f.Inventory.Amount(Paid), _f.Inventory.Amount(Bonus)));
        Assert.Empty(e.res_spent);
    }

    // A grant no holder takes, of a record of another kind or of an id a content update took away, is lost with an
    // error; the grants beside it are paid, so the prize they make up is paid once and marked taken.
    [Fact]
    public void A_grant_no_holder_takes_is_told_as_an_error_and_the_rest_is_paid()
    {
        var errors = new List<string>();
        var log = Orvane.Core.Log.LogWriter;
        // The log writer is static and outlives this test, so the finally block must put the old
        // one back even when the transaction throws.
        Orvane.Core.Log.LogWriter = new TestGame.CollectingLog(errors);
        EventDebug e;
        try
        {
            e = _f.Run(tx =>
            {
                tx.Add(Coins, 5);
                // No record has the id 999, while PlainRecord below has one of a kind that no
                // holder takes. Both must be reported. The grant of zero Coins must not be.
                tx.Add(999, 1);
                tx.Add(Seashell, 1);
                tx.Add(Replacement, 1);
                tx.Add(Coins, 0);
                tx.Add(PlainRecord, 4);
            });
        }
        finally
        {
            Orvane.Core.Log.LogWriter = log;
        }
        Assert.Equal(
            [
                "error: A grant of 1 of 999 (Debug) was taken by no holder of the economy and is lost",
                "error: A grant of 4 of 30 (Debug) was taken by no holder of the economy and is lost",
            ],
            errors
        );
        // The 55 Coins are the 5 granted directly and the 50 that Replacement turns into.
        Assert.Equal((55, 1), (_f.Inventory.Amount(Coins), _f.Box.Count));
        // The event lists what was granted, not what was kept: the two lost grants appear here,
        // and Replacement stands beside the Coins it became.
        Assert.Equal([(Coins, 55), (999, 1), (Seashell, 1), (Replacement, 1), (PlainRecord, 4)], Lines(e.res_received));
    }

    [Fact]
    public void Board_items_wait_in_the_inventory_box()
    {
        _f.Run(tx => tx.Add(Seashell, 3));
        // The box has no amounts, so a grant of 3 becomes three entries.
        Assert.Equal([Seashell, Seashell, Seashell], _f.Box);
        Assert.Equal(0, _f.Inventory.Amount(Seashell));
    }

    [Fact]
    public void A_replacement_item_turns_into_the_story_reward()
    {
        var e = _f.Run(tx => tx.Add(Replacement, 2));
        // No story runs yet, so each of the two gives the base reward of 50 Coins.
        Assert.Equal([(Coins, 100), (Replacement, 2)], Lines(e.res_received));
        _f.RunningStory = "harbour";
        _f.Run(tx => tx.Add(Replacement, 1));
        // The harbour reward takes the place of the base one rather than adding to it, so Coins
        // stay at 100. The replacement item itself is never stocked.
        Assert.Equal(
            (100, 5, 0),
            (_f.Inventory.Amount(Coins), _f.Inventory.Amount(Energy), _f.Inventory.Amount(Replacement))
        );
    }

    [Fact]
    public void A_grant_beyond_the_largest_amount_stops_there_and_the_stock_survives_the_save()
    {
        var notifier = new GameInventoryNotifier();
        var heard = new List<long>();
        notifier.AddHandler(new Listener(heard));
        var inventory = new GameInventory(notifier);
        inventory.Add(Coins, 10);
        // Adding this to the 10 already held would overflow a long, so the stock is capped at the
        // maximum. The growth told to listeners is the maximum less 10, and then 0 for the next 5.
        inventory.Add(Coins, long.MaxValue);
        inventory.Add(Coins, 5);
        Assert.Equal(long.MaxValue, inventory.Amount(Coins));
        // Listeners hear what the stock really grew by.
        Assert.Equal([10, long.MaxValue - 10, 0], heard);
        var state = new DataGame();
        inventory.Save(state);
        Assert.Equal(long.MaxValue, state.items.Single().amount);
    }

    // A claim grants, then marks its prize taken: a listener's fault inside the grant must not stop it between the two,
    // or the prize would be paid again at the next tap. The fault is told, and the listeners after it still hear.
    [Fact]
    public void A_listener_that_throws_is_told_and_neither_stops_the_change_nor_the_listeners_after_it()
    {
        var notifier = new GameInventoryNotifier();
        var heard = new List<long>();
        // The throwing handler goes in first, so the listener after it hears the grant only if the
        // fault is contained.
        notifier.AddHandler(new Throws());
        notifier.AddHandler(new Listener(heard));
        var inventory = new GameInventory(notifier);
        var errors = new List<string>();
        var log = Orvane.Core.Log.LogWriter;
        Orvane.Core.Log.LogWriter = new TestGame.CollectingLog(errors);
        var marked = false;
        try
        {
            inventory.Add(Coins, 10);
            marked = inventory.Spend(Coins, 4);
        }
        finally
        {
            Orvane.Core.Log.LogWriter = log;
        }
        Assert.True(marked);
        Assert.Equal(6, inventory.Amount(Coins));
        // Listener ignores spends, so the 4 is missing here. The two errors below are one for the
        // grant and one for the spend.
        Assert.Equal([10], heard);
        Assert.Equal(2, errors.Count(e => e.StartsWith("error: Throws failed on the ")));
    }

    private sealed class Throws : IInventoryNotifier
    {
        public void OnInventoryAdd(uint protoId, long diff, IInventory owner) => throw new InvalidOperationException();

        public void OnInventorySpend(uint protoId, long diff, IInventory owner) =>
            throw new InvalidOperationException();
    }

    private sealed class Listener(List<long> heard) : IInventoryNotifier
    {
        public void OnInventoryAdd(uint protoId, long diff, IInventory owner) => heard.Add(diff);

        public void OnInventorySpend(uint protoId, long diff, IInventory owner) { }
    }

    [Fact]
    public void Random_grants_and_spends_never_go_below_zero_and_the_flows_add_up()
    {
        // A step is an index into the four stocks, an amount from 0 to 40 and whether to add or to
        // spend.
        var step = Gen.Select(Gen.Int[0, 3], Gen.Long[0, 40], Gen.Bool);
        Gen.Select(step.Array[1, 40], step.Array[0, 5])
            .Sample(
                sample =>
                {
                    // A fresh fixture for each sample starts from empty stocks, without which the
                    // sum of flows could not equal the final amounts. It also keeps samples apart
                    // when they run in parallel.
                    var f = new EconomicsFixture();
                    var ids = new[] { Coins, Energy, Paid, Bonus };
                    void Apply(IEconomicsTransactionContext tx, (int id, long amount, bool add) s)
                    {
                        if (s.add)
                            tx.Add(ids[s.id], s.amount);
                        else if (f.Economics.CanSpend(ids[s.id], s.amount))
                            Assert.True(tx.Spend(ids[s.id], s.amount));
                    }
                    foreach (var s in sample.Item1)
                        f.Run(tx =>
                        {
                            Apply(tx, s);
                            // An inner transaction while the outer one is open, as a listener would open one.
                            foreach (var inner in sample.Item2)
                                using (var c = f.Analytic.BeginEconomics<EventDebug>())
                                using (var tx2 = f.Economics.GetContext(c))
                                    Apply(tx2, inner);
                        });
                    foreach (var id in ids)
                    {
                        Assert.True(f.Inventory.Amount(id) >= 0);
                        // Nested transactions fire events of their own, so the sum runs over all
                        // of Fired. It works per id because a pair spend is recorded under the
                        // items really taken: 40 Paid met by 30 Paid and 10 Bonus counts against
                        // both.
                        var flow = f.Fired.Sum(e =>
                            e.res_received.Where(l => l.id == id).Sum(l => l.amount)
                            - e.res_spent.Where(l => l.id == id).Sum(l => l.amount)
                        );
                        Assert.Equal(f.Inventory.Amount(id), flow);
                    }
                },
                iter: 200
            );
    }
}
