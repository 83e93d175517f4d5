/*
 * Offers an order for a high-level board item that no active order wants, using a pool blank if
 * one fits and a newly created blank otherwise. GetCandidate checks the cooldown and the limit,
 * and TrySpecialCase does the search and fills one of the two candidate fields. Accept or Deny has
 * to follow each offer to empty those fields, because a leftover pool node would take precedence
 * over a blank created later.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// Clears the board of high-level items: when one lies on the board and no active generated order asks for it, offers
/// an order that does, a limited number of times per cooldown window.
/// </summary>
public sealed class SpecialOrder : OrdersSource
{
    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly IOrderGenerator _orderGenerator;
    private readonly IOrdersBlanks _blanks;
    private readonly IOrderFieldController _field;
    private readonly IOrderSequence _sequences;
    private readonly IBlankCreator _creator;
    private readonly ITimeProvider _time;
    private readonly OrderGeneratorLimits _limits;
    private readonly List<IM2Item> _higherLevelItemsOnField = [];
    private LinkedListNode<OrderBlank>? _candidateFromPgz;
    private OrderBlank? _createdCandidate;

    public SpecialOrder(
        ConfM2OrderGenerationSettings settings,
        IOrderGenerator orderGenerator,
        IOrdersBlanks blanks,
        IOrderFieldController field,
        IOrderSequence sequences,
        IBlankCreator creator,
        ITimeProvider time,
        OrderGeneratorLimits limits
    )
    {
        _settings = settings;
        _orderGenerator = orderGenerator;
        _blanks = blanks;
        _field = field;
        _sequences = sequences;
        _creator = creator;
        _time = time;
        _limits = limits;
        Logger.Debug("создан модуль коррекции ПОЗ для расчистки поля от скопления высокоуровневых предметов на поле");
    }

    public override EnumOrderSource Source => EnumOrderSource.SpecialOrder;

    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        var conf = _settings.special_order_for_last_items;
        var now = _time.CurrentTimeStamp;
        // A window ends only when strictly more than the cooldown has passed: with a cooldown of
        // 100 and a start at 1000, time 1100 still belongs to it and 1101 resets it. A cooldown of
        // zero turns this reset off.
        if (conf.cooldown != 0 && _limits.SpecialOrderCTime > 0 && now - _limits.SpecialOrderCTime > conf.cooldown)
        {
            _limits.ResetCooldownSpecialOrder();
            Logger.Debug("прошел cooldown на специальный заказ");
        }
        // The limit is tested first, so a used-up limit skips the board search and no blank is
        // created.
        if (_limits.SpecialOrderLimit < conf.limit && TrySpecialCase())
        {
            // The window starts with its first offer, not with the reset. Offers are counted here,
            // whether they are later accepted or denied.
            if (_limits.SpecialOrderCTime == 0)
                _limits.SpecialOrderCTime = now;
            _limits.SpecialOrderLimit++;
            return (_candidateFromPgz?.Value ?? _createdCandidate, Source);
        }
        return (null, Source);
    }

    public override void Accept()
    {
        if (_candidateFromPgz?.List is not null)
            _blanks.Items.Remove(_candidateFromPgz);
        _candidateFromPgz = null;
        _createdCandidate = null;
    }

    public override void Deny()
    {
        _candidateFromPgz = null;
        _createdCandidate = null;
    }

    /// <summary>
    /// Stops at the first selected item without an active order, so one call yields at most one
    /// candidate. Returns false, with the candidate fields untouched, when the board has no such
    /// item or each one is already asked for.
    /// </summary>
    public bool TrySpecialCase()
    {
        try
        {
            _field.SelectItemsOnField(_sequences.HigherLevelItems, _higherLevelItemsOnField);
            foreach (var item in _higherLevelItemsOnField)
            {
                var proto = item.Proto!;
                if (HasActiveOrderWithTask(proto.id))
                    continue;
                if (FindBlank(proto) is { } node)
                {
                    _candidateFromPgz = node;
                    Logger.Debug("нашли заказ {0} в ПГЗ с высокоуровневым предметом {1}", node.Value.Id, proto.strid);
                }
                else
                {
                    var conf = _settings.special_order_for_last_items;
                    _createdCandidate = _creator.CreateWithProtoM2Item(proto, conf.order_difficulty, null, "");
                    Logger.Debug(
                        "не нашли заказ в ПГЗ с высокоуровневым предметом {0}, создали новый заказ {1}",
                        proto.strid,
                        _createdCandidate.Id
                    );
                }
                return true;
            }
            return false;
        }
        finally
        {
            // Runs on both returns and on an exception, so the reused list does not hold on to
            // board items between searches.
            _higherLevelItemsOnField.Clear();
        }
    }

    /// <summary>
    /// Orders in the POZ that are not active do not count, so their items can still get a special
    /// order.
    /// </summary>
    public bool HasActiveOrderWithTask(uint taskId) => _orderGenerator.POZ.Any(o => o.IsActive() && o.HasTask(taskId));

    public LinkedListNode<OrderBlank>? FindBlank(ProtoM2Item proto)
    {
        // A match on any task of the blank is enough, and the earliest blank in the pool wins.
        for (var node = _blanks.Items.First; node is not null; node = node.Next)
            if (node.Value.HasTask(proto.id))
                return node;
        return null;
    }
}
