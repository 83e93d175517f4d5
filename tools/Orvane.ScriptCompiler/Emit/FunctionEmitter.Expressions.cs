/*
 * Writes stack code for expressions: operands first, then the instruction that consumes them.
 * EmitExpr is the way in for a subexpression; it calls EmitValue, which picks the code by node
 * kind, and then applies the node's implicit conversion. Names go on to EmitBound, calls to
 * EmitCall and operators to EmitBinary, which all come back to EmitExpr for their operands. Types,
 * globals and functions are written as indexes, while the addresses of script functions are left
 * as zero and registered with module.FixIp.
 */
using Orvane.ScriptCompiler.Semantics;
using Orvane.ScriptCompiler.Syntax;
using Opcodes = Orvane.Script.Opcodes;

namespace Orvane.ScriptCompiler.Emit;

public sealed partial class FunctionEmitter
{
    /// <summary>
    /// Calling EmitValue directly for a subexpression would lose its conversion. A ConvertTo other
    /// than Float or String adds no code.
    /// </summary>
    void EmitExpr(Expr e)
    {
        EmitValue(e);
        if (e.ConvertTo == CType.Float)
            Cast(CType.Float, retag: true);
        else if (e.ConvertTo == CType.String)
            Cast(CType.String, retag: false);
    }

    void EmitValue(Expr e)
    {
        switch (e)
        {
            case LiteralExpr l:
                EmitLiteral(l.Value);
                break;
            case NameExpr n:
                EmitBound(n.Bound!, null);
                break;
            case MemberExpr m:
                EmitBound(m.Bound!, m.Target);
                break;
            case CallExpr c:
                EmitCall(c);
                break;
            case IndexExpr i:
                EmitExpr(i.Target);
                EmitExpr(i.Index);
                Code.Op(i.Target.Type is MapType ? Opcodes.MapIdx : Opcodes.ArrIdx);
                break;
            case UnaryExpr u:
                EmitExpr(u.Operand);
                Code.Op(
                    u.Op switch
                    {
                        "-" => Opcodes.UnaryNeg,
                        "!" => Opcodes.UnaryNot,
                        _ => Opcodes.UnaryBitNot,
                    }
                );
                break;
            case BinaryExpr b:
                EmitBinary(b);
                break;
            case TypeOpExpr t:
                EmitExpr(t.Operand);
                Code.Op(t.Op == "is" ? Opcodes.TypeIs : Opcodes.TypeAs);
                Code.U24(module.Types.IndexOf(t.Target));
                // TypeAs has one operand byte more than TypeIs, making it five bytes long instead
                // of four.
                if (t.Op == "as")
                    Code.U8(1);
                break;
            case TypeofExpr t:
                Code.Op(Opcodes.Typeof);
                Code.U24(module.Types.IndexOf(t.Target));
                break;
            case NewExpr n:
                New(n.Type);
                break;
            case ArrayLitExpr a:
                // The new array stays on the stack while each item is evaluated and appended to
                // it, so an empty literal is just the New instruction.
                New(a.Type);
                foreach (var item in a.Items)
                {
                    EmitExpr(item);
                    Code.Op(Opcodes.ArrAddInplace);
                }
                break;
            case MapLitExpr m:
                New(m.Type);
                foreach (var (key, value) in m.Entries)
                {
                    // The key is evaluated before its value, and both lie above the map when
                    // MapAddInplace runs.
                    EmitExpr(key);
                    EmitExpr(value);
                    Code.Op(Opcodes.MapAddInplace);
                }
                break;
            case LambdaExpr l:
                EmitLambda(l.Func.Symbol!);
                break;
            case ConditionalExpr c:
                EmitExpr(c.Cond);
                // The layout is cond, JumpZ, then, Jump, else. toElse lands after the Jump, so a
                // false condition goes straight to the else part, and toEnd carries the then part
                // past it.
                var toElse = JumpForward(Opcodes.JumpZ);
                EmitExpr(c.Then);
                var toEnd = JumpForward(Opcodes.Jump);
                Land(toElse, c.At);
                EmitExpr(c.Else);
                Land(toEnd, c.At);
                break;
        }
    }

    void New(CType type)
    {
        Code.Op(Opcodes.New);
        Code.U24(module.Types.IndexOf(type));
    }

    void EmitLiteral(object? value)
    {
        // Whole numbers must arrive as long and fractions as double: a boxed int would match no
        // case and be stored as Nil, just as null is.
        switch (value)
        {
            case long i:
                Constant(ConstantTable.Int, i);
                break;
            case double d:
                Constant(ConstantTable.Float, d);
                break;
            case bool b:
                Constant(ConstantTable.Bool, b ? 1 : 0);
                break;
            case string s:
                Constant(ConstantTable.String, 0, s);
                break;
            default:
                Constant(ConstantTable.Nil, 0);
                break;
        }
    }

    /// <summary>
    /// The target is null for a bare name. The two member cases need one and evaluate it; the other
    /// cases ignore it, so the target of a qualified constant or function produces no code.
    /// </summary>
    void EmitBound(Binding b, Expr? target)
    {
        switch (b)
        {
            case LocalBinding l:
                Load(l.Local);
                break;
            case GlobalBinding g:
                Code.Op(Opcodes.GetGVar);
                Code.U24(module.Unit.GlobalSlot(g.Global));
                break;
            case ConstBinding c:
                // A constant is copied in as a literal, so no load from a slot happens at run
                // time.
                EmitLiteral(c.Value);
                break;
            case ScriptFuncBinding f:
                EmitFuncPointer(f.Func);
                break;
            case NativeFuncBinding f:
                Code.Op(Opcodes.GetFuncNativePtr);
                Code.U16(module.NativeModuleOperand(f.Func));
                Code.U24(f.Func.Index);
                break;
            case NativeMemberBinding m:
                EmitExpr(target!);
                Code.Op(Opcodes.GetAttr);
                Code.U16(m.Member.Index);
                break;
            case ContainerMemberBinding c:
                EmitExpr(target!);
                Code.Op(Opcodes.GetAttr);
                Code.U16(c.Index);
                break;
            default:
                throw new CompileError(target?.At ?? func.Decl.At, "this names no value");
        }
    }

    void EmitFuncPointer(ScriptFunc f)
    {
        // A function of the same module needs no module operand; one from another module is
        // reached through this unit's import index.
        if (f.Module == module.Unit)
        {
            Code.Op(Opcodes.GetFuncLocalPtr);
            Code.U24(f.FuncIndex);
            return;
        }
        Code.Op(Opcodes.GetFuncPtr);
        Code.U16(module.Unit.ImportIndex(f.Module.Name));
        Code.U24(f.FuncIndex);
    }

    void EmitLambda(ScriptFunc lambda)
    {
        Code.Op(Opcodes.GetFuncIpPtr);
        // The position must be taken after the opcode and before the placeholder, so that it
        // points at the three address bytes.
        module.FixIp(Code.Position, lambda);
        Code.U24(0);
        // Each capture pairs a slot of the enclosing function with a slot of the lambda. Both are
        // single bytes, so U8 throws for a slot above 255.
        foreach (var (outer, inner) in lambda.Captures)
        {
            Code.Op(Opcodes.SetUpval);
            Code.U8(outer.Slot);
            Code.U8(inner.Slot);
            Code.U8(0);
        }
    }

    void EmitCall(CallExpr c)
    {
        if (c.Target is ConversionCall conversion)
        {
            EmitConversion(c.Args[0], conversion.Target);
            return;
        }
        // The receiver, or below it the function pointer, is pushed before the arguments and so
        // lies beneath them when the call runs.
        if (c.Target is NativeMethodCall or InterfaceMethodCall)
            EmitExpr(((MemberExpr)c.Callee).Target);
        if (c.Target is PointerCall)
            EmitExpr(c.Callee);
        foreach (var arg in c.FullArgs)
            EmitExpr(arg);
        // FullArgs is pushed for each kind of call but counted in two ways. A script call reports
        // FullArgs.Count with nothing skipped; the others report Args.Count together with
        // SkippedDefaults.
        var args = ArgsInfo(c.Args.Count, c.SkippedDefaults);
        switch (c.Target)
        {
            case ScriptCall s:
                EmitScriptCall(s.Func, ArgsInfo(c.FullArgs.Count, 0));
                break;
            case NativeCall n:
                EmitNativeCall(n.Func, c.Args.Count, c.SkippedDefaults);
                break;
            case NativeMethodCall m:
                Code.Op(Opcodes.CallMethodNative);
                Code.U16(m.Member);
                Code.U32(args);
                break;
            case InterfaceMethodCall i:
                Code.Op(Opcodes.CallMethodIfaceNative);
                Code.U16(i.Method);
                Code.U24(module.Types.IndexOf(i.Interface));
                Code.U32(args);
                break;
            case PointerCall:
                Code.Op(Opcodes.CallFuncPtrInv);
                Code.U32(args);
                break;
        }
    }

    void EmitScriptCall(ScriptFunc f, uint args)
    {
        if (f.Module == module.Unit)
        {
            Code.Op(Opcodes.CallLocal);
        }
        else
        {
            Code.Op(Opcodes.Call);
            Code.U16(module.Unit.ImportIndex(f.Module.Name));
        }
        // As in EmitLambda, the operand's position is registered before its zero placeholder is
        // written.
        module.FixIp(Code.Position, f);
        Code.U24(0);
        Code.U32(args);
    }

    void EmitNativeCall(NativeFunc f, int passed, uint skipped)
    {
        // A null module marks a global native, whose instruction has no module operand.
        if (f.Module == null)
        {
            Code.Op(Opcodes.CallGlobNative);
        }
        else
        {
            Code.Op(Opcodes.CallNative);
            Code.U16(module.NativeModuleOperand(f));
        }
        Code.U24(f.Index);
        Code.U32(ArgsInfo(passed, skipped));
    }

    void EmitConversion(Expr value, CType target)
    {
        EmitExpr(value);
        // The value is still evaluated when no cast is needed; only the cast is left out.
        if (target.SameAs(value.FinalType) || target == CType.Any)
            return;
        if (target == CType.Int)
            Cast(CType.Int, retag: true);
        else if (target == CType.String)
            Cast(CType.String, retag: false);
        else
            Cast(target, retag: true);
    }

    void EmitBinary(BinaryExpr b)
    {
        if (b.Op is "&&" or "||")
        {
            EmitExpr(b.Left);
            // The peeking jump leaves the left value on the stack as the result. For a && b with a
            // false, it skips both the Pop and b; with a true, Pop removes a and b becomes the
            // result.
            var skip = JumpForward(b.Op == "&&" ? Opcodes.JumpPeekZ : Opcodes.JumpPeekNZ);
            Code.Op(Opcodes.Pop);
            EmitExpr(b.Right);
            Land(skip, b.At);
            return;
        }
        // A plain a + b has no join on its left and takes the ordinary path with a single Concat.
        if (b.Op == "+" && b.OperandType == CType.String && IsTextJoin(b.Left))
        {
            EmitTextJoin(b);
            return;
        }
        EmitExpr(b.Left);
        EmitExpr(b.Right);
        switch (b.Op)
        {
            case "==" or "!=":
                Code.Op(EqualityOp(b.OperandType));
                // There is no separate inequality instruction here; the result of the equality
                // test is inverted.
                if (b.Op == "!=")
                    Code.Op(Opcodes.UnaryNot);
                break;
            case "/":
                Code.Op(Opcodes.Div);
                // Division is floating in the VM; integer operands truncate toward zero.
                if (b.OperandType == CType.Int)
                    Cast(CType.Int, retag: true);
                break;
            default:
                Code.Op(ArithmeticOp(b.Op, b.OperandType));
                break;
        }
    }

    // A text joined to text, its result taken as it is.
    static bool IsTextJoin(Expr e) => e is BinaryExpr { Op: "+", ConvertTo: null } j && j.OperandType == CType.String;

    /// <summary>
    /// A chain of joins, `a + b + c + ...`: every part is worked out in order, left to right, and then joined from the
    /// right, so that the text built so far, on the left, is copied once instead of once for every part added to it.
    /// Joining text gives the same text grouped either way.
    /// </summary>
    void EmitTextJoin(BinaryExpr b)
    {
        var parts = new List<Expr> { b.Right };
        var e = b.Left;
        // Walks down the left side only; a join in parentheses on the right stays one part and is
        // emitted by its own EmitExpr. The walk stops at a join with a ConvertTo, because
        // flattening it would drop that conversion.
        while (IsTextJoin(e))
        {
            var j = (BinaryExpr)e;
            parts.Add(j.Right);
            e = j.Left;
        }
        parts.Add(e);
        // For a + b + c + d the list is d, c, b, a, so going backwards evaluates a, b, c, d in
        // source order.
        for (var i = parts.Count - 1; i >= 0; i--)
            EmitExpr(parts[i]);
        // One Concat fewer than there are parts: with four, the first makes cd, the second bcd and
        // the third abcd.
        for (var i = 1; i < parts.Count; i++)
            Code.Op(Opcodes.Concat);
    }

    /// <summary>
    /// Types other than Int and String, Float and Bool among them, use the general Equal.
    /// </summary>
    static Opcodes EqualityOp(CType operands) =>
        operands == CType.Int ? Opcodes.EqualScalar
        : operands == CType.String ? Opcodes.EqualString
        : Opcodes.Equal;

    /// <summary>
    /// The guarded "+" must stand before the plain one, or text would be added as numbers. "/", the
    /// equality operators and the logical ones are handled in EmitBinary; the last arm takes
    /// "&gt;=" and would also take an operator not listed here.
    /// </summary>
    static Opcodes ArithmeticOp(string op, CType operands) =>
        op switch
        {
            "+" when operands == CType.String => Opcodes.Concat,
            "+" => Opcodes.Add,
            "-" => Opcodes.Sub,
            "*" => Opcodes.Mul,
            "%" => Opcodes.Mod,
            "&" => Opcodes.BitAnd,
            "|" => Opcodes.BitOr,
            "<<" => Opcodes.BitShl,
            ">>" => Opcodes.BitShr,
            "<" => Opcodes.LT,
            "<=" => Opcodes.LTE,
            ">" => Opcodes.GT,
            _ => Opcodes.GTE,
        };
}
