/*
 * Builds the script symbol of a host class or interface through chained row calls. Class rows go
 * straight into a symbol that is already in the namespace, while interface rows wait in a list
 * until EndInterface creates theirs. A method row wraps its typed lambda in a callback that pops
 * the arguments last to first, then the object; rows with at most two arguments and no defaults
 * also get a form that reads the same values from their stack slots. Origins come from the table's
 * line counter, so row order sets the recorded lines too.
 */
namespace Orvane.Script;

/// <summary>
/// The rows of one bound class, fields and methods in the order scripts reach them (inherited members first), or of
/// one bound interface, whose methods take any object that implements it.
/// </summary>
public sealed class NativeClass<T>
    where T : class
{
    readonly NativeTable _table;
    /// <summary>
    /// Set for interfaces only, where it names the symbol made later and appears in the error
    /// messages. A class builder leaves it empty because its symbol already has the name.
    /// </summary>
    readonly string _name = "";
    readonly IList<ProxyType>? _inherits;
    /// <summary>
    /// Non-null marks an interface builder, even while the list is still empty; the guards in
    /// Field, Add and End test this and not the count.
    /// </summary>
    readonly List<FuncSymbol>? _interfaceFuncs;

    /// <summary>
    /// Interface mode: nothing is defined in the namespace yet, and no origin is taken until
    /// EndInterface.
    /// </summary>
    internal NativeClass(NativeTable table, string name, IList<ProxyType>? inherits)
    {
        _table = table;
        _name = name;
        _inherits = inherits;
        _interfaceFuncs = [];
        // An interface builder has no class symbol, so code that touches Symbol must first check
        // _interfaceFuncs.
        Symbol = null!;
        // The lambda looks the symbol up when it is called, so the codec can exist before the
        // interface does; calling it before EndInterface throws.
        Codec = Codecs.Object<T>(() =>
            Interface ?? throw new InvalidOperationException($"interface {name} is not ended yet")
        );
    }

    /// <summary>
    /// Class mode: the symbol is created and defined at once, and its origin is taken before those
    /// of its rows. An interface takes its origin after its rows instead.
    /// </summary>
    internal NativeClass(
        NativeTable table,
        string name,
        ClassSymbolNative? parent,
        Func<T>? create,
        IList<ProxyType>? implements = null
    )
    {
        // _interfaceFuncs stays null here, which puts the builder in class mode.
        _table = table;
        // With no factory the symbol gets a null creator. Otherwise the slot is overwritten with a
        // new value that pairs the script type asked for with the fresh host object.
        VM.ClassCreator? creator =
            create == null ? null : (ExecState _, ref Val v, IType type) => v = new Val { type = type, obj = create() };
        Symbol = new ClassSymbolNative(
            table.NextOrigin(),
            name,
            parent == null ? default : new ProxyType(parent),
            implements,
            creator,
            typeof(T),
            null,
            null
        );
        Codec = Codecs.Object<T>(() => Symbol);
        // Defined before its members exist; they are added to this same symbol afterwards, and End
        // sets it up.
        table.Namespace.Define(Symbol);
    }

    /// <summary>
    /// Null in a builder made for an interface, which fills Interface instead.
    /// </summary>
    public ClassSymbolNative Symbol { get; }

    /// <summary>The interface, for rows made with <see cref="NativeTable.Interface{T}"/>, once ended.</summary>
    public InterfaceSymbolNative? Interface { get; private set; }

    /// <summary>Reads and writes objects of this class; a result is tagged with this class.</summary>
    public ScriptCodec<T?> Codec { get; }

    /// <summary>
    /// Pops the object of a method call. It lies below the arguments, so this must run after they
    /// have been popped.
    /// </summary>
    static T Self(ExecState exec)
    {
        var v = exec.stack.Pop();
        // The cast also rejects an object of another host class, with an InvalidCastException.
        var self = (T?)v.obj ?? throw new NullReferenceException("The object of a method call is null");
        v.ReleaseData();
        return self;
    }

    // The in-place forms take the object and arguments from their slots as the pops of `Self` and `NativeArg.Pop`
    // would: the value is read, its slot cleared of references, its count released.
    static T TakeSelf(ref Val v)
    {
        // Both references are copied out first, because the slot is cleared before the cast and
        // the null check can throw.
        var obj = v.obj;
        var refc = v._refc;
        v.obj = null;
        v._refc = null;
        var self = (T?)obj ?? throw new NullReferenceException("The object of a method call is null");
        refc?.Release();
        return self;
    }

    /// <summary>
    /// Shorthand for the table's version, which also holds the count until the native returns when
    /// the codec keeps the script's object.
    /// </summary>
    static A Take<A>(ExecState exec, NativeArg<A> a, ref Val v) => NativeTable.Take(exec, a, ref v);

    /// <summary>
    /// Passes self: true, so args counts only the declared arguments: a method with one argument
    /// passes 1 although it uses two slots. A null call leaves the symbol with its popping form
    /// alone.
    /// </summary>
    static FuncSymbolNative WithInPlace(FuncSymbolNative f, int args, FuncSymbolNative.InPlace? call) =>
        NativeTable.WithInPlace(f, args, call, self: true);

    /// <summary>
    /// Unlike Self and TakeSelf, this neither pops nor releases anything: field accessors are
    /// handed the object's value and only read it.
    /// </summary>
    static T Receiver(in Val v) => (T?)v.obj ?? throw new NullReferenceException("The object of a field is null");

    public NativeClass<T> Getter<V>(string name, ScriptCodec<V> codec, Func<T, V> get) => Field(name, codec, get, null);

    /// <summary>
    /// Wraps typed accessors in the codec, which converts the getter's result into the result slot
    /// and the assigned value into V. A null set gives a field symbol without a setter.
    /// </summary>
    public NativeClass<T> Field<V>(string name, ScriptCodec<V> codec, Func<T, V> get, Action<T, V>? set)
    {
        // Symbol is null in interface mode, so this check turns a null reference into a clear
        // message.
        if (_interfaceFuncs != null)
            throw new InvalidOperationException($"{_name} is an interface and holds methods only");
        FieldSymbol.FieldSetter? setter =
            set == null
                ? null
                : (ExecState? _, ref Val v, Val nv, FieldSymbol _) => set(Receiver(in v), codec.Read(in nv));
        Symbol.Define(
            new FieldSymbol(
                _table.NextOrigin(),
                name,
                codec.ScriptType,
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => codec.Write(ref res, get(Receiver(in v))),
                setter
            )
        );
        return this;
    }

    /// <summary>A field whose getter and setter work on script values themselves, declared of the given type.</summary>
    public NativeClass<T> Field(string name, ProxyType type, FieldSymbol.FieldGetter get, FieldSymbol.FieldSetter? set)
    {
        if (_interfaceFuncs != null)
            throw new InvalidOperationException($"{_name} is an interface and holds methods only");
        // The accessors are stored as given, with no codec or null check around them, so they must
        // handle a null object themselves.
        Symbol.Define(new FieldSymbol(_table.NextOrigin(), name, type, get, set));
        return this;
    }

    public NativeClass<T> Method(string name, Action<T> body) =>
        Add(
            WithInPlace(
                _table.Make(name, FuncAttrib.None, new ProxyType(Types.Void), 0, (exec, _) =>
                {
                    // The null returned after the body means there is no coroutine to wait for,
                    // unlike a Wait row, which returns one.
                    body(Self(exec));
                    return null;
                }),
                0,
                (exec, at) =>
                {
                    var st = exec.stack;
                    var self = TakeSelf(ref st.vals[at]);
                    // Lowering the stack pointer to the object's slot drops the call's values
                    // before the body runs, so the stack is already unwound if the body throws.
                    st.sp = at;
                    body(self);
                }
            )
        );

    public NativeClass<T> Method<R>(string name, ScriptCodec<R> result, Func<T, R> body) =>
        Add(
            WithInPlace(
                _table.Make(name, FuncAttrib.None, result.ScriptType, 0, (exec, _) =>
                {
                    // The body runs before Push takes a slot, so a body that throws leaves no
                    // half-written result behind.
                    NativeTable.Push(exec, result, body(Self(exec)));
                    return null;
                }),
                0,
                (exec, at) =>
                {
                    var st = exec.stack;
                    var self = TakeSelf(ref st.vals[at]);
                    // With the pointer back at the object's slot, the result is pushed where the
                    // object was.
                    st.sp = at;
                    NativeTable.Push(exec, result, body(self));
                }
            )
        );

    public NativeClass<T> Method<A>(string name, NativeArg<A> a, Action<T, A> body) =>
        Add(
            WithInPlace(
                _table.Make(
                    name,
                    FuncAttrib.None,
                    new ProxyType(Types.Void),
                    NativeTable.Defaults(a.HasDefault),
                    (exec, args) =>
                    {
                        // Index of the last default, counted among defaulted parameters only: 0
                        // when a has one, otherwise -1, which Pop then never looks at.
                        var d = NativeTable.Defaults(a.HasDefault) - 1;
                        var va = a.Pop(exec, args, ref d);
                        // The argument has already left the stack, so Self finds the object on
                        // top.
                        body(Self(exec), va);
                        return null;
                    },
                    a.Symbol()
                ),
                1,
                a.HasDefault
                    ? null
                    : (exec, at) =>
                    {
                        var st = exec.stack;
                        var vals = st.vals;
                        // The object is at slot at and its argument one above. The in-place form
                        // gets no FuncArgsInfo and could not tell which arguments were left out,
                        // so it is offered only when a has no default.
                        var va = Take(exec, a, ref vals[at + 1]);
                        var self = TakeSelf(ref vals[at]);
                        st.sp = at;
                        body(self, va);
                    }
            )
        );

    public NativeClass<T> Method<A, R>(string name, NativeArg<A> a, ScriptCodec<R> result, Func<T, A, R> body) =>
        Add(
            WithInPlace(
                _table.Make(
                    name,
                    FuncAttrib.None,
                    result.ScriptType,
                    NativeTable.Defaults(a.HasDefault),
                    (exec, args) =>
                    {
                        var d = NativeTable.Defaults(a.HasDefault) - 1;
                        var va = a.Pop(exec, args, ref d);
                        // Argument, object, body, result: the result slot is taken last, after the
                        // call's own values are gone.
                        NativeTable.Push(exec, result, body(Self(exec), va));
                        return null;
                    },
                    a.Symbol()
                ),
                1,
                a.HasDefault
                    ? null
                    : (exec, at) =>
                    {
                        var st = exec.stack;
                        var vals = st.vals;
                        // Same slot order as the popping form: the argument first, then the object
                        // below it.
                        var va = Take(exec, a, ref vals[at + 1]);
                        var self = TakeSelf(ref vals[at]);
                        st.sp = at;
                        NativeTable.Push(exec, result, body(self, va));
                    }
            )
        );

    public NativeClass<T> Method<A, B>(string name, NativeArg<A> a, NativeArg<B> b, Action<T, A, B> body) =>
        Add(
            WithInPlace(
                _table.Make(
                    name,
                    FuncAttrib.None,
                    new ProxyType(Types.Void),
                    NativeTable.Defaults(a.HasDefault, b.HasDefault),
                    (exec, args) =>
                    {
                        // If only b has a default this starts at 0; b.Pop asks about default 0 and
                        // lowers it to -1, and a.Pop leaves it alone because a has no default.
                        var d = NativeTable.Defaults(a.HasDefault, b.HasDefault) - 1;
                        // b was pushed last, so it comes off first. Swapping these two lines would
                        // mix up both the values and the default index.
                        var vb = b.Pop(exec, args, ref d);
                        var va = a.Pop(exec, args, ref d);
                        body(Self(exec), va, vb);
                        return null;
                    },
                    a.Symbol(),
                    b.Symbol()
                ),
                2,
                a.HasDefault || b.HasDefault
                    ? null
                    : (exec, at) =>
                    {
                        var st = exec.stack;
                        var vals = st.vals;
                        // Slots for two arguments: object at at, a at at + 1, b at at + 2. A
                        // default on either argument rules this form out.
                        var vb = Take(exec, b, ref vals[at + 2]);
                        var va = Take(exec, a, ref vals[at + 1]);
                        var self = TakeSelf(ref vals[at]);
                        st.sp = at;
                        body(self, va, vb);
                    }
            )
        );

    public NativeClass<T> Method<A, B, R>(
        string name,
        NativeArg<A> a,
        NativeArg<B> b,
        ScriptCodec<R> result,
        Func<T, A, B, R> body
    ) =>
        Add(
            WithInPlace(
                _table.Make(
                    name,
                    FuncAttrib.None,
                    result.ScriptType,
                    NativeTable.Defaults(a.HasDefault, b.HasDefault),
                    (exec, args) =>
                    {
                        // With defaults on both, d runs 1 for b, then 0 for a, and ends at -1.
                        var d = NativeTable.Defaults(a.HasDefault, b.HasDefault) - 1;
                        var vb = b.Pop(exec, args, ref d);
                        var va = a.Pop(exec, args, ref d);
                        NativeTable.Push(exec, result, body(Self(exec), va, vb));
                        return null;
                    },
                    a.Symbol(),
                    b.Symbol()
                ),
                2,
                a.HasDefault || b.HasDefault
                    ? null
                    : (exec, at) =>
                    {
                        var st = exec.stack;
                        var vals = st.vals;
                        var vb = Take(exec, b, ref vals[at + 2]);
                        var va = Take(exec, a, ref vals[at + 1]);
                        var self = TakeSelf(ref vals[at]);
                        st.sp = at;
                        // The three slots were dropped by the line above, so the call leaves just
                        // its result on the stack.
                        NativeTable.Push(exec, result, body(self, va, vb));
                    }
            )
        );

    /// <summary>
    /// From three arguments on there is only the popping form, whether or not there are defaults.
    /// </summary>
    public NativeClass<T> Method<A, B, C, R>(
        string name,
        NativeArg<A> a,
        NativeArg<B> b,
        NativeArg<C> c,
        ScriptCodec<R> result,
        Func<T, A, B, C, R> body
    ) =>
        Add(
            _table.Make(
                name,
                FuncAttrib.None,
                result.ScriptType,
                NativeTable.Defaults(a.HasDefault, b.HasDefault, c.HasDefault),
                (exec, args) =>
                {
                    // Must count the same parameters as the defaults passed to Make above, or Pop
                    // would ask about the wrong ones.
                    var d = NativeTable.Defaults(a.HasDefault, b.HasDefault, c.HasDefault) - 1;
                    var vc = c.Pop(exec, args, ref d);
                    var vb = b.Pop(exec, args, ref d);
                    var va = a.Pop(exec, args, ref d);
                    NativeTable.Push(exec, result, body(Self(exec), va, vb, vc));
                    return null;
                },
                a.Symbol(),
                b.Symbol(),
                c.Symbol()
            )
        );

    public NativeClass<T> Method<A, B, C>(
        string name,
        NativeArg<A> a,
        NativeArg<B> b,
        NativeArg<C> c,
        Action<T, A, B, C> body
    ) =>
        Add(
            _table.Make(
                name,
                FuncAttrib.None,
                new ProxyType(Types.Void),
                NativeTable.Defaults(a.HasDefault, b.HasDefault, c.HasDefault),
                (exec, args) =>
                {
                    // Plays the part d has in the shorter overloads.
                    var i = NativeTable.Defaults(a.HasDefault, b.HasDefault, c.HasDefault) - 1;
                    var vc = c.Pop(exec, args, ref i);
                    var vb = b.Pop(exec, args, ref i);
                    var va = a.Pop(exec, args, ref i);
                    body(Self(exec), va, vb, vc);
                    return null;
                },
                a.Symbol(),
                b.Symbol(),
                c.Symbol()
            )
        );

    public NativeClass<T> Method<A, B, C, D>(
        string name,
        NativeArg<A> a,
        NativeArg<B> b,
        NativeArg<C> c,
        NativeArg<D> d,
        Action<T, A, B, C, D> body
    ) =>
        Add(
            _table.Make(
                name,
                FuncAttrib.None,
                new ProxyType(Types.Void),
                NativeTable.Defaults(a.HasDefault, b.HasDefault, c.HasDefault, d.HasDefault),
                (exec, args) =>
                {
                    // Named i because d is the fourth parameter here. With defaults on c and d it
                    // starts at 1: d asks about 1, c about 0, and b and a do not touch it.
                    var i = NativeTable.Defaults(a.HasDefault, b.HasDefault, c.HasDefault, d.HasDefault) - 1;
                    var vd = d.Pop(exec, args, ref i);
                    var vc = c.Pop(exec, args, ref i);
                    var vb = b.Pop(exec, args, ref i);
                    var va = a.Pop(exec, args, ref i);
                    body(Self(exec), va, vb, vc, vd);
                    return null;
                },
                a.Symbol(),
                b.Symbol(),
                c.Symbol(),
                d.Symbol()
            )
        );

    /// <summary>
    /// Common end of the Method overloads. Calling order becomes member order in both modes, so
    /// inserting or moving a row shifts the positions of those after it.
    /// </summary>
    NativeClass<T> Add(FuncSymbolNative f)
    {
        if (_interfaceFuncs != null)
            _interfaceFuncs.Add(f);
        else
            Symbol.Define(f);
        return this;
    }

    /// <summary>Finishes the class: its member table is fixed from here on.</summary>
    public ClassSymbolNative End()
    {
        // An interface has no class symbol to set up, so ending it here would fail on a null
        // Symbol.
        if (_interfaceFuncs != null)
            throw new InvalidOperationException($"{_name} is an interface; finish it with EndInterface");
        Symbol.Setup();
        return Symbol;
    }

    /// <summary>Finishes an interface: its methods, in row order, are its members.</summary>
    public InterfaceSymbolNative EndInterface()
    {
        // Assigned before Define and Setup, so the codec's lambda can already resolve the
        // interface while they run. The collected methods are copied into the symbol, so rows
        // added later would not reach it.
        Interface = new InterfaceSymbolNative(_table.NextOrigin(), _name, _inherits, [.. _interfaceFuncs!]);
        _table.Namespace.Define(Interface);
        Interface.Setup();
        return Interface;
    }
}
