namespace Orvane.ScriptCompiler.Syntax;

/// <summary>A type as written in source.</summary>
public abstract record TypeSyntax(SourceSpan At);

/// <summary>A type named by a dotted path, such as <c>int</c> or <c>M2.Item</c>.</summary>
public sealed record NamedTypeSyntax(SourceSpan At, IReadOnlyList<string> Path) : TypeSyntax(At)
{
    public override string ToString() => string.Join('.', Path);
}

/// <summary>An array type, <c>[]T</c>.</summary>
public sealed record ArrayTypeSyntax(SourceSpan At, TypeSyntax Item) : TypeSyntax(At);

/// <summary>A map type, <c>[K]V</c>.</summary>
public sealed record MapTypeSyntax(SourceSpan At, TypeSyntax Key, TypeSyntax Value) : TypeSyntax(At);

/// <summary>A function type, <c>func R(A, B)</c> or <c>coro func R()</c>.</summary>
public sealed record FuncTypeSyntax(
    SourceSpan At,
    bool IsCoro,
    IReadOnlyList<TypeSyntax> Returns,
    IReadOnlyList<TypeSyntax> Args
) : TypeSyntax(At);
