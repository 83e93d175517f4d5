/*
 * Checks bindings and click callbacks declared in YAML templates, from the build to a tap on the
 * screen. The constructor registers the Shop template; tests that show it give its root holder a
 * ShopScreen and then read texts or tap the button. The failing cases register a broken template
 * and expect Load to throw a TemplateException, so a bad binding is reported before anything is
 * shown.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.UIKit.Callbacks;

namespace Orvane.UIKit.Tests.Bindings;

public class TemplateBindingTests : UiTest
{
    /// <summary>
    /// Coins leaves its holder to be found above it, while Title names the one on the root. The
    /// area of Buy must keep covering (540, 960), the point that the tests tap.
    /// </summary>
    private const string Shop = """
        name: Shop
        components: [Canvas, ShopHolder]
        children:
          - name: Coins
            components: [{ TextView: { bind: Coins, format: "{0} coins" } }]
          - name: Title
            components: [{ TextView: { bind: { holder: ".:ShopHolder", target: Title } } }]
          - name: Buy
            rect: { size: [400, 200] }
            components:
              - Image
              - ButtonOnClickCallback: { target: Buy }
        """;

    public TemplateBindingTests() => Sources["shop/main"] = Shop;

    private static string TextOf(Node root, string path) => root.Find(path)!.GetComponent<Text>()!.Value;

    [Fact]
    public void A_shown_template_follows_its_model_and_clicks_call_it()
    {
        var root = Show("shop/main");
        var holder = root.GetComponent<ShopHolder>()!;
        // The format is not applied without a model: the text is empty, not "0 coins".
        Assert.Equal("", TextOf(root, "Coins")); // no view model yet: nothing shown

        var screen = new ShopScreen();
        screen.Coins.Value = 12;
        screen.Title.Value = "Harbour shop";
        holder.ViewModel = screen;
        Assert.Equal("12 coins", TextOf(root, "Coins"));
        Assert.Equal("Harbour shop", TextOf(root, "Title"));

        screen.Coins.Value = 30;
        Host.Step();
        Assert.Equal("30 coins", TextOf(root, "Coins"));

        Host.Tap(new Vector2(540, 960));
        Assert.Equal(1, screen.Bought);

        var next = new ShopScreen();
        holder.ViewModel = next;
        Host.Tap(new Vector2(540, 960));
        // Each screen counts its own taps, so the first tap stays with the old model and the
        // second reaches only the new one.
        Assert.Equal((1, 1), (screen.Bought, next.Bought)); // the replaced model is never called again
        Assert.Empty(Failed);
    }

    [Fact]
    public void A_callback_switched_off_or_without_a_model_drops_the_click()
    {
        var root = Show("shop/main");
        Host.Tap(new Vector2(540, 960)); // no view model: nothing to call, no error
        var screen = new ShopScreen();
        root.GetComponent<ShopHolder>()!.ViewModel = screen;
        // Switches off the callback alone; the button's node stays active and can still be tapped.
        root.Find("Buy")!.GetComponent<ButtonOnClickCallback>()!.SetActive(false);
        Host.Tap(new Vector2(540, 960));
        // Zero also shows that the earlier tap was dropped, not kept until a model arrived.
        Assert.Equal(0, screen.Bought);
        Assert.Empty(Failed);
    }

    /// <summary>
    /// The cases are a misspelt property, a list bound as a single value, an unknown method, and a
    /// method whose string parameter a plain click can't supply. A null hint means the hint is not
    /// checked.
    /// </summary>
    [Theory]
    [InlineData(
        "components: [{ TextView: { bind: Coinz } }]",
        5,
        "ShopScreen has no bindable property 'Coinz'",
        "did you mean Coins?"
    )]
    [InlineData(
        "components: [{ TextView: { bind: Rows } }]",
        5,
        "ShopScreen.Rows is a ViewModelList`1",
        "bind a Property<T>"
    )]
    [InlineData(
        "components: [{ ButtonOnClickCallback: { target: Sell } }]",
        5,
        "ShopScreen has no [BindableMethod] 'Sell'",
        "Buy, Search"
    )]
    [InlineData(
        "components: [{ ButtonOnClickCallback: { target: Search } }]",
        5,
        "ShopScreen.Search must take ()",
        null
    )]
    public void An_unknown_binding_target_fails_the_build_with_file_line_and_hint(
        string components,
        int line,
        string problem,
        string? hint
    )
    {
        // The inserted components entry is the fifth line of this text, which is the line each
        // case expects; a line added above it would shift them all.
        Sources["shop/bad"] = $"""
            name: Shop
            components: [ShopHolder]
            children:
              - name: Broken
                {components}
            """;
        var error = Assert.Throws<TemplateException>(() => Load("shop/bad"));
        Assert.Equal(("ui/shop/bad.yaml", line), (error.File, error.Line));
        Assert.Contains(problem, error.Problem);
        if (hint is not null)
            Assert.Contains(hint, error.Hint);
    }

    [Fact]
    public void A_binding_with_no_holder_above_it_fails_the_build()
    {
        // The node has no holder and no parent in the template, so the short form of bind has
        // nowhere to find a model type.
        Sources["shop/orphan"] = """
            name: Orphan
            components: [{ TextView: { bind: Coins } }]
            """;
        var error = Assert.Throws<TemplateException>(() => Load("shop/orphan"));
        Assert.Contains("No view-model holder on 'Orphan'", error.Problem);
    }
}
