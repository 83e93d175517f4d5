using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>One entry of an inventory.</summary>
public sealed class InventoryItem(uint protoId, long amount) : IReadOnlyItemAmount
{
    public uint ProtoId { get; set; } = protoId;

    public long Amount { get; set; } = amount;
}

/// <summary>Entries in creation order with an index by proto id.</summary>
public abstract class InventoryStorage<T>
{
    protected readonly List<T> _Items = [];
    protected readonly Dictionary<uint, int> _Id2Index = new();

    public T this[int index] => _Items[index];

    public List<T> Items => _Items;

    public int Count => _Items.Count;

    public void Clear()
    {
        _Items.Clear();
        _Id2Index.Clear();
    }

    public abstract T Get(uint id);
}

/// <summary>The storage of inventory entries; reading a missing proto id creates its zero entry.</summary>
public sealed class InventoryItemStorage : InventoryStorage<InventoryItem>
{
    public override InventoryItem Get(uint id)
    {
        if (_Id2Index.TryGetValue(id, out var index))
            return _Items[index];
        var item = new InventoryItem(id, 0);
        _Id2Index[id] = _Items.Count;
        _Items.Add(item);
        return item;
    }
}

/// <summary>A plain inventory: amounts never go below zero and negative changes are refused.</summary>
public class Inventory : IInventory
{
    private static readonly TaggedLogger _log = new("Inventory", true);
    protected readonly InventoryItemStorage _storage = new();

    public IReadOnlyList<IReadOnlyItemAmount> Items => _storage.Items;

    public long Amount(uint protoId) => _storage.Get(protoId).Amount;

    public virtual void Add(uint protoId, long amount) => AddAmount(protoId, amount);

    /// <summary>
    /// Adds to the entry and gives back what it really grew by: an amount never wraps round into the negative, so a
    /// grant beyond the largest amount stops there instead of turning the stock into a debt the save would drop.
    /// </summary>
    protected long AddAmount(uint protoId, long amount)
    {
        _log.Debug(string.Format("Add {0} +{1}", protoId, amount));
        if (amount < 0)
        {
            Error.Assert(
                false,
                string.Format(
                    "Attempt to add negative amount ({0}) of resource {1}! Use Spend(positive_amount) instead.",
                    amount,
                    protoId
                )
            );
            return 0;
        }
        var item = _storage.Get(protoId);
        if (amount > long.MaxValue - item.Amount)
        {
            Log.Error(
                $"Adding {amount} of resource {protoId} to {item.Amount} passes the largest amount; it stops there"
            );
            amount = long.MaxValue - item.Amount;
        }
        item.Amount += amount;
        return amount;
    }

    public virtual bool Spend(uint protoId, long amount)
    {
        _log.Debug(string.Format("Spend {0} -{1}", protoId, amount));
        if (amount < 0)
        {
            Error.Assert(
                false,
                string.Format(
                    "Attempt to spend negative amount ({0}) of resource {1}! Use Add(positive_amount) instead.",
                    amount,
                    protoId
                )
            );
            return false;
        }
        if (amount == 0)
            return true;
        var item = _storage.Get(protoId);
        if (item.Amount < amount)
            return false;
        item.Amount -= amount;
        return true;
    }
}
