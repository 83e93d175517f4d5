/*
 * Checks how `RewardsProcessor` shares rewards between free board cells and the inventory box, and
 * how the delivery is then shown. Each test fills the board down to one free cell, so of three
 * rewards one lands on the board and two go to the box. `RewardsProcess` runs first, inside an
 * economics transaction, and `StartAnimation` then plays the delivery. In between, `box.Items`
 * already holds the rewards while `box.Count` and `box.Icon` lag behind, and the tests follow them
 * until they catch up or the animation is cancelled.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Analytics;
using Orvane.Game.Board.InventoryBox;
using Orvane.Game.Board.Items;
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
        // The list is taken before the board is filled, because the filter reads the board. Its
        // first entry is the cell left open, where the first reward is expected.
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
        // The transaction is disposed before anything is checked, so the assertions see the
        // finished result.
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
        // Three rewards at 0.2 + 0.1 each make 0.9. The next two checks change the activity type
        // and then the order id, and get 0: the duration is found only for the pair the rewards
        // were processed under.
        Assert.Equal(0.9f, processor.GetAnimationDuration(order, EnumActivityType.SPECIAL_ORDER, 0.2f, 0.1f), 3);
        Assert.Equal(0f, processor.GetAnimationDuration(order, EnumActivityType.SUPER_DROP, 0.2f, 0.1f));
        Assert.Equal(
            0f,
            processor.GetAnimationDuration(new Order { Id = 78 }, EnumActivityType.SPECIAL_ORDER, 0.2f, 0.1f)
        );
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Rewards_sent_to_the_box_fly_to_it_and_the_box_counts_up_as_they_land()
    {
        using var game = TestGame.OnBoard();
        var (board, configs, box) = FillAllButOneCell(game, out var free);
        var reward = configs.Find<ProtoM2Item>("@m2/items/shells/shell_2")!;
        var old = configs.Find<ProtoM2Item>("@m2/items/shells/shell_6")!;
        // Puts in an item with a different icon from the reward's, so a change of icon can be
        // seen. `SyncProperty` then brings the shown count and icon into line with the content
        // before both are noted.
        box.Enqueue(old.id);
        box.SyncProperty();
        var before = box.Items.Count;
        var oldIcon = box.Icon;
        var screen = game.Board!;
        var card = new Node("card", screen.Node) { Position = new System.Numerics.Vector3(-2, 1, 0) };
        // Takes the screen's own processor and button instead of building a processor, so the
        // count is read from the model the player's button uses.
        var processor = screen.RewardsProcessor!;
        var button = screen.Node.GetComponentInChildren<UIM2InventoryBox>(includeInactive: true)!;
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

        // Held at what it showed before: the rewards are still on their way.
        Assert.Equal(before + 2, box.Items.Count);
        Assert.Equal((before, oldIcon), (box.Count, box.Icon));

        var shown = new List<int>();
        var flying = 0;
        var animation = processor.StartAnimation(card, order, EnumActivityType.SPECIAL_ORDER, 0.05f, 0f, 0.05f, "");
        // Runs on after the animation completes for as long as an item view is still in flight.
        // The limit of 1200 frames turns a delivery that never ends into a failed assertion
        // instead of a hang.
        for (var frame = 0; frame < 1200 && (!animation.IsCompleted || Flying(board) > 0); frame++)
        {
            game.Host.Step();
            // Notes the button's number only when it changes. With `before` at 1 the list should
            // read 1, 2, 3: one step per landing, not a jump straight to 3.
            if (shown.Count == 0 || shown[^1] != button.Model!.Count.Value)
                shown.Add(button.Model!.Count.Value);
            // Keeps the highest number seen, since by the end no views are left in flight to prove
            // that any flew.
            flying = Math.Max(flying, Flying(board));
        }

        Assert.True(animation.IsCompleted);
        Assert.Equal([before, before + 1, before + 2], shown.Distinct());
        Assert.Equal(reward.id, game.At(free)?.id);
        Assert.Equal(reward.skin.EnsureIcon(), box.Icon);
        Assert.False(card.ActiveSelf);
        Assert.True(flying > 0, "no reward flew to the inventory button");
        Assert.Equal(0, Flying(board));
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Covers a delivery without an order or activity type, into a box holding 0 or 1 items. The
    /// shown count is 1 in both cases while the rewards are on their way, so an empty box doesn't
    /// show 0.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_nearly_empty_box_shows_one_item_while_a_plain_delivery_flies_and_its_content_when_cancelled(int held)
    {
        using var game = TestGame.OnBoard();
        var (board, configs, box) = FillAllButOneCell(game, out _);
        while (box.Items.Count > 0)
            box.Dequeue();
        var reward = configs.Find<ProtoM2Item>("@m2/items/shells/shell_2")!;
        for (var i = 0; i < held; i++)
            box.Enqueue(reward.id);
        box.SyncProperty();
        // Its token goes to the processor, so cancelling it below stands for the screen going away
        // in the middle of a delivery.
        using var screen = new CancellationTokenSource();
        var processor = new RewardsProcessor(
            game.Factory,
            board,
            new Node("inventory", game.Board!.Node),
            box,
            board.Animator,
            5f,
            null,
            screen.Token
        );

        var info = game.Factory.Get<Analytic>().DebugEconomics();
        using (var transaction = game.Factory.Get<IEconomics>().GetContext(info))
            processor.RewardsProcess([reward, reward, reward], transaction, null, false);

        Assert.Equal(1, box.Count);
        var animation = processor.StartAnimation(System.Numerics.Vector3.Zero, 0.5f);
        for (var frame = 0; frame < 5; frame++)
            game.Host.Step();
        screen.Cancel();
        // Cancelling may take a few frames to come through, but the animation must still complete
        // and give up the held count. The box then shows its real content: 0 + 2 = 2 or 1 + 2 = 3.
        for (var frame = 0; frame < 5 && !animation.IsCompleted; frame++)
            game.Host.Step();

        Assert.True(animation.IsCompleted);
        Assert.Equal(held + 2, box.Count);
        Assert.Empty(game.Errors);
    }

    // Item views travelling over the board on its top layer, outside any cell.
    private static int Flying(M2E board) =>
        ((Component)board.DragAndDrop).Node.Children.Count(c =>
            !c.IsDestroyed && c.GetComponent<M2ItemView>() is not null
        );

    /// <summary>
    /// Needs at least one empty valid cell, or `empty[0]` throws. The filler is shell_6 while the
    /// tests deliver shell_2, so a reward on the board can be told from the filling.
    /// </summary>
    private static (M2E, IConfigs, IM2ItemInventoryBox) FillAllButOneCell(TestGame game, out (int, int) free)
    {
        var board = game.Board!.M2E!;
        var configs = game.Factory.Get<IConfigs>();
        var items = game.Factory.Get<IM2ItemFactory>();
        var shell = configs.Find<ProtoM2Item>("@m2/items/shells/shell_6")!;
        var empty = Cells(game)
            .Where(c =>
                game.At(c) is null && board.FieldView.IsValid(EnumM2FieldLayer.Items, new M2Pos(c.Item1, c.Item2))
            )
            .ToList();
        foreach (var (x, y) in empty.Skip(1))
            board.FieldItem.SetAt(EnumM2FieldLayer.Items, new M2Pos(x, y), items.Create(shell), false);
        free = empty[0];
        return (board, configs, game.Factory.Get<IM2ItemInventoryBox>());
    }

    /// <summary>
    /// Goes row by row: at width 3 the order is (0,0), (1,0), (2,0), (0,1). This order decides
    /// which cell stays free.
    /// </summary>
    private static IEnumerable<(int, int)> Cells(TestGame game) =>
        from y in Enumerable.Range(0, game.Field.Height)
        from x in Enumerable.Range(0, game.Field.Width)
        select (x, y);
}
