/*
 * Turns the running sprint's current stage into one special order. Sprint finds the part and asks
 * CanModifyOrder, so both the candidate count and GetCandidate come out empty while the sprint is
 * not started, has a window pending or already has its order under way. The blank's duration comes
 * from GetOrderDuration, which ties the order to the stage's deadline.
 */
using Orvane.Game.Activities;
using Orvane.Game.Orders;
using Orvane.Schema;

namespace Orvane.Game.Activities.SprintOrders;

/// <summary>Offers the sprint event's timed order: three tasks at the stage's difficulty, doubled coins and its item.</summary>
public sealed class ActivitySprintOrdersSource(
    IActivityManager activityManager,
    IBlankCreator blankCreator,
    ConfM2OrderGenerationSettings confSettings,
    IActiveOrderPoolLevels pazLevel
) : OrdersSource
{
    public override EnumOrderSource Source => EnumOrderSource.ActivitySprintOrders;

    public override int CandidatesIgnoringSlotLimits() => Sprint() is not null ? 1 : 0;

    public override (OrderBlank? blank, EnumOrderSource source) GetCandidate()
    {
        if (Sprint() is not { } part)
            return (null, Source);
        var stage = part.CurrentStage;
        var limit = OrdersExtensions.GetLimit(
            OrdersExtensions.GetValues(confSettings.order_difficulty_max_limits, pazLevel.CurLevel),
            stage.order_difficulty_type
        );
        // The cast drops the fraction: a multiplier of 1.5 on a limit of 75 gives 112.
        var cap = (uint)(stage.order_difficulty_multiplier * limit);
        var blank = blankCreator.Create(stage.order_difficulty_type, 3, cap);
        blank.Identifier = part.Proto.order_identifier;
        blank.Character = part.Proto.order_character;
        blank.Duration = part.GetOrderDuration();
        blank.Type = EnumOrderType.Special;
        var coins = blank.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        // Adds the blank's own coin amount once more, so 40 coins become 80; the amount has to be
        // read before this call.
        blank.AddReward(new ItemAmount { proto_id = OrderRewardGenerator.COIN_ID, amount = coins });
        blank.AddReward(new ItemAmount { proto_id = part.Proto.target_item, amount = 1 });
        return (blank, Source);
    }

    private IActivitySprintOrdersOrders? Sprint() =>
        activityManager
            .FindRunningActivityByType(EnumActivityType.SPRINT_ORDERS)
            ?.FindImplementation<IActivitySprintOrdersOrders>()
            is { } part
        && part.CanModifyOrder()
            ? part
            : null;
}
