/*
 * Loads a shop screen from two templates held as text and checks what its bindings do once a
 * ShopScreen is set as the view model. Rows feeds a VirtualListView, which fills the
 * VirtualVerticalList beside it; Open starts and stops the Glow scenario through a
 * TweenScenarioTrigger. The tests change the model and read the result straight away, without
 * stepping a frame themselves.
 */
using Orvane.Engine;
using Orvane.UIKit.Lists;
using Orvane.UIKit.Tests.Bindings;
using Orvane.UIKit.Tweens;

namespace Orvane.UIKit.Tests.Lists;

public class ListViewTests : UiTest
{
    private readonly ShopScreen _screen = new();

    public ListViewTests()
    {
        // Lets the templates below name components of this assembly, such as TweenScenarioPlayer.
        ComponentRegistry.RegisterAssembly(typeof(TweenScenarioPlayer).Assembly);
        Sources["shop/row"] = """
            name: Row
            rect: { size: [100, 100] }
            components: [RowHolder]
            children:
              - name: Label
                components: [{ TextView: { bind: Name } }]
            """;
        // Glow loops, so it does not end by itself; InvertScenarios stops it when Open turns
        // false. The 500-high scroll view has room for five 100-high rows, more than the tests
        // add.
        Sources["shop/scroll"] = """
            name: Shop
            rect: { size: [800, 1920] }
            components:
              - ShopHolder
              - TweenScenarioPlayer:
                  scenarios: [{ name: Glow, loop: true, items: [{ target: ., tracks: [{ type: ScaleX, floatStart: 1, floatEnd: 2 }] }] }]
              - TweenScenarioTrigger: { bind: Open, Scenarios: [{ ScenarioName: Glow }], InvertScenarios: [{ ScenarioName: Glow, Action: Stop }] }
            children:
              - name: Scroll
                rect: { size: [800, 500] }
                components: [{ ScrollView: { content: Scroll/List, horizontal: false } }]
                children:
                  - name: List
                    rect: { anchorMin: [0, 1], anchorMax: [1, 1], pivot: [0.5, 1], size: [0, 0] }
                    components:
                      - VirtualVerticalList: { scrollRect: "Scroll:ScrollView", tilePrefab: "@shop/row", cellSize: 100 }
                      - VirtualListView: { items: Rows, _virtualList: "Scroll/List:VirtualVerticalList" }
            """;
        Load("shop/row");
    }

    /// <summary>
    /// Sorted by index, so the result does not rest on the order of ActiveCellsList. The text is
    /// read from each cell's Label, which shows that the Name binding reached it.
    /// </summary>
    private string[] Shown(VirtualVerticalList list) =>
        [
            .. list
                .ActiveCellsList.OrderBy(p => p.Index)
                .Select(p => p.Cell.View.Find("Label")!.GetComponent<Text>()!.Value),
        ];

    [Fact]
    public void A_bound_collection_fills_the_list_and_its_changes_rebuild_it_unless_locked()
    {
        var root = Show("shop/scroll");
        root.GetComponent<ShopHolder>()!.ViewModel = _screen;
        var list = root.Find("Scroll/List")!.GetComponent<VirtualVerticalList>()!;
        var view = list.GetComponent<VirtualListView>()!;
        _screen.Rows.Add(new ShopRow("a"));
        _screen.Rows.Add(new ShopRow("b"));
        Assert.Equal(["a", "b"], Shown(list));
        view.LockChanges();
        _screen.Rows.Add(new ShopRow("c"));
        Assert.Equal(["a", "b"], Shown(list));
        // The row added under the lock appears as soon as the lock is lifted, with no further
        // change to the collection.
        view.UnlockChanges();
        Assert.Equal(["a", "b", "c"], Shown(list));
    }

    [Fact]
    public void A_bound_flag_plays_and_stops_scenarios()
    {
        var root = Show("shop/scroll");
        root.GetComponent<ShopHolder>()!.ViewModel = _screen;
        var glow = root.GetComponent<TweenScenarioPlayer>()!.scenarios[0];
        _screen.Open.Value = true;
        Assert.True(glow.IsPlaying);
        _screen.Open.Value = false;
        Assert.False(glow.IsPlaying);
    }
}
