/*
 * Checks how tabs, toggles and buttons respond to input through animator parameters, scale and
 * haptics. Helpers build a live widget and step the host so that it has started; the tests then
 * set properties or call the pointer handlers directly, with no real pointer. Animator states and
 * the bounce need further frames to move, while parameters and the reset on hiding are read at
 * once.
 */
using System.Numerics;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Animators;
using Orvane.UIKit.Widgets;

namespace Orvane.UIKit.Tests.Widgets;

public class TabAndPressTests : WorldTest
{
    /// <summary>
    /// Each name serves twice: as the trigger's name and, in lower case, as the state it leads to.
    /// </summary>
    private static readonly string[] Looks = ["Normal", "Pressed", "Disabled"];

    /// <summary>A tab whose animator enters the state named after each trigger, from any state.</summary>
    private (TabToggle Tab, Animator Animator) Tab(bool on, bool interactable = true)
    {
        var node = Live("Tab");
        // The node stays inactive while it is built, so the tab is first enabled with its animator
        // complete and its starting values in place.
        node.SetActive(false);
        var animator = node.AddComponent<Animator>();
        foreach (var look in Looks)
        {
            animator.States.Add(new AnimatorState { Name = look.ToLowerInvariant() });
            animator.Parameters.Add(new AnimatorParameter { Name = look, Kind = AnimatorParameterKind.Trigger });
            animator.Transitions.Add(
                new AnimatorTransition
                {
                    To = look.ToLowerInvariant(),
                    Conditions = [new AnimatorCondition { Parameter = look, Mode = AnimatorConditionMode.If }],
                }
            );
        }
        // No transition uses this trigger, so it shows in no state and a test has to read the
        // parameter itself.
        animator.Parameters.Add(new AnimatorParameter { Name = "Instant", Kind = AnimatorParameterKind.Trigger });
        var tab = node.AddComponent<TabToggle>();
        tab.isOn = on;
        tab.interactable = interactable;
        node.SetActive(true);
        Host.Step(2);
        return (tab, animator);
    }

    [Fact]
    public void A_tab_shows_on_off_and_disabled_only_through_its_triggers()
    {
        var (tab, animator) = Tab(on: true);
        Assert.Equal("pressed", animator.CurrentStateName);

        tab.IsOn = false;
        Host.Step();
        Assert.Equal("normal", animator.CurrentStateName);

        tab.Interactable = false;
        Host.Step();
        Assert.Equal("disabled", animator.CurrentStateName);

        // The value changes while the tab is still disabled; once it is usable again, it must show
        // the new value and not the look it had before.
        tab.IsOn = true;
        tab.Interactable = true;
        Host.Step();
        Assert.Equal("pressed", animator.CurrentStateName);
    }

    [Fact]
    public void Enabling_a_tab_that_cannot_be_used_shows_it_disabled_at_once()
    {
        var (tab, animator) = Tab(on: true, interactable: false);
        Assert.Equal("disabled", animator.CurrentStateName);
        tab.Node.SetActive(false);
        // The parameter is read with no frame step, so enabling the tab must itself raise the
        // trigger.
        tab.Node.SetActive(true);
        Assert.True(animator.GetBool("Instant"));
    }

    [Fact]
    public void Without_a_window_manager_a_tab_click_raises_nothing_and_changes_nothing()
    {
        var (tab, _) = Tab(on: false);
        var clicks = 0;
        tab.ClickAction = _ => clicks++;
        // The handler is called directly with no window manager set up, so the click must end
        // before both the action and the change of value.
        tab.OnPointerClick(new PointerEvent());
        Assert.Equal(0, clicks);
        Assert.False(tab.IsOn);
    }

    [Fact]
    public void A_group_keeps_one_tab_on()
    {
        var group = Live("Strip").AddComponent<TabGroup>();
        var tabs = Enumerable.Range(0, 3).Select(_ => Tab(on: false).Tab).ToList();
        tabs[0].Group = group;
        // The others take the strip they stand in.
        tabs[1].Node.SetParent(group.Node);
        tabs[2].Node.SetParent(group.Node);
        // The tabs were first enabled before they had a strip. Switching each off and on runs its
        // enabling again, now that it has one to join.
        foreach (var tab in tabs)
        {
            tab.Node.SetActive(false);
            tab.Node.SetActive(true);
        }
        tabs[0].IsOn = true;
        // Turning the third tab on must turn the first off, since the test never does so itself.
        tabs[2].IsOn = true;
        Assert.Equal([false, false, true], tabs.Select(t => t.IsOn));
        Assert.Same(tabs[2], group.ActiveTab);
    }

    [Fact]
    public void A_toggle_animation_follows_the_toggle_from_its_first_value_and_presses_before_it_clicks()
    {
        var node = Live("Toggle");
        node.SetActive(false);
        var animator = node.AddComponent<Animator>();
        animator.Parameters.Add(new AnimatorParameter { Name = "Pressed", Kind = AnimatorParameterKind.Bool });
        animator.Parameters.Add(new AnimatorParameter { Name = "Selected", Kind = AnimatorParameterKind.Bool });
        animator.Parameters.Add(new AnimatorParameter { Name = "Click", Kind = AnimatorParameterKind.Trigger });
        var toggle = node.AddComponent<Toggle>();
        // The toggle is turned on before the animation is added and without raising a change, so
        // "Selected" can only come from reading the toggle's value at the start.
        toggle.SetWithoutNotify(true);
        var animation = node.AddComponent<ToggleAnimation>();
        node.SetActive(true);
        Host.Step();
        Assert.True(animator.GetBool("Selected"));

        animation.OnPointerDown(new PointerEvent());
        Assert.True(animator.GetBool("Pressed"));
        Assert.True(animator.GetBool("Click"));
        animation.OnPointerUp(new PointerEvent());
        toggle.IsOn = false;
        // Both flags are read without a frame step, so the release and the change of value must
        // write them directly.
        Assert.False(animator.GetBool("Pressed"));
        Assert.False(animator.GetBool("Selected"));
    }

    /// <summary>
    /// The scale is set before the first frame, so the bounce never runs at another rest size.
    /// Tests use scales other than one to show that the press is relative.
    /// </summary>
    private (Node Node, ButtonPressBounce Bounce, Button Button) PressableAt(Vector3 scale)
    {
        var node = Live("Button");
        node.AddComponent<RectTransform>();
        var button = node.AddComponent<Button>();
        var bounce = node.AddComponent<ButtonPressBounce>();
        node.LocalScale = scale;
        Host.Step();
        return (node, bounce, button);
    }

    [Fact]
    public void A_held_button_sinks_from_its_own_scale_swings_past_it_on_release_and_settles_back()
    {
        var (node, bounce, _) = PressableAt(new Vector3(2, 2, 1));
        bounce.OnPointerDown(new PointerEvent());
        Host.StepSeconds(0.2);
        // The press takes each axis to 0.93 of its own rest value: 2 becomes 1.86 and the depth of
        // 1 becomes 0.93.
        Assert.Equal(new Vector3(1.86f, 1.86f, 0.93f), node.LocalScale, new Vector3Near(1e-4f));

        bounce.OnPointerUp(new PointerEvent());
        var widest = 0f;
        for (var i = 0; i < 20; i++)
        {
            Host.Step();
            // The swing past the rest size is brief, so the largest width over the 20 frames is
            // kept instead of one sampled at a guessed moment.
            widest = MathF.Max(widest, node.LocalScale.X);
        }
        Assert.True(widest > 2.05f, $"no swing past the rest size: {widest}");
        // There is no tolerance here: the bounce has to end on the rest scale itself, or repeated
        // presses could make the button drift.
        Assert.Equal(new Vector3(2, 2, 1), node.LocalScale);
    }

    [Fact]
    public void A_button_that_cannot_be_used_does_not_sink_and_one_hidden_mid_press_comes_back_whole()
    {
        var (node, bounce, button) = PressableAt(Vector3.One);
        button.Interactable = false;
        bounce.OnPointerDown(new PointerEvent());
        Host.Step(5);
        Assert.Equal(Vector3.One, node.LocalScale);

        button.Interactable = true;
        bounce.OnPointerDown(new PointerEvent());
        Host.Step(2);
        Assert.NotEqual(Vector3.One, node.LocalScale);
        // Hiding stops the press midway. The scale and the pressed flag must be reset in this
        // call, since a hidden node cannot be left to finish its animation.
        node.SetActive(false);
        Assert.Equal(Vector3.One, node.LocalScale);
        Assert.False(bounce.IsPressed);
    }

    [Fact]
    public void Haptic_feedback_is_asked_only_of_a_device_that_has_it_and_only_for_a_usable_button()
    {
        var node = Live("Button");
        node.AddComponent<RectTransform>();
        var button = node.AddComponent<Button>();
        var press = node.AddComponent<ClickHaptics>();
        var click = node.AddComponent<UIClickHaptics>();
        press.DownFeedback = EnumHapticFeedback.UIClick;
        Host.Step();

        // No haptics device has been assigned yet, so this press and the click after it must pass
        // quietly.
        press.OnPointerDown(new PointerEvent());
        button.Click();
        var device = new RecordingHaptics();
        (press.Haptics, click.Haptics) = (device, device);
        press.OnPointerDown(new PointerEvent());
        press.OnPointerUp(new PointerEvent());
        button.Click();
        button.Interactable = false;
        press.OnPointerDown(new PointerEvent());

        // The three ids come from the press, the release and the click made with the device set
        // and the button usable. The last press, on an unusable button, adds none.
        Assert.Equal([1, 0, 1], device.Played);
    }

    private sealed class RecordingHaptics : HapticsManager
    {
        public List<int> Played { get; } = [];

        public override void Feedback(int id) => Played.Add(id);
    }

    /// <summary>
    /// Compares by distance, since eased scales carry rounding errors. The hash is constant because
    /// two vectors that count as equal must not have different hashes.
    /// </summary>
    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
