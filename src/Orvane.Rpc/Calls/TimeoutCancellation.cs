namespace Orvane.Rpc;

/// <summary>A token cancelled by an outside token or when a time-out elapses.</summary>
public readonly struct TimeoutCancellation : IDisposable
{
    private readonly CancellationTokenSource _timeoutCts;
    private readonly CancellationTokenSource _linkedCts;

    public TimeoutCancellation(TimeSpan timeout, CancellationToken external)
    {
        _timeoutCts = new CancellationTokenSource(timeout);
        _linkedCts = CancellationTokenSource.CreateLinkedTokenSource(external, _timeoutCts.Token);
    }

    public CancellationToken Token => _linkedCts.Token;

    public bool TimedOut => _timeoutCts.IsCancellationRequested;

    public void Dispose()
    {
        _linkedCts.Dispose();
        _timeoutCts.Dispose();
    }
}

/// <summary>Makes a <see cref="TimeoutCancellation"/> from a token.</summary>
public static class CancellationTokenExtensions
{
    public static TimeoutCancellation WithTimeout(this CancellationToken token, TimeSpan timeout) =>
        new(timeout, token);
}
