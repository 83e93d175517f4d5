/*
 * Builds small bytecode functions, loads them into a machine and checks how its fibers are
 * scheduled, suspended, stopped and pooled. Start only queues a bytecode fiber; its instructions
 * run when the test calls Tick, whose result tells whether fibers are still left. Natives collects
 * what the scripts log, so the order of log entries shows the order of execution. Tests that
 * depend on time replace the machine's clock with a lambda, usually over a local they move by hand
 * between ticks.
 */
namespace Orvane.Script.Tests;

public class FiberTests
{
    /// <summary>
    /// Resolves the function by name, natives included, and fails the test at once if the name is
    /// unknown. The arguments go on the stack in the order given, so the last one ends on top.
    /// </summary>
    static VM.Fiber Start(Loaded l, string func, params Val[] args)
    {
        Assert.True(l.vm.TryFindFuncAddr(func, out var addr));
        return l.vm.Start(addr, new FuncArgsInfo(args.Length), new StackList<Val>(args), VM.FiberOptions.None);
    }

    [Fact]
    public void Yield_gives_up_exactly_one_tick()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int a1 = b.Str("a"),
            b1 = b.Str("b");
        b.Func("f", 0, 0, a => a.Log(n, a1).Yield(n).Log(n, b1).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        var fb = Start(l, "f");
        // Starting alone has run nothing; the first log entry needs a tick.
        Assert.Empty(n.log);
        Assert.True(l.vm.Tick());
        Assert.Equal(["a"], n.log);
        Assert.False(l.vm.Tick());
        Assert.Equal(["a", "b"], n.log);
        Assert.False(new VM.FiberRef(fb).IsRunning);
    }

    /// <summary>
    /// With the second start the wait ends 50 past int.MaxValue. Cut to 32 bits, that end would be
    /// a large negative number, and a plain comparison would wake the fiber on the first tick.
    /// </summary>
    [Theory]
    [InlineData(0L)]
    [InlineData(int.MaxValue - 50L)]
    public void Wait_ends_when_the_clock_passes_its_stamp_even_across_the_32_bit_wrap(long start)
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int ms = b.Int(100),
            done = b.Str("done");
        b.Func("f", 0, 0, a => a.Wait(n, ms).Log(n, done).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        long now = start;
        l.vm.clock = () => now;
        Start(l, "f");
        // The wait instruction runs in this tick, so the clock must not move before it: the end is
        // then start + 100.
        Assert.True(l.vm.Tick());
        now += 99;
        Assert.True(l.vm.Tick());
        Assert.Empty(n.log);
        // The end is inclusive: 99 elapsed still sleeps, exactly 100 wakes.
        now += 1;
        Assert.False(l.vm.Tick());
        Assert.Equal(["done"], n.log);
    }

    [Fact]
    public void Wait_of_zero_does_not_suspend()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int zero = b.Int(0),
            done = b.Str("done");
        b.Func("f", 0, 0, a => a.Wait(n, zero).Log(n, done).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        Start(l, "f");
        // False from the very first tick shows that the fiber went through the wait and returned
        // in one pass. No clock is set, as the result must not depend on one.
        Assert.False(l.vm.Tick());
        Assert.Equal(["done"], n.log);
    }

    [Fact]
    public void A_thousand_waiting_fibers_finish_together_and_go_back_to_the_pool()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int ms = b.Int(10);
        b.Func("f", 0, 0, a => a.Wait(n, ms).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        long now = 0;
        l.vm.clock = () => now;
        for (int i = 0; i < 1000; i++)
            Start(l, "f");
        // Puts all the fibers to sleep at time 0, so that they share the end 10.
        Assert.True(l.vm.Tick());
        Assert.Equal(1000, l.vm.fibers.Count);
        now = 10;
        Assert.False(l.vm.Tick());
        Assert.Equal(1000, l.vm.fibers_pool.stack.Count);
        Start(l, "f");
        // The first thousand starts found the pool empty, since no fiber had been released yet;
        // only this extra start is served from it.
        Assert.Equal(1, l.vm.fibers_pool.hits);
    }

    [Fact]
    public void A_native_started_as_a_fiber_gets_its_arguments_first_to_last()
    {
        var n = new Natives();
        var seen = new List<double>();
        n.Define(
            new FuncSymbolNative(
                null,
                "pair",
                Types.Void,
                (e, _) =>
                {
                    // Arguments are popped in reverse, so the second comes off before the first.
                    var second = e.stack.Pop().num;
                    var first = e.stack.Pop().num;
                    seen.AddRange([first, second]);
                    return null;
                },
                new FuncArgSymbol("x", Types.Int),
                new FuncArgSymbol("y", Types.Int)
            )
        );
        var l = new ScriptBuilder().Load(n.types);
        // No tick follows: a native that returns null, with nothing to wait on, has already run
        // when Start returns.
        Start(l, "pair", 1, 2);
        Assert.Equal([1.0, 2.0], seen);
    }

    [Fact]
    public void A_failing_fiber_raises_its_trace_after_the_pass_and_the_others_keep_running()
    {
        var n = new Natives();
        int boom = n.Define(
            new FuncSymbolNative(null, "boom", Types.Void, (_, _) => throw new InvalidOperationException("x"))
        );
        var b = new ScriptBuilder();
        int t = b.Str("tick");
        b.Func("bad", 0, 0, a => a.Emit(Opcodes.CallGlobNative, boom, 0).Emit(Opcodes.Return));
        b.Func("good", 0, 0, a => a.Yield(n).Log(n, t).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        Start(l, "bad");
        Start(l, "good");
        // The error is held until the pass is over, so "good" still runs up to its yield although
        // "bad", started before it, has failed.
        var e = Assert.Throws<VM.Error>(() => l.vm.Tick());
        Assert.Contains("at bad(..) in main.trelk", e.Message);
        Assert.Single(l.vm.fibers);
        // One more tick is enough to finish "good" only because it reached its yield during the
        // pass that threw.
        Assert.False(l.vm.Tick());
        Assert.Equal(["tick"], n.log);
    }

    [Fact]
    public void Stop_unwinds_fibers_last_first_running_their_deferred_blocks()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int first = b.Str("first"),
            second = b.Str("second");
        foreach (var (name, c) in new[] { ("one", first), ("two", second) })
            b.Func(name, 0, 0, a =>
            {
                // The log call between BeginBlock and EndBlock is not run in place; it waits until
                // the fiber unwinds.
                int d = a.BeginBlock(Opcodes.Defer);
                a.Log(n, c);
                a.EndBlock(d);
                // Suspending keeps the fiber alive with its deferred block pending; a plain return
                // would run the block before Stop is called.
                a.Emit(Opcodes.CallGlobNative, n.suspend_idx, 0).Emit(Opcodes.Return);
            });
        var l = b.Load(n.types);
        Start(l, "one");
        Start(l, "two");
        // Each fiber must run once to reach its defer, otherwise Stop would find no block to run.
        Assert.True(l.vm.Tick());
        l.vm.Stop();
        Assert.Equal(["second", "first"], n.log);
        Assert.Empty(l.vm.fibers);
    }

    [Fact]
    public void Handles_of_reused_fibers_resolve_to_nothing()
    {
        var l = new ScriptBuilder().Load();
        var fb = VM.Fiber.New(l.vm);
        // A detached fiber is registered without joining vm.fibers, which is why that list is
        // still empty below.
        l.vm.Register(fb, null, VM.FiberOptions.Detach);
        var handle = new VM.FiberRef(VM.FiberRef.AsVal(fb));
        Assert.Same(fb, handle.Get());
        fb.Release();
        var again = VM.Fiber.New(l.vm);
        l.vm.Register(again, null, VM.FiberOptions.Detach);
        // The pool hands back the same object, so a stale handle can't be told from a live one by
        // the reference alone.
        Assert.Same(fb, again);
        Assert.Null(handle.Get());
        Assert.False(handle.IsRunning);
        Assert.Empty(l.vm.fibers);
        again.Release();
        Assert.Equal("Invalid state(-1)", Assert.Throws<InvalidOperationException>(again.Release).Message);
    }

    [Fact]
    public void Sleepers_wake_in_the_order_they_were_started_whatever_the_order_of_their_ends()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        foreach (var (name, ms) in new[] { ("one", 30), ("two", 10), ("three", 20), ("four", 0) })
        {
            int wait = b.Int(ms),
                said = b.Str(name);
            b.Func(name, 0, 0, a => a.Wait(n, wait).Log(n, said).Emit(Opcodes.Return));
        }
        var l = b.Load(n.types);
        long now = 0;
        l.vm.clock = () => now;
        foreach (var name in new[] { "one", "two", "three", "four" })
            Start(l, name);
        Assert.True(l.vm.Tick());
        now = 10;
        Assert.True(l.vm.Tick());
        Assert.Equal(["four", "two"], n.log);
        // Both remaining sleepers are due here. "one" (end 30) logs before "three" (end 20)
        // because it was started earlier.
        now = 30;
        Assert.False(l.vm.Tick());
        Assert.Equal(["four", "two", "one", "three"], n.log);
        Assert.Empty(l.vm.fibers);
    }

    [Fact]
    public void A_sleeper_stopped_before_its_end_is_let_go_at_the_next_tick()
    {
        var n = new Natives();
        var b = new ScriptBuilder();
        int ms = b.Int(1000),
            said = b.Str("woke");
        b.Func("f", 0, 0, a => a.Wait(n, ms).Log(n, said).Emit(Opcodes.Return));
        var l = b.Load(n.types);
        // The clock stands still, so neither wait of 1000 can end and only Stop can remove a
        // fiber.
        l.vm.clock = () => 0;
        var sleeper = Start(l, "f");
        var other = Start(l, "f");
        Assert.True(l.vm.Tick());
        sleeper.Stop(false);
        // Stop leaves the removal to this pass, which returns the stopped fiber to the pool; the
        // result is true because of the other sleeper.
        Assert.True(l.vm.Tick());
        Assert.Same(other, Assert.Single(l.vm.fibers));
        Assert.Equal(1, l.vm.fibers_pool.stack.Count);
        Assert.Empty(n.log);
    }

    [Fact]
    public void Thousands_of_fibers_run_once_a_tick_in_the_order_started_while_some_leave_and_more_start()
    {
        var n = new Natives();
        // Declared a coroutine, as the game's yield is, so that the translated bodies of the many fibers yield too.
        int yield = n.Define(
            new FuncSymbolNative(null, "yield_coro", FuncAttrib.Coro, Types.Void, 0, (e, _) =>
                CoroutinePool.New<CoroutineYield>(e.vm)
            )
        );
        // Declared ahead of its value because the spawn native captures it, while the natives must
        // be defined before Load. The native runs only inside Tick, when it is already set.
        Loaded? l = null;
        // The first fiber starts thousands more, which run in the same tick after all the others.
        int spawn = n.Define(new FuncSymbolNative(null, "spawn", Types.Void, (_, _) =>
            {
                for (int i = 0; i < 3000; i++)
                    Start(l!, "late");
                return null;
            }));
        var b = new ScriptBuilder();
        int a1 = b.Str("a"),
            b1 = b.Str("b"),
            c1 = b.Str("c"),
            late1 = b.Str("late");
        b.Func("starter", 0, 0, a => a.Emit(Opcodes.CallGlobNative, spawn, 0).Emit(Opcodes.Return));
        b.Func("late", 0, 0, a => a.Log(n, late1).Emit(Opcodes.Return));
        b.Func("ends", 0, 0, a => a.Log(n, a1).Emit(Opcodes.Return));
        b.Func("stays", 0, 0, a => a.Log(n, b1).Emit(Opcodes.CallGlobNative, yield, 0).Log(n, c1).Emit(Opcodes.Return));
        l = b.Load(n.types);
        const int pairs = 5000;
        // Must be started first: its 3000 fibers are then added while the pass still has 10000
        // others to run.
        Start(l, "starter");
        for (int i = 0; i < pairs; i++)
        {
            Start(l, "ends");
            Start(l, "stays");
        }
        Assert.True(l.vm.Tick());
        Assert.Equal(
            Enumerable.Range(0, 2 * pairs).Select(i => i % 2 == 0 ? "a" : "b").Concat(Enumerable.Repeat("late", 3000)),
            n.log
        );
        // The starter, the "ends" and the "late" fibers are gone; one yielding fiber of each pair
        // is left.
        Assert.Equal(pairs, l.vm.fibers.Count);
        n.log.Clear();
        Assert.False(l.vm.Tick());
        Assert.Equal(Enumerable.Repeat("c", pairs), n.log);
        // 10000 from the pairs, 3000 late and the starter make 13001 separate objects. None was
        // reused, since the last start came before the first release.
        Assert.Equal(2 * pairs + 3001, l.vm.fibers_pool.stack.Count);
    }
}
