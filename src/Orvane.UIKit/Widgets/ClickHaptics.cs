using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.UIKit.Widgets;

/// <summary>A haptic pulse on pointer down and another on pointer up, while the button on its object (if any) can be used.</summary>
public sealed class ClickHaptics : Component, IPointerDownHandler, IPointerUpHandler, IInjectionTarget
{
    public EnumHapticFeedback DownFeedback;
    public EnumHapticFeedback UpFeedback;

    /// <summary>The device's haptics; none on a device without them, and then nothing is asked.</summary>
    [InjectOptional]
    public HapticsManager? Haptics;

    public bool IsEnabled() =>
        Haptics is not null && (Node.GetComponent<Button>() is not { } button || button.IsInteractable);

    public void OnPointerDown(PointerEvent e) => Pulse(DownFeedback);

    public void OnPointerUp(PointerEvent e) => Pulse(UpFeedback);

    private void Pulse(EnumHapticFeedback feedback)
    {
        if (IsEnabled())
            Haptics!.Feedback((int)feedback);
    }
}
