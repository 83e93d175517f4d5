using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>Spends a pair of inventory items as one currency: the priority item first, then the second.</summary>
public sealed class PairsItemHandler(ProtoPairs pairs, IInventory inventory) : IEconomicsTransactionHandler
{
    private readonly Dictionary<uint, ProtoPairItem> _pairs = PairIndex.Build(pairs);

    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount) { }

    public void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount)
    {
        if (!_pairs.TryGetValue(protoId, out var pair))
            return;
        // A spend above what the two hold together is refused whole, so nothing is taken for a failed price.
        if (Held(pair) < amount)
            return;
        var first = Math.Min(amount, inventory.Amount(pair.priority));
        inventory.Spend(pair.priority, first);
        context.ContextInfo?.AddSpendingSplitInfo(protoId, (pair.priority, first));
        var rest = amount - first;
        if (rest > 0)
        {
            inventory.Spend(pair.second, rest);
            context.ContextInfo?.AddSpendingSplitInfo(protoId, (pair.second, rest));
        }
        amount = 0;
    }

    public bool HandleCanSpend(uint protoId, long amount) =>
        _pairs.TryGetValue(protoId, out var pair) && Held(pair) >= amount;

    public long HandleAmount(uint protoId) => _pairs.ContainsKey(protoId) ? inventory.Amount(protoId) : 0;

    /// <summary>The pair an item is a member of; none for an item spent alone.</summary>
    public ProtoPairItem? PairOf(uint protoId) => _pairs.GetValueOrDefault(protoId);

    /// <summary>
    /// What a price in one member of a pair would take from each member now: the priority item up to what is held, the
    /// second for the rest. A price in no pair, or one the two cannot cover together, is taken whole from its own item.
    /// </summary>
    public PriceSplit Split(ItemAmount price)
    {
        if (!_pairs.TryGetValue(price.proto_id, out var pair) || Held(pair) < price.amount)
            return new PriceSplit(price, null);
        var first = Math.Min(price.amount, inventory.Amount(pair.priority));
        var rest = price.amount - first;
        return rest <= 0 ? new PriceSplit(new ItemAmount { proto_id = pair.priority, amount = first }, null)
            : first <= 0 ? new PriceSplit(new ItemAmount { proto_id = pair.second, amount = rest }, null)
            : new PriceSplit(
                new ItemAmount { proto_id = pair.priority, amount = first },
                new ItemAmount { proto_id = pair.second, amount = rest }
            );
    }

    private long Held(ProtoPairItem pair) => inventory.Amount(pair.priority) + inventory.Amount(pair.second);
}

/// <summary>The parts of a price as it would be paid: one item, or the two members of a pair.</summary>
public readonly record struct PriceSplit(ItemAmount First, ItemAmount? Second);

/// <summary>Pairs by member id: each pair under both its ids, a later pair replacing an earlier one.</summary>
public static class PairIndex
{
    public static Dictionary<uint, ProtoPairItem> Build(ProtoPairs? pairs)
    {
        var index = new Dictionary<uint, ProtoPairItem>();
        foreach (var pair in pairs?.items ?? [])
        {
            index[pair.priority] = pair;
            index[pair.second] = pair;
        }
        return index;
    }
}
