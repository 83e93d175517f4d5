using Orvane.Engine;
using Orvane.UIKit.Views;

namespace Orvane.UIKit.Callbacks;

/// <summary>Switches its node's click callback on and off by the bound flag, off without a view model.</summary>
[Requires(typeof(ButtonOnClickCallback))]
public sealed class ButtonCallbackEnableView : ValueViewBase<bool>
{
    [NotCopied]
    private ButtonOnClickCallback? callback;

    protected override void OnCreated()
    {
        callback = Node.GetComponent<ButtonOnClickCallback>();
        base.OnCreated();
    }

    public override void OnValueChanged(bool value) => callback?.SetActive(value);
}

/// <summary>Switches its node's back-key callback on and off by the bound flag, off without a view model.</summary>
[Requires(typeof(EscapeCallback))]
public sealed class EscapeCallbackEnableView : ValueViewBase<bool>
{
    [NotCopied]
    private EscapeCallback? callback;

    protected override void OnCreated()
    {
        callback = Node.GetComponent<EscapeCallback>();
        base.OnCreated();
    }

    public override void OnValueChanged(bool value) => callback?.SetActive(value);
}
