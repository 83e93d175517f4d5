/*
 * Maps opcodes to handlers and implements those for constants, arithmetic, comparison, variables,
 * reference cells and jumps. A handler starts with exec.ip on its opcode byte, and each Decode
 * call moves the ip on to the last byte read. The ip is stepped once more after the handler, so a
 * jump stores its target minus one. The right operand lies on top of exec.stack; binary handlers
 * pop it and write the result over the left one. A count in _refc moves along with its value or is
 * retained and released by hand, while the scalar variants copy only type and number.
 */
using static Orvane.Script.Bytecode;

namespace Orvane.Script;

public sealed partial class ExecState
{
    /// <summary>
    /// Indexed by opcode number and shared by all states; an opcode that no setter fills keeps a
    /// null entry.
    /// </summary>
    static readonly OpHandler?[] op_handlers = InitOpcodeHandlers();

    static OpHandler?[] InitOpcodeHandlers()
    {
        // Opcodes.MAX is the length, so an opcode's value has to be below it to get an entry.
        var t = new OpHandler?[(int)Opcodes.MAX];
        void Set(Opcodes op, OpHandler h) => t[(int)op] = h;
        Set(Opcodes.Constant, OpcodeConstant);
        Set(Opcodes.Add, OpcodeAdd);
        Set(Opcodes.Sub, OpcodeSub);
        Set(Opcodes.Div, OpcodeDiv);
        Set(Opcodes.Mul, OpcodeMul);
        Set(Opcodes.SetVar, OpcodeSetVar);
        Set(Opcodes.GetVar, OpcodeGetVar);
        Set(Opcodes.GetVarScalar, OpcodeGetVarScalar);
        Set(Opcodes.SetVarScalar, OpcodeSetVarScalar);
        Set(Opcodes.DeclVar, OpcodeDeclVar);
        Set(Opcodes.SetGVar, OpcodeSetGVar);
        Set(Opcodes.GetGVar, OpcodeGetGVar);
        Set(Opcodes.Nop, OpcodeNop);
        Set(Opcodes.Frame, OpcodeEnterFrame);
        Set(Opcodes.Return, OpcodeReturn);
        Set(Opcodes.Jump, OpcodeJump);
        Set(Opcodes.JumpZ, OpcodeJumpZ);
        Set(Opcodes.JumpPeekZ, OpcodeJumpPeekZ);
        Set(Opcodes.JumpPeekNZ, OpcodeJumpPeekNZ);
        Set(Opcodes.Concat, OpcodeConcat);
        Set(Opcodes.Pop, OpcodePop);
        SetCallHandlers(t);
        SetObjectHandlers(t);
        Set(Opcodes.UnaryNot, OpcodeUnaryNot);
        Set(Opcodes.UnaryNeg, OpcodeUnaryNeg);
        Set(Opcodes.And, OpcodeAnd);
        Set(Opcodes.Or, OpcodeOr);
        Set(Opcodes.Mod, OpcodeMod);
        Set(Opcodes.BitOr, OpcodeBitOr);
        Set(Opcodes.BitAnd, OpcodeBitAnd);
        Set(Opcodes.EqualScalar, OpcodeEqualScalar);
        Set(Opcodes.EqualString, OpcodeEqualString);
        Set(Opcodes.Equal, OpcodeEqual);
        Set(Opcodes.LT, OpcodeLT);
        Set(Opcodes.LTE, OpcodeLTE);
        Set(Opcodes.GT, OpcodeGT);
        Set(Opcodes.GTE, OpcodeGTE);
        Set(Opcodes.UnaryBitNot, OpcodeUnaryBitNot);
        SetBlockHandlers(t);
        Set(Opcodes.Inc, OpcodeInc);
        Set(Opcodes.Dec, OpcodeDec);
        Set(Opcodes.BitShr, OpcodeBitShr);
        Set(Opcodes.BitShl, OpcodeBitShl);
        Set(Opcodes.MakeRef, OpcodeMakeRef);
        Set(Opcodes.GetRef, OpcodeGetRef);
        Set(Opcodes.SetRef, OpcodeSetRef);
        Set(Opcodes.GetGVarScalar, OpcodeGetGVarScalar);
        Set(Opcodes.SetGVarScalar, OpcodeSetGVarScalar);
        return t;
    }

    /// <summary>
    /// Locals count from the frame's offset into its value stack: with an offset of 8, local 2 is
    /// slot 10. The slot comes back by reference, so a handler can write it in place.
    /// </summary>
    static ref Val Local(ref VM.Frame frame, int idx) => ref frame.locals.vals[frame.locals_offset + idx];

    /// <summary>
    /// A global's slot holds a reference cell and the value lives inside that cell, so reads and
    /// writes go through cell.val and leave the slot itself alone.
    /// </summary>
    static ValRef Cell(ref VM.Frame frame, int global)
    {
        var gvars = (frame.module ?? throw new InvalidOperationException("Frame has no module")).gvars;
        return gvars.vals[global]._refc as ValRef
            ?? throw new InvalidOperationException("Global " + global + " holds no reference cell");
    }

    /// <summary>
    /// Works for a local that OpcodeMakeRef has turned into a cell; a local still holding a plain
    /// value throws.
    /// </summary>
    static ValRef CellOf(Val v) =>
        v._refc as ValRef ?? throw new InvalidOperationException("Local holds no reference cell");

    // Lower is the value below the top; binary instructions write it and drop the top.
    static ref Val Lower(ExecState exec) => ref exec.stack.vals[exec.stack.sp - 2];

    /// <summary>
    /// sp is the index of the first free slot, so the top value is at sp - 1.
    /// </summary>
    static ref Val Top(ExecState exec) => ref exec.stack.vals[exec.stack.sp - 1];

    /// <summary>
    /// Only the number is read; the slot above the new top is neither cleared nor released, so the
    /// popped value must be one without a count.
    /// </summary>
    static double PopNum(ExecState exec) => exec.stack.vals[--exec.stack.sp].num;

    static void OpcodeConstant(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        // Strings are pushed without a count, as are the numbers, so a constant needs no release
        // later.
        int idx = Decode24(bytes, ref exec.ip);
        var c = frame.constants[idx];
        exec.stack.Push(
            c.type switch
            {
                ConstType.INT => new Val { type = Types.Int, num = c.num },
                ConstType.FLT => new Val { type = Types.Float, num = c.num },
                ConstType.BOOL => new Val { type = Types.Bool, num = c.num },
                ConstType.STR => new Val { type = Types.String, obj = c.str },
                ConstType.NIL => VM.Null,
                _ => throw new InvalidOperationException("Bad type"),
            }
        );
    }

    /// <summary>
    /// Only num changes, so the sum keeps the left operand's type.
    /// </summary>
    static void OpcodeAdd(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        double r = PopNum(exec);
        Top(exec).num += r;
    }

    /// <summary>
    /// The right operand was pushed last: 7 and then 2 gives 5.
    /// </summary>
    static void OpcodeSub(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        double r = PopNum(exec);
        Top(exec).num -= r;
    }

    static void OpcodeDiv(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        // The right type has to be read before PopNum, which moves Top on to the left operand.
        var right = Top(exec).type;
        double r = PopNum(exec);
        ref var l = ref Top(exec);
        // One whole operand is enough to make a zero divisor an error. With two floats the
        // division goes ahead, and 1 / 0 gives infinity.
        if (r == 0 && (IsWhole(l.type) || IsWhole(right)))
            throw DivisionByZero(Opcodes.Div);
        l.num /= r;
    }

    static void OpcodeMul(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        double r = PopNum(exec);
        Top(exec).num *= r;
    }

    static void OpcodeMod(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var right = Top(exec).type;
        double r = PopNum(exec);
        ref var l = ref Top(exec);
        // The same zero rule as in OpcodeDiv; two floats pass their zero on to Remainder.
        if (r == 0 && (IsWhole(l.type) || IsWhole(right)))
            throw DivisionByZero(Opcodes.Mod);
        l.num = Remainder(l.num, r);
    }

    /// <summary>
    /// An int's or an enum's type. Arithmetic is an int's when either operand has one: the compiler makes a float of
    /// both sides where either is one, and a map's missing entry reads as a zero of no type for ints and floats alike.
    /// </summary>
    internal static bool IsWhole(IType? type) =>
        ReferenceEquals(type, Types.Int) || type is EnumSymbolScript or EnumSymbolNative;

    /// <summary>The error of an int's division or remainder by zero, which a float's gives infinity or not a number for.</summary>
    internal static DivideByZeroException DivisionByZero(Opcodes op) =>
        new(op == Opcodes.Mod ? "Modulo by zero" : "Division by zero");

    static void OpcodeUnaryNeg(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) =>
        Top(exec).num = -Top(exec).num;

    /// <summary>
    /// Works on the local's slot directly and leaves the stack as it is. The operand is one byte,
    /// so it reaches locals 0 to 255.
    /// </summary>
    static void OpcodeInc(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) =>
        Local(ref frame, Decode8(bytes, ref exec.ip)).num += 1;

    static void OpcodeDec(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) =>
        Local(ref frame, Decode8(bytes, ref exec.ip)).num -= 1;

    /// <summary>
    /// Both sides go through Num.ToInt32 and the result is stored as a double again, which holds
    /// any 32-bit integer exactly.
    /// </summary>
    static void OpcodeBitOr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int r = Num.ToInt32(PopNum(exec));
        ref var l = ref Top(exec);
        l.num = Num.ToInt32(l.num) | r;
    }

    static void OpcodeBitAnd(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int r = Num.ToInt32(PopNum(exec));
        ref var l = ref Top(exec);
        l.num = Num.ToInt32(l.num) & r;
    }

    static void OpcodeBitShr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int r = Num.ToInt32(PopNum(exec));
        ref var l = ref Top(exec);
        // The count is taken modulo 32, so a shift by 33 moves one bit. The shift is arithmetic
        // and keeps the sign: -8 >> 1 is -4.
        l.num = Num.ToInt32(l.num) >> (r & 31);
    }

    static void OpcodeBitShl(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int r = Num.ToInt32(PopNum(exec));
        ref var l = ref Top(exec);
        // Bits pushed past the 32nd are lost: 1 << 31 gives -2147483648, and 1 << 32 gives 1
        // because the count masks to 0.
        l.num = Num.ToInt32(l.num) << (r & 31);
    }

    static void OpcodeUnaryBitNot(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var t = ref Top(exec);
        // The complement is taken on 32 bits, so 5 becomes -6.
        t.num = ~Num.ToInt32(t.num);
    }

    static void OpcodeUnaryNot(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var t = ref Top(exec);
        // Exactly 1 is true and any other number counts as false, the same test that And, Or and
        // the peeking jumps use.
        t.num = t.num == 1 ? 0 : 1;
    }

    /// <summary>
    /// Both operands have been evaluated by now; skipping the right one is the work of a jump such
    /// as OpcodeJumpPeekZ.
    /// </summary>
    static void OpcodeAnd(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        double r = PopNum(exec);
        ref var l = ref Top(exec);
        l.num = l.num == 1 && r == 1 ? 1 : 0;
    }

    static void OpcodeOr(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        double r = PopNum(exec);
        ref var l = ref Top(exec);
        l.num = l.num == 1 || r == 1 ? 1 : 0;
    }

    /// <summary>
    /// Pops the right operand into r and marks the left slot as a bool, while its num still holds
    /// the left operand. The caller must compare before it overwrites num. Nothing is done about
    /// obj or _refc, so this is for scalars only.
    /// </summary>
    static ref Val CompareLower(ExecState exec, out double r)
    {
        r = PopNum(exec);
        ref var l = ref Top(exec);
        l.type = Types.Bool;
        return ref l;
    }

    /// <summary>
    /// A comparison with NaN on either side is false in C#, so it yields 0 here, as it does in the
    /// other comparisons built on CompareLower.
    /// </summary>
    static void OpcodeLT(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var l = ref CompareLower(exec, out double r);
        l.num = l.num < r ? 1 : 0;
    }

    static void OpcodeLTE(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var l = ref CompareLower(exec, out double r);
        l.num = l.num <= r ? 1 : 0;
    }

    static void OpcodeGT(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var l = ref CompareLower(exec, out double r);
        l.num = l.num > r ? 1 : 0;
    }

    static void OpcodeGTE(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var l = ref CompareLower(exec, out double r);
        l.num = l.num >= r ? 1 : 0;
    }

    /// <summary>
    /// Compares the numbers alone; the operands' types play no part.
    /// </summary>
    static void OpcodeEqualScalar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var l = ref CompareLower(exec, out double r);
        l.num = l.num == r ? 1 : 0;
    }

    static void OpcodeEqualString(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var top = exec.stack.Pop();
        ref var l = ref Top(exec);
        // Ordinal comparison goes by character codes and not by culture. Two nulls are equal, and
        // a null differs from an empty string.
        bool eq = string.Equals(l.obj as string, top.obj as string, StringComparison.Ordinal);
        l.type = Types.Bool;
        l.num = eq ? 1 : 0;
        // Drops the string, so that the slot is left as a plain bool.
        l.obj = null;
    }

    static void OpcodeEqual(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var top = exec.stack.Pop();
        ref var l = ref Top(exec);
        // The comparison comes before either release, since letting go of the last count could
        // take away an object that is still being compared.
        bool eq = l.IsDataEqual(top);
        top._refc?.Release();
        var lower_refc = l._refc;
        // The slot is overwritten before its old count is released, so it never refers to an
        // object already let go.
        l = new Val { type = Types.Bool, num = eq ? 1 : 0 };
        lower_refc?.Release();
    }

    static void OpcodeConcat(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var top = exec.stack.Pop();
        ref var l = ref Top(exec);
        // A null operand joins as an empty string, so null and "b" give "b". An object that is not
        // a string fails the cast.
        l.obj = (string?)l.obj + (string?)top.obj;
    }

    static void OpcodePop(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) =>
        exec.stack.PopRelease();

    /// <summary>
    /// Leaves the ip on its own single byte, so the step after the handler reaches the next
    /// instruction.
    /// </summary>
    static void OpcodeNop(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) { }

    static void OpcodeSetVar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Decode8(bytes, ref exec.ip);
        var v = exec.stack.Pop();
        ref var local = ref Local(ref frame, idx);
        var old = local._refc;
        // The popped value's count passes to the local, so nothing is retained. The old count is
        // released last: when a variable is assigned to itself, the stack's count keeps the object
        // alive through the release.
        local = v;
        old?.Release();
    }

    static void OpcodeGetVar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Decode8(bytes, ref exec.ip);
        var v = Local(ref frame, idx);
        // The local keeps its value and the stack gets a second copy, which needs a count of its
        // own.
        v._refc?.Retain();
        exec.stack.Push(v);
    }

    static void OpcodeGetVarScalar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var v = Local(ref frame, Decode8(bytes, ref exec.ip));
        // Leaves out obj and _refc and so saves the retain; the local must hold a plain number or
        // bool.
        exec.stack.Push(new Val { type = v.type, num = v.num });
    }

    /// <summary>
    /// The popped value is not released, so it must carry no count; the value it replaces may have
    /// one, which StoreScalar lets go.
    /// </summary>
    static void OpcodeSetVarScalar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Decode8(bytes, ref exec.ip);
        var v = exec.stack.Pop();
        StoreScalar(ref Local(ref frame, idx), v);
    }

    // The whole slot is written so that no stale object survives to confuse a later comparison.
    static void StoreScalar(ref Val slot, Val v)
    {
        var old = slot._refc;
        slot = new Val { type = v.type, num = v.num };
        old?.Release();
    }

    static void OpcodeDeclVar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int idx = Decode8(bytes, ref exec.ip);
        var type = frame.type_refs[Decode24(bytes, ref exec.ip)];
        ref var local = ref Local(ref frame, idx);
        // A declaration in a loop body runs again on each pass, when the slot may still own the
        // value of the pass before. Its count is saved first and released once the default is in
        // place.
        var old = local._refc;
        VM.InitDefaultVal(type, ref local);
        old?.Release();
    }

    static void OpcodeSetGVar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var cell = Cell(ref frame, Decode24(bytes, ref exec.ip));
        var v = exec.stack.Pop();
        // The write goes into the cell, so whoever else holds that cell sees the new value. The
        // order of write and release is that of OpcodeSetVar.
        var old = cell.val._refc;
        cell.val = v;
        old?.Release();
    }

    static void OpcodeGetGVar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var cell = Cell(ref frame, Decode24(bytes, ref exec.ip));
        exec.stack.Push(cell.val.Clone());
    }

    /// <summary>
    /// The counterpart of OpcodeGetVarScalar for a global: type and number are copied out of the
    /// cell, with no count touched.
    /// </summary>
    static void OpcodeGetGVarScalar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var v = Cell(ref frame, Decode24(bytes, ref exec.ip)).val;
        exec.stack.Push(new Val { type = v.type, num = v.num });
    }

    static void OpcodeSetGVarScalar(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var cell = Cell(ref frame, Decode24(bytes, ref exec.ip));
        StoreScalar(ref cell.val, exec.stack.Pop());
    }

    static void OpcodeMakeRef(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        ref var local = ref Local(ref frame, Decode8(bytes, ref exec.ip));
        // A local that is already a cell is kept, since a new cell would cut it off from those who
        // share the present one.
        if (ReferenceEquals(local.type, Types.ValRef) && local._refc is ValRef)
            return;
        var cell = ValRef.New(vm);
        // The value moves into the cell together with its count, and the slot then owns the cell's
        // count instead, so nothing is retained or released.
        cell.val = local;
        local = new Val { type = Types.ValRef, _refc = cell };
    }

    /// <summary>
    /// Reads through the cell, so the stack gets the value and not the cell itself.
    /// </summary>
    static void OpcodeGetRef(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var cell = CellOf(Local(ref frame, Decode8(bytes, ref exec.ip)));
        exec.stack.Push(cell.val.Clone());
    }

    /// <summary>
    /// Replaces the value inside the cell; the local's slot goes on holding the same cell.
    /// </summary>
    static void OpcodeSetRef(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        var cell = CellOf(Local(ref frame, Decode8(bytes, ref exec.ip)));
        var v = exec.stack.Pop();
        var old = cell.val._refc;
        cell.val = v;
        old?.Release();
    }

    static void OpcodeEnterFrame(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int locals = Decode8(bytes, ref exec.ip);
        int returns = Decode8(bytes, ref exec.ip);
        frame.locals_vars_num = locals;
        frame.return_vars_num = returns;
        frame.locals = exec.stack;
        // The arguments already on the stack become the first locals: with sp at 10 and two
        // arguments, locals start at slot 8.
        frame.locals_offset = exec.stack.sp - frame.args_info.CountArgs();
        VM.EnterLocals(exec.stack, frame.locals_offset, locals);
    }

    /// <summary>
    /// The step after the handler turns this into EXIT_FRAME_IP itself. Results stay on the stack.
    /// </summary>
    static void OpcodeReturn(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes) =>
        exec.ip = VM.EXIT_FRAME_IP - 1;

    static void OpcodeJump(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int s = exec.ip;
        // The cast to short makes the offset signed, so this instruction can go backwards. With
        // the opcode at 40 and an offset of -20, the target is 40 + 3 - 20 = 23, and the ip is set
        // to 22.
        short off = (short)Decode16(bytes, ref exec.ip);
        exec.ip = s + 3 + off - 1;
        // A call taken on to its end in its translation leaves its frame as a return does.
        if (off < 0 && --exec.back_edges <= 0 && exec.LoopsRan(s + 3 + off))
            exec.ip = VM.EXIT_FRAME_IP - 1;
    }

    /// <summary>
    /// Pops the condition, count included, and jumps when its number is 0. With the opcode at 10
    /// and an offset of 5, the ip becomes 17 and execution goes on at 18. Unlike OpcodeJump, it
    /// makes no signed offset and counts no jump back.
    /// </summary>
    static void OpcodeJumpZ(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int s = exec.ip;
        int off = Decode16(bytes, ref exec.ip);
        if (exec.stack.PopRelease().num == 0)
            exec.ip = s + 3 + off - 1;
    }

    /// <summary>
    /// Leaves the condition on the stack on both paths, so that it can serve as the result when the
    /// jump skips the right side of an expression. It jumps on anything but 1.
    /// </summary>
    static void OpcodeJumpPeekZ(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int s = exec.ip;
        int off = Decode16(bytes, ref exec.ip);
        if (Top(exec).num != 1)
            exec.ip = s + 3 + off - 1;
    }

    /// <summary>
    /// The mirror of OpcodeJumpPeekZ: a condition of exactly 1 jumps and stays on the stack as the
    /// result.
    /// </summary>
    static void OpcodeJumpPeekNZ(VM vm, ExecState exec, ref Region region, ref VM.Frame frame, byte[] bytes)
    {
        int s = exec.ip;
        int off = Decode16(bytes, ref exec.ip);
        if (Top(exec).num == 1)
            exec.ip = s + 3 + off - 1;
    }
}
