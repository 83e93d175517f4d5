using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Rewards;
using Orvane.Game.Windows;
using Orvane.IAP;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Payments;

/// <summary>
/// Lets a window that sells goods show the reward window of a purchase itself, when it chooses, in place of the
/// game's own purchase popup: it takes purchases of the goods groups it lists.
/// </summary>
public sealed class BillingRewardHandler : Component, IInjectionTarget
{
    [Inject, NotCopied]
    private IFactory _factory = null!;

    [InjectOptional, NotCopied]
    private IActivityManager? _activityManager = null;

    public List<EnumBillingGoodsGroup> _billingGroups = [];
    public bool _autoShow;

    [NotCopied]
    private IReadOnlyList<IReadOnlyItemAmount> _rewards = [];

    public IActivityManager? ActivityManager => _activityManager;

    /// <summary>Takes the purchase when its goods group is listed; the rewards are kept even when it is not.</summary>
    public bool TryHandleEvent(PurchaseRequest request)
    {
        if (_billingGroups.Count == 0)
            return false;
        _rewards = [.. request.GetRewards()];
        if (_rewards.Count == 0)
            return false;
        if (request.Offer is not { } offer || !_billingGroups.Contains(offer.Group))
            return false;
        if (_autoShow)
            ShowBillingSuccessEvent();
        return true;
    }

    public void ShowBillingSuccessEvent()
    {
        if (_rewards.Count > 0)
            MakeRewardsAnim(_rewards, _factory).StartPlayback(null);
    }

    public static RewardWindowAnimation MakeRewardsAnim(IReadOnlyList<IReadOnlyItemAmount> rewards, IFactory factory) =>
        GetRewardBuilder(rewards, factory).ShowSequence(null);

    /// <summary>The reward window of a purchase, titled by the billing texts.</summary>
    public static RewardWindowBuilder GetRewardBuilder(IReadOnlyList<IReadOnlyItemAmount> rewards, IFactory factory)
    {
        var title = factory.Get<IConfigs>().Find<ConfBillingUI>("@billing/ui")?.reward_window_title ?? "";
        return new RewardWindowBuilder(factory, rewards).WithTitle(title).WithDescription("");
    }
}
