using Orvane.Core;
using Orvane.Game.Pendings.Handlers;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>Hands each new pending to the handler of its purpose once, and records how its processing ended.</summary>
public sealed class PendingsProcessor(IPendingsRepository storage, ITimeProvider timeProvider, MergeTaggedLogger logger)
{
    private readonly Dictionary<EnumPendingPurpose, PendingHandlerBase> _handlers = new();
    private readonly List<ulong> _processing = [];

    public void AddHandler(EnumPendingPurpose purpose, PendingHandlerBase? handler)
    {
        if (handler != null)
            _handlers.Add(purpose, handler);
    }

    public PendingHandlerBase? GetHandler(EnumPendingPurpose purpose) => _handlers.GetValueOrDefault(purpose);

    // Made once: the grants poll asks at every answer, and mostly finds nothing new.
    private Func<DataPending, bool>? _unhandled;

    public void Handle()
    {
        var handout = storage.Get(
            EnumPendingPurpose.Any,
            _unhandled ??= p => p.status == EnumPendingStatus.Pending && !_processing.Contains(p.id)
        );
        for (var i = 0; i < handout.Count; i++)
        {
            var pending = handout[i];
            var handler = GetHandler(pending.purpose);
            _processing.Add(pending.id);
            if (handler != null && handler.Handle(pending))
                continue;
            Finish(pending, EnumPendingStatus.RejectedPurpose);
        }
    }

    /// <summary>A pending taken but not settled goes back to the open ones, for the next handout to offer again.</summary>
    public void Release(DataPending pending) => _processing.Remove(pending.id);

    public void Finish(DataPending pending) => Finish(pending, EnumPendingStatus.Received);

    public void Finish(DataPending pending, EnumPendingStatus newStatus)
    {
        if (!_processing.Contains(pending.id))
        {
            logger.Warn(
                string.Format(
                    "Attempt to complete a pending={0} operation for which the processing has not started — ignoring.",
                    pending.id
                )
            );
            return;
        }
        pending.ChangeStatus(newStatus, timeProvider.CurrentTimeStamp);
        storage.Update(pending);
        _processing.Remove(pending.id);
    }
}
