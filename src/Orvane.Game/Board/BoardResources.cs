/*
 * Carries out the board's payments and earnings through the economics. Both directions take the
 * same path: Begin opens an analytics flow under the mapped reason and sets its subcontext, then a
 * transaction made from that flow changes the amount. Spend can refuse, while Add reports no
 * result.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Events;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board;

/// <summary>The board pays and earns through economics transactions, each reported as a board resource flow.</summary>
public sealed class BoardResources(IEconomics economics, Analytic analytic) : IM2ResourceProvider
{
    public bool Spend(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext)
    {
        // An amount that cannot be spent returns here, before Begin, so a refusal opens neither a
        // flow nor a transaction.
        if (!economics.CanSpend(protoId, amount))
            return false;
        using var info = Begin(context, subcontext);
        // Declared after info, so it is disposed first, while the flow it was made from is still
        // open.
        using var transaction = economics.GetContext(info);
        return transaction.Spend(protoId, amount);
    }

    public void Add(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext)
    {
        using var info = Begin(context, subcontext);
        using var transaction = economics.GetContext(info);
        transaction.Add(protoId, amount);
    }

    private AnalyticsEconomicsAutoContext<EventM2ResourceFlow> Begin(EnumM2EconomicsContext context, uint subcontext)
    {
        // Map throws on a context it does not list, so a bad reason fails before a transaction is
        // opened.
        var info = analytic.BeginEconomics<EventM2ResourceFlow>(Map(context));
        info.Evt.subcontext = subcontext;
        return info;
    }

    /// <summary>The reason of a board change as the economics knows it.</summary>
    public static EnumContext Map(EnumM2EconomicsContext context) =>
        context switch
        {
            EnumM2EconomicsContext.SpawnItem => EnumContext.M2SpawnItem,
            EnumM2EconomicsContext.ResetCooldown => EnumContext.M2ResetCooldown,
            EnumM2EconomicsContext.SellItem => EnumContext.M2SellItem,
            EnumM2EconomicsContext.RollbackSellItem => EnumContext.M2RollbackSellItem,
            EnumM2EconomicsContext.BurstBubble => EnumContext.M2BurstBubble,
            EnumM2EconomicsContext.RewardAboveBlock => EnumContext.RewardAboveBlock,
            EnumM2EconomicsContext.UseBooster => EnumContext.UseBooster,
            _ => throw new InvalidOperationException($"Invalid context {context}"),
        };
}
