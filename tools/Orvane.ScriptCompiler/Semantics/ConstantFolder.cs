/*
 * Folds literals for parameter defaults and for the initial values of globals, where Declarer also
 * asks TypeOf for a missing type and Fits for a match.
 */
using Orvane.ScriptCompiler.Syntax;

namespace Orvane.ScriptCompiler.Semantics;

/// <summary>Works out literal values known when compiling: numbers, strings, bools and null.</summary>
public static class ConstantFolder
{
    /// <summary>Stands for the null literal, as a folded value of null means "not a constant".</summary>
    public static readonly object NullValue = new();

    /// <summary>
    /// A minus folds only over a number, and nested ones work: '-(-3)' gives 3, while '-"a"' gives
    /// null.
    /// </summary>
    public static object? Fold(Expr e) =>
        e switch
        {
            LiteralExpr { Value: null } => NullValue,
            LiteralExpr l => l.Value,
            UnaryExpr { Op: "-" } u => Fold(u.Operand) switch
            {
                long i => -i,
                double d => -d,
                _ => null,
            },
            _ => null,
        };

    public static CType TypeOf(object? value) =>
        value switch
        {
            long => CType.Int,
            double => CType.Float,
            string => CType.String,
            bool => CType.Bool,
            _ => CType.Null,
        };

    /// <summary>
    /// Only tests and does not convert: a long accepted for a float stays a long. An enum takes any
    /// long, whether or not an item has that value.
    /// </summary>
    public static bool Fits(object value, CType type) =>
        (value, type) switch
        {
            (_, BuiltinType { Name: "any" }) => true,
            (long, BuiltinType { Name: "int" or "float" }) => true,
            (long, EnumType) => true,
            (double, BuiltinType { Name: "float" }) => true,
            (string, BuiltinType { Name: "string" }) => true,
            (bool, BuiltinType { Name: "bool" }) => true,
            _ when value == NullValue => !type.IsNumeric && type != CType.String,
            _ => false,
        };
}
