using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>Hands out the numbers that tie the resource lines of one transaction together.</summary>
public interface ITransactionCounter
{
    long GetNewTransactionId();
}

/// <summary>The transaction numbers, kept in the saved game so that they keep rising across sessions.</summary>
public sealed class ResourcesTransactionCounter : ITransactionCounter, IPersistent<DataGame>
{
    private long _counter;

    /// <summary>
    /// The next number as the loaded game held it: a number taken in an earlier run is below it only when the game was
    /// saved after the number was taken, so the loaded game holds what was done under it in the same frame.
    /// </summary>
    public long Loaded { get; private set; }

    public long GetNewTransactionId() => _counter++;

    public void Load(DataGame dataGame) => _counter = Loaded = dataGame.transaction_counter.transaction_id;

    public void Save(DataGame dataGame) => dataGame.transaction_counter.transaction_id = _counter;
}
