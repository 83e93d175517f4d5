namespace Orvane.Core;

/// <summary>A list borrowed from a per-thread pool and given back with <see cref="Dispose"/>.</summary>
public sealed class TempList<T> : List<T>, IDisposable
{
    [ThreadStatic]
    private static Stack<TempList<T>>? _tlsPool;

    public static TempList<T> New()
    {
        var pool = _tlsPool ??= new Stack<TempList<T>>();
        return pool.Count > 0 ? pool.Pop() : new TempList<T>();
    }

    public void Dispose()
    {
        Clear();
        (_tlsPool ??= new Stack<TempList<T>>()).Push(this);
    }
}
