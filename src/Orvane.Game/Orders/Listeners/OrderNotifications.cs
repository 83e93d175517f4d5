/*
 * Passes each order event on to the registered listeners that implement the matching interface,
 * skipping the others. It implements those interfaces itself, so its owner raises an event by
 * calling the method of the same name. An exception in one listener keeps the event from those
 * after it.
 */
namespace Orvane.Game.Orders;

/// <summary>The order event fan-out of one generator.</summary>
public sealed class OrderNotifications
    : OrderMultipleDelegate<IOrderDelegate>,
        IOrderLoadedDelegate,
        IOrderStartedDelegate,
        IOrderFinishedDelegate,
        IOrderCompletedDelegate,
        IChangedPAZLevelDelegate
{
    public void OnOrderLoaded(Order order) => ForeachDelegates<IOrderLoadedDelegate>(d => d.OnOrderLoaded(order));

    public void OnOrderStarted(Order order) => ForeachDelegates<IOrderStartedDelegate>(d => d.OnOrderStarted(order));

    public void OnOrderFinished(Order order) => ForeachDelegates<IOrderFinishedDelegate>(d => d.OnOrderFinished(order));

    public void OnOrderCompleted(Order order) =>
        ForeachDelegates<IOrderCompletedDelegate>(d => d.OnOrderCompleted(order));

    public void OnChangedPAZLevel(uint level) =>
        ForeachDelegates<IChangedPAZLevelDelegate>(d => d.OnChangedPAZLevel(level));
}
