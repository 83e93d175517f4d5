/*
 * Keeps type references in insertion order, with Add refusing an equal one after a linear scan and
 * the indexer resolving an entry to its type on access.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>An ordered, duplicate-free set of type references.</summary>
public sealed class TypeSet<T> : IMarshallable
    where T : class, IType
{
    public readonly List<ProxyType> list = [];

    public int Count => list.Count;

    public T this[int index]
    {
        get
        {
            var p = list[index];
            var t = p.Get() ?? throw new InvalidOperationException("Type not found: " + p);
            // Get ran on a local copy of the struct, so storing it back keeps whatever resolving
            // changed in it.
            list[index] = p;
            return (T)t;
        }
    }

    public bool Add(T type) => Add(new ProxyType(type));

    public bool Add(ProxyType proxy)
    {
        foreach (var p in list)
            if (p.Equals(proxy))
                return false;
        list.Add(proxy);
        return true;
    }

    public void Clear() => list.Clear();

    public void Sync(SyncContext ctx) => Marshall.SyncTypeRefs(ctx, list);
}
