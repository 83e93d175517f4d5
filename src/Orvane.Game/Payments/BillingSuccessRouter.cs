using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Rewards;
using Orvane.Game.UIComponents;
using Orvane.Schema;
using Orvane.UIKit.Popups;
using Orvane.UIKit.Windows;

namespace Orvane.Game.Payments;

/// <summary>
/// Shows what a completed purchase brought, once: a running live event that sells it takes it first, then an open
/// window that sells such goods; otherwise the game queues its own reward window.
/// </summary>
public sealed class BillingSuccessRouter : IDisposable
{
    /// <summary>The popup queue's item flags that let the reward window wait for any other window.</summary>
    public const int AllContextFlags = 32768;

    private readonly IFactory _factory;
    private bool _disposed;

    public BillingSuccessRouter(IFactory factory)
    {
        _factory = factory;
        EventBus.Subscribe<BillingSuccessEvent>(OnBillingSuccess);
    }

    public void OnBillingSuccess(BillingSuccessEvent e)
    {
        if (_factory.Find<IActivityManager>() is { } activities)
            foreach (var part in activities.Parts)
                if (part is IActivityBillingPart billing && billing.TryShowBillingSuccessWindow(e))
                    return;
        if (_factory.Find<UI>() is { } ui)
        {
            using var handlers = ui.FindComponents<BillingRewardHandler>();
            foreach (var handler in handlers)
                if (handler is { IsDestroyed: false } && handler.TryHandleEvent(e.Request))
                    return;
        }
        // The queue holds one reward window at a time: a purchase completed while it still waits (two payments
        // recovered at start, say) is shown in that same window rather than dropped as a duplicate.
        if (_waiting is { } waiting)
        {
            waiting.AddRange(e.Request.GetRewards());
            return;
        }
        var rewards = new List<IReadOnlyItemAmount>(e.Request.GetRewards());
        _waiting = rewards;
        Queue(rewards);
    }

    private void Queue(List<IReadOnlyItemAmount> rewards) =>
        _factory
            .Get<UIScheduler>()
            .Add(
                () => rewards.Count > 0,
                () =>
                {
                    Settle(rewards);
                    return BillingRewardHandler.MakeRewardsAnim(rewards, _factory);
                },
                EnumUISchedulerPreset.BILLING_REWARDS,
                AllContextFlags,
                cancel: () => QueueAgain(rewards),
                accept: () => Settle(rewards),
                diagOnDuplicate: () => Settle(rewards)
            );

    // Dropped before it opened as the player left the screen: what was paid for is already in the inventory, so the
    // window waits for the next screen, queued once the scene that dropped it has finished its reset. A game being
    // closed lets it go.
    private void QueueAgain(List<IReadOnlyItemAmount> rewards)
    {
        if (_disposed || World.Current is not { } world)
        {
            Settle(rewards);
            return;
        }
        QueueAgainAsync(world, rewards).Forget();
    }

    private async Task QueueAgainAsync(World world, List<IReadOnlyItemAmount> rewards)
    {
        try
        {
            await world.Waits.NextFrame(default);
        }
        catch (OperationCanceledException) { }
        if (_disposed || !ReferenceEquals(_waiting, rewards))
            Settle(rewards);
        else
            Queue(rewards);
    }

    // The window's rewards are fixed once it opens or its request is gone.
    private void Settle(List<IReadOnlyItemAmount> rewards)
    {
        if (ReferenceEquals(_waiting, rewards))
            _waiting = null;
    }

    private List<IReadOnlyItemAmount>? _waiting;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        EventBus.Unsubscribe<BillingSuccessEvent>(OnBillingSuccess);
    }
}
