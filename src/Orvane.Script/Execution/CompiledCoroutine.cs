using System.Runtime.CompilerServices;

namespace Orvane.Script;

/// <summary>
/// A fiber's body run translated: the coroutine's method goes from one pause to the next, its locals kept here in
/// between; each wait is the machine's own, ticked as the machine ticks it on frames, and a yield ends the tick as
/// the machine's yield does, so that the clock, the queue of sleepers and a stop see the same fiber. Its frame stays on the fiber for the trace, and a
/// failure raises the instruction's own error with the frames the machine would have had.
/// </summary>
sealed class CompiledCoroutine : Coroutine
{
    // What a tick reads comes first; what only a start, a call or a stop reads waits in the side state below.
    NumericFunction f = null!;
    NumericFunctions table = null!;
    Module module = null!;

    // The machine's own wait the body paused at, or the coroutine it called. A yield needs nothing of its own: the
    // fiber's next tick goes on with the body, so a fiber that yields every tick takes, reaches and gives back no
    // object for it.
    Coroutine? pause;

    /// <summary>The pause the body stands at, from one, or 0 while it has not paused or runs.</summary>
    internal int resume;

    /// <summary>The pause the method goes on from when it is called.</summary>
    internal int at;

    /// <summary>The length of the wait the body asked for.</summary>
    internal double wait_ms;

    /// <summary>The locals kept across a pause: numbers, and texts, lists, maps and function values and the types of numbers read from maps.</summary>
    internal double[] nums = [];
    internal object?[] refs = [];

    /// <summary>The cells of the function value the fiber was started through, whose counts the fiber holds.</summary>
    internal ValRef?[] cells = [];

    /// <summary>How many values the body passes the coroutine it calls; where the call returns to in its code.</summary>
    internal int call_count;
    internal int call_return;

    int func_ip;
    bool started;

    // Made the first time a body is passed something, captures cells or calls a coroutine, and kept with the
    // coroutine in its pool: most fibers' bodies do none of it, and a fiber's state is most of what it weighs.
    Side? side;

    sealed class Side
    {
        // What the fiber was passed, numbers, texts, and lists and maps whose counts the start handed over, held to
        // the fiber's end as its frame would hold them, and given to frames should the body go there before it runs.
        public Val[] passed = [];
        public int passed_count;
        public int[] cell_locals = [];
        public Val[] cell_vals = [];

        // What the body passes a coroutine it calls, numbers and the values holding a count (handed to the callee).
        public double[] call_nums = [];
        public object?[] call_refs = [];

        // The body that called this one, which waits at its call for it to end, and where it goes on then; null for
        // a fiber's own body.
        public CompiledCoroutine? caller;
        public int return_ip = -1;
    }

    Side Extra => side ??= new Side();

    internal static void PassNumber(double v, CompiledCoroutine state, int i)
    {
        var side = state.Extra;
        if (i >= side.call_nums.Length)
            Array.Resize(ref side.call_nums, i + 1);
        side.call_nums[i] = v;
    }

    internal static void PassRef(object? v, CompiledCoroutine state, int i)
    {
        var side = state.Extra;
        if (i >= side.call_refs.Length)
            Array.Resize(ref side.call_refs, i + 1);
        side.call_refs[i] = v;
    }

    /// <summary>
    /// Has a fiber whose first frame is <paramref name="frame"/>, a call of the coroutine at <paramref name="func_ip"/>
    /// with <paramref name="args"/> passed, run it translated when it is; false when it runs on frames. Started
    /// through a function value written in place, <paramref name="closure"/> is that value, whose cells
    /// <see cref="VM.FuncPtr.InitFrame"/> has put in the frame's locals with a count each from
    /// <paramref name="first"/> on: the fiber takes those counts over.
    /// </summary>
    internal static bool TryStart(
        ExecState exec,
        Module module,
        int func_ip,
        ref VM.Frame frame,
        ReadOnlySpan<Val> args = default,
        VM.FuncPtr? closure = null,
        int first = 0
    )
    {
        var vm = exec.vm;
        if (
            !vm.translates
            || vm.debugger != null
            || exec.frames_count != 1
            || NumericFunctions.Of(module.decl.compiled) is not { } table
            || (module.compiled?.vm == null && CompiledContext.Of(module, table, exec) == null)
            || table.Coroutine(func_ip, module, vm.types.module, args, closure) is not { step: not null } f
            || (f.globals.Length > 0 && !table.GlobalsHold(f, CompiledContext.Of(module, table, exec)))
        )
            return false;
        var co = exec.fiber is { } fiber ? fiber.TakeBody() : CoroutinePool.New<CompiledCoroutine>(vm);
        co.f = f;
        co.table = table;
        co.module = module;
        co.func_ip = func_ip;
        int locals = module.decl.compiled.bytecode![func_ip + 1];
        if (co.nums.Length < locals)
        {
            co.nums = new double[locals];
            co.refs = new object?[locals];
        }
        int captured = f.cell_locals.Length;
        if (args.Length > 0 || captured > 0)
        {
            var side = co.Extra;
            if (side.passed.Length < args.Length)
                side.passed = new Val[args.Length];
            side.passed_count = args.Length;
            for (int i = 0; i < args.Length; i++)
            {
                side.passed[i] = args[i];
                co.nums[i] = args[i].num;
                co.refs[i] = args[i].obj;
            }
            side.cell_locals = f.cell_locals;
            if (co.cells.Length < captured)
            {
                co.cells = new ValRef?[captured];
                side.cell_vals = new Val[captured];
            }
            for (int i = 0; i < captured; i++)
            {
                ref var slot = ref exec.stack.vals[first + f.cell_locals[i]];
                side.cell_vals[i] = slot;
                co.cells[i] = (ValRef)slot._refc!;
                slot = default;
            }
        }
        // The frame holds nothing of its own: the locals live in the method, and in the state across a pause.
        frame.locals = exec.stack;
        frame.locals_offset = exec.stack.sp;
        frame.locals_vars_num = 0;
        frame.return_vars_num = 0;
        frame.region_offset_idx = exec.regions_count;
        exec.PushRegion(exec.frames_count - 1, -1, VM.STOP_IP);
        // Ticked in place of the frame's instructions, as a native's coroutine is, until it ends.
        exec.ip = VM.EXIT_FRAME_IP - 1;
        exec.coroutine = co;
        return true;
    }

    /// <summary>Whether the fiber sleeps in the machine's own wait, and until when.</summary>
    internal CoroutineWait? Waiting => pause as CoroutineWait ?? (pause as CompiledCoroutine)?.Waiting;

    public override void Tick(ExecState exec)
    {
        while (true)
        {
            if (pause != null)
            {
                exec.status = ExecStatus.SUCCESS;
                pause.Tick(exec);
                if (exec.status != ExecStatus.SUCCESS)
                    return;
                var done = pause;
                pause = null;
                CoroutinePool.Del(exec, done);
            }
            int stopped = Step(exec);
            if (stopped < 0)
                return;
            if (stopped == 0)
            {
                exec.status = ExecStatus.SUCCESS;
                return;
            }
            if (stopped == NumericFunctions.YieldPause)
            {
                exec.status = ExecStatus.RUNNING;
                return;
            }
            if (stopped == NumericFunctions.CallPause)
            {
                pause = Called();
                continue;
            }
            pause = CoroutinePool.New<CoroutineWait>(vm);
            exec.stack.Push(Val.NewInt(wait_ms));
        }
    }

    // The coroutine the body called at the pause it stands at, with what it was passed: ticked as the body's pause
    // until it ends, as the machine runs a called coroutine's frame to its end before its caller goes on.
    CompiledCoroutine Called()
    {
        var callee = f.called[resume - 1]!;
        int ip = f.called_ips[resume - 1];
        var co = CoroutinePool.New<CompiledCoroutine>(vm);
        co.f = callee;
        co.table = table;
        co.module = module;
        co.func_ip = ip;
        var to = co.Extra;
        to.caller = this;
        to.return_ip = call_return;
        int locals = module.decl.compiled.bytecode![ip + 1];
        if (co.nums.Length < locals)
        {
            co.nums = new double[locals];
            co.refs = new object?[locals];
        }
        int n = call_count;
        if (to.passed.Length < n)
            to.passed = new Val[n];
        to.passed_count = n;
        var call_nums = side?.call_nums ?? [];
        var call_refs = side?.call_refs ?? [];
        for (int i = 0; i < n; i++)
        {
            double num = i < call_nums.Length ? call_nums[i] : 0;
            object? obj = i < call_refs.Length ? call_refs[i] : null;
            if (i < call_refs.Length)
                call_refs[i] = null;
            to.passed[i] = new Val
            {
                num = num,
                obj = obj,
                _refc = obj as IRefcounted,
            };
            co.nums[i] = num;
            co.refs[i] = obj;
        }
        call_count = 0;
        return co;
    }

    // Under a failure in a called coroutine, the frames of the bodies between it and the fiber's own, whose frame the
    // machine holds: each stands at its call.
    void PushCallers(ExecState exec)
    {
        var code = module.decl.compiled.bytecode_ptr;
        var between = new List<CompiledCoroutine>();
        for (var c = Caller; c?.Caller != null; c = c.Caller)
            between.Add(c);
        for (int i = between.Count - 1; i >= 0; i--)
        {
            ref var frame = ref exec.PushFrame();
            frame.Init(module, code, between[i].func_ip);
            frame.return_ip = between[i].side!.return_ip;
            frame.locals = exec.stack;
            frame.locals_offset = exec.stack.sp;
            frame.locals_vars_num = 0;
        }
    }

    CompiledCoroutine? Caller => side?.caller;

    // The body up to its next pause or its end; -1 when it went back to frames.
    int Step(ExecState exec)
    {
        // The body runs in the fiber's own frame; a called body's lies above its callers', which are on the
        // machine's frames only once a failure puts them there.
        var ctx = CompiledContext.Of(module, table, exec, own_frame: true);
        for (var c = Caller; c != null; c = c.Caller)
            ctx.frame_limit--;
        // Resumed after a pause, it cannot be made again from its start.
        ctx.rerunnable = false;
        at = resume;
        resume = 0;
        double r;
        try
        {
            r = f.step!(ctx, 0, this);
        }
        catch (InvalidProgramException) when (!started && Caller == null)
        {
            // The runtime would not compile it; before it ran at all the fiber goes on frames from its start.
            NumericFunctions.Refusals?.Invoke(func_ip, "a translation the runtime would not compile");
            f.state = NumericFunction.State.Refused;
            // Its arguments go back on the stack and its cells, with their counts, into their locals, as the
            // frame's start would have found them.
            int first = exec.stack.sp;
            if (side is { } held)
            {
                for (int i = 0; i < held.passed_count; i++)
                {
                    exec.stack.Push(held.passed[i]);
                    held.passed[i] = default;
                }
                held.passed_count = 0;
                for (int i = 0; i < held.cell_locals.Length; i++)
                {
                    exec.stack.EnsureSize(first + held.cell_locals[i] + 1);
                    exec.stack.vals[first + held.cell_locals[i]] = held.cell_vals[i];
                    held.cell_vals[i] = default;
                    cells[i] = null;
                }
            }
            exec.ip = func_ip;
            exec.status = ExecStatus.SUCCESS;
            return -1;
        }
        catch (CompiledFault fault)
        {
            // The method let go of its locals' counts; the state only looked at them.
            ctx.LetGoDropped();
            Array.Clear(refs);
            // The failure's frames go on from this fiber's own, which the machine's first frame is; a called
            // body's go on from its caller's, at the call.
            var caller = Caller;
            if (caller == null)
                exec.frames_count--;
            else
                PushCallers(exec);
            table.Raise(exec, module, ctx, fault, func_ip, caller == null ? -1 : side!.return_ip, host: false);
            throw;
        }
        finally
        {
            started = true;
        }
        ctx.LetGoDropped();
        return (int)r;
    }

    public override void Destruct(ExecState exec)
    {
        // Stopped at a pause: its wait leaves first, then the locals' counts go, as the frame's exit lets them go.
        var p = pause;
        pause = null;
        CoroutinePool.Del(exec, p);
        if (resume > 0)
        {
            foreach (int k in f.pause_owned[resume - 1])
            {
                var held = Unsafe.As<IRefcounted?>(refs[k]);
                refs[k] = null;
                if (held != null && !CompiledMaps.IsTypeless(held))
                    held.Release();
            }
        }
        for (int i = 0; i < cells.Length; i++)
        {
            var cell = cells[i];
            cells[i] = null;
            cell?.Release();
        }
        if (side is { } extra)
        {
            Array.Clear(extra.cell_vals);
            for (int i = 0; i < extra.passed_count; i++)
            {
                var held = extra.passed[i]._refc;
                extra.passed[i] = default;
                held?.Release();
            }
            extra.passed_count = 0;
            for (int i = 0; i < call_count && i < extra.call_refs.Length; i++)
            {
                var held = extra.call_refs[i] as IRefcounted;
                extra.call_refs[i] = null;
                if (held != null && !CompiledMaps.IsTypeless(held))
                    held.Release();
            }
            extra.caller = null;
            extra.return_ip = -1;
            extra.cell_locals = [];
        }
        call_count = 0;
        resume = 0;
        at = 0;
        started = false;
        Array.Clear(refs);
        f = null!;
        table = null!;
        module = null!;
    }
}
