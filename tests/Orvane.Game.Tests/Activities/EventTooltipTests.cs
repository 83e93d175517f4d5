/*
 * Checks the tooltips of two events, the cauldrons and the super drop, in two ways. Two tests hang
 * a tooltip behaviour on a bare node under the lobby and feed it through SetData, so they judge
 * only what it shows and calls back. The other two start a game on the board at a chosen weekday,
 * find the running activity and open real bubbles, judging where these stand. Each test makes and
 * disposes its own game, so no state passes between them.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.CrazyCauldrons;
using Orvane.Game.Activities.Icons;
using Orvane.Game.Activities.SuperDrop;
using Orvane.Game.Orders;
using Orvane.Game.UIComponents.Rewards;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Tooltips;

namespace Orvane.Game.Tests.Activities;

public sealed class EventTooltipTests
{
    [Fact]
    public void A_cauldron_tooltip_fills_one_reward_widget_per_prize_and_leaves_the_rest()
    {
        using var game = TestGame.New();
        var configs = game.Factory.Get<IConfigs>();
        var root = new Node("Tooltip", game.Lobby!.Node);
        var tooltip = root.AddComponent<CrazyCauldronsRewardTooltipBehaviour>();
        // The tooltip is never handed these widgets: they are only children of its node, added
        // after the component, so it must find them itself.
        var widgets = Enumerable
            .Range(0, 5)
            .Select(i => new Node($"W{i}", root).AddComponent<M2RewardWidget>())
            .ToList();
        var prizes = new[] { "shells/shell_2", "fish/fish_3", "flowers/flower_4" }
            .Select(s => new OrderPrizeM2Item(configs.Find<ProtoM2Item>("@m2/items/" + s), 1))
            .ToList();

        tooltip.SetData(new CrazyCauldronsRewardTooltip("Ruby cauldron", "Pays these too", prizes));

        // Three prizes over five widgets: W0 to W2 must carry the prize ids in order, and W3 and
        // W4 must still read 0.
        Assert.Equal(prizes.Select(p => p.Proto!.id).Append(0u).Append(0u), widgets.Select(w => w.ProtoId));
        Assert.Equal(("Ruby cauldron", "Pays these too"), (tooltip.Title.Value, tooltip.Description.Value));
        // Content of another kind changes nothing.
        tooltip.SetData(new TextTooltipContent { Text = "other" });
        Assert.Equal("Ruby cauldron", tooltip.Title.Value);
    }

    // The order strip draws its cards' marks small and the bubble leaves the scrolling strip to show at its own size:
    // on the first and the last card alike it stays whole on the screen, beside its mark.
    [Fact]
    public void A_cauldron_mark_s_bubble_shows_whole_on_screen_on_every_card_of_the_strip()
    {
        // The day matters: the activity lookup below needs the cauldrons running at this time and
        // fails on null otherwise.
        using var game = TestGame.OnBoard(TestClock.Next(DayOfWeek.Thursday, 9));
        game.TapAwayWindows();
        var part = game
            .Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.CRAZY_CAULDRONS)!
            .FindImplementation<ActivityCrazyCauldronsPart>()!;
        part.UpdateLevel(1);
        game.Host.Step(120);
        var camera = game.Host.World.Camera;
        // Brings world positions to the same units as the camera's ScreenSize, so bubble, mark and
        // screen edge can be compared.
        float ScreenX(System.Numerics.Vector2 world) => camera.WorldToScreen(new System.Numerics.Vector3(world, 0)).X;
        var marks = game.Live<UIM2CrazyCauldronsOrderHolder>().ToList();
        // Without this, a strip with no marks would skip the loop and pass with nothing checked.
        Assert.True(marks.Count >= 3, $"{marks.Count} marks");
        foreach (var mark in marks)
        {
            var view = mark.Node.GetComponent<NewTooltipView>()!;
            // The show is not awaited; the steps that follow carry the game on before the bubble
            // is measured.
            view.Show().Forget();
            game.Host.Step(30);
            var bubble = view.Container!.Node.GetComponent<RectTransform>()!.WorldRect;
            var (left, right) = (ScreenX(bubble.Min), ScreenX(bubble.Max));
            var at = ScreenX(mark.Node.GetComponent<RectTransform>()!.WorldRect.Center);
            // Half a unit of slack at either edge: on a screen 1000 wide, -0.3 to 1000.4 passes
            // and -0.6 fails.
            Assert.True(
                left >= -0.5f && right <= camera.ScreenSize.X + 0.5f,
                $"the bubble runs from {left} to {right}"
            );
            // Staying on screen is not enough: a bubble from 10 to 310 passes for a mark centred
            // at 40, but not at 5.
            Assert.InRange(at, left, right);
            view.Close();
            game.Host.Step(60);
        }
    }

    [Fact]
    public void The_super_drop_info_button_calls_back_only_when_a_callback_was_given()
    {
        using var game = TestGame.New();
        var tooltip = new Node("Tooltip", game.Lobby!.Node).AddComponent<SuperDropTooltipBehaviour>();
        // No content is set yet, so this press passes simply by not throwing.
        tooltip.OnClickInfo();
        tooltip.SetData(new SuperDropTooltip("Super drop", "Every tap may drop more", "liveops/rush", null));
        tooltip.OnClickInfo();
        var clicks = 0;
        tooltip.SetData(new SuperDropTooltip("Super drop", "Every tap may drop more", "liveops/rush", () => clicks++));
        tooltip.OnClickInfo();
        // Of three presses only the last had a callback, hence one click.
        Assert.Equal((1, "liveops/rush"), (clicks, tooltip.SpriteRef.Value));
    }

    // A window high in a deep stack sorts above the bubble's own order: the parcel's bubble must still open over the
    // gull post's window, undimmed, and its "What's inside?" take the tap.
    [Fact]
    public void A_parcel_s_bubble_opens_over_a_gull_post_window_high_in_the_stack_and_peeks_inside()
    {
        using var game = TestGame.OnBoard(TestClock.Next(DayOfWeek.Monday, 9));
        game.Host.Step(5);
        game.Factory.Get<IActivityManager>()
            .FindRunningActivityByType(EnumActivityType.SUPER_DROP)!
            .FindImplementation<ActivitySuperDrop>()!
            .DebugActivation();
        game.Host.Step(120);
        game.CloseWindows();
        var icons = game.Board!.Node.GetComponentInChildren<UIM2ActivityIconManager>()!;
        game.TapNode(icons.Icons.Single(i => i.Icon!.Name == "SuperDropBoardIcon").Icon!.Find("Pivot")!);
        var post = game.Live<UISuperDropMainScreen>().Single();
        var window = post.Node.GetComponentInParent<Canvas>()!;
        // Raised before the bubble opens, so the bubble has to reckon with this order when it is
        // shown.
        window.SortingOrder = 7000;

        game.TapNode(post.Node.FindDeep("Stage1")!);
        var bubble = game.Live<NewTooltipContainer>().Single();
        var canvas = bubble.GetComponent<Canvas>()!;
        Assert.True(bubble.IsPlaced);
        // Tuples compare the layer first, then the order: within the window's own layer the bubble
        // needs at least 7001, while a higher layer wins at any order.
        Assert.True(
            (canvas.SortingLayerIndex, canvas.SortingOrder).CompareTo((window.SortingLayerIndex, window.SortingOrder))
                > 0,
            $"the bubble sorts at {canvas.SortingLayer} {canvas.SortingOrder}, under the window's {window.SortingLayer} {window.SortingOrder}"
        );
        game.TapNode(bubble.Node, "Peek");
        Assert.Contains(game.Factory.Get<Orvane.UIKit.Windows.UI>().Windows, w =>
            w.Wnd.Meta.Prefab == "liveops/super_drop/possible_rewards"
        );
    }
}
