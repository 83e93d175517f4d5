namespace Orvane.Rpc;

/// <summary>A counting lock for one-at-a-time use of a client.</summary>
public sealed class SimpleSemaphore
{
    private readonly SemaphoreSlim _semaphore;

    public SimpleSemaphore(int initialCount)
    {
        if (initialCount < 0)
            throw new ArgumentOutOfRangeException("initialCount", initialCount, "A semaphore cannot start below zero");
        _semaphore = new SemaphoreSlim(initialCount, Math.Max(initialCount, 1));
    }

    public Task WaitAsync(CancellationToken cancellationToken) => _semaphore.WaitAsync(cancellationToken);

    public void Release() => _semaphore.Release();
}
