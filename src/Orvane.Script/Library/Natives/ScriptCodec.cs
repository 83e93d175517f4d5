namespace Orvane.Script;

/// <summary>Moves one host type across the VM boundary as one script type.</summary>
public sealed class ScriptCodec<T>(Func<ProxyType> scriptType, ScriptCodec<T>.Reader read, ScriptCodec<T>.Writer write)
{
    public delegate T Reader(in Val v);

    public delegate void Writer(ref Val v, T value);

    /// <summary>The script type the bindings declare; a result is tagged with it, not with its run-time class.</summary>
    public ProxyType ScriptType => scriptType();

    public T Read(in Val v) => read(in v);

    public void Write(ref Val v, T value) => write(ref v, value);

    /// <summary>
    /// Whether a value read keeps the script's object itself, as a value of any type does: the object must then
    /// stay whole until the native returns, so its count is let go after the call rather than as it is read.
    /// </summary>
    internal bool Holds { get; init; }

    /// <summary>A parameter of this type.</summary>
    public NativeArg<T> Arg(string name) => new(name, this, false, default!);

    /// <summary>A trailing parameter the caller may leave out; the native then uses <paramref name="fallback"/>.</summary>
    public NativeArg<T> Arg(string name, T fallback) => new(name, this, true, fallback);
}

/// <summary>A parameter of a native: its name, how its value is read, and its default when it has one.</summary>
public sealed record NativeArg<T>(string Name, ScriptCodec<T> Codec, bool HasDefault, T Default)
{
    public FuncArgSymbol Symbol() => new(Name, Codec.ScriptType);

    /// <summary>Pops this argument, or takes the default when the call left it out.</summary>
    public T Pop(ExecState exec, FuncArgsInfo args, ref int defaultIndex)
    {
        if (HasDefault)
        {
            var leftOut = args.IsDefaultArgUsed(defaultIndex);
            defaultIndex--;
            if (leftOut)
                return Default;
        }
        var v = exec.stack.Pop();
        var value = Codec.Read(in v);
        if (Codec.Holds && v._refc is { } held)
            exec.HoldArg(held);
        else
            v.ReleaseData();
        return value;
    }
}
