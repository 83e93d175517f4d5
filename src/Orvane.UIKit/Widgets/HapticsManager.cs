namespace Orvane.UIKit.Widgets;

/// <summary>
/// The device's touch feedback as controls ask for it: a registered pattern played by id. The game makes none where
/// the device has no vibration, and the click components then stay still.
/// </summary>
public abstract class HapticsManager
{
    /// <summary>Plays the pattern registered under <paramref name="id"/>; an id never registered is a fault of the caller.</summary>
    public abstract void Feedback(int id);
}
