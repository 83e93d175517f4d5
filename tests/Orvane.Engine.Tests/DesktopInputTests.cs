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
}
