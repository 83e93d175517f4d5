using Orvane.Engine;

namespace Orvane.UIKit.Callbacks;

/// <summary>Calls a view-model method with the given node on each click of its node's button.</summary>
[Requires(typeof(Button))]
public sealed class ButtonOnClickCallbackWithSender : CommandCallback<Node>
{
    public Node? sender;

    [NotCopied]
    private Button? _button;

    protected override void LookUp() => _button = Node.GetComponent<Button>();

    protected override void Attach() => _button!.Clicked += OnClick;

    protected override void Detach() => _button!.Clicked -= OnClick;

    private void OnClick() => Execute(sender!);
}

/// <summary>Calls a view-model method with the clicked button itself.</summary>
[Requires(typeof(Button))]
public sealed class ButtonOnClickWithButtonCallback : CommandCallback<Button>
{
    [NotCopied]
    private Button? _button;

    protected override void LookUp() => _button = Node.GetComponent<Button>();

    protected override void Attach() => _button!.Clicked += OnClick;

    protected override void Detach() => _button!.Clicked -= OnClick;

    private void OnClick() => Execute(_button!);
}

/// <summary>Calls a view-model method with each new text of its node's input field.</summary>
[Requires(typeof(InputField))]
public sealed class InputFieldOnValueChangedCallback : CommandCallback<string>
{
    [NotCopied]
    private InputField? _input;

    protected override void LookUp() => _input = Node.GetComponent<InputField>();

    protected override void Attach() => _input!.ValueChanged += Execute;

    protected override void Detach() => _input!.ValueChanged -= Execute;
}

/// <summary>Calls a view-model method with each new value of its node's slider.</summary>
[Requires(typeof(Slider))]
public sealed class SliderOnValueChangedCallback : CommandCallback<float>
{
    [NotCopied]
    private Slider? _slider;

    protected override void LookUp() => _slider = Node.GetComponent<Slider>();

    protected override void Attach() => _slider!.Changed += Execute;

    protected override void Detach() => _slider!.Changed -= Execute;
}

/// <summary>Calls a view-model method with each new slider value cut to a whole number toward zero.</summary>
[Requires(typeof(Slider))]
public sealed class IntSliderOnValueChangedCallback : CommandCallback<float>
{
    [NotCopied]
    private Slider? _slider;

    protected override void LookUp() => _slider = Node.GetComponent<Slider>();

    protected override void Attach() => _slider!.Changed += OnChanged;

    protected override void Detach() => _slider!.Changed -= OnChanged;

    private void OnChanged(float value) => Execute(MathF.Truncate(value));
}

/// <summary>Calls a view-model method with each new state of its node's toggle.</summary>
[Requires(typeof(Toggle))]
public sealed class ToggleOnValueChangedCallback : CommandCallback<bool>
{
    [NotCopied]
    private Toggle? _toggle;

    protected override void LookUp() => _toggle = Node.GetComponent<Toggle>();

    protected override void Attach() => _toggle!.Changed += Execute;

    protected override void Detach() => _toggle!.Changed -= Execute;
}
