/*
 * Checks function pointers: what a lambda captures, how script and native functions are called
 * through a pointer, and how a pointer runs as a child fiber. A target function is assembled
 * before the code that points at it, because its `_ip_addr` or index must be known by then. The
 * first two tests run to completion through `Run`, while the fiber test starts and ticks the
 * machine itself, since its fibers suspend.
 */
namespace Orvane.Script.Tests;

public class PointerTests
{
    /// <summary>
    /// Mode 0 shares the cell, so the lambda sees the later 9. Mode 1 copies the value at the time
    /// of capture, so it still sees 5.
    /// </summary>
    [Theory]
    [InlineData(0, 9)]
    [InlineData(1, 5)]
    public void Captures_share_a_cell_or_copy_its_value(int mode, int expected)
    {
        // x = 5; make x a cell; capture it; x = 9; call the lambda, which returns its captured local.
        var b = new ScriptBuilder();
        int five = b.Int(5),
            nine = b.Int(9);
        var lambda = b.Func("lambda", 1, 1, a => a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.Return));
        b.Func("f", 2, 1, a =>
        {
            // The local has to be a cell before it is captured, or there would be nothing to share
            // in mode 0.
            a.Emit(Opcodes.Constant, five).Emit(Opcodes.SetVar, 0).Emit(Opcodes.MakeRef, 0);
            a.Emit(Opcodes.GetFuncIpPtr, lambda._ip_addr).Emit(Opcodes.SetUpval, 0, 0, mode).Emit(Opcodes.SetVar, 1);
            a.Emit(Opcodes.Constant, nine).Emit(Opcodes.SetRef, 0);
            a.Emit(Opcodes.GetVar, 1).Emit(Opcodes.CallFuncPtr, 0).Emit(Opcodes.Return);
        });
        var r = b.Load().Run("f").Single();
        // The lambda returns its captured local unread, which can be the cell itself, so the
        // number may have to be taken from inside it.
        double value = r._refc is ValRef cell ? cell.val.num : r.num;
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Pointers_to_module_and_native_functions_call_like_the_functions()
    {
        var n = new Natives();
        int twice = n.Define(
            new FuncSymbolNative(
                null,
                "twice",
                Types.Int,
                (e, _) =>
                {
                    // The argument is popped before the result is pushed, leaving the stack height
                    // as it was.
                    e.stack.Push(Val.NewInt(e.stack.Pop().num * 2));
                    return null;
                },
                new FuncArgSymbol("x", Types.Int)
            )
        );
        var b = new ScriptBuilder();
        int three = b.Int(3);
        b.Func(
            "inc",
            1,
            1,
            a => a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.Constant, b.Int(1)).Emit(Opcodes.Add).Emit(Opcodes.Return),
            Types.Int
        );
        // The two call forms differ in stack order: `CallFuncPtr` finds the pointer above the
        // arguments, `CallFuncPtrInv` below them. The results are 3 + 1 = 4 and 3 * 2 = 6.
        b.Func("f", 0, 2, a =>
            a.Emit(Opcodes.Constant, three)
                .Emit(Opcodes.GetFuncLocalPtr, 0)
                .Emit(Opcodes.CallFuncPtr, 1)
                .Emit(Opcodes.GetFuncNativePtr, 0, twice)
                .Emit(Opcodes.Constant, three)
                .Emit(Opcodes.CallFuncPtrInv, 1)
                .Emit(Opcodes.Return)
        );
        var l = b.Load(n.types);
        var r = l.Run("f");
        Assert.Equal([4.0, 6.0], r.Select(v => v.num));
        // The first pointer was a pool miss and was created. It went back after its call, so the
        // second was a hit, and one pointer lies in the pool at the end.
        Assert.Equal((1, 1, 1), (l.vm.fptrs_pool.stack.Count, l.vm.fptrs_pool.miss, l.vm.fptrs_pool.hits));
    }

    [Fact]
    public void A_started_pointer_runs_as_a_child_fiber_that_stop_ends()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int hi = b.Str("child");
        // The child suspends after logging; if it returned, there would be no living fiber left
        // for the parent to stop.
        var child = b.Func("child", 0, 0, a =>
            a.Log(n, hi).Emit(Opcodes.CallGlobNative, n.suspend_idx, 0).Emit(Opcodes.Return)
        );
        var start = (FuncSymbolNative)n.types.ns.Resolve("start")!;
        int startIdx = n.types.module.nfunc_index.index.IndexOf(start);
        b.Func("parent", 1, 0, a =>
            a.Emit(Opcodes.GetFuncIpPtr, child._ip_addr)
                .Emit(Opcodes.CallGlobNative, startIdx, 1)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.CallGlobNative, n.suspend_idx, 0)
                .Emit(Opcodes.Return)
        );
        var l = b.Load(n.types);
        Assert.True(l.vm.TryFindFuncAddr("parent", out var addr));
        // The fiber is started by hand because it suspends, and the test needs its object to look
        // at the children.
        var parent = l.vm.Start(addr, new FuncArgsInfo(0), default, VM.FiberOptions.None);
        // One tick carries the parent to its suspension and also runs the new child up to its own.
        l.vm.Tick();
        Assert.Equal(["child"], n.log);
        Assert.Equal(2, l.vm.fibers.Count);
        var kid = parent.children.Single().Get()!;
        // Stopping the parent with true must take the child down too; the next tick then reports
        // that nothing is left to run.
        parent.Stop(true);
        Assert.True(kid.IsStopped());
        Assert.False(l.vm.Tick());
    }
}
