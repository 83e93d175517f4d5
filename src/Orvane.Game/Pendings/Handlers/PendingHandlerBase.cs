using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Pendings.Handlers;

/// <summary>Takes the grants of one purpose: true accepts a pending (and claims it later), false refuses it.</summary>
public abstract class PendingHandlerBase
{
    protected MergeTaggedLogger? _Logger { get; private set; }

    public void SetLogger(MergeTaggedLogger logger) => _Logger = logger;

    public abstract bool Handle(DataPending pending);
}
