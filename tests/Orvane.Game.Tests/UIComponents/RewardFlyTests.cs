/*
 * Checks the reward icons that fly from a point to a counter or an event's icon, and the way
 * counters wait for them. Some tests fly to the real counters of the lobby or the board and
 * compare the model with the inventory; others pass in a SpyResolver, whose target records the
 * icons that start and land. A grant and its flight are separate calls: Give changes the
 * inventory, and FlyRewards brings the counter up to it. Batches are tracked in static state on
 * RewardsVFX, so several tests also check that it is idle with no live icons at the end.
 */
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
        // The inventory has the coins by now, but the counter keeps its old value until a flight
        // lands or its own wait runs out.
        game.Host.Step(2);
        Assert.Equal(before, counter.Model.Amount.Value);

        var flight = RewardsVFX.FlyRewards(
            game.Factory,
            [Reward(10)],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted
        );
        // The batch counts as busy as soon as the call returns, before a frame has passed.
        Assert.True(RewardsVFX.IsBusy());
        game.Host.Step(3);
        Assert.Equal(7, RewardsVFX.LiveResourceIcons);
        game.Host.RunUntil(() => flight.IsCompleted, 600);

        Assert.True(flight.IsCompletedSuccessfully);
        Assert.False(RewardsVFX.IsBusy());
        Assert.Equal(0, RewardsVFX.LiveResourceIcons);
        Assert.Equal(before + 10, counter.Model.Amount.Value);
        // The model is right when the flight completes, but the drawn number still counts up, so
        // the text is read a little later.
        game.Host.StepSeconds(0.6);
        Assert.Equal(UIFormat.Counter(before + 10), counter.Node.Find("Amount")!.GetComponent<Text>()!.Value);
        Assert.Empty(game.Errors);
    }

    // Sea glass won flies to its tag under the gems counter; the tag comes up with the first glass that lands.
    [Fact]
    public void Granted_sea_glass_flies_to_its_tag_under_the_gems_counter_which_shows_once_it_lands()
    {
        using var game = TestGame.New();
        // With the stock at zero the tag starts hidden, so its appearance can come just from the
        // glass that lands.
        game.Give(SeaGlass, -game.Amount(SeaGlass));
        game.Host.Step(2);
        var glass = ShownCounter<PairedCrystalItemAmountWidget>(game);
        var tag = glass.Node.Find("Tag")!;
        Assert.False(tag.ActiveInHierarchy);
        game.Give(SeaGlass, 8);
        // The grant alone must not bring up the tag, though the inventory already holds the 8.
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
        // The hold asks the lambda, which reads the local variable, so setting held to false later
        // lifts it without another call.
        game.Factory.Get<ItemAmountWidgetRegistry>().HoldAdds(() => held);
        game.Give(Coin, 20);
        game.Give(Coin, 10);

        // Just the 10 that fly may show; the 20 granted before them stay back.
        Fly(game, 10);
        Assert.Equal(before + 10, counter.Model.Amount.Value);
        // The usual wait for coins that never flew has passed here, and the hold must still keep
        // the 20 off the counter.
        game.Host.StepSeconds(ItemAmountWidget.UnflownAddSeconds + 0.5);
        Assert.Equal(before + 10, counter.Model.Amount.Value);

        // Once the hold is lifted, the flight of 20 brings in the rest, and the total is before +
        // 30 with nothing counted twice.
        held = false;
        Fly(game, 20);
        Assert.Equal(before + 30, counter.Model.Amount.Value);
        Assert.Empty(game.Errors);
    }

    /// <summary>
    /// Flies coins to the counter showing and runs the game until the batch ends. It grants
    /// nothing, so the caller must call Give first.
    /// </summary>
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

    // A coin eases out of its hop and back to rest along the path's own pace, hangs, then darts in: its hop moves
    // slowest at its ends, and halfway through its flight to the counter it has come less than a sixth of the way.
    [Fact]
    public void A_flying_coin_eases_in_and_out_of_its_hop_then_hangs_before_it_darts_to_the_counter()
    {
        using var game = TestGame.New();
        var resolver = new SpyResolver(game);
        var flight = FlyTo(game, resolver, 1);
        Node? coin = null;
        var trace = new List<Vector3>();
        // The limit of 600 samples keeps the test from looping forever if the flight never
        // completes.
        while (!flight.IsCompleted && trace.Count < 600)
        {
            game.Host.Step();
            // One coin flies as three icons; the first one found is kept and followed to the end.
            coin ??= resolver.Node.GetComponentsInChildren<RewardVFXItem>().FirstOrDefault()?.Node;
            // A coin that is destroyed or detached has left the path, so its position is no longer
            // recorded and cannot look like another movement.
            if (coin is { IsDestroyed: false } && coin.Parent is not null)
                trace.Add(coin.Position);
        }
        Assert.True(flight.IsCompletedSuccessfully);

        // The frames split into runs of movement: the hop, then, after a still pause, the flight to the counter.
        var runs = new List<List<Vector3>>();
        for (var i = 1; i < trace.Count; i++)
        {
            // Steps of 0.0001 or less count as standing still, so float noise does not break the
            // pause into movement.
            var moving = Vector3.Distance(trace[i], trace[i - 1]) > 1e-4f;
            // The first pass has no step before it, and the guard on i keeps the index from going
            // below zero.
            var wasMoving = i > 1 && Vector3.Distance(trace[i - 1], trace[i - 2]) > 1e-4f;
            // A run opens with the position before its first moving step, so that this step is
            // measured too. Positions 0, 0, 1, 3, 3 give one run of 0, 1, 3 with steps 1 and 2.
            if (moving && !wasMoving)
                runs.Add([trace[i - 1]]);
            if (moving)
                runs[^1].Add(trace[i]);
        }
        Assert.True(runs.Count == 2, $"{runs.Count} runs of movement in {string.Join(" ", trace)}");
        var hop = Steps(runs[0]);
        // An eased hop has its largest step somewhere inside, so the first and last must each be
        // under half of it. At constant speed they would all be about equal.
        Assert.True(hop[0] < hop.Max() / 2 && hop[^1] < hop.Max() / 2, "hop steps: " + string.Join(" ", hop));

        var dart = runs[1];
        var from = dart[0];
        var to = resolver.Target.TargetTransform!.Position;
        // The middle is taken by frame and not by distance: a dart of 21 positions has 20 steps,
        // and index 10 is half of its time. The whole way is measured to the target itself, so it
        // does not depend on the last position recorded.
        var halfway = Vector3.Distance(from, dart[(dart.Count - 1) / 2]) / Vector3.Distance(from, to);
        Assert.True(halfway < 1f / 6, $"{halfway:F3} of the way at half the flight");
        Assert.Empty(game.Errors);
    }

    // The resource flies as an order's coins do, to the spy's target.
    private static Task FlyTo(TestGame game, SpyResolver resolver, long amount) =>
        RewardsVFX.FlyRewards(
            game.Factory,
            [Reward(amount)],
            Vector3.Zero,
            EnumRewardPathSourceType.Default,
            EnumFlyRewardContext.OrderCompleted,
            resolver
        );

    /// <summary>
    /// Distances between neighbouring positions, one fewer than the positions in the run.
    /// </summary>
    private static float[] Steps(List<Vector3> run) => [.. run.Zip(run.Skip(1), (a, b) => Vector3.Distance(a, b))];

    /// <summary>
    /// The amount is divided by the number of icons, rounded down, and one icon takes the
    /// remainder: 100 over seven is 14 each with 2 left, so six carry 14 and one 16. Small amounts
    /// leave icons that carry 0 and still fly. Zero or less starts no icon, yet the flight
    /// completes.
    /// </summary>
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

        var flight = FlyTo(game, resolver, amount);
        game.Host.RunUntil(() => flight.IsCompleted, 600);

        // Both sides are sorted, because the test fixes the amounts and not which icon carries the
        // remainder.
        Assert.Equal(pieces.Order(), resolver.Target.Started.Order());
        Assert.Equal(pieces.Order(), resolver.Target.Landed.Order());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void Closing_the_screen_under_a_flight_ends_the_batch_and_lands_nothing_more()
    {
        using var game = TestGame.New();
        var resolver = new SpyResolver(game);
        var flight = FlyTo(game, resolver, 50);
        // Six frames are enough for all seven icons to start and too few for one to land, which
        // the empty Landed list below confirms.
        game.Host.Step(6);
        Assert.Equal(7, resolver.Target.Started.Count);

        // Destroying the node cancels the resolver's Token and turns its Transform to null. The
        // batch must then end as completed, not as cancelled or failed.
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
        // With the lobby off there is no target to find. The task must be complete on return, as
        // no frame is stepped before the checks.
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
        // The card's rectangle is in world space, so its centre goes through the camera to become
        // the screen point that is tapped.
        var card = strip.FindCard(order)!.Node.GetComponent<RectTransform>()!.WorldRect;
        game.Host.Tap(game.Host.World.Camera.WorldToScreen(new Vector3(card.Center, 0)));
        game.Host.Step(5);
        // The order's coins are in the inventory a few frames after the tap, while the counter
        // still shows the old amount and waits for the icons.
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
        // The id just has to match between the festival's list and the lookup; Token + 1 is then
        // an id that the list lacks.
        const uint Token = 0x5eed_0001;
        var festival = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.NONE)!
            .FindImplementation<ActivityM2IconPart>()!;
        // The settings are changed before Play and before the board is asked for a target, so the
        // lookup runs with them in place.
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

    /// <summary>
    /// Finds the one counter of this type that is active. Single throws when none or several are
    /// showing, so a test cannot read a hidden screen's counter by mistake.
    /// </summary>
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
            // The screen hangs under the lobby's node, so it must be made while the lobby exists.
            Node = new Node("SpyScreen", game.Lobby!.Node);
            // The target stands away from the zero point the flights start from, so the icons have
            // a distance to cover.
            Target = new SpyTarget(new Node("Target", Node) { Position = new Vector3(2, 6, 0) });
        }

        public Node Node { get; }

        public SpyTarget Target { get; }

        /// <summary>
        /// Null once the node is destroyed, so a flight still running does not go on using a dead
        /// screen.
        /// </summary>
        public Node? Transform => Node.IsDestroyed ? null : Node;

        public CancellationToken Token => Node.DestroyToken;

        public IItemFlyTarget? Resolve(IReadOnlyItemAmount itemAmount) => Resolve(itemAmount.ProtoId);

        public IItemFlyTarget? Resolve(uint protoId) => protoId == ConfigHash.NumericId(Coin) ? Target : null;
    }

    private sealed class SpyTarget(Node node) : IItemFlyTarget
    {
        /// <summary>
        /// Holds one entry for each icon that starts, a zero amount included, so the count of
        /// entries is the count of icons.
        /// </summary>
        public List<long> Started { get; } = [];

        public List<long> Landed { get; } = [];

        public Node? TargetTransform => node;

        public void TriggerFlyStart(uint landedItemProtoId, long landedItemAmount) => Started.Add(landedItemAmount);

        /// <summary>
        /// Compared with Started, this shows which amounts arrived; after a flight that was cut
        /// short it stays empty.
        /// </summary>
        public void TriggerFlyFinish(uint landedItemProtoId, long landedItemAmount) => Landed.Add(landedItemAmount);
    }
}
