/*
 * Checks calls and conversions. CheckCall types the callee, chooses a CallTarget from what the
 * callee is bound to, and hands a type name to CheckConversion and anything else to CheckArgs. The
 * outcome is left on the CallExpr as Target, FullArgs and SkippedDefaults. Mistakes are thrown
 * through Fault, so a call that returns a type has passed its checks.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

public sealed partial class BodyChecker
{
    CType CheckCall(CallExpr c)
    {
        CheckExpr(c.Callee, null);
        // Order matters here. The interface case must precede the plain native method, as both
        // have the same binding and differ only in the target's type. The FuncType case comes late
        // because named functions have that type too and would become pointer calls; a field
        // holding a function does end up there.
        var (target, signature, defaults) = BoundOf(c.Callee) switch
        {
            TypeBinding t => (new ConversionCall(t.Type), null, 0),
            ScriptFuncBinding f => (new ScriptCall(f.Func), f.Func.Signature, 0),
            NativeFuncBinding f => ((CallTarget)new NativeCall(f.Func), f.Func.Signature, f.Func.DefaultArgs),
            NativeMemberBinding { Member.IsField: false } m
                when c.Callee is MemberExpr { Target.Type: NativeInterfaceType iface } => (
                new InterfaceMethodCall(m.Member.Index, iface),
                (FuncType)m.Member.Type,
                m.Member.DefaultArgs
            ),
            NativeMemberBinding { Member.IsField: false } m => (
                new NativeMethodCall(m.Member.Index, m.Member.DefaultArgs),
                (FuncType)m.Member.Type,
                m.Member.DefaultArgs
            ),
            ContainerMemberBinding { IsField: false } m => (new NativeMethodCall(m.Index, 0), (FuncType)m.Type, 0),
            _ when c.Callee.Type is FuncType f => (new PointerCall(), f, 0),
            _ => throw Fault(c.At, $"a {c.Callee.Type} cannot be called"),
        };
        c.Target = target;
        if (target is ConversionCall conversion)
            return CheckConversion(c, conversion.Target);
        // The signature is null only for a conversion, which has already returned.
        CheckArgs(c, signature!, defaults);
        if (signature!.IsCoro || target is NativeCall { Func.Suspends: true })
            RequireCoro(c.At, $"'{CalleeName(c)}'");
        return signature.ReturnType;
    }

    static Binding? BoundOf(Expr e) =>
        e switch
        {
            NameExpr n => n.Bound,
            MemberExpr m => m.Bound,
            _ => null,
        };

    static string CalleeName(CallExpr c) =>
        c.Callee switch
        {
            NameExpr n => n.Name,
            MemberExpr m => m.Name,
            _ => "this function value",
        };

    /// <summary>
    /// With four parameters of which two have defaults, required is 2, so two to four arguments
    /// pass. If a native gets three, only parameter 3 is skipped and bit 3 - 2 = 1 is set, giving
    /// SkippedDefaults 2; with two arguments, bits 0 and 1 give 3.
    /// </summary>
    void CheckArgs(CallExpr c, FuncType signature, int nativeDefaults)
    {
        var formal = signature.Args;
        var required = formal.Count - (c.Target is ScriptCall s ? ScriptDefaults(s.Func) : nativeDefaults);
        if (c.Args.Count < required || c.Args.Count > formal.Count)
            throw Fault(
                c.At,
                $"'{CalleeName(c)}' takes {DescribeCount(required, formal.Count)} arguments, not {c.Args.Count}"
            );
        for (var i = 0; i < c.Args.Count; i++)
        {
            // The parameter type goes in as a hint, so that an empty array literal can take its
            // type from it; Coerce then does the actual matching.
            CheckExpr(c.Args[i], formal[i]);
            Coerce(c.Args[i], formal[i], $"argument {i + 1}");
        }
        // A copy, so adding script defaults leaves Args as the caller wrote it.
        c.FullArgs = [.. c.Args];
        if (c.Target is ScriptCall script)
            // Script defaults are filled in here, so the callee always receives every argument.
            for (var i = c.Args.Count; i < formal.Count; i++)
                c.FullArgs.Add(script.Func.Decl.Params[i].Default!);
        else
            for (var i = c.Args.Count; i < formal.Count; i++)
                c.SkippedDefaults |= 1u << (i - required);
    }

    /// <summary>
    /// Counts defaults wherever they stand, so CheckArgs depends on defaulted parameters coming
    /// last: it reads Default of each parameter beyond the given arguments.
    /// </summary>
    static int ScriptDefaults(ScriptFunc f) => f.Decl.Params.Count(p => p.Default != null);

    static string DescribeCount(int min, int max) => min == max ? $"{min}" : $"{min} to {max}";

    CType CheckConversion(CallExpr c, CType target)
    {
        if (c.Args.Count != 1)
            throw Fault(c.At, $"a conversion to {target} takes one value");
        var from = CheckExpr(c.Args[0], target);
        // A call returning several results has a tuple type, which still counts as one argument
        // above.
        if (from is TupleType)
            throw Fault(c.At, "a conversion takes one value, not several results");
        // Class conversions may go up or down the hierarchy, so either type may derive from the
        // other, while unrelated classes are refused; a value of interface type is accepted for
        // any class. An int converts to bool but a float does not.
        var ok = target switch
        {
            _ when target.SameAs(from) => true,
            BuiltinType { Name: "int" } or EnumType => IsNumber(from) || from == CType.Bool || from == CType.Any,
            BuiltinType { Name: "float" } => IsNumber(from) || from == CType.Any,
            BuiltinType { Name: "bool" } => from == CType.Int || from == CType.Any,
            BuiltinType { Name: "string" } => IsNumber(from) || from == CType.Bool || from == CType.Any,
            NativeClassType t => from == CType.Any
                || from == CType.Null
                || from is NativeClassType or NativeInterfaceType
                    && (from is not NativeClassType f || t.DerivesFrom(f) || f.DerivesFrom(t)),
            ArrayType or MapType or FuncType or NativeInterfaceType => from == CType.Any || !from.IsNumeric,
            _ => false,
        };
        if (!ok)
            throw Fault(c.At, $"a {from} cannot be converted to {target}");
        return target;
    }
}
