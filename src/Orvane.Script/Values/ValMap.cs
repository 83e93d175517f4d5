using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Orvane.Script;

/// <summary>A script map: a pooled, counted hash table from values to values.</summary>
public sealed class ValMap : IDictionary<Val, Val>, IRefcounted
{
    public readonly Dictionary<Val, Val> map;
    public readonly Comparer comparer;
    internal int _refs;
    public readonly VM vm;

    ValMap(VM vm)
    {
        this.vm = vm;
        comparer = new Comparer();
        map = new Dictionary<Val, Val>(comparer);
    }

    public int refs => _refs;

    public static ValMap New(VM vm)
    {
        if (vm.vmaps_pool.TryTake(out var m))
        {
            RefCount.CheckTaken(m._refs);
            m.comparer.impl = DefaultComparer.Instance;
        }
        else
            m = new ValMap(vm);
        m._refs = 1;
        return m;
    }

    public static void Del(ValMap m)
    {
        RefCount.CheckFreed(m._refs);
        m._refs = -1;
        m.Clear();
        var pool = m.vm.vmaps_pool;
        pool.stack.Push(m);
        RefCount.CheckBalance(pool, withCounts: false);
    }

    public void Retain()
    {
        RefCount.CheckRetain(_refs);
        _refs++;
    }

    public void Release()
    {
        RefCount.CheckRelease(_refs);
        if (--_refs == 0)
            Del(this);
    }

    public IEqualityComparer<Val> KeyComparer
    {
        set => comparer.impl = value;
    }

    public int Count => map.Count;

    public bool IsReadOnly => false;

    public Val this[Val key]
    {
        get => map[key];
        set => map[key] = value;
    }

    public bool ContainsKey(Val k) => map.ContainsKey(k);

    public bool TryGetValue(Val k, [MaybeNullWhen(false)] out Val v) => map.TryGetValue(k, out v);

    public void ReplaceAt(Val k, Val v)
    {
        if (map.TryGetValue(k, out var old))
        {
            v._refc?.Retain();
            map[k] = v;
            old._refc?.Release();
            return;
        }
        k._refc?.Retain();
        v._refc?.Retain();
        map.Add(k, v);
    }

    public bool Remove(Val k)
    {
        if (!map.Remove(k, out var old))
            return false;
        k._refc?.Release();
        old._refc?.Release();
        return true;
    }

    public void Clear()
    {
        foreach (var kv in map)
        {
            kv.Key._refc?.Release();
            kv.Value._refc?.Release();
        }
        map.Clear();
    }

    public ICollection<Val> Keys => map.Keys;

    public ICollection<Val> Values => throw new NotImplementedException();

    public Dictionary<Val, Val>.Enumerator GetEnumerator() => map.GetEnumerator();

    IEnumerator<KeyValuePair<Val, Val>> IEnumerable<KeyValuePair<Val, Val>>.GetEnumerator() => map.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => map.GetEnumerator();

    public void Add(KeyValuePair<Val, Val> item) => throw new NotImplementedException();

    public void Add(Val key, Val value) => throw new NotImplementedException();

    public bool Contains(KeyValuePair<Val, Val> item) => throw new NotImplementedException();

    public bool Remove(KeyValuePair<Val, Val> item) => throw new NotImplementedException();

    public void CopyTo(KeyValuePair<Val, Val>[] array, int arrayIndex) => throw new NotImplementedException();

    /// <summary>The map's key rule, whose implementation can be swapped without rebuilding the table.</summary>
    public sealed class Comparer : IEqualityComparer<Val>
    {
        public IEqualityComparer<Val> impl = DefaultComparer.Instance;

        // The default rule is taken without the second interface call: it is the rule of nearly every map.
        public bool Equals(Val x, Val y) =>
            ReferenceEquals(impl, DefaultComparer.Instance) ? DefaultComparer.Same(in x, in y) : impl.Equals(x, y);

        public int GetHashCode(Val v) =>
            ReferenceEquals(impl, DefaultComparer.Instance) ? DefaultComparer.Hash(in v) : impl.GetHashCode(v);
    }

    /// <summary>Scalars compare by number, everything else by the object's own equality.</summary>
    public sealed class DefaultComparer : IEqualityComparer<Val>
    {
        public static readonly DefaultComparer Instance = new();

        public bool Equals(Val x, Val y) => Same(in x, in y);

        public int GetHashCode(Val v) => Hash(in v);

        internal static bool Same(in Val x, in Val y)
        {
            if (Types.IsScalar(x.type))
                return x.num == y.num;
            return x.obj == null ? y.obj == null : x.obj.Equals(y.obj);
        }

        internal static int Hash(in Val v)
        {
            if (Types.IsScalar(v.type))
                return v.num.GetHashCode();
            return v.obj?.GetHashCode() ?? 0;
        }
    }
}
