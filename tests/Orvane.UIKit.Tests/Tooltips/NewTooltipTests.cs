/*
 * Checks how a tooltip bubble opens, closes, places itself and fits its content, using templates
 * written inline and loaded by the constructor. Anchor builds a canvas with one button-like
 * element whose NewTooltipView is bound to a TipHolder. A test then passes content to
 * OnValueChanged, opens the bubble by a tap, by Show or by automatic showing, and steps the host
 * before it reads view.Container. The stepping matters because a show takes frames to finish. The
 * last test needs no bubble and feeds a text model directly.
 */
using System.Numerics;
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Tooltips;

namespace Orvane.UIKit.Tests.Tooltips;

public class NewTooltipTests : UiTest
{
    /// <summary>A screen view model with the tooltip content of one element.</summary>
    public sealed class TipHolder : Orvane.UIKit.Mvvm.ModelBehaviour<TipHolder>
    {
        public Orvane.UIKit.Mvvm.Property<INewTooltipContent?> Tip { get; } = new();
    }

    private readonly Factory _factory = new();

    public NewTooltipTests()
    {
        // The container's fields refer to the child names below, and tests look the children up by
        // the same names, so a rename must be made in both places. Body stretches over the whole
        // bubble without margins, which lets a test compare bubble width with content width
        // directly.
        Sources["tips/bubble"] = """
            name: Bubble
            rect: { size: [300, 120] }
            components: [{ NewTooltipContainer: { _parent: Body, _top: Top, _bottom: Bottom, _left: Left, _right: Right } }]
            children:
              - { name: Body, rect: { stretch: true } }
              - { name: Top, rect: { anchor: [0.5, 1], size: [40, 20] } }
              - { name: Bottom, rect: { anchor: [0.5, 0], size: [40, 20] } }
              - { name: Left, rect: { anchor: [0, 0.5], size: [20, 40] } }
              - { name: Right, rect: { anchor: [1, 0.5], size: [20, 40] } }
            """;
        // The root name and Label form the path Body/TextContent/Label that tests use to reach the
        // shown text.
        Sources["tips/text"] = """
            name: TextContent
            components: [TextTooltipModelBehaviour]
            children:
              - name: Label
                components: [{ TextView: { bind: Text } }]
            """;
        // A content that sizes itself: its line held to the content's width, at its size of type.
        Sources["tips/fitted_text"] = """
            name: TextContent
            rect: { size: [200, 80] }
            components:
              - TextTooltipModelBehaviour
              - HorizontalLayoutGroup: { controlChildWidth: true, controlChildHeight: true }
              - ContentSizeFitter: { fitWidth: true, fitHeight: true }
            children:
              - name: Label
                components:
                  - Text: { value: "", font: even }
                  - LayoutElement
                  - TextView: { bind: Text }
                  - TextFontSizeView: { bind: FontSize }
                  - TextMaxWidthView: { bind: MaxWidth }
            """;
        // The fitted_text template names this font, so it is registered ahead of the loads.
        World.Assets.AddFont(EvenFont());
        Load("tips/bubble");
        Load("tips/text");
        Load("tips/fitted_text");
        // The factory is bound to itself so that what it injects can ask for an IFactory. The
        // source bound next tells the view which template to use for the bubble.
        _factory.Bind<IFactory>(_factory);
        _factory.Bind<ProtoTooltipSource>(new ProtoTooltipSource { new_container_prefab = "tips/bubble" });
    }

    /// <summary>A font whose every letter and space is as wide as its size: a line's width is its length times the size.</summary>
    private static FontData EvenFont()
    {
        // Advance equals Size, so a letter is as wide as the type size: at size 20 a three-letter
        // word measures 60. Test strings that rely on this must keep to the characters listed
        // below.
        var data = new FontData
        {
            Name = "even",
            Page = "fonts/even.png",
            Size = 10,
            LineHeight = 12,
            Ascent = 10,
            Descent = -2,
        };
        foreach (var c in " .abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ")
            data.Glyphs.Add(
                new GlyphData
                {
                    Code = c,
                    Width = 8,
                    Height = 10,
                    BearingY = 10,
                    Advance = 10,
                }
            );
        return data;
    }

    /// <summary>
    /// Builds a new 1080 by 1920 canvas per call and puts a 100 by 100 element on it at the given
    /// position, measured from the canvas centre. The node joins the canvas last, so the view
    /// already has its binding, content and injected services when it enters the scene. The closing
    /// step lets it start before the test goes on.
    /// </summary>
    private NewTooltipView Anchor(Vector2 position)
    {
        var canvas = World.ActiveScene.Create("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>().SizeDelta = new Vector2(1080, 1920);
        var node = new Node("Info");
        var rect = node.AddComponent<RectTransform>();
        (rect.SizeDelta, rect.AnchoredPosition) = (new Vector2(100, 100), position);
        node.AddComponent<Image>();
        node.AddComponent<Button>();
        var holder = node.AddComponent<TipHolder>();
        var view = node.AddComponent<NewTooltipView>();
        (view.BindingParameters.ModelHolderBase, view.BindingParameters.Target) = (holder, nameof(TipHolder.Tip));
        // A default that a test may replace before it sends content, as the fitting test does.
        view._content = World.Assets.Template("tips/text")!.Prototype;
        _factory.Inject(view, []);
        node.SetParent(canvas);
        Host.Step();
        return view;
    }

    /// <summary>
    /// Searches from the scene roots because a bubble need not sit under its element. Destroyed
    /// nodes are left out, so a closed bubble does not count.
    /// </summary>
    private int Bubbles() =>
        World.ActiveScene.Roots.Sum(r =>
            r.GetComponentsInChildren<NewTooltipContainer>(true).Count(c => !c.Node.IsDestroyed)
        );

    /// <summary>
    /// Taps the node's world position, so the hit follows the element wherever Anchor or a new
    /// parent puts it.
    /// </summary>
    private void TapAt(Node node) => Host.TapWorld(new Vector2(node.Position.X, node.Position.Y));

    [Fact]
    public void A_tap_opens_the_bubble_beside_the_element_and_the_next_tap_anywhere_closes_it()
    {
        // At 600 below the centre the element is in the lower half, so the bubble goes above it
        // and shows its Bottom arrow, the one facing the element.
        var view = Anchor(new Vector2(0, -600));
        view.OnValueChanged(new TextTooltipContent { Text = "A tide pool" });
        TapAt(view.Node);
        Host.Step(3);
        Assert.True(view.IsShown);
        var bubble = view.Container!;
        Assert.Equal(NewTooltipContainer.EnumLayout.TOP, bubble.Layout);
        Assert.Equal("A tide pool", bubble.Node.Find("Body/TextContent/Label")!.GetComponent<Text>()!.Value);
        Assert.True(bubble.Node.Find("Bottom")!.ActiveSelf);
        // A point away from both element and bubble, to show that the closing tap need not hit
        // either.
        Host.Tap(new Vector2(50, 50));
        Host.Step();
        Assert.Equal((false, 0), (view.IsShown, Bubbles()));
    }

    [Fact]
    public void A_bubble_a_tap_opens_through_the_view_model_stays_when_its_template_is_already_loaded()
    {
        // The tap's own release must not close the bubble it opened, also when the bubble stands in that same frame.
        var view = Anchor(new Vector2(0, -600));
        // With this set, new content opens the bubble by itself, so the click handler below shows
        // it without calling Show.
        view._autoShowOnSetup = true;
        view.Node.GetComponent<Button>()!.Clicked += () =>
            view.OnValueChanged(new TextTooltipContent { Text = "Locked" });
        // The second round taps again after a bubble has already been shown once. Close at the end
        // of a round makes the next IsShown depend on its own tap.
        for (var tap = 0; tap < 2; tap++)
        {
            TapAt(view.Node);
            Host.Step(3);
            Assert.True(view.IsShown, $"tap {tap + 1}");
            view.Close();
        }
    }

    [Fact]
    public void A_bubble_from_a_row_of_a_masked_scroll_list_stands_beside_the_list_not_under_its_mask()
    {
        var view = Anchor(new Vector2(0, -600));
        var canvas = view.Node.Parent!;
        var list = new Node("List");
        list.AddComponent<RectTransform>().SizeDelta = new Vector2(600, 400);
        list.AddComponent<ScrollView>();
        list.AddComponent<Mask>();
        list.SetParent(canvas);
        // The element moves from the canvas into the masked list after it has started, and the
        // step below lets the new position settle before the tap.
        view.Node.SetParent(list);
        view.Node.GetComponent<RectTransform>()!.AnchoredPosition = Vector2.Zero;
        Host.Step();
        view.OnValueChanged(new TextTooltipContent { Text = "Locked" });
        TapAt(view.Node);
        Host.Step(3);
        Assert.True(view.IsShown);
        // Being a child of the canvas rather than of the list keeps the bubble out of the mask's
        // reach.
        Assert.Same(canvas, view.Container!.Node.Parent);
    }

    [Fact]
    public void An_anchor_in_the_upper_half_gets_its_bubble_below()
    {
        var view = Anchor(new Vector2(0, 600));
        view.OnValueChanged(new TextTooltipContent { Text = "Up" });
        TapAt(view.Node);
        Host.Step(3);
        Assert.Equal(NewTooltipContainer.EnumLayout.BOTTOM, view.Container!.Layout);
    }

    [Fact]
    public void Overlapping_shows_leave_one_bubble_and_a_close_cancels_a_show_still_loading()
    {
        var view = Anchor(Vector2.Zero);
        view._autoShowOnSetup = true;
        // With automatic showing on, both changes begin a show before a frame passes, so the
        // second overlaps the first and must leave one bubble, not two.
        view.OnValueChanged(new TextTooltipContent { Text = "one" });
        view.OnValueChanged(new TextTooltipContent { Text = "two" });
        Host.Step(3);
        Assert.Equal(1, Bubbles());
        view.Close();
        // No frame passes between Show and Close, so the close meets a show that is still under
        // way. The steps after it would reveal a bubble that arrived late.
        view.Show().Forget();
        view.Close();
        Host.Step(3);
        Assert.Equal(0, Bubbles());
        // Dropping a show midway must not surface as a failure either.
        Assert.Empty(Failed);
    }

    [Fact]
    public void A_bubble_near_the_right_edge_is_pulled_inside_and_its_arrow_keeps_off_the_ends()
    {
        // The canvas reaches 540 to the right of its centre. A 300 wide bubble centred on 500
        // would end at 650, so it must move 110 to the left to fit.
        var view = Anchor(new Vector2(500, -600));
        view.OnValueChanged(new TextTooltipContent { Text = "edge" });
        view.Show().Forget();
        Host.Step(3);
        var rect = view.Container!.Node.GetComponent<RectTransform>()!;
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var right = World.Camera.WorldToScreen(corners[2]).X;
        // Corner 2 lies on the right side; the one-pixel margin allows for rounding.
        Assert.InRange(right, World.Camera.ScreenSize.X - 1, World.Camera.ScreenSize.X + 1);
        var arrow = view.Container.Node.Find("Bottom")!.LocalPosition.X;
        // With the bubble centred on 390, an arrow aimed at 500 sits at 110. There the 40 wide
        // arrow spans 90 to 130, still short of the bubble's half width of 150.
        Assert.InRange(arrow, -110, 110);
    }

    [Fact]
    public void A_bubble_fits_a_content_that_sizes_itself_a_long_line_wrapping_at_the_content_s_width()
    {
        // Runs one full show and returns the bubble's size. The content template is swapped before
        // the text is sent, and the bubble is closed and stepped away so that the next call starts
        // without it.
        Vector2 Fitted(string text)
        {
            var view = Anchor(new Vector2(0, -600));
            view._content = World.Assets.Template("tips/fitted_text")!.Prototype;
            view.OnValueChanged(new TextTooltipContent { Text = text, MaxWidth = 500 });
            TapAt(view.Node);
            Host.Step(4);
            var bubble = view.Container!.Node.GetComponent<RectTransform>()!.Rect.Size;
            var label = view.Container.Node.Find("Body/TextContent/Label")!.GetComponent<Text>()!;
            Assert.Equal(TextTooltipContent.BASE_FONT_SIZE, label.FontSize);
            view.Close();
            Host.Step();
            return bubble;
        }

        var small = Fitted("Tap");
        // Four sentences of 35 characters and three joining spaces make 143 characters. Even at
        // size 10 that is 1430 wide, well over the 500 limit, so the line has to wrap.
        var large = Fitted(string.Join(" ", Enumerable.Repeat("The tide brings shells to the pool.", 4)));
        // Both sides must fall below the 300 by 120 of the bubble template, which shows that the
        // bubble shrinks to its content and does not just grow.
        Assert.True(small.X < 300 && small.Y < 120, $"a short line in a small bubble: {small}");
        // The body has no margins here, so the long line's bubble is exactly as wide as the content holds it.
        Assert.Equal(500, large.X, 0.5f);
        Assert.True(large.Y > 2 * small.Y, $"a long line wraps onto more lines: {large} against {small}");
    }

    /// <summary>
    /// The null row stands for content that is not text: SetData then gets a rewards content, and
    /// the model must show empty text at size 45 and width 1000. The other row brings its own size
    /// and width, which must come through unchanged.
    /// </summary>
    [Theory]
    [InlineData(null, "", 45, 1000)]
    [InlineData("tide", "tide", 32, 800)]
    public void A_text_content_falls_back_to_the_empty_text_and_default_sizes(
        string? text,
        string shown,
        int size,
        int width
    )
    {
        // The node is never put in a scene and no frame is stepped, so SetData has to fill the
        // properties before it returns.
        var behaviour = new Node("c").AddComponent<TextTooltipModelBehaviour>();
        behaviour.SetData(
            text is null
                ? new RewardsTooltipContent([])
                : new TextTooltipContent
                {
                    Text = text,
                    FontSize = 32,
                    MaxWidth = 800,
                }
        );
        Assert.Equal((shown, size, width), (behaviour.Text.Value, behaviour.FontSize.Value, behaviour.MaxWidth.Value));
    }
}
