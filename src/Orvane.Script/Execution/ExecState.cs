namespace Orvane.Script;

/// <summary>One thread of script execution: ip, value stack, frames, regions, status and a pending coroutine.</summary>
public sealed partial class ExecState
{
    /// <summary>An instruction handler; it leaves `ip` on the last byte it consumed.</summary>
    public delegate void OpHandler(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes);

    internal const int MaxFrames = 1 << 16;

    public ExecStatus status;
    public VM vm = null!;
    public VM.Fiber? fiber;
    public ExecState? parent;
    public int ip;
    public Coroutine? coroutine;
    public Region[] regions;
    public int regions_count;
    public ValStack stack;
    public VM.Frame[] frames;
    public int frames_count;
    public int self_val_idx;
    public ValStack? self_val_vals;

    // Counted values a native's binding read as values of any type: the native works on them whole, and they are
    // let go once it returns.
    IRefcounted?[]? held_args;
    int held_count;

    public ExecState(int regions_capacity = 32, int frames_capacity = 16, int stack_capacity = 32)
    {
        regions = new Region[regions_capacity];
        frames = new VM.Frame[frames_capacity];
        stack = new ValStack(stack_capacity);
    }

    ExecState(Region[] regions, VM.Frame[] frames, ValStack stack)
    {
        this.regions = regions;
        this.frames = frames;
        this.stack = stack;
    }

    /// <summary>
    /// The state of a fiber made and not yet taken: its value stack is made when the fiber is taken, and its frames
    /// and regions at their first push, so that the state lies beside its fiber and its body, and what a tick of a
    /// translated body never reads lies elsewhere.
    /// </summary>
    internal void HoldArg(IRefcounted r)
    {
        held_args ??= new IRefcounted?[4];
        if (held_count == held_args.Length)
            System.Array.Resize(ref held_args, held_count * 2);
        held_args[held_count++] = r;
    }

    internal int HeldArgs => held_count;

    /// <summary>Lets go of the values held since <paramref name="mark"/>, the last held first.</summary>
    internal void ReleaseHeldArgs(int mark)
    {
        while (held_count > mark)
        {
            var r = held_args![--held_count]!;
            held_args[held_count] = null;
            r.Release();
        }
    }

    internal static ExecState ForFiber(VM vm) => new([], [], null!) { vm = vm };

    public ref VM.Frame PushFrame()
    {
        if (frames_count == frames.Length)
        {
            if (frames_count >= MaxFrames)
                throw new InvalidOperationException("Stack overflow: more than " + MaxFrames + " frames");
            System.Array.Resize(ref frames, Math.Max(1, frames.Length * 2));
        }
        ref var f = ref frames[frames_count++];
        f.holds_closure = false;
        return ref f;
    }

    public ref Region PushRegion(int frame_idx, int min_ip, int max_ip)
    {
        if (regions_count == regions.Length)
            System.Array.Resize(ref regions, Math.Max(1, regions.Length * 2));
        ref var r = ref regions[regions_count++];
        r.frame_idx = frame_idx;
        r.min_ip = min_ip;
        r.max_ip = max_ip;
        return ref r;
    }

    public void PushFrameRegion(ref VM.Frame frame, int frame_idx)
    {
        ip = frame.start_ip;
        frame.region_offset_idx = regions_count;
        PushRegion(frame_idx, -1, VM.STOP_IP);
    }

    public void PushFrameRegion(ref VM.Frame frame, int frame_idx, StackList<Val> args)
    {
        for (int i = 0; i < args.Count; i++)
            stack.Push(args[i]);
        PushFrameRegion(ref frame, frame_idx);
    }

    // Arguments go first to last, the order every native pops them in.
    public void PushFrameRegion(FuncSymbolNative fsn, ref VM.Frame frame, int frame_idx, StackList<Val> args)
    {
        for (int i = 0; i < args.Count; i++)
            stack.Push(args[i]);
        frame.return_vars_num = fsn.GetReturnedArgsNum();
        frame.locals_vars_num = 0;
        frame.locals = stack;
        frame.locals_offset = stack.sp;
        ip = frame.start_ip;
        frame.region_offset_idx = regions_count;
        PushRegion(frame_idx, -1, VM.STOP_IP);
        coroutine = fsn.cb(this, frame.args_info);
        if (coroutine != null)
            ip--;
    }

    public void ExecuteOnce(IVMDebugger? debugger)
    {
        if (debugger == null && coroutine == null && RunHot())
            return;
        // A coroutine is ticked without its region: a fiber that waits or yields in one reaches nothing else.
        if (coroutine != null)
        {
            VM.ExecuteCoroutine(this);
            return;
        }
        int region_idx = regions_count - 1;
        ref var region = ref regions[region_idx];
        if (ip < region.min_ip || ip > region.max_ip)
        {
            LeaveRegion(region_idx);
            return;
        }
        ref var frame = ref frames[region.frame_idx];
        if (ip == VM.EXIT_FRAME_IP)
        {
            int r = frame.return_ip;
            ExitFrame(this, ref frame);
            ip = r + 1;
            return;
        }
        var bytes = frame.bytecode;
        int opcode = bytes[ip];
        debugger?.TryFire(this, ip);
        Dispatch(opcode, ref region, ref frame, bytes);
        ip++;
    }

    // The commonest instructions are called directly; the table serves the rest.
    void Dispatch(int opcode, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        switch ((Opcodes)opcode)
        {
            case Opcodes.GetVarScalar:
                OpcodeGetVarScalar(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.SetVarScalar:
                OpcodeSetVarScalar(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.GetVar:
                OpcodeGetVar(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.SetVar:
                OpcodeSetVar(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.Constant:
                OpcodeConstant(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.Add:
                OpcodeAdd(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.Sub:
                OpcodeSub(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.LT:
                OpcodeLT(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.JumpZ:
                OpcodeJumpZ(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.Jump:
                OpcodeJump(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.Inc:
                OpcodeInc(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.Return:
                OpcodeReturn(vm, this, ref region, ref frame, bytes);
                return;
            case Opcodes.CallLocal:
                OpcodeCallLocal(vm, this, ref region, ref frame, bytes);
                return;
        }
        var handler = (uint)opcode < (uint)op_handlers.Length ? op_handlers[opcode] : null;
        if (handler == null)
            throw new InvalidOperationException("Bad opcode " + opcode + " at " + ip);
        handler(vm, this, ref region, ref frame, bytes);
    }

    void LeaveRegion(int region_idx)
    {
        var defers = regions[region_idx].defers;
        if (defers is { count: > 0 })
        {
            for (int i = defers.count - 1; i >= 0; i--)
            {
                coroutine = null;
                defers.blocks[i].Execute(this);
            }
            coroutine = null;
            defers.count = 0;
        }
        regions_count--;
    }

    public void Execute(int region_stop_idx)
    {
        status = ExecStatus.SUCCESS;
        if (region_stop_idx >= regions_count)
            return;
        while (status == ExecStatus.SUCCESS && regions_count > region_stop_idx)
            ExecuteOnce(vm.debugger);
    }

    public ref Val GetSelfRef()
    {
        ref var v = ref self_val_vals!.vals[self_val_idx];
        if (ReferenceEquals(v.type, Types.ValRef) && v._refc is ValRef cell)
            return ref cell.val;
        return ref v;
    }

    static void RunRegionDefers(ExecState exec, int region_idx)
    {
        var defers = exec.regions[region_idx].defers;
        if (defers is not { count: > 0 })
            return;
        var saved = exec.coroutine;
        try
        {
            for (int i = defers.count - 1; i >= 0; i--)
            {
                exec.coroutine = null;
                defers.blocks[i].Execute(exec);
            }
        }
        finally
        {
            exec.coroutine = saved;
            defers.count = 0;
        }
    }

    public static void ExitFrame(ExecState exec, ref VM.Frame frame)
    {
        int frame_idx = exec.frames_count - 1;
        for (int r = exec.regions_count - 1; r >= frame.region_offset_idx && r >= 0; r--)
            RunRegionDefers(exec, r);
        ref var f = ref exec.frames[frame_idx];
        exec.regions_count = Math.Max(0, f.region_offset_idx);
        f.ReleaseLocals();
        if (f.return_vars_num > 0)
            f.ReturnVars(exec.stack);
        exec.frames_count--;
        exec.stack.sp = f.locals_offset + f.return_vars_num;
    }

    public void ExitFrames()
    {
        if (frames_count > 0)
        {
            var co = coroutine;
            coroutine = null;
            CoroutinePool.Del(this, co);
            for (int fi = frames_count - 1; fi >= 0; fi--)
            {
                int offset = Math.Max(0, frames[fi].region_offset_idx);
                for (int r = regions_count - 1; r >= offset; r--)
                    RunRegionDefers(this, r);
                regions_count = offset;
                frames_count--;
                frames[fi].ReleaseLocals();
            }
            frames_count = 0;
        }
        regions_count = 0;
    }

    /// <summary>Brings the executor back to empty after a failure, releasing what it still holds.</summary>
    public void Reset()
    {
        var co = coroutine;
        coroutine = null;
        try
        {
            CoroutinePool.Del(this, co);
        }
        catch (Exception e) when (IsCountError(e)) { }
        for (int fi = frames_count - 1; fi >= 0; fi--)
        {
            try
            {
                frames[fi].ReleaseLocals();
            }
            catch (Exception e) when (IsCountError(e)) { }
        }
        frames_count = 0;
        // Deferred blocks of the regions dropped here are not run, and their slots are reused by the next call:
        // they must not carry those blocks into it.
        for (int r = regions_count - 1; r >= 0; r--)
        {
            if (regions[r].defers is { } defers)
                defers.count = 0;
        }
        regions_count = 0;
        ReleaseStack();
        status = ExecStatus.NONE;
    }

    /// <summary>
    /// <see cref="Reset"/> before a synchronous call: after a call that ended normally only its results are left on
    /// the stack, and only they are dropped.
    /// </summary>
    internal void ResetForCall()
    {
        if (frames_count != 0 || regions_count != 0 || coroutine != null)
        {
            Reset();
            return;
        }
        var vals = stack.vals;
        for (int i = stack.sp - 1; i >= 0; i--)
        {
            ref var v = ref vals[i];
            if (v._refc != null)
            {
                stack.sp = i + 1;
                ReleaseStack();
                break;
            }
            v.obj = null;
        }
        stack.sp = 0;
        status = ExecStatus.NONE;
    }

    void ReleaseStack()
    {
        while (stack.sp > 0)
        {
            try
            {
                stack.PopRelease();
            }
            catch (Exception e) when (IsCountError(e)) { }
        }
        stack.sp = 0;
    }

    // Clean-up after a failure must finish even when the failure left a count in a bad state.
    static bool IsCountError(Exception e) => e is InvalidOperationException or InvalidCastException;
}
