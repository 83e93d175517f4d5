/*
 * Plays button presses against a resorter that moves pressed buttons to the end of a vertical
 * list, and judges it by the order of the list's children. Stage builds a list of A, B and C in a
 * headless host and lets it run two frames. The tests then click or call Resort, step simulated
 * time and read the order back through Order. The caller owns the host and disposes it, so each
 * test binds it to a using variable.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Game.Lobby;

namespace Orvane.Game.Tests.Lobby;

public sealed class ButtonListResorterTests
{
    /// <summary>
    /// The flight time is written before the resorter joins the list, so it already holds at the
    /// component's first frame. Zero is allowed and means a jump without a visible flight.
    /// </summary>
    private static (HeadlessHost Host, Node List, VerticalButtonListResorter Resorter) Stage(float flight = 0.45f)
    {
        var host = new HeadlessHost();
        var list = new Node("List");
        list.AddComponent(new RectTransform { SizeDelta = new Vector2(300, 600) });
        list.AddComponent(new VerticalLayoutGroup { Spacing = 10 });
        foreach (var name in new[] { "A", "B", "C" })
        {
            var button = new Node(name);
            button.AddComponent(new RectTransform { SizeDelta = new Vector2(300, 100) });
            button.AddComponent(new Image());
            button.AddComponent(new Button());
            button.AddComponent(new ButtonColorOnClick());
            button.SetParent(list);
        }
        var resorter = new VerticalButtonListResorter { _flightDuration = flight };
        list.AddComponent(resorter);
        // The tree enters the scene only once buttons, layout and resorter are all in place; the
        // two frames after it let them start before a test clicks.
        list.SetScene(host.World.PersistentScene);
        host.Step(2);
        return (host, list, resorter);
    }

    /// <summary>
    /// Placeholder nodes count as children too, so an exact match such as "B C A" also proves that
    /// no gap was left in the list.
    /// </summary>
    private static string Order(Node list) => string.Join(" ", list.Children.Select(c => c.Name));

    [Fact]
    public void A_pressed_button_flies_once_to_the_end_and_keeps_its_done_colour()
    {
        var (host, list, _) = Stage();
        using var _h = host;
        var a = list.Find("A")!;
        a.GetComponent<Button>()!.Click();
        // The second press comes before any frame has run and must not start a second flight. The
        // order is unchanged at 0.1 s, a placeholder marks the gap at 0.6 s, and A has landed by
        // 1.2 s.
        a.GetComponent<Button>()!.Click();
        host.StepSeconds(0.1);
        Assert.Equal("A B C", Order(list));
        host.StepSeconds(0.5);
        Assert.Contains("_virtual_from", Order(list));
        host.StepSeconds(0.6);

        Assert.Equal("B C A", Order(list));
        // The landed button has to be an ordinary member of the layout again, at full scale and no
        // longer ignored by the layout group.
        Assert.Equal(Vector3.One, a.LocalScale);
        Assert.False(a.GetComponent<LayoutElement>()!.IgnoreLayout);
        Assert.Equal(new Color(0.2f, 0.8f, 0.45f, 1f), a.GetComponent<Image>()!.Color);
        host.StepSeconds(1.5);
        Assert.Equal("B C A", Order(list));
    }

    // A list that stays put while it stands (the developer menu) flies its buttons only when asked, one at a time.
    [Fact]
    public void A_list_that_does_not_resort_on_presses_keeps_its_buttons_until_asked_then_flies_each_once()
    {
        var (host, list, resorter) = Stage();
        using var _h = host;
        // Switched off after the list has started, so the flag has to take effect at the time of
        // the press.
        resorter._resortOnClick = false;
        var a = list.Find("A")!.GetComponent<Button>()!;
        for (var i = 0; i < 3; i++)
        {
            a.Click();
            host.StepSeconds(1);
        }
        Assert.Equal("A B C", Order(list));
        // A press alone turns the button to its done colour, but only a flight would enter it in
        // DoneButtons.
        Assert.Empty(resorter.DoneButtons);
        Assert.Equal(new Color(0.2f, 0.8f, 0.45f, 1f), a.Node.GetComponent<Image>()!.Color);

        var flight = resorter.Resort(a);
        Assert.False(flight.IsCompleted);
        host.StepSeconds(1.2);
        Assert.True(flight.IsCompleted);
        Assert.Equal("B C A", Order(list));
        // A button that has already flown gets a task that is complete on return, so a caller
        // awaiting it is not held up.
        Assert.True(resorter.Resort(a).IsCompleted);
        host.StepSeconds(1.2);
        Assert.Equal("B C A", Order(list));
    }

    [Fact]
    public void The_last_button_still_ends_last_and_a_zero_flight_jumps_there_at_once()
    {
        var (host, list, _) = Stage(flight: 0);
        using var _h = host;
        // C is already last, so its press leaves the order as it was. A, pressed later, must still
        // go behind it, which gives B C A.
        list.Find("C")!.GetComponent<Button>()!.Click();
        // With no flight time, 0.35 s has to cover only the delay between press and move.
        host.StepSeconds(0.35);
        Assert.Equal("A B C", Order(list));
        list.Find("A")!.GetComponent<Button>()!.Click();
        host.StepSeconds(0.35);
        Assert.Equal("B C A", Order(list));
    }

    [Fact]
    public void A_button_taken_out_of_the_list_before_the_delay_does_not_fly_and_new_buttons_are_heard()
    {
        var (host, list, resorter) = Stage();
        using var _h = host;
        var b = list.Find("B")!;
        b.GetComponent<Button>()!.Click();
        b.SetParent(null);
        host.StepSeconds(1);
        Assert.Equal("A C", Order(list));
        Assert.Null(b.Parent);

        var d = new Node("D");
        d.AddComponent(new RectTransform { SizeDelta = new Vector2(300, 100) });
        d.AddComponent(new Button());
        d.SetParent(list);
        // D starts in front, making D A C, so that its move to the end shows in the order. The
        // frame after it gives the resorter time to notice the new button before the click.
        d.SetAsFirstSibling();
        host.Step(1);
        d.GetComponent<Button>()!.Click();
        host.StepSeconds(1);
        Assert.Equal("A C D", Order(list));
        Assert.Contains(d.GetComponent<Button>()!, resorter.DoneButtons);
    }

    // A list filled again destroys its buttons, one of them perhaps in flight: the gap it flew from closes with it.
    [Fact]
    public void A_button_destroyed_during_its_flight_leaves_no_placeholder_behind()
    {
        var (host, list, _) = Stage();
        using var _h = host;
        list.Find("A")!.GetComponent<Button>()!.Click();
        // Half a second after the press A is in the air, which the placeholder confirms;
        // destroying it earlier would not test the gap's removal.
        host.StepSeconds(0.5);
        Assert.Contains("_virtual_from", Order(list));
        list.Find("A")!.Destroy();
        host.StepSeconds(0.5);
        Assert.Equal("B C", Order(list));
    }
}
