/*
 * Builds a module with two natives, Write and WriteLine, that share one routine and differ in the
 * ending they add. Each takes a single string from the execution stack and sends it to Out.
 */
namespace Orvane.Script;

/// <summary>The "std/io" module: script strings to standard output.</summary>
public static class StdIo
{
    const string File = "src/vm/std/std";

    /// <summary>Where the module writes; standard output unless a host or test redirects it.</summary>
    public static TextWriter Out { get; set; } = Console.Out;

    public static ModuleDeclared MakeModule(Types ts)
    {
        var m = new ModuleDeclared("std/io", "");
        var ns = m.ns.Nest("std").Nest("io");
        ns.Define(Fn(92, "Write", (exec, _) => Write(exec, "")));
        ns.Define(Fn(105, "WriteLine", (exec, _) => Write(exec, Environment.NewLine)));
        return m;
    }

    static FuncSymbolNative Fn(int line, string name, FuncSymbolNative.Cb cb) =>
        new(
            new Origin(File, line),
            name,
            FuncAttrib.None,
            new ProxyType(Types.Void),
            0,
            cb,
            new FuncArgSymbol("s", new ProxyType(Types.String))
        );

    static Coroutine? Write(ExecState exec, string end)
    {
        var v = exec.stack.Pop();
        var s = v.obj == null ? null : (string)v.obj;
        // Concatenation treats a null string as empty, so WriteLine with null prints just the line
        // ending. Out is looked up on each write, so redirecting it also affects modules already
        // made.
        Out.Write(s + end);
        return null;
    }
}
