/*
 * Gets script and native functions running, either to completion for the host or as a fiber.
 * Execute takes one executor per nesting level, tries a numeric translation first and otherwise
 * pushes arguments, a frame and a region and loops in RunToEnd. Start builds a frame on a new
 * fiber's executor and returns the fiber without looping over it. CallFrame and
 * CallFrameAndEnterFrame prepare a script call on an executor already at work, while CallNative
 * and ExecuteCoroutine handle native code that may need several ticks. Outcomes travel in
 * exec.stack, exec.status and exec.ip.
 */
using System.Globalization;

namespace Orvane.Script;

public sealed partial class VM
{
    public ValStack Execute(FuncSymbolScript fs)
    {
        var args = default(StackList<Val>);
        return Execute(fs, new FuncArgsInfo(0), ref args);
    }

    // The arguments are taken by reference: the list holds its first items inline and is large to copy.
    public ValStack Execute(FuncSymbolScript fs, in StackList<Val> args)
    {
        if (args.Count > FuncArgsInfo.MAX_ARGS)
            throw new ArgumentException("Not supported amount of arguments: " + args.Count);
        return Execute(fs, new FuncArgsInfo(args.Count), ref System.Runtime.CompilerServices.Unsafe.AsRef(in args));
    }

    /// <summary>
    /// The returned stack belongs to the executor of this nesting level, which is reset by the next
    /// call at the same level, so results have to be read before then. Executors are made when a
    /// level is first reached and reused afterwards.
    /// </summary>
    public ValStack Execute(FuncSymbolScript fs, FuncArgsInfo args_info, ref StackList<Val> args)
    {
        if (ExecuteNumeric(fs, args_info, ref args) is { } done)
            return done;
        if (script_executor_idx + 1 >= MaxNesting)
            throw new InvalidOperationException("Synchronous script calls nested too deep");
        script_executor_idx++;
        try
        {
            if (script_executor_idx == script_executors_count)
            {
                if (script_executors_count == script_executors.Length)
                    System.Array.Resize(ref script_executors, script_executors.Length * 2);
                script_executors[script_executors_count++] = new ExecState(32, 16, 32);
            }
            return Execute(script_executors[script_executor_idx], fs, args_info, ref args);
        }
        finally
        {
            script_executor_idx--;
        }
    }

    /// <summary>Whether calls of <paramref name="fs"/> now run its translation instead of a frame.</summary>
    internal bool RunsTranslated(FuncSymbolScript fs)
    {
        int id = fs._module?.id ?? 0;
        // The cast to uint turns a negative id into a huge one, so one comparison rejects both
        // ends; a function with no module counts as id 0.
        return (uint)id < (uint)modules_by_id.Length
            && modules_by_id[id]?.decl.compiled.numeric?.Peek(fs._ip_addr) is { state: NumericFunction.State.Ready };
    }

    // A translated function runs straight from the host's arguments, and its result is left where the call would
    // leave it, on the executor that call would use.
    ValStack? ExecuteNumeric(FuncSymbolScript fs, FuncArgsInfo args_info, ref StackList<Val> args)
    {
        // The level Execute would move to, without moving there. If its executor isn't made yet
        // the answer is null, so the first call at a level takes the longer path, which creates
        // it; an attached debugger forces that path too, and there the function runs as bytecode.
        int idx = script_executor_idx + 1;
        int id = fs._module?.id ?? 0;
        if (
            debugger != null
            || idx >= script_executors_count
            || (uint)id >= (uint)modules_by_id.Length
            || modules_by_id[id] is not { } module
            || module.decl.compiled.numeric?.Peek(fs._ip_addr) is not { state: NumericFunction.State.Ready }
        )
            return null;
        var exec = script_executors[idx];
        if (!ReferenceEquals(exec.vm, this))
            exec.vm = this;
        exec.ResetForCall();
        if (
            !NumericFunctions.TryHostCall(
                exec,
                module,
                fs._ip_addr,
                args_info.bits,
                ref args,
                out var result,
                out bool returned
            )
        )
            return null;
        var stack = exec.stack;
        // The slot was emptied by the reset; a number only needs its own fields written.
        if (returned)
        {
            if (result.obj == null && result.type != null)
                stack.Push().SetScalarInPlace(result.type, result.num);
            else
                stack.Push(result);
        }
        exec.status = ExecStatus.SUCCESS;
        return stack;
    }

    public ValStack Execute(ExecState exec, FuncSymbolScript fs, FuncArgsInfo args_info, ref StackList<Val> args)
    {
        exec.vm = this;
        exec.ResetForCall();
        for (int i = 0; i < args.Count; i++)
            exec.stack.Push(args[i]);
        var module = ModuleOf(fs);
        if (debugger == null)
        {
            var st = exec.stack;
            // TryCall works on a copy of sp, stored back only on success, so after a refusal the
            // stack pointer still covers the arguments for the frame.
            int sp = st.sp;
            if (NumericFunctions.TryCall(exec, module, fs._ip_addr, args_info.bits, st.vals, ref sp, -1, host: true))
            {
                st.sp = sp;
                exec.status = ExecStatus.SUCCESS;
                return st;
            }
        }
        ref var frame = ref exec.PushFrame();
        frame.Init(module, module.decl.compiled.bytecode_ptr, fs._ip_addr);
        frame.args_info = args_info;
        // Taken before PushRegion, so it is the index of the frame's first region; that region,
        // from -1 to STOP_IP, stands for the whole call.
        frame.region_offset_idx = exec.regions_count;
        exec.ip = fs._ip_addr;
        exec.PushRegion(exec.frames_count - 1, -1, STOP_IP);
        RunToEnd(exec);
        if (exec.status == ExecStatus.RUNNING)
        {
            exec.Reset();
            throw new InvalidOperationException(
                string.Format(CultureInfo.InvariantCulture, "Not expected to be running: {0}", fs)
            );
        }
        // Failure is not thrown: the caller gets the stack as Reset leaves it.
        if (exec.status == ExecStatus.FAILURE)
            exec.Reset();
        return exec.stack;
    }

    void RunToEnd(ExecState exec)
    {
        exec.status = ExecStatus.SUCCESS;
        try
        {
            while (exec.status == ExecStatus.SUCCESS && exec.regions_count > 0)
                exec.ExecuteOnce(debugger);
        }
        catch (Exception e) when (e is not Error)
        {
            // Collected before Reset, while the frames are still there to read. An Error from a
            // nested call already has its trace and passes on unchanged.
            var trace = CollectTrace(exec);
            exec.Reset();
            throw new Error(trace, e);
        }
        catch (Error)
        {
            exec.Reset();
            throw;
        }
    }

    static List<TraceItem> CollectTrace(ExecState exec)
    {
        var trace = new List<TraceItem>();
        // An exception in here is swallowed, so the trace may be partial, but the one that stopped
        // the script is what gets reported.
        try
        {
            exec.GetStackTrace(trace);
        }
        catch (Exception) { }
        return trace;
    }

    Module ModuleOf(FuncSymbolScript fs)
    {
        int id = fs._module?.id ?? 0;
        var module = (uint)id < (uint)modules_by_id.Length ? modules_by_id[id] : null;
        return module ?? throw new InvalidOperationException("Function '" + fs.name + "' has no loaded module");
    }

    public Fiber Start(FuncAddr addr, FuncArgsInfo args_info, StackList<Val> args, FiberOptions opts)
    {
        var fb = Fiber.New(this);
        Register(fb, null, opts);
        ref var frame = ref fb.exec.PushFrame();
        frame.args_info = args_info;
        if (addr.fsn != null)
        {
            frame.Init(addr.module, addr.module?.decl.compiled.bytecode_ptr ?? [], EXIT_FRAME_IP);
            fb.exec.PushFrameRegion(addr.fsn, ref frame, fb.exec.frames_count - 1, args);
            return fb;
        }
        var module = addr.module ?? ModuleOf(addr.fs!);
        frame.InitWithModule(module, addr.ip);
        // A coroutine runs its translation as the fiber's body, once it has one for what it was passed.
        if (
            !args.IsSpilled
            && CompiledCoroutine.TryStart(
                fb.exec,
                module,
                addr.ip,
                ref frame,
                System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref args.FirstInline, args.Count)
            )
        )
            return fb;
        // Reached when the arguments spilled, as the span above covers inline items alone, or when
        // TryStart declined; the fiber then runs bytecode.
        fb.exec.PushFrameRegion(ref frame, fb.exec.frames_count - 1, args);
        return fb;
    }

    public Fiber Start(
        ExecState origin_exec,
        FuncPtr ptr,
        ref Frame origin_frame,
        StackList<Val> args,
        FiberOptions opts
    )
    {
        if (args.Count > FuncArgsInfo.MAX_ARGS)
            throw new ArgumentException("Not supported amount of arguments: " + args.Count);
        var fb = Fiber.New(this);
        Register(fb, origin_exec.fiber, opts);
        var exec = fb.exec;
        // The arguments lie on the stack just while InitFrame runs; sp then drops by the same
        // count, as TryStart and PushFrameRegion are given them separately.
        for (int i = 0; i < args.Count; i++)
            exec.stack.Push(args[i]);
        ref var frame = ref exec.PushFrame();
        frame.args_info = new FuncArgsInfo(args.Count);
        ptr.InitFrame(exec, ref origin_frame, ref frame);
        exec.stack.sp -= args.Count;
        // Three ways in, tried in this order: native code, a translation, plain bytecode. TryStart
        // gets ptr when there are captured variables, and null when there are none.
        if (ptr.native != null)
            exec.PushFrameRegion(ptr.native, ref frame, exec.frames_count - 1, args);
        else if (
            ptr.module is not { } module
            || args.IsSpilled
            || !CompiledCoroutine.TryStart(
                exec,
                module,
                ptr.func_ip,
                ref frame,
                System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpan(ref args.FirstInline, args.Count),
                ptr.upvals.Count != 0 ? ptr : null,
                exec.stack.sp
            )
        )
            exec.PushFrameRegion(ref frame, exec.frames_count - 1, args);
        return fb;
    }

    public Fiber Start(ExecState origin_exec, FuncPtr ptr, StackList<Val> args, FiberOptions opts)
    {
        var origin = origin_exec.frames_count > 0 ? origin_exec.frames[origin_exec.frames_count - 1] : default;
        return Start(origin_exec, ptr, ref origin, args, opts);
    }

    public static void CallFrame(ExecState exec, ref Frame frame, int frame_idx)
    {
        frame.return_ip = exec.ip;
        frame.region_offset_idx = exec.regions_count;
        int start = frame.start_ip;
        exec.PushRegion(frame_idx, -1, STOP_IP);
        // One before the start, because the step that follows adds one to ip;
        // CallFrameAndEnterFrame ends on the last byte of Frame for the same reason.
        exec.ip = start - 1;
    }

    public static void CallFrameAndEnterFrame(
        ExecState exec,
        ref Frame new_frame,
        int new_frame_idx,
        byte[] callee_bytes,
        int func_ip,
        FuncArgsInfo args_info
    )
    {
        CheckFunctionStart(callee_bytes, func_ip);
        new_frame.return_ip = exec.ip;
        new_frame.region_offset_idx = exec.regions_count;
        int locals = callee_bytes[func_ip + 1];
        new_frame.locals_vars_num = locals;
        new_frame.return_vars_num = callee_bytes[func_ip + 2];
        if (!ReferenceEquals(new_frame.locals, exec.stack))
            new_frame.locals = exec.stack;
        // The arguments already on the stack become the first locals: with sp 10, two arguments
        // and five locals, the offset is 8 and EnterLocals sets sp to 13.
        new_frame.locals_offset = exec.stack.sp - args_info.CountArgs();
        int offset = new_frame.locals_offset;
        exec.PushRegion(new_frame_idx, -1, STOP_IP);
        EnterLocals(exec.stack, offset, locals);
        exec.ip = func_ip + 2;
    }

    /// <summary>A call's target must be a whole `Frame` instruction within the code, wherever damaged code points it.</summary>
    internal static void CheckFunctionStart(byte[] code, int func_ip)
    {
        // Frame takes three bytes, so in 10 bytes of code 7 is the last start accepted.
        if (func_ip < 0 || func_ip + 2 >= code.Length || code[func_ip] != (byte)Opcodes.Frame)
            throw new InvalidOperationException("No function starts at " + func_ip);
    }

    internal static void EnterLocals(ValStack stack, int offset, int locals)
    {
        // Happens when the argument count exceeds sp, as three arguments with sp 1 give -2.
        if (offset < 0)
            throw new InvalidOperationException("Call has more arguments than the stack holds");
        stack.EnsureSize(offset + locals);
        stack.sp = offset + locals;
    }

    /// <summary>
    /// True tells the caller to stop: a coroutine now waits in exec.coroutine, or the status is not
    /// SUCCESS. False means the call is complete.
    /// </summary>
    public static bool CallNative(ExecState exec, FuncSymbolNative native, FuncArgsInfo args_info)
    {
        var co = native.cb(exec, args_info);
        if (co != null)
        {
            exec.coroutine = co;
            return true;
        }
        return exec.status != ExecStatus.SUCCESS;
    }

    public static void ExecuteCoroutine(ExecState exec)
    {
        exec.status = ExecStatus.SUCCESS;
        // Steps past the instruction ahead of the Tick, and RUNNING undoes it: ip 40 is 41 during
        // the Tick, stays 41 on SUCCESS and goes back to 40 to be ticked again.
        exec.ip++;
        var co = exec.coroutine!;
        co.Tick(exec);
        switch (exec.status)
        {
            case ExecStatus.SUCCESS:
                exec.coroutine = null;
                CoroutinePool.Del(exec, co);
                break;
            case ExecStatus.FAILURE:
                exec.coroutine = null;
                CoroutinePool.Del(exec, co);
                // Set ahead of FailRegion, whose defers save and restore ip, so it survives them.
                exec.ip = EXIT_FRAME_IP - 1;
                FailRegion(exec);
                break;
            case ExecStatus.RUNNING:
                exec.ip--;
                break;
            default:
                throw new InvalidOperationException("Bad status: " + exec.status);
        }
    }

    static void FailRegion(ExecState exec)
    {
        // Needs at least one region, and fails just the top one: its defers run last to first,
        // then it is popped. Each Execute pushes a region above it and returns only once that is
        // gone, so idx still names the top region at the end.
        int idx = exec.regions_count - 1;
        var defers = exec.regions[idx].defers;
        if (defers is { count: > 0 })
        {
            var status = exec.status;
            for (int i = defers.count - 1; i >= 0; i--)
            {
                exec.coroutine = null;
                defers.blocks[i].Execute(exec);
            }
            defers.count = 0;
            exec.status = status;
        }
        exec.regions_count--;
    }
}
