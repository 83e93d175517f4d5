/*
 * Drives UI components through a headless host and checks what they lay out, draw and report. A
 * test builds a canvas and nodes in the active scene, sets properties, and then runs frames with
 * Host.Step or input with Host.Tap, Drag, Scroll and the pointer calls. Results are read from the
 * components, from counters raised by event handlers, or from Host.DrawList. The numbers rest on a
 * 1080 x 1920 screen with its centre at (540, 960): screen y counts down, while positions inside
 * the UI count up. Lists, sliders, buttons and text markup share this setup, and a few local
 * helpers build the repeated parts.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class UiTests : EngineTest
{
    /// <summary>
    /// Makes a bare canvas node in the active scene. It runs no frame, so a caller that reads
    /// layout or draw results has to step the host itself.
    /// </summary>
    private Node Canvas()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        return canvas;
    }

    [Fact]
    public void Anchors_pivot_and_offsets_place_a_rectangle_in_its_parent()
    {
        var canvas = Canvas();
        // The only frame of this test runs here, before the child exists. What is set below is
        // read back with no further step, so the rectangle must answer from its current settings.
        Host.Step();
        var node = new Node("r", canvas);
        var rect = node.AddComponent<RectTransform>();
        // Anchors spanning the parent's full width make SizeDelta.X an addition to that width:
        // 1080 - 40 = 1040. The two y anchors are equal, so SizeDelta.Y is the height itself.
        rect.SetAnchors(new Vector2(0, 0), new Vector2(1, 0));
        rect.Pivot = new Vector2(0.5f, 0);
        rect.SizeDelta = new Vector2(-40, 100);
        rect.AnchoredPosition = new Vector2(0, 20);

        Assert.Equal(new Vector2(1040, 100), rect.Size);
        // Offsets run from the anchors to the corners. With the pivot halfway across, the -40 is
        // split evenly: 0 + 40 x 0.5 = 20 on the left and 0 - 40 x 0.5 = -20 on the right. The
        // pivot at the bottom puts all 100 above y 20, giving 120.
        Assert.Equal(new Vector2(20, 20), rect.OffsetMin);
        Assert.Equal(new Vector2(-20, 120), rect.OffsetMax);
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var bottomLeft = World.Camera.WorldToScreen(corners[0]);
        Assert.Equal(20, bottomLeft.X, 2);
        // The corner is 20 above the bottom of the parent, and screen y grows downwards, hence
        // 1920 - 20.
        Assert.Equal(1920 - 20, bottomLeft.Y, 2);

        rect.SetInsetAndSizeFromParentEdge(RectTransform.Edge.Top, 10, 50);
        // YMax is relative to the node and LocalPosition.Y to the middle of the canvas. Adding
        // 960, half its height, measures the top edge from the bottom: 1910, which is 10 below the
        // top.
        Assert.Equal(1920 - 10, rect.Rect.YMax + node.LocalPosition.Y + 960, 2);
    }

    [Fact]
    public void Text_wraps_latin_and_cyrillic_and_lays_out_only_on_change()
    {
        var canvas = Canvas();
        var node = new Node("t", canvas);
        var text = node.AddComponent<Text>();
        text.Font = TestAssets.MonoFont();
        text.FontSize = 10;
        // The font advances 10 a character at size 10, so 65 holds six characters. "Привет" takes
        // 60, and "мир abc" would need 70, so the last word drops to a third line.
        text.Rect.SizeDelta = new Vector2(65, 100);
        text.Value = "Привет мир abc";
        // Three frames with nothing changed between them: a layout run per frame would leave the
        // count at 3.
        Host.Step(3);

        Assert.Equal(1, text.LayoutCount);
        // The string has 14 characters, and the two spaces yield no glyph. The preferred width
        // still counts them: 14 x 10 = 140 on one unwrapped line.
        Assert.Equal(12, text.Glyphs.Count);
        Assert.Equal(3, text.Glyphs.Select(g => g.Local.Y).Distinct().Count());
        Assert.Equal(140, text.PreferredWidth);
        Assert.Equal(60, text.RenderedWidth);

        text.Value = "AV";
        Host.Step();
        Assert.Equal(2, text.LayoutCount);
        // Two advances of 10 would make 20. The pair comes out 2 narrower, so spacing between
        // particular letters counts in the width.
        Assert.Equal(18, text.PreferredWidth);
    }

    [Fact]
    public void Auto_size_shrinks_text_to_fit()
    {
        var text = new Node("t", Canvas()).AddComponent<Text>();
        text.Font = TestAssets.MonoFont();
        // Wrapping has to be off: the ten letters must fit on one line, so only a smaller size can
        // make room.
        text.Wrap = false;
        text.AutoSize = true;
        text.AutoSizeMin = 5;
        text.AutoSizeMax = 40;
        text.Rect.SizeDelta = new Vector2(100, 100);
        text.Value = "ABCDEFGHIJ";
        Host.Step();
        // Ten letters, each as wide as the font size, fill a width of 100 at size 10. That lies
        // strictly between the limits 5 and 40, so the result comes from the fit and not from a
        // clamp.
        Assert.Equal(10, text.RenderedSize);
    }

    [Fact]
    public void A_row_places_children_and_settles_without_laying_out_again()
    {
        var row = new Node("row", Canvas());
        var group = row.AddComponent<HorizontalLayoutGroup>();
        group.Rect().SizeDelta = new Vector2(400, 100);
        group.Padding = new Vector4(10, 10, 0, 0);
        group.Spacing = 5;
        // Lets the group set the children's widths. Without it the flexible child would not be
        // stretched to 345.
        group.ControlChildWidth = true;
        var a = new Node("a", row).AddComponent<Image>().Rect;
        var b = new Node("b", row).AddComponent<Image>().Rect;
        var element = b.Node.AddComponent<LayoutElement>();
        element.PreferredWidth = 50;
        element.FlexibleWidth = 1;
        // This child must take no part: had it counted, a second spacing of 5 would come off the
        // width left for b.
        new Node("c", row).AddComponent<LayoutElement>().IgnoreLayout = true;
        a.SizeDelta = new Vector2(30, 40);

        // The count is taken after a few frames, since the first passes may lay out more than
        // once. What matters is that five more idle frames add nothing.
        Host.Step(3);
        var settled = group.LayoutCount;
        Host.Step(5);
        Assert.Equal(settled, group.LayoutCount);

        Assert.Equal(30f, a.Size.X); // no layout source: its own size is what it prefers
        Assert.Equal(345f, b.Size.X); // 400 - 20 padding - 5 spacing - 30, all extra to the flexible one
        // Local positions run from the middle of the row: its left edge is at -200, then come 10
        // of padding and half of the 30 wide child, so the centre is at -175.
        Assert.Equal(-200 + 10 + 15, a.Node.LocalPosition.X, 3);

        // A setting changed while nothing moves is laid out on the next pass.
        element.FlexibleWidth = 0;
        Host.Step();
        // With no flexible share, the spare width is left empty and b falls back to its preferred
        // 50.
        Assert.Equal(50f, b.Size.X);
        settled = group.LayoutCount;

        // Hiding a child changes no rectangle directly, yet the group has to notice it and lay out
        // again.
        b.Node.SetActive(false);
        Host.Step();
        Assert.True(group.LayoutCount > settled);
    }

    [Fact]
    public void A_grid_fills_rows_to_its_width_centres_a_short_last_row_and_skips_inactive_cells()
    {
        var grid = new Node("grid", Canvas()).AddComponent<GridLayoutGroup>();
        grid.Node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(350, 300);
        grid.CellSize = new Vector2(100, 100);
        grid.Spacing = new Vector2(20, 20);
        grid.ChildAlignment = ChildAlignment.MiddleCenter;
        var cells = Enumerable
            .Range(0, 6)
            .Select(i => new Node("c" + i, grid.Node).AddComponent<Image>().Rect)
            .ToList();
        // The hidden cell takes no slot, so the rows are cells 0, 1, 3 and then 4, 5. Cell 3
        // stands where cell 2 would have been.
        cells[2].Node.SetActive(false);

        Host.Step(3);
        var settled = grid.LayoutCount;
        Host.Step(3);
        Assert.Equal(settled, grid.LayoutCount);

        // Three to a row (350 holds 3 x 100 + 2 x 20); the rows stand 40 below the top, the row of two 60 further in.
        Assert.Equal(new Vector2(100, 100), cells[5].Size);
        // Positions are cell centres measured from the top left. The full row is 340 wide in 350,
        // so it starts at 5 and its first centre is 5 + 50 = 55. Two rows take 220 of 300, leaving
        // 40 above: -(40 + 50) = -90.
        Assert.Equal(new Vector2(55, -90), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(175, -90), cells[1].AnchoredPosition);
        Assert.Equal(new Vector2(295, -90), cells[3].AnchoredPosition);
        // The short row is 220 wide, so it starts at (350 - 220) / 2 = 65 and its first centre is
        // at 115. One cell and one gap lower than the first row gives -90 - 120 = -210.
        Assert.Equal(new Vector2(115, -210), cells[4].AnchoredPosition);
        Assert.Equal(new Vector2(235, -210), cells[5].AnchoredPosition);
    }

    [Fact]
    public void Sliced_and_filled_images_cut_the_sprite()
    {
        var atlas = TestAssets.Atlas();
        var image = new Node("i", Canvas()).AddComponent<Image>();
        image.Sprite = atlas.Find("panel");
        image.Type = ImageType.Sliced;
        image.Rect.SizeDelta = new Vector2(200, 100);
        Host.Step();
        // Three columns by three rows. The sprite's area is 64 x 64 with borders of 16, so quad 1,
        // the middle of the bottom row, starts at y 64 - 16 = 48. Quad 6 opens the third row,
        // which is the top one.
        Assert.Equal(9, Host.DrawList.Count);
        // Rows go bottom to top, but page y counts down from the top.
        Assert.Equal(new Rect(16, 48, 32, 16), Host.DrawList[1].Source);
        Assert.Equal(new Rect(0, 0, 16, 16), Host.DrawList[6].Source);

        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        Host.Step();
        var quad = Host.DrawList[0];
        Assert.Equal(1, Host.DrawList.Count);
        // A quarter fill cuts the source and the drawn quad alike: 64 x 0.25 = 16 across the page,
        // and 200 x 0.25 = 50 across the canvas. Shrinking only the quad would squeeze the whole
        // sprite into it. Dividing by 116 turns canvas lengths into the quad's units.
        Assert.Equal(new Rect(0, 0, 16, 64), quad.Source);
        Assert.Equal(50 / 116f, quad.BottomRight.X - quad.BottomLeft.X, 4);
    }

    [Fact]
    public void Canvases_and_sprites_sort_together_and_masks_clip()
    {
        var atlas = TestAssets.Atlas();
        var ui = Canvas();
        // Every drawn thing has its own tint, so the colour in the draw list tells which one it
        // is. The nodes are deliberately created in another order than they are drawn, so only the
        // sorting layers can give the expected sequence.
        ui.GetComponent<Canvas>()!.SortingLayer = "UI Default";
        new Node("ui-image", ui).AddComponent<Image>().Color = new Color(1, 0, 0);
        var top = new Node("nested", ui);
        var nested = top.AddComponent<Canvas>();
        // A canvas inside another must override sorting for its own layer to count here. That
        // lifts its content above the "front" sprite, although its parent canvas is drawn below
        // that sprite.
        nested.OverrideSorting = true;
        nested.SortingLayer = "UI System";
        var mask = top.AddComponent<Mask>();
        top.AddComponent<RectTransform>().SizeDelta = new Vector2(100, 100);
        new Node("masked", top).AddComponent<Image>().Color = new Color(0, 0, 1);
        var back = World.ActiveScene.Create("back").AddComponent<SpriteRenderer>();
        back.Sprite = atlas.Find("dot");
        back.Color = new Color(0, 1, 0);
        var front = World.ActiveScene.Create("front").AddComponent<SpriteRenderer>();
        front.Sprite = atlas.Find("dot");
        front.SortingLayer = "UI Foreground";
        front.Color = new Color(1, 1, 0);

        Host.Step();
        // Quads are named by tint and other commands by kind, so one list checks both the order
        // and that the clip encloses just the masked image.
        var kinds = Host
            .DrawList.Commands.ToArray()
            .Select(c => c.Kind == DrawKind.Quad ? c.Tint.ToHex() : c.Kind.ToString());
        Assert.Equal(["#00FF00FF", "#FF0000FF", "#FFFF00FF", "PushClip", "#0000FFFF", "PopClip"], kinds);
        // Index 3 is the PushClip command. Its width is that of the 100 wide mask, in the same
        // units as the quads.
        var clip = Host.DrawList[3].Clip;
        Assert.Equal(100 / 116f, clip.Width, 4);
    }

    [Fact]
    public void A_button_clicks_unless_it_or_a_group_above_says_no()
    {
        var canvas = Canvas();
        var node = new Node("b", canvas);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(200, 100);
        var button = node.AddComponent<Button>();
        var clicks = 0;
        button.Clicked += () => clicks++;
        var centre = new Vector2(540, 960);

        Host.Tap(centre);
        button.Interactable = false;
        Host.Tap(centre);
        // Switched back on first, so that the group on the canvas is the only thing left to stop
        // the third tap. Of three taps, just the first may count.
        button.Interactable = true;
        canvas.AddComponent<CanvasGroup>().Interactable = false;
        Host.Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_under_a_node_flattened_in_depth_is_hit_where_it_is_drawn()
    {
        var canvas = Canvas();
        var flat = new Node("flat", canvas);
        flat.AddComponent<RectTransform>().AnchoredPosition = new Vector2(300, 0);
        // A zero depth scale leaves the node's transform without an inverse, although it still
        // covers an area on the screen. Hit testing therefore cannot depend on inverting the full
        // transform.
        flat.LocalScale = new Vector3(2, 2, 0);
        var node = new Node("b", flat);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(100, 50);
        var clicks = 0;
        node.AddComponent<Button>().Clicked += () => clicks++;
        Host.Step();

        // The button is 100 wide and drawn at double size, so it reaches 100 either side of its
        // centre at 840. An offset of 90 lies outside the undoubled half width of 50, so it proves
        // the scale is applied; 110 lies outside both.
        Host.Tap(new Vector2(540 + 300 + 90, 960)); // inside the doubled button, off its centre
        Assert.Equal(1, clicks);
        Host.Tap(new Vector2(540 + 300 + 110, 960)); // just past its doubled edge
        Assert.Equal(1, clicks);
    }

    // A node scaled to nothing across either axis, or under a parent that is, covers no area: a tap where its
    // rectangle stood goes to what lies below. A sprite is held to the same.
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(0f, 0f)]
    public void A_node_scaled_to_nothing_takes_no_tap(float x, float y)
    {
        var canvas = Canvas();
        var under = new Node("under", canvas);
        // Larger than the button above and centred at the same place, so a tap that misses the
        // button lands here and is counted instead of vanishing.
        under.AddComponent<Image>().Rect.SizeDelta = new Vector2(600, 600);
        var (below, clicks) = (0, 0);
        under.AddComponent<Button>().Clicked += () => below++;
        var parent = new Node("parent", canvas);
        parent.AddComponent<RectTransform>();
        var node = new Node("b", parent);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(200, 100);
        node.AddComponent<Button>().Clicked += () => clicks++;
        var centre = new Vector2(540, 960);

        Host.Tap(centre);
        node.LocalScale = new Vector3(x, y, 1);
        Host.Tap(centre);
        // The node gets its full size back before the parent is flattened, so the third tap tests
        // the parent's scale alone.
        node.LocalScale = Vector3.One;
        parent.LocalScale = new Vector3(x, y, 1);
        Host.Tap(centre);
        // The first tap, at full size, reaches the button on top. The two taps on flattened nodes
        // fall through to the one below.
        Assert.Equal((1, 2), (clicks, below));

        var sprite = new Node("sprite");
        sprite.SetScene(World.ActiveScene);
        var renderer = sprite.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.White;
        // Checked at full size first, so that the refusal after scaling can only come from the
        // scale.
        Assert.True(renderer.IsRaycastable(Vector2.Zero));
        sprite.LocalScale = new Vector3(x, y, 1);
        Assert.False(renderer.IsRaycastable(Vector2.Zero));
    }

    [Fact]
    public void A_scroll_view_drags_coasts_stays_in_bounds_and_reports_moves()
    {
        var canvas = Canvas();
        var view = new Node("view", canvas);
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 400);
        view.AddComponent<Mask>();
        var content = new Node("content", view).AddComponent<RectTransform>();
        // Anchored and pivoted at the view's top edge, the content has y 0 at the start of the
        // list, and y grows as the list scrolls on. With 1200 of content in a view of 400, it can
        // travel 800.
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1200);
        scroll.Content = content;
        scroll.Horizontal = false;
        var reports = new List<Vector2>();
        scroll.PositionChanged += reports.Add;
        Host.Step();
        // The normalized position runs backwards to the content's y: 1 is the top of the list,
        // where y is 0, and 0 is the end, where y is 800.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // The pointer goes 100 px up the screen, which pulls the content up by as much and raises
        // its y.
        Host.Drag(new Vector2(540, 960), new Vector2(540, 860), steps: 4);
        var released = content.AnchoredPosition.Y;
        Assert.InRange(released, 100, 140); // one frame of coasting after the release
        Host.Step(30);
        // No input arrives in these frames, so any further movement comes from the speed kept at
        // the release.
        Assert.True(content.AnchoredPosition.Y > released);
        Assert.NotEmpty(reports);

        scroll.VerticalNormalizedPosition = 0;
        Host.Step();
        Assert.Equal(800, content.AnchoredPosition.Y, 1);
        // This pulls 260 px further past the end. The content must still be at 800 once the
        // pointer has been let go.
        Host.Drag(new Vector2(540, 960), new Vector2(540, 700), steps: 4);
        Assert.Equal(800, content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_row_of_a_scrolling_list_clicks_on_a_still_tap_only()
    {
        var canvas = Canvas();
        var view = new Node("view", canvas);
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 400);
        view.AddComponent<Mask>();
        var content = new Node("content", view).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 4000);
        scroll.Content = content;
        scroll.Horizontal = false;
        // One tall row fills the content, so whatever the list's place a press in the view lands on it.
        var row = new Node("row", content.Node);
        var rowRect = row.AddComponent<Image>().Rect;
        // Stretched anchors with a zero SizeDelta make the row exactly as large as the content.
        rowRect.SetAnchors(Vector2.Zero, Vector2.One);
        rowRect.SizeDelta = Vector2.Zero;
        var clicks = 0;
        row.AddComponent<Button>().Clicked += () => clicks++;
        Host.Step();
        var centre = new Vector2(540, 960);

        Host.Drag(centre, centre - new Vector2(0, 150), steps: 3);
        Assert.Equal(0, clicks);
        // The list must still be moving here, or the next tap would be an ordinary still tap and
        // would prove nothing about stopping.
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);

        // A press on the coasting list only stops it.
        Host.Tap(centre);
        Assert.Equal(0, clicks);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        var stopped = content.AnchoredPosition;
        // Idle frames show that the stop lasts: a speed merely hidden for one frame would move the
        // content again.
        Host.Step(10);
        Assert.Equal(stopped, content.AnchoredPosition);

        // Moving back onto the press's place does not make a drag a click either.
        Host.PointerDown(centre);
        Host.Step();
        // The pointer goes 40 px away and returns to where it was pressed. Comparing only the
        // press and release points would take this for a still tap, so the drag has to be
        // remembered.
        foreach (var dy in new[] { 20f, 40f, 0f })
        {
            Host.PointerMove(centre + new Vector2(0, dy));
            Host.Step();
        }
        Host.PointerUp(centre);
        Host.Step();
        Assert.Equal(0, clicks);

        // Once the list has come to rest, a still tap is a click.
        Host.Step(300);

        Host.Tap(centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_row_held_while_the_wheel_scrolls_its_list_is_no_click_and_the_wheel_alone_clicks_nothing()
    {
        var canvas = Canvas();
        var view = new Node("view", canvas);
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 400);
        view.AddComponent<Mask>();
        var content = new Node("content", view).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, 1000);
        scroll.Content = content;
        scroll.Horizontal = false;
        // One line of the wheel moves the content 100, the height of a row, so the row under a
        // fixed pointer changes by exactly one per line.
        scroll.ScrollSensitivity = 100; // one wheel line, one row
        var clicked = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            var row = new Node("row" + i, content.Node);
            var rect = row.AddComponent<Image>().Rect;
            rect.SetAnchors(new Vector2(0, 1), new Vector2(1, 1));
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(0, 100);
            rect.AnchoredPosition = new Vector2(0, -100 * i);
            // Declared inside the loop, so each handler keeps its own name. A captured i would be
            // one variable shared by all the handlers, reading 10 by the time of a click.
            var name = row.Name;
            row.AddComponent<Button>().Clicked += () => clicked.Add(name);
        }
        Host.Step();
        // The view's top edge is 200 above the screen's centre and a row is 100 high, so 50
        // further down is the middle of the first row.
        var firstRow = new Vector2(540, 960 - 200 + 50);

        // Pressed on the first row, the wheel brings the second under the pointer; letting go there runs neither.
        Host.PointerDown(firstRow);
        Host.Step();
        Host.Scroll(firstRow, -1);
        // A wheel value of -1 moves on down the list, taking y from 0 to 100.
        Assert.Equal(100, content.AnchoredPosition.Y, 1);
        Host.PointerUp(firstRow);
        Host.Step();
        Assert.Empty(clicked);

        // Turns of the wheel over the rows, the pointer still or moving, press nothing.
        for (var i = 0; i < 3; i++)
            Host.Scroll(firstRow + new Vector2(0, 60 * i), -1);
        // The three turns went from 100 to 400, and two lines back leave y at 200. The ten rows
        // allow 600 of travel, so no bound cuts these moves short. Two rows are scrolled off,
        // which puts "row2" under the pointer.
        Host.Scroll(firstRow, 2);
        Assert.Empty(clicked);

        // A still tap clicks the row under it.
        Host.Tap(firstRow);
        Assert.Equal(["row2"], clicked);
    }
}

/// <summary>
/// Gives tests a rectangle for components that do not offer one themselves, such as a layout group.
/// </summary>
internal static class ComponentTestExtensions
{
    /// <summary>
    /// Adds a RectTransform when the node has none, so reading it can change the node.
    /// </summary>
    public static RectTransform Rect(this Component c) => c.Node.GetOrAddComponent<RectTransform>();
}

/// <summary>
/// Checks how markup becomes plain text, tints, underlines and links, and that text given as
/// characters behaves like the same text given as a string.
/// </summary>
public class RichTextTests : EngineTest
{
    [Fact]
    public void Markup_colours_underlines_and_links_runs_of_text()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var text = new Node("t", canvas).AddComponent<Text>();
        text.Font = TestAssets.MonoFont();
        text.FontSize = 10;
        text.Wrap = false;
        text.Rect.SizeDelta = new Vector2(300, 20);
        // The lone <b> at the end is not taken as markup here and has to come through as written.
        text.Value = "Go <color=#FF0000>red</color> <u><link=help>Help me</link></u> <b>x";
        Host.Step();

        Assert.Equal("Go red Help me <b>x", text.PlainText);
        var quads = Host.DrawList.Commands.ToArray();
        var red = quads.Count(q => q.Tint.ToHex() == "#FF0000FF");
        // One quad for each letter of "red". The underline lies outside the coloured run and so
        // does not add a fourth.
        Assert.Equal(3, red);
        Assert.Single(quads, q => q.Page == TexturePages.White); // one underline across "Help me"

        // CharIndex counts in the plain text, not in the marked-up value, so the glyph is looked
        // up by its place in PlainText.
        var help = text.Glyphs.First(g => g.CharIndex == text.PlainText.IndexOf('H'));
        // Two units in from the glyph's left edge and above its baseline is a point inside the
        // letter. LinkAt takes world coordinates, so the local point is transformed first.
        var world = text.Node.TransformPoint(new Vector3(help.Left + 2, help.Baseline + 2, 0));
        Assert.Equal("help", text.LinkAt(new Vector2(world.X, world.Y)));
        var go = text.Glyphs[0];
        var goWorld = text.Node.TransformPoint(new Vector3(go.Left + 2, go.Baseline + 2, 0));
        Assert.Null(text.LinkAt(new Vector2(goWorld.X, goWorld.Y)));

        text.RichText = false;
        // No step is run: turning markup off must show the tags in PlainText at once.
        Assert.StartsWith("Go <color", text.PlainText);
    }

    [Theory]
    [InlineData("Wait a little longer")]
    [InlineData("Go <color=#FF0000>red</color> <u>now</u>")]
    public void A_text_set_as_characters_shows_and_reads_as_the_same_string_would(string value)
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        // Both labels get the same settings, so a difference in glyphs can only come from the way
        // the text was set.
        Text Label(string name)
        {
            var text = new Node(name, canvas).AddComponent<Text>();
            text.Font = TestAssets.MonoFont();
            text.Wrap = true;
            text.Rect.SizeDelta = new Vector2(120, 60);
            return text;
        }
        var fromString = Label("string");
        var fromChars = Label("chars");
        var changes = 0;
        // Attached while the label is still empty: "Before" is the first change and the first
        // SetChars the second.
        fromChars.Changed += _ => changes++;
        fromString.Value = value;
        fromChars.Value = "Before";
        fromChars.SetChars(value.ToCharArray());
        fromChars.SetChars(value.ToCharArray());
        Host.Step();

        Assert.Equal(2, changes); // the same characters again are no change
        Assert.Equal(fromString.Glyphs, fromChars.Glyphs);
        Assert.Equal(fromString.PlainText, fromChars.PlainText);
        Assert.Equal(value, fromChars.Value);
        var laidOut = fromChars.LayoutCount;
        fromChars.Value = value;
        // Reading the glyphs gives a layout done on demand the chance to run, so the count below
        // would show it.
        _ = fromChars.Glyphs;
        Assert.Equal(laidOut, fromChars.LayoutCount); // nor is the same text as a string
        Assert.Equal(2, changes);
        fromChars.SetChars("");
        Assert.Equal("", fromChars.Value);
        Assert.Empty(fromChars.PlainText);
    }
}

/// <summary>
/// Checks that a slider turns a pointer position into a value, and that a component hears of a
/// changed rectangle.
/// </summary>
public class SliderAndResizeTests : EngineTest
{
    [Fact]
    public void A_slider_follows_the_pointer_and_a_resize_is_reported()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("s", canvas);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 50);
        var slider = node.AddComponent<Slider>();
        slider.MaxValue = 10;
        // The pointer ends three quarters along, which is 7.5 of 10. Whole numbers round that to
        // 8, and the fill follows the rounded value: 0.8, not 0.75.
        slider.WholeNumbers = true;
        slider.Fill = new Node("fill", node).AddComponent<Image>();
        var resized = node.AddComponent<ResizeProbe>();
        Host.Step();

        Host.Drag(new Vector2(540, 960), new Vector2(640, 960), steps: 2);
        Assert.Equal(8, slider.Value); // 100 px right of the middle of 400 px: three quarters
        Assert.Equal(0.8f, slider.Fill.FillAmount, 3);

        // Neither the first layout nor the drag may be reported as a resize.
        Assert.Equal(0, resized.Count);
        node.GetComponent<RectTransform>()!.SizeDelta = new Vector2(500, 50);
        // Two frames after one change: a report repeated each frame would count 2.
        Host.Step(2);
        Assert.Equal(1, resized.Count);
    }

    /// <summary>
    /// Counts the calls of the engine's rectangle callback, which is protected and so can only be
    /// observed from a subclass.
    /// </summary>
    private sealed class ResizeProbe : Component
    {
        public int Count;

        protected override void OnRectChanged() => Count++;
    }
}

/// <summary>
/// Checks that with one list inside another, the direction of a drag decides which of them moves.
/// </summary>
public class NestedScrollTests : EngineTest
{
    [Fact]
    public void A_drag_across_an_inner_list_moves_the_outer_one()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var (outer, outerContent) = List(canvas, "outer", horizontal: false);
        var (inner, innerContent) = List(outerContent.Node, "inner", horizontal: true);
        var innerRect = inner.Node.GetComponent<RectTransform>()!;
        innerRect.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        innerRect.Pivot = new Vector2(0, 1);
        // Both views are 400 x 400, so at the top left of the outer content the inner one covers
        // the whole outer view. Each drag therefore starts on the inner list.
        innerRect.AnchoredPosition = Vector2.Zero; // right over the outer view, under the pointer
        Host.Step();

        // Straight up: the inner list scrolls only sideways, so it must hand the drag to the outer
        // one and not move at all.
        Host.Drag(new Vector2(540, 960), new Vector2(540, 860), steps: 4);
        Assert.True(outerContent.AnchoredPosition.Y > 50);
        Assert.Equal(0, innerContent.AnchoredPosition.X, 3);

        // The first drag took the inner view up by about 100. It reached 200 below the screen's
        // centre before, so the press still lands on it.
        Host.Drag(new Vector2(540, 960), new Vector2(440, 960), steps: 4);
        Assert.True(innerContent.AnchoredPosition.X < -50);
        // Whichever list took a drag has to let go of it at the release.
        Assert.False(outer.IsDragging || inner.IsDragging);
    }

    /// <summary>
    /// Builds a view that scrolls along one axis. Its content is larger than the view both ways,
    /// 1200 against 400, so only the flags keep it from moving along the other axis. The content is
    /// returned too, as its position shows the movement and it can hold a nested list.
    /// </summary>
    private static (ScrollView View, RectTransform Content) List(Node parent, string name, bool horizontal)
    {
        var view = new Node(name, parent);
        var scroll = view.AddComponent<ScrollView>();
        view.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 400);
        scroll.Horizontal = horizontal;
        scroll.Vertical = !horizontal;
        var content = new Node("content", view).AddComponent<RectTransform>();
        content.SetAnchors(new Vector2(0, 1), new Vector2(0, 1));
        content.Pivot = new Vector2(0, 1);
        content.SizeDelta = new Vector2(1200, 1200);
        scroll.Content = content;
        return (scroll, content);
    }
}
