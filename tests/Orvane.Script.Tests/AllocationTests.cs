/*
 * Asserts that a warm machine allocates no managed memory for synchronous calls, array loops or
 * ticks over waiting fibers. A test builds and loads its script first, then hands Allocated one
 * closure, which is run unmeasured and then measured, so set-up costs stay out of the count. The
 * byte counter belongs to the current thread, so the closure has to do its work on that thread.
 */
namespace Orvane.Script.Tests;

// Alone, so that nothing else the process runs meanwhile shares the thread or its runtime's first-call work.
[CollectionDefinition(nameof(AllocationTests), DisableParallelization = true)]
[Collection(nameof(AllocationTests))]
public class AllocationTests
{
    static long Allocated(Action a, int times)
    {
        // Warm enough that the runtime has settled the code it runs, so only the machine's own steady work is counted.
        for (int i = 0; i < 30; i++)
            a();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < times; i++)
            a();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Warm_synchronous_calls_allocate_nothing()
    {
        var n = new Natives();
        // The native pops its argument and pushes it back as the result, so what gets measured is
        // the cost of the call itself.
        int id = n.Define(
            new FuncSymbolNative(
                null,
                "id",
                Types.Int,
                (e, _) =>
                {
                    e.stack.Push(e.stack.Pop());
                    return null;
                },
                new FuncArgSymbol("x", Types.Int)
            )
        );
        var b = new ScriptBuilder();
        var leaf = b.Func(
            "leaf",
            1,
            1,
            a => a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.CallGlobNative, id, 1).Emit(Opcodes.Return),
            Types.Int
        );
        b.Func(
            "f",
            1,
            1,
            a =>
            {
                // With the call inside a scope block, entering and leaving a block is measured
                // along with the local and the native call.
                int s = a.BeginBlock(Opcodes.Scope);
                a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.CallLocal, leaf._ip_addr, 1).Emit(Opcodes.SetVar, 0);
                a.EndBlock(s);
                a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.Return);
            },
            Types.Int
        );
        var l = b.Load(n.types);
        var f = l.Func("f");
        var args = new StackList<Val>(Val.NewInt(3));
        Assert.Equal(0, Allocated(() => l.vm.Execute(f, args).Pop(), 1000));
    }

    [Fact]
    public void Warm_loops_over_a_pooled_array_allocate_nothing()
    {
        var l = FusedRunTests.ArrayLoop(Opcodes.GetVar, 0).Load();
        var f = l.Func("f");
        var args = new StackList<Val>(Val.NewInt(100));
        Assert.Equal(0, Allocated(() => l.vm.Execute(f, args).Pop(), 200));
    }

    [Fact]
    public void Ticking_waiting_fibers_allocates_nothing()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int ms = b.Int(1_000_000);
        b.Func("f", 0, 0, a => a.Wait(n, ms).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        // The clock stands still at 0, so the wait of 1,000,000 cannot run out, and the fibers are
        // still waiting through the 30 warm-up ticks and the 100 measured ones.
        l.vm.clock = () => 0;
        for (int i = 0; i < 1000; i++)
            l.vm.Start(l.Func("f"), default, VM.FiberOptions.None);
        Assert.Equal(0, Allocated(() => l.vm.Tick(), 100));
    }
}
