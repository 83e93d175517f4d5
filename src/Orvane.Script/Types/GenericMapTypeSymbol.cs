/*
 * Implements the map operations on a ValMap obtained for the running machine. Setup takes a key
 * comparer from the key type where it offers one, and MapCreate hands it to new maps, so Setup
 * must run before maps are created. MapTryGet and MapSet fail on a null map with the index error,
 * the operations that go through Map with the member error. Iteration runs on an Enumerator object
 * that MapGetEnumerator creates and the two enumerator operations advance and read. Sync stores
 * the key and value types and rebuilds the rest on reading.
 */
using Orvane.Script.Marshal;

namespace Orvane.Script;

/// <summary>The map type over script values held in a pooled `ValMap`.</summary>
public sealed class GenericMapTypeSymbol : MapTypeSymbol, IEphemeralType, IEquatable<GenericMapTypeSymbol>
{
    public const uint CLASS_ID = 21;

    public IEqualityComparer<Val>? key_comparer;

    public GenericMapTypeSymbol() { }

    public GenericMapTypeSymbol(Origin? origin, ProxyType key_type, ProxyType val_type)
        : base(origin, key_type, val_type) { }

    /// <summary>
    /// Null passes through as null so that the caller can choose the error; an object of another
    /// kind throws here.
    /// </summary>
    public static ValMap? AsMap(Val v) =>
        v.obj switch
        {
            null => null,
            ValMap m => m,
            var o => throw new InvalidCastException("Not a ValMap: " + o.GetType().Name),
        };

    // A map that is null fails as the null constant does, however it came to be null: an index names its type,
    // a member finds no object.
    static ValMap Map(Val v) => AsMap(v) ?? throw new NullReferenceException("The object of a method call is null");

    static ValMap Indexed(Val v) =>
        AsMap(v) ?? throw new InvalidOperationException("Not a map: " + Types.Null.GetName());

    public override void Setup()
    {
        // Runs first because it rejects an empty key type before Get is asked for it below.
        base.Setup();
        if (key_type.Get() is ClassSymbolNative { native_comparer: { } cmp })
            key_comparer = cmp;
    }

    public override void MapCreate(ExecState exec, out Val map)
    {
        var m = ValMap.New(exec.vm);
        // Set while the map is still empty; without a comparer from the key type the map's own
        // stays in place.
        if (key_comparer != null)
            m.KeyComparer = key_comparer;
        map = new Val
        {
            type = this,
            obj = m,
            _refc = m,
        };
    }

    public override int MapCount(Val map) => Map(map).Count;

    /// <summary>
    /// The script method `TryGet` does not show the index error: its callback tests for a null map
    /// before it calls this.
    /// </summary>
    public override bool MapTryGet(Val map, Val key, out Val val) => Indexed(map).TryGetValue(key, out val);

    public override void MapSet(Val map, Val key, Val val) => Indexed(map).ReplaceAt(key, val);

    public override void MapRemove(Val map, Val key) => Map(map).Remove(key);

    public override bool MapContainsKey(Val map, Val key) => Map(map).ContainsKey(key);

    public override void MapClear(Val map) => Map(map).Clear();

    public override object MapGetEnumerator(Val map) => new Enumerator(Map(map));

    public override bool MapEnumeratorNext(Val en) => ((Enumerator)en.obj!).MoveNext();

    /// <summary>
    /// Hands out the pair with no clone or retain; CurrentCb retains both parts before it pushes
    /// them.
    /// </summary>
    public override void MapEnumeratorCurrent(Val en, out Val key, out Val val)
    {
        var cur = ((Enumerator)en.obj!).Current;
        key = cur.Key;
        val = cur.Value;
    }

    public override uint ClassId() => CLASS_ID;

    public override void Sync(SyncContext ctx)
    {
        Marshall.SyncTypeRef(ctx, ref key_type);
        Marshall.SyncTypeRef(ctx, ref val_type);
        if (!ctx.is_read)
            return;
        // Key type `string` and value type `int` give `[string]int`, the same form the base
        // constructor builds.
        name = "[" + key_type + "]" + val_type;
        Setup();
    }

    public bool Equals(GenericMapTypeSymbol? o) =>
        ReferenceEquals(this, o) || (o != null && key_type.Equals(o.key_type) && val_type.Equals(o.val_type));

    public override bool Equals(object? obj) => obj is GenericMapTypeSymbol m && Equals(m);

    public override int GetHashCode() => name.GetHashCode();

    /// <summary>An iteration over a map's pairs in table order.</summary>
    public sealed class Enumerator(ValMap map)
    {
        /// <summary>
        /// Must not become readonly: if the inner enumerator is a struct, MoveNext on a readonly
        /// field would advance a copy and the iteration would stand still.
        /// </summary>
        ValMap.Enumerator inner = map.GetEnumerator();

        public bool MoveNext() => inner.MoveNext();

        public KeyValuePair<Val, Val> Current => inner.Current;
    }
}
