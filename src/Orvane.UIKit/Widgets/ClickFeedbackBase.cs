using Orvane.Engine;

namespace Orvane.UIKit.Widgets;

/// <summary>
/// Hears the click of the button on its object, and its toggle or tab being switched on, and answers each with a
/// feedback of its own (a sound, a pulse).
/// </summary>
public abstract class ClickFeedbackBase : Component
{
    [NotCopied]
    private Button? _button;

    [NotCopied]
    private Toggle? _toggle;

    [NotCopied]
    private TabToggle? _tab;

    protected override void OnCreated()
    {
        TrySetupButton();
        TrySetupToggle();
    }

    public void TrySetupButton()
    {
        if (_button is not null || Node.GetComponent<Button>() is not { } button)
            return;
        _button = button;
        button.Clicked += () => Feedback(true);
    }

    public void TrySetupToggle()
    {
        if (_toggle is null && Node.GetComponent<Toggle>() is { } toggle)
        {
            _toggle = toggle;
            toggle.Changed += FeedbackWhenOn;
        }
        if (_tab is null && Node.GetComponent<TabToggle>() is { } tab)
        {
            _tab = tab;
            tab.Changed += FeedbackWhenOn;
        }
    }

    /// <summary>The feedback itself; the value of the event that calls it does not matter.</summary>
    protected abstract void Feedback(bool value);

    private void FeedbackWhenOn(bool on)
    {
        if (on)
            Feedback(on);
    }
}
