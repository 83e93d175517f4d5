namespace Orvane.Script;

/// <summary>
/// A copy of a module's code in which the first byte of some common instruction runs is replaced by an opcode of
/// its own that does the whole run in one step: a comparison of two locals, or of a local and a number, with the
/// branch on it; arithmetic of the same operands, pushed or stored in a local. Only that byte differs, at the start
/// of an instruction: every operand and every other instruction stays where it was, so jumps, line tables and the
/// debugger keep the module's own addresses, and only the scalar loop reads the copy. Where a run's conditions do
/// not hold at run time (an operand holding an object, a region ending inside the run) the loop leaves the run to
/// the module's own instructions, one at a time.
/// </summary>
static class Quickened
{
    // Each family takes the base value; bit 0 marks a left operand read by `GetVar` (which may hold more than a
    // number), bit 1 such a right operand. Values sit just above the instruction set, so that one jump table
    // covers them all.

    /// <summary>local, local, comparison, `JumpZ`: 8 bytes.</summary>
    public const byte CmpLocalsJump = 0x60;

    /// <summary>local, numeric `Constant`, comparison, `JumpZ`: 10 bytes.</summary>
    public const byte CmpConstJump = 0x64;

    /// <summary>local, local, arithmetic, store to a local: 7 bytes.</summary>
    public const byte ArithLocalsStore = 0x68;

    /// <summary>local, numeric `Constant`, arithmetic, store to a local: 9 bytes.</summary>
    public const byte ArithConstStore = 0x6C;

    /// <summary>local, local, arithmetic, result pushed: 5 bytes.</summary>
    public const byte ArithLocals = 0x70;

    /// <summary>local, numeric `Constant`, arithmetic, result pushed: 7 bytes.</summary>
    public const byte ArithConst = 0x74;

    /// <summary>
    /// array local, local, then `ArrAddInplace` and `Pop` (6 bytes) or, with bit 1, a one-argument call of member 0,
    /// the array's "Add" (11 bytes). Bit 0 marks the value read by `GetVar`.
    /// </summary>
    public const byte ArrAppend = 0x78;

    /// <summary>
    /// array local, an index, `ArrIdx`. The low two bits give the index: a local (5 bytes), a numeric `Constant`
    /// (7 bytes), a local and a numeric `Constant` with arithmetic (10 bytes), two locals with arithmetic (8 bytes).
    /// </summary>
    public const byte ArrAt = 0x7C;

    /// <summary>map local, a key in the forms of <see cref="ArrAt"/> (form 1 may be a text constant too), `MapIdx`.</summary>
    public const byte MapAt = 0x80;

    /// <summary>map local, a key in the forms of <see cref="ArrAt"/>, `MapIdxW` of the value below.</summary>
    public const byte MapPut = 0x84;

    /// <summary>
    /// A `Jump` to a comparison run of locals (or of a local and a constant), as a loop's jump back to its test:
    /// the jump and the run at its target in one step.
    /// </summary>
    public const byte JumpToCmpLocals = 0x5C;

    public const byte JumpToCmpConst = 0x5D;

    /// <summary>
    /// local, then a pushed run of <see cref="ArithConst"/>, <see cref="ArithLocals"/> or <see cref="ArrAt"/>, then
    /// arithmetic of the two: `x + y * 7` or `acc + xs[i]` in one step. Bit 0 marks the first local read by `GetVar`.
    /// </summary>
    public const byte LocalArith = 0x88;

    /// <summary>array local, an index in the forms of <see cref="ArrAt"/>, `ArrIdxW` of the value below.</summary>
    public const byte ArrPut = 0x8C;

    /// <summary>
    /// array local, then an index counted back or on from a list's end: `GetVar` of a list local, `GetAttr` of its
    /// count, a numeric `Constant` and arithmetic, as `xs[xs.Count - 1]` reads the top of a stack; then `ArrIdx`
    /// (13 bytes) or, with bit 0, `ArrIdxW` of the value below.
    /// </summary>
    public const byte ArrAtCount = 0x90;

    /// <summary>`Inc` of a local followed by a `Jump` to a comparison run: a counted loop's step and test.</summary>
    public const byte IncJumpToCmp = 0x5E;

    /// <summary>
    /// captured variable (`GetRef`), numeric `Constant`, arithmetic, `SetRef` of the same variable: 9 bytes, as
    /// `count++` or `total += 5` in a closure.
    /// </summary>
    public const byte CapturedArithConst = 0x94;

    /// <summary>
    /// captured variable (`GetRef`) holding a list, an index in the forms of <see cref="ArrAt"/>, `ArrIdx`: a list a
    /// closure captured, read where it lies.
    /// </summary>
    public const byte CapturedArrAt = 0x98;

    /// <summary>As <see cref="CapturedArrAt"/>, with `ArrIdxW` of the value below.</summary>
    public const byte CapturedArrPut = 0x9C;

    /// <summary>A map a closure captured, a key in the forms of <see cref="MapAt"/>, `MapIdx`.</summary>
    public const byte CapturedMapAt = 0xA0;

    /// <summary>As <see cref="CapturedMapAt"/>, with `MapIdxW` of the value below.</summary>
    public const byte CapturedMapPut = 0xA4;

    public static byte[] Build(byte[] code, Const[] consts)
    {
        var ops = (byte[])code.Clone();
        var starts = new bool[code.Length];
        int ip = 0;
        while (ip < code.Length)
        {
            var op = (Opcodes)code[ip];
            if (op == 0 || op >= Opcodes.MAX)
                break;
            starts[ip] = true;
            if (IsLocal(op) && Match(code, consts, ip) is byte fused and not 0)
                ops[ip] = fused;
            else if (op == Opcodes.GetRef && CapturedArith(code, consts, ip))
                ops[ip] = CapturedArithConst;
            else if (op == Opcodes.GetRef && CapturedList(code, consts, ip) is byte list and not 0)
                ops[ip] = list;
            ip += OpcodeLayout.Length(op);
        }
        // Jumps go second, once every run they may land on is known.
        for (int at = 0; at < ip; at += OpcodeLayout.Length((Opcodes)code[at]))
        {
            if (code[at] != (byte)Opcodes.Jump || at + 2 >= code.Length)
                continue;
            int target = at + 3 + (short)(code[at + 1] | (code[at + 2] << 8));
            if ((uint)target >= (uint)ops.Length)
                continue;
            if ((ops[target] & ~3) == CmpLocalsJump)
                ops[at] = JumpToCmpLocals;
            else if ((ops[target] & ~1) == CmpConstJump)
                ops[at] = JumpToCmpConst;
            else
                continue;
            if (at >= 2 && code[at - 2] == (byte)Opcodes.Inc && starts[at - 2])
                ops[at - 2] = IncJumpToCmp;
        }
        return ops;
    }

    // A captured variable worked on with a number constant and written back to itself.
    static bool CapturedArith(byte[] code, Const[] consts, int ip) =>
        At(code, ip + 2) == Opcodes.Constant
        && Operand(code, consts, ip + 2, ip + 6)
        && IsArithmetic(At(code, ip + 6))
        && At(code, ip + 7) == Opcodes.SetRef
        && ip + 8 < code.Length
        && code[ip + 8] == code[ip + 1];

    // A captured list or map read or written at an index or key of the forms a local one's are.
    static byte CapturedList(byte[] code, Const[] consts, int ip)
    {
        int second = ip + 2;
        var next = At(code, second);
        Opcodes op;
        int form;
        if (IsLocal(next))
        {
            if (IsLocal(At(code, second + 2)) && IsArithmetic(At(code, second + 4)))
                (op, form) = (At(code, second + 5), 3);
            else if (
                At(code, second + 2) == Opcodes.Constant
                && Operand(code, consts, second + 2, second + 6)
                && IsArithmetic(At(code, second + 6))
            )
                (op, form) = (At(code, second + 7), 2);
            else
                (op, form) = (At(code, second + 2), 0);
        }
        else if (next == Opcodes.Constant && NumericConstant(code, consts, second))
            (op, form) = (At(code, second + 4), 1);
        // A map under a text constant, as objects kept in maps are: `self["legs"]`.
        else if (
            next == Opcodes.Constant
            && StringConstant(code, consts, second)
            && At(code, second + 4) is Opcodes.MapIdx or Opcodes.MapIdxW
        )
            (op, form) = (At(code, second + 4), 1);
        else
            return 0;
        return op switch
        {
            Opcodes.ArrIdx => (byte)(CapturedArrAt | form),
            Opcodes.ArrIdxW => (byte)(CapturedArrPut | form),
            Opcodes.MapIdx => (byte)(CapturedMapAt | form),
            Opcodes.MapIdxW => (byte)(CapturedMapPut | form),
            _ => 0,
        };
    }

    static bool IsLocal(Opcodes op) => op is Opcodes.GetVar or Opcodes.GetVarScalar;

    static bool IsComparison(Opcodes op) =>
        op is Opcodes.LT or Opcodes.LTE or Opcodes.GT or Opcodes.GTE or Opcodes.EqualScalar;

    static bool IsArithmetic(Opcodes op) =>
        op is Opcodes.Add or Opcodes.Sub or Opcodes.Mul or Opcodes.Div or Opcodes.Mod;

    static bool IsStore(Opcodes op) => op is Opcodes.SetVar or Opcodes.SetVarScalar;

    static Opcodes At(byte[] code, int ip) => (uint)ip < (uint)code.Length ? (Opcodes)code[ip] : 0;

    static byte Match(byte[] code, Const[] consts, int ip)
    {
        if (code[ip] == (byte)Opcodes.GetVar && MatchArray(code, consts, ip) is byte array and not 0)
            return array;
        int left = code[ip] == (byte)Opcodes.GetVar ? 1 : 0;
        int second = ip + 2;
        var next = At(code, second);
        int right,
            after;
        bool constant;
        if (IsLocal(next))
        {
            right = next == Opcodes.GetVar ? 2 : 0;
            after = second + 2;
            constant = false;
        }
        else if (next == Opcodes.Constant && Operand(code, consts, second, second + 4))
        {
            right = 0;
            after = second + 4;
            constant = true;
        }
        else
            return 0;
        var op = At(code, after);
        if (!IsComparison(op) && !IsArithmetic(op) && LocalArithLength(code, consts, second) is int inner and > 0)
            return IsArithmetic(At(code, second + inner)) ? (byte)(LocalArith | left) : (byte)0;
        if (IsComparison(op) && At(code, after + 1) == Opcodes.JumpZ && after + 3 < code.Length)
            return (byte)((constant ? CmpConstJump : CmpLocalsJump) | left | right);
        if (!IsArithmetic(op))
            return 0;
        if (IsStore(At(code, after + 1)) && after + 2 < code.Length)
            return (byte)((constant ? ArithConstStore : ArithLocalsStore) | left | right);
        return (byte)((constant ? ArithConst : ArithLocals) | left | right);
    }

    // The length of the pushed arithmetic run that starts at ip, or 0 when none does.
    static int LocalArithLength(byte[] code, Const[] consts, int ip)
    {
        if (!IsLocal(At(code, ip)))
            return 0;
        return Match(code, consts, ip) switch
        {
            var f when (f & ~1) == ArithConst => 7,
            var f when (f & ~3) == ArithLocals => 5,
            var f when (f & ~3) == ArrAt => (f & 3) switch
            {
                0 => 5,
                1 => 7,
                2 => 10,
                _ => 8,
            },
            _ => 0,
        };
    }

    static byte MatchArray(byte[] code, Const[] consts, int ip)
    {
        int second = ip + 2;
        var next = At(code, second);
        if (IsLocal(next))
        {
            if (At(code, second + 2) == Opcodes.ArrAddInplace && At(code, second + 3) == Opcodes.Pop)
                return (byte)(ArrAppend | (next == Opcodes.GetVar ? 1 : 0));
            if (AddCall(code, second + 2))
                return (byte)(ArrAppend | 2 | (next == Opcodes.GetVar ? 1 : 0));
            if (Indexed(At(code, second + 2)) is byte local and not 0)
                return local;
            if (IsLocal(At(code, second + 2)) && IsArithmetic(At(code, second + 4)))
                return Form(At(code, second + 5), 3);
            if (
                At(code, second + 2) == Opcodes.Constant
                && Operand(code, consts, second + 2, second + 6)
                && IsArithmetic(At(code, second + 6))
            )
                return Form(At(code, second + 7), 2);
            // Whether the member read is the list's count is known only at run time, where any other read goes the
            // long way.
            if (
                next == Opcodes.GetVar
                && At(code, second + 2) == Opcodes.GetAttr
                && At(code, second + 5) == Opcodes.Constant
                && Operand(code, consts, second + 5, second + 9)
                && IsArithmetic(At(code, second + 9))
            )
                return At(code, second + 10) switch
                {
                    Opcodes.ArrIdx => ArrAtCount,
                    Opcodes.ArrIdxW => ArrAtCount | 1,
                    _ => 0,
                };
            return 0;
        }
        if (next == Opcodes.Constant && NumericConstant(code, consts, second))
            return Form(At(code, second + 4), 1);
        // A map read or written under a text constant, as objects kept in maps are: `self["legs"]`.
        if (
            next == Opcodes.Constant
            && StringConstant(code, consts, second)
            && Indexed(At(code, second + 4)) is MapAt or MapPut
        )
            return (byte)(Indexed(At(code, second + 4)) | 1);
        return 0;
    }

    static byte Form(Opcodes op, int form) => Indexed(op) is byte family and not 0 ? (byte)(family | form) : (byte)0;

    // The family of an indexing instruction that ends an indexed run; 0 for any other instruction.
    static byte Indexed(Opcodes op) =>
        op switch
        {
            Opcodes.ArrIdx => ArrAt,
            Opcodes.ArrIdxW => ArrPut,
            Opcodes.MapIdx => MapAt,
            Opcodes.MapIdxW => MapPut,
            _ => 0,
        };

    // `CallMethodNative` of member 0 with one argument and no defaults.
    static bool AddCall(byte[] code, int ip) =>
        At(code, ip) == Opcodes.CallMethodNative
        && ip + 6 < code.Length
        && code[ip + 1] == 0
        && code[ip + 2] == 0
        && code[ip + 3] == 1
        && code[ip + 4] == 0
        && code[ip + 5] == 0
        && code[ip + 6] == 0;

    static bool StringConstant(byte[] code, Const[] consts, int ip)
    {
        if (ip + 3 >= code.Length)
            return false;
        int idx = code[ip + 1] | (code[ip + 2] << 8) | (code[ip + 3] << 16);
        return (uint)idx < (uint)consts.Length && consts[idx].type == ConstType.STR && consts[idx].str != null;
    }

    // A number constant that the instruction at op_at works with, fused with it: never a zero divisor, which only
    // the division's or remainder's own handler may take, as only it tells an int's from a float's.
    static bool Operand(byte[] code, Const[] consts, int ip, int op_at) =>
        NumericConstant(code, consts, ip)
        && !(
            At(code, op_at) is Opcodes.Div or Opcodes.Mod
            && consts[code[ip + 1] | (code[ip + 2] << 8) | (code[ip + 3] << 16)].num == 0
        );

    static bool NumericConstant(byte[] code, Const[] consts, int ip)
    {
        if (ip + 3 >= code.Length)
            return false;
        int idx = code[ip + 1] | (code[ip + 2] << 8) | (code[ip + 3] << 16);
        return (uint)idx < (uint)consts.Length && consts[idx].type is ConstType.INT or ConstType.FLT or ConstType.BOOL;
    }
}
