/*
 * Builds small script modules by hand and runs each test both with and without a debugger attached
 * from the start, expecting the same outcome. On picks the path right after loading, before any
 * script function is called. Tests of suspended fibers go through Start and then call Tick
 * themselves, while the others get their result from Run or Num. IfZero gives the recursive
 * functions their stopping branch. Such a function takes b.code.Position just before Func as its
 * own address, because its body needs that address while it is being emitted.
 */
namespace Orvane.Script.Tests;

/// <summary>
/// Calls of functions of the same module are entered and left by the fast loop; with any debugger attached every
/// step goes the long way instead. Each case here runs both ways and must give the same results, traces, stops,
/// waits and clean-up.
/// </summary>
public class LocalCallPathTests
{
    /// <summary>Attached only to keep the machine on its step-by-step path; it never stops anything.</summary>
    sealed class StepByStep : IVMDebugger
    {
        public void TryFire(ExecState exec, int ip) { }
    }

    /// <summary>
    /// Hands back the same Loaded, so it can wrap a Load call. The debugger has to be in place
    /// before the first run, since its presence decides which path the machine takes.
    /// </summary>
    static Loaded On(bool step_by_step, Loaded l)
    {
        if (step_by_step)
            l.vm.debugger = new StepByStep();
        return l;
    }

    /// <summary>
    /// Passes no arguments, so it suits only functions that take none. The lookup is asserted, so a
    /// misspelt name fails here and not later inside the machine.
    /// </summary>
    static VM.Fiber Start(Loaded l, string func)
    {
        Assert.True(l.vm.TryFindFuncAddr(func, out var addr));
        return l.vm.Start(addr, new FuncArgsInfo(0), default, VM.FiberOptions.None);
    }

    // n == 0 ? zero-branch : recurse-branch, with n in local 0.
    static void IfZero(BytecodeAssembler a, int zero, Action<BytecodeAssembler> then, Action<BytecodeAssembler> other)
    {
        // The zero parameter is the index of a constant holding 0, not the number itself. JumpZ
        // jumps when the comparison gave false, so a nonzero n goes to the second branch.
        int more = a.NewLabel();
        a.Emit(Opcodes.GetVarScalar, 0)
            .Emit(Opcodes.Constant, zero)
            .Emit(Opcodes.EqualScalar)
            .Jump(Opcodes.JumpZ, more);
        // No jump is emitted after this branch, so it has to end in Return; otherwise control
        // would run on into the other one.
        then(a);
        a.Mark(more);
        other(a);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fiber_that_yields_and_waits_in_nested_calls_resumes_in_the_right_frame(bool step_by_step)
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1),
            three = b.Int(3),
            ten = b.Int(10);
        // The wait sits in a function of its own, so the fiber is suspended one call below down.
        // Its length of 10 equals the clock step of the loop further on, which makes a nap last
        // one tick.
        var nap = b.Func("nap", 0, 0, a => a.Wait(n, ten).Emit(Opcodes.Return));
        // down(n) logs n, yields, naps, and gives n + down(n - 1); down(0) is 0.
        int down = b.code.Position;
        // Local 0 holds n and local 1 the inner result. n is read again after the inner call has
        // come back, so resuming in the wrong frame would spoil the sum: 3 + (2 + (1 + 0)) = 6.
        b.Func(
            "down",
            2,
            1,
            a =>
                IfZero(
                    a,
                    zero,
                    t => t.Emit(Opcodes.Constant, zero).Emit(Opcodes.Return),
                    m =>
                        m.Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.CallGlobNative, n.log_idx, 1)
                            .Yield(n)
                            .Emit(Opcodes.CallLocal, nap._ip_addr, 0)
                            .Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Constant, one)
                            .Emit(Opcodes.Sub)
                            .Emit(Opcodes.CallLocal, down, 1)
                            .Emit(Opcodes.SetVarScalar, 1)
                            .Emit(Opcodes.GetVarScalar, 1)
                            .Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Add)
                            .Emit(Opcodes.Return)
                ),
            new ProxyType(Types.Int)
        );
        b.Func("top", 0, 0, a =>
            a.Emit(Opcodes.Constant, three)
                .Emit(Opcodes.CallLocal, down, 1)
                .Emit(Opcodes.CallGlobNative, n.log_idx, 1)
                .Emit(Opcodes.Return)
        );
        var l = On(step_by_step, b.Load(n.types));
        long now = 0;
        // The clock is a plain variable moved by the loop, so waits do not depend on real time.
        l.vm.clock = () => now;
        var fb = Start(l, "top");

        var seen = new List<int>();
        // The bound of 20 ends the test even if the fiber never finishes. Tick 1 logs 3 and
        // yields, tick 2 enters the nap, tick 3 logs 2, and so on. Tick 7 logs the sum and returns
        // false, which is why seen has six entries and the log four.
        for (int tick = 0; tick < 20 && l.vm.Tick(); tick++)
        {
            seen.Add(n.log.Count);
            now += 10;
        }
        // Each level logs, gives up one tick to its yield and one to its nap; the sum comes out last.
        Assert.Equal([1, 1, 2, 2, 3, 3], seen);
        Assert.Equal(["3", "2", "1", "6"], n.log);
        Assert.False(new VM.FiberRef(fb).IsRunning);
        Assert.Empty(l.vm.fibers);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_error_deep_in_calls_traces_every_frame_with_its_line(bool step_by_step)
    {
        var types = new Types();
        types.ns.Define(
            new FuncSymbolNative(null, "boom", Types.Void, (_, _) => throw new InvalidOperationException("rockfall"))
        );
        // Taken straight after Define, while boom is the last native in the index.
        int boom = types.module.nfunc_index.Count - 1;
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1),
            twenty = b.Int(20);
        // Three functions one after another, each a call and a return on one line of its own.
        int a_at = b.code.Position,
            b_at = a_at + 12,
            c_at = b_at + 12;
        // a and b call forward to functions not yet emitted, so the addresses are worked out
        // beforehand from a size of twelve bytes per function. An instruction added to a or b
        // would make the calls miss their targets.
        b.Func("a", 0, 0, a => a.Emit(Opcodes.CallLocal, b_at, 0).Emit(Opcodes.Return));
        b.Func("b", 0, 0, a => a.Emit(Opcodes.CallLocal, c_at, 0).Emit(Opcodes.Return));
        b.Func("c", 0, 0, a => a.Emit(Opcodes.CallGlobNative, boom, 0).Emit(Opcodes.Return));
        // rec(n) fails at the bottom of twenty calls of itself, more frames than an executor starts with.
        int rec = b.code.Position;
        // The failing branch is reached only at n = 0, when all the outer calls are still open.
        b.Func(
            "rec",
            1,
            0,
            a =>
                IfZero(
                    a,
                    zero,
                    t => t.Emit(Opcodes.CallGlobNative, boom, 0).Emit(Opcodes.Return),
                    m =>
                        m.Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Constant, one)
                            .Emit(Opcodes.Sub)
                            .Emit(Opcodes.CallLocal, rec, 1)
                            .Emit(Opcodes.Return)
                ),
            new ProxyType(Types.Int)
        );
        int rec_end = b.code.Position;
        b.Func("deep", 0, 0, a =>
            a.Emit(Opcodes.Constant, twenty).Emit(Opcodes.CallLocal, rec, 1).Emit(Opcodes.Return)
        );
        int deep_end = b.code.Position;
        // Each pair holds the last offset that belongs to a line, then the line's number, in the
        // order of the code. For a twelve-byte function that offset is its start + 11.
        b.writer.lines.AddRange([(a_at + 11, 10), (b_at + 11, 20), (c_at + 11, 30), (rec_end, 40), (deep_end, 50)]);
        var l = On(step_by_step, b.Load(types));

        var e = Assert.Throws<VM.Error>(() => l.Run("a"));
        // The innermost frame comes first. The message of VM.Error carries the trace, while the
        // text thrown by the native is kept in the inner exception.
        Assert.Equal("\nat c(..) in main.trelk:30\nat b(..) in main.trelk:20\nat a(..) in main.trelk:10\n", e.Message);
        Assert.Equal("rockfall", e.InnerException!.Message);

        e = Assert.Throws<VM.Error>(() => l.Run("deep"));
        var frames = e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // rec runs for n = 20 down to 0, which makes 21 frames; deep is the 22nd and the
        // outermost.
        Assert.Equal(22, frames.Length);
        Assert.All(frames[..21], f => Assert.Equal("at rec(..) in main.trelk:40", f));
        Assert.Equal("at deep(..) in main.trelk:50", frames[21]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_debugger_attached_during_a_recursion_stops_inside_it_and_steps_out_one_frame(bool step_by_step)
    {
        var debugger = new VMDebugger();
        var hits = new List<(string reason, int frames, double n, int line)>();
        // The native below needs the machine and the module but must be defined before either
        // exists, so it captures these variables, which are filled in after loading and before rec
        // runs.
        VM? machine = null;
        Module? module = null;
        var types = new Types();
        types.ns.Define(
            new FuncSymbolNative(
                null,
                "attach",
                Types.Void,
                (exec, _) =>
                {
                    // At n = 3 the frames of rec(6), rec(5), rec(4) and rec(3) are already open,
                    // entered before this debugger was attached. In the step-by-step run it takes
                    // the place of StepByStep.
                    if (exec.stack.Pop().num == 3)
                    {
                        debugger.SetBreakpointsForSource(module!, [2]);
                        machine!.debugger = debugger;
                    }
                    return null;
                },
                new FuncArgSymbol("n", Types.Int)
            )
        );
        int attach = types.module.nfunc_index.Count - 1;
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1);
        // rec(n): (1) attach(n)  (2) if n == 0 return 0  (3) r = rec(n - 1)  (4) return r + 1
        int rec = b.code.Position;
        // Assigned by the emitting lambda while Func runs it, and read only afterwards, when the
        // line table is filled.
        int line2 = 0,
            line3 = 0,
            line4 = 0;
        b.Func(
            "rec",
            1,
            1,
            a =>
            {
                a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.CallGlobNative, attach, 1);
                line2 = a.Position;
                IfZero(
                    a,
                    zero,
                    t => t.Emit(Opcodes.Constant, zero).Emit(Opcodes.Return),
                    m =>
                    {
                        line3 = m.Position;
                        m.Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Constant, one)
                            .Emit(Opcodes.Sub)
                            .Emit(Opcodes.CallLocal, rec, 1);
                        line4 = m.Position;
                        m.Emit(Opcodes.Constant, one).Emit(Opcodes.Add).Emit(Opcodes.Return);
                    }
                );
            },
            new ProxyType(Types.Int)
        );
        // A line ends one byte before the next one starts, and the last line ends with the code.
        b.writer.lines.AddRange([(line2 - 1, 1), (line3 - 1, 2), (line4 - 1, 3), (b.code.Position - 1, 4)]);
        var l = On(step_by_step, b.Load(types));
        machine = l.vm;
        module = l.module;
        debugger.OnBreakpoint = hit =>
        {
            var exec = hit.exec;
            // Local 0 of the top frame is n, so the recorded value tells which level of the
            // recursion has stopped.
            ref var frame = ref exec.frames[exec.frames_count - 1];
            int line = l.module.decl.compiled.ip2src_line.TryMap(hit.ip);
            hits.Add((hit.reason, exec.frames_count, frame.locals.vals[frame.locals_offset].num, line));
            if (hit.reason == "breakpoint")
            {
                debugger.SetBreakpointsForSource(l.module, []);
                debugger.StartStep(StepMode.Out, exec, hit.ip);
            }
        };

        // Each level above 0 adds one, so rec(6) gives 6, and the two stops must not disturb that.
        Assert.Equal(6, l.Num("rec", Val.NewInt(6)));
        // rec(3) is the fourth frame; stepping out of it stops in rec(4) at the line after its call.
        Assert.Equal([("breakpoint", 4, 3, 2), ("step", 3, 4, 4)], hits);
        Assert.Equal(0, l.vm.script_executors[0].frames_count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_callee_fills_in_its_defaults_and_gives_all_its_results(bool step_by_step)
    {
        var b = new ScriptBuilder();
        int one = b.Int(1),
            four = b.Int(4),
            five = b.Int(5),
            twenty = b.Int(20);
        // f(a, b = 20) gives a, b and a + b
        var f = b.Func(
            "f",
            2,
            3,
            a =>
            {
                // DefArg jumps to this label when the caller passed b. Otherwise the two
                // instructions in between put 20 into local 1, and the body runs the same way in
                // both cases.
                int passed = a.NewLabel();
                a.DefArg(1, 0, passed).Emit(Opcodes.Constant, twenty).Emit(Opcodes.SetVar, 1).Mark(passed);
                // What is left on the stack at Return becomes the results, in the order pushed: a,
                // b, then the sum.
                a.Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.GetVarScalar, 1)
                    .Emit(Opcodes.Add)
                    .Emit(Opcodes.Return);
            },
            new ProxyType(Types.Int),
            new ProxyType(Types.Int)
        );
        // One argument is passed and the first default is marked as used; both facts travel in the
        // operand of the call. The second call in g passes a plain 2, because with no default
        // marked the bits are just the argument count.
        var first_only = new FuncArgsInfo(1);
        first_only.SetDefaultArgUsed(0);
        // The three results of the first call stay on the stack beneath the arguments of the
        // second, and g returns all six: 1, 20, 21 from f(1), then 4, 5, 9 from f(4, 5).
        b.Func("g", 0, 6, a =>
            a.Emit(Opcodes.Constant, one)
                .Emit(Opcodes.CallLocal, f._ip_addr, first_only.bits)
                .Emit(Opcodes.Constant, four)
                .Emit(Opcodes.Constant, five)
                .Emit(Opcodes.CallLocal, f._ip_addr, 2)
                .Emit(Opcodes.Return)
        );
        var l = On(step_by_step, b.Load());
        Assert.Equal([1.0, 20, 21, 4, 5, 9], l.Run("g").Select(v => v.num));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_closure_called_from_a_callee_calls_on_and_releases_what_it_captured(bool step_by_step)
    {
        var b = new ScriptBuilder();
        int three = b.Int(3),
            ten = b.Int(10);
        // Called from inside the lambda, so a local call also takes place beneath a call through a
        // pointer.
        var twice = b.Func("twice", 1, 1, a =>
            a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Add).Emit(Opcodes.Return)
        );
        // lambda(k) with the captured cell in local 1 gives twice(k) + the cell's value
        var lambda = b.Func("lambda", 2, 1, a =>
            a.Emit(Opcodes.GetVarScalar, 0)
                .Emit(Opcodes.CallLocal, twice._ip_addr, 1)
                .Emit(Opcodes.GetRef, 1)
                .Emit(Opcodes.Add)
                .Emit(Opcodes.Return)
        );
        // outer(n): c = 10 in a cell, p = the lambda capturing it, p(n)
        var outer = b.Func(
            "outer",
            3,
            1,
            a =>
                a.Emit(Opcodes.Constant, ten)
                    .Emit(Opcodes.SetVar, 1)
                    .Emit(Opcodes.MakeRef, 1)
                    .Emit(Opcodes.GetFuncIpPtr, lambda._ip_addr)
                    .Emit(Opcodes.SetUpval, 1, 1, 0)
                    .Emit(Opcodes.SetVar, 2)
                    .Emit(Opcodes.GetVarScalar, 0)
                    .Emit(Opcodes.GetVar, 2)
                    .Emit(Opcodes.CallFuncPtr, 1)
                    .Emit(Opcodes.Return),
            new ProxyType(Types.Int)
        );
        // Control goes main, outer, lambda, twice, where only the step into the lambda uses the
        // pointer. outer must run MakeRef before SetUpval, since the lambda reads its local 1
        // through GetRef and needs a cell there. With n = 3 the result is 3 + 3 + 10 = 16.
        b.Func("main", 0, 1, a =>
            a.Emit(Opcodes.Constant, three).Emit(Opcodes.CallLocal, outer._ip_addr, 1).Emit(Opcodes.Return)
        );
        var l = On(step_by_step, b.Load());
        // Counted after loading, so the checks at the end measure only what the two runs add.
        int cells = l.vm.vrefs_pool.stack.Count,
            ptrs = l.vm.fptrs_pool.stack.Count;

        // Run twice to tell reuse from mere release: the second run takes the cell and the pointer
        // that the first gave back, so each pool grows by 1. Making new ones each time would add
        // 2, and never releasing them would add 0.
        Assert.Equal(16, l.Num("main"));
        Assert.Equal(16, l.Num("main"));
        // One cell and one pointer, taken and given back by each call.
        Assert.Equal(cells + 1, l.vm.vrefs_pool.stack.Count);
        Assert.Equal(ptrs + 1, l.vm.fptrs_pool.stack.Count);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Recursion_outgrows_the_executors_frames_regions_and_stack(bool step_by_step, bool scoped)
    {
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1);
        // sum(n) = n == 0 ? 0 : n + sum(n - 1), its body in a scope of its own when scoped
        int sum = b.code.Position;
        b.Func(
            "sum",
            1,
            1,
            a =>
            {
                // Return leaves the scope from its middle, so every level must drop a region along
                // with its frame. The -1 is never used, because EndBlock is called under the same
                // condition.
                int s = scoped ? a.BeginBlock(Opcodes.Scope) : -1;
                // n is pushed twice: one copy waits on the stack for the Add while the other
                // becomes n - 1. The value stack therefore deepens with each level, as the frames
                // do.
                IfZero(
                    a,
                    zero,
                    t => t.Emit(Opcodes.Constant, zero).Emit(Opcodes.Return),
                    m =>
                        m.Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Constant, one)
                            .Emit(Opcodes.Sub)
                            .Emit(Opcodes.CallLocal, sum, 1)
                            .Emit(Opcodes.Add)
                            .Emit(Opcodes.Return)
                );
                if (scoped)
                    a.EndBlock(s);
            },
            new ProxyType(Types.Int)
        );
        var l = On(step_by_step, b.Load());
        // 100 * 101 / 2 = 5050 and 1000 * 1001 / 2 = 500500. The deeper run comes second, on a
        // machine that has already grown and unwound once.
        Assert.Equal(5050, l.Num("sum", Val.NewInt(100)));
        Assert.Equal(500500, l.Num("sum", Val.NewInt(1000)));
        var exec = l.vm.script_executors[0];
        Assert.Equal(0, exec.frames_count);
        Assert.Equal(0, exec.regions_count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_recursive_callee_adds_to_a_global_at_every_level(bool step_by_step)
    {
        var b = new ScriptBuilder();
        b.writer.ns.Define(new GlobalVariableSymbol { name = "total", type = new ProxyType(Types.Int) });
        // The slot has to be both declared and made a cell before any function reads or writes the
        // global.
        b.writer.initcode = new BytecodeAssembler().Emit(Opcodes.DeclVar, 0, 0).Emit(Opcodes.MakeRef, 0).ToArray();
        b.writer.Intern(new ProxyType(Types.Int));
        // The module imports nothing, so its one global is the whole total and also its own.
        b.writer.total_gvars_num = 1;
        b.writer.local_gvars_mark = 1;
        int zero = b.Int(0),
            one = b.Int(1),
            twenty = b.Int(20);
        // bump(n): total += n, then bump(n - 1), down to 0
        int bump = b.code.Position;
        // The global is updated before the inner call and nothing is held on the stack across it.
        // bump returns no value, so both branches end with an empty result.
        b.Func(
            "bump",
            1,
            0,
            a =>
                IfZero(
                    a,
                    zero,
                    t => t.Emit(Opcodes.Return),
                    m =>
                        m.Emit(Opcodes.GetGVar, 0)
                            .Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Add)
                            .Emit(Opcodes.SetGVar, 0)
                            .Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Constant, one)
                            .Emit(Opcodes.Sub)
                            .Emit(Opcodes.CallLocal, bump, 1)
                            .Emit(Opcodes.Return)
                ),
            new ProxyType(Types.Int)
        );
        b.Func("f", 0, 1, a =>
            a.Emit(Opcodes.Constant, twenty)
                .Emit(Opcodes.CallLocal, bump, 1)
                .Emit(Opcodes.GetGVarScalar, 0)
                .Emit(Opcodes.Return)
        );
        var l = On(step_by_step, b.Load());
        // 20 + 19 + ... + 1 = 210. The global keeps its value from one run to the next, so the
        // second run ends at 420.
        Assert.Equal(210, l.Num("f"));
        Assert.Equal(420, l.Num("f"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Deferred_blocks_of_callees_run_as_each_frame_returns(bool step_by_step)
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1),
            three = b.Int(3),
            bottom = b.Str("bottom");
        // rec(n): defer { log(n) }; n == 0 ? log("bottom") : rec(n - 1)
        int rec = b.code.Position;
        b.Func(
            "rec",
            1,
            0,
            a =>
            {
                // Placed before the branch, so the block is registered at every level, 0 included,
                // whichever Return ends the frame. It reads local 0 only when it runs, so the
                // local must still hold n at that point.
                int d = a.BeginBlock(Opcodes.Defer);
                a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.CallGlobNative, n.log_idx, 1);
                a.EndBlock(d);
                IfZero(
                    a,
                    zero,
                    t => t.Log(n, bottom).Emit(Opcodes.Return),
                    m =>
                        m.Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Constant, one)
                            .Emit(Opcodes.Sub)
                            .Emit(Opcodes.CallLocal, rec, 1)
                            .Emit(Opcodes.Return)
                );
            },
            new ProxyType(Types.Int)
        );
        b.Func("f", 0, 0, a => a.Emit(Opcodes.Constant, three).Emit(Opcodes.CallLocal, rec, 1).Emit(Opcodes.Return));
        var l = On(step_by_step, b.Load(n.types));
        l.Run("f");
        // rec(0) logs bottom in its body, ahead of its own deferred block. After that the frames
        // return from the inside out, which gives 0, 1, 2, 3.
        Assert.Equal(["bottom", "0", "1", "2", "3"], n.log);
        // Every deferred block had a region, and none may be left once the last frame is gone.
        Assert.Equal(0, l.vm.script_executors[0].regions_count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_parallel_block_in_a_callee_runs_calls_in_its_branches(bool step_by_step)
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int three = b.Int(3),
            four = b.Int(4),
            seven = b.Int(7),
            after = b.Str("after");
        var twice = b.Func("twice", 1, 1, a =>
            a.Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.Add).Emit(Opcodes.Return)
        );
        // leaf(x) yields, then gives twice(x)
        var leaf = b.Func("leaf", 1, 1, a =>
            a.Yield(n).Emit(Opcodes.GetVarScalar, 0).Emit(Opcodes.CallLocal, twice._ip_addr, 1).Emit(Opcodes.Return)
        );
        // g(): both branches log leaf's result, the second a tick later; then g gives 7
        var g = b.Func("g", 0, 1, a =>
        {
            // The two Scope blocks are the branches of the ParalAll block, and the code after the
            // outer block goes on only when both have ended. Blocks are closed from the inside
            // out: s1, s2, then p.
            int p = a.BeginBlock(Opcodes.ParalAll);
            int s1 = a.BeginBlock(Opcodes.Scope);
            a.Emit(Opcodes.Constant, three)
                .Emit(Opcodes.CallLocal, leaf._ip_addr, 1)
                .Emit(Opcodes.CallGlobNative, n.log_idx, 1);
            a.EndBlock(s1);
            int s2 = a.BeginBlock(Opcodes.Scope);
            a.Emit(Opcodes.Constant, four)
                .Emit(Opcodes.CallLocal, leaf._ip_addr, 1)
                .Yield(n)
                .Emit(Opcodes.CallGlobNative, n.log_idx, 1);
            a.EndBlock(s2);
            a.EndBlock(p);
            a.Log(n, after).Emit(Opcodes.Constant, seven).Emit(Opcodes.Return);
        });
        b.Func("top", 0, 0, a =>
            a.Emit(Opcodes.CallLocal, g._ip_addr, 0).Emit(Opcodes.CallGlobNative, n.log_idx, 1).Emit(Opcodes.Return)
        );
        var l = On(step_by_step, b.Load(n.types));
        var fb = Start(l, "top");

        var seen = new List<int>();
        // In tick 1 both leaves yield, with nothing logged. In tick 2 the first branch logs 3 + 3
        // = 6, while the second has its 8 but yields again. Tick 3 logs 8, after and 7 and ends
        // the fiber, so Tick returns false and no third count is added.
        for (int tick = 0; tick < 10 && l.vm.Tick(); tick++)
            seen.Add(n.log.Count);
        Assert.Equal([0, 1], seen);
        Assert.Equal(["6", "8", "after", "7"], n.log);
        // The results of both branches and of g were consumed by the log calls, so the fiber's
        // stack must end up empty.
        Assert.Equal(0, fb.exec.stack.sp);
    }

    // The last function of each module is cut or pointed wrong in its own way.
    public static TheoryData<string, bool> Damaged =>
        new()
        {
            { "target past the code", false },
            { "target past the code", true },
            { "target on a frame cut short", false },
            { "target on a frame cut short", true },
            { "target not a function", false },
            { "target not a function", true },
            { "call cut short", false },
            { "call cut short", true },
        };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_call_that_points_outside_the_code_fails_and_leaves_the_machine_usable(
        string damage,
        bool step_by_step
    )
    {
        var b = new ScriptBuilder();
        int one = b.Int(1);
        // An intact function in the same module, run at the end to show that the machine still
        // works.
        b.Func("ok", 0, 1, a => a.Emit(Opcodes.Constant, one).Emit(Opcodes.Return));
        // Stays -1 when the damage leaves no target to name, as with the call cut short; the
        // checks on the message are then skipped.
        int target = -1;
        b.Func("bad", 0, 0, a =>
        {
            switch (damage)
            {
                case "target past the code":
                    // Far beyond the few bytes of code this module has.
                    target = 5000;
                    a.Emit(Opcodes.CallLocal, target, 0).Emit(Opcodes.Return);
                    break;
                case "target on a frame cut short":
                    // The code ends in a lone `Frame` opcode, right after the return.
                    target = a.Position + 9;
                    a.Emit(Opcodes.CallLocal, target, 0).Emit(Opcodes.Return).Raw((byte)Opcodes.Frame);
                    break;
                case "target not a function":
                    // Offset 0 lies within the code but no function starts there, so a check of
                    // the range alone would not catch it.
                    target = 0;
                    a.Emit(Opcodes.CallLocal, target, 0).Emit(Opcodes.Return);
                    break;
                default:
                    // Written raw because Emit would add the operands in full. Only two bytes
                    // follow the opcode, so the code ends inside the call.
                    a.Raw((byte)Opcodes.CallLocal, 1, 0);
                    break;
            }
        });
        var l = On(step_by_step, b.Load());

        var e = Assert.Throws<VM.Error>(() => l.Run("bad"));
        if (target >= 0)
        {
            Assert.Equal("No function starts at " + target, e.InnerException!.Message);
            // The call that failed pushed no frame: the trace ends in the caller.
            Assert.Equal(["at bad(..) in main.trelk:0"], e.Message.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        }
        // The same machine is used again, so the failed call must not have left anything that
        // upsets the next one.
        Assert.Equal(1, l.Num("ok"));
        Assert.Equal(0, l.vm.script_executors[0].frames_count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fiber_stopped_while_suspended_deep_in_calls_gives_back_what_its_frames_held(bool step_by_step)
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            one = b.Int(1),
            five = b.Int(5);
        // The index is needed as the operand of New, so the type is registered before hold is
        // emitted.
        int arr = b.TypeIndex(new GenericArrayTypeSymbol(null, new ProxyType(Types.Int)));
        // hold(n): an array in local 1 at every level, and the bottom one waits for good
        int hold = b.code.Position;
        b.Func(
            "hold",
            2,
            0,
            a =>
            {
                // Comes before the branch, so the bottom level owns an array as well: n = 5 down
                // to 0 makes six.
                a.Emit(Opcodes.New, arr).Emit(Opcodes.SetVar, 1);
                IfZero(
                    a,
                    zero,
                    t => t.Emit(Opcodes.CallGlobNative, n.suspend_idx, 0).Emit(Opcodes.Return),
                    m =>
                        m.Emit(Opcodes.GetVarScalar, 0)
                            .Emit(Opcodes.Constant, one)
                            .Emit(Opcodes.Sub)
                            .Emit(Opcodes.CallLocal, hold, 1)
                            .Emit(Opcodes.Return)
                );
            },
            new ProxyType(Types.Int)
        );
        b.Func("top", 0, 0, a => a.Emit(Opcodes.Constant, five).Emit(Opcodes.CallLocal, hold, 1).Emit(Opcodes.Return));
        var l = On(step_by_step, b.Load(n.types));
        var fb = Start(l, "top");
        // True means that a fiber is still alive, here the one waiting at the bottom of the
        // recursion.
        Assert.True(l.vm.Tick());
        // One frame for top and six for hold(5) down to hold(0).
        Assert.Equal(7, fb.exec.frames_count);

        // The fiber is ended from outside while it waits, so none of the open calls reaches its
        // Return. Stopping must itself unwind the frames and release the arrays in their locals.
        l.vm.Stop();
        Assert.Empty(l.vm.fibers);
        Assert.Equal(0, fb.exec.frames_count);
        // All six arrays went back to their pool.
        Assert.Equal(6, l.vm.vlsts_pool.stack.Count);
    }
}
