using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.UIKit.Widgets;

/// <summary>A haptic pulse when the button on its object is clicked or its toggle or tab is switched on.</summary>
public sealed class UIClickHaptics : Component, IInjectionTarget
{
    public EnumHapticFeedback ClickFeedback = EnumHapticFeedback.UIClick;

    /// <summary>The device's haptics; none on a device without them, and then nothing is asked.</summary>
    [InjectOptional]
    public HapticsManager? Haptics;

    [NotCopied]
    private Button? _button;

    [NotCopied]
    private Toggle? _toggle;

    [NotCopied]
    private TabToggle? _tab;

    public bool IsEnabled() => Haptics is not null;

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
        button.Clicked += () => HapticsFeedback(true);
    }

    public void TrySetupToggle()
    {
        if (_toggle is null && Node.GetComponent<Toggle>() is { } toggle)
        {
            _toggle = toggle;
            toggle.Changed += on =>
            {
                if (on)
                    HapticsFeedback(on);
            };
        }
        if (_tab is null && Node.GetComponent<TabToggle>() is { } tab)
        {
            _tab = tab;
            tab.Changed += on =>
            {
                if (on)
                    HapticsFeedback(on);
            };
        }
    }

    /// <summary>Asks for the click pulse; the value of the event that calls it does not matter.</summary>
    public void HapticsFeedback(bool value)
    {
        if (IsEnabled())
            Haptics!.Feedback((int)ClickFeedback);
    }
}
