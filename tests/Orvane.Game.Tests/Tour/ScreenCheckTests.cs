/*
 * Builds a small window by hand and checks that ScreenCheck.Faults reports just its bad nodes,
 * then tries IsRawKey alone on single strings. Label makes the text nodes for the first test, so
 * the cases differ only in parent, value, width and wrapping.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Tour;

namespace Orvane.Game.Tests.Tour;

public sealed class ScreenCheckTests
{
    [Fact]
    public void A_screen_is_faulted_for_a_raw_key_a_spilling_label_and_a_button_nobody_listens_to()
    {
        using var game = TestGame.New();
        var root = game.Host.Scene.Create("Window");
        root.AddComponent<Canvas>();
        Label(root, "Title", "quest.title_1", width: 600);
        Label(root, "Amount", "{0} coins", width: 600);
        Label(root, "Name", "Pebble shell", width: 600);
        var ribbon = new Node("Ribbon", root);
        ribbon.AddComponent<RectTransform>().SizeDelta = new Vector2(200, 80);
        // Both ribbon labels have wrapping off and the same box 120 wide, so only the length of
        // the text decides which one spills.
        Label(ribbon, "Fits", "Harbour", width: 120, wrap: false);
        Label(ribbon, "Long", "A title far too long for the ribbon it sits on", width: 120, wrap: false);
        new Node("Quiet", root).AddComponent<Button>();
        new Node("Go", root).AddComponent<Button>().Clicked += () => { };
        // Locked has no listener either, but it is not interactable, so the expected list leaves
        // it out.
        var off = new Node("Locked", root).AddComponent<Button>();
        off.Interactable = false;
        game.Host.Step();

        var faults = ScreenCheck.Faults(root).ToList();

        // The lists are compared element by element, so the order of the faults counts too, and
        // one extra fault fails the test.
        Assert.Equal(
            [
                "Window/Title shows the raw key \"quest.title_1\"",
                "Window/Amount shows the raw key \"{0} coins\"",
                "Window/Ribbon/Long spills out of its box: \"A title far too long for the ribbon it sits on\"",
                "Window/Quiet is a button that does nothing",
            ],
            faults
        );
    }

    /// <summary>
    /// A digit or a slash alone does not make a key: x20 and 15/40 pass as text, while shell_3 does
    /// not.
    /// </summary>
    [Theory]
    [InlineData("shell_3", true)]
    [InlineData("@m2/items/shells/shell_3", true)]
    [InlineData("ui.quest.build", true)]
    [InlineData("Build", false)]
    [InlineData("x20", false)]
    [InlineData("15/40", false)]
    [InlineData("Tirra Harbour · 1 of 4", false)]
    [InlineData("2d 23h", false)]
    public void Keys_are_told_from_the_texts_a_player_reads(string shown, bool raw) =>
        Assert.Equal(raw, ScreenCheck.IsRawKey(shown));

    private static void Label(Node root, string name, string value, float width, bool wrap = true)
    {
        var node = new Node(name, root);
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.Wrap = wrap;
        text.Rect.SizeDelta = new Vector2(width, 60);
    }
}
