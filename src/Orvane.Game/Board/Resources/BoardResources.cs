using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Board.Resources;

/// <summary>
/// The board pays and earns through economics transactions, each reported as a board resource flow; gems spent to
/// burst a bubble or to skip a box timer are reported as that purchase too.
/// </summary>
public sealed class BoardResources(
    IEconomics economics,
    Analytic analytic,
    M2MergeRule? mergeRule = null,
    ConfStockMap? stocks = null
) : IM2ResourceProvider
{
    public bool Spend(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext)
    {
        if (!economics.CanSpend(protoId, amount))
            return false;
        using var info = EnsureEconomicsContext(context, subcontext);
        bool spent;
        using (var transaction = economics.GetContext(info))
        {
            spent = transaction.Spend(protoId, amount);
            TrySendPurchaseEvent(context, info, subcontext, amount);
        }
        return spent;
    }

    public void Add(EnumM2EconomicsContext context, uint protoId, long amount, uint subcontext)
    {
        using var info = EnsureEconomicsContext(context, subcontext);
        using var transaction = economics.GetContext(info);
        transaction.Add(protoId, amount);
    }

    // Gems spent to burst a bubble or to skip a box timer are that purchase too.
    private void TrySendPurchaseEvent(
        EnumM2EconomicsContext context,
        AnalyticsEconomicsAutoContext<EventM2ResourceFlow> info,
        uint subcontext,
        long gemsPrice
    )
    {
        if (context is not (EnumM2EconomicsContext.BurstBubble or EnumM2EconomicsContext.ResetCooldown))
            return;
        if (Describe(subcontext) is not var (group, level))
            return;
        BoardItemPurchase e =
            context == EnumM2EconomicsContext.BurstBubble ? analytic.New<BuyBubble>() : analytic.New<BoxTimerSkip>();
        (e.gems_paid_spend, e.gems_bonus_spend) = GemsSpent(info.Evt);
        e.proto_id = subcontext;
        e.items_lvl = level;
        e.items_group = group;
        e.gems_cost = gemsPrice;
        analytic.Fire(e);
    }

    /// <summary>The chain an item belongs to, by the last part of its name, and its level in it; none outside a chain.</summary>
    private (string Group, ushort Level)? Describe(uint protoId)
    {
        if (mergeRule?.GetSequence(protoId) is not { } sequence)
            return null;
        var strid = sequence.Strid;
        var group = string.IsNullOrEmpty(strid) ? "unknown" : strid[(strid.LastIndexOf('/') + 1)..];
        return (group, (ushort)sequence.GetLevel(protoId));
    }

    private (long Paid, long Bonus) GemsSpent(EventM2ResourceFlow flow)
    {
        long paid = 0,
            bonus = 0;
        if (stocks is null)
            return (0, 0);
        foreach (var spent in flow.res_spent)
        {
            if (spent.id == stocks.crystal_paid)
                paid += spent.amount;
            else if (spent.id == stocks.crystal)
                bonus += spent.amount;
        }
        return (paid, bonus);
    }

    /// <summary>Opens the analytics context of one board change; disposing it reports the change.</summary>
    public AnalyticsEconomicsAutoContext<EventM2ResourceFlow> EnsureEconomicsContext(
        EnumM2EconomicsContext context,
        uint subcontext
    )
    {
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
