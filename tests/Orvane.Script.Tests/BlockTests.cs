/*
 * Checks scope, defer and parallel blocks: when deferred code runs, in which order, and what
 * happens to it on return, jump, failure or suspension. Scripts log strings through Natives, and
 * the tests compare n.log with the expected order. Plain blocks run to the end through Run, while
 * parallel ones are started as fibers and advanced tick by tick. BeginBlock returns a handle that
 * must go to EndBlock, inner blocks closing before outer ones.
 */
namespace Orvane.Script.Tests;

public class BlockTests
{
    /// <summary>
    /// Starts a fiber at the address of a function that takes no arguments. With the default
    /// options the tests advance it through vm.Tick; those that pass Detach tick the returned fiber
    /// themselves and read its status and stack afterwards.
    /// </summary>
    static VM.Fiber Start(Loaded l, string func, VM.FiberOptions opts = VM.FiberOptions.None)
    {
        Assert.True(l.vm.TryFindFuncAddr(func, out var addr));
        return l.vm.Start(addr, new FuncArgsInfo(0), default, opts);
    }

    /// <summary>
    /// Emits a deferred block that logs constant c. Reaching the block only registers it; its body
    /// runs when the enclosing scope is left.
    /// </summary>
    static void Defer(BytecodeAssembler a, Natives n, int c)
    {
        int d = a.BeginBlock(Opcodes.Defer);
        a.Log(n, c);
        a.EndBlock(d);
    }

    [Fact]
    public void Deferred_blocks_run_last_registered_first_when_their_scope_is_left()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int[] c = [b.Str("1"), b.Str("2"), b.Str("3"), b.Str("after")];
        b.Func("f", 0, 0, a =>
        {
            int s = a.BeginBlock(Opcodes.Scope);
            Defer(a, n, c[0]);
            Defer(a, n, c[1]);
            Defer(a, n, c[2]);
            a.EndBlock(s);
            a.Log(n, c[3]).Emit(Opcodes.Return);
        });
        b.Load(n.types).Run("f");
        Assert.Equal(["3", "2", "1", "after"], n.log);
    }

    [Fact]
    public void Returning_from_nested_scopes_runs_inner_defers_before_outer_ones()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int inner = b.Str("inner"),
            outer = b.Str("outer"),
            seven = b.Int(7);
        b.Func(
            "f",
            1,
            1,
            a =>
            {
                int s1 = a.BeginBlock(Opcodes.Scope);
                Defer(a, n, outer);
                int s2 = a.BeginBlock(Opcodes.Scope);
                Defer(a, n, inner);
                // The return leaves both scopes at once, with 7 already on the stack while the two
                // deferred blocks run and log. The result must still be that single 7. Execution
                // does not reach the block ends and the second Return below.
                a.Emit(Opcodes.Constant, seven).Emit(Opcodes.Return);
                a.EndBlock(s2);
                a.EndBlock(s1);
                a.Emit(Opcodes.Return);
            },
            Types.Int
        );
        var r = b.Load(n.types).Run("f", 1);
        Assert.Equal(["inner", "outer"], n.log);
        Assert.Equal(7, r.Single().num);
    }

    [Fact]
    public void A_defer_inside_a_loop_registers_once_per_pass()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int tInt = b.TypeIndex(Types.Int);
        int three = b.Int(3),
            d = b.Str("d");
        b.Func("f", 1, 0, a =>
        {
            a.Emit(Opcodes.DeclVar, 0, tInt);
            // The scope is opened outside the loop, so a pass does not leave it and the blocks
            // pile up until the loop is done. The variable goes through 0, 1 and 2, which gives
            // three registrations and three log entries.
            int s = a.BeginBlock(Opcodes.Scope);
            int loop = a.NewLabel(),
                done = a.NewLabel();
            a.Mark(loop)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, three)
                .Emit(Opcodes.LT)
                .Jump(Opcodes.JumpZ, done);
            Defer(a, n, d);
            a.Emit(Opcodes.Inc, 0).Jump(Opcodes.Jump, loop).Mark(done);
            a.EndBlock(s);
            a.Emit(Opcodes.Return);
        });
        b.Load(n.types).Run("f");
        Assert.Equal(["d", "d", "d"], n.log);
    }

    // A jump back lands on a loop's test (taken with the test as one step) or on plain code; out of a scope either
    // way, so the scope is left, and its deferred block runs, on every pass before the code it lands on.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_jump_back_out_of_a_scope_leaves_it_and_runs_its_deferred_block_each_time(bool onto_test)
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        // The bound makes both forms do three passes through the scope. With the increment after
        // the test, i enters the scope as 1, 2, 3 and the test fails at 3. With the increment at
        // the top, i also enters as 1, 2, 3, but is raised to 4 before the test fails, so the
        // function returns 4.
        int bound = b.Int(onto_test ? 3 : 4);
        // top: [i++] if (i < bound) { [i++] { defer log(i); goto top } } return i. The deferred block must run
        // before any code at the jump's target, and so log 1, 2, 3.
        b.Func(
            "f",
            1,
            1,
            a =>
            {
                int top = a.NewLabel(),
                    done = a.NewLabel();
                a.Mark(top);
                if (!onto_test)
                    a.Emit(Opcodes.Inc, 0);
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Constant, bound)
                    .Emit(Opcodes.LT)
                    .Jump(Opcodes.JumpZ, done);
                if (onto_test)
                    a.Emit(Opcodes.Inc, 0);
                int s = a.BeginBlock(Opcodes.Scope);
                int d = a.BeginBlock(Opcodes.Defer);
                // Variable 0 is read when the deferred block runs, not when it is registered. If
                // the block ran after the increment at the top label, the log would hold 2, 3, 4
                // instead.
                a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.CallGlobNative, n.log_idx, 1);
                a.EndBlock(d);
                a.Jump(Opcodes.Jump, top);
                a.EndBlock(s);
                a.Mark(done).Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Return);
            },
            Types.Int
        );
        Assert.Equal(onto_test ? 3 : 4, b.Load(n.types).Num("f", Val.NewInt(0)));
        Assert.Equal(["1", "2", "3"], n.log);
    }

    [Fact]
    public void Deferred_blocks_of_a_call_that_failed_never_run_in_a_later_call()
    {
        var n = new Natives();
        int boom = n.Define(
            new FuncSymbolNative(null, "boom", Types.Void, (_, _) =>
                throw new InvalidOperationException("no sea today")
            )
        );
        var b = new ScriptBuilder();
        int cleanup = b.Str("cleanup"),
            one = b.Int(1);
        b.Func("bad", 0, 0, a =>
        {
            // Registered directly in the function body, with no scope block around it, and so
            // still pending when boom throws.
            Defer(a, n, cleanup);
            a.Emit(Opcodes.CallGlobNative, boom, 0).Emit(Opcodes.Return);
        });
        b.Func("ok", 0, 1, a => a.Emit(Opcodes.Constant, one).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        Assert.Throws<VM.Error>(() => l.Run("bad"));
        // The count is taken after the failure, so the test leaves open whether the cleanup ran
        // while the failed call was unwound. It only demands that the next call adds nothing.
        var logged = n.log.Count;
        // The same executor and region slot serve the next call, which must not inherit the failed call's block.
        Assert.Equal(1, l.Num("ok"));
        Assert.Equal(logged, n.log.Count);
    }

    [Fact]
    public void Deferred_code_may_not_suspend()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        b.Func("f", 0, 0, a =>
        {
            int d = a.BeginBlock(Opcodes.Defer);
            // The yield leaves the deferred code in the RUNNING state when it should have
            // finished. The machine reports that as an error, which reaches the caller as the
            // inner exception of VM.Error.
            a.Yield(n);
            a.EndBlock(d);
            a.Emit(Opcodes.Return);
        });
        var l = b.Load(n.types);
        var e = Assert.Throws<VM.Error>(() => l.Run("f"));
        Assert.Equal("Defer execution invalid status: RUNNING", e.InnerException!.Message);
    }

    // Three branches that finish after 1, 3 and 2 yields, each logging its name at the end.
    static Loaded Parallel(Natives n, Opcodes kind, out int ticksToEnd)
    {
        var b = new ScriptBuilder();
        int[] names = [b.Str("A"), b.Str("B"), b.Str("C")];
        int end = b.Str("end"),
            cleanup = b.Str("cleanup");
        int[] yields = [1, 3, 2];
        b.Func("f", 0, 0, a =>
        {
            int p = a.BeginBlock(kind);
            for (int i = 0; i < 3; i++)
            {
                int s = a.BeginBlock(Opcodes.Scope);
                // Only the slowest branch, B, has a deferred block. Under Paral it is still
                // waiting when A finishes, so its cleanup shows that an unfinished branch is
                // unwound; under ParalAll the cleanup follows B's own log entry.
                if (i == 1)
                    Defer(a, n, cleanup);
                for (int k = 0; k < yields[i]; k++)
                    a.Yield(n);
                a.Log(n, names[i]);
                a.EndBlock(s);
            }
            a.EndBlock(p);
            a.Log(n, end).Emit(Opcodes.Return);
        });
        // A branch with k yields finishes in tick k + 1. Paral ends with A after 1 yield, so in
        // tick 2; ParalAll waits for B and its 3 yields, so until tick 4.
        ticksToEnd = kind == Opcodes.Paral ? 2 : 4;
        return b.Load(n.types);
    }

    [Fact]
    public void Paral_ends_with_its_first_branch_and_unwinds_the_rest()
    {
        var n = new Natives();
        var l = Parallel(n, Opcodes.Paral, out int ticks);
        Start(l, "f");
        // Tick returns true while a fiber is still running, so the ticks before the last must give
        // true and the last one false. That pins the end of the block to an exact tick.
        for (int i = 1; i < ticks; i++)
            Assert.True(l.vm.Tick());
        Assert.False(l.vm.Tick());
        Assert.Equal(["A", "cleanup", "end"], n.log);
    }

    [Fact]
    public void ParalAll_waits_for_every_branch()
    {
        var n = new Natives();
        var l = Parallel(n, Opcodes.ParalAll, out int ticks);
        Start(l, "f");
        for (int i = 1; i < ticks; i++)
            Assert.True(l.vm.Tick());
        Assert.False(l.vm.Tick());
        // The branches are declared A, B, C but log in the order they finish: A in tick 2, C in
        // tick 3, B in tick 4. The code after the block runs in that same last tick.
        Assert.Equal(["A", "C", "B", "cleanup", "end"], n.log);
    }

    [Fact]
    public void A_failing_branch_fails_its_block_and_the_fiber()
    {
        var n = new Natives();
        int fail = n.Define(new FuncSymbolNative(null, "fail", Types.Void, (e, _) =>
            {
                // A native reports failure by setting the status, without an exception, so the
                // test reads the outcome from the fiber and has nothing to catch.
                e.status = ExecStatus.FAILURE;
                return null;
            }));
        var b = new ScriptBuilder();
        int end = b.Str("end");
        b.Func("f", 0, 0, a =>
        {
            int p = a.BeginBlock(Opcodes.ParalAll);
            int s1 = a.BeginBlock(Opcodes.Scope);
            // This branch never finishes by itself. ParalAll would wait for it forever, so the
            // fiber can end in the second tick only because the failure of the other branch ends
            // the block.
            a.Emit(Opcodes.CallGlobNative, n.suspend_idx, 0);
            a.EndBlock(s1);
            int s2 = a.BeginBlock(Opcodes.Scope);
            a.Yield(n).Emit(Opcodes.CallGlobNative, fail, 0);
            a.EndBlock(s2);
            a.EndBlock(p);
            a.Log(n, end).Emit(Opcodes.Return);
        });
        var l = b.Load(n.types);
        var fb = Start(l, "f", VM.FiberOptions.Detach);
        Assert.True(fb.Tick());
        Assert.False(fb.Tick());
        // An empty log shows that the code after the block was skipped, and the stack check below
        // that the failed fiber left no values behind.
        Assert.Empty(n.log);
        Assert.Equal(ExecStatus.FAILURE, fb.status);
        Assert.Equal(0, fb.exec.stack.sp);
    }

    [Fact]
    public void A_branch_that_returns_hands_its_results_to_the_function()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int nine = b.Int(9);
        b.Func("f", 0, 1, a =>
        {
            int p = a.BeginBlock(Opcodes.Paral);
            int s1 = a.BeginBlock(Opcodes.Scope);
            a.Emit(Opcodes.CallGlobNative, n.suspend_idx, 0);
            a.EndBlock(s1);
            int s2 = a.BeginBlock(Opcodes.Scope);
            // Return inside a branch leaves the whole function, not just the branch: the suspended
            // sibling is dropped and the Return after the block is not reached.
            a.Yield(n).Emit(Opcodes.Constant, nine).Emit(Opcodes.Return);
            a.EndBlock(s2);
            a.EndBlock(p);
            a.Emit(Opcodes.Return);
        });
        var l = b.Load(n.types);
        var fb = Start(l, "f", VM.FiberOptions.Detach);
        Assert.True(fb.Tick());
        Assert.False(fb.Tick());
        // The function's result stays on the stack of the finished fiber, where the caller picks
        // it up: one value, the 9, in slot 0.
        Assert.Equal(1, fb.exec.stack.sp);
        Assert.Equal(9, fb.exec.stack.vals[0].num);
    }

    [Fact]
    public void A_trace_taken_inside_a_branch_lists_the_branch_frames_first()
    {
        var n = new Natives();
        var traces = new List<List<VM.TraceItem>>();
        int trace = n.Define(new FuncSymbolNative(null, "trace", Types.Void, (e, _) =>
            {
                var t = new List<VM.TraceItem>();
                // The trace has to be taken while the native is being called, because the frames
                // are gone once the fiber ends. It is copied to a list outside the script for the
                // check.
                e.GetStackTrace(t);
                traces.Add(t);
                return null;
            }));
        var b = new ScriptBuilder();
        var leaf = b.Func("leaf", 0, 0, a => a.Emit(Opcodes.CallGlobNative, trace, 0).Emit(Opcodes.Return));
        b.Func("f", 0, 0, a =>
        {
            int p = a.BeginBlock(Opcodes.Paral);
            int s = a.BeginBlock(Opcodes.Scope);
            a.Emit(Opcodes.CallLocal, leaf._ip_addr, 0);
            a.EndBlock(s);
            a.EndBlock(p);
            a.Emit(Opcodes.Return);
        });
        var l = b.Load(n.types);
        Start(l, "f");
        l.vm.Tick();
        // Single also checks that the native ran exactly once. The function f is listed one time,
        // after the frame of leaf that was called from its branch.
        Assert.Equal(["leaf", "f"], traces.Single().Select(t => t.func));
    }
}
