/*
 * Gives script maps their methods, `Count` field and enumerator, and leaves storage to subclasses
 * through the abstract Map operations. Setup validates both types, installs the creator and calls
 * DefineMembers, which fills this type and its enumerator type. Callbacks work on the machine's
 * stack, where the map lies below its arguments, and release the references they consume. A
 * callback that returns a tuple leaves the first item on top. Values that come out of a map are
 * borrowed from it, so they are retained before they stay on the stack.
 */
namespace Orvane.Script;

/// <summary>A map type; its members call the map operations of the concrete kind.</summary>
public abstract class MapTypeSymbol : ClassSymbol
{
    static readonly Origin MapOrigin = new("trelk/map", 0);

    public ProxyType key_type;
    public ProxyType val_type;
    /// <summary>
    /// Belongs to this one map type, because the tuple that `Current` returns is made of this map's
    /// key and value types.
    /// </summary>
    public readonly ClassSymbolNative enumerator_type;

    // The members the scalar loop reads and calls on the language's own maps without their natives.
    internal FieldSymbol? count_field;
    internal FuncSymbolNative? contains_method;

    protected MapTypeSymbol()
        : base(null, "") => enumerator_type = new ClassSymbolNative(MapOrigin, "Enumerator", null, null, null, null);

    protected MapTypeSymbol(Origin? origin, ProxyType key_type, ProxyType val_type)
        : base(origin, "[" + key_type + "]" + val_type)
    {
        this.key_type = key_type;
        this.val_type = val_type;
        enumerator_type = new ClassSymbolNative(MapOrigin, "Enumerator", null, null, null, null);
    }

    public override void Setup()
    {
        // Both types are checked before DefineMembers, which builds argument and tuple types from
        // them.
        if (key_type.IsEmpty())
            throw new InvalidOperationException("Invalid key type");
        if (val_type.IsEmpty())
            throw new InvalidOperationException("Invalid value type");
        creator = (ExecState exec, ref Val v, IType _) => MapCreate(exec, out v);
        DefineMembers();
        base.Setup();
        // Comes after DefineMembers, which adds the enumerator's own members.
        enumerator_type.Setup();
    }

    public virtual void DefineMembers()
    {
        var self = this;
        Define(new FuncSymbolNative(MapOrigin, "Add", Types.Void, AddCb, KeyArg(), new FuncArgSymbol("val", val_type)));
        Define(new FuncSymbolNative(MapOrigin, "Remove", Types.Void, RemoveCb, KeyArg()));
        Define(new FuncSymbolNative(MapOrigin, "Clear", Types.Void, ClearCb));
        count_field = new FieldSymbol(
            MapOrigin,
            "Count",
            Types.Int,
            (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewInt(self.MapCount(v)),
            null
        );
        Define(count_field);
        contains_method = new FuncSymbolNative(MapOrigin, "Contains", Types.Bool, ContainsCb, KeyArg());
        Define(contains_method);
        var tryGetResult = new ProxyType(new TupleType([new ProxyType(Types.Bool), val_type]));
        Define(new FuncSymbolNative(MapOrigin, "TryGet", tryGetResult, TryGetCb, KeyArg()));
        // A read of this field calls MapGetEnumerator, which for the script map starts a new
        // iteration, independent of earlier ones.
        Define(
            new FieldSymbol(
                MapOrigin,
                "$Enumerator",
                new ProxyType(enumerator_type),
                (ExecState? _, Val v, ref Val res, FieldSymbol _) =>
                    res = Val.NewObj(self.MapGetEnumerator(v), self.enumerator_type),
                null
            )
        );
        // Declared as a field, yet reading it moves the iteration on by one pair, so it must be
        // read once per step. It has to be read before `Current`, and false means there are no
        // more pairs.
        enumerator_type.Define(
            new FieldSymbol(
                MapOrigin,
                "Next",
                Types.Bool,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewBool(self.MapEnumeratorNext(v)),
                null
            )
        );
        var currentResult = new ProxyType(new TupleType([key_type, val_type]));
        enumerator_type.Define(new FuncSymbolNative(MapOrigin, "Current", currentResult, CurrentCb));
    }

    FuncArgSymbol KeyArg() => new("key", key_type);

    // A method called on a map that is null finds no object, as on the null constant.
    static Val Member(Val map) =>
        map.obj == null ? throw new NullReferenceException("The object of a method call is null") : map;

    /// <summary>
    /// Pops value, key and map, the reverse of the order in which they were pushed. All three
    /// references are dropped even on failure, so MapSet must see to it that the map holds its own
    /// to what it stores.
    /// </summary>
    Coroutine? AddCb(ExecState exec, FuncArgsInfo _)
    {
        var val = exec.stack.Pop();
        var key = exec.stack.Pop();
        var map = exec.stack.Pop();
        try
        {
            // Member comes first because the script map's MapSet reports a null map as a failed
            // index, not as a failed method call.
            MapSet(Member(map), key, val);
        }
        finally
        {
            key._refc?.Release();
            val._refc?.Release();
            map._refc?.Release();
        }
        return null;
    }

    /// <summary>
    /// Needs no Member test for the script map, whose MapRemove raises the same error for null.
    /// </summary>
    Coroutine? RemoveCb(ExecState exec, FuncArgsInfo _)
    {
        var key = exec.stack.Pop();
        var map = exec.stack.Pop();
        try
        {
            MapRemove(map, key);
        }
        finally
        {
            key._refc?.Release();
            map._refc?.Release();
        }
        return null;
    }

    Coroutine? ClearCb(ExecState exec, FuncArgsInfo _)
    {
        var map = exec.stack.Pop();
        try
        {
            MapClear(map);
        }
        finally
        {
            map._refc?.Release();
        }
        return null;
    }

    /// <summary>
    /// Pops only the key and reuses the map's slot for the answer, so two operands become one
    /// result without a push. The slot is overwritten after the map has been copied out and
    /// released.
    /// </summary>
    Coroutine? ContainsCb(ExecState exec, FuncArgsInfo _)
    {
        var key = exec.stack.Pop();
        ref var slot = ref exec.stack.Peek();
        var map = slot;
        bool found;
        try
        {
            found = MapContainsKey(map, key);
        }
        finally
        {
            key._refc?.Release();
            map._refc?.Release();
        }
        slot = Val.NewBool(found);
        return null;
    }

    /// <summary>
    /// Two operands give way to two results, so nothing is popped or pushed. From the top, key and
    /// map at Peek(1) and Peek(2) become the found flag and the value, matching the tuple with the
    /// flag first.
    /// </summary>
    Coroutine? TryGetCb(ExecState exec, FuncArgsInfo _)
    {
        var key = exec.stack.Peek(1);
        var map = exec.stack.Peek(2);
        bool found;
        Val v;
        try
        {
            found = MapTryGet(Member(map), key, out v);
            // The value is retained before the map is released below: if that was the last
            // reference to the map, the value could go with it. A miss yields a default value and
            // needs no retain.
            if (found)
                v._refc?.Retain();
            else
                v = default;
        }
        finally
        {
            key._refc?.Release();
            map._refc?.Release();
        }
        exec.stack.Peek(2) = v;
        exec.stack.Peek(1) = Val.NewBool(found);
        return null;
    }

    /// <summary>
    /// Pushes the value first and the key second, so the key, the first tuple item, ends on top.
    /// Both are retained because the map keeps its own references, and the enumerator is released
    /// only after they are secured.
    /// </summary>
    Coroutine? CurrentCb(ExecState exec, FuncArgsInfo _)
    {
        var en = exec.stack.Pop();
        MapEnumeratorCurrent(en, out var key, out var val);
        val._refc?.Retain();
        key._refc?.Retain();
        exec.stack.Push(val);
        exec.stack.Push(key);
        en._refc?.Release();
        return null;
    }

    public abstract void MapCreate(ExecState exec, out Val map);

    public abstract int MapCount(Val map);

    /// <summary>
    /// The value is borrowed from the map; a caller that keeps it must retain it, as TryGetCb does.
    /// </summary>
    public abstract bool MapTryGet(Val map, Val key, out Val val);

    public abstract void MapSet(Val map, Val key, Val val);

    public abstract void MapRemove(Val map, Val key);

    public abstract bool MapContainsKey(Val map, Val key);

    public abstract void MapClear(Val map);

    public abstract object MapGetEnumerator(Val map);

    /// <summary>
    /// Moves to the next pair and returns false at the end; `Next` passes the answer on to scripts.
    /// </summary>
    public abstract bool MapEnumeratorNext(Val en);

    public abstract void MapEnumeratorCurrent(Val en, out Val key, out Val val);
}
