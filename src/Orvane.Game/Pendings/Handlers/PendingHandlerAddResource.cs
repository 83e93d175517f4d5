using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>Resources sent in a letter: paid out by the claim sequence, then claimed.</summary>
public sealed class PendingHandlerAddResource(IFactory factory) : PendingHandler<PendingPayloadAddResource>
{
    public override bool Handle(DataPending pending, PendingPayloadAddResource payload) =>
        PendingsExtensions.TryClaimPending(pending, payload, factory, _Logger ?? PendingsIntegration.Logger);
}
