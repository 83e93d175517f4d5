using Orvane.UIKit.Mvvm;

namespace Orvane.Game.Orders;

/// <summary>Follows one kind of event of the order cards it is subscribed to.</summary>
public interface IInterfaceOrderTaskEventObserver : IDisposable
{
    void SubscribeOrder(OrderViewModel card);

    void UnsubscribeOrder(OrderViewModel card);
}

/// <summary>
/// Keeps every card of the strip, present and future, subscribed to each registered card observer, so the board
/// screen hears task taps, status changes and story-reward taps without following the strip itself.
/// </summary>
public sealed class OrderTaskEventObserver : IDisposable
{
    private readonly ViewModelList<OrderViewModel> _pool;
    private readonly List<IInterfaceOrderTaskEventObserver> _observers = [];

    public OrderTaskEventObserver(OrdersView strip)
    {
        _pool = strip.ActiveOrderPool;
        foreach (var card in _pool)
            Subscribe(card);
        _pool.CollectionChanged += OnPoolChanged;
    }

    public OrderTaskEventObserver Add(IInterfaceOrderTaskEventObserver observer)
    {
        _observers.Add(observer);
        foreach (var card in _pool)
            observer.SubscribeOrder(card);
        return this;
    }

    public void Dispose()
    {
        _pool.CollectionChanged -= OnPoolChanged;
        foreach (var observer in _observers)
            observer.Dispose();
    }

    private void OnPoolChanged(object _, CollectionChangedArgs args)
    {
        if (args is { Action: CollectionChangeAction.Add, NewItems: { } added })
            foreach (var item in added)
                if (item is OrderViewModel card)
                    Subscribe(card);
        if (args is { Action: CollectionChangeAction.Remove, OldItems: { } removed })
            foreach (var item in removed)
                if (item is OrderViewModel card)
                    foreach (var observer in _observers)
                        observer.UnsubscribeOrder(card);
    }

    private void Subscribe(OrderViewModel card)
    {
        foreach (var observer in _observers)
            observer.SubscribeOrder(card);
    }
}

/// <summary>The common bookkeeping of a card observer: the cards it follows, in subscription order.</summary>
public abstract class OrderCardObserver : IInterfaceOrderTaskEventObserver
{
    private readonly List<OrderViewModel> _cards = [];

    public void SubscribeOrder(OrderViewModel card)
    {
        _cards.Add(card);
        Attach(card);
    }

    public void UnsubscribeOrder(OrderViewModel card)
    {
        if (_cards.Remove(card))
            Detach(card);
    }

    public void Dispose()
    {
        for (var i = _cards.Count - 1; i >= 0; i--)
        {
            var card = _cards[i];
            _cards.RemoveAt(i);
            Detach(card);
        }
    }

    protected abstract void Attach(OrderViewModel card);

    protected abstract void Detach(OrderViewModel card);
}

/// <summary>Hands a tap on one of a card's task icons to the screen; the tasks are those the card had when subscribed.</summary>
public sealed class OrderClickTaskEventObserver(TaskItemClickEventHandler? handler) : OrderCardObserver
{
    private readonly Dictionary<OrderViewModel, TaskItem[]> _followed = [];

    protected override void Attach(OrderViewModel card)
    {
        var tasks = card.Tasks.ToArray();
        _followed[card] = tasks;
        foreach (var task in tasks)
            task.OnClickEvent += OnClick;
    }

    protected override void Detach(OrderViewModel card)
    {
        if (!_followed.Remove(card, out var tasks))
            return;
        foreach (var task in tasks)
            task.OnClickEvent -= OnClick;
    }

    private void OnClick(TaskItem task) => handler?.Invoke(task);
}

/// <summary>Hands a card's change between ready and not ready to the screen.</summary>
public sealed class OrderChangeStatusEventObserver(OrderChangeStatusEventHandler handler) : OrderCardObserver
{
    protected override void Attach(OrderViewModel card) => card.OnChangeStatusEvent += handler;

    protected override void Detach(OrderViewModel card) => card.OnChangeStatusEvent -= handler;
}

/// <summary>Hands a tap on a card's story reward to the screen.</summary>
public sealed class OrderStoryQuestRewardEventObserver(Action handler) : OrderCardObserver
{
    protected override void Attach(OrderViewModel card) => card.OnStoryQuestRewardClicked += handler;

    protected override void Detach(OrderViewModel card) => card.OnStoryQuestRewardClicked -= handler;
}
