using Orvane.Core;
using Orvane.Game.Economy;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>Fans inventory changes out to every registered listener, in registration order.</summary>
public interface IGameInventoryNotifier : IInventoryNotifier
{
    void AddHandler(IInventoryNotifier handler);

    void RemoveHandler(IInventoryNotifier handler);
}

/// <summary>The single fan-out point of inventory changes.</summary>
public sealed class GameInventoryNotifier : IGameInventoryNotifier
{
    private readonly List<IInventoryNotifier> _handlers = [];

    public void AddHandler(IInventoryNotifier handler) => _handlers.Add(handler);

    public void RemoveHandler(IInventoryNotifier handler) => _handlers.Remove(handler);

    // A listener hears of a change already made: its fault is its own. It is told as an error and the others still
    // hear, so that the grant or spend that changed the stock goes on to its end (a prize marked taken, a letter
    // claimed) instead of stopping half done and paying again.
    public void OnInventoryAdd(uint protoId, long diff, IInventory owner)
    {
        // By index with the length read at every step: a listener added meanwhile is called in this pass too.
        for (var i = 0; i < _handlers.Count; i++)
        {
            var listener = _handlers[i];
            try
            {
                listener.OnInventoryAdd(protoId, diff, owner);
            }
            catch (Exception error)
            {
                Told(listener, "add", protoId, diff, error);
            }
        }
    }

    public void OnInventorySpend(uint protoId, long diff, IInventory owner)
    {
        for (var i = 0; i < _handlers.Count; i++)
        {
            var listener = _handlers[i];
            try
            {
                listener.OnInventorySpend(protoId, diff, owner);
            }
            catch (Exception error)
            {
                Told(listener, "spend", protoId, diff, error);
            }
        }
    }

    private static void Told(IInventoryNotifier listener, string change, uint protoId, long diff, Exception error) =>
        Log.Error(
            string.Format(
                "{0} failed on the {1} of {2} x{3}: {4}",
                listener.GetType().Name,
                change,
                protoId,
                diff,
                error
            )
        );
}

/// <summary>The player's inventory: tells the notifier of each change and keeps its rows in the player state.</summary>
public sealed class GameInventory(IGameInventoryNotifier notifier) : Inventory, IPersistent<DataGame>
{
    // Listeners hear what the stock really grew by.
    public override void Add(uint protoId, long amount) =>
        notifier.OnInventoryAdd(protoId, AddAmount(protoId, amount), this);

    public override bool Spend(uint protoId, long amount)
    {
        if (!base.Spend(protoId, amount))
            return false;
        notifier.OnInventorySpend(protoId, amount, this);
        return true;
    }

    public void Load(DataGame dataGame)
    {
        _storage.Clear();
        foreach (var row in dataGame.items)
            if (row.amount > 0)
                _storage.Get(row.proto_id).Amount += row.amount;
    }

    // Stocks change with play; a save while the player rests hands out the rows of the save before.
    private readonly KeptRows<DataItem> _saved = new();

    public void Save(DataGame dataGame)
    {
        var rows = _saved.Start();
        foreach (var item in _storage.Items)
            if (item.Amount > 0)
                rows.Add(GameInventoryExtensions.Save(item));
        dataGame.items = _saved.Take(dataGame.items);
    }
}

/// <summary>The saved form of inventory entries.</summary>
public static class GameInventoryExtensions
{
    /// <summary>The player-state row of one entry: its proto id and amount.</summary>
    public static DataItem Save(InventoryItem item) => new() { proto_id = item.ProtoId, amount = item.Amount };
}
