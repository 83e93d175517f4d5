namespace Orvane.Core;

/// <summary>A list lent from one process-wide pool until <see cref="Dispose"/>; main thread only.</summary>
public sealed class TempBufferList<T> : List<T>, IDisposable
{
    private static List<TempBufferList<T>>? _pool;

    private bool _used;

    public static TempBufferList<T> Get()
    {
        _pool ??= [];
        var list = _pool.Find(l => !l._used);
        if (list is null)
        {
            list = new TempBufferList<T>();
            _pool.Add(list);
        }
        list._used = true;
        return list;
    }

    public void Dispose()
    {
        Clear();
        _used = false;
    }
}
