/*
 * Turns a surplus on the board into one extra order each time enough orders have been completed.
 * Prepare checks the saved count and lets TryCorrect fill the candidate fields; GetCandidate reads
 * them by attempt number; Deny builds a simplified copy for a second attempt; Accept takes the
 * used blank out of the pool. These methods share the attempt number and the candidates, so a
 * round has to run as Prepare, GetCandidate, then Accept or Deny, with one more GetCandidate after
 * a first refusal.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// Every so many completed orders, offers one order for the sequence that has piled up most on the board beyond what
/// the POZ already asks for: a fitting pool blank, a reshaped pool blank or a new one, and a one-task copy if refused.
/// </summary>
public sealed class PromotedCorrectionalOrder : OrdersSource, IOrderCompletedDelegate
{
    public const string COMPLETED_ORDERS_PREFS_KEY = "COMPLETED_ORDERS_PREFS_KEY";

    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly IOrderGenerator _orderGenerator;
    private readonly IOrdersBlanks _blanks;
    private readonly IBlankCreator _creator;
    private readonly IM2Random _rand;
    private readonly IActiveOrderPoolLevels _pazLevel;
    private readonly FieldSequences _fieldSequences;
    private readonly POZSequences _pozSequences = new();
    private int _completedOrdersAmount;
    private int _attempt;
    private LinkedListNode<OrderBlank>? _idealCandidateFromPgz;
    /// <summary>
    /// The pool blank that _createdIdealCandidate was copied from; it is not offered itself, but
    /// Accept removes it from the pool.
    /// </summary>
    private LinkedListNode<OrderBlank>? _adjustedCandidateFromPgz;
    private OrderBlank? _createdIdealCandidate;
    private OrderBlank? _createdSimplifiedCandidate;

    public PromotedCorrectionalOrder(
        ConfM2OrderGenerationSettings settings,
        IOrderFieldController m2Field,
        IOrderSequence orderSequences,
        IOrderGenerator orderGenerator,
        IBlankCreator creator,
        IOrdersBlanks blanks,
        M2MergeRule mergeRule,
        M2ItemDifficulties difficulties,
        IM2Random rand,
        IActiveOrderPoolLevels pazLevel
    )
    {
        _settings = settings;
        _orderGenerator = orderGenerator;
        _creator = creator;
        _blanks = blanks;
        _rand = rand;
        _pazLevel = pazLevel;
        _fieldSequences = new FieldSequences(m2Field, orderSequences, mergeRule, difficulties);
        _completedOrdersAmount = Prefs.Store.GetInt(COMPLETED_ORDERS_PREFS_KEY, 0);
        Logger.Debug(
            "создан модуль коррекции ПОЗ для расчистки поля от скопившихся предметов одной линейки, количество выполненных заказов {0}/{1}",
            _completedOrdersAmount,
            MaxCompletedOrdersAmount()
        );
    }

    public override EnumOrderSource Source => EnumOrderSource.PromotedCorrectionalOrder;

    public int CompletedOrdersAmount => _completedOrdersAmount;

    /// <summary>
    /// Looked up anew at each call because the quota depends on the current level; zero switches
    /// the correction off in Prepare.
    /// </summary>
    public uint MaxCompletedOrdersAmount() =>
        OrdersExtensions.GetValue(_settings.frequency_of_correction_orders, _pazLevel.CurLevel);

    public void OnOrderCompleted(Order order)
    {
        _completedOrdersAmount++;
        Prefs.Store.SetInt(COMPLETED_ORDERS_PREFS_KEY, _completedOrdersAmount);
    }

    public override void Prepare()
    {
        _attempt = 0;
        var n = MaxCompletedOrdersAmount();
        if (n == 0 || _completedOrdersAmount < n)
            return;
        // The count restarts before the search, so a round that finds nothing still costs a full
        // interval. It goes to zero rather than down by n: with n = 5 and 7 completed orders, the
        // 2 extra ones are not carried over.
        _completedOrdersAmount = 0;
        Prefs.Store.SetInt(COMPLETED_ORDERS_PREFS_KEY, 0);
        Logger.Debug("делаем попытку коррекции ПОЗ для линейки с профицитов на поле");
        TryCorrect();
    }

    /// <summary>
    /// Each call uses up one attempt: the first gives the pool blank or else the created one, later
    /// calls give the simplified copy, which stays null until Deny has built it.
    /// </summary>
    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        var a = _attempt++;
        var candidate = a == 0 ? _idealCandidateFromPgz?.Value ?? _createdIdealCandidate : _createdSimplifiedCandidate;
        return (candidate, Source);
    }

    /// <summary>
    /// _attempt is 1 only after the first GetCandidate. That refusal builds the one-task copy and
    /// keeps the pool node, so Accept can still remove it; a further refusal, or a first one
    /// without a candidate, ends the round.
    /// </summary>
    public override void Deny()
    {
        if (_attempt == 1 && (_idealCandidateFromPgz?.Value ?? _createdIdealCandidate) is { } first)
        {
            _createdSimplifiedCandidate = SimplifyBlank(first);
            return;
        }
        ClearCandidates();
    }

    public override void Accept()
    {
        // LinkedList.Remove throws for a node that has already left the list, hence the check of
        // List. The pool blank goes even when the accepted order is a copy of it.
        foreach (var node in new[] { _idealCandidateFromPgz, _adjustedCandidateFromPgz })
            if (node?.List is not null)
                _blanks.Items.Remove(node);
        ClearCandidates();
    }

    private void ClearCandidates()
    {
        _idealCandidateFromPgz = _adjustedCandidateFromPgz = null;
        _createdIdealCandidate = _createdSimplifiedCandidate = null;
    }

    private void TryCorrect()
    {
        // The steps build on state kept in _fieldSequences: the board is read first, the items
        // active demand already covers are taken off, and only the remainder is weighed, filtered
        // and compared.
        _fieldSequences.Fill();
        _pozSequences.Fill(_orderGenerator.POZ);
        foreach (var demand in _pozSequences.Items.Values)
            _fieldSequences.RemoveRequiredItems(demand);
        _fieldSequences.CalculateRemainingDifficulties();
        _fieldSequences.ApplyCorrectionMultiplier(_settings.sequence_correction_multiplier);
        var level = _pazLevel.CurLevel;
        var limits = OrdersExtensions.GetValues(_settings.order_difficulty_max_limits, level);
        _fieldSequences.Filter(OrdersExtensions.GetLimit(limits, EnumOrderDifficulty.Normal));
        if (_fieldSequences.FindSequenceWithMaxDifficulty() is not { } chosen)
        {
            Logger.Debug(
                "не нашли линейку, максимально представленную на m2 поле, для которой нужно добавить в ПОЗ заказ"
            );
            return;
        }
        Logger.Debug(
            "выбрали линейку для коррекции: {0} (скорректированная сумма сложностей = {1})",
            chosen.Name,
            chosen.AdjustedDifficulty
        );
        _fieldSequences.FillAvailableSequenceItems();
        if (FindBlank(_fieldSequences.AvailableM2Items) is { } ideal)
        {
            _idealCandidateFromPgz = ideal;
            Logger.Debug("нашли заказ {0}, якорный предмет в котором попадет в диапазон сложности", ideal.Value.Id);
            return;
        }
        if (FindBlank(_fieldSequences.AvailableSimplifiedM2Items) is { } adjusted)
        {
            _adjustedCandidateFromPgz = adjusted;
            _createdIdealCandidate = CorrectBlank(adjusted.Value, chosen, level);
            Logger.Debug("нашли упрощенный заказ {0}, якорный предмет которого принадлежит линейке", adjusted.Value.Id);
            return;
        }
        _createdIdealCandidate = CreateBlank(chosen, level);
        Logger.Debug("не нашли заказ, создали новый {0}", _createdIdealCandidate.Id);
    }

    /// <summary>
    /// Compares only the first task of each blank, and the first match in pool order wins. A blank
    /// with tasks A and B is found when items holds A, but not when it holds only B.
    /// </summary>
    private LinkedListNode<OrderBlank>? FindBlank(List<ProtoM2Item> items)
    {
        if (items.Count == 0)
            return null;
        for (var node = _blanks.Items.First; node is not null; node = node.Next)
            if (node.Value.Tasks.Count > 0 && items.Contains(node.Value.Tasks[0].Proto))
                return node;
        return null;
    }

    private OrderBlank CorrectBlank(OrderBlank source, FieldSequence chosen, uint level)
    {
        var copy = source.Clone();
        var item = chosen.Items[_rand.GetRandomRange(0, chosen.Items.Count)];
        copy.Tasks[0] = _creator.TaskItemFactory.Create(item.Proto);
        // The reward and the difficulty are worked out from the copy, so both have to follow the
        // change of its first task.
        copy.ChangeReward(_creator.GetReward(copy));
        copy.Difficulty = OrdersExtensions.GetDifficulty(copy, level, _settings.order_difficulty_max_limits);
        return copy;
    }

    private OrderBlank CreateBlank(FieldSequence chosen, uint level)
    {
        // The grade follows from the difficulty of the one item drawn here, not from the
        // sequence's summed difficulty; chosen.Items must not be empty.
        var item = chosen.Items[_rand.GetRandomRange(0, chosen.Items.Count)];
        var ranges = OrdersExtensions.GetRanges(_settings.items_difficulty_ranges, level);
        var grade = OrdersExtensions.GetDifficulty(ranges, item.DifficultyValue);
        return _creator.Create(item.Proto, grade, 3);
    }

    private OrderBlank SimplifyBlank(OrderBlank blank)
    {
        var copy = blank.Clone();
        // Task 0 stays because it is the one FindBlank matched or CorrectBlank put in. With three
        // tasks, RemoveRange(1, 2) drops the last two; the reward is then computed for what is
        // left.
        if (copy.Tasks.Count > 1)
            copy.Tasks.RemoveRange(1, copy.Tasks.Count - 1);
        copy.ChangeReward(_creator.GetReward(copy));
        Logger.Debug("упростили заказ {0}", copy.Id);
        return copy;
    }
}
