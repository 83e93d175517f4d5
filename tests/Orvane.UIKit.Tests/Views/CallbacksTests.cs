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
        Assert.Equal(["Enabled", "Started", "Disabled", "Destroyed"], _screen.Calls);
    }

    [Fact]
    public void A_callback_naming_a_method_of_other_parameters_fails_when_it_is_bound()
    {
        Callback<ToggleOnValueChangedCallback>("Typed");
        Assert.Contains(Failed, e => e is ArgumentException);
    }
}
