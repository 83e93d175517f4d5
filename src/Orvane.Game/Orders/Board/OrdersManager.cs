/*
 * Connects one order generator to the board controller and the order view. SetGenerator makes and
 * breaks the links, so generator callbacks and board progress reach this class from that call
 * until Destroy. Confirm refreshes and tests readiness, then completes the order; the completion
 * callback takes the items from the board first and adds the rewards after that.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Schema;
using Orvane.Script;
using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>
/// The board screen's end of the orders: ticks the generator, answers its start question with the order's script, and
/// turns a completed order into items taken off the board and rewards paid.
/// </summary>
public sealed class OrdersManager(
    ITimeProvider time,
    ConfM2OrderGenerationSettings confSettings,
    IVMProvider? trelk,
    IOrderFieldController m2Field,
    ScriptTasks? tasks,
    IOrderResourceProvider? resourceProvider,
    OrdersView? ordersView,
    IActiveOrderPoolLevels? pazLevels
) : IViewModel, IOrderCompletedDelegate, IOrderStartedDelegate, IOrderFinishedDelegate
{
    private IOrderGenerator? _ordersGenerator;
    private OrdersView? _ordersView = ordersView;

    public event Action<Order> OnStartedOrderCompletion = _ => { };

    public event Action<Order, List<M2Pos>> OnCompleteOrder = (_, _) => { };

    public event Action<Order> OnFinishOrder = _ => { };

    public ITimeProvider Time => time;

    public ConfM2OrderGenerationSettings ConfSettings => confSettings;

    public IVMProvider? Trelk => trelk;

    public ScriptTasks? Tasks => tasks;

    public IActiveOrderPoolLevels? PazLevels => pazLevels;

    public IOrderGenerator? OrdersGenerator => _ordersGenerator;

    public IOrderFieldController FieldController => m2Field;

    /// <summary>
    /// A destroyed view reads as null, so the null checks on this property also keep late generator
    /// callbacks from touching a dead view.
    /// </summary>
    public OrdersView? OrdersView
    {
        get => _ordersView is { IsDestroyed: false } view ? view : null;
        set => _ordersView = value;
    }

    public void SetGenerator(IOrderGenerator? generator)
    {
        // The old links go first, so passing the same generator again leaves one subscription to
        // the board's progress, not two.
        if (_ordersGenerator is { } old)
        {
            old.Notifications.Remove(this);
            m2Field.OnChangeOrderProgress -= OnChangeOrderProgress;
            old.CanStartOrder = null;
        }
        _ordersGenerator = generator;
        if (generator is null)
            return;
        generator.Notifications.Add(this, true);
        m2Field.OnChangeOrderProgress += OnChangeOrderProgress;
        generator.CanStartOrder = CanStartOrder;
    }

    public void Tick() => _ordersGenerator?.Tick();

    public bool CanStartOrder(ConfOrder confOrder) => OrdersExtensions.ExecuteOrderStartConditionBhv(this, confOrder);

    public bool IsCompletedOrder(string identifier) => _ordersGenerator?.IsCompletedOrder(identifier) ?? false;

    /// <summary>The player's confirmation on a card: the board is asked again first, so only what it holds is delivered.</summary>
    public bool Confirm(Order order)
    {
        if (!order.IsActive() || _ordersGenerator?.PAZ.Contains(order) != true)
            return false;
        // CheckAll rewrites the readiness flags from the present board, so it must run before
        // IsReadyToFinish is read.
        if (m2Field is OrderFieldControllerBase controller)
            controller.CheckAll();
        if (!order.IsReadyToFinish)
            return false;
        order.OnComplete();
        return true;
    }

    public void OnOrderStarted(Order order) => OrdersView?.NewItemView(order);

    public void OnOrderFinished(Order order)
    {
        if (OrdersView is not null)
            OnFinishOrder(order);
    }

    public void OnOrderCompleted(Order order)
    {
        // Raised before the board has answered, so a listener may hear of a start that no
        // OnCompleteOrder follows.
        OnStartedOrderCompletion(order);
        if (!m2Field.CompleteOrder(order, out var positions))
        {
            Log.Error($"Order {order.Id} was confirmed but the board no longer holds its items; nothing is paid");
            OrdersView?.RemoveItemView(order);
            return;
        }
        if (OrdersView is not null)
            OnCompleteOrder(order, positions);
        // Reached only once CompleteOrder has removed the items. It does not depend on a live
        // view, unlike the event above; with no provider, no reward is added.
        resourceProvider?.Add(order, order.Rewards);
    }

    /// <summary>
    /// With the generator gone, Tick does nothing and Confirm returns false.
    /// </summary>
    public void Destroy() => SetGenerator(null);

    private void OnChangeOrderProgress(List<Order> orders) => OrdersView?.Sync(orders);
}
