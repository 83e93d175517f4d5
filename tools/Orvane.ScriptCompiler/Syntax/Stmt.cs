using Orvane.ScriptCompiler.Semantics;

namespace Orvane.ScriptCompiler.Syntax;

/// <summary>A statement.</summary>
public abstract class Stmt(SourceSpan at)
{
    public SourceSpan At { get; } = at;
}

/// <summary>One name declared by a <see cref="VarStmt"/>, with its written type when given.</summary>
public sealed class VarTarget(SourceSpan at, TypeSyntax? type, string name)
{
    public SourceSpan At { get; } = at;
    public TypeSyntax? TypeSyntax { get; } = type;
    public string Name { get; } = name;
    public LocalVar? Local { get; set; }
}

/// <summary><c>var a = e;</c>, <c>int a;</c> or <c>var a, b = f();</c>.</summary>
public sealed class VarStmt(SourceSpan at, IReadOnlyList<VarTarget> targets, Expr? init) : Stmt(at)
{
    public IReadOnlyList<VarTarget> Targets { get; } = targets;
    public Expr? Init { get; set; } = init;
}

/// <summary><c>a = e;</c>, <c>a, b = f();</c> or a compound assignment such as <c>a += e;</c>.</summary>
public sealed class AssignStmt(SourceSpan at, IReadOnlyList<Expr> targets, string op, Expr value) : Stmt(at)
{
    public IReadOnlyList<Expr> Targets { get; } = targets;
    public string Op { get; } = op;
    public Expr Value { get; set; } = value;
}

/// <summary><c>x++;</c> or <c>x--;</c>.</summary>
public sealed class IncDecStmt(SourceSpan at, Expr target, bool increment) : Stmt(at)
{
    public Expr Target { get; } = target;
    public bool Increment { get; } = increment;
}

/// <summary>A call used as a statement; its results are dropped.</summary>
public sealed class ExprStmt(SourceSpan at, Expr expr) : Stmt(at)
{
    public Expr Expr { get; } = expr;
}

/// <summary><c>{ ... }</c>.</summary>
public sealed class BlockStmt(SourceSpan at, IReadOnlyList<Stmt> body) : Stmt(at)
{
    public IReadOnlyList<Stmt> Body { get; } = body;

    /// <summary>True when a <c>defer</c> stands directly in this block, which then needs a region of its own.</summary>
    public bool HasDefer => Body.Any(s => s is DeferStmt);
}

/// <summary><c>if (c) a else b</c>.</summary>
public sealed class IfStmt(SourceSpan at, Expr cond, Stmt then, Stmt? otherwise) : Stmt(at)
{
    public Expr Cond { get; } = cond;
    public Stmt Then { get; } = then;
    public Stmt? Else { get; } = otherwise;
}

/// <summary><c>while (c) body</c>.</summary>
public sealed class WhileStmt(SourceSpan at, Expr cond, Stmt body) : Stmt(at)
{
    public Expr Cond { get; } = cond;
    public Stmt Body { get; } = body;
}

/// <summary><c>for (init; cond; step) body</c>; each part may be left out.</summary>
public sealed class ForStmt(SourceSpan at, Stmt? init, Expr? cond, Stmt? step, Stmt body) : Stmt(at)
{
    public Stmt? Init { get; } = init;
    public Expr? Cond { get; } = cond;
    public Stmt? Step { get; } = step;
    public Stmt Body { get; } = body;
}

/// <summary><c>foreach (T v in array) body</c>, or <c>foreach (var k, v in map) body</c>.</summary>
public sealed class ForeachStmt(SourceSpan at, VarTarget item, VarTarget? value, Expr collection, Stmt body) : Stmt(at)
{
    public VarTarget Item { get; } = item;

    /// <summary>For a map, the value of each entry; <see cref="Item"/> is then its key.</summary>
    public VarTarget? Value { get; } = value;
    public Expr Collection { get; } = collection;
    public Stmt Body { get; } = body;

    /// <summary>Hidden locals for the array and the position; set by the checker.</summary>
    public LocalVar? ArrayLocal { get; set; }
    public LocalVar? IndexLocal { get; set; }
}

/// <summary><c>return;</c> or <c>return a, b;</c>.</summary>
public sealed class ReturnStmt(SourceSpan at, IReadOnlyList<Expr> values) : Stmt(at)
{
    public IReadOnlyList<Expr> Values { get; } = values;
}

/// <summary><c>break;</c> or <c>continue;</c>.</summary>
public sealed class JumpStmt(SourceSpan at, bool isBreak) : Stmt(at)
{
    public bool IsBreak { get; } = isBreak;
}

/// <summary><c>defer { ... }</c>: runs when the enclosing block or function is left.</summary>
public sealed class DeferStmt(SourceSpan at, BlockStmt body) : Stmt(at)
{
    public BlockStmt Body { get; } = body;
}

/// <summary><c>paral { ... }</c> or <c>paral_all { ... }</c>: each statement inside is a branch.</summary>
public sealed class ParalStmt(SourceSpan at, bool all, IReadOnlyList<Stmt> branches) : Stmt(at)
{
    public bool All { get; } = all;
    public IReadOnlyList<Stmt> Branches { get; } = branches;
}

/// <summary><c>yield;</c>: gives up the rest of this tick.</summary>
public sealed class YieldStmt(SourceSpan at) : Stmt(at);
