using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>Restored payments are not granted by the client; every such pending is refused.</summary>
public sealed class PendingHandlerRestorePayment : PendingHandler<PendingPayloadPayment>
{
    public override bool Handle(DataPending pending, PendingPayloadPayment payload) => false;
}
