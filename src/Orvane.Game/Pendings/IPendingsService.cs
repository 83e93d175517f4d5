using Orvane.Game.Pendings.Handlers;
using Orvane.Game.Shell;
using Orvane.Game.Shell.States;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>Keeps the client's copy of the server-held grants in step with the server and hands them to their handlers.</summary>
public interface IPendingsService : IPendingsHandout, IUpdateDelegate, IDisposable
{
    event Action? OnSync;

    void AddHandler(EnumPendingPurpose purpose, PendingHandlerBase? handler);

    /// <summary>Marks a pending that a handler has taken as received; the next sync reports it.</summary>
    void ClaimPending(DataPending pending);

    /// <summary>Hands a pending that a handler took but cannot pay yet back, open: the next handout offers it again.</summary>
    void ReleasePending(DataPending pending);

    /// <summary>Runs a sync pass now; completes at once when one is already running.</summary>
    Task ForceSync();
}
