namespace Orvane.Script;

/// <summary>
/// Declares natives as one ordered table of typed lambdas. Scripts call natives by position, so the order of the
/// rows is the contract; registration touches no window or service, so the compiler can run it too.
/// </summary>
public sealed class NativeTable(Namespace ns, string file)
{
    string _file = file;
    int _line;

    public Namespace Namespace { get; } = ns;

    /// <summary>The rows that follow are recorded as defined in another file, counted from its first line.</summary>
    public void BeginFile(string name)
    {
        _file = name;
        _line = 0;
    }

    internal Origin NextOrigin() => new(_file, ++_line);

    internal FuncSymbolNative Make(
        string name,
        FuncAttrib attribs,
        ProxyType result,
        int defaults,
        FuncSymbolNative.Cb cb,
        params FuncArgSymbol[] args
    ) => new(NextOrigin(), name, attribs, result, defaults, TakesAny(args) ? Holding(cb) : cb, args);

    static bool TakesAny(FuncArgSymbol[] args)
    {
        foreach (var a in args)
        {
            if (ReferenceEquals(a.type.resolved, Types.Any))
                return true;
        }
        return false;
    }

    static bool TakesAny(FuncSymbolNative f)
    {
        foreach (var m in f.members)
        {
            if (m is FuncArgSymbol a && ReferenceEquals(a.type.resolved, Types.Any))
                return true;
        }
        return false;
    }

    // A native taking values of any type lets go of those its arguments held once it returns, or fails.
    static FuncSymbolNative.Cb Holding(FuncSymbolNative.Cb cb) =>
        (exec, args) =>
        {
            int mark = exec.HeldArgs;
            try
            {
                return cb(exec, args);
            }
            finally
            {
                exec.ReleaseHeldArgs(mark);
            }
        };

    static FuncSymbolNative.InPlace Holding(FuncSymbolNative.InPlace call) =>
        (exec, at) =>
        {
            int mark = exec.HeldArgs;
            try
            {
                call(exec, at);
            }
            finally
            {
                exec.ReleaseHeldArgs(mark);
            }
        };

    // How many of a native's arguments have defaults: asked at every call of a method, so by arity rather than
    // through an array made for each call.
    internal static int Defaults(bool a) => a ? 1 : 0;

    internal static int Defaults(bool a, bool b) => Defaults(a) + Defaults(b);

    internal static int Defaults(bool a, bool b, bool c) => Defaults(a, b) + Defaults(c);

    internal static int Defaults(bool a, bool b, bool c, bool d) => Defaults(a, b) + Defaults(c, d);

    static ProxyType Void => new(Types.Void);

    internal static void Push<R>(ExecState exec, ScriptCodec<R> codec, R value) =>
        codec.Write(ref exec.stack.Push(), value);

    // The in-place forms take each argument from its slot as `NativeArg.Pop` would: the value read, its slot
    // cleared of references, its count released, or held until the native returns where the value read keeps it.
    internal static A Take<A>(ExecState exec, NativeArg<A> a, ref Val v)
    {
        var value = a.Codec.Read(in v);
        var refc = v._refc;
        v.obj = null;
        v._refc = null;
        if (refc != null && a.Codec.Holds)
            exec.HoldArg(refc);
        else
            refc?.Release();
        return value;
    }

    // A method's in-place form takes its object from the slot below its arguments as well.
    internal static FuncSymbolNative WithInPlace(
        FuncSymbolNative f,
        int args,
        FuncSymbolNative.InPlace? call,
        bool self = false
    )
    {
        if (call != null)
        {
            f.in_place = TakesAny(f) ? Holding(call) : call;
            f.in_place_args = args;
            f.in_place_self = self;
        }
        return f;
    }

    NativeTable Add(FuncSymbolNative f)
    {
        Namespace.Define(f);
        return this;
    }

    public NativeTable Func(string name, Action body) => Add(Make(name, FuncAttrib.None, Void, 0, (_, _) =>
            {
                body();
                return null;
            }));

    public NativeTable Func<R>(string name, ScriptCodec<R> result, Func<R> body) =>
        Add(Make(name, FuncAttrib.None, result.ScriptType, 0, (exec, _) =>
            {
                Push(exec, result, body());
                return null;
            }));

    public NativeTable Func<A>(string name, NativeArg<A> a, Action<A> body) =>
        Add(
            Make(
                name,
                FuncAttrib.None,
                Void,
                Defaults(a.HasDefault),
                (exec, args) =>
                {
                    var d = Defaults(a.HasDefault) - 1;
                    body(a.Pop(exec, args, ref d));
                    return null;
                },
                a.Symbol()
            )
        );

    public NativeTable Func<A, R>(string name, NativeArg<A> a, ScriptCodec<R> result, Func<A, R> body) =>
        Add(
            WithInPlace(
                Make(
                    name,
                    FuncAttrib.None,
                    result.ScriptType,
                    Defaults(a.HasDefault),
                    (exec, args) =>
                    {
                        var d = Defaults(a.HasDefault) - 1;
                        Push(exec, result, body(a.Pop(exec, args, ref d)));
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
                        var va = Take(exec, a, ref st.vals[at]);
                        st.sp = at;
                        Push(exec, result, body(va));
                    }
            )
        );

    public NativeTable Func<A, B>(string name, NativeArg<A> a, NativeArg<B> b, Action<A, B> body) =>
        Add(
            Make(
                name,
                FuncAttrib.None,
                Void,
                Defaults(a.HasDefault, b.HasDefault),
                (exec, args) =>
                {
                    var d = Defaults(a.HasDefault, b.HasDefault) - 1;
                    var vb = b.Pop(exec, args, ref d);
                    body(a.Pop(exec, args, ref d), vb);
                    return null;
                },
                a.Symbol(),
                b.Symbol()
            )
        );

    public NativeTable Func<A, B, R>(
        string name,
        NativeArg<A> a,
        NativeArg<B> b,
        ScriptCodec<R> result,
        Func<A, B, R> body
    ) =>
        Add(
            WithInPlace(
                Make(
                    name,
                    FuncAttrib.None,
                    result.ScriptType,
                    Defaults(a.HasDefault, b.HasDefault),
                    (exec, args) =>
                    {
                        var d = Defaults(a.HasDefault, b.HasDefault) - 1;
                        var vb = b.Pop(exec, args, ref d);
                        Push(exec, result, body(a.Pop(exec, args, ref d), vb));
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
                        var vb = Take(exec, b, ref vals[at + 1]);
                        var va = Take(exec, a, ref vals[at]);
                        st.sp = at;
                        Push(exec, result, body(va, vb));
                    }
            )
        );

    public NativeTable Func<A, B, C, R>(
        string name,
        NativeArg<A> a,
        NativeArg<B> b,
        NativeArg<C> c,
        ScriptCodec<R> result,
        Func<A, B, C, R> body
    ) =>
        Add(
            Make(
                name,
                FuncAttrib.None,
                result.ScriptType,
                Defaults(a.HasDefault, b.HasDefault, c.HasDefault),
                (exec, args) =>
                {
                    var d = Defaults(a.HasDefault, b.HasDefault, c.HasDefault) - 1;
                    var vc = c.Pop(exec, args, ref d);
                    var vb = b.Pop(exec, args, ref d);
                    Push(exec, result, body(a.Pop(exec, args, ref d), vb, vc));
                    return null;
                },
                a.Symbol(),
                b.Symbol(),
                c.Symbol()
            )
        );

    /// <summary>A row whose callback works on the stack itself, for natives that need the calling fiber.</summary>
    public NativeTable Raw(string name, ProxyType result, FuncSymbolNative.Cb cb, params FuncArgSymbol[] args) =>
        Raw(name, result, 0, cb, args);

    /// <summary>As <see cref="Raw(string, ProxyType, FuncSymbolNative.Cb, FuncArgSymbol[])"/>, with trailing defaults the callback fills in.</summary>
    public NativeTable Raw(
        string name,
        ProxyType result,
        int defaults,
        FuncSymbolNative.Cb cb,
        params FuncArgSymbol[] args
    ) => Add(Make(name, FuncAttrib.None, result, defaults, cb, args));

    /// <summary>A waiting native: each call takes a pooled <typeparamref name="T"/>, which reads its arguments in <c>Init</c>.</summary>
    public NativeTable Wait<T>(string name, ProxyType result, params FuncArgSymbol[] args)
        where T : Coroutine, INativeWait, new() =>
        Add(
            Make(
                name,
                FuncAttrib.Coro,
                result,
                0,
                (exec, info) =>
                {
                    var w = CoroutinePool.New<T>(exec.vm);
                    w.Init(exec, info);
                    return w;
                },
                args
            )
        );

    /// <summary>An enumeration whose items become ints in scripts.</summary>
    /// <remarks>Items record <paramref name="items"/> as their origin when given, each the next line otherwise.</remarks>
    public EnumSymbolNative Enum<TEnum>(string name, Origin? items = null)
        where TEnum : struct, System.Enum
    {
        var e = new EnumSymbolNative(NextOrigin(), name, typeof(TEnum));
        foreach (var value in System.Enum.GetValues<TEnum>())
            e.Define(
                new EnumItemSymbol(
                    items ?? NextOrigin(),
                    value.ToString(),
                    Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture)
                )
            );
        Namespace.Define(e);
        return e;
    }

    /// <summary>A bound class; its rows follow in the returned builder, which <c>End</c> sets up.</summary>
    public NativeClass<T> Class<T>(
        string name,
        ClassSymbolNative? parent = null,
        Func<T>? create = null,
        IList<ProxyType>? implements = null
    )
        where T : class => new(this, name, parent, create, implements);

    /// <summary>A bound interface; its method rows follow in the returned builder, which <c>EndInterface</c> defines.</summary>
    public NativeClass<T> Interface<T>(string name, IList<ProxyType>? inherits = null)
        where T : class => new(this, name, inherits);
}
