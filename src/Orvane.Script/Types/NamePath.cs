/*
 * Holds a dotted path as separate items, so that symbols can be looked up and compared piece by
 * piece. Strings convert to it implicitly and ToString joins the items again. A default value has
 * no items, which ProxyType takes as having no path. Equality depends on the items and their
 * order, and Sync writes the item count followed by the items.
 */
using System.Collections;
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>A dotted symbol path, up to 16 items held inline.</summary>
public struct NamePath : IEquatable<NamePath>, IMarshallable, IEnumerable<string>
{
    public StackList<string> items;

    /// <summary>
    /// `a.b.c` gives three items, and text without a dot gives one without the cost of a split.
    /// Empty pieces are kept, so `a..b` has three items with an empty one in the middle.
    /// </summary>
    public NamePath(string s)
    {
        items = default;
        if (!s.Contains('.'))
        {
            items.Add(s);
            return;
        }
        foreach (var piece in s.Split('.'))
            items.Add(piece);
    }

    public static implicit operator NamePath(string s) => new(s);

    public readonly int Count => items.Count;

    public string this[int i]
    {
        readonly get => items[i];
        set => items[i] = value;
    }

    public void Add(string item) => items.Add(item);

    public override readonly string ToString() =>
        items.Count == 1 ? items[0] : string.Join(".", (IEnumerable<string>)items);

    public readonly bool Equals(NamePath o)
    {
        if (Count != o.Count)
            return false;
        for (int i = 0; i < Count; i++)
            if (!string.Equals(items[i], o.items[i], StringComparison.Ordinal))
                return false;
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is NamePath p && Equals(p);

    /// <summary>
    /// XOR ignores order, so `a.b` and `b.a` share a hash and Equals tells them apart.
    /// </summary>
    public override readonly int GetHashCode()
    {
        int h = 0;
        for (int i = 0; i < Count; i++)
            h ^= items[i]?.GetHashCode() ?? 0;
        return h;
    }

    public readonly IEnumerator<string> GetEnumerator() => ((IEnumerable<string>)items).GetEnumerator();

    readonly IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Sync(SyncContext ctx)
    {
        int n = Count;
        Marshall.Sync(ctx, ref n);
        if (!ctx.is_read)
        {
            for (int i = 0; i < n; i++)
            {
                var s = items[i];
                Marshall.Sync(ctx, ref s);
            }
            return;
        }
        // Rejects a negative count, or one larger than the bytes left, before reading any item:
        // with 10 bytes left, 11 fails. This keeps a damaged count from driving the loop.
        if (n < 0 || n > ctx.reader!.BytesLeft)
            throw new MarshalError(ErrorCode.IO_READ, "Bad path length " + n);
        // Drops the items held before, since the loop below appends.
        items = default;
        for (int i = 0; i < n; i++)
        {
            var s = "";
            Marshall.Sync(ctx, ref s);
            items.Add(s);
        }
    }
}
