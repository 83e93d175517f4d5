/*
 * Pays event tokens for items that board generators make. OnM2GeneratorCreateItem checks the
 * activity's state and what the generator's use cost, takes a difficulty as the amount and hands
 * it to AddTokens, which adds the tokens through the economy and then tells the rewards processor
 * where they came from. That processor is set and cleared from outside, so it may be absent at any
 * payment. The resource lookups answer for the same token item that is paid out.
 */
using Orvane.Game.Activities.Board;
using Orvane.Game.Activities.Parts;
using Orvane.Game.Activities.Rewards;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Activities.SuperDrop;

/// <summary>
/// The super drop's tokens: while the event is ACTIVE every item a board generator makes pays tokens worth its order
/// difficulty (a wrapper's, that of the item it holds), granted as the event's token item and flown from the cell.
/// </summary>
[ActivityPart(typeof(ProtoActivityTokensByGenerationsPart))]
public sealed class ActivityTokensByGenerationsPart(
    IActivity activity,
    ProtoActivityTokensByGenerationsPart proto,
    M2ItemDifficulties difficulties,
    Analytic analytic,
    IEconomics economics
) : IActivityPart, IActivityM2RewardProcessor, IActivityM2GeneratorCreateItemDelegate, IActivityResourceMap
{
    public IActivity Activity { get; } = activity;

    public RewardsProcessor? RewardsProcessor { get; private set; }

    public void Setup() { }

    public void Tick() { }

    public void SetupRewardProcessor(RewardsProcessor processor) => RewardsProcessor = processor;

    public void ClearRewardProcessor() => RewardsProcessor = null;

    public void OnM2GeneratorCreateItem(IM2Item generator, IM2Item item, int multiplier, M2Pos to, ItemAmount cost)
    {
        if (
            Activity.State != EnumActivityState.ACTIVE
            || item is not { Proto: { } }
            || !CheckGeneratorCostCondition(cost)
        )
            return;
        // A wrapper is priced by its child and not by its own id; either way, a difficulty of 0
        // pays nothing.
        var paid =
            item.Proto is ProtoM2ItemWrapper
                ? TryGetItemWrapperPoints(item, out var points)
                : TryGetGeneratedItemPoints(item, out points);
        if (paid)
            AddTokens(points, to);
    }

    /// <summary>
    /// A condition of 0 accepts any cost, even null. Otherwise the cost must be a positive amount
    /// of that very item: with condition 7, a cost of 1 of item 7 passes, while 0 of item 7 or 5 of
    /// item 8 does not.
    /// </summary>
    public bool CheckGeneratorCostCondition(ItemAmount? cost) =>
        proto.generation_cost_condition == 0
        || (cost is { amount: > 0 } && cost.proto_id == proto.generation_cost_condition);

    /// <summary>
    /// An item without a wrapper component, or a wrapper with no child, yields 0 points and false.
    /// </summary>
    public bool TryGetItemWrapperPoints(IM2Item item, out uint points)
    {
        points = M2Extensions.GetComponent<IM2ItemWrapper>(item)?.Child is { } child
            ? difficulties.GetDifficulty(child.id)
            : 0;
        return points != 0;
    }

    public bool TryGetGeneratedItemPoints(IM2Item item, out uint points)
    {
        points = item.Proto is { } proto ? difficulties.GetDifficulty(proto.id) : 0;
        return points != 0;
    }

    public void AddTokens(uint amount, M2Pos to)
    {
        if (amount == 0)
            return;
        // Both usings last to the end of the method and are disposed in reverse order, the
        // transaction before the analytics info it was made from. The processor is therefore
        // called while the transaction is still open.
        using var info = analytic.BeginEconomics<EventCustomContextReward>(proto.context);
        info.Evt.economics_context = proto.context;
        info.Evt.subcontext = 0;
        info.Evt.event_proto_id = 0;
        using var transaction = economics.GetContext(info);
        transaction.Add(proto.tokens_item, amount);
        // Only this call depends on the processor; without one the tokens are still added.
        RewardsProcessor?.OnM2GeneratedResources(
            Activity,
            new ItemAmount { proto_id = proto.tokens_item, amount = amount },
            to,
            EnumFlyRewardContext.SpawnResource
        );
    }

    public bool IsResource(uint protoId) => protoId == proto.tokens_item;

    /// <summary>
    /// Null for any item but the token.
    /// </summary>
    public ConfStockVfxPath? GetVFX(uint protoId) =>
        protoId == proto.tokens_item ? new ConfStockVfxPath { proto_id = protoId, path = proto.special_fly_vfx } : null;

    public ConfStockVfxPath? GetOrderVFX(uint protoId) => GetVFX(protoId);
}
