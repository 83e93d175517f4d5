using Orvane.ScriptCompiler.Semantics;

namespace Orvane.ScriptCompiler.Syntax;

/// <summary>A declaration at module or namespace level.</summary>
public abstract class Decl(SourceSpan at, string name)
{
    public SourceSpan At { get; } = at;
    public string Name { get; } = name;
}

/// <summary>A function parameter with its optional default.</summary>
public sealed class ParamDecl(SourceSpan at, TypeSyntax type, string name, Expr? @default)
{
    public SourceSpan At { get; } = at;
    public TypeSyntax TypeSyntax { get; } = type;
    public string Name { get; } = name;
    public Expr? Default { get; } = @default;
    public LocalVar? Local { get; set; }
}

/// <summary>A named function, or the body of a lambda.</summary>
public sealed class FuncDecl(
    SourceSpan at,
    string name,
    bool isCoro,
    IReadOnlyList<TypeSyntax> returns,
    IReadOnlyList<ParamDecl> parameters,
    BlockStmt body
) : Decl(at, name)
{
    public bool IsCoro { get; } = isCoro;
    public IReadOnlyList<TypeSyntax> Returns { get; } = returns;
    public IReadOnlyList<ParamDecl> Params { get; } = parameters;
    public BlockStmt Body { get; } = body;
    public ScriptFunc? Symbol { get; set; }
}

/// <summary>A module-level variable; its initial value must be a constant.</summary>
public sealed class GlobalDecl(SourceSpan at, TypeSyntax? type, string name, Expr? init) : Decl(at, name)
{
    public TypeSyntax? TypeSyntax { get; } = type;
    public Expr? Init { get; } = init;
    public GlobalVar? Symbol { get; set; }
}

/// <summary>One item of an enumeration.</summary>
public sealed record EnumItemDecl(SourceSpan At, string Name, long? Value);

/// <summary><c>enum E { A = 1, B }</c>.</summary>
public sealed class EnumDecl(SourceSpan at, string name, IReadOnlyList<EnumItemDecl> items) : Decl(at, name)
{
    public IReadOnlyList<EnumItemDecl> Items { get; } = items;
}

/// <summary><c>namespace n { ... }</c>.</summary>
public sealed class NamespaceDecl(SourceSpan at, string name, IReadOnlyList<Decl> members) : Decl(at, name)
{
    public IReadOnlyList<Decl> Members { get; } = members;
}

/// <summary>One source file: its module name, imports and declarations.</summary>
public sealed class ModuleSyntax(
    string name,
    string file,
    IReadOnlyList<(SourceSpan At, string Module)> imports,
    IReadOnlyList<Decl> decls
)
{
    public string Name { get; } = name;
    public string File { get; } = file;
    public IReadOnlyList<(SourceSpan At, string Module)> Imports { get; } = imports;
    public IReadOnlyList<Decl> Decls { get; } = decls;
}
