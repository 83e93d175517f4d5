namespace Orvane.Script;

/// <summary>The members of the built-in string type.</summary>
static class StringMembers
{
    public static void Define(StringSymbol s)
    {
        s.Define(
            new FieldSymbol(
                Origin.Runtime,
                "Count",
                new ProxyType(Types.Int),
                (ExecState? _, Val v, ref Val res, FieldSymbol _) => res = Val.NewInt(((string?)v.obj ?? "").Length),
                null
            )
        );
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
        self = Val.NewStr(str[i].ToString());
        return null;
    }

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
