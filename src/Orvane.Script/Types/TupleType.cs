/*
 * Holds an ordered list of type references and a cached, comma-joined name for it. The
 * constructor, Add and a reading Sync rebuild that name; code that changes items directly must
 * call Update itself, since GetName and GetHashCode read only the cache.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The type of several returned values.</summary>
public sealed class TupleType : IEphemeralType, IEquatable<TupleType>
{
    public const uint CLASS_ID = 16;

    public string name = "";
    public readonly List<ProxyType> items = [];

    public TupleType() { }

    public TupleType(IEnumerable<ProxyType> types)
    {
        items.AddRange(types);
        Update();
    }

    public int Count => items.Count;

    public void Add(ProxyType t)
    {
        items.Add(t);
        Update();
    }

    public void Update() => name = string.Join(",", items.Select(i => i.ToString()));

    public string GetName() => name;

    public override string ToString() => name;

    public uint ClassId() => CLASS_ID;

    public void Sync(SyncContext ctx)
    {
        // The old items go before the read, so a reused instance does not keep them.
        if (ctx.is_read)
            items.Clear();
        Marshall.SyncTypeRefs(ctx, items);
        if (ctx.is_read)
            Update();
    }

    public bool Equals(TupleType? o)
    {
        if (o == null || o.items.Count != items.Count)
            return false;
        // Position matters: an int and string pair differs from a string and int pair.
        for (int i = 0; i < items.Count; i++)
            if (!items[i].Equals(o.items[i]))
                return false;
        return true;
    }

    public override bool Equals(object? obj) => obj is TupleType t && Equals(t);

    public override int GetHashCode() => name.GetHashCode();
}
