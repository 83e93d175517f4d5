/*
 * Takes inventory items out of the chain's running amount by moving them into or out of the
 * inventory. Ids that are not inventory items pass through with the amount untouched. Paired ids
 * can be added here, but spending and the queries leave them to other handlers.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>The economics chain's way into the player's inventory, for every inventory item.</summary>
public sealed class GameInventoryHandler(ProtoPairs pairs, IInventory inventory, IConfigs configs)
    : IEconomicsTransactionHandler
{
    private readonly Dictionary<uint, ProtoPairItem> _pairs = PairIndex.Build(pairs);

    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        if (configs.Find<ConfBase>(protoId) is not ProtoInventoryItem)
            return;
        inventory.Add(protoId, amount);
        amount = 0;
    }

    public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        if (_pairs.ContainsKey(protoId) || configs.Find<ConfBase>(protoId) is not ProtoInventoryItem)
            return;
        // All or nothing: if the inventory refuses, the full amount goes on to the next handler.
        if (inventory.Spend(protoId, amount))
            amount = 0;
    }

    public bool HandleCanSpend(uint protoId, long amount) =>
        !_pairs.ContainsKey(protoId) && inventory.CanSpend(protoId, amount);

    public long HandleAmount(uint protoId) => _pairs.ContainsKey(protoId) ? 0 : inventory.Amount(protoId);
}
