using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>The one road by which anything counted is granted or spent: a transaction bound to the reason of the change.</summary>
public interface IEconomics
{
    /// <summary>Opens a transaction bound to the reason of the change; dispose it when done.</summary>
    IEconomicsTransactionContext GetContext(IEconomicsContextInfo info);

    /// <summary>Whether some member of the chain can take the whole amount.</summary>
    bool CanSpend(uint protoId, long amount);

    /// <summary>What the player holds of a proto id, over the whole chain.</summary>
    long Amount(uint protoId);
}

/// <summary>One open transaction: every change passes the whole chain and is recorded on the bound context info.</summary>
public interface IEconomicsTransactionContext : IDisposable
{
    IEconomicsContextInfo? ContextInfo { get; }

    void Add(uint protoId, long amount);

    bool Spend(uint protoId, long amount);
}

/// <summary>Why a change happens, and the record of what it spent and received.</summary>
public interface IEconomicsContextInfo
{
    EnumContext Type { get; }

    void TrackAddition(uint protoId, long amount);

    void TrackSpending(uint protoId, long amount);

    /// <summary>Notes that part of a spending of <paramref name="protoId"/> was paid with another proto id.</summary>
    void AddSpendingSplitInfo(uint protoId, (uint protoId, long amount) pair);
}

/// <summary>A member of the economics chain: takes its share of a change by lowering the amount still to handle.</summary>
public interface IEconomicsTransactionHandler
{
    void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount);

    void HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, ref long amount);

    bool HandleCanSpend(uint protoId, long amount);

    long HandleAmount(uint protoId);
}
