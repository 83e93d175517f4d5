/*
 * Takes a mission's price and adds its rewards inside one economics transaction, opened under an
 * EventCompleteQuest analytics context.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Quests;

/// <summary>A mission paid in one economics transaction, recorded as a quest completing.</summary>
public sealed class EconomicsQuestPayment(IEconomics economics, Analytic analytic) : IQuestPayment
{
    public long Balance(uint protoId) => economics.Amount(protoId);

    public bool Pay(uint moneyId, long price, IReadOnlyList<ItemAmount> rewards)
    {
        if (!economics.CanSpend(moneyId, price))
            return false;
        using var context = analytic.BeginEconomics<EventCompleteQuest>();
        using var transaction = economics.GetContext(context);
        // CanSpend only avoids opening the contexts for a price that cannot be met; this spend
        // decides, and a refusal returns before a reward is added.
        if (!transaction.Spend(moneyId, price))
            return false;
        foreach (var reward in rewards)
            transaction.Add(reward.proto_id, reward.amount);
        return true;
    }
}
