/*
 * Drives InputField and Button on a headless host with fed text, keys and pointer events. The
 * interaction tests put one node on a canvas and press at (540, 960), the middle of the headless
 * window, where that node stands. Fed text reaches a field at the next Host.Step, and only if a
 * tap has focused it first. The filter test needs none of this and asks the field directly.
 */
using System.Numerics;

namespace Orvane.Engine.Tests;

public class InputFieldTests : EngineTest
{
    [Fact]
    public void Typing_goes_through_the_filter_and_limit_and_enter_submits()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("field", canvas);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 80);
        var field = node.AddComponent<InputField>();
        field.TextView = new Node("text", node).AddComponent<Text>();
        field.Filter = CharacterFilter.Integer;
        field.CharacterLimit = 4;
        var submitted = new List<string>();
        field.Submitted += submitted.Add;

        // Text fed before the focus is dropped, not kept for later: none of it appears in the
        // value checked after the tap.
        World.Input.FeedText("12");
        Host.Step();
        Assert.Equal("", field.Value); // not focused yet

        Host.Tap(new Vector2(540, 960));
        Assert.True(field.IsFocused);
        // The filter refuses "a" and ".", which leaves "-12345"; the limit of four counts the
        // sign, so "-123" stays and "4" and "5" are refused.
        World.Input.FeedText("-1a2.345");
        Host.Step();
        Assert.Equal("-123", field.Value);
        Assert.Equal("-123", field.TextView.Value);

        Host.Press(Key.Backspace);
        Assert.Equal("-12", field.Value);
        Host.Press(Key.Enter);
        Assert.Equal(["-12"], submitted);
        Assert.False(field.IsFocused);
    }

    [Fact]
    public void A_value_wider_than_its_view_shows_its_end_and_keeps_the_whole()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("field", canvas);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 80);
        var field = node.AddComponent<InputField>();
        field.TextView = new Node("text", node).AddComponent<Text>();
        field.TextView.Font = TestAssets.MonoFont();
        field.TextView.FontSize = 10;
        field.TextView.Rect.SizeDelta = new Vector2(100, 20); // ten letters of the test face

        Host.Tap(new Vector2(540, 960));
        // Ten letters fill the view exactly and must still be shown without a cut.
        World.Input.FeedText("abcdefghij");
        Host.Step();
        Assert.Equal("abcdefghij", field.TextView.Value);

        World.Input.FeedText("klmno");
        Host.Step();
        Assert.Equal("abcdefghijklmno", field.Value);
        var shown = field.TextView.Value;
        // The five new letters no longer fit, so the front gives way to an ellipsis and the end,
        // where typing goes on, stays in sight. Value keeps the full fifteen letters.
        Assert.StartsWith("\u2026", shown);
        Assert.EndsWith("klmno", shown);
        Assert.True(field.TextView.PreferredWidth <= 100, shown);
        Assert.True(shown.Length >= 9, shown); // no more cut than the room needs

        // Twice the width has room for the whole text. Nothing is typed here, so the shown part
        // must be worked out again from the new size alone.
        field.TextView.Rect.SizeDelta = new Vector2(200, 20);
        Host.Step();
        Assert.Equal("abcdefghijklmno", field.TextView.Value);
    }

    [Theory]
    [InlineData(CharacterFilter.Email, "a@b@c.d e", "a@bc.de")]
    [InlineData(CharacterFilter.Name, " Анна  Мария1", "Анна Мария")]
    [InlineData(CharacterFilter.Decimal, "1.2.3", "1.23")]
    public void Filters_keep_only_what_fits(CharacterFilter filter, string typed, string kept)
    {
        var field = new Node("f").AddComponent<InputField>();
        field.Filter = filter;
        var text = "";
        foreach (var c in typed)
            if (field.Accepts(text, text.Length, c))
                text += c;
        Assert.Equal(kept, text);
    }

    [Fact]
    public void A_long_press_is_not_also_a_click()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("b", canvas);
        node.AddComponent<Image>();
        var button = node.AddComponent<Button>();
        button.LongPressSeconds = 0.5f;
        var (clicks, longs) = (0, 0);
        button.Clicked += () => clicks++;
        button.LongPressed += () => longs++;

        Host.PointerDown(new Vector2(540, 960));
        // 0.6 seconds passes the limit of 0.5, so the long press is raised while the pointer is
        // down and the release must add no click. The one click counted comes from the tap that
        // follows.
        Host.StepSeconds(0.6);
        Host.PointerUp(new Vector2(540, 960));
        Host.Step();
        Host.Tap(new Vector2(540, 960));

        Assert.Equal((1, 1), (clicks, longs));
    }

    // A press held long enough is a long press only while it stays within the drag threshold of where it went down: a
    // slow slide past it is no long press, even when it comes back before the time is up.
    [Theory]
    [InlineData("3", 1)]
    [InlineData("12", 0)]
    [InlineData("12 0", 0)]
    public void A_press_slid_past_the_drag_threshold_is_no_long_press(string slides, int expected)
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("b", canvas);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 100);
        var button = node.AddComponent<Button>();
        button.LongPressSeconds = 0.5f;
        var longs = 0;
        button.LongPressed += () => longs++;
        var at = new Vector2(540, 960);

        Host.PointerDown(at);
        Host.Step();
        // Each number is a distance from the press point, not from the last position. "12 0" goes
        // out and is back by 0.2 seconds, before the limit of 0.5, so the button must remember
        // that the threshold was passed.
        foreach (var dx in slides.Split(' ').Select(float.Parse))
        {
            Host.PointerMove(at + new Vector2(dx, 0));
            Host.StepSeconds(0.1);
        }
        // Holds beyond the limit even without the time spent sliding, so a count of zero can come
        // only from the movement.
        Host.StepSeconds(0.6);
        Host.PointerUp(at);
        Host.Step();

        Assert.Equal(expected, longs);
    }
}
