using System.Numerics;
using System.Reflection;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.MainEvent;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.MainEvent;

public sealed class MainEventRunTests
{
    private const string Level = "@item/progress/level";

    // The town's smiles open at level 8; the board's entry starts the run from the always-on schedule.
    private static TestGame OnBoardWithSmiles(bool afterTheBoard = false)
    {
        var game = TestGame.New();
        if (afterTheBoard)
        {
            // The board has been played before the event opens: its orders are handled there already.
            game.Play();
            Assert.Null(BoardMainEvent.Running(game.Factory));
            game.TapAwayWindows();
            game.Home();
        }
        game.Give(Level, 8 - game.Amount(Level));
        game.Play();
        return game;
    }

    private static Orvane.UIKit.Popups.UIScheduler Sched(TestGame game) =>
        game.Factory.Get<Orvane.UIKit.Popups.UIScheduler>();

    private static ActivityMainEvent Part(TestGame game) =>
        BoardMainEvent.Running(game.Factory) ?? throw new InvalidOperationException("no main event runs");

    private static IOrderGenerator Orders(TestGame game) => game.Factory.Get<OrdersPersistent>().Generator!;

    private static uint Smile(TestGame game) => Part(game).Proto.target_item;

    // The objects whose handlers the event calls when its stickers show or hide.
    private static IEnumerable<object?> Listeners(ActivityMainEvent part) =>
        (
            typeof(ActivityMainEvent)
                .GetField(nameof(ActivityMainEvent.OnChangeVisibility), BindingFlags.Instance | BindingFlags.NonPublic)!
                .GetValue(part) as Delegate
        )
            ?.GetInvocationList()
            .Select(d => d.Target)
        ?? [];

    private static void Wait(
        TestGame game,
        Func<bool> until,
        int frames = 900,
        [System.Runtime.CompilerServices.CallerLineNumber] int line = 0
    )
    {
        try
        {
            game.Host.RunUntil(until, frames);
        }
        catch (TimeoutException)
        {
            throw new TimeoutException(
                $"line {line}: main {game.Window<UIMainEventWindow>() is not null}, stage {game.Window<MainEventRewardWindow>() is not null}; "
                    + $"rewards {Sched(game).IsAdded(EnumUISchedulerPreset.MAIN_EVENT_REWARDS)} round {Sched(game).IsAdded(EnumUISchedulerPreset.MAIN_EVENT_ROUND)} "
                    + string.Join(" | ", game.Errors.Take(5))
            );
        }
    }

    // The welcome window, closed with its own button; the stage window that follows shows and goes by itself.
    private static void PassWelcome(TestGame game)
    {
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        game.Host.Step(60);
        var window = game.Window<UIMainEventWindow>()!;
        game.TapNode(window.Screen!.Node, "Dialog/Continue");
        Wait(game, () => game.Window<UIMainEventWindow>() is null && game.Window<MainEventRewardWindow>() is null);
        game.Host.Step(120);
        Wait(game, () => game.Window<MainEventRewardWindow>() is null);
    }

    // Puts the order's items on the board through the board's spawn and taps its card once it is ready, or, where
    // the strip may have scrolled it away, confirms it as the card's tap does.
    private static void Deliver(TestGame game, Order order, bool tap = true)
    {
        var board = game.Board!.M2E!;
        var factory = game.Factory.Get<IM2ItemFactory>();
        foreach (var task in order.Tasks)
            Assert.True(M2Extensions.ExecuteSpawnItemBhv(board, factory.Create(task.Proto), false, out _));
        game.Host.Step(10);
        var card = game.Board!.Orders!.FindCard(order) ?? throw new InvalidOperationException("no card");
        Wait(game, () => card.ShowsReady, 120);
        var rect = card.Node.GetComponent<RectTransform>()!.WorldRect;
        if (tap)
            game.Host.Tap(game.Host.World.Camera.WorldToScreen(new Vector3(rect.Center, 0)));
        else
            order.OnComplete();
        Wait(game, () => !Orders(game).PAZ.Contains(order), 600);
        game.Host.Step(60);
    }

    private static Order? Stickered(TestGame game) =>
        Orders(game).POZ.FirstOrDefault(o => o.IsActive() && o.GetRewardAmount(Smile(game)) > 0);

    // The greeting is the event's own window. A player who taps the smiles while a lesson holds the popups back has
    // seen that window: the greeting does not open by itself once the lesson lets go, nor on a later entry.
    [Fact]
    public void Smiles_opened_from_their_icon_before_their_greeting_do_not_greet_after_it()
    {
        using var game = TestGame.New();
        game.Play();
        game.TapAwayWindows();
        game.Home();
        game.TapAwayWindows();
        game.Give(Level, 8 - game.Amount(Level));
        MainEventTweaks.Start(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        Sched(game).Hold = true;
        game.Play();
        MainEventIconHolder? Icon() => game.Live<MainEventIconHolder>().FirstOrDefault(h => h.Node.ActiveInHierarchy);
        Wait(game, () => Icon() is not null);
        game.Host.Step(120);
        Assert.Null(game.Window<UIMainEventWindow>());

        game.TapNode(Icon()!.Node, "Pivot");
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        game.Host.Step(60);
        game.TapNode(game.Window<UIMainEventWindow>()!.Screen!.Node, "Dialog/Continue");
        Wait(game, () => game.Window<UIMainEventWindow>() is null);
        Sched(game).Hold = false;
        // As after the greeting, the stage starts with its own window once the first sight of the event closes.
        Wait(game, () => game.Window<Orvane.Game.Activities.MainEvent.MainEventRewardWindow>() is not null);

        Assert.False(
            game.EnterUntil(
                () => game.Window<UIMainEventWindow>() is not null,
                keep: w => w is UIMainEventWindow,
                entries: 4
            )
        );
        Assert.NotNull(BoardMainEvent.Running(game.Factory));
    }

    // The greeting's bar ends in a smile that answers a tap with one of the smiles' sounds; the window stays.
    [Fact]
    public void A_tap_on_the_greeting_s_smile_plays_a_smile_sound()
    {
        using var game = OnBoardWithSmiles();
        var device = new Orvane.Game.Tests.Sounds.FakeSoundDevice();
        game.Host.World.Audio = device;
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        game.Host.Step(60);
        device.Voices.Clear();

        game.TapNode(game.Window<UIMainEventWindow>()!.Screen!.Node, "Dialog/Progress/Smile");

        Assert.Contains(device.Voices, v => v.Clip.Name.StartsWith("sounds/liveops/main_event/like_"));
        Assert.NotNull(game.Window<UIMainEventWindow>());
    }

    // The greeting's button stands just under the bar and its gifts, with no empty band between; the gifts' words,
    // once asked for, lie within the window and leave the bar and the button in view.
    [Fact]
    public void The_greeting_s_button_follows_its_bar_and_the_gifts_words_leave_both_in_view()
    {
        using var game = OnBoardWithSmiles();
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        game.Host.Step(60);
        var dialog = game.Window<UIMainEventWindow>()!.Screen!.Node.Find("Dialog")!;
        Rect RectOf(string name) => dialog.Find(name)!.GetComponent<RectTransform>()!.WorldRect;
        var button = RectOf("Continue");
        var above = Math.Min(RectOf("Progress").Y, RectOf("Gifts").Y);
        Assert.InRange(above - button.YMax, 0, button.Height / 2);

        game.TapNode(dialog, "Gifts");
        game.Host.Step(10);
        Assert.True(dialog.Find("Tooltip")!.ActiveInHierarchy);
        var words = RectOf("Tooltip");
        var sheet = dialog.GetComponent<RectTransform>()!.WorldRect;
        Assert.True(sheet.Contains(words.Min) && sheet.Contains(words.Max), "the words leave the window");
        foreach (var kept in new[] { "Progress", "Continue" })
        {
            var overlap = words.Intersect(RectOf(kept));
            Assert.True(overlap.Width <= 0 || overlap.Height <= 0, kept + " lies under the gifts' words");
        }
    }

    // The ribbon of a ready card takes the row under the portrait: the smile and its count stay clear of it, and of
    // the customer's face and the coins beside which they stand, the coin's picture with them.
    [Fact]
    public void A_ready_stickered_card_shows_its_smile_and_count_clear_of_its_done_ribbon_face_and_coins()
    {
        using var game = OnBoardWithSmiles();
        PassWelcome(game);
        var order = Stickered(game) ?? throw new InvalidOperationException("no stickered order");
        var board = game.Board!.M2E!;
        var factory = game.Factory.Get<IM2ItemFactory>();
        foreach (var task in order.Tasks)
            Assert.True(M2Extensions.ExecuteSpawnItemBhv(board, factory.Create(task.Proto), false, out _));
        var card = game.Board!.Orders!.FindCard(order)!;
        Wait(game, () => card.ShowsReady, 120);
        game.Host.Step(30);

        var ribbon = card.Node.Find("Ready")!;
        var sticker = card.Node.FindDeep("MainEventOrderMark")!.FindDeep("Sticker")!;
        Assert.True(ribbon.ActiveInHierarchy && sticker.ActiveInHierarchy);
        var count = sticker.FindDeep("Count")!;
        Assert.Equal(order.GetRewardAmount(Smile(game)).ToString(), count.GetComponentInChildren<Text>()!.Value);
        // The coin itself reaches left out of its pill, towards the smile.
        var coin = card.Node.Find("Coins")!.FindDeep("Icon")!;
        foreach (var other in new[] { ribbon, card.Node.Find("Portrait")!, card.Node.Find("Coins")!, coin })
        {
            var kept = other.GetComponent<RectTransform>()!.WorldRect;
            foreach (var part in new[] { sticker.Find("Smile")!, count })
            {
                var overlap = part.GetComponent<RectTransform>()!.WorldRect.Intersect(kept);
                Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{part.Name} lies over the {other.Name}");
            }
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Smiles_from_stickered_orders_fill_the_stage_and_its_claim_pays_items_below_what_the_orders_ask(
        bool afterTheBoard
    )
    {
        using var game = OnBoardWithSmiles(afterTheBoard);
        PassWelcome(game);
        var fired = new List<AnalyticsEvent>();
        game.Factory.Get<Analytic>().AddReporter(new Recorder(fired));
        var part = Part(game);
        var icon = game.Board!.Node.FindDeep("MainEvent")!.GetComponent<MainEventIconHolder>()!;
        Assert.True(icon.Node.ActiveInHierarchy);

        // The first stage: single smiles, each on the first order or blank free for one.
        Assert.Equal(4, part.MaxProgress);
        Assert.All(part.Stickers, s => Assert.Equal((1, EnumOrderDifficulty.None), (s.smiles, s.difficulty)));
        var ids = Orders(game)
            .POZ.Select(o => o.Id)
            .Concat(game.Factory.Get<OrdersPersistent>().BlanksGenerator!.Items.Select(b => b.Id));
        Assert.All(part.Stickers, s => Assert.Contains(s.order_id, ids));

        var smiles = 0;
        while (part.Progress < part.MaxProgress && Stickered(game) is { } order)
        {
            Assert.True(order.IsOpenEnded);
            var before = part.Progress;
            var mark = game.Board!.Orders!.FindCard(order)!.Node.FindDeep("MainEventOrderMark");
            var holder = mark?.GetComponent<UIM2MainEventOrderHolder>();
            Assert.NotNull(holder);
            Assert.Same(part, holder.Part);
            Assert.Same(order, holder.Order?.Order);
            Assert.Contains(holder, Listeners(part));
            Deliver(game, order, tap: !afterTheBoard);
            // The delivered card's mark lets go of the event.
            Assert.DoesNotContain(holder, Listeners(part));
            smiles++;
            Assert.Equal(before + 1, part.Progress);
            // The smile never reaches the inventory.
            Assert.Equal(0, game.Amount("@liveops/main_event/smile"));
            Wait(game, () => icon.Model!.ProgressText.Value == part.ProgressText.Value, 300);
        }
        Assert.Equal(4, smiles);
        // Each stickered order reports its smiles once, the one that fills the stage as well.
        Assert.Equal(
            [1u, 1u, 1u, 1u],
            fired
                .OfType<Orvane.Game.Analytics.Catalogue.MainEvent>()
                .Where(e => e.action == (byte)EnumMainEventAction.ClaimSmiles)
                .Select(e => e.smiles_amount)
        );
        Assert.True(part.CanClaimRewards.Value);
        Assert.Empty(part.Stickers);
        Assert.DoesNotContain(Orders(game).POZ, o => o.GetRewardAmount(Smile(game)) > 0);

        // The claim, from the icon's window: the items come from the chains of what the orders ask, a level below.
        var asked = Orders(game).POZ.SelectMany(o => o.Tasks).Select(t => t.Proto).ToList();
        var before2 = Items(game);
        game.TapBoardNode("BoardHud/MainEvent/Pivot");
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        game.Host.Step(60);
        game.TapNode(game.Window<UIMainEventWindow>()!.Screen!.Node, "Dialog/Claim");
        Wait(game, () => game.Window<UIMainEventWindow>() is null);
        var gained = Gained(before2, Items(game));
        Assert.NotEmpty(gained);
        var rule = game.Factory.Get<M2MergeRule>();
        foreach (var item in gained)
            Assert.Contains(asked, task =>
                rule.GetSequence(task.id) is { } chain
                && chain.Contains(item.id)
                && chain.GetLevel(item.id) < chain.GetLevel(task.id)
            );
        Assert.Equal((0, false), (part.Progress, part.CanClaimRewards.Value));
        Assert.NotEmpty(part.Stickers);

        // The next stage shows its window once the gifts have flown; a restart pays nothing again.
        Wait(game, () => game.Window<MainEventRewardWindow>() is not null);
        Wait(game, () => game.Window<MainEventRewardWindow>() is null);
        var after = Items(game);
        game.Restart();
        Assert.Equal(after.Count, Items(game).Count);
        Assert.Equal((0, false), (Part(game).Progress, Part(game).CanClaimRewards.Value));
        Assert.Equal(part.Stickers.Sum(s => s.smiles), Part(game).Stickers.Sum(s => s.smiles));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    [Fact]
    public void An_archived_main_event_puts_no_more_stickers_on_orders()
    {
        using var game = OnBoardWithSmiles();
        PassWelcome(game);
        var part = Part(game);
        var orders = game.Factory.Get<OrdersPersistent>();
        var ctx = new Orvane.Game.Tweaks.TweaksContext(game.Factory);

        var stickered = Orders(game).POZ.Where(o => o.GetRewardAmount(part.Proto.target_item) > 0).ToList();
        Assert.NotEmpty(stickered);
        Assert.All(stickered, o => Assert.True(o.IsOpenEnded));

        game.Home();
        MainEventTweaks.End(ctx);
        Wait(game, () => BoardMainEvent.Running(game.Factory) is null, 600);
        game.Host.Step(30);

        // The orders it stickered keep no smiles and time out again like the others.
        Assert.All(stickered, o =>
            Assert.Equal((0L, false), (o.GetRewardAmount(part.Proto.target_item), o.IsOpenEnded))
        );
        Assert.All(game.Factory.Get<OrdersPersistent>().BlanksGenerator!.Items, b =>
            Assert.DoesNotContain(b.Rewards, r => r.proto_id == part.Proto.target_item)
        );

        // A new order starting after the run must not take a sticker from the dropped part.
        var blank = new OrderBlank(987654, EnumOrderDifficulty.Easy, null, "");
        part.Stickers.ToList().ForEach(s => s.order_id = blank.Id);
        var order = new Order
        {
            Id = blank.Id,
            Type = EnumOrderType.Generated,
            Status = EnumOrderStatus.Active,
        };
        orders.Generator!.Notifications.OnOrderStarted(order);
        Assert.Equal(0, order.GetRewardAmount(part.Proto.target_item));
    }

    [Fact]
    public void The_stage_window_closed_while_its_smiles_fly_goes_quietly_and_gives_every_card_its_mark_back()
    {
        using var game = OnBoardWithSmiles();
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        game.Host.Step(60);
        game.TapNode(game.Window<UIMainEventWindow>()!.Screen!.Node, "Dialog/Continue");
        Wait(game, () => game.Window<MainEventRewardWindow>() is not null);
        var window = game.Window<MainEventRewardWindow>()!;
        var stickered = Orders(game).POZ.Where(o => o.IsActive() && o.GetRewardAmount(Smile(game)) > 0).ToList();
        Assert.NotEmpty(stickered);
        // The smiles are in the air, none has landed yet.
        Wait(game, () =>
            window.Screen?.Node.GetComponentsInChildren<Orvane.Game.UIComponents.Rewards.RewardVFXItem>().Any() == true
        );
        Assert.All(stickered, o => Assert.False(game.Board!.Orders!.Find(o)!.ShowMainEventReward.Value));
        // The banner says in words what its smiles show: how many orders carry one.
        Assert.Equal(
            stickered.Count == 1
                ? "One order carries a smile: deliver it to fill the bar."
                : $"{stickered.Count} orders carry a smile: deliver them to fill the bar.",
            window.Screen!.Node.Find("Banner/Description")!.GetComponent<Orvane.Engine.Text>()!.Value
        );

        window.Close();
        game.Host.Step(120);
        Assert.Null(game.Window<MainEventRewardWindow>());
        Assert.All(stickered, o => Assert.True(game.Board!.Orders!.Find(o)!.ShowMainEventReward.Value));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception") || e.Contains("Asset pool"));
    }

    [Fact]
    public void The_stage_banner_leaves_with_the_board_when_the_player_goes_home_under_it()
    {
        using var game = OnBoardWithSmiles();
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        game.Host.Step(60);
        game.TapNode(game.Window<UIMainEventWindow>()!.Screen!.Node, "Dialog/Continue");
        Wait(game, () => game.Window<MainEventRewardWindow>() is not null);

        // Home is pressed while the banner still reads over the board: the town opens without it.
        game.Host.Step(10);
        game.TapBoardNode("BoardHud/Home");
        Wait(game, () => game.Board is null && game.Lobby is not null);
        game.Host.Step(15);
        Assert.Null(game.Window<MainEventRewardWindow>());
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception") || e.Contains("Asset pool"));
    }

    // Smiles from anywhere count as progress: enough of them fill the stage at once.
    private static void FillStage(TestGame game)
    {
        var part = Part(game);
        using var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>();
        using var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info);
        transaction.Add(Smile(game), part.MaxProgress - part.Progress);
    }

    // A grant of more smiles than a count holds, as a server's reward could name, fills the stage.
    [Fact]
    public void A_grant_of_more_smiles_than_a_count_holds_fills_the_stage()
    {
        using var game = OnBoardWithSmiles();
        var part = Part(game);
        using (var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>())
        using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info))
            transaction.Add(Smile(game), 3_000_000_000);
        Assert.Equal(
            (true, $"{part.MaxProgress}/{part.MaxProgress}"),
            (part.CanClaimRewards.Value, part.ProgressText.Value)
        );
    }

    // The first full stage is taught on the icon: the words come first, with no hand yet, while the icon's button is
    // held off so the tap that goes on opens nothing; then the hand, and the icon's tap opens the window and ends the
    // lesson.
    // The stage fills while the event's window stands over the board: the lesson waits for it to close, so it never
    // teaches a plate hidden behind a window.
    [Fact]
    public void The_first_full_stage_is_taught_on_the_icon_which_holds_its_tap_off_while_the_words_are_up()
    {
        using var game = OnBoardWithSmiles();
        PassWelcome(game);
        var configs = game.Factory.Get<IConfigs>();
        var tutorials = game.Factory.Get<Orvane.Game.Tutorial.TutorialManager>();
        Orvane.Game.Tutorial.TutorialManager.DebugSkipAll.Set(false);
        tutorials.Complete(configs.Get<ProtoTutorial>("@tutorials/lobby/intro").id);
        var lesson = configs.Get<ProtoTutorial>("@tutorials/liveops/main_event").id;
        var icon = game.Live<MainEventIconHolder>().Single();
        game.TapNode(icon.button!.Node);
        Wait(game, () => game.Window<UIMainEventWindow>() is { Screen: not null });
        using (var info = game.Factory.Get<Analytic>().BeginEconomics<EventDebug>())
        using (var transaction = game.Factory.Get<Orvane.Game.Economy.IEconomics>().GetContext(info))
            transaction.Add(Smile(game), Part(game).MaxProgress);
        icon.UpdateStaticData();
        bool Telling() =>
            game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>()
                .Any(u => u.Node.ActiveInHierarchy && u.TextBubble?.ActiveSelf == true);
        // The lesson's own hand, in its overlay; the board's hints have one of their own.
        bool Pointing() =>
            game.Live<Orvane.Game.Tutorial.Overlay.TutorialHand>()
                .Any(h =>
                    h.Node.ActiveInHierarchy
                    && h.Node.GetComponentInParent<Orvane.Game.Tutorial.Overlay.UITutorial>() is not null
                );
        game.Host.Step(120);
        Assert.False(Telling());
        game.Window<UIMainEventWindow>()!.Close();
        Wait(game, Telling);
        Assert.False(icon.button!.Interactable);
        game.Host.Step(30);
        Assert.False(Pointing());
        // The board darkens under the words, its darkening taking any press, with the plate lifted above it.
        var overlay = game.Live<Orvane.Game.Tutorial.Overlay.UITutorial>().Single(u => u.Node.ActiveInHierarchy);
        Assert.True(overlay.Background!.CurrentState);
        Node? Under(Vector2 screen) => game.Host.World.Renderer.HitTest(game.Host.World.Camera.ScreenToWorld(screen));
        Assert.Same(overlay.MaskObject!.Node, Under(game.ScreenOfCell((3, 4))));
        Assert.True(Under(game.ScreenOfRect(icon.button.Node))?.IsChildOf(icon.button.Node));

        game.TapNode(icon.button.Node);
        game.Host.Step(30);
        Assert.Null(game.Window<UIMainEventWindow>());
        Assert.True(icon.button.Interactable);
        Assert.False(overlay.Background.CurrentState);
        Assert.NotSame(overlay.MaskObject.Node, Under(game.ScreenOfCell((3, 4))));
        Assert.False(tutorials.IsComplete(lesson));
        Assert.True(Pointing());

        game.TapNode(icon.button.Node);
        Wait(game, () => game.Window<UIMainEventWindow>() is not null);
        Assert.True(tutorials.IsComplete(lesson));
    }

    private static DataActivityMainEvent Saved(ActivityMainEvent part)
    {
        var data = new DataGame();
        part.Save(data);
        return data.activity_main_event;
    }

    private static List<(uint, long)> ByCount(IEnumerable<ProtoM2Item> items) =>
        [.. items.GroupBy(i => i.id).Select(g => (g.Key, (long)g.Count())).OrderBy(l => l.Key)];

    private static List<(uint, long)> Lines(List<AnalyticsResource> lines) =>
        [.. lines.Select(l => (l.id, l.amount)).OrderBy(l => l.id)];

    [Fact]
    public void A_claim_lists_each_item_it_pays_once_in_its_economics_event_on_the_board_in_the_box_and_after_a_restart()
    {
        using var game = OnBoardWithSmiles();
        PassWelcome(game);
        FillStage(game);
        Assert.True(Part(game).CanClaimRewards.Value);

        // A full stage survives a restart and is claimed on the board that opens again.
        game.Restart();
        var fired = new List<AnalyticsEvent>();
        game.Factory.Get<Analytic>().AddReporter(new Recorder(fired));
        var part = Part(game);
        var start = Saved(part);
        var before = Items(game);
        part.ClaimRewards();
        var gained = Gained(before, Items(game));
        Assert.NotEmpty(gained);
        Assert.Empty(game.Factory.Get<IM2ItemInventoryBox>().Items);
        var claim = Assert.Single(fired.OfType<MainEventInventory>());
        Assert.Equal(EnumContext.MainEventInventory, claim.economics_context);
        var next = Saved(part);
        Assert.Equal(start.uniq_id, claim.event_proto_id);
        Assert.Equal(ByCount(gained), Lines(claim.res_received));
        Assert.Empty(claim.res_spent);
        // The claimed stage's event, then the next stage's, each once.
        var stages = fired.OfType<Orvane.Game.Analytics.Catalogue.MainEvent>().ToList();
        Assert.Equal(
            [
                ((byte)EnumMainEventAction.ClaimRewards, start.stage_conf_id, start.attempts, (uint)start.max_progress),
                (
                    (byte)EnumMainEventAction.StartActivity,
                    next.stage_conf_id,
                    start.attempts + 1,
                    (uint)next.max_progress
                ),
            ],
            stages.Select(e => (e.action, e.main_event_conf, e.attempt, e.smiles_required))
        );
        Assert.All(stages, e => Assert.Equal((start.uniq_id, 0u), (e.main_event_id, e.smiles_amount)));
        // Each listed item reaches the ledger once.
        var flows = fired.OfType<ResourceFlow>().Where(f => f.context == (uint)EnumContext.MainEventInventory).ToList();
        Assert.Equal(ByCount(gained), [.. flows.Select(f => (f.resource_id, f.amount_delta)).OrderBy(l => l.Item1)]);

        // With no free cell left every item goes into the box, and is listed just as well.
        game.Host.Step(30);
        var filler = gained[0];
        var factory = game.Factory.Get<IM2ItemFactory>();
        while (M2Extensions.ExecuteSpawnItemBhv(game.Board!.M2E!, factory.Create(filler), false, out _)) { }
        FillStage(game);
        fired.Clear();
        var box = game.Factory.Get<IM2ItemInventoryBox>().Items.Count;
        part.ClaimRewards();
        var boxed = game.Factory.Get<IM2ItemInventoryBox>().Items.Skip(box).ToList();
        Assert.NotEmpty(boxed);
        claim = Assert.Single(fired.OfType<MainEventInventory>());
        Assert.Equal(
            ByCount(boxed.Select(id => game.Factory.Get<IConfigs>().Find<ProtoM2Item>(id)!)),
            Lines(claim.res_received)
        );
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    // A run that ends on a full stage pays that stage as it ends, once: left to a claim, the gifts would go with
    // the run, and the claim button of a window still open over the ended run pays nothing again. A run the content
    // stops at once, going from active straight to the archive, pays the same way.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_full_stage_left_unclaimed_is_paid_once_as_the_run_ends(bool windowOpen, bool stoppedAtOnce)
    {
        using var game = OnBoardWithSmiles();
        PassWelcome(game);
        FillStage(game);
        var ended = Part(game);
        var fired = new List<AnalyticsEvent>();
        game.Factory.Get<Analytic>().AddReporter(new Recorder(fired));
        var before = Items(game);
        if (windowOpen)
        {
            game.TapBoardNode("BoardHud/MainEvent/Pivot");
            Wait(game, () => game.Window<UIMainEventWindow>() is not null);
            game.Host.Step(60);
        }

        if (stoppedAtOnce)
            ended.Activity.ChangeState(EnumActivityState.ARCHIVE);
        else
            MainEventTweaks.End(new Orvane.Game.Tweaks.TweaksContext(game.Factory));
        Wait(game, () => !ReferenceEquals(BoardMainEvent.Running(game.Factory), ended), 600);
        game.Host.Step(30);
        if (windowOpen)
        {
            game.TapNode(game.Window<UIMainEventWindow>()!.Screen!.Node, "Dialog/Claim");
            Wait(game, () => game.Window<UIMainEventWindow>() is null);
        }
        game.Host.Step(120);

        var gained = Gained(before, Items(game));
        Assert.NotEmpty(gained);
        var claim = Assert.Single(fired.OfType<MainEventInventory>());
        Assert.Equal(ByCount(gained), Lines(claim.res_received));
        Assert.Equal((0, false), (ended.Progress, ended.CanClaimRewards.Value));
        // The ended run's icon beside the board goes with it: tapped, it would open nothing.
        Assert.False(game.Board!.Node.Find("BoardHud/MainEvent") is { ActiveInHierarchy: true });

        // The next run begins with an empty stage, after a restart too, and nothing is paid again.
        var kept = Items(game).Count;
        game.Restart();
        Assert.Equal(kept, Items(game).Count);
        if (BoardMainEvent.Running(game.Factory) is { } next)
            Assert.False(next.CanClaimRewards.Value);
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("error") || e.StartsWith("exception"));
    }

    private sealed class Recorder(List<AnalyticsEvent> fired) : IAnalyticsReporter
    {
        public void Initialize() { }

        public void HandleEvent(AnalyticsEvent e) => fired.Add(e);
    }

    private static List<ProtoM2Item> Items(TestGame game)
    {
        var items = new List<ProtoM2Item>();
        for (var y = 0; y < game.Field.Height; y++)
        for (var x = 0; x < game.Field.Width; x++)
            if (game.At((x, y)) is { } proto)
                items.Add(proto);
        foreach (var id in game.Factory.Get<IM2ItemInventoryBox>().Items)
            if (game.Factory.Get<IConfigs>().Find<ProtoM2Item>(id) is { } boxed)
                items.Add(boxed);
        return items;
    }

    private static List<ProtoM2Item> Gained(List<ProtoM2Item> before, List<ProtoM2Item> after)
    {
        var left = before.ToList();
        var gained = new List<ProtoM2Item>();
        foreach (var item in after)
            if (!left.Remove(item))
                gained.Add(item);
        return gained;
    }
}
