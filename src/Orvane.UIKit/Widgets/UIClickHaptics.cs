using Orvane.Core;
using Orvane.Schema;

namespace Orvane.UIKit.Widgets;

/// <summary>A haptic pulse when the button on its object is clicked or its toggle or tab is switched on.</summary>
public sealed class UIClickHaptics : ClickFeedbackBase, IInjectionTarget
{
    public EnumHapticFeedback ClickFeedback = EnumHapticFeedback.UIClick;

    /// <summary>The device's haptics; none on a device without them, and then nothing is asked.</summary>
    [InjectOptional]
    public HapticsManager? Haptics;

    public bool IsEnabled() => Haptics is not null;

    /// <summary>Asks for the click pulse; the value of the event that calls it does not matter.</summary>
    public void HapticsFeedback(bool value)
    {
        if (IsEnabled())
            Haptics!.Feedback((int)ClickFeedback);
    }

    protected override void Feedback(bool value) => HapticsFeedback(value);
}
