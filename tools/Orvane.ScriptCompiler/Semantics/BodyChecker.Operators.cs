/*
 * Types binary expressions. CheckBinary types both operands through CheckExpr, picks a rule by
 * operator, stores in OperandType the type the operation works in, and returns the type of the
 * result. The two can differ: 'a < b' on ints has OperandType Int but yields Bool. Where an
 * operand must change type, its ConvertTo is set rather than a new node built.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

public sealed partial class BodyChecker
{
    CType CheckBinary(BinaryExpr b)
    {
        var l = CheckExpr(b.Left, null);
        var r = CheckExpr(b.Right, b.Op is "==" or "!=" ? l : null);
        switch (b.Op)
        {
            case "&&" or "||":
                if (l != CType.Bool || r != CType.Bool)
                    throw Fault(b.At, $"'{b.Op}' joins bools, not {l} and {r}");
                b.OperandType = CType.Bool;
                return CType.Bool;
            case "==" or "!=":
                return CheckEquality(b, l, r);
            case "<" or "<=" or ">" or ">=":
                b.OperandType = Arithmetic(b, l, r);
                return CType.Bool;
            // Must stand before the default, where Arithmetic would refuse a string. For '1 + "a"'
            // the left operand gets ConvertTo String.
            case "+" when l == CType.String || r == CType.String:
                ToText(b.Left);
                ToText(b.Right);
                b.OperandType = CType.String;
                return CType.String;
            case "&" or "|" or "<<" or ">>":
                if (!IsInteger(l) || !IsInteger(r))
                    throw Fault(b.At, $"'{b.Op}' works on ints, not {l} and {r}");
                b.OperandType = CType.Int;
                return CType.Int;
            default:
                b.OperandType = Arithmetic(b, l, r);
                return b.OperandType;
        }
    }

    static bool IsInteger(CType t) => t == CType.Int || t is EnumType;

    /// <summary>
    /// An enum counts as an int here: enum + int gives Int, and enum + float marks the enum side
    /// for conversion and gives Float.
    /// </summary>
    CType Arithmetic(BinaryExpr b, CType l, CType r)
    {
        if (!IsNumber(l) || !IsNumber(r))
            throw Fault(b.At, $"'{b.Op}' works on numbers, not {l} and {r}");
        if (l == CType.Float || r == CType.Float)
        {
            if (l != CType.Float)
                b.Left.ConvertTo = CType.Float;
            if (r != CType.Float)
                b.Right.ConvertTo = CType.Float;
            return CType.Float;
        }
        return CType.Int;
    }

    static bool IsText(CType t) => t == CType.String || t == CType.Null;

    /// <summary>
    /// Leaves out Bool, which CType.IsNumeric includes, so 'true + 1' is refused.
    /// </summary>
    static bool IsNumber(CType t) => t == CType.Int || t == CType.Float || t is EnumType;

    void ToText(Expr e)
    {
        if (e.Type == CType.String)
            return;
        if (!IsNumber(e.Type))
            throw Fault(e.At, $"a {e.Type} cannot be joined to a string; only numbers and strings can");
        e.ConvertTo = CType.String;
    }

    CType CheckEquality(BinaryExpr b, CType l, CType r)
    {
        // Two nulls pass IsText but neither is a String, so they fall through to Assignable and
        // compare as Any.
        if (IsNumber(l) && IsNumber(r) || l == CType.Bool && r == CType.Bool)
            b.OperandType = CType.Int;
        else if (IsText(l) && IsText(r) && (l == CType.String || r == CType.String))
            b.OperandType = CType.String;
        else if (Assignable(l, r) || Assignable(r, l))
            b.OperandType = CType.Any;
        else
            throw Fault(b.At, $"a {l} and a {r} cannot be compared");
        return CType.Bool;
    }
}
