using Orvane.Game.Rewards;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>A story-quest replacement item is never stored: it turns into the running story quest's reward.</summary>
public sealed class StoryQuestReplacementItemHandler(RewardsProvider rewards, IConfigs configs)
    : IEconomicsTransactionHandler
{
    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        // An id no record names (an item a content update took away) is left to the chain, which tells it lost, so
        // that the rest of the grant is still paid and the prize it belongs to is still marked taken.
        if (configs.Find<ConfBase>(protoId) is not ProtoStoryQuestReplacementItem item)
            return;
        if (rewards.GetStoryQuestReward<ItemAmount>(item) is { } reward)
            context.Add(reward.proto_id, reward.amount * amount);
        amount = 0;
    }

    public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount) { }

    public bool HandleCanSpend(uint protoId, long amount) => false;

    public long HandleAmount(uint protoId) => 0;
}
