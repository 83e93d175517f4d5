using Orvane.ScriptCompiler.Semantics;

namespace Orvane.ScriptCompiler.Syntax;

/// <summary>An expression; the checker fills in its type and what it names.</summary>
public abstract class Expr(SourceSpan at)
{
    public SourceSpan At { get; } = at;

    /// <summary>The static type, set by the checker.</summary>
    public CType Type { get; set; } = CType.Void;

    /// <summary>A widening the checker asks for after the value is computed, such as int to float.</summary>
    public CType? ConvertTo { get; set; }

    /// <summary>The type the value has once any widening is applied.</summary>
    public CType FinalType => ConvertTo ?? Type;
}

/// <summary>An integer, float, string, bool or null literal.</summary>
public sealed class LiteralExpr(SourceSpan at, object? value) : Expr(at)
{
    public object? Value { get; } = value;
}

/// <summary>A bare name.</summary>
public sealed class NameExpr(SourceSpan at, string name) : Expr(at)
{
    public string Name { get; } = name;
    public Binding? Bound { get; set; }
}

/// <summary><c>target.name</c>.</summary>
public sealed class MemberExpr(SourceSpan at, Expr target, string name) : Expr(at)
{
    public Expr Target { get; } = target;
    public string Name { get; } = name;
    public Binding? Bound { get; set; }
}

/// <summary>A call, a cast written as <c>T(x)</c>, or a method call.</summary>
public sealed class CallExpr(SourceSpan at, Expr callee, IReadOnlyList<Expr> args) : Expr(at)
{
    public Expr Callee { get; } = callee;
    public IReadOnlyList<Expr> Args { get; } = args;

    /// <summary>The argument list after defaults are filled in; set by the checker.</summary>
    public List<Expr> FullArgs { get; set; } = [];

    /// <summary>Bit mask of native defaults left to the callee (bit i for the i-th default).</summary>
    public uint SkippedDefaults { get; set; }
    public CallTarget? Target { get; set; }
}

/// <summary><c>target[index]</c> on an array or a map.</summary>
public sealed class IndexExpr(SourceSpan at, Expr target, Expr index) : Expr(at)
{
    public Expr Target { get; } = target;
    public Expr Index { get; } = index;
}

/// <summary>A prefix operator: <c>-</c>, <c>!</c> or <c>~</c>.</summary>
public sealed class UnaryExpr(SourceSpan at, string op, Expr operand) : Expr(at)
{
    public string Op { get; } = op;
    public Expr Operand { get; } = operand;
}

/// <summary>A binary operator.</summary>
public sealed class BinaryExpr(SourceSpan at, string op, Expr left, Expr right) : Expr(at)
{
    public string Op { get; } = op;
    public Expr Left { get; } = left;
    public Expr Right { get; } = right;

    /// <summary>The type both operands are brought to before the operation.</summary>
    public CType OperandType { get; set; } = CType.Void;
}

/// <summary><c>x as T</c>, <c>x is T</c>, or a conversion <c>T(x)</c>.</summary>
public sealed class TypeOpExpr(SourceSpan at, string op, Expr operand, TypeSyntax target) : Expr(at)
{
    public string Op { get; } = op;
    public Expr Operand { get; } = operand;
    public TypeSyntax TargetSyntax { get; } = target;
    public CType Target { get; set; } = CType.Void;
}

/// <summary><c>typeof(T)</c>.</summary>
public sealed class TypeofExpr(SourceSpan at, TypeSyntax target) : Expr(at)
{
    public TypeSyntax TargetSyntax { get; } = target;
    public CType Target { get; set; } = CType.Void;
}

/// <summary><c>new T()</c>.</summary>
public sealed class NewExpr(SourceSpan at, TypeSyntax target) : Expr(at)
{
    public TypeSyntax TargetSyntax { get; } = target;
}

/// <summary>An array literal <c>[a, b]</c>.</summary>
public sealed class ArrayLitExpr(SourceSpan at, IReadOnlyList<Expr> items) : Expr(at)
{
    public IReadOnlyList<Expr> Items { get; } = items;
}

/// <summary>A map literal <c>{k: v, ...}</c>.</summary>
public sealed class MapLitExpr(SourceSpan at, IReadOnlyList<(Expr Key, Expr Value)> entries) : Expr(at)
{
    public IReadOnlyList<(Expr Key, Expr Value)> Entries { get; } = entries;
}

/// <summary>An anonymous function that may capture locals of the functions around it.</summary>
public sealed class LambdaExpr(SourceSpan at, FuncDecl func) : Expr(at)
{
    public FuncDecl Func { get; } = func;
}

/// <summary><c>cond ? a : b</c>.</summary>
public sealed class ConditionalExpr(SourceSpan at, Expr cond, Expr then, Expr otherwise) : Expr(at)
{
    public Expr Cond { get; } = cond;
    public Expr Then { get; } = then;
    public Expr Else { get; } = otherwise;
}
