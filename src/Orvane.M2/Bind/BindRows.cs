using Orvane.Script;

namespace Orvane.M2.Bind;

/// <summary>Builds native rows of any arity: arguments are popped last first, then the receiver.</summary>
internal sealed class BindRows(string file)
{
    private string _file = file;
    private int _line;

    public Origin Next() => new(_file, ++_line);

    /// <summary>The rows that follow are recorded as defined in another file, counted from its first line.</summary>
    public void Begin(string name)
    {
        _file = name;
        _line = 0;
    }

    public FuncSymbolNative Fn(
        string name,
        ProxyType result,
        int defaults,
        FuncSymbolNative.Cb body,
        params FuncArgSymbol[] args
    ) => new(Next(), name, FuncAttrib.None, result, defaults, body, args);

    public static ProxyType Void => new(Types.Void);

    public static T Pop<T>(ExecState exec, ScriptCodec<T> codec)
    {
        var v = exec.stack.Pop();
        var value = codec.Read(in v);
        v.ReleaseData();
        return value;
    }

    /// <summary>Pops an argument that has a default, counting the defaults from the last one down.</summary>
    public static T Pop<T>(ExecState exec, FuncArgsInfo args, ref int defaultIndex, ScriptCodec<T> codec, T fallback)
    {
        var leftOut = args.IsDefaultArgUsed(defaultIndex);
        defaultIndex--;
        return leftOut ? fallback : Pop(exec, codec);
    }

    public static void Push<T>(ExecState exec, ScriptCodec<T> codec, T value) =>
        codec.Write(ref exec.stack.Push(), value);

    public static FuncArgSymbol Arg<T>(string name, ScriptCodec<T> codec) => new(name, codec.ScriptType);
}
