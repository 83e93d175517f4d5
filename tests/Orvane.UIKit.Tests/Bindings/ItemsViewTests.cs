/*
 * Checks how SimpleItemsView and RowSelector keep nodes in step with a ShopScreen's Rows. One
 * template shows the same list four ways: as plain children, in slots, on ready-made nodes, and as
 * the single element at an index. The constructor registers the templates, ShowList shows the list
 * and then gives its holder the model, and the tests change Rows and read the labels back through
 * Shown.
 */
using Orvane.Engine;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Views;
using Orvane.UIKit.Views.Texts;

namespace Orvane.UIKit.Tests.Bindings;

public class ItemsViewTests : UiTest
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the screen and rows start fresh
    /// every time.
    /// </summary>
    private readonly ShopScreen _screen = new();
    private readonly ShopRow _a = new("a");
    private readonly ShopRow _b = new("b");
    private readonly ShopRow _c = new("c");

    public ItemsViewTests()
    {
        Sources["shop/row"] = """
            name: Row
            components: [RowHolder]
            children:
              - name: Label
                components: [{ TextView: { bind: Name } }]
            """;
        // The slots and readyItems entries are paths from this template's root, so a node renamed
        // here needs its path changed too. Three slots and three ready nodes are what the four-row
        // tests overflow, and index 2 means the third row.
        Sources["shop/list"] = """
            name: List
            components: [ShopHolder]
            children:
              - name: Rows
                components: [{ SimpleItemsView: { items: Rows, itemTemplate: "@shop/row:RowHolder" } }]
              - name: Slotted
                components:
                  - SimpleItemsView: { items: Rows, itemTemplate: "@shop/row:RowHolder", useSlots: true, slots: [Slotted/S0, Slotted/S1, Slotted/S2] }
                children: [{ name: S0 }, { name: S1 }, { name: S2 }]
              - name: Ready
                components:
                  - SimpleItemsView: { items: Rows, useReadyItems: true, readyItems: ["Ready/R0:RowHolder", "Ready/R1:RowHolder", "Ready/R2:RowHolder"] }
                children:
                  - { use: shop/row, name: R0 }
                  - { use: shop/row, name: R1 }
                  - { use: shop/row, name: R2 }
              - name: Third
                components: [{ RowSelector: { collectionBindingParameters: Rows, index: 2 } }]
            """;
        Load("shop/row");
    }

    private Node ShowList()
    {
        var root = Show("shop/list");
        // The model arrives only after the template is shown, so the views start empty and fill on
        // this assignment, even when Rows already has elements.
        root.GetComponent<ShopHolder>()!.ViewModel = _screen;
        return root;
    }

    /// <summary>
    /// Only active nodes with a Label of their own count as rows. That leaves out hidden ready
    /// nodes and also the slots, whose labels sit one level deeper, inside the row they hold.
    /// </summary>
    private static string[] Shown(Node parent) =>
        parent
            .Children.Where(c => c.ActiveSelf && !c.IsDestroyed && c.Find("Label") is not null)
            .Select(c => c.Find("Label")!.GetComponent<Text>()!.Value)
            .ToArray();

    [Fact]
    public void Items_follow_adds_removals_and_a_new_list()
    {
        _screen.Rows.Add(_a);
        var root = ShowList(); // the list existed before the holder had its model: one rebuild
        var rows = root.Find("Rows")!;
        Assert.Equal(["a"], Shown(rows));

        _screen.Rows.AddRange([_b, _c]);
        Assert.Equal(["a", "b", "c"], Shown(rows));

        // The node is kept so that the check after the removal can tell a row left in place from
        // one rebuilt with the same text.
        var b = rows.Children[1];
        _screen.Rows.RemoveAt(0);
        Host.Step();
        Assert.Equal(["b", "c"], Shown(rows));
        Assert.Same(b, rows.Children[0]); // the others stay where they were

        _screen.Rows.ForceUpdate(); // announces, but touches no item
        Assert.Same(b, rows.Children[0]);

        // A row's own property reaches its label through the row's binding, with no change to the
        // list.
        _b.Name.Value = "boat";
        Assert.Equal(["boat", "c"], Shown(rows));

        _screen.Rows.Clear();
        Host.Step();
        // Looks at the children themselves and not through Shown, so hidden leftovers would fail
        // the test.
        Assert.Empty(rows.Children);
        Assert.Empty(Failed);
    }

    [Fact]
    public void Removing_from_the_front_moves_the_rest_up_the_slots()
    {
        _screen.Rows.AddRange([_a, _b, _c, new ShopRow("d")]);
        var slotted = ShowList().Find("Slotted")!;
        Assert.Equal(
            [
                ["a"],
                ["b"],
                ["c"],
            ],
            slotted.Children.Take(3).Select(Shown)
        );
        Assert.Equal(["d"], Shown(slotted)); // past the last slot: under the view itself

        _screen.Rows.RemoveAt(0);
        Host.Step();
        // Each row moves one slot up, and "d" leaves its place under the view for the slot that
        // came free.
        Assert.Equal(
            [
                ["b"],
                ["c"],
                ["d"],
            ],
            slotted.Children.Take(3).Select(Shown)
        );
    }

    [Fact]
    public void Ready_items_show_exactly_the_first_count_after_a_removal_in_the_middle()
    {
        _screen.Rows.AddRange([_a, _b, _c]);
        var ready = ShowList().Find("Ready")!;
        Assert.Equal(["a", "b", "c"], Shown(ready));

        _screen.Rows.RemoveAt(1);
        // Read without a step, unlike in the tests above: ready nodes are refilled and hidden as
        // soon as the list changes.
        Assert.Equal(["a", "c"], Shown(ready));
        var last = ready.Find("R2")!;
        Assert.False(last.ActiveSelf);
        // The spare node is not only hidden but also lets go of its model, so it no longer holds
        // "c".
        Assert.Null(last.GetComponent<RowHolder>()!.ViewModel);
        var view = ready.GetComponent<SimpleItemsView>()!;
        // "c" went from R2 to R1, and the lookup by element must follow it.
        Assert.Same(ready.Find("R1"), view.ItemOf(_c));

        _screen.Rows.RemoveAt(1); // then from the end, as before
        Assert.Equal(["a"], Shown(ready));
    }

    [Fact]
    public void More_elements_than_ready_items_leave_the_rest_without_and_log_nothing()
    {
        var logged = new List<string>();
        // Subscribed before the list is shown, so that a message logged while the views fill is
        // caught.
        EngineLog.Logged += (_, message, _) => logged.Add(message);
        _screen.Rows.AddRange([_a, _b, _c, new ShopRow("d")]);
        var ready = ShowList().Find("Ready")!;
        Assert.Equal(["a", "b", "c"], Shown(ready));
        Assert.Empty(logged);
    }

    [Fact]
    public void A_selector_holds_the_element_at_its_position_or_nothing()
    {
        // Two rows leave index 2 empty. Adding "c" fills it, and removing "a" shifts "c" to index
        // 1, which empties it again.
        _screen.Rows.AddRange([_a, _b]);
        var third = ShowList().Find("Third")!.GetComponent<RowSelector>()!;
        Assert.Null(third.ViewModel);
        _screen.Rows.Add(_c);
        Assert.Same(_c, third.ViewModel);
        _screen.Rows.RemoveAt(0);
        Assert.Null(third.ViewModel);
    }

    [Fact]
    public void A_row_template_of_another_model_fails_the_build()
    {
        // The item template's holder takes a ShopScreen while Rows lists ShopRow, so no element
        // could be given to it.
        Sources["shop/wrong"] = """
            name: Wrong
            components: [ShopHolder]
            children:
              - name: Rows
                components: [{ SimpleItemsView: { items: Rows, itemTemplate: "@shop/list:ShopHolder" } }]
            """;
        // Loaded outside the Throws check, so the exception expected below can only come from
        // shop/wrong.
        Load("shop/list");
        var error = Assert.Throws<TemplateException>(() => Load("shop/wrong"));
        Assert.Contains("holds a ShopScreen, but Rows lists ShopRow", error.Problem);
    }
}
