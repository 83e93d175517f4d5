/*
 * Builds a module whose natives sit in a nested "std" namespace and work directly on the execution
 * stack. GetType and Is overwrite the slot of their first argument with the result, so the stack
 * ends one value high for the call. NextTrue instead returns a pooled CoroutineNextTrue, which
 * pushes its result on a later tick.
 */
namespace Orvane.Script;

/// <summary>The "std" module: run-time type tests and a one-tick wait that gives true.</summary>
public static class Std
{
    const string File = "src/vm/std/std";

    public static ModuleDeclared MakeModule(Types ts)
    {
        var m = new ModuleDeclared("std", "");
        var ns = m.ns.Nest("std");
        ns.Define(Fn(38, "GetType", FuncAttrib.None, new ProxyType(Types.Type), GetType, Arg("o", Types.Any)));
        ns.Define(
            Fn(52, "Is", FuncAttrib.None, new ProxyType(Types.Bool), Is, Arg("o", Types.Any), Arg("type", Types.Type))
        );
        ns.Define(
            Fn(71, "NextTrue", FuncAttrib.Coro, new ProxyType(Types.Bool), (exec, _) =>
                CoroutinePool.New<CoroutineNextTrue>(exec.vm)
            )
        );
        return m;
    }

    static FuncArgSymbol Arg(string name, IType type) => new(name, new ProxyType(type));

    static FuncSymbolNative Fn(
        int line,
        string name,
        FuncAttrib attribs,
        ProxyType result,
        FuncSymbolNative.Cb cb,
        params FuncArgSymbol[] args
    ) => new(new Origin(File, line), name, attribs, result, 0, cb, args);

    static Coroutine? GetType(ExecState exec, FuncArgsInfo args)
    {
        ref var top = ref exec.stack.Peek();
        top.ReleaseData();
        var type = top.type;
        // The type object serves as the value itself and, where it is reference counted, also as
        // the value's counter.
        top = new Val
        {
            type = Types.Type,
            obj = type,
            _refc = type as IRefcounted,
        };
        return null;
    }

    /// <summary>
    /// Arguments were pushed in order, so "type" comes off first and "o" is left on top. A null
    /// type value is passed on to Types.Is as a null target.
    /// </summary>
    static Coroutine? Is(ExecState exec, FuncArgsInfo args)
    {
        var typeVal = exec.stack.Pop();
        var target = typeVal.obj == null ? null : (IType)typeVal.obj;
        ref var o = ref exec.stack.Peek();
        var result = Types.Is(o, target);
        // The old value is kept aside and released last, because the test above still needs its
        // data.
        var former = o;
        o = Val.NewBool(result);
        former.ReleaseData();
        return null;
    }
}

/// <summary>Waits one tick, then gives true.</summary>
public sealed class CoroutineNextTrue : Coroutine
{
    public bool first_time = true;

    /// <summary>
    /// The first tick marks the fiber RUNNING and pushes nothing; the second pushes true and leaves
    /// the status as it found it.
    /// </summary>
    public override void Tick(ExecState exec)
    {
        if (first_time)
        {
            first_time = false;
            exec.status = ExecStatus.RUNNING;
            return;
        }
        exec.stack.Push(Val.NewBool(true));
    }

    /// <summary>
    /// Instances come from a pool, so the field initialiser does not run again on reuse; without
    /// this reset the next wait would finish on its first tick.
    /// </summary>
    public override void Destruct(ExecState exec) => first_time = true;
}
