using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Orders;
using Orvane.Game.UIComponents.Counters;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Layout;

namespace Orvane.Game.Tests.UIComponents;

public sealed class RewardFlyTests
{
    private const string Coin = "@item/stocks/coin";

    [Fact]
    public void Granted_coins_fly_to_the_home_counter_which_counts_up_to_the_inventory_once_they_land()
    {
        using var game = TestGame.New();
        var counter = ShownCounter<MoneyItemAmountWidget>(game);
        var before = counter.Model!.Amount.Value;
        game.Give(Coin, 10);
        game.Host.Step(2);
        Assert.Equal(before, counter.Model.Amount.Value);

        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [Reward(10)],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        Assert.True(RewardsVFX.IsBusy());
        game.Host.Step(3);
        Assert.Equal(7, RewardsVFX.LiveResourceIcons);
        game.Host.RunUntil(() => flight.IsCompleted, 600);

        Assert.True(flight.IsCompletedSuccessfully);
        Assert.False(RewardsVFX.IsBusy());
        Assert.Equal(0, RewardsVFX.LiveResourceIcons);
        Assert.Equal(before + 10, counter.Model.Amount.Value);
        game.Host.StepSeconds(0.6);
        Assert.Equal(UIFormat.Counter(before + 10), counter.Node.Find("Amount")!.GetComponent<Text>()!.Value);
        Assert.Empty(game.Errors);
    }

    // Sea glass won flies to its tag under the gems counter; the tag comes up with the first glass that lands.
    [Fact]
    public void Granted_sea_glass_flies_to_its_tag_under_the_gems_counter_which_shows_once_it_lands()
    {
        using var game = TestGame.New();
        game.Give(SeaGlass, -game.Amount(SeaGlass));
        game.Host.Step(2);
        var glass = ShownCounter<PairedCrystalItemAmountWidget>(game);
        var tag = glass.Node.Find("Tag")!;
        Assert.False(tag.ActiveInHierarchy);
        game.Give(SeaGlass, 8);
        game.Host.Step(2);
        Assert.False(tag.ActiveInHierarchy);

        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [new ItemAmount { proto_id = ConfigHash.NumericId(SeaGlass), amount = 8 }],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        game.Host.Step(3);
        Assert.True(RewardsVFX.LiveResourceIcons > 0);
        game.Host.RunUntil(() => flight.IsCompleted, 600);
        game.Host.StepSeconds(0.6);
        Assert.True(tag.ActiveInHierarchy);
        Assert.Equal("8", tag.Find("Amount")!.GetComponent<Text>()!.Value);
        Assert.Empty(game.Errors);
    }

    private const string SeaGlass = "@item/stocks/sea_glass";

    [Fact]
    public void Coins_that_fly_land_on_the_counter_without_the_coins_a_waiting_window_still_holds_back()
    {
        using var game = TestGame.New();
        var counter = ShownCounter<MoneyItemAmountWidget>(game);
        var before = counter.Model!.Amount.Value;
        var held = true;
        game.Factory.Get<ItemAmountWidgetRegistry>().HoldAdds(() => held);
        game.Give(Coin, 20);
        game.Give(Coin, 10);

        Fly(game, 10);
        Assert.Equal(before + 10, counter.Model.Amount.Value);
        game.Host.StepSeconds(ItemAmountWidget.UnflownAddSeconds + 0.5);
        Assert.Equal(before + 10, counter.Model.Amount.Value);

        held = false;
        Fly(game, 20);
        Assert.Equal(before + 30, counter.Model.Amount.Value);
        Assert.Empty(game.Errors);
    }

    private static void Fly(TestGame game, long amount)
    {
        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [Reward(amount)],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        game.Host.RunUntil(() => flight.IsCompleted, 600);
        Assert.True(flight.IsCompletedSuccessfully);
    }

    [Theory]
    [InlineData(1, new long[] { 0, 0, 1 })]
    [InlineData(2, new long[] { 0, 0, 0, 0, 2 })]
    [InlineData(7, new long[] { 1, 1, 1, 1, 1, 1, 1 })]
    [InlineData(100, new long[] { 14, 14, 14, 14, 14, 14, 16 })]
    [InlineData(0, new long[0])]
    [InlineData(-3, new long[0])]
    public void A_resource_flies_as_three_five_or_seven_icons_whose_amounts_add_up(long amount, long[] pieces)
    {
        using var game = TestGame.New();
        var resolver = new SpyResolver(game);

        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [Reward(amount)],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted,
            resolver
        );
        game.Host.RunUntil(() => flight.IsCompleted, 600);

        Assert.Equal(pieces.Order(), resolver.Target.Started.Order());
        Assert.Equal(pieces.Order(), resolver.Target.Landed.Order());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Closing_the_screen_under_a_flight_ends_the_batch_and_lands_nothing_more()
    {
        using var game = TestGame.New();
        var resolver = new SpyResolver(game);
        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [Reward(50)],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted,
            resolver
        );
        game.Host.Step(6);
        Assert.Equal(7, resolver.Target.Started.Count);

        resolver.Node.Destroy();
        game.Host.RunUntil(() => flight.IsCompleted, 600);

        Assert.True(flight.IsCompletedSuccessfully);
        Assert.Empty(resolver.Target.Landed);
        Assert.False(RewardsVFX.IsBusy());
        Assert.Equal(0, RewardsVFX.LiveResourceIcons);
    }

    [Fact]
    public void With_no_screen_to_land_on_nothing_flies()
    {
        using var game = TestGame.New();
        var lobby = game.Lobby!.Node;
        lobby.SetActive(false);
        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [Reward(5)],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        Assert.True(flight.IsCompletedSuccessfully);
        Assert.False(RewardsVFX.IsBusy());
        lobby.SetActive(true);
    }

    [Fact]
    public void A_delivered_order_pays_its_coins_into_the_board_counter_as_they_land()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var order = game.Factory.Get<OrdersPersistent>().Generator!.PAZ.Single(o => o.Identifier == "first_conch");
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        var counter = ShownCounter<MoneyItemAmountWidget>(game);
        var before = counter.Model!.Amount.Value;
        var card = strip.FindCard(order)!.Node.GetComponent<RectTransform>()!.WorldRect;
        game.Host.Tap(game.Host.World.Camera.WorldToScreen(new Vector3(card.Center, 0)));
        game.Host.Step(5);
        Assert.Equal(before + order.Coins, game.Amount(Coin));
        Assert.Equal(before, counter.Model.Amount.Value);

        // The card's script waits on the script clock, which runs in real time.
        Assert.True(game.RunReal(() => counter.Model.Amount.Value == before + order.Coins, 30));
        Assert.True(game.RunReal(() => !RewardsVFX.IsBusy(), 30));
        Assert.Equal(0, RewardsVFX.LiveResourceIcons);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void An_event_item_lands_on_the_board_icon_of_the_event_that_collects_it_and_nowhere_else()
    {
        using var game = TestGame.New();
        const uint Token = 0x5eed_0001;
        var festival = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.NONE)!
            .FindImplementation<ActivityM2IconPart>()!;
        festival.Proto.is_fly_target = true;
        festival.Proto.fly_items = [Token];
        game.Play();
        game.Host.Step(5);
        var resolver = game.Board!.Node.GetComponentInChildren<ItemFlyTargetResolver>()!;

        var target = resolver.GetFlyTarget(new ProtoActivityItem { id = Token });
        var icon = Assert.IsType<ActivityItemFlyTarget>(target);
        Assert.Equal("FestivalBoardIcon", icon.Node.Name);
        // An item no event's icon takes lands on the board's column of events.
        var fallback = Assert.IsType<ItemFlyTarget>(resolver.GetFlyTarget(new ProtoActivityItem { id = Token + 1 }));
        Assert.Equal("Events", fallback.Node.Name);
        // The lobby's search asks only the events that are running and have an icon there.
        Assert.Null(resolver.GetActivityIconTarget(Token));
    }

    private static T ShownCounter<T>(TestGame game)
        where T : ItemAmountWidget => game.Live<T>().Single(c => c.Node.ActiveInHierarchy);

    private static ItemAmount Reward(long amount) => new() { proto_id = ConfigHash.NumericId(Coin), amount = amount };

    /// <summary>
    /// A screen of its own with one coin target that writes down every icon it hears of. Running events may add
    /// rewards of their own to a batch (the cauldrons' brew coins); the spy screen shows no icon for them, so they find
    /// no target here, as on a screen without that event's icon.
    /// </summary>
    private sealed class SpyResolver : IItemFlyTargetResolver
    {
        public SpyResolver(TestGame game)
        {
            Node = new Node("SpyScreen", game.Lobby!.Node);
            Target = new SpyTarget(new Node("Target", Node) { Position = new Vector3(2, 6, 0) });
        }

        public Node Node { get; }

        public SpyTarget Target { get; }

        public Node? Transform => Node.IsDestroyed ? null : Node;

        public CancellationToken Token => Node.DestroyToken;

        public IItemFlyTarget? Resolve(IReadOnlyItemAmount itemAmount) => Resolve(itemAmount.ProtoId);

        public IItemFlyTarget? Resolve(uint protoId) => protoId == ConfigHash.NumericId(Coin) ? Target : null;
    }

    private sealed class SpyTarget(Node node) : IItemFlyTarget
    {
        public List<long> Started { get; } = [];

        public List<long> Landed { get; } = [];

        public Node? TargetTransform => node;

        public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount) => Started.Add(landedItemAmount);

        public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount) => Landed.Add(landedItemAmount);
    }
}
