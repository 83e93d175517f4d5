/*
 * Passes one amount by reference along the handlers in the order they were added, each lowering it
 * by what it takes. Adding and spending stop early at zero. The two queries change nothing and ask
 * the handlers directly.
 */
namespace Orvane.Game.Economy;

/// <summary>The ordered chain of economics handlers and its passes.</summary>
public sealed class EconomicsHandlers
{
    /// <summary>A remainder a handler sets to refuse a whole spend: the pass stops there and fails.</summary>
    public const long Refused = long.MaxValue;

    private readonly List<IEconomicsTransactionHandler> _handlers = [];

    public void Add(IEconomicsTransactionHandler handler) => _handlers.Add(handler);

    public void HandleAddTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        foreach (var handler in _handlers)
        {
            handler.HandleAddTransaction(context, protoId, ref amount);
            if (amount == 0)
                return;
        }
    }

    public bool HandleSpendTransaction(IEconomicsTransactionContext context, uint protoId, long amount)
    {
        foreach (var handler in _handlers)
        {
            handler.HandleSpendTransaction(context, protoId, ref amount);
            if (amount == 0 || amount == Refused)
                break;
        }
        // Zero left means fully paid. A remainder of 3 fails, and so does Refused, being far above
        // zero.
        return amount < 1;
    }

    public long Amount(uint protoId)
    {
        long sum = 0;
        foreach (var handler in _handlers)
            sum += handler.HandleAmount(protoId);
        return sum;
    }

    /// <summary>
    /// One handler must cover the whole amount: holdings of 3 and 4 give an Amount of 7, yet cannot
    /// spend 5.
    /// </summary>
    public bool HandleCanSpend(uint protoId, long amount)
    {
        foreach (var handler in _handlers)
            if (handler.HandleCanSpend(protoId, amount))
                return true;
        return false;
    }
}
