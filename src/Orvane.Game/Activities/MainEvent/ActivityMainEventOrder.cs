/*
 * Offers the order board a blank whose id is named by a sticker of the running main event, as long
 * as no active order carries one. GetCandidate picks the blank and holds its list node in
 * _candidate; Accept then takes that node out of the pool, while Deny forgets it and leaves the
 * pool as it was. HasStickers has to run before HasOrderWithSticker and TryFindBlank, since it
 * sets the _linksIds they both read.
 */
using Orvane.Game.Activities;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Activities.MainEvent;

/// <summary>Keeps an order carrying a main-event sticker on the board, by offering the pool blank a sticker names.</summary>
public sealed class ActivityMainEventOrder : OrdersSource
{
    private readonly IActivityManager _activityManager;
    private readonly IOrderGenerator _orders;
    private readonly IOrdersBlanks _blanks;
    private IEnumerable<uint>? _linksIds;
    private LinkedListNode<OrderBlank>? _candidate;

    public ActivityMainEventOrder(IActivityManager activityManager, IOrderGenerator orders, IOrdersBlanks blanks)
    {
        _activityManager = activityManager;
        _orders = orders;
        _blanks = blanks;
        Logger.Debug("создан модуль коррекции ПОЗ для стикеров main event");
    }

    public override EnumOrderSource Source => EnumOrderSource.ActivityMainEvent;

    /// <summary>
    /// HasStickers must stay on the left: it refreshes _linksIds before HasOrderWithSticker reads
    /// it. The answer is 1 at most, however many stickers are waiting.
    /// </summary>
    public override int CandidatesIgnoringSlotLimits() => HasStickers() && !HasOrderWithSticker() ? 1 : 0;

    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        if (!HasStickers() || HasOrderWithSticker())
            return (null, Source);
        _candidate = TryFindBlank();
        if (_candidate is not null)
        {
            Logger.Debug("нашли бланк заказа {0} со стикером", _candidate.Value.Id);
            return (_candidate.Value, Source);
        }
        Logger.Warn("не найден бланк заказа со стикером (количество стикеров = {0})", _linksIds!.Count());
        if (Event() is { } part)
        {
            Logger.Warn("проверяем стикеры и назначаем свободные");
            part.CheckAndLinkStickers();
        }
        // Relinking may have put a sticker on an order already on the board. _linksIds is
        // evaluated lazily, so this check reads the new order ids without another call to
        // HasStickers.
        if (HasOrderWithSticker())
        {
            Logger.Warn("назначили стикер на заказ в ПОЗ");
            return (null, Source);
        }
        _candidate = TryFindBlank();
        if (_candidate is null)
        {
            Logger.Warn("так и не пристроили стикер");
            return (null, Source);
        }
        Logger.Warn("пристроили стикер на бланк {0}", _candidate.Value.Id);
        return (_candidate.Value, Source);
    }

    public override void Accept()
    {
        // A node already taken out of its list has a null List, and LinkedList.Remove would throw
        // on it.
        if (_candidate?.List is not null)
            _blanks.Items.Remove(_candidate);
        _candidate = null;
    }

    public override void Deny() => _candidate = null;

    private IActivityMainEventStickers? Event() =>
        _activityManager
            .FindRunningActivityByType(EnumActivityType.MAIN_EVENT)
            ?.FindImplementation<IActivityMainEventStickers>();

    // A live view of the sticker list: it follows later changes of the event's stickers.
    private bool HasStickers()
    {
        var part = Event();
        _linksIds = part?.Stickers.Select(s => s.order_id);
        return _linksIds?.Any() == true;
    }

    private bool HasOrderWithSticker()
    {
        if (_linksIds is null)
            return false;
        foreach (var order in _orders.POZ)
            if (order.Status == EnumOrderStatus.Active && _linksIds.Contains(order.Id))
                return true;
        return false;
    }

    private LinkedListNode<OrderBlank>? TryFindBlank()
    {
        if (_linksIds is null)
            return null;
        // Pool order decides, not sticker order: with stickers on 7 and 9 and filled blanks 3, 9,
        // 7 in the pool, the node of 9 is returned.
        for (var node = _blanks.Items.First; node is not null; node = node.Next)
            if (!node.Value.IsEmpty && _linksIds.Contains(node.Value.Id))
                return node;
        return null;
    }
}
