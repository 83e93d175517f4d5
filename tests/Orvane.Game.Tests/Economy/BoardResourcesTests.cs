/*
 * Checks how BoardResources turns board spends and grants into economics transactions and the
 * analytics events they fire. Each test gets a fresh EconomicsFixture, stocks its inventory
 * directly and without an event, calls the board, then reads the fixture's Fired list in firing
 * order. The second test also hands the board a merge rule and a stock map, which it needs to
 * describe a gem purchase by item group and level.
 */
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Board.Resources;
using Orvane.Schema;
using static Orvane.Game.Tests.Economy.EconomicsFixture;

namespace Orvane.Game.Tests.Economy;

public sealed class BoardResourcesTests
{
    private readonly EconomicsFixture _f = new();

    [Fact]
    public void Board_changes_are_transactions_reported_under_the_board_reason()
    {
        var board = new BoardResources(_f.Economics, _f.Analytic);
        _f.Inventory.Add(Energy, 1);
        Assert.True(board.Spend(EnumM2EconomicsContext.SpawnItem, Energy, 1, 11));
        // The single Energy went in the spend above, so this one is refused and must leave no
        // event: the count below is two, not three.
        Assert.False(board.Spend(EnumM2EconomicsContext.SpawnItem, Energy, 1, 11));
        board.Add(EnumM2EconomicsContext.SellItem, Coins, 3, 0);

        var flows = _f.Fired.Cast<EventM2ResourceFlow>().ToList();
        Assert.Equal(2, flows.Count);
        Assert.Equal((EnumContext.M2SpawnItem, 11u), (flows[0].economics_context, flows[0].subcontext));
        Assert.Equal([(Energy, 1)], Lines(flows[0].res_spent));
        Assert.Equal(EnumContext.M2SellItem, flows[1].economics_context);
        Assert.Equal((0, 3), (_f.Inventory.Amount(Energy), _f.Inventory.Amount(Coins)));
        Assert.Throws<InvalidOperationException>(() => board.Add(EnumM2EconomicsContext.None, Coins, 1, 0));
    }

    [Fact]
    public void Gems_spent_on_a_chain_item_report_the_bubble_or_timer_purchase_before_the_resource_flow()
    {
        var sequence = _f.Configs.Add(
            new ConfM2ItemSequence
            {
                id = 90,
                strid = "@m2/sequences/shells",
                nodes = [9, Seashell],
            }
        );
        var rule = new Orvane.M2.M2MergeRule(_f.Configs, new ConfM2E { sequences = [sequence.id] });
        var stocks = new ConfStockMap { crystal_paid = Paid, crystal = Bonus };
        var board = new BoardResources(_f.Economics, _f.Analytic, rule, stocks);
        _f.Analytic.AddDataProvider(new Stamp());
        _f.Inventory.Add(Paid, 2);
        _f.Inventory.Add(Bonus, 10);

        // With 2 Paid and 10 Bonus held, a price of 4 takes both Paid and then 2 Bonus, leaving 0
        // and 8. The next spend names Bonus and can find no Paid to take first, hence its (0, 1)
        // split.
        Assert.True(board.Spend(EnumM2EconomicsContext.BurstBubble, Paid, 4, Seashell));
        Assert.True(board.Spend(EnumM2EconomicsContext.ResetCooldown, Bonus, 1, Seashell));
        // PlainRecord is in no chain, and the last spend has a reason that is no bubble or timer
        // purchase, so these two add a plain resource flow each.
        Assert.True(board.Spend(EnumM2EconomicsContext.BurstBubble, Bonus, 1, PlainRecord));
        Assert.True(board.Spend(EnumM2EconomicsContext.SpawnItem, Bonus, 1, Seashell));

        var kinds = _f.Fired.Select(e => e.GetType().Name).ToList();
        Assert.Equal(
            [
                "BuyBubble",
                "EventM2ResourceFlow",
                "BoxTimerSkip",
                "EventM2ResourceFlow",
                "EventM2ResourceFlow",
                "EventM2ResourceFlow",
            ],
            kinds
        );
        var bubble = (BuyBubble)_f.Fired[0];
        // Seashell is the second node of the sequence, which gives level 2, and the group is the
        // last segment of the sequence's strid.
        Assert.Equal(("shells", (ushort)2, 4L), (bubble.items_group, bubble.items_lvl, bubble.gems_cost));
        Assert.Equal(4, bubble.gems_paid_spend + bubble.gems_bonus_spend);
        var skip = (BoxTimerSkip)_f.Fired[2];
        Assert.Equal((0L, 1L), (skip.gems_paid_spend, skip.gems_bonus_spend));
        // Both are made by the hub, so they carry the player's identity like every other event.
        Assert.Equal((7ul, 7ul), (bubble.player_id, skip.player_id));
    }

    private sealed class Stamp : Orvane.Game.Analytics.IAnalyticsDataProvider
    {
        public void HandleEvent(Orvane.Game.Analytics.AnalyticsEvent e) => e.player_id = 7;
    }
}
