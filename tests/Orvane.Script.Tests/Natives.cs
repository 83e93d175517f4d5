/*
 * Supplies native functions that fibers can wait on, plus one that records values, for tests that
 * run bytecode. The constructor registers them in a fresh `Types` and keeps the index of each,
 * which the `AssemblerExtensions` helpers put into `CallGlobNative`. A test must load its module
 * with this same `types` object, since the indexes mean nothing in another registry.
 */
namespace Orvane.Script.Tests;

/// <summary>A registry with the waiting natives and a recorder, the way bindings declare them.</summary>
sealed class Natives
{
    public readonly Types types = new();
    public readonly List<string> log = [];
    public readonly int yield_idx;
    public readonly int wait_idx;
    public readonly int suspend_idx;
    public readonly int log_idx;

    public Natives()
    {
        // The waiting natives return a coroutine taken from the machine's pool, where natives that
        // finish at once return null.
        yield_idx = Add(
            new FuncSymbolNative(null, "yield_", FuncAttrib.Coro, Types.Void, 0, (e, _) =>
                CoroutinePool.New<CoroutineYield>(e.vm)
            )
        );
        wait_idx = Add(
            new FuncSymbolNative(
                null,
                "wait_",
                FuncAttrib.Coro,
                Types.Void,
                0,
                (e, _) => CoroutinePool.New<CoroutineWait>(e.vm),
                new FuncArgSymbol("ms", Types.Int)
            )
        );
        suspend_idx = Add(
            new FuncSymbolNative(null, "suspend_", FuncAttrib.Coro, Types.Void, 0, (e, _) =>
                CoroutinePool.New<CoroutineSuspend>(e.vm)
            )
        );
        log_idx = Add(
            new FuncSymbolNative(
                null,
                "log_",
                Types.Void,
                (e, _) =>
                {
                    // Takes the argument off the stack and gives up its reference. Nothing is
                    // pushed, as the function returns void.
                    log.Add(Describe(e.stack.PopRelease()));
                    return null;
                },
                new FuncArgSymbol("v", Types.Any)
            )
        );
    }

    /// <summary>
    /// Text is logged as it is, other values by their number. The invariant culture keeps 1.5 as
    /// "1.5" on machines with another decimal separator.
    /// </summary>
    static string Describe(Val v) =>
        v.obj as string ?? v.num.ToString(System.Globalization.CultureInfo.InvariantCulture);

    int Add(FuncSymbolNative f)
    {
        types.ns.Define(f);
        // Defining a native appends it to the index, so its position is the last one. It must be
        // read before anything else is defined.
        return types.module.nfunc_index.Count - 1;
    }

    public int Define(FuncSymbolNative f) => Add(f);
}

static class AssemblerExtensions
{
    /// <summary>
    /// The constant is pushed for the call and popped by `log_`, so the stack height is unchanged
    /// and this can be inserted between other instructions.
    /// </summary>
    public static BytecodeAssembler Log(this BytecodeAssembler a, Natives n, int constant) =>
        a.Emit(Opcodes.Constant, constant).Emit(Opcodes.CallGlobNative, n.log_idx, 1);

    public static BytecodeAssembler Yield(this BytecodeAssembler a, Natives n) =>
        a.Emit(Opcodes.CallGlobNative, n.yield_idx, 0);

    public static BytecodeAssembler Wait(this BytecodeAssembler a, Natives n, int msConstant) =>
        a.Emit(Opcodes.Constant, msConstant).Emit(Opcodes.CallGlobNative, n.wait_idx, 1);
}
