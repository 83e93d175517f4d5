using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>Counted resources and items, one amount per proto id, readable only.</summary>
public interface IReadOnlyInventory
{
    long Amount(uint protoId);

    IReadOnlyList<IReadOnlyItemAmount> Items { get; }
}

/// <summary>The player's store of counted resources and items.</summary>
public interface IInventory : IReadOnlyInventory
{
    void Add(uint protoId, long amount);

    bool Spend(uint protoId, long amount);
}

/// <summary>Hears every change of an inventory.</summary>
public interface IInventoryNotifier
{
    void OnInventoryAdd(uint protoId, long diff, IInventory owner);

    void OnInventorySpend(uint protoId, long diff, IInventory owner);
}

/// <summary>Spending checks that read better at the call site.</summary>
public static class InventoryExtensions
{
    public static bool CanSpend(this IInventory inventory, uint protoId, long amount) =>
        inventory.Amount(protoId) >= amount;
}
