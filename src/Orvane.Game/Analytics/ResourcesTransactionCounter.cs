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

    public long GetNewTransactionId() => _counter++;

    public void Load(DataGame dataGame) => _counter = dataGame.transaction_counter.transaction_id;

    public void Save(DataGame dataGame) => dataGame.transaction_counter.transaction_id = _counter;
}
