using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>A cancelled store purchase: claimed at once; the purchase itself is ended by the store's back end.</summary>
public sealed class PendingHandlerRuStoreCancel(IFactory factory) : PendingHandlerBase
{
    public override bool Handle(DataPending pending)
    {
        _Logger?.Debug(string.Format("RuStore cancel pending claimed, id={0}", pending.id));
        factory.Get<IPendingsService>().ClaimPending(pending);
        return true;
    }
}
