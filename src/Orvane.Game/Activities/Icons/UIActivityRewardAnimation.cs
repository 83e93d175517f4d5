using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities.Board;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Activities.Icons;

/// <summary>
/// Sits on an event's mark on an order card: when the order is delivered, the board items the event paid for it
/// come out of the mark one after another and drop onto their cells, or into the inventory box.
/// </summary>
public sealed class UIActivityRewardAnimation : Component, IInjectionTarget
{
    public float _startDelay;
    public float _rewardsOffset;
    public float _rewardsInterval;
    public EnumActivityType _activityType;

    /// <summary>The sound of the first item leaving the mark; none when empty.</summary>
    public string _startAnimationSfx = "";

    [InjectOptional]
    private IActivityManager? _activityManager = null;

    /// <summary>Starts the event's items for the order from <paramref name="from"/>; false when the event pays none through the board.</summary>
    public bool TryStartAnimation(Node from, Order order, out float duration)
    {
        duration = 0;
        if (
            _activityManager?.FindRunningActivityByType(_activityType)?.FindImplementation<IActivityM2RewardProcessor>()
            is not { RewardsProcessor: { } processor }
        )
            return false;
        processor
            .StartAnimation(
                from,
                order,
                _activityType,
                _rewardsInterval,
                _startDelay,
                _rewardsOffset,
                _startAnimationSfx
            )
            .Forget();
        duration = _startDelay + processor.GetAnimationDuration(order, _activityType, _rewardsInterval, _rewardsOffset);
        return true;
    }
}
