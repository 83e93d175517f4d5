/*
 * Checks that the town's mission bar and the quest window follow the amount the coin counter
 * shows, not the balance already booked in the inventory. Each test holds the counter's adds with
 * a flag, gives exactly the mission's price, and finds the manager ready while the display still
 * shows the old amount. It then clears the flag, flies the coins and expects a full display. The
 * hold has to be in place before the coins are given, or the counter could take them in early.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Game.Quests;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Quests;

public sealed class QuestBarTests
{
    private const string Coin = "@item/stocks/coin";

    // A level's window books its coins at once but shows them only as they fly off its Collect: the town's mission
    // bar counts what the coin counter shows, so it never reads paid up while the counter still reads short.
    [Fact]
    public void The_mission_bar_counts_the_coins_the_counter_shows_and_fills_as_they_land()
    {
        using var game = TestGame.New();
        var bar = game.Lobby!.QuestWidget!;
        var counter = game.Live<MoneyItemAmountWidget>().Single(c => c.Node.ActiveInHierarchy);
        var quests = game.Factory.Get<QuestsManager>();
        var price = (long)quests.CurMission!.PriceMoney;
        var before = counter.Model!.Amount.Value;
        // The start balance must fall short of the price, or the label would read full from the
        // start and nothing could be seen to fill.
        Assert.True(before < price);
        var held = true;
        // The lambda captures the variable itself, so setting it to false later changes the answer
        // without another call to the registry.
        game.Factory.Get<ItemAmountWidgetRegistry>().HoldAdds(() => held);

        game.Give(Coin, price);
        // Waits half a second past the constant, so an unchanged counter below is due to the hold
        // and not to a wait cut short.
        game.Host.StepSeconds(ItemAmountWidget.UnflownAddSeconds + 0.5);
        Assert.True(quests.IsReady.Value);
        Assert.Equal(before, counter.Model.Amount.Value);
        Assert.Equal($"{before}/{price}", bar.ProgressText!.Value);
        Assert.False(bar.ReadyBadge!.ActiveSelf);

        held = false;
        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [new ItemAmount { proto_id = ConfigHash.NumericId(Coin), amount = price }],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        game.Host.RunUntil(() => flight.IsCompleted, 600);
        game.Host.Step(2);
        // The counter shows the whole balance while the label stops at the price: from 20 coins
        // and a price of 100 they would read 120 and "100/100".
        Assert.Equal(before + price, counter.Model.Amount.Value);
        Assert.Equal($"{price}/{price}", bar.ProgressText.Value);
        Assert.True(bar.ReadyBadge.ActiveSelf);
        Assert.Empty(game.Errors);
    }

    // The quest window opened over coins still to land measures its bar by the counter too, and follows them in.
    [Fact]
    public void The_quest_window_counts_the_coins_the_counter_shows_and_fills_as_they_land()
    {
        using var game = TestGame.New();
        var counter = game.Live<MoneyItemAmountWidget>().Single(c => c.Node.ActiveInHierarchy);
        var quests = game.Factory.Get<QuestsManager>();
        var price = (long)quests.CurMission!.PriceMoney;
        var before = counter.Model!.Amount.Value;
        var held = true;
        game.Factory.Get<ItemAmountWidgetRegistry>().HoldAdds(() => held);
        game.Give(Coin, price);
        game.Host.StepSeconds(ItemAmountWidget.UnflownAddSeconds + 0.5);

        // The window opens only after the coins are booked and held, so its very first reading
        // must already come from the counter.
        game.TapNode(game.Lobby!.QuestWidget!.Node);
        game.Host.RunUntil(() => game.QuestWindow is not null, 300);
        game.Host.StepSeconds(1);
        var screen = game.QuestWindow!;
        Assert.True(quests.IsReady.Value);
        Assert.Equal($"{before}/{price}", screen.ProgressText.Value);
        Assert.False(screen.IsReady.Value);
        Assert.False(screen.CompleteButton!.Interactable);
        // The cast makes this a fraction; whole-number division would give 0 for a balance below
        // the price.
        Assert.Equal((float)before / price, screen._progressBar!.Progress, 3);

        held = false;
        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [new ItemAmount { proto_id = ConfigHash.NumericId(Coin), amount = price }],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        game.Host.RunUntil(() => flight.IsCompleted, 600);
        game.Host.Step(2);
        Assert.Equal($"{price}/{price}", screen.ProgressText.Value);
        Assert.True(screen.IsReady.Value);
        Assert.True(screen.CompleteButton.Interactable);
        Assert.Equal(1f, screen._progressBar.Progress);
        Assert.Empty(game.Errors);
    }
}
