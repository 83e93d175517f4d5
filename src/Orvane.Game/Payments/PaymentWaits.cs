using Orvane.Engine;
using Orvane.Game.Shell;

namespace Orvane.Game.Payments;

/// <summary>The waits the payment back ends take between their steps: pauses, the next frame, a connection.</summary>
public interface IPaymentWaits
{
    /// <summary>A pause of real time; a cancellation ends it with an <see cref="OperationCanceledException"/>.</summary>
    Task Delay(int milliseconds, CancellationToken token);

    Task NextFrame(CancellationToken token);

    Task WhenOnline(CancellationToken token);
}

/// <summary>The waits of the frame loop, so that every step resumes on the main thread.</summary>
public sealed class FramePaymentWaits : IPaymentWaits
{
    public static readonly FramePaymentWaits Instance = new();

    public Task Delay(int milliseconds, CancellationToken token) =>
        World.Current is { } world
            ? world.Waits.Delay(milliseconds / 1000.0, token, unscaled: true)
            : Task.Delay(milliseconds, token);

    public Task NextFrame(CancellationToken token) =>
        World.Current is { } world ? world.Waits.NextFrame(token) : Task.Delay(1, token);

    public Task WhenOnline(CancellationToken token) =>
        World.Current is null ? Task.CompletedTask : Reachability.AwaitInternetConnection(token);
}
