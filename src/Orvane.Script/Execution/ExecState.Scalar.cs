using System.Runtime.CompilerServices;

namespace Orvane.Script;

public sealed partial class ExecState
{
    /// <summary>
    /// Runs scalar instructions (locals, constants, arithmetic, comparisons, jumps) back to back, and stops before the
    /// first instruction that needs anything else: a count to release or retain, a full stack, the region's end, or
    /// an instruction it does not know. Calls of functions of the same module are entered and left in here too, with
    /// the frame and region the full call would push; no frame below <paramref name="floor"/> is left. Nothing in here
    /// calls out, so the loop keeps its state in registers; whatever it stops before is left to
    /// <see cref="RunHot"/>, which does exactly what this would have done. The frame's locals lie on
    /// <paramref name="vals"/> from <paramref name="lo"/> on, below its operands, so that one array and one index
    /// reach both and the loop keeps more of its state in registers.
    /// </summary>
    /// <returns>
    /// The instruction pointer of the instruction it stopped before, in the frame now on top of
    /// <paramref name="exec"/>'s frames.
    /// </returns>
    static int RunScalar(
        byte[] bytes,
        Val[] vals,
        int lo,
        Const[] consts,
        int min,
        int max,
        int ip,
        ref int sp_ref,
        ExecState exec,
        int floor
    )
    {
        int sp = sp_ref;
        // Bytes are read through a reference: a helper call per byte would not be inlined in a method this large.
        ref byte code = ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(bytes);
        var vm = exec.vm;
        // A callee's region spans all its code, so calls are taken only from such a region: the bounds then hold
        // in every frame this loop enters.
        bool whole = min == -1 && max == VM.STOP_IP;
        // The region clipped to the code: a position within it is a byte of the code, so that one check covers
        // both, for an instruction's first byte as for the last byte of a fused one. Only a jump back can take the
        // ip below the region, so the loop compares with its end alone and a jump back with its start too.
        int first = min < 0 ? 0 : min;
        uint last = (uint)(max < bytes.Length - 1 ? max : bytes.Length - 1);
        if ((uint)(ip - first) > last - (uint)first || (int)last < first)
            return ip;
        // Every frame the loop enters or goes back to runs this same code, so its types stay those of one module.
        ref var entered = ref exec.frames[exec.regions[exec.regions_count - 1].frame_idx];
        var type_refs = entered.type_refs;
        // The translations of that module, or null when none may run: a call of a function whose translation was
        // refused for good goes on to its frame without the look.
        var translations =
            vm.translates && entered.module is { } owner ? NumericFunctions.Of(owner.decl.compiled) : null;
        // The module whose functions a function value may enter here: the one whose function code this is, so that
        // a call through a value looks at the value's module alone. None for a module's start-up code.
        var own_module =
            entered.module is { } code_owner && ReferenceEquals(entered.bytecode, code_owner.decl.compiled.bytecode)
                ? code_owner
                : null;
        // Frames at this depth and above were entered by this loop, from frames on this same code and stack and at
        // a whole region, and have run nothing the loop stops before (a scope, a deferred block): their returns
        // need none of the checks a frame entered elsewhere does.
        int own = exec.frames_count;
        while (true)
        {
            if ((uint)ip > last)
                break;
            switch ((Opcodes)Unsafe.Add(ref code, ip))
            {
                case Opcodes.GetVarScalar:
                {
                    if ((uint)(ip + 1) > last)
                        goto stop;
                    ref var src = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    int fused = CombineAt(ref code, ip + 2, last, vals, sp, src.num);
                    if (fused >= 0)
                    {
                        if (fused != ip + 3)
                        {
                            sp--;
                            ip = fused;
                            continue;
                        }
                        ip = fused;
                        // Arithmetic whose result goes to a local, as `x = x * k` or `s = s + v` make: the store
                        // follows at once.
                        if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.SetVarScalar)
                            goto case Opcodes.SetVarScalar;
                        continue;
                    }
                    if (sp == vals.Length)
                        goto stop;
                    Scalar(ref vals[sp++], src.type, src.num);
                    ip += 2;
                    // A constant that follows, as an argument or an index does, is taken at once.
                    if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.Constant)
                        goto case Opcodes.Constant;
                    continue;
                }
                case Opcodes.GetVar:
                {
                    if ((uint)(ip + 1) > last)
                        goto stop;
                    ref var src = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    if (src._refc is { } held)
                    {
                        if (sp == vals.Length)
                            goto stop;
                        // A list's count read straight from the local, as loops test it: no copy, so no count.
                        if (CountOfLocalList(ref code, ip, last, ref src) is int count and >= 0)
                        {
                            Scalar(ref vals[sp++], Types.Int, count);
                            ip += 5;
                            continue;
                        }
                        // `x == null` or `x != null` of a local holding an object: an object is never null, so
                        // the answer is known without the copy, and no count moves.
                        int tested = NullTestOf(ref code, ip + 2, last, consts);
                        if (tested >= 0 && src.obj != null)
                        {
                            bool yes = tested - ip == 8;
                            // Branched on at once when a `JumpZ` follows, as a comparison is.
                            if ((uint)(tested + 2) <= last && Unsafe.Add(ref code, tested) == (byte)Opcodes.JumpZ)
                            {
                                ip = yes
                                    ? tested + 3
                                    : tested
                                        + 3
                                        + (Unsafe.Add(ref code, tested + 1) | (Unsafe.Add(ref code, tested + 2) << 8));
                                continue;
                            }
                            ref var answer = ref vals[sp++];
                            if (!ReferenceEquals(answer.type, Types.Bool))
                                answer.type = Types.Bool;
                            answer.num = yes ? 1 : 0;
                            ClearRefs(ref answer);
                            ip = tested;
                            continue;
                        }
                        // An object's copy on the stack holds a count of its own, as the full step gives it.
                        Retain(exec, ip, sp, held);
                        Copy(ref vals[sp++], ref src);
                        ip += 2;
                        if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.Constant)
                            goto case Opcodes.Constant;
                        continue;
                    }
                    if (src.obj == null)
                    {
                        int fused = CombineAt(ref code, ip + 2, last, vals, sp, src.num);
                        if (fused >= 0)
                        {
                            if (fused != ip + 3)
                                sp--;
                            ip = fused;
                            continue;
                        }
                    }
                    if (sp == vals.Length)
                        goto stop;
                    Copy(ref vals[sp++], ref src);
                    ip += 2;
                    if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.Constant)
                        goto case Opcodes.Constant;
                    continue;
                }
                case Opcodes.SetVarScalar:
                {
                    if ((uint)(ip + 1) > last)
                        goto stop;
                    ref var slot = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    if (slot._refc != null)
                        goto stop;
                    ref var top = ref vals[sp - 1];
                    Scalar(ref slot, top.type, top.num);
                    ClearRefs(ref top);
                    sp--;
                    ip += 2;
                    continue;
                }
                case Opcodes.SetVar:
                {
                    if ((uint)(ip + 1) > last)
                        goto stop;
                    ref var slot = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    if (slot._refc != null)
                        goto stop;
                    ref var top = ref vals[sp - 1];
                    Copy(ref slot, ref top);
                    ClearRefs(ref top);
                    sp--;
                    ip += 2;
                    continue;
                }
                case Opcodes.Constant:
                {
                    if (sp == vals.Length || (uint)(ip + 3) > last)
                        goto stop;
                    int fused = FuseConstant(ref code, ip, last, vals, sp, vals, lo, consts);
                    if (fused >= 0)
                    {
                        if (fused != ip + 5)
                            sp--;
                        ip = fused;
                        continue;
                    }
                    ref readonly var c = ref consts[
                        Unsafe.Add(ref code, ip + 1)
                            | (Unsafe.Add(ref code, ip + 2) << 8)
                            | (Unsafe.Add(ref code, ip + 3) << 16)
                    ];
                    switch (c.type)
                    {
                        case ConstType.INT:
                            Scalar(ref vals[sp], Types.Int, c.num);
                            break;
                        case ConstType.FLT:
                            Scalar(ref vals[sp], Types.Float, c.num);
                            break;
                        case ConstType.BOOL:
                            Scalar(ref vals[sp], Types.Bool, c.num);
                            break;
                        // A text constant holds no count: only its reference is written.
                        case ConstType.STR:
                            SetType(ref vals[sp], Types.String);
                            vals[sp].num = 0;
                            vals[sp].obj = c.str;
                            if (vals[sp]._refc != null)
                                vals[sp]._refc = null;
                            break;
                        // A null, as a test of a value that may be none compares with: no count either.
                        case ConstType.NIL:
                            Scalar(ref vals[sp], Types.Null, 0);
                            break;
                        default:
                            goto stop;
                    }
                    sp++;
                    ip += 4;
                    continue;
                }
                case Opcodes.Add:
                case Opcodes.Sub:
                case Opcodes.Mul:
                case Opcodes.Mod:
                {
                    // One step for the four, so that the store after them is inlined once: the loop's method is
                    // past what the compiler will inline into it many times over.
                    if (ByZero(Unsafe.Add(ref code, ip), vals[sp - 1].num))
                        goto stop;
                    double r = vals[--sp].num;
                    ref var l = ref vals[sp - 1];
                    l.num = Arithmetic(Unsafe.Add(ref code, ip), l.num, r);
                    int stored = StoreScalarNext(ref code, ip + 1, last, ref l, vals, lo);
                    if (stored != ip + 1)
                        sp--;
                    ip = stored;
                    continue;
                }
                case Opcodes.Div:
                {
                    if (vals[sp - 1].num == 0)
                        goto stop;
                    double r = vals[--sp].num;
                    vals[sp - 1].num /= r;
                    ip++;
                    continue;
                }
                case Opcodes.LT:
                case Opcodes.LTE:
                case Opcodes.GT:
                case Opcodes.GTE:
                case Opcodes.EqualScalar:
                {
                    double r = vals[--sp].num;
                    ref var l = ref vals[sp - 1];
                    int branched = ComparedAt(ref code, ip, last, ref l, Compare(Unsafe.Add(ref code, ip), l.num, r));
                    if (branched != ip + 1)
                        sp--;
                    ip = branched;
                    continue;
                }
                case Opcodes.Inc:
                    if ((uint)(ip + 1) > last)
                        goto stop;
                    vals[lo + Unsafe.Add(ref code, ip + 1)].num += 1;
                    ip += 2;
                    // A loop's step and its jump back, where the test it goes back to is not a run of its own.
                    if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.Jump)
                        goto case Opcodes.Jump;
                    continue;
                case (Opcodes)Quickened.IncJumpToCmp:
                    // A counted loop's step and its jump back to the test, in one step.
                    if ((uint)(ip + 4) > last)
                        goto stop;
                    vals[lo + Unsafe.Add(ref code, ip + 1)].num += 1;
                    ip += 2;
                    goto case (Opcodes)Quickened.JumpToCmpLocals;
                case Opcodes.Dec:
                    if ((uint)(ip + 1) > last)
                        goto stop;
                    vals[lo + Unsafe.Add(ref code, ip + 1)].num -= 1;
                    ip += 2;
                    continue;
                case (Opcodes)Quickened.JumpToCmpLocals:
                case (Opcodes)Quickened.JumpToCmpConst:
                {
                    if ((uint)(ip + 2) > last)
                        goto stop;
                    int op = Unsafe.Add(ref code, ip);
                    int off = (short)(Unsafe.Add(ref code, ip + 1) | (Unsafe.Add(ref code, ip + 2) << 8));
                    if (off < 0)
                    {
                        // The jump whose count calls for a look at the loops is left to the full step.
                        if (vm.debugger != null || exec.back_edges <= 1)
                            goto stop;
                        exec.back_edges--;
                    }
                    ip += 3 + off;
                    if (ip < first)
                        goto stop;
                    if (op == Quickened.JumpToCmpLocals)
                        goto case (Opcodes)Quickened.CmpLocalsJump;
                    goto case (Opcodes)Quickened.CmpConstJump;
                }
                case Opcodes.Jump:
                {
                    if ((uint)(ip + 2) > last)
                        goto stop;
                    int off = (short)(Unsafe.Add(ref code, ip + 1) | (Unsafe.Add(ref code, ip + 2) << 8));
                    // A backward jump lets an attached debugger in, and one whose count calls for a look at the
                    // loops goes to the running function's count; the full step does both.
                    if (off < 0)
                    {
                        if (vm.debugger != null || exec.back_edges <= 1)
                            goto stop;
                        exec.back_edges--;
                    }
                    ip += 3 + off;
                    if (ip < first)
                        goto stop;
                    ip = Onward(ref code, ip, first, last, consts, vm.debugger != null, ref exec.back_edges);
                    continue;
                }
                case Opcodes.JumpZ:
                {
                    ref var top = ref vals[sp - 1];
                    if (top._refc != null || (uint)(ip + 2) > last)
                        goto stop;
                    int off = Unsafe.Add(ref code, ip + 1) | (Unsafe.Add(ref code, ip + 2) << 8);
                    double n = top.num;
                    top.obj = null;
                    sp--;
                    if (n != 0)
                    {
                        ip += 3;
                        continue;
                    }
                    // A jump forward, so never out of the region's start.
                    ip = Onward(ref code, ip + 3 + off, first, last, consts, vm.debugger != null, ref exec.back_edges);
                    continue;
                }
                case Opcodes.JumpPeekZ:
                case Opcodes.JumpPeekNZ:
                {
                    // The short cut of `&&` and `||`: the value stays for the code either way leads to.
                    if ((uint)(ip + 2) > last)
                        goto stop;
                    int off = Unsafe.Add(ref code, ip + 1) | (Unsafe.Add(ref code, ip + 2) << 8);
                    bool one = vals[sp - 1].num == 1;
                    bool jump = Unsafe.Add(ref code, ip) == (byte)Opcodes.JumpPeekZ ? !one : one;
                    ip += jump ? 3 + off : 3;
                    // The value is popped at once where the other operand is worked out, and tested by the branch
                    // the whole condition ends in where the short cut jumps to it; neither goes round the dispatch.
                    if ((uint)ip <= last)
                    {
                        var after = (Opcodes)Unsafe.Add(ref code, ip);
                        if (after == Opcodes.Pop)
                            goto case Opcodes.Pop;
                        if (after == Opcodes.JumpZ)
                            goto case Opcodes.JumpZ;
                    }
                    continue;
                }
                case Opcodes.Pop:
                {
                    ref var top = ref vals[sp - 1];
                    if (top._refc != null)
                        goto stop;
                    top.obj = null;
                    sp--;
                    ip++;
                    continue;
                }
                case (Opcodes)Quickened.CmpLocalsJump:
                case (Opcodes)(Quickened.CmpLocalsJump | 1):
                case (Opcodes)(Quickened.CmpLocalsJump | 2):
                case (Opcodes)(Quickened.CmpLocalsJump | 3):
                {
                    int flags = Unsafe.Add(ref code, ip);
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    ref var b = ref vals[lo + Unsafe.Add(ref code, ip + 3)];
                    if (
                        (uint)(ip + 7) > last
                        || ((flags & 1) != 0 && !NoRefs(ref a))
                        || ((flags & 2) != 0 && !NoRefs(ref b))
                    )
                        goto stop;
                    ip = Compare(Unsafe.Add(ref code, ip + 4), a.num, b.num)
                        ? ip + 8
                        : ip + 8 + (Unsafe.Add(ref code, ip + 6) | (Unsafe.Add(ref code, ip + 7) << 8));
                    continue;
                }
                case (Opcodes)Quickened.CmpConstJump:
                case (Opcodes)(Quickened.CmpConstJump | 1):
                {
                    int flags = Unsafe.Add(ref code, ip);
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    if ((uint)(ip + 9) > last || ((flags & 1) != 0 && !NoRefs(ref a)))
                        goto stop;
                    double r = consts[
                        Unsafe.Add(ref code, ip + 3)
                            | (Unsafe.Add(ref code, ip + 4) << 8)
                            | (Unsafe.Add(ref code, ip + 5) << 16)
                    ].num;
                    ip = Compare(Unsafe.Add(ref code, ip + 6), a.num, r)
                        ? ip + 10
                        : ip + 10 + (Unsafe.Add(ref code, ip + 8) | (Unsafe.Add(ref code, ip + 9) << 8));
                    continue;
                }
                case (Opcodes)Quickened.ArithLocalsStore:
                case (Opcodes)(Quickened.ArithLocalsStore | 1):
                case (Opcodes)(Quickened.ArithLocalsStore | 2):
                case (Opcodes)(Quickened.ArithLocalsStore | 3):
                {
                    int flags = Unsafe.Add(ref code, ip);
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    ref var b = ref vals[lo + Unsafe.Add(ref code, ip + 3)];
                    ref var d = ref vals[lo + Unsafe.Add(ref code, ip + 6)];
                    if (
                        (uint)(ip + 6) > last
                        || d._refc != null
                        || ((flags & 1) != 0 && !IsPlainScalar(ref a))
                        || ((flags & 2) != 0 && !NoRefs(ref b))
                        || ByZero(Unsafe.Add(ref code, ip + 4), b.num)
                    )
                        goto stop;
                    Scalar(ref d, a.type, Arithmetic(Unsafe.Add(ref code, ip + 4), a.num, b.num));
                    ip += 7;
                    continue;
                }
                case (Opcodes)Quickened.ArithConstStore:
                case (Opcodes)(Quickened.ArithConstStore | 1):
                {
                    int flags = Unsafe.Add(ref code, ip);
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    ref var d = ref vals[lo + Unsafe.Add(ref code, ip + 8)];
                    if ((uint)(ip + 8) > last || d._refc != null || ((flags & 1) != 0 && !IsPlainScalar(ref a)))
                        goto stop;
                    double r = consts[
                        Unsafe.Add(ref code, ip + 3)
                            | (Unsafe.Add(ref code, ip + 4) << 8)
                            | (Unsafe.Add(ref code, ip + 5) << 16)
                    ].num;
                    Scalar(ref d, a.type, Arithmetic(Unsafe.Add(ref code, ip + 6), a.num, r));
                    ip += 9;
                    continue;
                }
                case (Opcodes)Quickened.ArithLocals:
                case (Opcodes)(Quickened.ArithLocals | 1):
                case (Opcodes)(Quickened.ArithLocals | 2):
                case (Opcodes)(Quickened.ArithLocals | 3):
                {
                    int flags = Unsafe.Add(ref code, ip);
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    ref var b = ref vals[lo + Unsafe.Add(ref code, ip + 3)];
                    if (
                        sp == vals.Length
                        || (uint)(ip + 4) > last
                        || ((flags & 1) != 0 && !IsPlainScalar(ref a))
                        || ((flags & 2) != 0 && !NoRefs(ref b))
                        || ByZero(Unsafe.Add(ref code, ip + 4), b.num)
                    )
                        goto stop;
                    Scalar(ref vals[sp++], a.type, Arithmetic(Unsafe.Add(ref code, ip + 4), a.num, b.num));
                    ip += 5;
                    continue;
                }
                case (Opcodes)Quickened.ArithConst:
                case (Opcodes)(Quickened.ArithConst | 1):
                {
                    int flags = Unsafe.Add(ref code, ip);
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    if (sp == vals.Length || (uint)(ip + 6) > last || ((flags & 1) != 0 && !IsPlainScalar(ref a)))
                        goto stop;
                    double r = consts[
                        Unsafe.Add(ref code, ip + 3)
                            | (Unsafe.Add(ref code, ip + 4) << 8)
                            | (Unsafe.Add(ref code, ip + 5) << 16)
                    ].num;
                    Scalar(ref vals[sp++], a.type, Arithmetic(Unsafe.Add(ref code, ip + 6), a.num, r));
                    ip += 7;
                    continue;
                }
                case (Opcodes)Quickened.LocalArith:
                case (Opcodes)(Quickened.LocalArith | 1):
                {
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    int inner = ip + 2;
                    if (
                        (uint)(inner + 4) > last
                        || sp == vals.Length
                        || ((Unsafe.Add(ref code, ip) & 1) != 0 && !IsPlainScalar(ref a))
                    )
                        goto stop;
                    int flags = Unsafe.Add(ref code, inner);
                    ref var b = ref vals[lo + Unsafe.Add(ref code, inner + 1)];
                    double v;
                    int after;
                    if ((flags & ~1) == Quickened.ArithConst)
                    {
                        if ((uint)(inner + 7) > last || ((flags & 1) != 0 && !IsPlainScalar(ref b)))
                            goto stop;
                        double r = consts[
                            Unsafe.Add(ref code, inner + 3)
                                | (Unsafe.Add(ref code, inner + 4) << 8)
                                | (Unsafe.Add(ref code, inner + 5) << 16)
                        ].num;
                        v = Arithmetic(Unsafe.Add(ref code, inner + 6), b.num, r);
                        after = inner + 7;
                    }
                    else if ((flags & ~3) == Quickened.ArithLocals)
                    {
                        ref var c = ref vals[lo + Unsafe.Add(ref code, inner + 3)];
                        if (
                            (uint)(inner + 5) > last
                            || ((flags & 1) != 0 && !IsPlainScalar(ref b))
                            || ((flags & 2) != 0 && !NoRefs(ref c))
                            || ByZero(Unsafe.Add(ref code, inner + 4), c.num)
                        )
                            goto stop;
                        v = Arithmetic(Unsafe.Add(ref code, inner + 4), b.num, c.num);
                        after = inner + 5;
                    }
                    else if ((flags & ~3) == Quickened.ArrAt)
                    {
                        // `acc + xs[i]`: the element must be a plain number of the language's own list.
                        int form = flags & 3;
                        after = inner + IndexedLength(form);
                        if (
                            (uint)after > last
                            || b.obj is not ValList list
                            || b.type is not GenericArrayTypeSymbol
                            || !IndexOfRun(ref code, inner, form, vals, lo, consts, out double at, out _)
                        )
                            goto stop;
                        int k = Num.ToInt32(at);
                        var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.lst);
                        if ((uint)k >= (uint)items.Length)
                            goto stop;
                        ref var el = ref items[k];
                        if (!NoRefs(ref el))
                            goto stop;
                        v = el.num;
                    }
                    else
                        goto stop;
                    if (ByZero(Unsafe.Add(ref code, after), v))
                        goto stop;
                    ref var top = ref vals[sp++];
                    Scalar(ref top, a.type, Arithmetic(Unsafe.Add(ref code, after), a.num, v));
                    int stored = StoreScalarNext(ref code, after + 1, last, ref top, vals, lo);
                    if (stored != after + 1)
                        sp--;
                    ip = stored;
                    continue;
                }
                case (Opcodes)Quickened.ArrAppend:
                case (Opcodes)(Quickened.ArrAppend | 1):
                case (Opcodes)(Quickened.ArrAppend | 2):
                case (Opcodes)(Quickened.ArrAppend | 3):
                {
                    int flags = Unsafe.Add(ref code, ip);
                    bool call = (flags & 2) != 0;
                    if ((uint)(ip + (call ? 10 : 5)) > last)
                        goto stop;
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    ref var v = ref vals[lo + Unsafe.Add(ref code, ip + 3)];
                    // Not a list of the language's own (a bound object's one-argument method, say): the run's
                    // own first instruction, reading the local, goes on from here.
                    if (a.obj is not ValList list || a.type is not GenericArrayTypeSymbol || !NoRefs(ref v))
                        goto case Opcodes.GetVar;
                    Append(list, ref v);
                    ip += call ? 11 : 6;
                    continue;
                }
                case (Opcodes)Quickened.ArrAt:
                case (Opcodes)(Quickened.ArrAt | 1):
                case (Opcodes)(Quickened.ArrAt | 2):
                case (Opcodes)(Quickened.ArrAt | 3):
                case (Opcodes)Quickened.ArrAtCount:
                {
                    int form = IndexForm(Unsafe.Add(ref code, ip));
                    if ((uint)(ip + IndexedLength(form) - 1) > last)
                        goto stop;
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    if (sp == vals.Length || a.obj is not ValList list || a.type is not GenericArrayTypeSymbol)
                        goto case Opcodes.GetVar;
                    if (!IndexOfRun(ref code, ip, form, vals, lo, consts, out double at, out int end))
                    {
                        // A member other than a list's count is read by the run's own instructions.
                        if (form == CountForm)
                            goto case Opcodes.GetVar;
                        goto stop;
                    }
                    // An index out of range, or an element with a count, goes the long way for its error or count.
                    int k = Num.ToInt32(at);
                    var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.lst);
                    if ((uint)k >= (uint)items.Length)
                        goto stop;
                    ref var el = ref items[k];
                    // `rows[i][j]`, read or written: the row's element is reached at once, so the row never
                    // reaches the stack and no count moves on it; a column out of the row's range goes the long
                    // way for its error.
                    if (el.obj is ValList row && el.type is GenericArrayTypeSymbol)
                    {
                        int after = RowIndex(ref code, end, last, vals, lo, consts, out int j, out bool write);
                        var cells = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(row.lst);
                        if (after >= 0 && (uint)j < (uint)cells.Length)
                        {
                            if (write)
                            {
                                if (sp == 0)
                                    goto stop;
                                sp = WriteCell(exec, ip, vals, sp, ref cells[j]);
                                ip = after;
                                continue;
                            }
                            el = ref cells[j];
                            end = after;
                        }
                    }
                    if (el._refc != null)
                        Retain(exec, ip, sp, el._refc);
                    ref var top = ref vals[sp++];
                    Copy(ref top, ref el);
                    // `xs[i] < 5`: a number compared with, or worked with, a constant right after it.
                    if (
                        (uint)(end + 3) <= last
                        && Unsafe.Add(ref code, end) == (byte)Opcodes.Constant
                        && top._refc == null
                        && top.obj == null
                    )
                    {
                        int fused = FuseConstant(ref code, end, last, vals, sp, vals, lo, consts);
                        if (fused >= 0)
                        {
                            if (fused != end + 5)
                                sp--;
                            ip = fused;
                            continue;
                        }
                    }
                    // `var x = xs[i]`, as a loop over a list takes each element, goes to the local at once.
                    int stored = StoreScalarNext(ref code, end, last, ref top, vals, lo);
                    if (stored != end)
                        sp--;
                    ip = stored;
                    continue;
                }
                case (Opcodes)Quickened.ArrPut:
                case (Opcodes)(Quickened.ArrPut | 1):
                case (Opcodes)(Quickened.ArrPut | 2):
                case (Opcodes)(Quickened.ArrPut | 3):
                case (Opcodes)(Quickened.ArrAtCount | 1):
                {
                    // `xs[i] = v` with the value on the stack: the list is written in place from its local, so
                    // it is neither pushed nor counted; the value's count moves into the list.
                    int form = IndexForm(Unsafe.Add(ref code, ip));
                    if (sp == 0 || (uint)(ip + IndexedLength(form) - 1) > last)
                        goto stop;
                    ref var a = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    if (a.obj is not ValList list || a.type is not GenericArrayTypeSymbol)
                        goto case Opcodes.GetVar;
                    if (!IndexOfRun(ref code, ip, form, vals, lo, consts, out double at, out int end))
                    {
                        if (form == CountForm)
                            goto case Opcodes.GetVar;
                        goto stop;
                    }
                    // An index out of range goes the long way for its error.
                    int k = Num.ToInt32(at);
                    var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.lst);
                    if ((uint)k >= (uint)items.Length)
                        goto stop;
                    ref var el = ref items[k];
                    ref var v = ref vals[sp - 1];
                    var old = el._refc;
                    Copy(ref el, ref v);
                    ClearRefs(ref v);
                    sp--;
                    ip = end;
                    if (old != null)
                        Release(exec, ip, sp, old);
                    continue;
                }
                case (Opcodes)Quickened.MapAt:
                case (Opcodes)(Quickened.MapAt | 1):
                case (Opcodes)(Quickened.MapAt | 2):
                case (Opcodes)(Quickened.MapAt | 3):
                {
                    if (sp == vals.Length || (uint)(ip + IndexedLength(Unsafe.Add(ref code, ip) & 3) - 1) > last)
                        goto stop;
                    int end = MapRead(
                        exec,
                        bytes,
                        ip,
                        vals,
                        lo,
                        consts,
                        sp,
                        ref vals[sp],
                        ref vals[lo + Unsafe.Add(ref code, ip + 1)]
                    );
                    if (end < 0)
                        goto case Opcodes.GetVar;
                    sp++;
                    ip = end;
                    continue;
                }
                case (Opcodes)Quickened.MapPut:
                case (Opcodes)(Quickened.MapPut | 1):
                case (Opcodes)(Quickened.MapPut | 2):
                case (Opcodes)(Quickened.MapPut | 3):
                {
                    if (sp == 0 || (uint)(ip + IndexedLength(Unsafe.Add(ref code, ip) & 3) - 1) > last)
                        goto stop;
                    int end = MapWrite(
                        exec,
                        bytes,
                        ip,
                        vals,
                        lo,
                        consts,
                        sp,
                        ref vals[sp - 1],
                        ref vals[lo + Unsafe.Add(ref code, ip + 1)]
                    );
                    if (end < 0)
                        goto case Opcodes.GetVar;
                    sp--;
                    ip = end;
                    continue;
                }
                case Opcodes.CallLocal:
                {
                    // Everything the full call would check or grow (a debugger, a missing function, a full stack,
                    // frame or region array) is left to it, so that its errors and hooks stay the same.
                    if (vm.debugger != null || (uint)(ip + 7) > last)
                        goto stop;
                    int target =
                        Unsafe.Add(ref code, ip + 1)
                        | (Unsafe.Add(ref code, ip + 2) << 8)
                        | (Unsafe.Add(ref code, ip + 3) << 16);
                    uint args = (uint)(
                        Unsafe.Add(ref code, ip + 4)
                        | (Unsafe.Add(ref code, ip + 5) << 8)
                        | (Unsafe.Add(ref code, ip + 6) << 16)
                        | (Unsafe.Add(ref code, ip + 7) << 24)
                    );
                    // A translated function of numbers takes no frame, so it is called from any region.
                    // Through a copy: the stack pointer itself never has its address taken, so it stays in a
                    // register for the whole loop.
                    int called_sp = sp;
                    if (
                        translations != null
                        && !translations.Refused(target)
                        && CallNumeric(exec, target, args, vals, ref called_sp, ip + 7)
                    )
                    {
                        sp = called_sp;
                        ip += 8;
                        continue;
                    }
                    if (!whole)
                        goto stop;
                    int offset = sp - (int)(args & FuncArgsInfo.ARGS_NUM_MASK);
                    if (!EnterCall(exec, bytes, ip, last, target, args, offset, vals.Length))
                        goto stop;
                    sp = offset + Unsafe.Add(ref code, target + 1);
                    lo = offset;
                    ip = target + 3;
                    continue;
                }
                case Opcodes.Return:
                {
                    if (!whole)
                        goto stop;
                    int next =
                        exec.frames_count > own
                            ? LeaveOwnCall(exec, ip, vals, lo, sp, out int back_lo, out int results)
                            : LeaveCall(exec, bytes, ip, vals, lo, sp, floor, out back_lo, out results);
                    if (next < 0)
                        goto stop;
                    sp = lo + results;
                    lo = back_lo;
                    ip = next;
                    // `return f(x)`: the caller returns at once too, without going round the dispatch.
                    if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.Return)
                        goto case Opcodes.Return;
                    continue;
                }
                case Opcodes.ArrIdx:
                {
                    // `xs[k]` with the list and the index on the stack: the element takes the list's slot.
                    ref var index = ref vals[sp - 1];
                    ref var arr = ref vals[sp - 2];
                    if (index._refc != null || arr.obj is not ValList list || arr.type is not GenericArrayTypeSymbol)
                        goto stop;
                    int k = Num.ToInt32(index.num);
                    var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.lst);
                    if ((uint)k >= (uint)items.Length)
                        goto stop;
                    ref var el = ref items[k];
                    var held = arr._refc;
                    if (el._refc != null)
                        Retain(exec, ip, sp, el._refc);
                    Copy(ref arr, ref el);
                    ClearRefs(ref index);
                    sp--;
                    if (held != null)
                        Release(exec, ip, sp, held);
                    ip++;
                    continue;
                }
                case Opcodes.ArrIdxW:
                {
                    // `xs[k] = v` with the value, the list and the index on the stack: the value's count moves
                    // into the list, and the element it replaces and the list's own copy are let go.
                    ref var index = ref vals[sp - 1];
                    ref var arr = ref vals[sp - 2];
                    ref var v = ref vals[sp - 3];
                    if (index._refc != null || arr.obj is not ValList list || arr.type is not GenericArrayTypeSymbol)
                        goto stop;
                    int k = Num.ToInt32(index.num);
                    var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.lst);
                    if ((uint)k >= (uint)items.Length)
                        goto stop;
                    ref var el = ref items[k];
                    var old = el._refc;
                    var held = arr._refc;
                    Copy(ref el, ref v);
                    ClearRefs(ref v);
                    ClearRefs(ref arr);
                    ClearRefs(ref index);
                    sp -= 3;
                    if (old != null)
                        Release(exec, ip, sp, old);
                    if (held != null)
                        Release(exec, ip, sp, held);
                    ip++;
                    continue;
                }
                case Opcodes.GetGVar:
                {
                    // A global of the module read through its cell; an object's copy is counted once more.
                    if (sp == vals.Length || (uint)(ip + 3) > last || GlobalCell(exec, bytes, ip) is not { } cell)
                        goto stop;
                    ref var held = ref cell.val;
                    if (held._refc != null)
                        Retain(exec, ip, sp, held._refc);
                    Copy(ref vals[sp++], ref held);
                    ip += 4;
                    continue;
                }
                case Opcodes.SetGVar:
                {
                    if ((uint)(ip + 3) > last || GlobalCell(exec, bytes, ip) is not { } cell)
                        goto stop;
                    ref var top = ref vals[sp - 1];
                    var old = cell.val._refc;
                    Copy(ref cell.val, ref top);
                    ClearRefs(ref top);
                    sp--;
                    ip += 4;
                    if (old != null)
                        Release(exec, ip, sp, old);
                    continue;
                }
                case Opcodes.GetGVarScalar:
                {
                    // A number of the module's globals, read through its cell.
                    if (sp == vals.Length || (uint)(ip + 3) > last)
                        goto stop;
                    if (GlobalCell(exec, bytes, ip) is not { } cell)
                        goto stop;
                    Scalar(ref vals[sp++], cell.val.type, cell.val.num);
                    ip += 4;
                    continue;
                }
                case Opcodes.SetGVarScalar:
                {
                    if ((uint)(ip + 3) > last || GlobalCell(exec, bytes, ip) is not { } cell || cell.val._refc != null)
                        goto stop;
                    ref var top = ref vals[sp - 1];
                    Scalar(ref cell.val, top.type, top.num);
                    ClearRefs(ref top);
                    sp--;
                    ip += 4;
                    continue;
                }
                case Opcodes.GetRef:
                {
                    // A captured variable read through its cell.
                    if (sp == vals.Length || (uint)(ip + 1) > last)
                        goto stop;
                    if (vals[lo + Unsafe.Add(ref code, ip + 1)]._refc is not ValRef cell)
                        goto stop;
                    ref var held = ref cell.val;
                    // A captured number that the next instruction at once combines with the value below.
                    if (held._refc == null && held.obj == null)
                    {
                        int fused = CombineAt(ref code, ip + 2, last, vals, sp, held.num);
                        if (fused >= 0)
                        {
                            if (fused != ip + 3)
                                sp--;
                            ip = fused;
                            continue;
                        }
                    }
                    if (held._refc != null)
                        Retain(exec, ip, sp, held._refc);
                    Copy(ref vals[sp++], ref held);
                    ip += 2;
                    if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.Constant)
                        goto case Opcodes.Constant;
                    continue;
                }
                case (Opcodes)Quickened.CapturedArithConst:
                {
                    // `n++` or `n += 5` of a captured number, worked where its cell holds it; anything else, or a
                    // region ending within the run, goes through the run's own instructions.
                    if ((uint)(ip + 8) > last || vals[lo + Unsafe.Add(ref code, ip + 1)]._refc is not ValRef cell)
                        goto case Opcodes.GetRef;
                    ref var held = ref cell.val;
                    if (!NoRefs(ref held))
                        goto case Opcodes.GetRef;
                    double r = consts[
                        Unsafe.Add(ref code, ip + 3)
                            | (Unsafe.Add(ref code, ip + 4) << 8)
                            | (Unsafe.Add(ref code, ip + 5) << 16)
                    ].num;
                    held.num = Arithmetic(Unsafe.Add(ref code, ip + 6), held.num, r);
                    ip += 9;
                    continue;
                }
                case (Opcodes)Quickened.CapturedMapAt:
                case (Opcodes)(Quickened.CapturedMapAt | 1):
                case (Opcodes)(Quickened.CapturedMapAt | 2):
                case (Opcodes)(Quickened.CapturedMapAt | 3):
                case (Opcodes)Quickened.CapturedMapPut:
                case (Opcodes)(Quickened.CapturedMapPut | 1):
                case (Opcodes)(Quickened.CapturedMapPut | 2):
                case (Opcodes)(Quickened.CapturedMapPut | 3):
                {
                    // `m[k]` of a map a closure captured, read or written from its cell as a local map is.
                    int op = Unsafe.Add(ref code, ip);
                    bool write = (op & ~3) == Quickened.CapturedMapPut;
                    if (
                        (write ? sp == 0 : sp == vals.Length)
                        || (uint)(ip + IndexedLength(op & 3) - 1) > last
                        || vals[lo + Unsafe.Add(ref code, ip + 1)]._refc is not ValRef cell
                    )
                        goto case Opcodes.GetRef;
                    int end = write
                        ? MapWrite(exec, bytes, ip, vals, lo, consts, sp, ref vals[sp - 1], ref cell.val)
                        : MapRead(exec, bytes, ip, vals, lo, consts, sp, ref vals[sp], ref cell.val);
                    if (end < 0)
                        goto case Opcodes.GetRef;
                    sp += write ? -1 : 1;
                    ip = end;
                    continue;
                }
                case (Opcodes)Quickened.CapturedArrAt:
                case (Opcodes)(Quickened.CapturedArrAt | 1):
                case (Opcodes)(Quickened.CapturedArrAt | 2):
                case (Opcodes)(Quickened.CapturedArrAt | 3):
                case (Opcodes)Quickened.CapturedArrPut:
                case (Opcodes)(Quickened.CapturedArrPut | 1):
                case (Opcodes)(Quickened.CapturedArrPut | 2):
                case (Opcodes)(Quickened.CapturedArrPut | 3):
                {
                    // `xs[i]` of a list a closure captured, read or written from its cell: the list is neither
                    // pushed nor counted. Anything else, an index out of range among it, goes through the run's
                    // own instructions.
                    int op = Unsafe.Add(ref code, ip);
                    bool write = (op & ~3) == Quickened.CapturedArrPut;
                    if (
                        (write ? sp == 0 : sp == vals.Length)
                        || (uint)(ip + IndexedLength(op & 3) - 1) > last
                        || vals[lo + Unsafe.Add(ref code, ip + 1)]._refc is not ValRef cell
                        || cell.val.obj is not ValList list
                        || cell.val.type is not GenericArrayTypeSymbol
                        || !IndexOfRun(ref code, ip, op & 3, vals, lo, consts, out double at, out int end)
                    )
                        goto case Opcodes.GetRef;
                    int k = Num.ToInt32(at);
                    var items = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.lst);
                    if ((uint)k >= (uint)items.Length)
                        goto case Opcodes.GetRef;
                    ref var el = ref items[k];
                    if (write)
                    {
                        ref var v = ref vals[sp - 1];
                        var old = el._refc;
                        Copy(ref el, ref v);
                        ClearRefs(ref v);
                        sp--;
                        ip = end;
                        if (old != null)
                            Release(exec, ip, sp, old);
                        continue;
                    }
                    if (el._refc != null)
                        Retain(exec, ip, sp, el._refc);
                    Copy(ref vals[sp++], ref el);
                    ip = end;
                    continue;
                }
                case Opcodes.SetRef:
                {
                    // A captured variable written through its cell; the value's count moves into the cell and the
                    // value it replaces is let go.
                    if (sp == 0 || (uint)(ip + 1) > last)
                        goto case Opcodes.SetAttr;
                    if (vals[lo + Unsafe.Add(ref code, ip + 1)]._refc is not ValRef cell)
                        goto case Opcodes.SetAttr;
                    ref var top = ref vals[sp - 1];
                    var old = cell.val._refc;
                    Copy(ref cell.val, ref top);
                    ClearRefs(ref top);
                    sp--;
                    ip += 2;
                    if (old != null)
                        Release(exec, ip, sp, old);
                    continue;
                }
                case Opcodes.CallFuncPtrInv:
                {
                    // A function value of this module called with the value below its arguments, entered here as a
                    // call of the module's own function is; a frame it enters has its locals from the value's slot.
                    if (vm.debugger != null || !whole || (uint)(ip + 4) > last)
                        goto stop;
                    int value_sp = sp,
                        depth = exec.frames_count;
                    int next = CallValue(exec, bytes, ip, last, vals, ref value_sp, translations, own_module);
                    if (next < 0)
                        goto stop;
                    if (exec.frames_count != depth)
                        lo = exec.frames[exec.frames_count - 1].locals_offset;
                    sp = value_sp;
                    ip = next;
                    continue;
                }
                case Opcodes.MapIdx:
                {
                    int after = MapIndex(exec, ip, vals, sp);
                    if (after < 0)
                        goto stop;
                    sp = after;
                    ip++;
                    continue;
                }
                case Opcodes.MapIdxW:
                {
                    int after = MapIndexWrite(exec, ip, vals, sp);
                    if (after < 0)
                        goto stop;
                    sp = after;
                    ip++;
                    continue;
                }
                case Opcodes.DeclVar:
                {
                    // A local declared again on each pass of a loop starts from its type's zero.
                    if ((uint)(ip + 4) > last)
                        goto stop;
                    ref var local = ref vals[lo + Unsafe.Add(ref code, ip + 1)];
                    var types = type_refs;
                    int t =
                        Unsafe.Add(ref code, ip + 2)
                        | (Unsafe.Add(ref code, ip + 3) << 8)
                        | (Unsafe.Add(ref code, ip + 4) << 16);
                    if ((uint)t >= (uint)types.Length)
                        goto stop;
                    var type = types[t];
                    var old = local._refc;
                    // A text starts empty; a local that held the empty text already is left as it is, where
                    // clearing it first and writing it again paid the collector's barrier on every pass.
                    if (ReferenceEquals(type, Types.String))
                    {
                        SetType(ref local, type);
                        local.num = 0;
                        if (!ReferenceEquals(local.obj, ""))
                            local.obj = "";
                        if (old != null)
                            local._refc = null;
                    }
                    else
                        Scalar(ref local, type, 0);
                    ip += 5;
                    if (old != null)
                        Release(exec, ip, sp, old);
                    continue;
                }
                case Opcodes.GetAttr:
                {
                    // A list's count, known by its member, here; a text's length, a map's count and a bound
                    // object's field out of the loop.
                    if ((uint)(ip + 2) > last)
                        goto stop;
                    ref var obj = ref vals[sp - 1];
                    int member = Unsafe.Add(ref code, ip + 1) | (Unsafe.Add(ref code, ip + 2) << 8);
                    if (
                        obj.obj is ValList list
                        && obj.type is GenericArrayTypeSymbol { _all_members: { } members } g
                        && (uint)member < (uint)members.Length
                        && ReferenceEquals(members[member], g.count_field)
                    )
                    {
                        var held = obj._refc;
                        Scalar(ref obj, Types.Int, list.Count);
                        if (held != null)
                            Release(exec, ip, sp, held);
                        ip += 3;
                        continue;
                    }
                    if (!ReadMemberInPlace(exec, ref obj, member, ip, sp))
                        goto case Opcodes.SetAttr;
                    ip += 3;
                    continue;
                }
                case Opcodes.SetVarAttr:
                {
                    // A value written into a field of a bound object held in a local, through its setter.
                    if (vm.debugger != null || sp == 0 || (uint)(ip + 3) > last)
                        goto case Opcodes.SetAttr;
                    int member = Unsafe.Add(ref code, ip + 2) | (Unsafe.Add(ref code, ip + 3) << 8);
                    if (
                        !WriteLocalFieldInPlace(exec, ref vals[lo + Unsafe.Add(ref code, ip + 1)], member, ip, vals, sp)
                    )
                        goto case Opcodes.SetAttr;
                    sp--;
                    ip += 4;
                    continue;
                }
                case Opcodes.CallMethodNative:
                {
                    if (vm.debugger != null || (uint)(ip + 6) > last)
                        goto stop;
                    int listed = ListMethod(exec, bytes, ip, vals, sp);
                    if (listed >= 0)
                    {
                        sp = listed;
                        ip += 7;
                        continue;
                    }
                    int after = MethodInPlace(exec, bytes, ip, vals, sp);
                    if (after == -1)
                        goto case Opcodes.SetAttr;
                    if (after < 0)
                    {
                        sp_ref = exec.stack.sp;
                        return -1;
                    }
                    sp = after;
                    ip += 7;
                    if (!ReferenceEquals(exec.stack.vals, vals))
                        goto stop;
                    continue;
                }
                case Opcodes.ArrAddInplace:
                {
                    // An item of a list written out in the code, `[a, b, c]`, added where the list lies.
                    if (vm.debugger != null)
                        goto stop;
                    int after = AppendInPlace(vals, sp);
                    if (after < 0)
                        goto case Opcodes.SetAttr;
                    sp = after;
                    ip++;
                    continue;
                }
                case Opcodes.MapAddInplace:
                {
                    // An entry of a map written out in the code, `{"a": 1}`, put where the map lies.
                    if (vm.debugger != null)
                        goto stop;
                    int after = MapIndexWrite(exec, ip, vals, sp, literal: true);
                    if (after < 0)
                        goto case Opcodes.SetAttr;
                    sp = after;
                    ip++;
                    continue;
                }
                case Opcodes.SetAttr:
                case Opcodes.GetVarAttr:
                case Opcodes.SetAttrPeek:
                case Opcodes.GetRefAttr:
                case Opcodes.SetRefAttr:
                case Opcodes.GetGVarAttr:
                case Opcodes.SetGVarAttr:
                case Opcodes.TypeIs:
                case Opcodes.Typeof:
                case Opcodes.New:
                case Opcodes.Concat:
                case Opcodes.GetFuncPtr:
                case Opcodes.GetFuncNativePtr:
                case Opcodes.GetFuncIpPtr:
                case Opcodes.GetFuncLocalPtr:
                case Opcodes.MakeRef:
                case Opcodes.CallGlobNative:
                case Opcodes.CallNative:
                case Opcodes.CallVarMethodNative:
                {
                    // Work on the stack alone (fields, casts, texts, function values, new objects) and calls of
                    // natives run through their handlers without leaving the loop, with the state written back
                    // first as a handler expects it; whatever one changes beyond the stack ends the loop.
                    if (vm.debugger != null)
                        goto stop;
                    int length = HandlerLengths[Unsafe.Add(ref code, ip)];
                    if (length == 0 || (uint)(ip + length - 1) > last)
                        goto stop;
                    int after = NativeStep(exec, ip, length, sp);
                    if (after < 0)
                    {
                        sp_ref = exec.stack.sp;
                        return -1;
                    }
                    sp = after;
                    ip += length;
                    if (!ReferenceEquals(exec.stack.vals, vals))
                        goto stop;
                    continue;
                }
                case Opcodes.Equal:
                {
                    // A value tested against null or another, as a guard before a call is: both let go in place,
                    // the upper first, as the full step does.
                    ref var r = ref vals[sp - 1];
                    ref var l = ref vals[sp - 2];
                    // A null against an object, or two of one type, answered here; the rest by the machine's rule.
                    object? lobj = l.obj,
                        robj = r.obj;
                    bool eq =
                        lobj == null
                            ? robj == null && l.num == r.num && (ReferenceEquals(l.type, r.type) || l.IsDataEqual(r))
                            : robj != null && (ReferenceEquals(lobj, robj) ? l.num == r.num : l.IsDataEqual(r));
                    var upper = r._refc;
                    var lower = l._refc;
                    ClearRefs(ref r);
                    sp--;
                    Scalar(ref l, Types.Bool, eq ? 1 : 0);
                    if (upper != null)
                        Release(exec, ip, sp, upper);
                    if (lower != null)
                        Release(exec, ip, sp, lower);
                    ip++;
                    continue;
                }
                case Opcodes.UnaryNot:
                {
                    ref var t = ref vals[sp - 1];
                    t.num = t.num == 1 ? 0 : 1;
                    ip++;
                    // `if (!x)` and `!x && y`: the branch on it follows at once, without going round the dispatch.
                    if ((uint)ip <= last)
                    {
                        var after = (Opcodes)Unsafe.Add(ref code, ip);
                        if (after == Opcodes.JumpZ)
                            goto case Opcodes.JumpZ;
                        if (after is Opcodes.JumpPeekZ or Opcodes.JumpPeekNZ)
                            goto case Opcodes.JumpPeekZ;
                    }
                    continue;
                }
                case Opcodes.UnaryNeg:
                {
                    ref var t = ref vals[sp - 1];
                    t.num = -t.num;
                    ip++;
                    continue;
                }
                case Opcodes.UnaryBitNot:
                {
                    ref var t = ref vals[sp - 1];
                    t.num = ~Num.ToInt32(t.num);
                    ip++;
                    continue;
                }
                case Opcodes.BitOr:
                case Opcodes.BitAnd:
                case Opcodes.BitShr:
                case Opcodes.BitShl:
                case Opcodes.And:
                case Opcodes.Or:
                {
                    // Two numbers made one, as arithmetic is, and taken at once by a store after it.
                    double r = vals[--sp].num;
                    ref var l = ref vals[sp - 1];
                    l.num = Bitwise(Unsafe.Add(ref code, ip), l.num, r);
                    int stored = StoreScalarNext(ref code, ip + 1, last, ref l, vals, lo);
                    if (stored != ip + 1)
                        sp--;
                    ip = stored;
                    continue;
                }
                case Opcodes.EqualString:
                {
                    // Two texts compared, the branch on it taken at once; texts hold no count.
                    ref var r = ref vals[sp - 1];
                    ref var l = ref vals[sp - 2];
                    if (r._refc != null || l._refc != null)
                        goto stop;
                    bool eq = string.Equals(l.obj as string, r.obj as string, StringComparison.Ordinal);
                    r.obj = null;
                    sp--;
                    l.obj = null;
                    int branched = ComparedAt(ref code, ip, last, ref l, eq);
                    if (branched != ip + 1)
                        sp--;
                    ip = branched;
                    continue;
                }
                case Opcodes.TypeCast:
                {
                    // A number made whole: `int(x)` and the division it mostly follows.
                    if ((uint)(ip + 4) > last)
                        goto stop;
                    var types = type_refs;
                    int t =
                        Unsafe.Add(ref code, ip + 1)
                        | (Unsafe.Add(ref code, ip + 2) << 8)
                        | (Unsafe.Add(ref code, ip + 3) << 16);
                    ref var top = ref vals[sp - 1];
                    if ((uint)t >= (uint)types.Length || !NoRefs(ref top))
                        goto case Opcodes.SetAttr;
                    var target = types[t];
                    // The top holds no object: its type and number are all there is to write.
                    if (ReferenceEquals(target, Types.Int))
                    {
                        if (!ReferenceEquals(top.type, Types.Int))
                            top.type = Types.Int;
                        top.num = Math.Truncate(top.num);
                    }
                    // `float(n)` and any other cast but to text keeps the number; the flag says whether the type
                    // goes with it.
                    else if (ReferenceEquals(target, Types.String))
                    {
                        // `string(n)`: the number's text takes its place.
                        if (!ReferenceEquals(top.type, Types.String))
                            NumberToText(ref top);
                    }
                    else if (Unsafe.Add(ref code, ip + 4) == 1)
                        SetType(ref top, target);
                    ip += 5;
                    if ((uint)ip <= last && Unsafe.Add(ref code, ip) == (byte)Opcodes.Constant)
                        goto case Opcodes.Constant;
                    continue;
                }
                case Opcodes.TypeAs:
                {
                    // `x as T` of a value that is a T keeps the value where it is, with T as its type where the
                    // instruction asks for it; one that is not, or a host's type, goes through the handler.
                    if ((uint)(ip + 4) > last)
                        goto stop;
                    int t =
                        Unsafe.Add(ref code, ip + 1)
                        | (Unsafe.Add(ref code, ip + 2) << 8)
                        | (Unsafe.Add(ref code, ip + 3) << 16);
                    ref var top = ref vals[sp - 1];
                    if (!IsScriptType(type_refs, t, top.type))
                        goto case Opcodes.SetAttr;
                    if (Unsafe.Add(ref code, ip + 4) == 1)
                        SetType(ref top, type_refs[t]);
                    ip += 5;
                    continue;
                }
                // Everything else stops the loop. Naming each instruction gives the switch one jump table.
                case (Opcodes)0:
                case Opcodes.Frame:
                {
                    // The entry of a function a handler called (a method, a host's callback): its locals start
                    // below its arguments on this same stack, as the full step puts them, and the run goes on in it.
                    if (!whole || (uint)(ip + 2) > last || !ReferenceEquals(exec.stack.vals, vals))
                        goto stop;
                    ref var f = ref exec.frames[exec.regions[exec.regions_count - 1].frame_idx];
                    int locals = Unsafe.Add(ref code, ip + 1);
                    int offset = sp - f.args_info.CountArgs();
                    if (offset < 0 || offset + locals > vals.Length)
                        goto stop;
                    f.locals_vars_num = locals;
                    f.return_vars_num = Unsafe.Add(ref code, ip + 2);
                    if (!ReferenceEquals(f.locals, exec.stack))
                        f.locals = exec.stack;
                    f.locals_offset = offset;
                    sp = offset + locals;
                    lo = offset;
                    ip += 3;
                    continue;
                }
                case Opcodes.Nop:
                case Opcodes.Call:
                case Opcodes.CallMethod:
                case Opcodes.CallMethodIface:
                case Opcodes.CallMethodIfaceNative:
                case Opcodes.CallMethodVirt:
                case Opcodes.CallFuncPtr:
                case Opcodes.CallGVarMethodNative:
                case Opcodes.DefArg:
                case Opcodes.Scope:
                case Opcodes.Defer:
                case Opcodes.Paral:
                case Opcodes.ParalAll:
                case Opcodes.SetUpval:
                case (Opcodes)89:
                case (Opcodes)90:
                case (Opcodes)91:
                case (Opcodes)95:
                default:
                    goto stop;
            }
        }
        stop:
        sp_ref = sp;
        return ip;
    }

    /// <summary>
    /// The frame of a call of a function of the loop's module at <paramref name="target"/>, entered as far as the
    /// callee's <c>Frame</c> instruction would take it, with its locals from <paramref name="offset"/> on; false,
    /// with nothing changed, where the full call must make it (a full frame or region array, locals past the
    /// stack, no function there).
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool EnterCall(ExecState exec, byte[] bytes, int ip, uint last, int target, uint args, int offset, int size)
    {
        if ((uint)(target + 2) > last || ByteAt(bytes, target) != (byte)Opcodes.Frame || offset < 0)
            return false;
        int locals = ByteAt(bytes, target + 1);
        var frames = exec.frames;
        int fc = exec.frames_count;
        int rc = exec.regions_count;
        var regions = exec.regions;
        if (offset + locals > size || fc == frames.Length || rc == regions.Length)
            return false;
        ref var caller = ref frames[regions[rc - 1].frame_idx];
        if (caller.module == null)
            return false;
        frames[fc]
            .EnterFrom(ref caller, target, ip + 7, rc, args, locals, ByteAt(bytes, target + 2), exec.stack, offset);
        ref var r = ref regions[rc];
        r.frame_idx = fc;
        r.min_ip = -1;
        r.max_ip = VM.STOP_IP;
        exec.regions_count = rc + 1;
        exec.frames_count = fc + 1;
        return true;
    }

    /// <summary>
    /// The return at <paramref name="ip"/> of a frame above the one the run started in, whether the loop or a
    /// handler entered it: its locals are let go and its results moved down to where they start. Answers the ip to
    /// go on at in the caller, with <paramref name="back_lo"/> where the caller's locals start and
    /// <paramref name="results"/> the number of results; -1, with nothing changed, where the full return must make
    /// it: the frame's region must be the top one and hold no deferred blocks, and the caller must be at a whole
    /// region of this same code, so that the bounds and locals the loop reads on stay true.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int LeaveCall(
        ExecState exec,
        byte[] bytes,
        int ip,
        Val[] vals,
        int lo,
        int sp,
        int floor,
        out int back_lo,
        out int results
    )
    {
        back_lo = 0;
        results = 0;
        int fc = exec.frames_count - 1;
        if (fc < floor)
            return -1;
        ref var f = ref exec.frames[fc];
        int rc = f.region_offset_idx;
        var regions = exec.regions;
        if (
            rc < 1
            || rc != exec.regions_count - 1
            || regions[rc].frame_idx != fc
            || regions[rc].defers is { count: > 0 }
        )
            return -1;
        ref var back_region = ref regions[rc - 1];
        if (back_region.min_ip != -1 || back_region.max_ip != VM.STOP_IP)
            return -1;
        ref var back = ref exec.frames[back_region.frame_idx];
        if (
            back.locals is not { } back_locals
            || !ReferenceEquals(back_locals.vals, vals)
            || !(ReferenceEquals(back.ops, bytes) || ReferenceEquals(back.bytecode, bytes))
        )
            return -1;
        int n = f.return_vars_num;
        int end = lo + f.locals_vars_num;
        if (sp < n || end > vals.Length)
            return -1;
        LeaveLocals(exec, ref f, ip, vals, lo, end, sp, n);
        exec.regions_count = rc;
        exec.frames_count = fc;
        back_lo = back.locals_offset;
        results = n;
        return f.return_ip + 1;
    }

    /// <summary>
    /// A returning frame's locals let go as the full return lets them go (counts are only given back, and whatever an
    /// object held goes back to its pool, which runs no script), and its <paramref name="n"/> results moved down over
    /// them.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void LetLocalsGo(ExecState exec, int ip, Val[] vals, int lo, int end, int sp, int n)
    {
        for (int i = lo; i < end; i++)
        {
            ref var local = ref vals[i];
            if (local._refc is { } held)
            {
                local._refc = null;
                local.obj = null;
                Release(exec, ip, sp, held);
            }
            else if (local.obj != null)
                local.obj = null;
        }
        for (int i = 0; i < n; i++)
        {
            int dst = lo + i,
                src = sp - n + i;
            if (dst >= src)
                continue;
            ref var s = ref vals[src];
            Copy(ref vals[dst], ref s);
            s._refc = null;
            s.obj = null;
        }
    }

    /// <summary>
    /// A returning frame's locals let go as <see cref="LetLocalsGo"/> does, the cells of a function value it holds
    /// taken out uncounted first and the value's count given back after.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void LeaveLocals(ExecState exec, ref VM.Frame f, int ip, Val[] vals, int lo, int end, int sp, int n)
    {
        if (!f.holds_closure)
        {
            LetLocalsGo(exec, ip, vals, lo, end, sp, n);
            return;
        }
        var fp = f.DropCells(vals);
        LetLocalsGo(exec, ip, vals, lo, end, sp, n);
        // Mostly another holder keeps the value: only its count moves.
        if (fp._refs > 1)
            fp._refs--;
        else
            ReleaseWritten(exec, ip, lo + n, fp);
    }

    /// <summary>
    /// The return of a frame this same run of the loop entered: its locals let go and its results moved down as
    /// <see cref="LeaveCall"/> does, without the checks of its caller that a frame entered elsewhere needs.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int LeaveOwnCall(ExecState exec, int ip, Val[] vals, int lo, int sp, out int back_lo, out int results)
    {
        int fc = exec.frames_count - 1;
        var frames = exec.frames;
        ref var f = ref frames[fc];
        int n = f.return_vars_num;
        int end = lo + f.locals_vars_num;
        int rc = f.region_offset_idx;
        if (sp < n || (uint)end > (uint)vals.Length)
        {
            back_lo = 0;
            results = 0;
            return -1;
        }
        LeaveLocals(exec, ref f, ip, vals, lo, end, sp, n);
        exec.regions_count = rc;
        exec.frames_count = fc;
        back_lo = frames[exec.regions[rc - 1].frame_idx].locals_offset;
        results = n;
        return f.return_ip + 1;
    }

    /// <summary>
    /// A call through the function value below the arguments of the instruction at <paramref name="ip"/>, for the
    /// loop: a value of the loop's module runs translated where it lies, or has its frame entered as a call of the
    /// module's own function is, its captured variables put in its locals first. Answers the ip to go on at, or -1
    /// when the call is left to its handler, with nothing run. Kept out of the loop, whose budget for inlining goes
    /// to its common steps.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int CallValue(
        ExecState exec,
        byte[] bytes,
        int ip,
        uint last,
        Val[] vals,
        ref int sp,
        NumericFunctions? translations,
        Module? own_module
    )
    {
        uint args = (uint)(
            ByteAt(bytes, ip + 1)
            | (ByteAt(bytes, ip + 2) << 8)
            | (ByteAt(bytes, ip + 3) << 16)
            | (ByteAt(bytes, ip + 4) << 24)
        );
        int offset = sp - (int)(args & FuncArgsInfo.ARGS_NUM_MASK) - 1;
        if (offset < 0 || vals[offset].obj is not VM.FuncPtr fp || fp.native != null || own_module == null)
            return -1;
        if (!ReferenceEquals(fp.module, own_module))
            return CallOtherModuleValue(exec, fp, ip, args, vals, ref sp);
        int target = fp.func_ip;
        if ((uint)(target + 2) > last || ByteAt(bytes, target) != (byte)Opcodes.Frame)
            return -1;
        int locals = ByteAt(bytes, target + 1);
        var frames = exec.frames;
        int fc = exec.frames_count;
        int rc = exec.regions_count;
        var regions = exec.regions;
        if (offset + locals > vals.Length || fc == frames.Length || rc == regions.Length)
            return -1;
        bool captured = fp.upvals.Count != 0;
        if (captured && !UpvalsFit(fp, offset, vals.Length))
            return -1;
        // A function the translation has refused for good goes on to its frame without the look.
        if (translations != null && !translations.Refused(target))
        {
            int called_sp = sp;
            if (CallTranslatedValue(exec, fp, ip, args, vals, offset, ref called_sp, captured))
            {
                sp = called_sp;
                return ip + 5;
            }
        }
        // Let go already where a function that captured nothing was looked for in the translations.
        var ptr_count = vals[offset]._refc;
        // A value that captured cells alone has its count moved to the frame, which keeps the value and so its
        // cells alive: the cells go to the locals uncounted, and the one count goes back at the frame's exit.
        bool held = captured && fp.cells_only && ReferenceEquals(ptr_count, fp) && fp._refs > 0;
        EnterValueFrame(exec, fp, vals, offset, sp, ip, args, locals, ByteAt(bytes, target + 2), held);
        sp = offset + locals;
        if (held)
            return target + 3;
        // The value's count is its own, and the frame's captured variables keep what it captured alive.
        if (ReferenceEquals(ptr_count, fp) && fp._refs > 1)
            fp._refs--;
        else if (ptr_count != null)
            Release(exec, target + 3, sp, ptr_count);
        return target + 3;
    }

    /// <summary>
    /// A call through a value made in another module, for the loop: run translated where it lies, the value kept in
    /// its slot while it runs and let go after, or left to the handler (-1), which enters its module's frame, with
    /// nothing run.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int CallOtherModuleValue(ExecState exec, VM.FuncPtr fp, int ip, uint args, Val[] vals, ref int sp)
    {
        if (
            fp.module?.decl.compiled is not { } compiled
            || NumericFunctions.Of(compiled) is not { } table
            || table.Refused(fp.func_ip)
            || !UpvalsFit(fp, sp - (int)(args & FuncArgsInfo.ARGS_NUM_MASK) - 1, vals.Length)
        )
            return -1;
        int called_sp = sp;
        if (
            !CallTranslatedValue(
                exec,
                fp,
                ip,
                args,
                vals,
                sp - (int)(args & FuncArgsInfo.ARGS_NUM_MASK) - 1,
                ref called_sp,
                captured: true
            )
        )
            return -1;
        sp = called_sp;
        return ip + 5;
    }

    /// <summary>
    /// The call through <paramref name="fp"/> run translated, on its arguments where they lie, its result moved down
    /// into the value's slot; false where it is not translated, with its arguments as they were and the value let go
    /// and its slot emptied where it captured nothing. Kept out of <see cref="CallValue"/>: what it holds on its own
    /// frame would be cleared on every call that runs on frames instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool CallTranslatedValue(
        ExecState exec,
        VM.FuncPtr fp,
        int ip,
        uint args,
        Val[] vals,
        int offset,
        ref int sp,
        bool captured
    )
    {
        var module = fp.module!;
        int target = fp.func_ip;
        var ptr_count = vals[offset]._refc;
        int called_sp = sp;
        if (!captured)
        {
            // A function that captured nothing runs as a direct call of it would; the value is let go first, as
            // the frame's entry lets it go, and its slot emptied, so that a failure's reset finds nothing held
            // there.
            ClearRefs(ref vals[offset]);
            if (ptr_count != null)
                Release(exec, ip, sp, ptr_count);
            if (!NumericFunctions.TryCall(exec, module, target, args, vals, ref called_sp, ip + 4))
                return false;
            sp = ResultDown(vals, offset, called_sp);
            return true;
        }
        // A closure reads its captured variables through the cells the value holds; the value stays in its slot
        // while it runs, so that a failure's reset lets it go, and is let go after, as the frame's exit would.
        if (!NumericFunctions.TryCall(exec, module, target, args, vals, ref called_sp, ip + 4, closure: fp))
            return false;
        ClearRefs(ref vals[offset]);
        sp = ResultDown(vals, offset, called_sp);
        if (ptr_count != null)
            Release(exec, ip + 5, sp, ptr_count);
        return true;
    }

    /// <summary>
    /// Whether a value of <paramref name="type"/> is of the script type at <paramref name="index"/> of
    /// <paramref name="types"/>, as a cast tells it; false for a host's type, whose test looks at the object.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool IsScriptType(IType?[] types, int index, IType? type)
    {
        if ((uint)index >= (uint)types.Length || types[index] is not { } target || target is INativeType)
            return false;
        return ReferenceEquals(type, target) || Types.Is(type, target);
    }

    /// <summary>
    /// The count of the list a local holds when the instruction after the one reading it, at <paramref name="ip"/>,
    /// reads the list's count; -1 otherwise.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int CountOfLocalList(ref byte code, int ip, uint last, ref Val src)
    {
        if (
            (uint)(ip + 4) > last
            || Unsafe.Add(ref code, ip + 2) != (byte)Opcodes.GetAttr
            || src.obj is not ValList list
            || src.type is not GenericArrayTypeSymbol { _all_members: { } members } g
        )
            return -1;
        int member = Unsafe.Add(ref code, ip + 3) | (Unsafe.Add(ref code, ip + 4) << 8);
        return (uint)member < (uint)members.Length && ReferenceEquals(members[member], g.count_field) ? list.Count : -1;
    }

    /// <summary>
    /// Where a test against null that follows a local's read ends: a null `Constant` and `Equal` (the ip after
    /// them), or those and the `UnaryNot` of `!=` (one byte further); -1 for anything else or past the region.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int NullTestOf(ref byte code, int at, uint last, Const[] consts)
    {
        if (
            (uint)(at + 4) > last
            || Unsafe.Add(ref code, at) != (byte)Opcodes.Constant
            || Unsafe.Add(ref code, at + 4) != (byte)Opcodes.Equal
            || consts[
                Unsafe.Add(ref code, at + 1)
                    | (Unsafe.Add(ref code, at + 2) << 8)
                    | (Unsafe.Add(ref code, at + 3) << 16)
            ].type != ConstType.NIL
        )
            return -1;
        return (uint)(at + 5) <= last && Unsafe.Add(ref code, at + 5) == (byte)Opcodes.UnaryNot ? at + 6 : at + 5;
    }

    // Each instruction's length by its opcode, for those the loop runs through their handlers.
    static readonly byte[] HandlerLengths = MakeHandlerLengths();

    static byte[] MakeHandlerLengths()
    {
        var lengths = new byte[256];
        for (int op = 1; op < (int)Opcodes.MAX; op++)
            lengths[op] = (byte)OpcodeLayout.Length((Opcodes)op);
        return lengths;
    }

    // A list, map or function value that is alive only has its count moved here: nothing can fail or be let go.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Retain(ExecState exec, int ip, int sp, IRefcounted refc)
    {
        if (refc is ValList { _refs: > 0 } list)
            list._refs++;
        else if (refc is ValMap { _refs: > 0 } map)
            map._refs++;
        else if (refc is VM.FuncPtr { _refs: > 0 } fp)
            fp._refs++;
        else if (refc is ValRef { _refs: > 0 } cell)
            cell._refs++;
        else
            RetainWritten(exec, ip, sp, refc);
    }

    // As for a retain, while another count is still held.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Release(ExecState exec, int ip, int sp, IRefcounted refc)
    {
        if (refc is ValList { _refs: > 1 } list)
            list._refs--;
        else if (refc is ValMap { _refs: > 1 } map)
            map._refs--;
        else if (refc is VM.FuncPtr { _refs: > 1 } fp)
            fp._refs--;
        else if (refc is ValRef { _refs: > 1 } cell)
            cell._refs--;
        else
            ReleaseWritten(exec, ip, sp, refc);
    }

    // The state is written back first, for the error of a count gone wrong.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void RetainWritten(ExecState exec, int ip, int sp, IRefcounted refc)
    {
        exec.ip = ip;
        exec.stack.sp = sp;
        refc.Retain();
    }

    // As for a retain; a count that reaches zero sends its object back to its pool.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void ReleaseWritten(ExecState exec, int ip, int sp, IRefcounted refc)
    {
        exec.ip = ip;
        exec.stack.sp = sp;
        refc.Release();
    }

    /// <summary>
    /// Runs the native call at <paramref name="ip"/> through its handler; answers the stack pointer after it, or -1
    /// when the call changed more than the stack (a wait, a failure, a frame), with the state as the handler left it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int NativeStep(ExecState exec, int ip, int length, int sp)
    {
        exec.ip = ip;
        exec.stack.sp = sp;
        int regions = exec.regions_count,
            frames = exec.frames_count;
        ref var region = ref exec.regions[regions - 1];
        ref var frame = ref exec.frames[region.frame_idx];
        var code = frame.bytecode;
        op_handlers[code[ip]]!(exec.vm, exec, ref region, ref frame, code);
        if (
            exec.coroutine != null
            || exec.status != ExecStatus.SUCCESS
            || exec.vm.debugger != null
            || exec.regions_count != regions
            || exec.frames_count != frames
            || exec.ip != ip + length - 1
        )
        {
            return -1;
        }
        return exec.stack.sp;
    }

    /// <summary>
    /// A bound method called from the loop in place: the object's class is looked up straight from its slot, and a
    /// method with an in-place form runs on the stack's slots without the handler's decoding and pops. Answers the
    /// stack pointer after it; -1 when the call is not one for this (nothing has run), -2 when it ran and changed more
    /// than the stack, with the state as a handler would have left it.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int MethodInPlace(ExecState exec, byte[] bytes, int ip, Val[] vals, int sp)
    {
        int member = ByteAt(bytes, ip + 1) | (ByteAt(bytes, ip + 2) << 8);
        uint args = (uint)(
            ByteAt(bytes, ip + 3)
            | (ByteAt(bytes, ip + 4) << 8)
            | (ByteAt(bytes, ip + 5) << 16)
            | (ByteAt(bytes, ip + 6) << 24)
        );
        int at = sp - (int)(args & FuncArgsInfo.ARGS_NUM_MASK) - 1;
        if (
            at < 0
            || vals[at].type is not ClassSymbol { _all_members: { } members }
            || (uint)member >= (uint)members.Length
            || members[member] is not FuncSymbolNative { in_place: { } call, in_place_self: true } fsn
            || args != (uint)fsn.in_place_args
        )
            return -1;
        var st = exec.stack;
        // As the handler leaves them: the ip on the instruction's last byte, for a failure's line.
        exec.ip = ip + 6;
        st.sp = sp;
        exec.self_val_vals = st;
        exec.self_val_idx = at;
        int regions = exec.regions_count,
            frames = exec.frames_count;
        call(exec, at);
        if (
            exec.coroutine != null
            || exec.status != ExecStatus.SUCCESS
            || exec.regions_count != regions
            || exec.frames_count != frames
        )
            return -2;
        return st.sp;
    }

    /// <summary>
    /// <c>Add</c> and <c>RemoveAt</c> of the language's own list called from the loop, as their natives do them:
    /// an added value's count moves into the list, a removed element's count is let go. Answers the stack pointer
    /// after the call, or -1 when it is another call or one that must fail, which the handler then makes.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int ListMethod(ExecState exec, byte[] bytes, int ip, Val[] vals, int sp)
    {
        int member = ByteAt(bytes, ip + 1) | (ByteAt(bytes, ip + 2) << 8);
        uint args = (uint)(
            ByteAt(bytes, ip + 3)
            | (ByteAt(bytes, ip + 4) << 8)
            | (ByteAt(bytes, ip + 5) << 16)
            | (ByteAt(bytes, ip + 6) << 24)
        );
        if (args != 1 || sp < 2)
            return -1;
        ref var arr = ref vals[sp - 2];
        ref var arg = ref vals[sp - 1];
        if (arr.obj is ValMap)
            return MapContains(exec, member, ip, vals, sp);
        if (
            arr.obj is not ValList list
            || arr.type is not GenericArrayTypeSymbol { _all_members: { } members } g
            || (uint)member >= (uint)members.Length
        )
            return -1;
        var called = members[member];
        IRefcounted? gone;
        if (ReferenceEquals(called, g.add_method))
        {
            list.lst.Add(arg);
            gone = null;
        }
        else if (ReferenceEquals(called, g.remove_at_method) && arg._refc == null)
        {
            int k = (int)arg.num;
            if ((uint)k >= (uint)list.lst.Count)
                return -1;
            gone = list.lst[k]._refc;
            list.lst.RemoveAt(k);
        }
        else
            return -1;
        var held = arr._refc;
        ClearRefs(ref arg);
        ClearRefs(ref arr);
        sp -= 2;
        // As the handler leaves them: the ip on the instruction's last byte, for a failure's line.
        exec.ip = ip + 6;
        exec.stack.sp = sp;
        if (gone != null)
            Release(exec, exec.ip, sp, gone);
        if (held != null)
            Release(exec, exec.ip, sp, held);
        return sp;
    }

    /// <summary>
    /// <c>m[k]</c> of the language's own map with the map and a key without a count on the stack, as its handler
    /// does it: the value found (counted once more) or a zero takes the map's slot. Answers the stack pointer
    /// after it, or -1 for the handler.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int MapIndex(ExecState exec, int ip, Val[] vals, int sp)
    {
        if (sp < 2)
            return -1;
        ref var m = ref vals[sp - 2];
        ref var key = ref vals[sp - 1];
        if (OwnMap(ref m) is not { } map || key._refc != null)
            return -1;
        int i = map.IndexOf(in key);
        var found = i < 0 ? default : map.ValueAt(i);
        found._refc?.Retain();
        var held = m._refc;
        ClearRefs(ref key);
        Copy(ref m, ref found);
        sp--;
        exec.ip = ip;
        exec.stack.sp = sp;
        if (held != null)
            Release(exec, exec.ip, sp, held);
        return sp;
    }

    /// <summary>
    /// <c>m[k] = v</c> of the language's own map with the value, the map and a key without a count on the stack, or
    /// with <paramref name="literal"/> an entry of a map written out in the code, `{"a": 1}`, with the map, the key
    /// and the value, as the map's "Add" puts it: the value's count moves into the map and a value it replaces is
    /// let go; the map is let go, or for a literal stays below for the next entry. Answers the stack pointer after
    /// it, or -1 for the handler.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int MapIndexWrite(ExecState exec, int ip, Val[] vals, int sp, bool literal = false)
    {
        if (sp < 3)
            return -1;
        ref var m = ref vals[literal ? sp - 3 : sp - 2];
        ref var key = ref vals[literal ? sp - 2 : sp - 1];
        ref var v = ref vals[literal ? sp - 1 : sp - 3];
        if (OwnMap(ref m) is not { } map || key._refc != null)
            return -1;
        int i = map.FindOrAdd(in key, out bool exists);
        var old = exists ? map.EntryAt(i).vrefc : null;
        map.SetValue(i, in v);
        ClearRefs(ref v);
        ClearRefs(ref key);
        IRefcounted? held = null;
        if (!literal)
        {
            held = m._refc;
            ClearRefs(ref m);
        }
        sp -= literal ? 2 : 3;
        exec.ip = ip;
        exec.stack.sp = sp;
        if (old != null)
            Release(exec, exec.ip, sp, old);
        if (held != null)
            Release(exec, exec.ip, sp, held);
        return sp;
    }

    // The cell of the global an instruction names, of the module running on top; null for the handler's error.
    static ValRef? GlobalCell(ExecState exec, byte[] bytes, int ip)
    {
        var module = exec.frames[exec.regions[exec.regions_count - 1].frame_idx].module;
        int global = ByteAt(bytes, ip + 1) | (ByteAt(bytes, ip + 2) << 8) | (ByteAt(bytes, ip + 3) << 16);
        var gvars = module?.gvars.vals;
        return gvars != null && (uint)global < (uint)gvars.Length ? gvars[global]._refc as ValRef : null;
    }

    /// <summary>
    /// `GetAttr` of the value on top in place, for what the loop leaves to here: a text's length, a map's count and
    /// a bound object's field, read through its getter with the state written back first. False for the handler.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool ReadMemberInPlace(ExecState exec, ref Val obj, int member, int ip, int sp)
    {
        if (obj.obj is string text && ReferenceEquals(obj.type, Types.String))
        {
            if (
                Types.String._all_members is not { } text_members
                || (uint)member >= (uint)text_members.Length
                || !ReferenceEquals(text_members[member], StringMembers.CountField)
                || obj._refc != null
            )
                return false;
            Scalar(ref obj, Types.Int, text.Length);
            return true;
        }
        if (obj.obj is ValMap && MapCountInPlace(exec, ref obj, member, ip, sp))
            return true;
        if (exec.vm.debugger != null || BoundField(ref obj, member) is not { getter: { } get } fld)
            return false;
        exec.ip = ip + 2;
        exec.stack.sp = sp;
        ReadBoundField(exec, ref obj, fld, get);
        return true;
    }

    /// <summary>
    /// `SetVarAttr` of a bound object in a local, through the field's setter with the state written back first:
    /// the value on top is popped into it. False for the handler.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool WriteLocalFieldInPlace(ExecState exec, ref Val obj, int member, int ip, Val[] vals, int sp)
    {
        if (BoundField(ref obj, member) is not { setter: { } set } fld)
            return false;
        exec.ip = ip + 3;
        exec.stack.sp = sp - 1;
        WriteBoundField(exec, ref obj, fld, set, ref vals[sp - 1]);
        return true;
    }

    /// <summary>
    /// The frame of a call through <paramref name="fp"/> that runs on frames, entered as the full call enters it:
    /// its arguments moved down over the value at <paramref name="offset"/>, its captured variables put in its
    /// locals, and its frame and region pushed; part of the call out of the loop.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void EnterValueFrame(
        ExecState exec,
        VM.FuncPtr fp,
        Val[] vals,
        int offset,
        int sp,
        int ip,
        uint args,
        int locals,
        int returns,
        bool held
    )
    {
        for (int i = offset; i < sp - 1; i++)
            Copy(ref vals[i], ref vals[i + 1]);
        ClearRefs(ref vals[sp - 1]);
        sp--;
        if (held)
            PutCells(fp, vals, offset);
        else if (fp.upvals.Count != 0)
            PutUpvals(exec, ip, sp, fp, vals, offset);
        var frames = exec.frames;
        var regions = exec.regions;
        int fc = exec.frames_count;
        int rc = exec.regions_count;
        frames[fc]
            .EnterFrom(
                ref frames[regions[rc - 1].frame_idx],
                fp.func_ip,
                ip + 4,
                rc,
                args,
                locals,
                returns,
                exec.stack,
                offset
            );
        if (held)
        {
            ref var f = ref frames[fc];
            f.holds_closure = true;
            if (!ReferenceEquals(f.closure, fp))
                f.closure = fp;
        }
        ref var r = ref regions[rc];
        r.frame_idx = fc;
        r.min_ip = -1;
        r.max_ip = VM.STOP_IP;
        exec.regions_count = rc + 1;
        exec.frames_count = fc + 1;
    }

    // The cells of a value the frame holds go to their locals as they are: the value keeps them alive.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PutCells(VM.FuncPtr fp, Val[] vals, int offset)
    {
        var held = fp.upvals.Values;
        int n = fp.upvals.Count;
        for (int i = 0; i < n; i++)
        {
            ref var u = ref held[i];
            Copy(ref vals[offset + u.frame_local_idx], ref u.val);
        }
    }

    // Every captured value's local lies within the stack: the highest of them is kept as they are captured.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool UpvalsFit(VM.FuncPtr fp, int offset, int length) => offset + fp.upvals_end <= length;

    // The captured variables go to their locals as the call through the pointer puts them, each counted once more;
    // inlined into the frame's entry, which is out of the loop already.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PutUpvals(ExecState exec, int ip, int sp, VM.FuncPtr fp, Val[] vals, int offset)
    {
        var upvals = fp.upvals;
        var held = upvals.Values;
        int n = upvals.Count;
        for (int i = 0; i < n; i++)
        {
            ref var u = ref held[i];
            // A captured variable's cell is alive while the function value holds it: only its count moves. Any
            // other count is taken with the state written back, for the error of a count gone wrong.
            if (u.val._refc is ValRef { _refs: > 0 } cell)
                cell._refs++;
            else if (u.val._refc is { } other)
                RetainWritten(exec, ip, sp, other);
            Copy(ref vals[offset + u.frame_local_idx], ref u.val);
        }
    }

    /// <summary>
    /// What a call run on its arguments above the emptied slot of the function value gave back, moved down into that
    /// slot; answers the stack pointer after it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int ResultDown(Val[] vals, int offset, int sp)
    {
        for (int i = offset + 1; i < sp; i++)
        {
            ref var result = ref vals[i];
            Copy(ref vals[i - 1], ref result);
            ClearRefs(ref result);
        }
        return sp - 1;
    }

    // Kept out of the loop, as everything it calls.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool CallNumeric(ExecState exec, int target, uint args, Val[] vals, ref int sp, int return_ip)
    {
        ref var caller = ref exec.frames[exec.regions[exec.regions_count - 1].frame_idx];
        var module = caller.module;
        return module != null
            && ReferenceEquals(caller.bytecode, module.decl.compiled.bytecode)
            && NumericFunctions.TryCall(exec, module, target, args, vals, ref sp, return_ip);
    }

    /// <summary>
    /// A byte of code read without a range check: only for bytes of an instruction whose last byte has been checked
    /// to lie within the code, so that a fused instruction pays for one check instead of one per operand byte.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte ByteAt(byte[] bytes, int i) =>
        System.Runtime.CompilerServices.Unsafe.Add(
            ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(bytes),
            (nint)(uint)i
        );

    /// <summary>
    /// The index an indexed run at <paramref name="ip"/> reads, in the given form, and where the run ends; false
    /// where an index local holds more than a number.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IndexOfRun(
        ref byte code,
        int ip,
        int form,
        Val[] lv,
        int lo,
        Const[] consts,
        out double at,
        out int end
    )
    {
        if (form == CountForm)
            return CountIndexOfRun(ref code, ip, lv, lo, consts, out at, out end);
        if (form == 1)
        {
            at = consts[
                Unsafe.Add(ref code, ip + 3)
                    | (Unsafe.Add(ref code, ip + 4) << 8)
                    | (Unsafe.Add(ref code, ip + 5) << 16)
            ].num;
            end = ip + 7;
            return true;
        }
        ref var i = ref lv[lo + Unsafe.Add(ref code, ip + 3)];
        at = 0;
        end = 0;
        if (!NoRefs(ref i))
            return false;
        if (form == 0)
        {
            at = i.num;
            end = ip + 5;
        }
        else if (form == 2)
        {
            double r = consts[
                Unsafe.Add(ref code, ip + 5)
                    | (Unsafe.Add(ref code, ip + 6) << 8)
                    | (Unsafe.Add(ref code, ip + 7) << 16)
            ].num;
            at = Arithmetic(Unsafe.Add(ref code, ip + 8), i.num, r);
            end = ip + 10;
        }
        else
        {
            ref var j = ref lv[lo + Unsafe.Add(ref code, ip + 5)];
            if (!NoRefs(ref j) || ByZero(Unsafe.Add(ref code, ip + 6), j.num))
                return false;
            at = Arithmetic(Unsafe.Add(ref code, ip + 6), i.num, j.num);
            end = ip + 8;
        }
        return true;
    }

    /// <summary>
    /// Where an index of the list just read ends, `GetVar` of a local holding a plain number or a whole-number
    /// `Constant`, then `ArrIdx` or `ArrIdxW` (<paramref name="write"/>), all within the region, with the index it
    /// reads; -1 for anything else.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int RowIndex(
        ref byte code,
        int at,
        uint last,
        Val[] lv,
        int lo,
        Const[] consts,
        out int index,
        out bool write
    )
    {
        index = 0;
        write = false;
        if ((uint)(at + 2) > last)
            return -1;
        var op = (Opcodes)Unsafe.Add(ref code, at);
        if (op is Opcodes.GetVarScalar or Opcodes.GetVar)
        {
            var indexed = (Opcodes)Unsafe.Add(ref code, at + 2);
            write = indexed == Opcodes.ArrIdxW;
            if (indexed != Opcodes.ArrIdx && !write)
                return -1;
            ref var i = ref lv[lo + Unsafe.Add(ref code, at + 1)];
            if (!NoRefs(ref i))
                return -1;
            index = Num.ToInt32(i.num);
            return at + 3;
        }
        if (op != Opcodes.Constant || (uint)(at + 4) > last)
            return -1;
        var after = (Opcodes)Unsafe.Add(ref code, at + 4);
        write = after == Opcodes.ArrIdxW;
        if (after != Opcodes.ArrIdx && !write)
            return -1;
        ref readonly var c = ref consts[
            Unsafe.Add(ref code, at + 1) | (Unsafe.Add(ref code, at + 2) << 8) | (Unsafe.Add(ref code, at + 3) << 16)
        ];
        if (c.type != ConstType.INT)
            return -1;
        index = Num.ToInt32(c.num);
        return at + 5;
    }

    /// <summary>
    /// `ArrIdxW` into a row's cell with the value on top: the value's count moves into the row, its slot is cleared
    /// as the pop would clear it, and the element it replaces is let go. Answers the stack pointer after.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int WriteCell(ExecState exec, int ip, Val[] vals, int sp, ref Val cell)
    {
        ref var v = ref vals[sp - 1];
        var old = cell._refc;
        Copy(ref cell, ref v);
        ClearRefs(ref v);
        sp--;
        if (old != null)
            Release(exec, ip, sp, old);
        return sp;
    }

    // The forms of an indexed run: a local key (5 bytes), a numeric constant (7), a local and a constant with
    // arithmetic (10), two locals with arithmetic (8).
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int IndexedLength(int form) =>
        form switch
        {
            0 => 5,
            1 => 7,
            2 => 10,
            3 => 8,
            _ => 13,
        };

    /// <summary>
    /// Where a jump that landed at <paramref name="ip"/> goes on to without a step of its own: through a jump it
    /// landed on, as the end of an `if` branch meets the jump back of the loop around it, and past the test of a
    /// constant true, as `while (true)` makes at its top. A jump back with a debugger attached, out of the region,
    /// or whose count calls for a look at the loops, is left to its own step; one taken is counted in
    /// <paramref name="back_edges"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Onward(ref byte code, int ip, int first, uint last, Const[] consts, bool debugging, ref int back_edges)
    {
        for (int hops = 0; hops < 4 && (uint)(ip + 2) <= last; hops++)
        {
            int op = Unsafe.Add(ref code, ip);
            if (op == (byte)Opcodes.Jump)
            {
                int off = (short)(Unsafe.Add(ref code, ip + 1) | (Unsafe.Add(ref code, ip + 2) << 8));
                if (off < 0 && (debugging || back_edges <= 1) || ip + 3 + off < first)
                    break;
                if (off < 0)
                    back_edges--;
                ip += 3 + off;
            }
            else if (
                op == (byte)Opcodes.Constant
                && (uint)(ip + 6) <= last
                && Unsafe.Add(ref code, ip + 4) == (byte)Opcodes.JumpZ
                && IsTrue(
                    consts[
                        Unsafe.Add(ref code, ip + 1)
                            | (Unsafe.Add(ref code, ip + 2) << 8)
                            | (Unsafe.Add(ref code, ip + 3) << 16)
                    ]
                )
            )
                ip += 7;
            else
                break;
        }
        return ip;
    }

    // A constant a `JumpZ` never jumps on: a number or flag other than zero.
    static bool IsTrue(in Const c) => c.type is ConstType.INT or ConstType.FLT or ConstType.BOOL && c.num != 0;

    /// <summary>The form of an index a list run reads, from the run's first byte: its low bits, or the count's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int IndexForm(int op) => (op & ~1) == Quickened.ArrAtCount ? CountForm : op & 3;

    /// <summary>The form of an index worked from a list's count and a constant.</summary>
    const int CountForm = 4;

    /// <summary>
    /// The index of a run whose index is a list local's count worked with a constant, as `xs[xs.Count - 1]` is; false
    /// where the local holds no list of the language's own or the member read is not its count. Kept out of the
    /// loop with its checks.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool CountIndexOfRun(ref byte code, int ip, Val[] lv, int lo, Const[] consts, out double at, out int end)
    {
        at = 0;
        end = ip + 13;
        ref var counted = ref lv[lo + Unsafe.Add(ref code, ip + 3)];
        int member = Unsafe.Add(ref code, ip + 5) | (Unsafe.Add(ref code, ip + 6) << 8);
        if (
            counted.obj is not ValList list
            || counted.type is not GenericArrayTypeSymbol { _all_members: { } members } g
            || (uint)member >= (uint)members.Length
            || !ReferenceEquals(members[member], g.count_field)
        )
            return false;
        double r = consts[
            Unsafe.Add(ref code, ip + 8) | (Unsafe.Add(ref code, ip + 9) << 8) | (Unsafe.Add(ref code, ip + 10) << 16)
        ].num;
        at = Arithmetic(Unsafe.Add(ref code, ip + 11), list.Count, r);
        return true;
    }

    /// <summary>
    /// The key of a quickened map run as the run's own instructions would leave it on the stack, or false when the
    /// run must go the long way: a key that is not a plain scalar or string, or arithmetic on a value with more
    /// than a number in it.
    /// </summary>
    static bool MapKey(byte[] bytes, int ip, Val[] lv, int lo, Const[] consts, out Val key)
    {
        int form = ByteAt(bytes, ip) & 3;
        if (form == 1)
        {
            ref readonly var c = ref consts[
                ByteAt(bytes, ip + 3) | (ByteAt(bytes, ip + 4) << 8) | (ByteAt(bytes, ip + 5) << 16)
            ];
            key =
                c.type == ConstType.STR
                    ? new Val { type = Types.String, obj = c.str }
                    : new Val
                    {
                        type = c.type switch
                        {
                            ConstType.INT => Types.Int,
                            ConstType.FLT => Types.Float,
                            _ => Types.Bool,
                        },
                        num = c.num,
                    };
            return true;
        }
        ref var i = ref lv[lo + ByteAt(bytes, ip + 3)];
        if (form == 0)
        {
            key = i;
            return i._refc == null && (i.obj == null ? IsScalarType(i.type) : i.obj is string);
        }
        key = default;
        if (!IsPlainScalar(ref i) || !IsScalarType(i.type))
            return false;
        double r;
        byte op;
        if (form == 2)
        {
            r = consts[ByteAt(bytes, ip + 5) | (ByteAt(bytes, ip + 6) << 8) | (ByteAt(bytes, ip + 7) << 16)].num;
            op = ByteAt(bytes, ip + 8);
        }
        else
        {
            ref var j = ref lv[lo + ByteAt(bytes, ip + 5)];
            if (!NoRefs(ref j))
                return false;
            r = j.num;
            op = ByteAt(bytes, ip + 6);
        }
        if (ByZero(op, r))
            return false;
        key = new Val { type = i.type, num = Arithmetic(op, i.num, r) };
        return true;
    }

    // A map of the language's own, whose entries the loop may read and write in place.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ValMap? OwnMap(ref Val v) => v.obj is ValMap m && v.type is GenericMapTypeSymbol ? m : null;

    /// <summary>
    /// `MapIdx` of a quickened run: the value under the key (counted once more, as the handler counts it), or the
    /// empty value for a missing key, written to the free stack slot; answers the ip after the run, or -1 for the
    /// long way.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int MapRead(
        ExecState exec,
        byte[] bytes,
        int ip,
        Val[] lv,
        int lo,
        Const[] consts,
        int sp,
        ref Val dst,
        ref Val holder
    )
    {
        if (OwnMap(ref holder) is not { } map)
            return -1;
        int i = TextKeyEntry(exec, map, bytes, ip, consts);
        if (i == -2)
        {
            i = EntryOfKey(map, bytes, ip, lv, lo, consts);
            if (i == -2)
                return -1;
        }
        if (i < 0)
            dst = default;
        else
        {
            ref var found = ref map.EntryAt(i);
            if (found.vrefc is { } counted)
                Retain(exec, ip, sp, counted);
            if (found.vrefc != null)
                map.ValueInto(i, ref dst);
            else
            {
                Scalar(ref dst, found.vtype, found.vnum);
                if (found.vobj != null)
                    dst.obj = found.vobj;
            }
        }
        return ip + IndexedLength(ByteAt(bytes, ip) & 3);
    }

    // The entry of a run's key of any other form, kept apart for the value it builds: -1 when the map lacks it,
    // -2 when the key must go the long way.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int EntryOfKey(ValMap map, byte[] bytes, int ip, Val[] lv, int lo, Const[] consts) =>
        MapKey(bytes, ip, lv, lo, consts, out var key) ? map.IndexOf(in key) : -2;

    /// <summary>
    /// `MapIdxW` of a quickened run: the value on top, with its count, goes under the key and its slot is cleared as
    /// the pop would clear it; a value it replaces is let go. -1 for the long way.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int MapWrite(
        ExecState exec,
        byte[] bytes,
        int ip,
        Val[] lv,
        int lo,
        Const[] consts,
        int sp,
        ref Val top,
        ref Val holder
    )
    {
        if (OwnMap(ref holder) is not { } map)
            return -1;
        int i = TextKeyEntryToWrite(exec, map, bytes, ip, consts, out bool exists);
        if (i == -2)
        {
            i = EntryAddedOfKey(map, bytes, ip, lv, lo, consts, out exists);
            if (i < 0)
                return -1;
        }
        var old = exists ? map.EntryAt(i).vrefc : null;
        map.SetValue(i, in top);
        ClearRefs(ref top);
        int end = ip + IndexedLength(ByteAt(bytes, ip) & 3);
        if (old != null)
            Release(exec, end, sp - 1, old);
        return end;
    }

    // The entry of a run's key, added when the map lacks it; -1 when the key must go the long way.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int EntryAddedOfKey(ValMap map, byte[] bytes, int ip, Val[] lv, int lo, Const[] consts, out bool exists)
    {
        exists = false;
        // A key added here holds no count: the key forms of the run are scalars and strings.
        return MapKey(bytes, ip, lv, lo, consts, out var key) ? map.FindOrAdd(in key, out exists) : -1;
    }

    // Kept out of the loop: a value copied by value would give the loop a frame to clear on every entry.
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Append(ValList list, ref Val v)
    {
        // The value holds no object, and a list's slots past its count are cleared, so only its type and number
        // are written: one reference in place of the whole value's.
        var lst = list.lst;
        int n = lst.Count;
        System.Runtime.InteropServices.CollectionsMarshal.SetCount(lst, n + 1);
        ref var el = ref System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lst)[n];
        el.type = v.type;
        el.num = v.num;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool NoRefs(ref Val v) => v.obj == null && v._refc == null;

    // Whole numbers first, the commonest key, without the call the full test costs in the loop.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsScalarType(IType? type) => ReferenceEquals(type, Types.Int) || Types.IsScalar(type);

    // What `GetVar` pushes of such a local, once arithmetic has changed its number, is what `GetVarScalar` would.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsPlainScalar(ref Val v) => NoRefs(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Arithmetic(byte op, double l, double r) =>
        (Opcodes)op switch
        {
            Opcodes.Add => l + r,
            Opcodes.Sub => l - r,
            Opcodes.Mul => l * r,
            Opcodes.Mod => RemainderOutOfLine(l, r),
            _ => l / r,
        };

    /// <summary>
    /// A number constant at <paramref name="at"/> worked into the top by the arithmetic or comparison after it, and
    /// arithmetic's result taken at once by a store after it: the ip after what was fused, or -1. Any answer but
    /// <paramref name="at"/> + 5 took the top off the stack (a store took it, or a branch on it), which the caller
    /// counts: the stack pointer is never passed by reference, so that it stays in a register in the loops.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int FuseConstant(ref byte code, int at, uint last, Val[] vals, int sp, Val[] lv, int lo, Const[] consts)
    {
        ref readonly var c = ref consts[
            Unsafe.Add(ref code, at + 1) | (Unsafe.Add(ref code, at + 2) << 8) | (Unsafe.Add(ref code, at + 3) << 16)
        ];
        if (c.type is not (ConstType.INT or ConstType.FLT))
            return c.type == ConstType.STR ? TextEqualsNext(ref code, at, last, vals, sp, c.str) : -1;
        int fused = CombineAt(ref code, at + 4, last, vals, sp, c.num);
        if (fused < 0)
            return -1;
        return fused == at + 5 && IsArithmetic(Unsafe.Add(ref code, at + 4))
            ? StoreScalarNext(ref code, fused, last, ref vals[sp - 1], lv, lo)
            : fused;
    }

    /// <summary>
    /// `x == "word"`: the text on top compared with the text constant at <paramref name="at"/> when `EqualString`
    /// follows it, as that step would compare them, without the constant's push; the answer takes the top's slot, or
    /// the branch after it is taken at once. Answers where to go on, or -1 for anything else.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int TextEqualsNext(ref byte code, int at, uint last, Val[] vals, int sp, string? text)
    {
        if (sp == 0 || (uint)(at + 4) > last || Unsafe.Add(ref code, at + 4) != (byte)Opcodes.EqualString)
            return -1;
        ref var l = ref vals[sp - 1];
        if (l._refc != null)
            return -1;
        bool eq = string.Equals(l.obj as string, text, StringComparison.Ordinal);
        l.obj = null;
        return ComparedAt(ref code, at + 4, last, ref l, eq);
    }

    /// <summary>A value without an object cast to text, as the cast's handler makes it: its number's text.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void NumberToText(ref Val top)
    {
        var text = NumberText(top.num);
        top.type = Types.String;
        top.num = 0;
        top.obj = text;
    }

    /// <summary>
    /// `ArrAddInplace` of the language's own list, as its "Add" does it: the value on top moves into the list with
    /// its count, and the list stays below for the next item. Answers the stack pointer after it, or -1 for the
    /// handler.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static int AppendInPlace(Val[] vals, int sp)
    {
        if (sp < 2)
            return -1;
        ref var arr = ref vals[sp - 2];
        if (
            arr.obj is not ValList list
            || arr.type is not GenericArrayTypeSymbol { _all_members: [var add, ..] } g
            || !ReferenceEquals(add, g.add_method)
        )
            return -1;
        ref var v = ref vals[sp - 1];
        list.lst.Add(v);
        ClearRefs(ref v);
        return sp - 1;
    }

    /// <summary>
    /// Division or remainder by zero, which the steps here leave to the instruction's handler: an int's is an error
    /// and a float's gives infinity or not a number, and only the handler looks at the type.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool ByZero(byte op, double r) => r == 0 && (Opcodes)op is Opcodes.Div or Opcodes.Mod;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool IsArithmetic(byte op) =>
        (Opcodes)op is Opcodes.Add or Opcodes.Sub or Opcodes.Mul or Opcodes.Div or Opcodes.Mod;

    /// <summary>
    /// The remainder as the scalar loop takes it: a call, since the loop reaches it from a dozen places and every
    /// inlined copy counts against what the compiler will inline into the loop at all; the division dwarfs the call.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static double RemainderOutOfLine(double l, double r) => Remainder(l, r);

    /// <summary>
    /// The floating remainder, the sign following the dividend; whole numbers within 32 bits divide as integers,
    /// which is the same number (a zero keeps the dividend's sign) without the library call.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static double Remainder(double l, double r)
    {
        // The processor's own truncation, with no saturating fix-ups: a number outside 32 bits, a fraction or not a
        // number truncates to a whole number that does not give it back, so one comparison of each with its
        // truncation checks both the range and the wholeness, and a divisor of at least one cannot fault.
        int li = double.ConvertToIntegerNative<int>(l),
            ri = double.ConvertToIntegerNative<int>(r);
        if (ri >= 1 && li == l && ri == r)
        {
            int q = li % ri;
            return q != 0 ? q : 0.0 * l;
        }
        return l % r;
    }

    // The bitwise operators on the numbers' 32-bit integers, and the logical ones on booleans, as their handlers
    // work them.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static double Bitwise(byte op, double l, double r)
    {
        // Both converted once, so that the conversion is inlined twice and not at every operator.
        int a = Num.ToInt32(l),
            b = Num.ToInt32(r);
        return (Opcodes)op switch
        {
            Opcodes.BitOr => a | b,
            Opcodes.BitAnd => a & b,
            Opcodes.BitShr => a >> (b & 31),
            Opcodes.BitShl => a << (b & 31),
            Opcodes.And => l == 1 && r == 1 ? 1 : 0,
            _ => l == 1 || r == 1 ? 1 : 0,
        };
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool Compare(byte op, double l, double r) =>
        (Opcodes)op switch
        {
            Opcodes.LT => l < r,
            Opcodes.LTE => l <= r,
            Opcodes.GT => l > r,
            Opcodes.GTE => l >= r,
            _ => l == r,
        };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void ClearRefs(ref Val v)
    {
        if (v.obj != null)
            v.obj = null;
        if (v._refc != null)
            v._refc = null;
    }

    /// <summary>
    /// A comparison's result, branched on at once when a <c>JumpZ</c> follows it in the region and the lower operand
    /// holds no count: nothing is pushed, and that operand's slot is cleared as the jump's pop would. The caller pops
    /// it for any answer but <paramref name="ip"/> + 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Compared(byte[] bytes, int ip, int min, uint span, ref Val l, bool yes)
    {
        int next = ip + 1;
        if (
            (uint)(ip + 3) < (uint)bytes.Length
            && bytes[next] == (byte)Opcodes.JumpZ
            && (uint)(next - min) <= span
            && l._refc == null
        )
        {
            l.obj = null;
            return yes ? ip + 4 : ip + 4 + (bytes[ip + 2] | (bytes[ip + 3] << 8));
        }
        SetType(ref l, Types.Bool);
        l.num = yes ? 1 : 0;
        return next;
    }

    /// <summary>
    /// <see cref="Compared(byte[], int, int, uint, ref Val, bool)"/> on the scalar loop's code, whose region end
    /// <paramref name="last"/> is a byte of the code: one check against it bounds every byte read, and the code's
    /// array is not needed at all, which leaves the loop a register for its own state.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int ComparedAt(ref byte code, int ip, uint last, ref Val l, bool yes)
    {
        int next = ip + 1;
        if ((uint)(ip + 3) <= last && Unsafe.Add(ref code, next) == (byte)Opcodes.JumpZ && l._refc == null)
        {
            l.obj = null;
            return yes ? ip + 4 : ip + 4 + (Unsafe.Add(ref code, ip + 2) | (Unsafe.Add(ref code, ip + 3) << 8));
        }
        SetType(ref l, Types.Bool);
        l.num = yes ? 1 : 0;
        return next;
    }

    /// <summary>
    /// A result that the next instruction stores into a local that holds no count goes there at once; answers the
    /// instruction after the store, or <paramref name="next"/> when there is none to take; the caller pops the top
    /// for any other answer.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int StoreScalarNext(ref byte code, int next, uint last, ref Val top, Val[] lv, int lo)
    {
        if ((uint)(next + 1) > last)
            return next;
        var op = (Opcodes)Unsafe.Add(ref code, next);
        if (op != Opcodes.SetVarScalar && (op != Opcodes.SetVar || top._refc != null))
            return next;
        ref var slot = ref lv[lo + Unsafe.Add(ref code, next + 1)];
        if (slot._refc != null)
            return next;
        if (op == Opcodes.SetVar)
            Copy(ref slot, ref top);
        else
            Scalar(ref slot, top.type, top.num);
        ClearRefs(ref top);
        return next + 2;
    }

    /// <summary>
    /// When the instruction at <paramref name="next"/> is arithmetic or a comparison, applies it to the value below
    /// with <paramref name="r"/> as its right operand, as if <paramref name="r"/> had been pushed and popped, and
    /// answers the instruction after it (after the branch, for a comparison fused with one); -1 otherwise. A branch
    /// took the value below off the stack, which the caller pops where the answer is not <paramref name="next"/> + 1.
    /// Both loops read a local straight into what follows it this way.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int Combine(byte[] bytes, int next, int min, uint span, Val[] vals, int sp, double r)
    {
        if (sp <= 0 || (uint)(next - min) > span || (uint)next >= (uint)bytes.Length)
            return -1;
        ref var l = ref vals[sp - 1];
        bool yes;
        switch ((Opcodes)bytes[next])
        {
            case Opcodes.Add:
                l.num += r;
                return next + 1;
            case Opcodes.Sub:
                l.num -= r;
                return next + 1;
            case Opcodes.Mul:
                l.num *= r;
                return next + 1;
            case Opcodes.Mod:
                // A zero divisor is pushed, so that the remainder's own step looks at it.
                if (r == 0)
                    return -1;
                l.num = RemainderOutOfLine(l.num, r);
                return next + 1;
            case Opcodes.LT:
                yes = l.num < r;
                break;
            case Opcodes.LTE:
                yes = l.num <= r;
                break;
            case Opcodes.GT:
                yes = l.num > r;
                break;
            case Opcodes.GTE:
                yes = l.num >= r;
                break;
            case Opcodes.EqualScalar:
                yes = l.num == r;
                break;
            default:
                return -1;
        }
        return Compared(bytes, next, min, span, ref l, yes);
    }

    /// <summary>
    /// <see cref="Combine(byte[], int, int, uint, Val[], int, double)"/> on the scalar loop's code, bounded by its
    /// region end alone as <see cref="ComparedAt"/> is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int CombineAt(ref byte code, int next, uint last, Val[] vals, int sp, double r)
    {
        if (sp <= 0 || (uint)next > last)
            return -1;
        ref var l = ref vals[sp - 1];
        bool yes;
        switch ((Opcodes)Unsafe.Add(ref code, next))
        {
            case Opcodes.Add:
                l.num += r;
                return next + 1;
            case Opcodes.Sub:
                l.num -= r;
                return next + 1;
            case Opcodes.Mul:
                l.num *= r;
                return next + 1;
            case Opcodes.Mod:
                // A zero divisor is pushed, so that the remainder's own step looks at it.
                if (r == 0)
                    return -1;
                l.num = RemainderOutOfLine(l.num, r);
                return next + 1;
            case Opcodes.LT:
                yes = l.num < r;
                break;
            case Opcodes.LTE:
                yes = l.num <= r;
                break;
            case Opcodes.GT:
                yes = l.num > r;
                break;
            case Opcodes.GTE:
                yes = l.num >= r;
                break;
            case Opcodes.EqualScalar:
                yes = l.num == r;
                break;
            default:
                return -1;
        }
        return ComparedAt(ref code, next, last, ref l, yes);
    }
}
