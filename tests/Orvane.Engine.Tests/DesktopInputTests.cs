using System.Numerics;
using Orvane.Engine.Desktop;
using Raylib_cs;

namespace Orvane.Engine.Tests;

public class DesktopInputTests : EngineTest
{
    private readonly DesktopInput _input = new();
    private IDesktopInputListener Window => _input;

    private void Frame(params KeyboardKey[] held)
    {
        _input.PollKeys(World.Input, key => held.Contains(key));
        _input.PollWheel(World.Input, null);
        Host.Step();
    }

    // A frame of the mouse as the window reads it: where it stands and whether its button is down now.
    private void PointerFrame(Vector2 position, bool down = false)
    {
        _input.PollPointer(World.Input, position, down);
        Host.Step();
    }

    // The middle of the headless window, where a button stands that counts its clicks.
    private static readonly Vector2 Centre = new(540, 960);

    private Func<int> ButtonInTheMiddle()
    {
        var canvas = World.ActiveScene.Create("canvas");
        canvas.AddComponent<Canvas>();
        var node = new Node("button", canvas);
        node.AddComponent<Image>().Rect.SizeDelta = new Vector2(200, 100);
        var clicks = 0;
        node.AddComponent<Button>().Clicked += () => clicks++;
        return () => clicks;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_click_that_falls_within_one_frame_lands_one_frame_after_another(int clicks)
    {
        var counted = ButtonInTheMiddle();
        PointerFrame(Centre);
        for (var i = 0; i < clicks; i++)
        {
            Window.ButtonHeard(true);
            Window.ButtonHeard(false);
        }
        // The button reads up by the time the frame polls it: only the reports tell of the clicks.
        var downs = 0;
        for (var frame = 0; frame < 2 * clicks + 2; frame++)
        {
            PointerFrame(Centre);
            downs += World.Input.PointerDownThisFrame ? 1 : 0;
        }
        Assert.Equal((clicks, clicks), (downs, counted()));
        Assert.False(World.Input.PointerHeld);
    }

    [Fact]
    public void A_press_the_reports_missed_is_followed_from_the_buttons_state_and_forgotten_clicks_land_nowhere()
    {
        var counted = ButtonInTheMiddle();
        PointerFrame(Centre);
        PointerFrame(Centre, down: true);
        Assert.True(World.Input.PointerHeld);
        PointerFrame(Centre);
        Assert.Equal(1, counted());

        Window.ButtonHeard(true);
        Window.ButtonHeard(false);
        _input.ForgetButtonReports();
        for (var frame = 0; frame < 4; frame++)
            PointerFrame(Centre);
        Assert.Equal(1, counted());
    }

    // The fatal error's dialog stands over a game that no longer polls: a quick click, pressed and let go between two
    // frames, answers it where it was made, and neither it nor a press read from the button's state reaches the game.
    [Fact]
    public void A_dialog_over_the_game_takes_the_click_made_between_two_frames_and_the_game_hears_none()
    {
        var counted = ButtonInTheMiddle();
        PointerFrame(Centre);
        var made = new Vector2(100, 700);
        Window.ButtonHeard(true, made);
        Window.ButtonHeard(false, made);
        Assert.Equal(made, _input.TakeRelease(Centre, downNow: false));
        Assert.Null(_input.TakeRelease(Centre, downNow: false));

        Assert.Null(_input.TakeRelease(Centre, downNow: true));
        Assert.Equal(Centre, _input.TakeRelease(Centre, downNow: false));
        for (var frame = 0; frame < 4; frame++)
            PointerFrame(Centre);
        Assert.Equal(0, counted());
    }

    // A click heard during a slow frame lands, as one heard during a quick one does; one heard while the game stood
    // frozen for longer than half a second (a load) is let go, as made at the picture that stood then.
    [Theory]
    [InlineData(0.016, 1)]
    [InlineData(0.25, 1)]
    [InlineData(0.45, 1)]
    [InlineData(0.8, 0)]
    public void A_click_heard_in_a_slow_frame_lands_and_one_heard_in_a_freeze_does_not(double gap, int landed)
    {
        var counted = ButtonInTheMiddle();
        _input.Listened(10, 0.016);
        PointerFrame(Centre);
        Window.ButtonHeard(true, Centre);
        Window.ButtonHeard(false, Centre);
        _input.Listened(10 + gap, 0.016);
        for (var frame = 0; frame < 3; frame++)
            PointerFrame(Centre);
        Assert.Equal(landed, counted());
    }

    // A quick flick: the press was heard on the button, and by the frame the pointer stands far from it.
    [Fact]
    public void A_press_lands_where_it_was_heard_though_the_pointer_has_moved_on_by_the_frame()
    {
        var counted = ButtonInTheMiddle();
        var away = new Vector2(100, 100);
        PointerFrame(away);
        Window.ButtonHeard(true, Centre);
        Window.ButtonHeard(false, Centre);
        for (var frame = 0; frame < 3; frame++)
            PointerFrame(away);
        Assert.Equal(1, counted());

        Window.ButtonHeard(true, Centre);
        PointerFrame(away, down: true);
        Assert.Equal(Centre, Assert.Single(World.Input.PressedPointers).PressPosition);
        PointerFrame(away, down: true);
        Assert.Equal(away, World.Input.PointerPosition);
        Window.ButtonHeard(false, away);
        PointerFrame(away);
        Assert.Equal((1, 0), (counted(), World.Input.PressedPointerCount));
    }

    [Fact]
    public void A_key_pressed_and_released_within_one_frame_is_read_as_a_press_then_a_release()
    {
        Window.KeyHeard((int)KeyboardKey.Escape, true);
        Window.KeyHeard((int)KeyboardKey.Escape, false);
        Frame();
        Assert.True(World.Input.BackPressed);
        Frame();
        Assert.True(World.Input.GetKeyUp(Key.Escape));
        Frame();
        Assert.False(World.Input.GetKey(Key.Escape) || World.Input.GetKeyUp(Key.Escape));
    }

    [Fact]
    public void A_key_held_over_frames_and_the_right_hand_key_are_followed_as_they_stand()
    {
        Frame(KeyboardKey.RightShift);
        Assert.True(World.Input.GetKeyDown(Key.Shift));
        Window.KeyHeard((int)KeyboardKey.KpEnter, true);
        Frame(KeyboardKey.RightShift, KeyboardKey.KpEnter);
        Assert.True(World.Input.GetKey(Key.Shift) && World.Input.GetKeyDown(Key.Enter));
        Frame();
        Assert.True(World.Input.GetKeyUp(Key.Shift) && World.Input.GetKeyUp(Key.Enter));
    }

    [Fact]
    public void Every_wheel_turn_within_a_frame_adds_up_and_forgotten_turns_scroll_nothing()
    {
        for (var i = 0; i < 5; i++)
            Window.Scrolled(-1);
        Frame();
        Assert.Equal(-5, World.Input.ScrollDelta);
        Window.Scrolled(2);
        _input.ForgetButtonReports();
        Frame();
        Assert.Equal(0, World.Input.ScrollDelta);
    }

    // A slow frame hears a button on a scrolling list pressed and let go, and then the wheel turned: the tap lands and
    // the list scrolls after it. Turned while the button is held, the wheel moves the list under it and there is no click.
    [Fact]
    public void A_turn_heard_after_a_tap_waits_for_it_and_one_heard_while_held_makes_the_press_no_click()
    {
        var counted = ButtonInTheMiddle();
        var button = World.ActiveScene.Find("canvas/button")!;
        var view = new Node("list", button.Parent!);
        view.AddComponent<Image>().Rect.SizeDelta = new Vector2(400, 400);
        var scroll = view.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        scroll.ScrollSensitivity = 10; // a turn moves the button less than its half height: it stays under the pointer
        var content = new Node("rows", view).AddComponent<RectTransform>();
        content.SizeDelta = new Vector2(400, 2000);
        scroll.Content = content;
        button.SetParent(content.Node, keepWorldPosition: true);
        PointerFrame(Centre);
        var before = content.AnchoredPosition;

        Window.ButtonHeard(true, Centre);
        Window.ButtonHeard(false, Centre);
        Window.Scrolled(-1);
        PointerAndWheelFrame();
        Assert.Equal((0, 0f), (counted(), World.Input.ScrollDelta));
        PointerAndWheelFrame();
        Assert.Equal((1, -1f), (counted(), World.Input.ScrollDelta));
        Assert.NotEqual(before, content.AnchoredPosition);

        Window.ButtonHeard(true, Centre);
        Window.Scrolled(-1);
        Window.ButtonHeard(false, Centre);
        for (var frame = 0; frame < 3; frame++)
            PointerAndWheelFrame();
        Assert.Equal(1, counted());
    }

    // A frame as the window's poll makes it: the pointer's next change first, then the wheel's turns.
    private void PointerAndWheelFrame()
    {
        _input.PollPointer(World.Input, Centre, false);
        _input.PollWheel(World.Input, null);
        Host.Step();
    }
}
