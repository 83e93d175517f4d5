/*
 * Covers the TooltipView and TooltipContainer pair: where the bubble and its arrow land near a
 * screen edge, and what overlapping shows leave behind. The constructor loads a bubble template
 * and a rewards template, and Anchor hands their paths to the view through a TooltipSourceBase.
 * The element has no button, so tests send a rewards content, call Show themselves and step the
 * host before they read the container.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Tooltips;

namespace Orvane.UIKit.Tests.Tooltips;

public class TooltipTests : UiTest
{
    private readonly Factory _factory = new();

    public TooltipTests()
    {
        // The container's fields point at these children by name, and the tests find the arrows
        // and Body by the same names.
        Sources["tips/old_bubble"] = """
            name: OldBubble
            rect: { size: [300, 120] }
            components: [{ TooltipContainer: { _parent: Body, _top: Top, _bottom: Bottom, _left: Left, _right: Right } }]
            children:
              - { name: Body, rect: { stretch: true } }
              - { name: Top, rect: { anchor: [0.5, 1], size: [40, 20] } }
              - { name: Bottom, rect: { anchor: [0.5, 0], size: [40, 20] } }
              - { name: Left, rect: { anchor: [0, 0.5], size: [20, 40] } }
              - { name: Right, rect: { anchor: [1, 0.5], size: [20, 40] } }
            """;
        // The root name is part of the path Body/Rewards by which a test finds the content inside
        // the bubble.
        Sources["tips/rewards"] = """
            name: Rewards
            components: [TooltipRewardsModelBehaviour]
            """;
        Load("tips/old_bubble");
        Load("tips/rewards");
    }

    /// <summary>A screen view model with the tooltip content of one element.</summary>
    public sealed class TipHolder : Orvane.UIKit.Mvvm.ModelBehaviour<TipHolder>
    {
        public Orvane.UIKit.Mvvm.Property<ITooltipContent?> Tip { get; } = new();
    }

    /// <summary>
    /// Puts a 40 by 40 element on a 1080 by 1920 canvas. The binding, the template source and the
    /// injection are set before the node joins the canvas, so the view is complete when it starts
    /// in the step below.
    /// </summary>
    private TooltipView Anchor(Vector2 position)
    {
        var canvas = World.ActiveScene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var node = new Node("Chest");
        var rect = node.AddComponent<RectTransform>();
        (rect.SizeDelta, rect.AnchoredPosition) = (new Vector2(40, 40), position);
        var holder = node.AddComponent<TipHolder>();
        var view = node.AddComponent<TooltipView>();
        (view.BindingParameters.ModelHolderBase, view.BindingParameters.Target) = (holder, nameof(TipHolder.Tip));
        view.SetTooltipPrefabsSource(
            new TooltipSourceBase(
                new ProtoTooltipSource { container_prefab = "tips/old_bubble", tooltip_rewards_prefab = "tips/rewards" }
            )
        );
        _factory.Inject(view, []);
        node.SetParent(canvas);
        Host.Step();
        return view;
    }

    [Fact]
    public void The_arrow_keeps_forty_pixels_off_the_screen_edge_whatever_the_canvas_scale()
    {
        // Half the canvas size, so one canvas unit is half a screen pixel and a margin wrongly
        // measured in canvas units would show. Set before the canvas is built.
        World.Camera.SetScreenSize(540, 960);
        // The element's centre lies 20 units from the left edge, which is 10 pixels on this
        // screen. An arrow aimed straight at it would stand at 10, so the expected 40 can only
        // come from the edge margin.
        var view = Anchor(new Vector2(-520, -600));
        view.OnValueChanged(new TooltipRewardsContent([]));
        view.Show().Forget();
        Host.Step(4);
        var bubble = view.Container!;
        // Checked first, since the positions read below mean something only once the bubble has
        // been placed.
        Assert.True(bubble.IsPlaced);
        var arrow = World.Camera.WorldToScreen(bubble.Node.Find("Bottom")!.Position).X;
        Assert.InRange(arrow, 39, 41);
        Span<Vector3> corners = stackalloc Vector3[4];
        bubble.Node.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        // Corner 0 is on the left side: the bubble is pushed right until that side meets the
        // screen edge at 0.
        Assert.InRange(World.Camera.WorldToScreen(corners[0]).X, -1, 1);
        // Even an empty reward list must reach the model as a value, not as null.
        Assert.NotNull(bubble.Node.Find("Body/Rewards")!.GetComponent<TooltipRewardsModelBehaviour>()!.Rewards.Value);
    }

    [Fact]
    public void A_second_show_while_the_first_loads_leaves_one_bubble_and_a_left_bubble_opens_to_the_right()
    {
        var view = Anchor(Vector2.Zero);
        // The layout names the side of the bubble that carries the arrow. With LEFT the arrow is
        // on the left side, so the bubble stands to the right of its element.
        view._layout = NewTooltipContainer.EnumLayout.LEFT;
        view.OnValueChanged(new TooltipRewardsContent([]));
        view.Show().Forget();
        // Called before a frame passes, so the first show is still unfinished when the second
        // begins.
        view.Show().Forget();
        Host.Step(4);
        var bubbles = World.ActiveScene.Roots.Sum(r =>
            r.GetComponentsInChildren<TooltipContainer>(true).Count(c => !c.Node.IsDestroyed)
        );
        Assert.Equal(1, bubbles);
        Assert.True(view.Container!.Node.Find("Left")!.ActiveSelf);
        Assert.True(view.Container.Node.Position.X > view.Node.Position.X);
    }
}
