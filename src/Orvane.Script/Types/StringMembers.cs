namespace Orvane.Script;

/// <summary>The members of the built-in string type.</summary>
static class StringMembers
{
    /// <summary>The length field, which the scalar loop reads without its getter.</summary>
    internal static FieldSymbol? CountField { get; private set; }

    public static void Define(StringSymbol s)
    {
        var count = new FieldSymbol(
            Origin.Runtime,
            "Count",
            new ProxyType(Types.Int),
            (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewInt(((string?)v.obj ?? "").Length),
            null
        );
        s.Define(count);
        CountField = count;
        s.Define(
            new FuncSymbolNative(
                Origin.Runtime,
                "At",
                new ProxyType(s),
                At,
                new FuncArgSymbol("i", new ProxyType(Types.Int))
            )
        );
        s.Define(
            new FuncSymbolNative(
                Origin.Runtime,
                "IndexOf",
                new ProxyType(Types.Int),
                IndexOf,
                new FuncArgSymbol("s", new ProxyType(s))
            )
        );
    }

    static Coroutine? At(ExecState exec, FuncArgsInfo _)
    {
        int i = (int)exec.stack.Pop().num;
        ref var self = ref exec.stack.Peek();
        var str = (string)self.obj!;
        char c = str[i];
        self = Val.NewStr(c < OneChar.Length ? OneChar[c] : c.ToString());
        return null;
    }

    // A tokenizer reads its text one character at a time: the plain ones are made once, not on every read.
    internal static readonly string[] OneChar = [.. Enumerable.Range(0, 128).Select(c => ((char)c).ToString())];

    // Code-unit search so that results never depend on the current culture.
    static Coroutine? IndexOf(ExecState exec, FuncArgsInfo _)
    {
        var needle = (string?)exec.stack.Pop().obj ?? "";
        ref var self = ref exec.stack.Peek();
        var str = (string)self.obj!;
        self = Val.NewInt(str.IndexOf(needle, StringComparison.Ordinal));
        return null;
    }
}
