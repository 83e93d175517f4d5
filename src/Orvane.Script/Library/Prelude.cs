/*
 * Fills a module's namespace with native functions, building each symbol through Fn. Natives that
 * yield or wait hand back a pooled coroutine for the caller to run, while Start and Stop finish
 * their work on the execution stack and return null. The static properties hold the symbols made
 * by the latest Define call, so they are null until Define has run and are replaced if it runs
 * again.
 */
namespace Orvane.Script;

/// <summary>The natives every script sees without an import: yielding, waiting, fibers and a debugger statement.</summary>
public static class Prelude
{
    const string File = "src/vm/std/prelude";

    public static FuncSymbolNative YieldFunc { get; private set; } = null!;
    public static FuncSymbolNative DebuggerFunc { get; private set; } = null!;
    public static FuncSymbolNative DumpOpcodesOn { get; private set; } = null!;
    public static FuncSymbolNative DumpOpcodesOff { get; private set; } = null!;

    /// <summary>
    /// Leaves the stack alone and returns no coroutine, so calling a symbol built on it has no
    /// effect of its own.
    /// </summary>
    static readonly FuncSymbolNative.Cb Nothing = (_, _) => null;

    public static void Define(ModuleDeclared m)
    {
        var ns = m.ns;
        YieldFunc = Fn(17, "$yield", FuncAttrib.None, Types.Void, (exec, _) =>
            CoroutinePool.New<CoroutineYield>(exec.vm)
        );
        ns.Define(YieldFunc);
        ns.Define(
            Fn(28, "suspend", FuncAttrib.Coro, Types.Void, (exec, _) => CoroutinePool.New<CoroutineSuspend>(exec.vm))
        );
        // The callback does not pop ms; the argument is still on the stack when the coroutine is
        // handed back.
        ns.Define(
            Fn(
                39,
                "wait",
                FuncAttrib.Coro,
                Types.Void,
                (exec, _) => CoroutinePool.New<CoroutineWait>(exec.vm),
                new FuncArgSymbol("ms", new ProxyType(Types.Int))
            )
        );
        ns.Define(Fn(50, "start", FuncAttrib.None, Types.FiberRef, Start, new FuncArgSymbol("p", StartArgType())));
        ns.Define(
            Fn(69, "stop", FuncAttrib.None, Types.Void, Stop, new FuncArgSymbol("fb", new ProxyType(Types.FiberRef)))
        );
        DebuggerFunc = Fn(84, "debugger", FuncAttrib.None, Types.Void, Nothing);
        ns.Define(DebuggerFunc);
        DumpOpcodesOn = Fn(95, "__dump_opcodes_on", FuncAttrib.None, Types.Void, Nothing);
        ns.Define(DumpOpcodesOn);
        DumpOpcodesOff = Fn(106, "__dump_opcodes_off", FuncAttrib.None, Types.Void, Nothing);
        ns.Define(DumpOpcodesOff);
    }

    static FuncSymbolNative Fn(
        int line,
        string name,
        FuncAttrib attribs,
        IType result,
        FuncSymbolNative.Cb cb,
        params FuncArgSymbol[] args
    ) => new(new Origin(File, line), name, attribs, new ProxyType(result), 0, cb, args);

    /// <summary>
    /// A coroutine function with no parameters and no result, which matches the empty argument list
    /// that Start passes.
    /// </summary>
    static ProxyType StartArgType() => new(new FuncSignature(FuncSignatureAttrib.Coro, new ProxyType(Types.Void)));

    /// <summary>
    /// Swaps the function pointer on the stack for a reference to the new fiber. The pointer is
    /// released after VM.Start has used it, not before.
    /// </summary>
    static Coroutine? Start(ExecState exec, FuncArgsInfo args)
    {
        var ptr = exec.stack.Pop();
        var fb = exec.vm.Start(exec, (VM.FuncPtr)ptr.obj!, new StackList<Val>(), VM.FiberOptions.None);
        ptr.ReleaseData();
        exec.stack.Push(VM.FiberRef.AsVal(fb));
        return null;
    }

    static Coroutine? Stop(ExecState exec, FuncArgsInfo args)
    {
        // Get may give null, and then nothing is stopped. The fiber's children are left out of the
        // stop.
        var fb = new VM.FiberRef(exec.stack.Pop()).Get();
        fb?.Stop(with_children: false);
        return null;
    }
}
