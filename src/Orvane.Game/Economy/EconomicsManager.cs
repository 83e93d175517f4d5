using Orvane.Schema;

namespace Orvane.Game.Economy;

/// <summary>The economics service: hands out transactions over its handler chain, reusing one context while none overlap.</summary>
public class EconomicsManager : IEconomics
{
    private readonly EconomicsHandlers _handlers = new();
    private readonly EconomicsContext _cachedContext;

    public EconomicsManager() => _cachedContext = new EconomicsContext(_handlers);

    public virtual IEconomicsTransactionContext GetContext(IEconomicsContextInfo info)
    {
        if (info is null)
            throw new ArgumentNullException(nameof(info), "Context is NULL");
        if (info.Type == EnumContext.None)
            throw new InvalidOperationException("Invalid context");
        // A transaction opened inside another (a listener reacting to a change) gets a context of its own.
        var context = _cachedContext.ContextInfo is null ? _cachedContext : new EconomicsContext(_handlers);
        context.SetContext(info);
        return context;
    }

    public virtual bool CanSpend(uint protoId, long amount) => _handlers.HandleCanSpend(protoId, amount);

    public virtual long Amount(uint protoId) => _handlers.Amount(protoId);

    /// <summary>Appends a member to the chain; only while the service is built.</summary>
    public virtual void AddHandler(IEconomicsTransactionHandler handler) => _handlers.Add(handler);

    /// <summary>A transaction over the manager's chain; free while it has no context info.</summary>
    public class EconomicsContext(EconomicsHandlers handlers) : IEconomicsTransactionContext
    {
        public virtual IEconomicsContextInfo? ContextInfo { get; set; }

        public void SetContext(IEconomicsContextInfo info) => ContextInfo = info;

        public virtual void Add(uint protoId, long amount)
        {
            var info = ContextInfo ?? throw new InvalidOperationException();
            handlers.HandleAddTransaction(this, protoId, amount);
            info.TrackAddition(protoId, amount);
        }

        public virtual bool Spend(uint protoId, long amount)
        {
            var info = ContextInfo ?? throw new InvalidOperationException();
            if (!handlers.HandleSpendTransaction(this, protoId, amount))
                return false;
            info.TrackSpending(protoId, amount);
            return true;
        }

        public virtual void Dispose() => ContextInfo = null;
    }
}
