/*
 * Checks how view-model holders in a template get their models and pass them to the views beneath
 * them. A node tree is made from template text, models are put into the holders, and the Text
 * components show which model the bindings followed. Another test copies a component that serves
 * as its own model, to see that the values and listeners of the copies stay separate. Kettle and
 * KettleLevel at the end are the data for that test.
 */
using Orvane.Engine;
using Orvane.UIKit.Mvvm;
using Orvane.UIKit.Tests.Bindings;

namespace Orvane.UIKit.Tests.Mvvm;

public class HolderTests : UiTest
{
    /// <summary>
    /// The three children get their models in different ways: Featured from a property named in its
    /// own bindingParameters, Passed from a separate view that writes into the RowHolder beside it,
    /// and Badge from itself, since its component is its own model.
    /// </summary>
    public HolderTests() =>
        Sources["shop/featured"] = """
            name: Shop
            components: [ShopHolder]
            children:
              - name: Featured
                components: [{ FeaturedHolder: { bindingParameters: Featured } }]
                children:
                  - name: Label
                    components: [{ TextView: { bind: Name } }]
              - name: Passed
                components: [RowHolder, { ViewModelToHolderView: { bind: Featured } }]
                children:
                  - name: Label
                    components: [{ TextView: { bind: Name } }]
              - name: Badge
                components: [Badge]
                children:
                  - name: Label
                    components: [{ TextView: { bind: Caption } }]
            """;

    /// <summary>
    /// The path is relative to the given root. A missing node or Text ends in a null reference,
    /// which fails the test.
    /// </summary>
    private static string TextOf(Node root, string path) => root.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void Nested_holders_follow_a_view_model_valued_property_and_its_forced_notifications()
    {
        var root = Show("shop/featured");
        var featured = root.Find("Featured")!.GetComponent<FeaturedHolder>()!;
        var changes = 0;
        featured.OnModelChanged += () => changes++;
        Assert.Null(featured.ViewModel); // the outer holder has no model yet

        var screen = new ShopScreen();
        var boat = new ShopRow("boat");
        // The row is in place before the screen is assigned, so the holder goes from no model
        // straight to the boat in a single change.
        screen.Featured.Value = boat;
        root.GetComponent<ShopHolder>()!.ViewModel = screen;
        Assert.Same(boat, featured.ViewModel);
        Assert.Same(featured.ParentViewModelHolder, root.GetComponent<ShopHolder>());
        Assert.Equal("boat", TextOf(root, "Featured/Label"));
        Assert.Equal("boat", TextOf(root, "Passed/Label"));

        screen.Featured.ForceChange(); // the same row written again: bindings under it re-resolve
        // One change is for the boat's arrival and one for the forced notification, although the
        // row is the same object.
        Assert.Equal(2, changes);

        screen.Featured.Value = new ShopRow("net");
        Assert.Equal("net", TextOf(root, "Featured/Label"));
        Assert.Equal("net", TextOf(root, "Passed/Label"));
        Assert.Empty(Failed);
    }

    [Fact]
    public void The_holder_fed_by_a_view_keeps_its_model_when_the_outer_holder_loses_its_own()
    {
        var root = Show("shop/featured");
        var screen = new ShopScreen();
        var boat = new ShopRow("boat");
        screen.Featured.Value = boat;
        var outer = root.GetComponent<ShopHolder>()!;
        outer.ViewModel = screen;
        outer.ViewModel = null;
        // The view that fed Passed does not clear it, whereas Featured follows its parent holder
        // and goes to null with it.
        Assert.Same(boat, root.Find("Passed")!.GetComponent<RowHolder>()!.ViewModel);
        Assert.Null(root.Find("Featured")!.GetComponent<FeaturedHolder>()!.ViewModel);
    }

    [Fact]
    public void A_component_that_is_its_own_view_model_stays_so()
    {
        var root = Show("shop/featured");
        var badge = root.Find("Badge")!.GetComponent<Badge>()!;
        badge.ViewModel = badge; // as it does when it starts
        badge.Caption.Value = "New";
        Assert.Equal("New", TextOf(root, "Badge/Label"));
        // Writing another model here is ignored without an exception, and both ViewModel and Model
        // still return the badge.
        badge.ViewModel = new ShopRow();
        Assert.Same(badge, badge.ViewModel);
        Assert.Same(badge, badge.Model);
        Assert.Equal("New", TextOf(root, "Badge/Label"));
    }

    [Fact]
    public void Each_copy_of_a_template_keeps_its_own_values_following_one_another()
    {
        Sources["shop/kettle"] = """
            name: Kettle
            components: [Kettle]
            children:
              - name: Label
                components: [{ TextView: { bind: Heap } }]
            """;
        var template = Load("shop/kettle");
        var parent = World.ActiveScene.Create("screen");
        var first = template.Instantiate(parent);
        var second = template.Instantiate(parent);
        Host.Step();
        Kettle Shown(Node root)
        {
            var kettle = root.GetComponent<Kettle>()!;
            // Each copy is made its own view model, so that the label's bind to Heap resolves on
            // that copy and not on another.
            kettle.ViewModel = kettle;
            return kettle;
        }
        var (one, two) = (Shown(first), Shown(second));

        one.Level.Fill.Value = 3;
        // The second label stays empty because its Heap starts as an empty string and its own Fill
        // has not changed yet.
        Assert.Equal(("3", ""), (TextOf(first, "Label"), TextOf(second, "Label")));
        two.Level.Fill.Value = 5;
        Assert.Equal(("3", "5"), (TextOf(first, "Label"), TextOf(second, "Label")));

        // A copy of a window on screen takes its values, and its changes reach only its own views.
        var third = first.Clone(parent);
        Host.Step();
        var three = Shown(third);
        // The clone carries over the 3 already on screen. Writing 7 must then run a listener tied
        // to the clone's own Heap; one still tied to the first kettle would turn the first label
        // to 7.
        Assert.Equal("3", three.Level.Heap.Value);
        three.Level.Fill.Value = 7;
        Assert.Equal(("3", "7"), (TextOf(first, "Label"), TextOf(third, "Label")));
        Assert.Empty(Failed);
    }

    [Fact]
    public void A_typed_holder_refuses_a_model_of_another_type()
    {
        var holder = World.ActiveScene.Create("h").AddComponent<ShopHolder>();
        // SetViewModel takes a model of the wrong type without complaint; the exception comes from
        // the cast when Model is read.
        holder.SetViewModel(new ShopRow(), withoutOnModelChangedEvent: true);
        Assert.Throws<InvalidCastException>(() => holder.Model);
    }
}

/// <summary>A kettle's values: the heap shown follows the fill, wired when the values are made.</summary>
public sealed class KettleLevel
{
    public Property<float> Fill { get; } = new();
    public Property<string> Heap { get; } = new() { Value = "" };

    /// <summary>
    /// The listener captures this instance, so a write to Fill reaches the Heap of the same level.
    /// The format drops a zero fraction, so 3 is shown as "3".
    /// </summary>
    public KettleLevel() => Fill.OnValueChanged += () => Heap.Value = Fill.Value.ToString("0.#");
}

/// <summary>A component holding its values in a record of their own, as a window's view model does.</summary>
public sealed class Kettle : ModelBehaviour<Kettle>
{
    public KettleLevel Level { get; } = new();
    /// <summary>
    /// Forwards to the level so that a template can bind Heap by name on the component itself; both
    /// paths reach one Property object.
    /// </summary>
    public Property<string> Heap => Level.Heap;
}
