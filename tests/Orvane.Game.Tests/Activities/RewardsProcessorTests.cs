using Orvane.Core;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities;

public sealed class RewardsProcessorTests
{
    [Fact]
    public void Rewards_fill_the_free_cells_first_and_the_rest_go_through_the_transaction_into_the_box()
    {
        using var game = TestGame.OnBoard();
        var board = game.Board!.M2E!;
        var configs = game.Factory.Get<IConfigs>();
        var items = game.Factory.Get<IM2ItemFactory>();
        var shell = configs.Find<ProtoM2Item>("@m2/items/shells/shell_6")!;
        var free = Cells(game)
            .Where(c =>
                game.At(c) is null && board.FieldView.IsValid(EnumM2FieldLayer.Items, new M2Pos(c.Item1, c.Item2))
            )
            .ToList();
        foreach (var (x, y) in free.Skip(1))
            board.FieldItem.SetAt(EnumM2FieldLayer.Items, new M2Pos(x, y), items.Create(shell), false);
        var box = game.Factory.Get<IM2ItemInventoryBox>();
        var boxBefore = box.Items.Count;
        var reward = configs.Find<ProtoM2Item>("@m2/items/shells/shell_2")!;
        var processor = new RewardsProcessor(
            game.Factory,
            board,
            null,
            box,
            board.Animator,
            0f,
            null,
            CancellationToken.None
        );
        var order = new Order { Id = 77 };

        var info = game.Factory.Get<Analytic>().DebugEconomics();
        using (var transaction = game.Factory.Get<IEconomics>().GetContext(info))
            processor.RewardsProcess(
                [reward, reward, reward],
                transaction,
                order,
                EnumActivityType.SPECIAL_ORDER,
                null
            );

        Assert.Equal(reward.id, game.At(free[0])?.id);
        Assert.Equal(boxBefore + 2, box.Items.Count);
        Assert.Equal(0.9f, processor.GetAnimationDuration(order, EnumActivityType.SPECIAL_ORDER, 0.2f, 0.1f), 3);
        Assert.Equal(0f, processor.GetAnimationDuration(order, EnumActivityType.SUPER_DROP, 0.2f, 0.1f));
        Assert.Equal(
            0f,
            processor.GetAnimationDuration(new Order { Id = 78 }, EnumActivityType.SPECIAL_ORDER, 0.2f, 0.1f)
        );
        Assert.Empty(game.Errors);
    }

    private static IEnumerable<(int, int)> Cells(TestGame game) =>
        from y in Enumerable.Range(0, game.Field.Height)
        from x in Enumerable.Range(0, game.Field.Width)
        select (x, y);
}
