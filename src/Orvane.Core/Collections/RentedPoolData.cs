using System.Buffers;

namespace Orvane.Core;

/// <summary>An array rented from the shared pool with the count of its valid elements; dispose exactly one copy.</summary>
public struct RentedPoolData<T> : IDisposable
{
    public RentedPoolData(T[]? data, int count)
    {
        Data = data;
        Count = count;
    }

    public T[]? Data { get; private set; }

    public int Count { get; private set; }

    public readonly ArraySegment<T> Array => Data is null ? ArraySegment<T>.Empty : new ArraySegment<T>(Data, 0, Count);

    public readonly Span<T> Span => Data is null ? Span<T>.Empty : Data.AsSpan(0, Count);

    public static RentedPoolData<T> Clone(ReadOnlySpan<T> src)
    {
        var data = ArrayPool<T>.Shared.Rent(src.Length);
        src.CopyTo(data);
        return new RentedPoolData<T>(data, src.Length);
    }

    public void Dispose()
    {
        if (Data is not null)
            ArrayPool<T>.Shared.Return(Data);
        Data = null;
        Count = 0;
    }
}
