/*
 * Turns the gaps in the player's item chains into an order blank while the running event asks for
 * one. GetCandidate ranks the unlocked sequences by what they lack, draws a slot count, fills the
 * slots, then puts a duration and rewards on the blank; the extensions at the end pick
 * configuration rows by level. The steps pass their results on through fields (configuration,
 * difficulty range, slot limits, sequence lists, slots), so their order matters and a later call
 * overwrites what an earlier one left. The event part's NeedCreateOrder opens the way, and Accept
 * closes it.
 */
using Orvane.Game.Activities;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities.SpecialOrder;

/// <summary>One sequence weighed for the timed special order: how far the player's holdings are from its maximum.</summary>
public sealed class ActivitySpecialOrderSequence(OrderGeneratorSequence sequence, long curDifficulty)
{
    public OrderGeneratorSequence Sequence { get; } = sequence;

    public long CurDifficulty { get; } = curDifficulty;

    /// <summary>
    /// Floored at zero, so a player holding more than the maximum counts as lacking nothing:
    /// maximum 100 against 140 held gives 0, against 30 gives 70. Zero keeps the sequence out of
    /// the primary list.
    /// </summary>
    public uint DifficultyDelta { get; } =
        (uint)Math.Clamp((long)sequence.MaxDifficulty - curDifficulty, 0, uint.MaxValue);

    /// <summary>
    /// Set once a slot has taken an item from this sequence, so one order does not draw on it
    /// twice. It is not reset; FillSequence makes new entries instead.
    /// </summary>
    public bool Used { get; set; }
}

/// <summary>One task slot of the timed special order, aiming at a share of the level's maximum difficulty.</summary>
public sealed class ActivitySpecialOrderSlot(float targetDifficulty)
{
    public float TargetDifficulty { get; } = targetDifficulty;

    /// <summary>
    /// Stays null when no sequence could supply an item; such a slot adds no difficulty and is left
    /// out of the blank.
    /// </summary>
    public OrderGeneratorSequenceItem? M2Item { get; set; }
}

/// <summary>
/// Composes the one timed order of the special order event: one item per slot from the chains the player holds least
/// of, a duration that grows with its difficulty, and the event's rewards with a drawn bonus.
/// </summary>
public sealed class ActivitySpecialOrderWithTimer : OrdersSource
{
    private readonly IActivityManager _activityManager;
    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly IM2Random _rand;
    private readonly IActiveOrderPoolLevels _pazLevel;
    private readonly IOrderSequence _orderSequences;
    private readonly IM2FieldDifficultyCalculator _field;
    private readonly IBlankCreator _blankCreator;
    private readonly List<ActivitySpecialOrderSequence> _allSequences = [];
    /// <summary>
    /// The entries with a positive delta, largest first. They are the same objects as in
    /// _allSequences, so a Used mark set through one list holds in the other.
    /// </summary>
    private readonly List<ActivitySpecialOrderSequence> _firstSequences = [];
    private readonly List<ActivitySpecialOrderSlot> _slots = [];
    /// <summary>
    /// Blank until GetCandidate takes the running event's configuration; the helper methods read it
    /// from here and depend on that assignment.
    /// </summary>
    private ConfActivitySpecialOrder _conf = new();
    private uint _limitSlots;
    private uint _defSlotAmount;
    private uint _orderMinDifficulty;
    private uint _orderMaxDifficulty;
    private ActivitySpecialOrder? _activity;

    public ActivitySpecialOrderWithTimer(
        IActivityManager activityManager,
        ConfM2OrderGenerationSettings settings,
        IM2Random rand,
        IActiveOrderPoolLevels pazLevel,
        IOrderSequence orderSequences,
        IM2FieldDifficultyCalculator field,
        IBlankCreator blankCreator
    )
    {
        _activityManager = activityManager;
        _settings = settings;
        _rand = rand;
        _pazLevel = pazLevel;
        _orderSequences = orderSequences;
        _field = field;
        _blankCreator = blankCreator;
        Logger.Debug("The event's timed special order source is made");
    }

    public override EnumOrderSource Source => EnumOrderSource.ActivitySpecialOrderWithTimer;

    public ActivitySpecialOrder? Activity
    {
        // The cached part serves only while its activity is ACTIVE. Otherwise the manager is asked
        // again, so a later run's part replaces the old one and null is returned when none runs.
        get
        {
            if (_activity is { Activity.State: EnumActivityState.ACTIVE })
                return _activity;
            _activity = _activityManager
                .FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER)
                ?.FindImplementation<ActivitySpecialOrder>();
            return _activity;
        }
    }

    public IReadOnlyList<ActivitySpecialOrderSlot> Slots => _slots;

    /// <summary>
    /// Answers from the flag alone without composing anything, so a 1 here can still be followed by
    /// a null blank from GetCandidate.
    /// </summary>
    public override int CandidatesIgnoringSlotLimits() => Activity is { NeedCreateOrder: true } ? 1 : 0;

    /// <summary>
    /// Leaves NeedCreateOrder set, whether or not a blank comes out; only Accept clears it. A blank
    /// that is not accepted is therefore composed afresh on the next call, with new random draws.
    /// </summary>
    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        if (Activity is not { NeedCreateOrder: true } part)
            return (null, Source);
        _conf = part.OrderConf;
        var level = _pazLevel.CurLevel;
        FillSequence();
        LogSequences();
        (_orderMinDifficulty, _orderMaxDifficulty) = _conf.difficulty_ranges.GetValue(level);
        // One slot per lacking sequence at most, since a sequence fills only one slot. The floor
        // of 1 leaves room for an order when the player lacks nothing. With 2 lacking sequences
        // and a draw of 3, the order gets 2 slots.
        _limitSlots = Math.Max(1u, (uint)_firstSequences.Count);
        _defSlotAmount = OrdersExtensions.ChooseOneOfOptions(
            OrdersExtensions.GetValues(_conf.item_count_weights, level),
            _rand
        );
        Logger.Debug(
            "level: {0}. Диапазон сложности заказа: [{1}, {2}]",
            level,
            _orderMinDifficulty,
            _orderMaxDifficulty
        );
        Logger.Debug("Рандом по весам выпал на {0} слота", _defSlotAmount);
        Logger.Debug("Лимит кол-ва слотов в заказе  {0} (по линейкам)", _limitSlots);
        CreateSlots(level);
        var sum = SlotsDifficulty();
        // Zero means that no slot found an item, or that the found items have no difficulty. No
        // blank is made and the flag stays set, so the source can be asked again.
        if (sum == 0)
        {
            Logger.Debug("Итого: заказ пуст");
            return (null, Source);
        }
        var grade = OrdersExtensions.GetDifficulty(
            OrdersExtensions.GetValues(_settings.order_difficulty_max_limits, level),
            sum
        );
        // The identifier given here is what ActivitySpecialOrder compares to recognise the order
        // as its own; with another one it would ignore the order's start and delivery.
        var blank = _blankCreator.CreateWithProtoM2Items(
            _slots.Where(s => s.M2Item is not null).Select(s => s.M2Item!.Proto).ToList(),
            grade,
            _conf.global_rules.character,
            _conf.global_rules.identifier
        );
        blank.Type = EnumOrderType.Special;
        blank.Duration = CalcDuration(blank, _conf.timer_by_difficulty, level);
        AddReward(blank, part);
        return (blank, Source);
    }

    public override void Accept()
    {
        // The event part may set the flag again when it attaches to a new generator, but only if
        // its completed count is zero and its order is not started there.
        if (Activity is { } part)
            part.NeedCreateOrder = false;
    }

    /// <summary>
    /// Rebuilds both lists from the current holdings, which also clears the Used marks of the
    /// previous composition. Sequences locked by the generator enter neither list.
    /// </summary>
    private void FillSequence()
    {
        _allSequences.Clear();
        _firstSequences.Clear();
        foreach (var sequence in _orderSequences.Items.Values)
        {
            if (sequence.LockByGenerator)
                continue;
            var entry = new ActivitySpecialOrderSequence(sequence, _field.GetSequenceDifficulty(sequence.Id));
            _allSequences.Add(entry);
            if (entry.DifficultyDelta > 0)
                _firstSequences.Add(entry);
        }
        // Slots take sequences in list order, so this sort decides which chains the order asks
        // for. Equal deltas fall back to the lower id, because List.Sort does not keep the order
        // of equal entries.
        _firstSequences.Sort(
            (a, b) =>
                a.DifficultyDelta != b.DifficultyDelta
                    ? b.DifficultyDelta.CompareTo(a.DifficultyDelta)
                    : a.Sequence.Id.CompareTo(b.Sequence.Id)
        );
    }

    private void LogSequences()
    {
        var text = "sequences:";
        foreach (var entry in _firstSequences.Concat(_allSequences.Where(s => s.DifficultyDelta == 0)))
            text = string.Format(
                "{0}\n{1}: max difficulty {2}, у игрока {3}, delta {4}",
                text,
                entry.Sequence.Name,
                entry.Sequence.MaxDifficulty,
                entry.CurDifficulty,
                entry.DifficultyDelta
            );
        Logger.Debug(text);
    }

    /// <summary>
    /// With no lacking sequence, _limitSlots is 1, so a single slot is tried against the whole
    /// list. Otherwise the primary list is used, and the whole list only helps when the sum falls
    /// short.
    /// </summary>
    private void CreateSlots(uint level)
    {
        if (_firstSequences.Count == 0)
        {
            Logger.Debug("Сбросили фильтр линеек по delta. Заполняем слоты по всем линейкам");
            FillSlots(_allSequences, level);
            return;
        }
        Logger.Debug("Заполняем слоты по первичным линейкам (delta > 0)");
        FillSlots(_firstSequences, level);
        var sum = SlotsDifficulty();
        Logger.Debug("сложность заказа: {0}", sum);
        // The minimum is a goal, not a condition: only empty slots are filled further, filled ones
        // keep their items, and an order still below it goes out with just a log line.
        if (sum < _orderMinDifficulty)
        {
            FillEmptySlots();
            if (SlotsDifficulty() < _orderMinDifficulty)
                Logger.Debug("min недостижим");
        }
    }

    private void FillSlots(List<ActivitySpecialOrderSequence> sequences, uint level)
    {
        _slots.Clear();
        var slotAmount = Math.Min(_limitSlots, _defSlotAmount);
        var shares = _conf.distribution.GetValues(level, slotAmount);
        Logger.Debug("кол-во слотов в заказе {0}: ", slotAmount);
        for (var i = 0; i < slotAmount; i++)
        {
            // A share missing from the configuration counts as 0, which aims the slot at the
            // easiest item. With a maximum of 200 and shares 0.6 and 0.4, the targets are 120 and
            // 80.
            var share = i < shares.Count ? shares[i] : 0f;
            var slot = new ActivitySpecialOrderSlot(share * _orderMaxDifficulty);
            _slots.Add(slot);
            FillSlot(slot, sequences);
            Logger.Debug(
                "слот {0}: targetDifficulty {1}*{2}={3}",
                i + 1,
                share,
                _orderMaxDifficulty,
                slot.TargetDifficulty
            );
            LogFilled(slot);
        }
    }

    private void FillEmptySlots()
    {
        Logger.Debug("пытаемся заполнить пустые слоты из вторичных линеек (delta == 0), если они есть");
        foreach (var slot in _slots)
        {
            if (slot.M2Item is not null)
                continue;
            // The whole list holds the primary entries too, but those already taken are skipped by
            // their Used mark.
            FillSlot(slot, _allSequences);
            LogFilled(slot);
        }
    }

    private void LogFilled(ActivitySpecialOrderSlot slot)
    {
        if (slot.M2Item is { } item)
            Logger.Debug("заполнили {0} ({1})", item.Proto.strid, item.DifficultyValue);
        else
            Logger.Debug("не смогли заполнить");
    }

    /// <summary>
    /// Takes the first unused sequence that has a closest item, even if a later one would come
    /// nearer to the target: the ranking of chains outweighs the fit. If none has one, the slot
    /// stays empty.
    /// </summary>
    private void FillSlot(ActivitySpecialOrderSlot slot, List<ActivitySpecialOrderSequence> sequences)
    {
        foreach (var entry in sequences)
        {
            if (entry.Used)
            {
                Logger.Debug("пропускаем линейку " + entry.Sequence.Name + ", т.к. ее уже использовали");
                continue;
            }
            var text = "проверяем линейку " + entry.Sequence.Name + ". Предметы:";
            foreach (var item in entry.Sequence.AllItems)
                text = string.Format("{0} {1} ({2})", text, item.Proto.strid, item.DifficultyValue);
            var closest = Closest(entry.Sequence.AllItems, slot.TargetDifficulty);
            if (closest is null)
            {
                Logger.Debug("{0}. Не подобрали ближайший к ({1})", text, slot.TargetDifficulty);
                continue;
            }
            Logger.Debug(
                "{0}. Подобрали ближайший к ({1}) - {2} ({3})",
                text,
                slot.TargetDifficulty,
                closest.Proto.strid,
                closest.DifficultyValue
            );
            slot.M2Item = closest;
            entry.Used = true;
            return;
        }
    }

    private static OrderGeneratorSequenceItem? Closest(IReadOnlyList<OrderGeneratorSequenceItem> items, float target)
    {
        OrderGeneratorSequenceItem? best = null;
        var bestDistance = float.MaxValue;
        foreach (var item in items)
        {
            var distance = MathF.Abs(item.DifficultyValue - target);
            // Strictly less, so the earlier item wins a tie: for target 50, items of 40 and 60 in
            // that order give 40. An empty list leaves null.
            if (distance < bestDistance)
            {
                best = item;
                bestDistance = distance;
            }
            if (distance == 0)
                break;
        }
        return best;
    }

    private uint SlotsDifficulty()
    {
        uint sum = 0;
        foreach (var slot in _slots)
            if (slot.M2Item is { } item)
                sum += item.DifficultyValue;
        return sum;
    }

    private long CalcDuration(OrderBlank blank, ConfActivitySpecialOrderTimer timer, uint level)
    {
        var mult = timer.level_multipliers.GetValue(level);
        var total = blank.GetDifficulty();
        // The cast keeps part chunks in the sum. With multiplier 1.5, default 3600, difficulty
        // 250, chunk size 100 and bonus 600, it is 5400 + 2.5 * 600 = 6900.
        var d = mult * timer.default_timer + (float)total / timer.chunk_size * timer.difficulty_bonus_per_chunk;
        Logger.Debug(
            "Duration: defaultTimer*mult+(totalDifficulty / chunkSize) * difficultyBonusPerChunk = {0}*{1}+({2}/{3})*{4} = {5}",
            timer.default_timer,
            mult,
            total,
            timer.chunk_size,
            timer.difficulty_bonus_per_chunk,
            d
        );
        if (d < timer.clamp.min)
            d = timer.clamp.min;
        else if (d > timer.clamp.max)
            d = timer.clamp.max;
        // The cast drops the fraction after clamping, so 6900.8 becomes 6900.
        var duration = (long)d;
        Logger.Debug("after clamp [min ({0}), max ({1})] duration: {2}", timer.clamp.min, timer.clamp.max, duration);
        return duration;
    }

    private void AddReward(OrderBlank blank, ActivitySpecialOrder part)
    {
        Logger.Debug("заполняем награды.");
        foreach (var reward in _conf.guaranteed_reward)
        {
            Logger.Debug("добавляем гарантированные награды: {0}-{1}.", reward.proto_id, reward.amount);
            blank.AddReward(reward);
        }
        // Read after the guaranteed rewards went in and before the bonus, so doubling covers
        // guaranteed coins but not coins among the item rewards.
        var money = blank.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        var type = _conf.rewards.ChooseOneOfOptions(_rand);
        Logger.Debug(
            "заполняем награды. По предметам в заказе money: {0}. Взвешенный рандом выдал тип награды {1}",
            money,
            type
        );
        switch (type)
        {
            case EnumActivitySpecialOrderReward.none:
                break;
            case EnumActivitySpecialOrderReward.double_coins:
                DoubleCoins(blank, money);
                break;
            case EnumActivitySpecialOrderReward.item_reward:
                AddItems(blank);
                break;
            case EnumActivitySpecialOrderReward.both:
                DoubleCoins(blank, money);
                AddItems(blank);
                break;
            default:
                Logger.Error("неизвестный тип награды {0} в {1}", type, _conf.strid);
                break;
        }
        // The part uses the type to choose the card's coin visual and the order icon's visibility,
        // and saves it. It is set as the blank is composed, before Accept.
        part.SetRewardType(type);
    }

    /// <summary>
    /// Doubles by adding the earlier amount once more: 100 coins get another 100.
    /// </summary>
    private void DoubleCoins(OrderBlank blank, long money)
    {
        blank.AddReward(new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = money });
        Logger.Debug("удваиваем money: теперь стало {0}", blank.GetRewardAmount(OrderRewardGenerator.COIN_ID));
    }

    /// <summary>
    /// These go onto the blank like other rewards; when the order starts, ActivitySpecialOrder
    /// takes them off by matching ids against the same item_reward list and keeps them until
    /// delivery.
    /// </summary>
    private void AddItems(OrderBlank blank)
    {
        foreach (var reward in _conf.item_reward)
        {
            Logger.Debug("добавляем item_reward: {0}-{1}.", reward.proto_id, reward.amount);
            blank.AddReward(reward);
        }
    }
}

/// <summary>The level lookups and the reward draw of the timed special order's configuration.</summary>
public static class ActivitySpecialOrderExtensions
{
    /// <summary>
    /// Without a row for the level the range is (0, 0): slots aim at difficulty 0 and no order
    /// falls below the minimum.
    /// </summary>
    public static (uint min, uint max) GetValue(this List<ConfDifficultyRanges> rows, uint level) =>
        AtLevel(rows, r => r.since_paz_level, level) is { } row ? (row.min, row.max) : (0, 0);

    /// <summary>
    /// Without a row for the level the default timer applies unscaled.
    /// </summary>
    public static float GetValue(this List<ConfLevelMultiplier> rows, uint level) =>
        AtLevel(rows, r => r.since_paz_level, level)?.mult ?? 1f;

    /// <summary>
    /// Only the chosen level row is searched for the slot count. If it lacks that count the result
    /// is empty, even when a lower level's row has it.
    /// </summary>
    public static List<float> GetValues(this List<ConfDistributionByLevel> rows, uint level, uint slotAmount) =>
        AtLevel(rows, r => r.paz_level, level)?.items.GetValues(slotAmount) ?? [];

    /// <summary>
    /// The count must match exactly; a row for 3 slots does not serve an order of 2.
    /// </summary>
    public static List<float> GetValues(this List<ConfDistribution> rows, uint slotAmount) =>
        rows.FirstOrDefault(r => r.amount == slotAmount)?.values ?? [];

    /// <summary>
    /// A draw that yields no row means no bonus rather than an error.
    /// </summary>
    public static EnumActivitySpecialOrderReward ChooseOneOfOptions(
        this List<ConfActivitySpecialOrderReward> rows,
        IM2Random rand
    ) => OrdersExtensions.Weighted(rows, r => r.p, rand)?.type ?? EnumActivitySpecialOrderReward.none;

    // The entry of the greatest level not above the given one, the earlier among equals, whatever the list order.
    private static T? AtLevel<T>(List<T> rows, Func<T, uint> key, uint level)
        where T : class
    {
        // With rows for levels 1, 5 and 10, level 7 gives the row of 5. Level 0 lies below them
        // all and gives null, which the callers turn into their defaults.
        T? best = null;
        foreach (var row in rows)
            if (key(row) <= level && (best is null || key(row) > key(best)))
                best = row;
        return best;
    }
}
