/*
 * Forwards button clicks to the command binding that the base class creates. The base calls LookUp
 * before Attach, so the button is cached by the time the click handler is added.
 */
using Orvane.Engine;

namespace Orvane.UIKit.Callbacks;

/// <summary>Calls a view-model method on each click of its node's button, while it is active.</summary>
[Requires(typeof(Button))]
public class ButtonOnClickCallback : CommandCallback
{
    [NotCopied]
    private Button? _button;

    [NotCopied]
    private bool _active = true;

    public bool IsActive => _active;

    public void SetActive(bool value) => _active = value;

    protected override void LookUp() => _button = Node.GetComponent<Button>();

    protected override void Attach()
    {
        if (_button is not null)
            Subscribe(_button);
    }

    protected override void Detach()
    {
        if (_button is not null)
            Unsubscribe(_button);
    }

    /// <summary>
    /// An override that listens to another event must override Unsubscribe to match, or OnClick
    /// stays attached.
    /// </summary>
    protected virtual void Subscribe(Button button) => button.Clicked += OnClick;

    protected virtual void Unsubscribe(Button button) => button.Clicked -= OnClick;

    protected void OnClick()
    {
        // Tested at each click, so SetActive takes effect without subscribing again.
        if (_active)
            Execute();
    }
}
