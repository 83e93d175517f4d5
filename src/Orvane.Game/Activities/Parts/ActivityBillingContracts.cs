using Orvane.Game.Payments;

namespace Orvane.Game.Activities.Parts;

/// <summary>A part of a live event that shows the rewards of a completed purchase in its own window.</summary>
public interface IActivityBillingPart
{
    /// <summary>True when the part has taken the purchase and shows it; nothing else then shows it.</summary>
    bool TryShowBillingSuccessWindow(BillingSuccessEvent e);
}
