/*
 * Checks the components that pass control and lifecycle events to a view-model method chosen by
 * name. The constructor sets up a panel whose holder carries the PanelScreen, whose Calls list
 * records what arrives. Callback and Switch attach a configured callback below that panel, and the
 * tests then change control values or send pointer input through the host. Binding errors do not
 * reach the caller but land in Failed.
 */
using Orvane.Engine;
using Orvane.UIKit.Callbacks;

namespace Orvane.UIKit.Tests.Views;

public class CallbacksTests : UiTest
{
    private readonly Node _root;
    private readonly PanelScreen _screen = new();

    public CallbacksTests()
    {
        _root = World.ActiveScene.Create("Panel");
        _root.AddComponent<Canvas>();
        _root.AddComponent<PanelHolder>().ViewModel = _screen;
    }

    private T Callback<T>(string target, string name = "callback")
        where T : BindingCallbackBase, new()
    {
        // The node stays detached until the holder and target are set, because joining the panel
        // is what binds the callback.
        var node = new Node(name);
        var callback = node.AddComponent<T>();
        callback.ModelHolderBase = _root.GetComponent<PanelHolder>();
        callback.Target = target;
        node.SetParent(_root);
        return callback;
    }

    [Fact]
    public void Control_callbacks_pass_the_control_value()
    {
        // Nothing here adds a Toggle: adding the callback brings its control onto the same node.
        Callback<ToggleOnValueChangedCallback>("Toggled").Node.GetComponent<Toggle>()!.IsOn = true;
        var slider = Callback<IntSliderOnValueChangedCallback>("Slid").Node.GetComponent<Slider>()!;
        (slider.MinValue, slider.MaxValue) = (-5, 5);
        slider.Value = 2.9f;
        slider.Value = -2.9f;
        var field = Callback<InputFieldOnValueChangedCallback>("Typed").Node.GetComponent<InputField>()!;
        field.Value = "net";
        Assert.Equal(["toggled True", "slid 2", "slid -2", "typed net"], _screen.Calls);
        Assert.Empty(Failed);
    }

    [Fact]
    public void A_lifecycle_callback_reports_each_event_in_order()
    {
        var callback = Callback<LifecycleCallback>("Lived");
        Host.Step();
        callback.Node.SetActive(false);
        callback.Node.Destroy();
        Host.Step();
        // Disabled appears once, although the node is first switched off and then destroyed.
        Assert.Equal(["Enabled", "Started", "Disabled", "Destroyed"], _screen.Calls);
    }

    [Fact]
    public void A_callback_naming_a_method_of_other_parameters_fails_when_it_is_bound()
    {
        // Typed receives text while a toggle passes a bool. The mismatch is reported on attaching,
        // before a frame is stepped or the toggle changes.
        Callback<ToggleOnValueChangedCallback>("Typed");
        Assert.Contains(Failed, e => e is ArgumentException);
    }

    private ButtonOnSlideCallback Switch()
    {
        var node = new Node("switch");
        node.AddComponent<Image>().Rect.SizeDelta = new System.Numerics.Vector2(400, 100);
        var knob = new Node("knob", node);
        // The knob is 100 wide and sits 100 right of the control's centre. The pointer tests take
        // x = 540 as the centre, so the knob covers 590 to 690.
        var knobRect = knob.AddComponent<RectTransform>();
        (knobRect.SizeDelta, knobRect.AnchoredPosition) = (new(100, 100), new(100, 0));
        var callback = node.AddComponent<ButtonOnSlideCallback>();
        (callback.ModelHolderBase, callback.Target, callback._sliderRect) = (
            _root.GetComponent<PanelHolder>(),
            "Switched",
            knobRect
        );
        node.SetParent(_root);
        Host.Step();
        return callback;
    }

    [Fact]
    public void A_switch_fires_once_per_crossing_over_the_knob_or_once_for_a_tap()
    {
        Switch();
        Host.Drag(new(640, 960), new(440, 960), steps: 4); // from the knob, left past the centre
        // One call only: the release that ends a crossing drag does not count as a tap as well.
        Assert.Equal(["switched"], _screen.Calls);

        Host.Drag(new(440, 960), new(520, 960), steps: 2); // never over the knob: no crossing, but a tap at release
        Assert.Equal(["switched", "switched"], _screen.Calls);

        var callback = _root.Find("switch")!.GetComponent<ButtonOnSlideCallback>()!;
        Host.Drag(new(640, 960), new(560, 960), steps: 2); // over the knob, not yet past the centre
        Assert.Equal(3, _screen.Calls.Count); // nothing while dragging; the release over the control is a tap
        Assert.True(callback.IsActive);

        Host.Tap(new(540, 960));
        Assert.Equal(4, _screen.Calls.Count);
    }

    [Fact]
    public void A_switch_turned_off_fires_nothing()
    {
        Switch().SetActive(false);
        // The same drag and tap that fire on an active switch, so an empty list is due to the
        // switch being off.
        Host.Drag(new(640, 960), new(440, 960), steps: 4);
        Host.Tap(new(540, 960));
        Assert.Empty(_screen.Calls);
    }
}
