/*
 * Tests how ResourcesReporter turns economic events into ResourceFlow events, one for each
 * resource line. The reporter is attached to the fixture's analytics hub and also receives that
 * hub, so its flows show up in the fixture's list of fired events. Tests run transactions or fire
 * events, then compare the flows in order.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Analytics.Reporters;
using Orvane.Game.Tests.Economy;
using Orvane.Schema;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Analytics;

public sealed class ResourcesReporterTests
{
    private readonly EconomicsFixture _f = new();
    private readonly ResourcesTransactionCounter _counter = new();

    public ResourcesReporterTests()
    {
        var reporter = new ResourcesReporter(new MockPlayerProfile(), _f.Analytic, _f.Economics, _counter);
        reporter.Initialize();
        _f.Analytic.AddReporter(reporter);
    }

    /// <summary>
    /// Rebuilt from the fired events on each read, so it also sees flows added after an earlier
    /// read.
    /// </summary>
    private List<ResourceFlow> Flows => [.. _f.Fired.OfType<ResourceFlow>()];

    [Fact]
    public void Each_line_of_a_transaction_becomes_a_flow_with_the_balance_after_it()
    {
        _f.Inventory.Add(Energy, 8);
        _f.Run(tx => { });
        _f.Run(tx =>
        {
            tx.Spend(Energy, 5);
            tx.Add(Coins, 50);
            tx.Add(PlainRecord, 10);
            tx.Spend(Coins, 0);
        });

        // Energy goes from 8 to 3 and coins from 0 to 50, while PlainRecord reports a balance of 0
        // despite adding 10. Neither the empty transaction nor the zero spend yields a flow.
        Assert.Equal(
            [(Energy, -5L, 3L, 1L), (Coins, 50, 50, 1), (PlainRecord, 10, 0, 1)],
            Flows.Select(r => (r.resource_id, r.amount_delta, r.balance, r.transaction_id))
        );
        Assert.All(Flows, r => Assert.Equal((uint)EnumContext.Debug, r.context));
        var state = new DataGame();
        _counter.Save(state);
        // The saved counter is one past the id 1 that all three lines share.
        Assert.Equal(2, state.transaction_counter.transaction_id);
    }

    [Fact]
    public void The_received_side_carries_the_activity_and_its_step()
    {
        using (var board = _f.Analytic.BeginEconomics<EventM2ResourceFlow>(EnumContext.M2SellItem))
        {
            board.Evt.subcontext = 11;
            board.TrackSpending(Energy, 1);
            board.TrackAddition(Coins, 2);
        }
        using (var milestone = _f.Analytic.BeginEconomics<EventActivityMilestoneReward>(EnumContext.Debug))
        {
            milestone.Evt.activity_id = 77;
            milestone.TrackAddition(Coins, 3);
        }

        // The board's subcontext 11 stays on the spent energy, and its received coins carry 0. The
        // milestone's coins carry activity 77 and step 1, though the test sets no step.
        Assert.Equal([(11u, 0ul), (0u, 0ul), (1u, 77ul)], Flows.Select(r => (r.subcontext, r.event_proto_id)));
    }

    [Fact]
    public void Season_pass_ticket_purchases_are_left_to_their_own_reward_event()
    {
        var billing = new Billing { offer_type = EnumBillingGoodsGroup.BankSeasonPassTicket };
        // The billing does carry received coins, so the empty result comes from its offer type and
        // not from a lack of resources.
        billing.res_received.Add(new AnalyticsResource { id = Coins, amount = 5 });
        _f.Analytic.Fire(billing);
        Assert.Empty(Flows);
    }
}
