using Orvane.Game.Analytics.Events;
using Orvane.Game.Board;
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
}
