using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// A script map: a pooled, counted hash table from values to values.
/// </summary>
/// <remarks>
/// The table keeps its entries in one array in the order they were added (a removed entry's slot is the next one
/// reused), chained from a power-of-two bucket array. An entry holds its key and value in their narrow form (type,
/// number, object, count) and its hash, 72 bytes where two whole values would take 64 and a bucket link more. Keys of the default rule are hashed and compared
/// right here, scalars by number, so a lookup under an integer key makes no call at all.
/// </remarks>
public sealed class ValMap : IEnumerable<KeyValuePair<Val, Val>>, IRefcounted
{
    /// <summary>One slot of the table: a live entry, or a free one on the free list.</summary>
    internal struct Entry
    {
        public int hash;

        // The next entry of the same bucket (-1 at the end); a free entry holds its successor on the free list
        // encoded below -1.
        public int next;
        public IType? ktype;
        public object? kobj;
        public IRefcounted? krefc;
        public double knum;
        public IType? vtype;
        public object? vobj;
        public IRefcounted? vrefc;
        public double vnum;
    }

    const int FreeListStart = -3;

    int[] _buckets = [];
    Entry[] _entries = [];
    int _used;
    int _freeList = -1;
    int _freeCount;
    int _shift = 32;
    int _version;
    IEqualityComparer<Val>? _rule;

    // The entry a key was last found at or added to. Code mostly asks a map for the same text again at once (a test
    // for the key, its read, its write), through the very text object it asked with: one look at this entry's key
    // spares the hash. Only a guess, checked against the entry's own key object.
    int _last = -1;

    // The text last found by its characters under a key that is another text object, and its entry: a key made as
    // the code runs is a new object each time, and is mostly asked for again at once (a test, a read, a write). The
    // entry is forgotten whenever one is removed, so that its slot holds that key for as long as it is remembered.
    string? _asked;
    int _askedAt;

    internal int _refs;
    public readonly VM vm;

    ValMap(VM vm) => this.vm = vm;

    /// <summary>
    /// Stands for the value of no type a missing key reads as, where translated code holds a map; never pooled, and
    /// its count never reaches zero.
    /// </summary>
    internal static readonly ValMap Typeless = new(null!) { _refs = int.MaxValue / 2 };

    public int refs => _refs;

    public static ValMap New(VM vm)
    {
        if (vm.vmaps_pool.TryTake(out var m))
        {
            RefCount.CheckTaken(m._refs);
            m._rule = null;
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

    /// <summary>The key rule of a map whose keys are host objects with an equality of their own.</summary>
    public IEqualityComparer<Val> KeyComparer
    {
        set
        {
            _rule = ReferenceEquals(value, DefaultComparer.Instance) ? null : value;
            _asked = null;
        }
    }

    public int Count => _used - _freeCount;

    public Val this[Val key]
    {
        get
        {
            int i = IndexOf(in key);
            if (i < 0)
                throw new KeyNotFoundException("No such key in the map: " + key);
            return ValueAt(i);
        }
        set
        {
            int i = FindOrAdd(in key, out _);
            SetValue(i, in value);
        }
    }

    public bool ContainsKey(Val k) => IndexOf(in k) >= 0;

    public bool TryGetValue(Val k, [MaybeNullWhen(false)] out Val v)
    {
        int i = IndexOf(in k);
        if (i < 0)
        {
            v = default;
            return false;
        }
        v = ValueAt(i);
        return true;
    }

    /// <summary>Puts the value under the key, each counted; an old value is released, an old key kept.</summary>
    public void ReplaceAt(Val k, Val v)
    {
        int i = FindOrAdd(in k, out bool exists);
        v._refc?.Retain();
        if (!exists)
            k._refc?.Retain();
        var old = _entries[i].vrefc;
        SetValue(i, in v);
        if (exists)
            old?.Release();
    }

    public bool Remove(Val k)
    {
        if (_buckets.Length == 0)
            return false;
        int hash = HashOf(in k);
        ref int bucket = ref _buckets[Bucket(hash)];
        int last = -1;
        int i = bucket - 1;
        while (i >= 0)
        {
            ref var e = ref _entries[i];
            if (e.hash == hash && Matches(ref e, i, in k))
            {
                if (last < 0)
                    bucket = e.next + 1;
                else
                    _entries[last].next = e.next;
                var krefc = e.krefc;
                var vrefc = e.vrefc;
                e = default;
                e.next = FreeListStart - _freeList;
                // Removing does not end an iteration under way: the iteration skips the freed slot.
                _freeList = i;
                _freeCount++;
                _asked = null;
                krefc?.Release();
                vrefc?.Release();
                return true;
            }
            last = i;
            i = e.next;
        }
        return false;
    }

    public void Clear()
    {
        _asked = null;
        int used = _used;
        if (used == 0)
            return;
        // Each slot lets go of its references before their counts are released, so that a map or list a release
        // frees, and that points back here, finds nothing to release twice.
        var entries = _entries;
        for (int i = 0; i < used; i++)
        {
            ref var e = ref entries[i];
            if (e.next < -1)
                continue;
            var krefc = e.krefc;
            var vrefc = e.vrefc;
            if (krefc == null && vrefc == null)
                continue;
            e.krefc = null;
            e.vrefc = null;
            krefc?.Release();
            vrefc?.Release();
        }
        Array.Clear(_buckets);
        Array.Clear(_entries, 0, used);
        _used = 0;
        _freeList = -1;
        _freeCount = 0;
    }

    /// <summary>The keys in table order.</summary>
    public IEnumerable<Val> Keys
    {
        get
        {
            foreach (var kv in this)
                yield return kv.Key;
        }
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<KeyValuePair<Val, Val>> IEnumerable<KeyValuePair<Val, Val>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>The entry of the key, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int IndexOf(in Val key)
    {
        if (key.obj is string text && KnownText(text) is var known and >= 0)
            return known;
        if (_buckets.Length == 0)
            return -1;
        int hash = HashOf(in key);
        var entries = _entries;
        int i = _buckets[Bucket(hash)] - 1;
        while ((uint)i < (uint)entries.Length)
        {
            ref var e = ref entries[i];
            if (e.hash == hash && Matches(ref e, i, in key))
            {
                Found(ref e, i, key.obj);
                return i;
            }
            i = e.next;
        }
        return -1;
    }

    /// <summary>The entry the text was last found at, as the very object it is, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int KnownText(string key)
    {
        if (ReferenceEquals(key, _asked))
            return _askedAt;
        return HoldsTextAt(key, _last) ? _last : -1;
    }

    // Remembers where a key was found; a text that is not the entry's own key object is remembered as well.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Found(ref Entry e, int i, object? key)
    {
        _last = i;
        if (!ReferenceEquals(e.kobj, key) && key is string text && e.kobj is string && _rule == null)
        {
            _asked = text;
            _askedAt = i;
        }
    }

    /// <summary>
    /// The entry of a text key, tried first at <paramref name="slot"/>, where the same name was last found: maps made
    /// by the same code hold their fields in the same order, so a read under a name written as a constant mostly
    /// finds it there without hashing. The slot is only a guess, checked against the entry's own key object.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int IndexOfText(string key, ref int slot) =>
        HoldsTextAt(key, slot) ? slot : IndexOfTextHashed(key, ref slot);

    /// <summary>Whether the live entry <paramref name="i"/> has the very text object <paramref name="key"/> as its key.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool HoldsTextAt(string key, int i)
    {
        if ((uint)i >= (uint)_used || _rule != null)
            return false;
        ref var e = ref _entries[i];
        return ReferenceEquals(e.kobj, key) && e.next >= -1;
    }

    /// <summary>
    /// The entry of a text key, added with an empty value when the map lacks it, tried first at
    /// <paramref name="slot"/> as <see cref="IndexOfText"/> does; the slot is left at the entry.
    /// </summary>
    internal int FindOrAddText(string key, ref int slot, out bool exists)
    {
        if (HoldsTextAt(key, slot))
        {
            exists = true;
            return slot;
        }
        return FindOrAddTextHashed(key, ref slot, out exists);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    int FindOrAddTextHashed(string key, ref int slot, out bool exists)
    {
        int i = FindOrAdd(new Val { type = Types.String, obj = key }, out exists);
        slot = i;
        return i;
    }

    // Kept apart so that the guess above needs no value built on the caller's frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    int IndexOfTextHashed(string key, ref int slot)
    {
        int i = IndexOf(new Val { type = Types.String, obj = key });
        if (i >= 0)
            slot = i;
        return i;
    }

    /// <summary>The value of the entry written into <paramref name="dst"/>, counting nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void ValueInto(int i, ref Val dst)
    {
        ref var e = ref _entries[i];
        dst.type = e.vtype;
        dst.obj = e.vobj;
        dst._refc = e.vrefc;
        dst.num = e.vnum;
    }

    /// <summary>
    /// The entry of the key, added with the key uncounted and an empty value when it is not there; the caller
    /// counts what it stores. Only adding a key ends an iteration under way.
    /// </summary>
    internal int FindOrAdd(in Val key, out bool exists)
    {
        if (key.obj is string text && KnownText(text) is var known and >= 0)
        {
            exists = true;
            return known;
        }
        return FindOrAdd(in key, HashOf(in key), out exists);
    }

    /// <summary>The hash a text key has under the default rule.</summary>
    internal static int TextHashOf(string? key) => key == null ? 0 : TextHash.Of(key);

    /// <summary>
    /// The entry of a text key whose hash under the default rule is <paramref name="hash"/>, or -1: no value is
    /// made for the key, and a key written out in the code is hashed once, where the code is translated. A hash
    /// of <see cref="TextHash.Unknown"/> is worked out here, and only when the text is not the key last found.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int IndexOfText(string? key, int hash)
    {
        if (key != null && KnownText(key) is var known and >= 0)
            return known;
        if (_rule != null)
            return IndexOf(Val.NewStr(key));
        if (_buckets.Length == 0)
            return -1;
        if (hash == TextHash.Unknown)
            hash = TextHashOf(key);
        var entries = _entries;
        int i = _buckets[Bucket(hash)] - 1;
        while ((uint)i < (uint)entries.Length)
        {
            ref var e = ref entries[i];
            if (e.hash == hash && MatchesText(ref e, key))
            {
                Found(ref e, i, key);
                return i;
            }
            i = e.next;
        }
        return -1;
    }

    /// <summary>
    /// As <see cref="FindOrAdd(in Val, out bool)"/> for a text key of the given hash, which may be
    /// <see cref="TextHash.Unknown"/> as for <see cref="IndexOfText(string?, int)"/>.
    /// </summary>
    internal int FindOrAddText(string? key, int hash, out bool exists)
    {
        if (key != null && KnownText(key) is var known and >= 0)
        {
            exists = true;
            return known;
        }
        var k = Val.NewStr(key);
        if (_rule != null)
            return FindOrAdd(in k, out exists);
        if (hash == TextHash.Unknown)
            hash = TextHashOf(key);
        return FindOrAdd(in k, hash, out exists);
    }

    // What the default rule's match gives for a text key.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool MatchesText(ref Entry e, string? key)
    {
        if (ReferenceEquals(e.kobj, key))
            return !Types.IsScalar(e.ktype) || e.knum == 0;
        if (Types.IsScalar(e.ktype))
            return e.knum == 0;
        if (e.kobj is string text)
            return string.Equals(text, key);
        return e.kobj == null ? key == null : e.kobj.Equals(key);
    }

    int FindOrAdd(in Val key, int hash, out bool exists)
    {
        if (_buckets.Length == 0)
            Grow(4);
        var entries = _entries;
        int i = _buckets[Bucket(hash)] - 1;
        while ((uint)i < (uint)entries.Length)
        {
            ref var e = ref entries[i];
            if (e.hash == hash && Matches(ref e, i, in key))
            {
                Found(ref e, i, key.obj);
                exists = true;
                return i;
            }
            i = e.next;
        }
        int at;
        if (_freeCount > 0)
        {
            at = _freeList;
            _freeList = FreeListStart - _entries[at].next;
            _freeCount--;
        }
        else
        {
            if (_used == _entries.Length)
                Grow(_entries.Length * 2);
            at = _used++;
        }
        ref int bucket = ref _buckets[Bucket(hash)];
        ref var added = ref _entries[at];
        added.hash = hash;
        added.next = bucket - 1;
        added.ktype = key.type;
        added.kobj = key.obj;
        added.krefc = key._refc;
        added.knum = key.num;
        bucket = at + 1;
        _version++;
        _last = at;
        exists = false;
        return at;
    }

    internal ref Entry EntryAt(int i) => ref _entries[i];

    internal Val KeyAt(int i)
    {
        ref var e = ref _entries[i];
        var v = new Val
        {
            type = e.ktype,
            obj = e.kobj,
            _refc = e.krefc,
            num = e.knum,
        };
        return v;
    }

    internal Val ValueAt(int i)
    {
        ref var e = ref _entries[i];
        var v = new Val
        {
            type = e.vtype,
            obj = e.vobj,
            _refc = e.vrefc,
            num = e.vnum,
        };
        return v;
    }

    /// <summary>Stores the value in the entry as it stands, counting nothing.</summary>
    internal void SetValue(int i, in Val v)
    {
        ref var e = ref _entries[i];
        e.vtype = v.type;
        e.vobj = v.obj;
        e.vrefc = v._refc;
        e.vnum = v.num;
    }

    /// <summary>
    /// Stores a number in the entry, counting nothing; a reference field is written only when it changes, as an
    /// entry counted up in place mostly holds a number of that type already.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal void SetNumber(int i, IType? type, double num)
    {
        ref var e = ref _entries[i];
        if (!ReferenceEquals(e.vtype, type))
            e.vtype = type;
        e.vnum = num;
        if (e.vobj != null)
            e.vobj = null;
        if (e.vrefc != null)
            e.vrefc = null;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int Bucket(int hash) => (int)((uint)(hash * -1640531535) >> _shift);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    int HashOf(in Val key) => _rule == null ? DefaultComparer.Hash(in key) : _rule.GetHashCode(key);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool Matches(ref Entry e, int i, in Val key)
    {
        if (_rule != null)
            return _rule.Equals(KeyAt(i), key);
        if (Types.IsScalar(e.ktype))
            return e.knum == key.num;
        // Keys written and read under the same constant are the same text object.
        if (ReferenceEquals(e.kobj, key.obj))
            return true;
        // Texts made apart are compared by their characters without a call through the object.
        if (e.kobj is string text)
            return string.Equals(text, key.obj as string);
        return e.kobj == null ? key.obj == null : e.kobj.Equals(key.obj);
    }

    void Grow(int size)
    {
        if (size < 4)
            size = 4;
        var entries = new Entry[size];
        Array.Copy(_entries, entries, _used);
        _entries = entries;
        _buckets = new int[size];
        _shift = 32 - System.Numerics.BitOperations.Log2((uint)size);
        for (int i = 0; i < _used; i++)
        {
            ref var e = ref entries[i];
            if (e.next < -1)
                continue;
            ref int bucket = ref _buckets[Bucket(e.hash)];
            e.next = bucket - 1;
            bucket = i + 1;
        }
    }

    /// <summary>An iteration over the pairs in table order; the map must not change under it.</summary>
    public struct Enumerator : IEnumerator<KeyValuePair<Val, Val>>
    {
        readonly ValMap _map;
        readonly int _version;
        int _at;
        KeyValuePair<Val, Val> _current;

        internal Enumerator(ValMap map)
        {
            _map = map;
            _version = map._version;
            _at = 0;
            _current = default;
        }

        public bool MoveNext()
        {
            if (_version != _map._version)
                throw new InvalidOperationException("The map was changed while it was being iterated");
            while (_at < _map._used)
            {
                int i = _at++;
                if (_map._entries[i].next >= -1)
                {
                    _current = new KeyValuePair<Val, Val>(_map.KeyAt(i), _map.ValueAt(i));
                    return true;
                }
            }
            _current = default;
            return false;
        }

        public readonly KeyValuePair<Val, Val> Current => _current;

        readonly object IEnumerator.Current => _current;

        public void Reset()
        {
            _at = 0;
            _current = default;
        }

        public readonly void Dispose() { }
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

        // A whole number within 32 bits is its own hash, which the table spreads over its buckets; equal numbers
        // (a zero of either sign) hash alike.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        internal static int Hash(in Val v)
        {
            if (Types.IsScalar(v.type))
            {
                double n = v.num;
                int whole = (int)n;
                return whole == n ? whole : n.GetHashCode();
            }
            return v.obj is string s ? TextHash.Of(s) : v.obj?.GetHashCode() ?? 0;
        }
    }
}
