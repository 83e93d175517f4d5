/*
 * Starts a reward's flight to the overlay counters when the bound flag arrives as true. OnCreated
 * caches the RewardItemView on the same node, and OnValueChanged reads the reward from it only at
 * that moment, so that view must have its reward before the flag turns.
 */
using Orvane.Core;
using Orvane.Engine;
using Orvane.Schema;
using Orvane.UIKit.Views;

namespace Orvane.Game.UIComponents.Rewards;

/// <summary>Flies the reward of the reward item view beside it to the counters each time the bound flag turns true.</summary>
[Requires(typeof(RewardItemView))]
public sealed class RewardItemVfxByTriggerView : ValueViewBase<bool>, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory? _factory = null;

    [NotCopied]
    private RewardItemView? _rewardItemView;

    protected override void OnCreated()
    {
        base.OnCreated();
        _rewardItemView = Node.GetComponent<RewardItemView>();
    }

    public override void OnValueChanged(bool value)
    {
        if (!value || _factory is null || _rewardItemView is not { IsDestroyed: false } view)
            return;
        // Only an ItemAmount flies; null or another implementation of the interface starts
        // nothing.
        if (view.RewardItem is not ItemAmount reward)
            return;
        RewardsVFX
            .FlyRewardsToOverlayCounters(
                _factory,
                [reward],
                Node.Position,
                EnumRewardPathSourceType.Default,
                EnumFlyRewardContext.CompleteQuest,
                Node.DestroyToken
            )
            .Forget();
    }
}
