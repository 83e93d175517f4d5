/*
 * Polls the client's stored pendings for one with the given payment id, forcing a sync after each
 * miss so the server's list can arrive. It only reads the store and claims nothing. Running out of
 * attempts and being cancelled give the same answer, false with None.
 */
using System.Text.Json;
using Orvane.Engine;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>Waits until the server's pending of a store payment has reached the client, forcing syncs meanwhile.</summary>
public sealed class PendingAwaiter(EnumPendingPurpose[] purposes)
{
    public const int PollingPeriodMs = 2000;
    /// <summary>
    /// With the 2000 ms pause, 150 attempts make about 300 seconds of waiting, plus the time the
    /// syncs take.
    /// </summary>
    public const int AttemptsLimit = 150;

    private readonly IReadOnlyList<EnumPendingPurpose> _purposes = purposes;

    public async Task<(bool Found, EnumPendingPurpose Purpose)> WaitProcessPending(
        IPendingsService service,
        IPendingsRepository storage,
        ulong paymentId,
        CancellationToken token
    )
    {
        for (var attempt = 0; attempt < AttemptsLimit; attempt++)
        {
            if (FindPending(storage, paymentId) is { } purpose)
                return (true, purpose);
            await service.ForceSync();
            // ForceSync takes no token, so a cancel during it is first noticed here.
            if (token.IsCancellationRequested)
                return (false, EnumPendingPurpose.None);
            try
            {
                if (World.Current is { } world)
                    await world.Waits.DelayMilliseconds(PollingPeriodMs, token);
                else
                    await Task.Delay(PollingPeriodMs, token);
            }
            catch (OperationCanceledException)
            {
                return (false, EnumPendingPurpose.None);
            }
        }
        return (false, EnumPendingPurpose.None);
    }

    /// <summary>
    /// Purposes are searched in the array's order and the first match wins; status is not checked
    /// here.
    /// </summary>
    public EnumPendingPurpose? FindPending(IPendingsRepository storage, ulong paymentId)
    {
        foreach (var purpose in _purposes)
        foreach (var pending in storage.Get(purpose, null))
        {
            if (pending.GetPayload() is not { Length: > 0 } text)
                continue;
            // A payload with malformed JSON is skipped, so it cannot stop the search before a
            // later match.
            try
            {
                if (
                    JsonSerializer.Deserialize<PendingPayloadPayment>(text, PendingJson.Options) is { } payload
                    && payload.internal_payment_id == paymentId
                )
                    return purpose;
            }
            catch (JsonException) { }
        }
        return null;
    }
}
