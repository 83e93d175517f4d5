/*
 * Plays a whole board and checks the cards on the order strip: taps on task icons and coins, the
 * chime and slide of a ready card, the character's animations, the reward wait and the timer. Most
 * tests take an order from the strip, change it by drags or by setting its priority, and step the
 * host so that animations and input move on. The strip gives two views of an order: Find returns
 * its view model, FindCard the holder with its node. The helpers at the end look up orders, slots,
 * item views and effects.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Items;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>Each task icon of an order card is its own button: it explains the item and points at its generators.</summary>
public sealed class OrderCardTests
{
    // The harbour rush, whose timed order and card marks two tests look at, runs on Mondays and Tuesdays.
    private static readonly DateTimeOffset RushDay = TestClock.Next(DayOfWeek.Monday, 9);

    [Fact]
    public void Tapping_a_task_icon_explains_its_item_and_then_lights_up_the_generator_that_makes_it()
    {
        using var game = TestGame.OnBoard();
        var first = FirstOrder(game);
        var card = game.Board!.Orders!.FindCard(first)!;
        // The task is found by its item's name, and its index then picks the icon, so icons must
        // stand in the order of the tasks.
        var conch = first.Tasks.First(t => t.Proto.strid.EndsWith("shell_3"));

        game.TapNode(TaskSlot(card, first.Tasks.IndexOf(conch)));

        var info = game.Popup<UIM2ItemInfoScreenHolder>()!.Screen!;
        Assert.Equal("Conch", info.TitleText.Value);
        // The views are taken while the explanation is open, but the glow is checked only after
        // Escape closes it and a few frames have passed.
        var tidePool = View(game, (3, 1));
        var wateringCan = View(game, (1, 1));
        game.Host.Press(Key.Escape);
        game.Host.Step(4);

        Assert.Null(game.Popup<UIM2ItemInfoScreenHolder>());
        Assert.True(Glows(tidePool), "the tide pool makes shells and glows");
        Assert.False(Glows(wateringCan));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void A_developer_holding_shift_gets_the_item_asked_for_instead_of_its_explanation()
    {
        using var game = TestGame.NewDeveloper();
        game.Play();
        var first = FirstOrder(game);
        var card = game.Board!.Orders!.FindCard(first)!;
        var before = Count(game, "shell_3");

        // Shift has to be down, with a step for the input to arrive, before the tap is made; it is
        // let go only afterwards.
        game.Host.World.Input.FeedKey(Key.Shift, true);
        game.Host.Step();
        game.TapNode(TaskSlot(card, first.Tasks.FindIndex(t => t.Proto.strid.EndsWith("shell_3"))));
        game.Host.World.Input.FeedKey(Key.Shift, false);
        game.Host.Step();

        Assert.Null(game.Popup<UIM2ItemInfoScreenHolder>());
        // One more conch on the board shows that the tap made the item, while the null popup shows
        // that it did not also explain it.
        Assert.Equal(before + 1, Count(game, "shell_3"));
    }

    [Fact]
    public void Cards_are_followed_while_they_stand_on_the_strip_and_only_the_tasks_they_had_when_they_came()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var taps = new List<TaskItem>();
        var statuses = new List<OrderViewModel>();
        // Declared after the game, so it is disposed before it, while the strip it listens to
        // still exists.
        using var hub = new OrderTaskEventObserver(strip).Add(new OrderClickTaskEventObserver(taps.Add));
        hub.Add(new OrderChangeStatusEventObserver(statuses.Add));
        var first = strip.Find(FirstOrder(game))!;
        var task = first.Tasks[0];

        // These two moves put on the board what the first order lacks; other tests here repeat
        // them to make it ready.
        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.Contains(first, statuses);
        Assert.True(first.IsReadyToFinish.Value);

        task.OnClick();
        // A forced refresh of the pool must not subscribe to the same task again; if it did, the
        // second click would be noted twice and three taps would be listed.
        strip.ActiveOrderPool.ForceUpdate();
        task.OnClick();
        // A task added after the card came is not followed, so its click leaves the list as it
        // was.
        first.Tasks.Add(new TaskItem(task.Proto));
        first.Tasks[^1].OnClick();
        Assert.Equal([task, task], taps);

        // Taking the card off the strip ends the following, so the count stays at 2.
        strip.RemoveItemView(first.Order!);
        task.OnClick();
        Assert.Equal(2, taps.Count);
    }

    [Fact]
    public void A_card_that_becomes_ready_chimes_once_however_often_it_is_synced()
    {
        using var game = TestGame.OnBoard();
        var sounds = new CountingSounds();
        // Bound before the moves that make the card ready, so that the chime reaches this
        // recorder.
        game.Factory.Bind<IBoardSounds>(sounds);
        var strip = game.Board!.Orders!;
        var chime = game.Factory.Get<ConfM2OrderGenerationSettings>().sounds.order_ready;

        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        // Counted before the extra syncs, to be compared with the count after them.
        var chimes = sounds.Played.Count(s => s == chime);
        strip.SyncAll();
        strip.Sync([.. strip.SortedOrders]);

        Assert.Equal(strip.ActiveOrderPool.Count(c => c.IsReadyToFinish.Value), chimes);
        // Without this, no ready card and no chime would also count as equal.
        Assert.True(chimes >= 1);
        Assert.Equal(chimes, sounds.Played.Count(s => s == chime));
    }

    [Fact]
    public void A_card_that_becomes_ready_slides_to_the_front_through_slots_that_close_and_open()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var cards = strip.Node.Find("Row/Cards")!;
        var cat = strip.SortedOrders[^1];
        var before = strip.FindCard(cat)!.Node.SiblingIndex;

        // One above the highest priority sorts the last card to the front; the sync makes the
        // strip notice.
        cat.Priority = strip.SortedOrders[0].Priority + 1;
        strip.Sync([cat]);
        game.Host.Step(3);
        Assert.True(strip.IsPlayingAnimation);
        // Three frames in, the slide is still running and two placeholder slots stand in the row,
        // one closing where the card was and one opening where it goes.
        Assert.Equal(2, cards.Children.Count(c => c.Name.StartsWith("virtual_")));

        game.Host.Step(40);
        Assert.False(strip.IsPlayingAnimation);
        Assert.Equal(cat, strip.SortedOrders[0]);
        Assert.DoesNotContain(cards.Children, c => c.Name.StartsWith("virtual_"));
        // The children must stand in the sorted order too; the filter keeps only those that hold a
        // card.
        Assert.Equal(
            strip.SortedOrders.Select(o => strip.FindCard(o)!.Node),
            cards.Children.Where(c => c.GetComponent<OrderViewModelHolder>() is not null)
        );
        Assert.NotEqual(before, strip.FindCard(cat)!.Node.SiblingIndex);
        // The slide must leave the card at its full size.
        Assert.Equal(Vector3.One, strip.FindCard(cat)!.Node.LocalScale);
    }

    [Fact]
    public void Leaving_the_board_while_a_card_slides_stops_the_slide_quietly()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var last = strip.SortedOrders[^1];
        last.Priority = strip.SortedOrders[0].Priority + 1;
        strip.Sync([last]);
        // Few enough frames that the slide is still under way when the board is left.
        game.Host.Step(3);

        game.Home();
        // Gives anything left of the slide time to run on and log an error, which the last check
        // would then find.
        game.Host.Step(60);

        Assert.NotNull(game.Lobby);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void The_character_comes_in_rejoices_while_its_order_is_ready_and_reacts_when_it_is_delivered()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var first = FirstOrder(game);
        var holder = strip.FindCard(first)!.Node.GetComponentInChildren<CharacterModelHolder>()!;
        var rig = holder.Graphic!;
        // The entrance has to play out before the idle animation is on the track.
        game.Host.Step(30);
        Assert.Equal("orders/characters/idle", rig.Track(0)!.Animation);
        Assert.True(first.Character.IsSpawned);
        // The time the character needs to go is the length of its reaction, read from the rig; a
        // length of 0 would cut the reaction off.
        Assert.Equal(rig.Duration("orders/characters/react"), first.Character.DestroyDuration);
        Assert.True(first.Character.DestroyDuration > 0);

        game.Drag(from: (2, 5), to: (4, 5));
        game.Drag(from: (1, 3), to: (5, 3));
        Assert.Equal("orders/characters/happy", rig.Track(0)!.Animation);

        var card = strip.Find(first)!;
        // The calls follow a delivery in its order: showing the reward starts the rewarding
        // animation, and completing the card replaces it with the reaction.
        strip.ShowReward(card);
        Assert.Equal("orders/characters/rewarding", rig.Track(0)!.Animation);
        strip.AnimComplete(card);
        Assert.Equal("orders/characters/react", rig.Track(0)!.Animation);
    }

    // Every card carries the rush's mark, hidden on other orders: it gives the card a moment even without coins.
    [Theory]
    [InlineData(true, true, 0.4f, false)]
    [InlineData(false, true, 0.4f, false)]
    [InlineData(true, false, 0.4f, true)]
    [InlineData(false, false, 0f, true)]
    public void A_delivered_card_waits_for_its_coins_only_when_it_pays_some_and_tells_of_missing_event_places(
        bool coins,
        bool eventPlaces,
        float wait,
        bool told
    )
    {
        using var game = TestGame.OnBoard(RushDay);
        var strip = game.Board!.Orders!;
        var order = strip.SortedOrders.First(o => o.Identifier == "");
        var card = strip.Find(order)!;
        if (!coins)
            order.RemoveReward(OrderRewardGenerator.COIN_ID);
        // Inactive places are searched as well, since the marks are hidden on this order. The step
        // that follows lets the destroyed nodes go before the reward is shown.
        if (!eventPlaces)
            foreach (var place in card.CardObject!.GetComponentsInChildren<OrderActivityIconModelHolder>(true))
                place.Node.Destroy();
        game.Host.Step(1);

        // Coins or event places alone are enough for the 0.4 wait; only a card with neither goes
        // at once. The message depends on the places alone.
        Assert.Equal(wait, strip.ShowReward(card), 3);
        Assert.Equal(told, game.Lines.Any(l => l.Contains("Order Activity Icons not found")));
    }

    [Fact]
    public void A_timed_order_card_counts_down_the_time_it_has_left_and_untimed_cards_show_no_timer()
    {
        using var game = TestGame.OnBoard(RushDay);
        var strip = game.Board!.Orders!;
        var rush = strip.SortedOrders.Single(o => o.Type == EnumOrderType.Special);
        var now = game.Factory.Get<ITimeProvider>().CurrentTimeStamp;

        var timer = strip.FindCard(rush)!.Node.Find("Timer")!;
        Assert.True(timer.ActiveInHierarchy);
        var shown = timer.Find("Label")!.GetComponent<Text>()!.Value;
        // The label may lag behind the clock, so a small spread is allowed: with 100 left, the
        // texts for 100, 99 and 98 all pass.
        Assert.Contains(
            shown,
            new[] { 0, 1, 2 }.Select(late => DateTimeExtensions.ToTimerText(rush.LeftTime(now) - late, false))
        );
        // Checks the timer's own switch, so a timer hidden only by an inactive parent would not
        // pass.
        Assert.All(strip.SortedOrders.Where(o => o != rush), o =>
            Assert.False(strip.FindCard(o)!.Node.Find("Timer")!.ActiveSelf)
        );
    }

    [Fact]
    public void The_coins_of_an_order_in_demand_show_its_flames_and_a_tap_on_them_tells_the_grade_and_the_extra_share_in_the_grade_s_tooltip()
    {
        using var game = TestGame.OnBoard();
        var strip = game.Board!.Orders!;
        var template = FirstOrder(game);
        // Built by hand to fix its demand and coins; it borrows the character and an item from a
        // real order so that the card has something to draw.
        var wanted = new Order
        {
            Id = 9001,
            Type = EnumOrderType.Generated,
            Status = EnumOrderStatus.Active,
            Character = template.Character,
            DemandType = EnumOrderDemandGrade.Hot,
            DeltaCoins = 0.25f,
        };
        wanted.Tasks.Add(new TaskItem(template.Tasks[0].Proto));
        wanted.AddReward(new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = 50 });
        // The order goes straight to the strip and is not known to the generator, so only the card
        // is tested.
        strip.NewItemView(wanted);
        game.Host.Step(5);
        var coin = strip.FindCard(wanted)!.Node.GetComponentInChildren<OrderCoinViewModelHolder>()!;
        Assert.Equal(2, coin.Node.Find("Flames")!.Children.Count);
        Assert.Equal("50", coin.Node.Find("Amount")!.GetComponent<Text>()!.Value);

        // The card must be scrolled into view, with frames for the scroll to end, before its coins
        // can be tapped.
        strip.ScrollToOrder(wanted);
        game.Host.Step(40);
        game.TapNode(coin.Node);

        var tip = Assert.Single(LiveTooltips(game));
        Assert.Equal(("Much wanted", 25, "+25% coins"), (tip.Title.Value, tip.Percent.Value, tip.PercentText.Value));
        // The grade's own tooltip: its two flames beside the name.
        Assert.Equal(2, tip.Node.Find("Flames")!.Children.Count);
        // Beside the strip's clipping row, not inside it.
        Assert.Null(tip.Node.GetComponentInParent<ScrollView>(true));
        // A tap on the coins only explains them and must not deliver the order.
        Assert.False(strip.Find(wanted)!.Order!.IsCompleted());
    }

    /// <summary>
    /// A share of 0.125 is 12.5 percent and must show as 12, not 13; a drop keeps its sign.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 25)]
    [InlineData(0.125f, 12)]
    [InlineData(-0.1f, -10)]
    [InlineData(0f, 0)]
    public void The_coin_tooltip_rounds_the_demand_change_to_whole_percent(float delta, int percent)
    {
        var coin = new OrderCoinViewModel(new Order { DeltaCoins = delta });
        coin.InitTooltip("Wanted");
        var tooltip = Assert.IsType<OrderCoinTooltip>(coin.TooltipReward.Value);
        Assert.Equal(("Wanted", percent), (tooltip.Title, tooltip.Percent));
    }

    /// <summary>
    /// Searches the whole scene, because the tooltip is not placed under the card; destroyed and
    /// hidden ones are left out.
    /// </summary>
    private static IEnumerable<OrderCoinTooltipBehaviour> LiveTooltips(TestGame game) =>
        game
            .Host.World.ActiveScene.Roots.SelectMany(r => r.GetComponentsInChildren<OrderCoinTooltipBehaviour>())
            .Where(t => !t.IsDestroyed && t.Node.ActiveInHierarchy);

    private sealed class CountingSounds : IBoardSounds
    {
        public readonly List<string> Played = [];

        public void Play(string name) => Played.Add(name);
    }

    /// <summary>
    /// Single throws unless exactly one active order has this identifier, so a changed starting
    /// order fails here and not later in a test.
    /// </summary>
    private static Order FirstOrder(TestGame game) =>
        game.Factory.Get<OrdersPersistent>().Generator!.PAZ.Single(o => o.Identifier == "first_conch");

    private static Node TaskSlot(OrderViewModelHolder card, int index) => card.TaskSlots()[index];

    /// <summary>
    /// The cell must hold an item whose view exists; an empty one throws.
    /// </summary>
    private static Node View(TestGame game, (int x, int y) cell) =>
        ((M2ItemViewModel)game.Board!.FieldView!.At(EnumM2FieldLayer.Items, new M2Pos(cell.x, cell.y))!).ViewObject!;

    /// <summary>
    /// Goes by the effect's node name in any letter case, and skips effects that have already
    /// ended.
    /// </summary>
    private static bool Glows(Node view) =>
        view.GetComponentsInChildren<Orvane.UIKit.Effects.VFX>()
            .Any(effect => !effect.dead && effect.Node.Name.Contains("glow", StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// Compares whole names between blanks in each row, so "shell_3" does not count an item that
    /// merely begins with it.
    /// </summary>
    private static int Count(TestGame game, string name) =>
        Enumerable.Range(0, game.Field.Height).Sum(y => game.Row(y).Split(' ').Count(n => n == name));
}
