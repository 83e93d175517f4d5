/*
 * Builds one analytics event from an order when it is completed or finished, and sends it once its
 * fields are filled. Both listener methods lead to SendAnalyticEvent and differ only in the result
 * code. Slot flattens up to three tasks into the event's fixed columns.
 */
using Orvane.Core;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Reports every order that leaves the strip, delivered or not, as one order event.</summary>
public class OrderAnalytics(Analytic analytic, IActivityManager? activityManager, IActiveOrderPoolLevels pazLevels)
    : IOrderCompletedDelegate,
        IOrderFinishedDelegate
{
    /// <summary>
    /// These values are sent as the event's result, so changing them changes the meaning of
    /// reported data.
    /// </summary>
    public const byte Completed = 1,
        Finished = 2;

    public virtual void OnOrderCompleted(Order order) => SendAnalyticEvent(order, Completed);

    public virtual void OnOrderFinished(Order order) => SendAnalyticEvent(order, Finished);

    private void SendAnalyticEvent(Order order, byte result)
    {
        var e = analytic.New<OrderEvent>();
        e.order_id = order.Id;
        e.order_type = (byte)order.Type;
        e.result = result;
        e.hit_limit_amount = (byte)order.HitLimitAmount;
        e.paz_level = pazLevels.CurLevel;
        e.is_royal_league_active = IsRoyalLeagueActive().ToByte();
        // The coin and token ids come from static fields, so a reward generator must have been
        // built before they can match a reward.
        e.reward = (uint)order.GetRewardAmount(OrderRewardGenerator.COIN_ID);
        e.orders_source = (byte)order.Source;
        e.items_required = (byte)order.Tasks.Count;
        (e.item_proto_id_1, e.item_sequence_1, e.item_lvl_1, e.item_difficulty_1) = Slot(order, 0);
        (e.item_proto_id_2, e.item_sequence_2, e.item_lvl_2, e.item_difficulty_2) = Slot(order, 1);
        (e.item_proto_id_3, e.item_sequence_3, e.item_lvl_3, e.item_difficulty_3) = Slot(order, 2);
        e.order_difficulty = (byte)order.Difficulty;
        e.smiles_have = (order.GetRewardAmount(OrderRewardGenerator.MAIN_EVENT_TOKEN_ID) != 0).ToByte();
        e.stime_order = order.Stime;
        e.grade = (byte)order.DemandType;
        e.reward_bonus = RewardBonus(order.DeltaCoins);
        e.identifier = order.Identifier;
        analytic.Fire(e);
    }

    /// <summary>The demand's extra coins in whole percent: 0.125 is first cut to 0.12 and reports 12.</summary>
    public static uint RewardBonus(float deltaCoins)
    {
        var twoPlaces = (float)Math.Round((double)deltaCoins, 2, MidpointRounding.ToEven);
        // Rounding again keeps a float product just under a whole number from losing one in the
        // cast. Ties go to the even digit: 0.375 becomes 0.38 and reports 38.
        return (uint)MathF.Round(twoPlaces * 100f, MidpointRounding.ToEven);
    }

    /// <summary>
    /// An unused slot is all zeros. A task without a sequence reports level 0 whatever its own
    /// level is, and a negative level is raised to 0 so that it cannot wrap to a huge uint.
    /// </summary>
    private static (uint Proto, uint Sequence, uint Level, uint Difficulty) Slot(Order order, int index)
    {
        if (index >= order.Tasks.Count)
            return (0, 0, 0, 0);
        var task = order.Tasks[index];
        return task.Sequence is { } sequence
            ? (task.Id, sequence.id, (uint)Math.Max(0, task.Level), task.Difficulty)
            : (task.Id, 0, 0, task.Difficulty);
    }

    /// <summary>
    /// A running league counts only in the ACTIVE state; without an activity manager the answer is
    /// false.
    /// </summary>
    private bool IsRoyalLeagueActive() =>
        activityManager?.FindRunningActivityByType(EnumActivityType.ROYAL_LEAGUE)
            is { State: EnumActivityState.ACTIVE };
}
