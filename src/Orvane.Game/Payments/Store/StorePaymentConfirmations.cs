using Orvane.Game.Pendings;
using Orvane.Schema;

namespace Orvane.Game.Payments.Store;

/// <summary>Waits for the game server's confirmation of a store payment, which arrives as a pending grant.</summary>
public interface IStorePaymentConfirmations
{
    Task<(bool Found, EnumPendingPurpose Purpose)> WaitProcessPending(ulong paymentId, CancellationToken token);
}

/// <summary>The confirmation as the pendings bring it: a payment, a sandbox payment or a cancel for the payment id.</summary>
public sealed class PendingStoreConfirmations(IPendingsService service, IPendingsRepository storage)
    : IStorePaymentConfirmations
{
    private readonly PendingAwaiter _pendingAwaiter = new([
        EnumPendingPurpose.RuStoreIAP,
        EnumPendingPurpose.RuStoreIAPSandbox,
        EnumPendingPurpose.RuStoreIAPCancel,
    ]);

    public Task<(bool Found, EnumPendingPurpose Purpose)> WaitProcessPending(
        ulong paymentId,
        CancellationToken token
    ) => _pendingAwaiter.WaitProcessPending(service, storage, paymentId, token);
}
