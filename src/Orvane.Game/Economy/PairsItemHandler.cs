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

    private long Held(ProtoPairItem pair) => inventory.Amount(pair.priority) + inventory.Amount(pair.second);
}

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
