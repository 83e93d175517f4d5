/*
 * Checks where the tooltip and reward layouts put their cells, against positions worked out by
 * hand. Stage builds a headless scene with a root of a given size, small cells under it and the
 * layout as a component, and steps it; the test then asks for an update and compares anchored
 * positions and sizes. The row scheme is tested without a scene, by asking the layout for it
 * directly.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Lobby;

namespace Orvane.Game.Tests.Lobby;

public sealed class AutoLayoutTests
{
    /// <summary>
    /// The caller owns the host and must dispose it. Cells get their RectTransform before the
    /// layout is added, and the root enters the scene last, so the layout meets a finished tree in
    /// the two steps.
    /// </summary>
    private static (HeadlessHost Host, Node Root) Stage(Vector2 size, int children, params Component[] components)
    {
        var host = new HeadlessHost();
        var root = new Node("Root");
        root.AddComponent(new RectTransform { SizeDelta = size });
        for (var i = 0; i < children; i++)
            new Node("Cell" + i).SetParent(root);
        foreach (var child in root.Children)
            child.AddComponent(new RectTransform { SizeDelta = new Vector2(10, 10) });
        foreach (var component in components)
            root.AddComponent(component);
        root.SetScene(host.World.PersistentScene);
        host.Step(2);
        return (host, root);
    }

    /// <summary>
    /// Seven cells make rows of 4 and 3; the larger counts fill rows of eight and leave the rest to
    /// the last, so 17 ends in a row of 1.
    /// </summary>
    [Theory]
    [InlineData(3, LayoutType.Horizontal, new[] { 3 })]
    [InlineData(7, LayoutType.ReverseTree, new[] { 4, 3 })]
    [InlineData(8, LayoutType.Grid, new[] { 4, 4 })]
    [InlineData(20, LayoutType.Grid, new[] { 8, 8, 4 })]
    [InlineData(17, LayoutType.ReverseTree, new[] { 8, 8, 1 })]
    public void Tooltip_cells_fill_rows_of_nearly_equal_length(int n, LayoutType type, int[] rows)
    {
        var scheme = new AutoTooltipContentLayout().DetermineLayoutScheme(n);
        Assert.Equal(type, scheme.LayoutType);
        Assert.Equal(rows, scheme.ItemsPerRow);
        Assert.Equal(rows.Length, scheme.Rows);
    }

    [Fact]
    public void Seven_tooltip_cells_take_two_rows_with_the_short_one_centred_and_shifted()
    {
        var layout = new AutoTooltipContentLayout { Padding = new Vector4(10, 10, 5, 5) };
        var (host, root) = Stage(new Vector2(1, 1), 7, layout);
        using var _ = host;
        layout.UpdateLayout();

        Assert.Equal(new Vector2(4 * 100 + 3 * 10 + 20, 2 * 100 + 10 + 10), layout.RequiredSize);
        Assert.Equal(layout.RequiredSize, root.GetComponent<RectTransform>()!.Size);
        var cells = root.Children.Select(c => c.GetComponent<RectTransform>()!).ToList();
        // Positions from the top-left: the first row from the left margin, the second centred and 50 further right.
        Assert.Equal(new Vector2(10 + 50, -(5 + 50)), cells[0].AnchoredPosition);
        Assert.Equal(new Vector2(10 + 3 * 110 + 50, -(5 + 50)), cells[3].AnchoredPosition);
        // The row of three is 320 wide with its gaps, leaving 110 of the inner 430; half of that,
        // the margin of 10 and the shift of 50 put its start at 115 and its first centre at 165.
        var shortRowStart = 10 + (450 - 20 - (300 + 20)) * 0.5f + 50;
        Assert.Equal(new Vector2(shortRowStart + 50, -(5 + 110 + 50)), cells[4].AnchoredPosition);
        Assert.All(cells, c => Assert.Equal(new Vector2(100, 100), c.SizeDelta));
        Assert.Equal(layout.RequiredSize.X, layout.PreferredSize(0));
    }

    [Fact]
    public void Two_rewards_in_a_wide_box_grow_into_the_space_and_keep_the_leftover_as_their_gap()
    {
        var layout = new RewardAutoLayout();
        var (host, root) = Stage(new Vector2(600, 300), 2, layout);
        using var _ = host;
        layout.ForceUpdateLayout();

        Assert.Equal(270, layout.ObjectSize.X, 3);
        var cells = root.Children.Select(c => c.GetComponent<RectTransform>()!).ToList();
        // Positions count from the middle of the box: two cells of 270 with a gap of 20 have their
        // centres at -145 and 145.
        Assert.Equal(-(270 + 20) / 2f, cells[0].AnchoredPosition.X, 3);
        Assert.Equal((270 + 20) / 2f, cells[1].AnchoredPosition.X, 3);
        Assert.Equal(new Vector2(270, 270), cells[1].SizeDelta);
    }

    /// <summary>
    /// The numbers are cell places in steps from the middle, x then y, with y up: the L has two
    /// cells side by side and the third under the first.
    /// </summary>
    [Theory]
    [InlineData(LayoutSettings.Arrangement.Line, -1, 0, 0, 0, 1, 0)]
    [InlineData(LayoutSettings.Arrangement.LShape, -1, 1, 0, 1, -1, 0)]
    public void Three_rewards_make_their_figure_and_four_are_left_alone(
        LayoutSettings.Arrangement arrangement,
        int x0,
        int y0,
        int x1,
        int y1,
        int x2,
        int y2
    )
    {
        // With the extra space not shared out, the gap stays at baseSpacing, so one step is the
        // cell size plus that.
        var settings = new LayoutSettings { arrangementForThree = arrangement, distributeExtraSpace = false };
        var layout = new RewardAutoLayout { layoutSettings = settings };
        var (host, root) = Stage(new Vector2(900, 900), 3, layout);
        using var _ = host;
        layout.ForceUpdateLayout();
        var step = layout.ObjectSize.X + settings.baseSpacing.X;
        var cells = root.Children.Select(c => c.GetComponent<RectTransform>()!.AnchoredPosition).ToList();
        Assert.Equal(new Vector2(x0 * step, y0 * step), cells[0]);
        Assert.Equal(new Vector2(x1 * step, y1 * step), cells[1]);
        Assert.Equal(new Vector2(x2 * step, y2 * step), cells[2]);

        // A fourth reward: nothing moves. An inactive one does not count.
        var fourth = new Node("Cell3");
        fourth.AddComponent(new RectTransform { SizeDelta = new Vector2(10, 10) });
        fourth.SetParent(root);
        host.Step(2);
        Assert.Equal(new Vector2(10, 10), fourth.GetComponent<RectTransform>()!.SizeDelta);
        fourth.SetActive(false);
        // With the first and the fourth inactive two cells count, so Children[1] takes the left
        // place, half a cell and half the gap of 20 from the middle.
        root.Children[0].SetActive(false);
        layout.ForceUpdateLayout();
        Assert.Equal(
            new Vector2(-(layout.ObjectSize.X + 20) / 2, 0),
            root.Children[1].GetComponent<RectTransform>()!.AnchoredPosition
        );
    }
}
