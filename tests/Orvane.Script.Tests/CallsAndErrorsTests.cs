/*
 * Covers calls between script functions, calls into natives, nested and failing calls, and the
 * limits on arguments and stack. Most tests assemble functions with ScriptBuilder, register a
 * native through WithNative if they need one, load the script with those same types and run it
 * synchronously. After a failure they often inspect script_executors and then call a healthy
 * function on the same machine, because a failed call must leave no frames, regions or values that
 * a later call could see.
 */
namespace Orvane.Script.Tests;

public class CallsAndErrorsTests
{
    /// <summary>
    /// Defines one native in a fresh Types and returns both. The index is that of the last entry in
    /// nfunc_index, so it must be read right after Define. The script has to be loaded with the
    /// returned types, or the index would not refer to this native.
    /// </summary>
    static (Types types, int idx) WithNative(string name, FuncSymbolNative.Cb cb, int args = 0)
    {
        var types = new Types();
        var argSyms = Enumerable.Range(0, args).Select(i => new FuncArgSymbol("a" + i, Types.Any)).ToArray();
        types.ns.Define(new FuncSymbolNative(null, name, Types.Any, cb, argSyms));
        return (types, types.module.nfunc_index.Count - 1);
    }

    [Fact]
    public void Local_calls_leave_results_where_the_first_argument_stood()
    {
        var b = new ScriptBuilder();
        // Returns its arguments in reverse order. Called with 1 and 10 it leaves 10 below 1, so
        // the Sub in f gives 9; results left in the order of the arguments would give -9.
        var two = b.Func(
            "two",
            2,
            2,
            a => a.Emit(Opcodes.GetVar, 1).Emit(Opcodes.GetVar, 0).Emit(Opcodes.Return),
            Types.Int,
            Types.Int
        );
        int one = b.Int(1),
            ten = b.Int(10);
        b.Func("f", 0, 1, a =>
            a.Emit(Opcodes.Constant, one)
                .Emit(Opcodes.Constant, ten)
                .Emit(Opcodes.CallLocal, two._ip_addr, 2)
                .Emit(Opcodes.Sub)
                .Emit(Opcodes.Return)
        );
        Assert.Equal(9, b.Load().Num("f"));
    }

    // Calls that the machine enters and leaves without its full call step must give what that step gives: results
    // where the arguments stood, every result of a function with more than one, room grown when recursion outgrows
    // the executor, and counts held by a callee's locals released when it returns.
    [Fact]
    public void Recursive_and_nested_local_calls_return_what_the_full_call_returns()
    {
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1),
            two = b.Int(2),
            seven = b.Int(7);
        int arr = b.TypeIndex(new GenericArrayTypeSymbol(null, new ProxyType(Types.Int)));
        // fib(n) = n < 2 ? n : fib(n - 1) + fib(n - 2), twenty frames deep from an executor made for sixteen
        int fib = b.code.Position;
        b.Func(
            "fib",
            1,
            1,
            a =>
            {
                int recurse = a.NewLabel();
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Constant, two)
                    .Emit(Opcodes.LT)
                    .Jump(Opcodes.JumpZ, recurse)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Return);
                a.Mark(recurse);
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Constant, one)
                    .Emit(Opcodes.Sub)
                    .Emit(Opcodes.CallLocal, fib, 1);
                // The result of fib(n - 1) stays on the stack below while this second call is
                // prepared and run, so the callee must leave the caller's values underneath its
                // arguments alone.
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Constant, two)
                    .Emit(Opcodes.Sub)
                    .Emit(Opcodes.CallLocal, fib, 1);
                a.Emit(Opcodes.Add).Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int)
        );
        // pair(n) gives n and 2n; split(n) = n - 2n
        var pair = b.Func(
            "pair",
            1,
            2,
            a =>
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.Constant, two)
                    .Emit(Opcodes.Mul)
                    .Emit(Opcodes.Return),
            new ProxyType(Types.Int)
        );
        b.Func(
            "split",
            1,
            1,
            a =>
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.CallLocal, pair._ip_addr, 1)
                    .Emit(Opcodes.Sub)
                    .Emit(Opcodes.Return),
            new ProxyType(Types.Int)
        );
        // hold(array, n) = n, with the caller's array in its local 0 when it returns
        var hold = b.Func("hold", 2, 1, a => a.Emit(Opcodes.GetVarScalar, 1).Emit(Opcodes.Return));
        // The array is held by local 0 and again by the copy pushed as an argument. The result 7
        // takes the slot where that copy stood, and adding 0 makes the next instruction read it
        // from there, so anything left over from the array in that slot could spoil the sum.
        b.Func("held", 1, 1, a =>
            a.Emit(Opcodes.New, arr)
                .Emit(Opcodes.SetVar, 0)
                .Emit(Opcodes.GetVar, 0)
                .Emit(Opcodes.Constant, seven)
                .Emit(Opcodes.CallLocal, hold._ip_addr, 2)
                .Emit(Opcodes.Constant, zero)
                .Emit(Opcodes.Add)
                .Emit(Opcodes.Return)
        );
        var l = b.Load();
        Assert.Equal(6765, l.Num("fib", Val.NewInt(20)));
        Assert.Equal(-5, l.Num("split", Val.NewInt(5)));
        Assert.Equal(7, l.Num("held"));
        // The array went back to its pool: one count given to the callee, released when it returned.
        Assert.Equal(1, l.vm.vlsts_pool.stack.Count);
        // Checks that calls which skip the full call step still keep the frame count balanced,
        // even after the deep recursion.
        Assert.Equal(0, l.vm.script_executors[0].frames_count);
    }

    [Fact]
    public void Natives_pop_their_arguments_and_push_results()
    {
        var (types, idx) = WithNative(
            "mul",
            (exec, _) =>
            {
                // The last argument is on top, so y is 7 and x is 6. The native must pop both
                // itself before it pushes the result.
                var y = exec.stack.Pop().num;
                var x = exec.stack.Pop().num;
                exec.stack.Push(Val.NewInt(x * y));
                return null;
            },
            2
        );
        var b = new ScriptBuilder();
        int six = b.Int(6),
            seven = b.Int(7);
        b.Func("f", 0, 1, a =>
            a.Emit(Opcodes.Constant, six)
                .Emit(Opcodes.Constant, seven)
                .Emit(Opcodes.CallNative, 0, idx, 2)
                .Emit(Opcodes.Return)
        );
        Assert.Equal(42, b.Load(types).Num("f"));
    }

    [Fact]
    public void A_failing_native_gives_a_script_trace_and_the_machine_stays_usable()
    {
        var (types, idx) = WithNative("boom", (_, _) => throw new InvalidOperationException("no sea today"));
        var b = new ScriptBuilder();
        int one = b.Int(1);
        var inner = b.Func("inner", 0, 0, a => a.Emit(Opcodes.CallGlobNative, idx, 0).Emit(Opcodes.Return));
        b.writer.lines.Add((inner._ip_addr + 10, 7));
        var outer = b.Func("outer", 0, 1, a =>
            a.Emit(Opcodes.CallLocal, inner._ip_addr, 0).Emit(Opcodes.Constant, one).Emit(Opcodes.Return)
        );
        b.writer.lines.Add((outer._ip_addr + 10, 12));
        b.Func("ok", 0, 1, a => a.Emit(Opcodes.Constant, one).Emit(Opcodes.Return));
        var l = b.Load(types);

        var e = Assert.Throws<VM.Error>(() => l.Run("outer"));
        // The trace lists the innermost function first, with the line of the call that was running
        // in each frame. The native's own exception is kept as the inner one.
        Assert.Equal("\nat inner(..) in main.trelk:7\nat outer(..) in main.trelk:12\n", e.Message);
        Assert.IsType<InvalidOperationException>(e.InnerException);
        // An index of -1 means that no executor is in use any more. The failed call must have
        // given its executor back and dropped its frames before the next call below can use it.
        Assert.Equal(-1, l.vm.script_executor_idx);
        Assert.Equal(0, l.vm.script_executors[0].frames_count);
        Assert.Equal(1, l.Num("ok"));
    }

    // A frame left and a new one entered in its slot: the trace names the function now running and the line of
    // the call it came from, not what the slot held before.
    [Fact]
    public void A_failure_after_a_call_has_returned_traces_the_frames_running_then()
    {
        var (types, idx) = WithNative("boom", (_, _) => throw new InvalidOperationException("no sea today"));
        var b = new ScriptBuilder();
        int one = b.Int(1);
        var quiet = b.Func("quiet", 1, 1, a => a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Return));
        var loud = b.Func("loud", 0, 0, a => a.Emit(Opcodes.CallGlobNative, idx, 0).Emit(Opcodes.Return));
        // By the time loud fails, quiet has returned, and loud's frame has taken its place above
        // outer.
        var outer = b.Func("outer", 0, 1, a =>
            a.Emit(Opcodes.Constant, one)
                .Emit(Opcodes.CallLocal, quiet._ip_addr, 1)
                .Emit(Opcodes.Pop)
                .Emit(Opcodes.CallLocal, loud._ip_addr, 0)
                .Emit(Opcodes.Constant, one)
                .Emit(Opcodes.Return)
        );
        // Each line ends at the ip given: the first call ends line 8, the second line 9.
        b.writer.lines.AddRange([
            (quiet._ip_addr + 5, 3),
            (loud._ip_addr + 11, 5),
            (outer._ip_addr + 15, 8),
            (outer._ip_addr + 23, 9),
        ]);
        var l = b.Load(types);

        var e = Assert.Throws<VM.Error>(() => l.Run("outer"));
        Assert.Equal("\nat loud(..) in main.trelk:5\nat outer(..) in main.trelk:9\n", e.Message);
    }

    /// <summary>
    /// Records the ip of each instruction the machine reports, so a test can count steps and see
    /// which functions they belong to.
    /// </summary>
    sealed class StepLog : IVMDebugger
    {
        public readonly List<int> ips = [];

        public void TryFire(ExecState exec, int ip) => ips.Add(ip);
    }

    // A loop of plain instructions runs without a look at the debugger per step; one attached meanwhile must still
    // see every instruction from the next one on, inside a called function too.
    [Fact]
    public void A_debugger_attached_while_a_loop_runs_sees_every_later_step()
    {
        var log = new StepLog();
        // The native needs the machine, but the machine exists only after the script is loaded
        // with that native. The variable is captured now and set before the run.
        VM? machine = null;
        var (types, idx) = WithNative(
            "attach",
            (exec, _) =>
            {
                // The native pops the loop counter that body handed back and attaches the debugger
                // when it is 3, in the middle of the third pass. It pushes nothing, so the stack
                // is level at the jump back.
                if (exec.stack.Pop().num == 3)
                    machine!.debugger = log;
                return null;
            },
            1
        );
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            five = b.Int(5);
        var body = b.Func("body", 1, 1, a => a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Return));
        b.Func("loop", 1, 1, a =>
        {
            int top = a.NewLabel(),
                done = a.NewLabel();
            a.Emit(Opcodes.Constant, zero).Emit(Opcodes.SetVarScalar, 0);
            a.Mark(top)
                .Emit(Opcodes.GetVarScalar, 0)
                .Emit(Opcodes.Constant, five)
                .Emit(Opcodes.LT)
                .Jump(Opcodes.JumpZ, done);
            // A full pass is 11 steps: four for the test, then Inc, GetVarScalar and CallLocal,
            // two inside body, the native call and the jump.
            a.Emit(Opcodes.Inc, 0)
                .Emit(Opcodes.GetVarScalar, 0)
                .Emit(Opcodes.CallLocal, body._ip_addr, 1)
                .Emit(Opcodes.CallGlobNative, idx, 1)
                .Jump(Opcodes.Jump, top);
            a.Mark(done).Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Return);
        });
        var l = b.Load(types);
        machine = l.vm;

        Assert.Equal(5, l.Num("loop"));
        // After the third pass: its back jump, then two whole passes of 11 steps (2 of them in the callee), and the exit.
        Assert.Equal(1 + 2 * 11 + 6, log.ips.Count);
        // An address inside body proves that steps within the callee were reported, not only the
        // call to it.
        Assert.Contains(body._ip_addr + 3, log.ips);
    }

    [Fact]
    public void A_native_that_sets_failure_stops_at_the_call_and_leaves_nothing_behind()
    {
        var (types, idx) = WithNative("fail", (exec, _) =>
        {
            exec.status = ExecStatus.FAILURE;
            return null;
        });
        var b = new ScriptBuilder();
        int one = b.Int(1);
        b.Func("f", 2, 1, a => a.Emit(Opcodes.CallGlobNative, idx, 0).Emit(Opcodes.Constant, one).Emit(Opcodes.Return));
        b.Func("ok", 0, 1, a => a.Emit(Opcodes.Constant, one).Emit(Opcodes.Return));
        var l = b.Load(types);
        // A failure set through the status raises no exception: the call just gives back no
        // values. The constant after the native call is not pushed, and the two locals of f do not
        // turn up as results.
        Assert.Empty(l.Run("f"));
        Assert.Equal(0, l.vm.script_executors[0].regions_count);
        Assert.Equal(1, l.Num("ok"));
    }

    [Fact]
    public void A_synchronous_call_that_suspends_is_an_error()
    {
        var types = new Types();
        types.ns.Define(
            new FuncSymbolNative(null, "hold", FuncAttrib.Coro, Types.Any, 0, (exec, _) =>
                CoroutinePool.New<CoroutineSuspend>(exec.vm)
            )
        );
        int idx = types.module.nfunc_index.Count - 1;
        var b = new ScriptBuilder();
        b.Func("f", 0, 0, a => a.Emit(Opcodes.CallGlobNative, idx, 0).Emit(Opcodes.Return));
        var l = b.Load(types);
        // This is a plain InvalidOperationException and not a VM.Error, because no script code
        // failed; the call was merely still running when it had to be done. Its frames are dropped
        // all the same.
        var e = Assert.Throws<InvalidOperationException>(() => l.Run("f"));
        Assert.StartsWith("Not expected to be running: ", e.Message);
        Assert.Equal(0, l.vm.script_executors[0].frames_count);
    }

    [Fact]
    public void Nested_synchronous_calls_use_the_next_executor()
    {
        Loaded? l = null;
        var (types, idx) = WithNative("again", (exec, _) =>
        {
            // Runs a second synchronous call while f is still in the middle of its own. The
            // variable l is filled in after loading, before f can reach this native.
            var inner = l!.vm.Execute(l.Func("leaf"));
            exec.stack.Push(inner.Pop());
            return null;
        });
        var b = new ScriptBuilder();
        int four = b.Int(4),
            one = b.Int(1);
        b.Func("leaf", 0, 1, a => a.Emit(Opcodes.Constant, four).Emit(Opcodes.Return));
        b.Func("f", 0, 1, a =>
            a.Emit(Opcodes.Constant, one).Emit(Opcodes.CallGlobNative, idx, 0).Emit(Opcodes.Add).Emit(Opcodes.Return)
        );
        l = b.Load(types);
        // The 1 that f pushed before the native call must survive the inner run: 1 plus the 4 from
        // leaf is 5. A count of two executors shows that the inner call got one of its own.
        Assert.Equal(5, l.Num("f"));
        Assert.Equal(2, l.vm.script_executors_count);
    }

    /// <summary>
    /// The limit is tested on both sides. One argument too many gives an ArgumentException to the
    /// caller and not a VM.Error from the script.
    /// </summary>
    [Theory]
    [InlineData(63, true)]
    [InlineData(64, false)]
    public void Execute_takes_at_most_63_arguments(int n, bool ok)
    {
        var b = new ScriptBuilder();
        b.Func("f", 63, 0, a => a.Emit(Opcodes.Return));
        var l = b.Load();
        var args = new StackList<Val>();
        for (int i = 0; i < n; i++)
            args.Add(Val.NewInt(i));
        if (ok)
            l.vm.Execute(l.Func("f"), args);
        else
            Assert.Equal(
                "Not supported amount of arguments: 64",
                Assert.Throws<ArgumentException>(() => l.vm.Execute(l.Func("f"), args)).Message
            );
    }

    [Fact]
    public void Default_arguments_shift_passed_values_up()
    {
        // f(a, b = 20, c = 30) called with a and c: b's default is computed after c moves up a slot.
        var b = new ScriptBuilder();
        int twenty = b.Int(20),
            thirty = b.Int(30);
        b.Func(
            "f",
            3,
            3,
            a =>
            {
                int skipB = a.NewLabel(),
                    skipC = a.NewLabel();
                // DefArg names the slot, the number of the default and where to go if the argument
                // was passed. Default 0, that of b, is marked as used, so c moves from slot 1 to
                // slot 2 and the code that stores 20 in slot 1 runs.
                a.DefArg(1, 0, skipB).Emit(Opcodes.Constant, twenty).Emit(Opcodes.SetVar, 1).Mark(skipB);
                // Default 1 is not marked as used, so this jumps over the constant and c keeps the
                // 3 it was given.
                a.DefArg(2, 1, skipC).Emit(Opcodes.Constant, thirty).Emit(Opcodes.SetVar, 2).Mark(skipC);
                a.Emit(Opcodes.GetVar, 0).Emit(Opcodes.GetVar, 1).Emit(Opcodes.GetVar, 2).Emit(Opcodes.Return);
            },
            Types.Int,
            Types.Int,
            Types.Int
        );
        var l = b.Load();
        // Two is the number of values really passed, a and c. Defaults are counted from the first
        // parameter that has one, so 0 stands for b and not for a.
        var info = new FuncArgsInfo(2);
        info.SetDefaultArgUsed(0);
        var args = new StackList<Val>(Val.NewInt(1), Val.NewInt(3));
        var r = l.vm.Execute(l.Func("f"), info, ref args);
        // Only the first sp entries of vals are results; the array behind the stack can be longer.
        Assert.Equal([1.0, 20, 3], r.vals.Take(r.sp).Select(v => v.num));
    }

    [Fact]
    public void Runaway_recursion_and_pushing_fail_with_an_error_and_leave_the_machine_usable()
    {
        var b = new ScriptBuilder();
        int one = b.Int(1);
        // Taken before the function is added, so that deep can call its own address without end.
        int self = b.code.Position;
        b.Func("deep", 0, 0, a => a.Emit(Opcodes.CallLocal, self, 0).Emit(Opcodes.Return));
        b.Func("flood", 0, 0, a =>
        {
            int top = a.NewLabel();
            // Pushes a constant on each pass and never pops it, so the value stack grows while the
            // number of frames stays the same. This reaches a different limit from the one deep
            // runs into.
            a.Mark(top).Emit(Opcodes.Constant, one).Jump(Opcodes.Jump, top);
        });
        b.Func("ok", 0, 1, a => a.Emit(Opcodes.Constant, one).Emit(Opcodes.Return));
        var l = b.Load();
        Assert.StartsWith("Stack overflow", Assert.Throws<VM.Error>(() => l.Run("deep")).InnerException!.Message);
        Assert.Equal("Value stack overflow", Assert.Throws<VM.Error>(() => l.Run("flood")).InnerException!.Message);
        // Both limits have been hit on this machine by now, and a normal call must still work on
        // it.
        Assert.Equal(1, l.Num("ok"));
    }
}
