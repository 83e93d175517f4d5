/*
 * Offers at most one blank per call: the head of the shared pool, if the running chest event
 * accepts it. GetCandidate has the event stamp the blank, LowerTasks then swaps its items for ones
 * under the caps for the pool level and the blank's difficulty, and only after that does the blank
 * leave the pool. A refusal returns a null blank and leaves the pool as it was.
 */
using Orvane.Game.Activities;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.SpecialOrderChest;

/// <summary>
/// Turns the head blank of the pool into a chest order when the chest event takes it, lowering its tasks within the
/// blank's difficulty budget.
/// </summary>
public sealed class ActivitySpecialOrderChestSource : OrdersSource
{
    private readonly IConfigs _configs;
    private readonly IActivityManager _activityManager;
    private readonly IOrdersBlanks _blanks;
    private readonly IActiveOrderPoolLevels _pazLevel;
    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly M2MergeRule _mergeRule;
    private readonly M2ItemDifficulties _difficulties;
    private readonly IOrderTaskItemFactory _taskItemFactory;

    public ActivitySpecialOrderChestSource(
        IConfigs configs,
        IActivityManager activityManager,
        IOrdersBlanks blanks,
        IActiveOrderPoolLevels pazLevel,
        ConfM2OrderGenerationSettings settings,
        M2MergeRule mergeRule,
        M2ItemDifficulties difficulties,
        IOrderTaskItemFactory taskItemFactory
    )
    {
        _configs = configs;
        _activityManager = activityManager;
        _blanks = blanks;
        _pazLevel = pazLevel;
        _settings = settings;
        _mergeRule = mergeRule;
        _difficulties = difficulties;
        _taskItemFactory = taskItemFactory;
        Logger.Debug("создан модуль коррекции ПОЗ для спец заказов с сундуком");
    }

    public override EnumOrderSource Source => EnumOrderSource.ActivitySpecialOrderChest;

    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        if (
            _activityManager
                .FindRunningActivityByType(EnumActivityType.SPECIAL_ORDER_CHEST)
                ?.FindImplementation<IActivitySpecialOrderChestOrders>()
                is not { } part
            || _blanks.Items.First is not { } head
        )
            return (null, Source);
        var blank = head.Value;
        if (!part.TryModifyOrder(blank))
            return (null, Source);
        LowerTasks(blank, _pazLevel.CurLevel);
        _blanks.Items.Remove(head);
        return (blank, Source);
    }

    public void LowerTasks(OrderBlank blank, uint level)
    {
        var budget = OrdersExtensions.GetLimit(
            OrdersExtensions.GetValues(_settings.order_difficulty_max_limits, level),
            blank.Difficulty
        );
        OrdersExtensions.GetLimits(
            OrdersExtensions.GetRanges(_settings.items_difficulty_ranges, level),
            blank.Difficulty,
            out _,
            out var itemCap
        );
        for (var i = 0; i < blank.Tasks.Count; i++)
        {
            // The cap, not the chosen item's own difficulty, is later taken from the budget. With
            // a budget of 100 and an item cap of 60, the first replaced task is capped at 60, the
            // second at 40 and later ones at 0. A task left as it is takes nothing.
            var cap = Math.Min(itemCap, budget);
            if (_mergeRule.GetSequence(blank.Tasks[i].Id) is not { } sequence)
                continue;
            // The last fitting id wins: with difficulties 2, 4, 8 and 16 in sequence and a cap of
            // 10, the one at 8 is taken. Ids the blank already asks for are passed over, so that
            // two tasks do not end up alike.
            uint? chosen = null;
            foreach (var id in sequence)
                if (_difficulties.GetDifficulty(id) < cap && !blank.HasTask(id))
                    chosen = id;
            if (chosen is not { } item || _configs.Find<ProtoM2Item>(item) is not { } proto)
                continue;
            blank.Tasks[i] = _taskItemFactory.Create(proto);
            budget -= cap;
        }
    }
}
