using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.MainEvent;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Activities.MainEvent;

public sealed class MainEventRunTests
{
    private const string Level = "@item/progress/level";

    // The town's smiles open at level 8; the board's entry starts the run from the always-on schedule.
    private static TestGame OnBoardWithSmiles()
    {
        var game = TestGame.New();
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

    // Puts the order's items on the board through the board's spawn and taps its card once it is ready.
    private static void Deliver(TestGame game, Order order)
    {
        var board = game.Board!.M2E!;
        var factory = game.Factory.Get<IM2ItemFactory>();
        foreach (var task in order.Tasks)
            Assert.True(M2Extensions.ExecuteSpawnItemBhv(board, factory.Create(task.Proto), false, out _));
        game.Host.Step(10);
        var card = game.Board!.Orders!.FindCard(order) ?? throw new InvalidOperationException("no card");
        Wait(game, () => card.ShowsReady, 120);
        var rect = card.Node.GetComponent<RectTransform>()!.WorldRect;
        game.Host.Tap(game.Host.World.Camera.WorldToScreen(new Vector3(rect.Center, 0)));
        Wait(game, () => !Orders(game).PAZ.Contains(order), 600);
        game.Host.Step(60);
    }

    private static Order? Stickered(TestGame game) =>
        Orders(game).POZ.FirstOrDefault(o => o.IsActive() && o.GetRewardAmount(Smile(game)) > 0);

    [Fact]
    public void Smiles_from_stickered_orders_fill_the_stage_and_its_claim_pays_items_below_what_the_orders_ask()
    {
        using var game = OnBoardWithSmiles();
        PassWelcome(game);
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
            Assert.NotNull(mark);
            Deliver(game, order);
            smiles++;
            Assert.Equal(before + 1, part.Progress);
            // The smile never reaches the inventory.
            Assert.Equal(0, game.Amount("@liveops/main_event/smile"));
            Wait(game, () => icon.Model!.ProgressText.Value == part.ProgressText.Value, 300);
        }
        Assert.Equal(4, smiles);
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

        game.Home();
        MainEventTweaks.End(ctx);
        Wait(game, () => BoardMainEvent.Running(game.Factory) is null, 600);
        game.Host.Step(30);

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

        window.Close();
        game.Host.Step(120);
        Assert.Null(game.Window<MainEventRewardWindow>());
        Assert.All(stickered, o => Assert.True(game.Board!.Orders!.Find(o)!.ShowMainEventReward.Value));
        Assert.DoesNotContain(game.Errors, e => e.StartsWith("exception") || e.Contains("Asset pool"));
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
