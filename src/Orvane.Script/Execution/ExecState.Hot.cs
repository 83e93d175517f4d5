namespace Orvane.Script;

public sealed partial class ExecState
{
    /// <summary>
    /// Runs instructions back to back while nothing but the value stack and the instruction pointer changes, without
    /// the per-instruction bookkeeping of <see cref="ExecuteOnce"/>. The commonest instructions are done right here
    /// on local copies of the stack pointer and the code; the rest go through their handlers. Calls of script
    /// functions are entered and left here too, but never the frame the run started in.
    /// </summary>
    /// <returns>
    /// True when it ran an instruction that changed the fiber's state (a wait, a failure, a debugger), so the caller
    /// must return; false when it stopped before an instruction it leaves to <see cref="ExecuteOnce"/>: a region's
    /// end, the return of the starting frame, or an unknown opcode.
    /// </returns>
    bool RunHot()
    {
        int start_frames = frames_count;
        int start_regions = regions_count;
        while (true)
        {
            ref var region = ref regions[regions_count - 1];
            ref var frame = ref frames[region.frame_idx];
            var st = stack;
            if (frame.locals is not { } locals_stack)
                return false;
            var bytes = frame.bytecode;
            var ops = frame.ops;
            if (ops == null || ops.Length != bytes.Length)
                ops = bytes;
            var consts = frame.constants;
            var vals = st.vals;
            var lv = locals_stack.vals;
            int lo = frame.locals_offset;
            int min = region.min_ip,
                max = region.max_ip;
            uint span = (uint)(max - min);
            int sp = st.sp;
            int ip = this.ip;
            if (ip == VM.EXIT_FRAME_IP)
                return false;
            // The frame's own region spans all its code, so only a block region can end under a running ip.
            bool frame_region = min == -1 && max == VM.STOP_IP;
            while (true)
            {
                int frames_at = frames_count;
                int regions_before = regions_count,
                    frames_before = frames_at;
                // The loop reads a frame's locals from the stack its operands are on, where a function's always
                // are; a module's start-up code, whose locals are its globals, runs on the steps below.
                if (ReferenceEquals(lv, vals))
                    ip = RunScalar(ops, vals, lo, consts, min, max, ip, ref sp, this, start_frames);
                // It ran a native call whose handler left more than the stack changed: what follows a handler
                // takes it from there.
                if (ip < 0)
                    goto handled;
                // Calls it entered and has not left put another frame on top, or a native grew the stack. A run
                // that started in a callee may also have returned from it and entered another call at the same
                // depth, with the first call's result below it: that frame's locals start further up the stack. A
                // frame it entered at its first instruction has its locals set there.
                if (
                    frames_count != frames_at
                    || frame.locals_offset != lo
                    || !ReferenceEquals(frame.locals, locals_stack)
                    || !ReferenceEquals(st.vals, vals)
                )
                {
                    this.ip = ip;
                    st.sp = sp;
                    goto reload;
                }
                // The instruction pointer is written back before anything that may fail or look at it.
                if ((uint)(ip - min) > (uint)(max - min))
                {
                    this.ip = ip;
                    st.sp = sp;
                    return false;
                }
                switch ((Opcodes)bytes[ip])
                {
                    case Opcodes.GetVarScalar:
                    {
                        ref var src = ref lv[lo + bytes[ip + 1]];
                        int next = ip + 2;
                        // A local that the next instruction at once combines with the value below it is read in place.
                        int fused = Combine(bytes, next, min, span, vals, sp, src.num);
                        if (fused >= 0)
                        {
                            if (fused != next + 1)
                                sp--;
                            ip = fused;
                            continue;
                        }
                        if (sp == vals.Length)
                            break;
                        Scalar(ref vals[sp++], src.type, src.num);
                        ip += 2;
                        continue;
                    }
                    case Opcodes.SetVarScalar:
                    {
                        ref var slot = ref lv[lo + bytes[ip + 1]];
                        ref var top = ref vals[--sp];
                        var old = slot._refc;
                        Scalar(ref slot, top.type, top.num);
                        top.obj = null;
                        top._refc = null;
                        ip += 2;
                        if (old != null)
                        {
                            this.ip = ip;
                            st.sp = sp;
                            old.Release();
                        }
                        continue;
                    }
                    case Opcodes.GetVar:
                    {
                        ref var src = ref lv[lo + bytes[ip + 1]];
                        if (src._refc == null && src.obj == null)
                        {
                            int fused = Combine(bytes, ip + 2, min, span, vals, sp, src.num);
                            if (fused >= 0)
                            {
                                if (fused != ip + 3)
                                    sp--;
                                ip = fused;
                                continue;
                            }
                        }
                        if (sp == vals.Length)
                            break;
                        if (src._refc is { } refc)
                        {
                            this.ip = ip;
                            st.sp = sp;
                            refc.Retain();
                            Copy(ref vals[sp++], ref src);
                            st.sp = sp;
                        }
                        else
                            Copy(ref vals[sp++], ref src);
                        ip += 2;
                        continue;
                    }
                    case Opcodes.SetVar:
                    {
                        ref var slot = ref lv[lo + bytes[ip + 1]];
                        ref var top = ref vals[--sp];
                        var old = slot._refc;
                        Copy(ref slot, ref top);
                        top.obj = null;
                        top._refc = null;
                        ip += 2;
                        if (old != null)
                        {
                            this.ip = ip;
                            st.sp = sp;
                            old.Release();
                        }
                        continue;
                    }
                    case Opcodes.Constant:
                    {
                        if (sp == vals.Length)
                            break;
                        var c = consts[bytes[ip + 1] | (bytes[ip + 2] << 8) | (bytes[ip + 3] << 16)];
                        switch (c.type)
                        {
                            case ConstType.INT:
                                Scalar(ref vals[sp++], Types.Int, c.num);
                                break;
                            case ConstType.FLT:
                                Scalar(ref vals[sp++], Types.Float, c.num);
                                break;
                            case ConstType.BOOL:
                                Scalar(ref vals[sp++], Types.Bool, c.num);
                                break;
                            case ConstType.STR:
                                vals[sp++] = new Val { type = Types.String, obj = c.str };
                                break;
                            case ConstType.NIL:
                                vals[sp++] = VM.Null;
                                break;
                            default:
                                this.ip = ip;
                                throw new InvalidOperationException("Bad type");
                        }
                        ip += 4;
                        continue;
                    }
                    case Opcodes.Add:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        l.num += r;
                        ip++;
                        if (StoresNext(bytes, ip, min, max, ref l, lv, lo, out var old))
                        {
                            sp--;
                            ip += 2;
                            if (old != null)
                            {
                                this.ip = ip;
                                st.sp = sp;
                                old.Release();
                            }
                        }
                        continue;
                    }
                    case Opcodes.Sub:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        l.num -= r;
                        ip++;
                        if (StoresNext(bytes, ip, min, max, ref l, lv, lo, out var old))
                        {
                            sp--;
                            ip += 2;
                            if (old != null)
                            {
                                this.ip = ip;
                                st.sp = sp;
                                old.Release();
                            }
                        }
                        continue;
                    }
                    case Opcodes.Mul:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        l.num *= r;
                        ip++;
                        if (StoresNext(bytes, ip, min, max, ref l, lv, lo, out var old))
                        {
                            sp--;
                            ip += 2;
                            if (old != null)
                            {
                                this.ip = ip;
                                st.sp = sp;
                                old.Release();
                            }
                        }
                        continue;
                    }
                    case Opcodes.Div:
                    {
                        // By zero, the handler tells an int's error from a float's infinity.
                        if (vals[sp - 1].num == 0)
                            break;
                        double r = vals[--sp].num;
                        vals[sp - 1].num /= r;
                        ip++;
                        continue;
                    }
                    case Opcodes.LT:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        int branched = Compared(bytes, ip, min, span, ref l, l.num < r);
                        if (branched != ip + 1)
                            sp--;
                        ip = branched;
                        continue;
                    }
                    case Opcodes.LTE:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        int branched = Compared(bytes, ip, min, span, ref l, l.num <= r);
                        if (branched != ip + 1)
                            sp--;
                        ip = branched;
                        continue;
                    }
                    case Opcodes.GT:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        int branched = Compared(bytes, ip, min, span, ref l, l.num > r);
                        if (branched != ip + 1)
                            sp--;
                        ip = branched;
                        continue;
                    }
                    case Opcodes.GTE:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        int branched = Compared(bytes, ip, min, span, ref l, l.num >= r);
                        if (branched != ip + 1)
                            sp--;
                        ip = branched;
                        continue;
                    }
                    case Opcodes.EqualScalar:
                    {
                        double r = vals[--sp].num;
                        ref var l = ref vals[sp - 1];
                        int branched = Compared(bytes, ip, min, span, ref l, l.num == r);
                        if (branched != ip + 1)
                            sp--;
                        ip = branched;
                        continue;
                    }
                    case Opcodes.Inc:
                        lv[lo + bytes[ip + 1]].num += 1;
                        ip += 2;
                        continue;
                    case Opcodes.Dec:
                        lv[lo + bytes[ip + 1]].num -= 1;
                        ip += 2;
                        continue;
                    case Opcodes.Jump:
                    {
                        int off = (short)(bytes[ip + 1] | (bytes[ip + 2] << 8));
                        ip += 3 + off;
                        if (off < 0 && --back_edges <= 0)
                        {
                            this.ip = ip;
                            st.sp = sp;
                            // Taken on to its end in its translation, the call's frame is left to the full step.
                            if (LoopsRan(ip))
                            {
                                this.ip = VM.EXIT_FRAME_IP;
                                return false;
                            }
                        }
                        // A loop that never leaves the fast path still lets a debugger in.
                        if (off < 0 && vm.debugger != null)
                        {
                            this.ip = ip;
                            st.sp = sp;
                            return true;
                        }
                        continue;
                    }
                    case Opcodes.JumpZ:
                    {
                        int off = bytes[ip + 1] | (bytes[ip + 2] << 8);
                        ref var top = ref vals[--sp];
                        double n = top.num;
                        var refc = top._refc;
                        top.obj = null;
                        top._refc = null;
                        if (refc != null)
                        {
                            this.ip = ip;
                            st.sp = sp;
                            refc.Release();
                        }
                        ip += n == 0 ? 3 + off : 3;
                        continue;
                    }
                    case Opcodes.Pop:
                    {
                        ref var top = ref vals[--sp];
                        var refc = top._refc;
                        top.obj = null;
                        top._refc = null;
                        ip++;
                        if (refc != null)
                        {
                            this.ip = ip;
                            st.sp = sp;
                            refc.Release();
                        }
                        continue;
                    }
                    case Opcodes.Return:
                    {
                        this.ip = VM.EXIT_FRAME_IP;
                        st.sp = sp;
                        // Blocks the return leaves and the frame the run started in are left to the full step.
                        if (!frame_region || frames_count <= start_frames)
                            return false;
                        int r = frame.return_ip;
                        ExitFrame(this, ref frame);
                        this.ip = r + 1;
                        goto reload;
                    }
                    case Opcodes.CallLocal:
                    {
                        var module = frame.module;
                        if (module == null || vm.debugger != null)
                            break;
                        this.ip = ip;
                        int target = bytes[ip + 1] | (bytes[ip + 2] << 8) | (bytes[ip + 3] << 16);
                        var args = new FuncArgsInfo(
                            (uint)(bytes[ip + 4] | (bytes[ip + 5] << 8) | (bytes[ip + 6] << 16) | (bytes[ip + 7] << 24))
                        );
                        // The frame returns to the instruction's last byte, as the handler leaves it.
                        this.ip = ip + 7;
                        st.sp = sp;
                        CallScript(this, module, bytes, target, args);
                        this.ip++;
                        goto reload;
                    }
                }
                // Any other instruction runs through its handler with the state written back first.
                this.ip = ip;
                st.sp = sp;
                var handler = (uint)bytes[ip] < (uint)op_handlers.Length ? op_handlers[bytes[ip]] : null;
                if (handler == null)
                    return false;
                regions_before = regions_count;
                frames_before = frames_count;
                handler(vm, this, ref region, ref frame, bytes);
                handled:
                this.ip++;
                if (
                    coroutine != null
                    || status != ExecStatus.SUCCESS
                    || vm.debugger != null
                    || regions_count < start_regions
                )
                    return true;
                if (regions_count != regions_before || frames_count != frames_before)
                    goto reload;
                // Same region and frame: only the stack may have grown, or a frame's locals been entered.
                if (frame.locals is not { } now_locals)
                    return false;
                locals_stack = now_locals;
                lo = frame.locals_offset;
                vals = st.vals;
                lv = locals_stack.vals;
                sp = st.sp;
                ip = this.ip;
                if (ip == VM.EXIT_FRAME_IP)
                    return false;
            }
            reload:
            ;
        }
    }

    // Scalars are written field by field: a whole-struct store goes through the collector's barrier for every
    // reference field, while these skip it when the field already holds what is written, as loops mostly find.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void Scalar(ref Val d, IType? type, double num)
    {
        // The type's write is spelled out here, not called: the scalar loop inlines this at many places, and
        // each nested call counts against what the compiler will inline into one method.
        if (!ReferenceEquals(d.type, type))
            d.type = type;
        d.num = num;
        if (d.obj != null)
            d.obj = null;
        if (d._refc != null)
            d._refc = null;
    }

    /// <summary>A whole value, field by field, with the same saving for fields that already match.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal static void Copy(ref Val d, ref Val s)
    {
        if (!ReferenceEquals(d.type, s.type))
            d.type = s.type;
        d.num = s.num;
        if (!ReferenceEquals(d.obj, s.obj))
            d.obj = s.obj;
        if (!ReferenceEquals(d._refc, s._refc))
            d._refc = s._refc;
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static void SetType(ref Val d, IType? type)
    {
        if (!ReferenceEquals(d.type, type))
            d.type = type;
    }

    /// <summary>
    /// A result that the next instruction stores into a local goes there at once, and its slot is cleared as that
    /// pop would; <paramref name="old"/> is what the local held, for the caller to release.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    static bool StoresNext(byte[] bytes, int ip, int min, int max, ref Val top, Val[] lv, int lo, out IRefcounted? old)
    {
        old = null;
        if ((uint)(ip + 1) >= (uint)bytes.Length || (uint)(ip - min) > (uint)(max - min))
            return false;
        var op = (Opcodes)bytes[ip];
        if (op != Opcodes.SetVarScalar && (op != Opcodes.SetVar || top._refc != null))
            return false;
        ref var slot = ref lv[lo + bytes[ip + 1]];
        old = slot._refc;
        if (op == Opcodes.SetVar)
            Copy(ref slot, ref top);
        else
            Scalar(ref slot, top.type, top.num);
        top.obj = null;
        top._refc = null;
        return true;
    }
}
