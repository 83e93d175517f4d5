using System.Globalization;
using Orvane.Engine;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>The claim effect of a reward widget.</summary>
public static class RewardWidgetExtensions
{
    /// <summary>Plays the claim effect of the template where the widget stands, with its icon and amount; returns at once.</summary>
    public static void PlayClaimRewardVfx(
        this AbstractRewardWidget? widget,
        string template,
        RectTransform? parent,
        System.Numerics.Vector3 offset,
        CancellationToken token
    )
    {
        if (widget is null || widget.IsDestroyed || widget.Node.IsDestroyed)
            return;
        RewardsVFX.PlayClaimReward(
            template,
            widget.Node.Position + offset,
            parent?.Node,
            widget.GetIcon(),
            widget.Amount.ToString(CultureInfo.InvariantCulture),
            token
        );
    }
}
