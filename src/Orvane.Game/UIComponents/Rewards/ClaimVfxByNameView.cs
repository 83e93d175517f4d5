using Orvane.Engine;
using Orvane.UIKit.Views;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>Plays the one-shot effect a bound name gives, at this object, each time the name is set; empty plays nothing.</summary>
public sealed class ClaimVfxByNameView : ValueViewBase<string>
{
    public override void OnValueChanged(string value)
    {
        if (!HasViewModel || string.IsNullOrEmpty(value) || IsDestroyed || !Node.ActiveInHierarchy)
            return;
        RewardsVFX.PlayClaimReward(value, Node.Position, Node, "", "", DestroyToken);
    }
}
