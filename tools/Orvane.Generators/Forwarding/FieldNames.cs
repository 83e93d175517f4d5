using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Orvane.Generators.Forwarding;

/// <summary>The rules shared by the generators that back interface properties with fields.</summary>
internal static class FieldNames
{
    public const string FieldBackedAttribute = "Orvane.Records.FieldBackedAttribute";

    /// <summary>The field that keeps a property: its name in snake case.</summary>
    public static string FieldFor(string property)
    {
        var text = new StringBuilder(property.Length + 4);
        for (var i = 0; i < property.Length; i++)
        {
            var c = property[i];
            if (char.IsUpper(c))
            {
                var afterWord = i > 0 && (char.IsLower(property[i - 1]) || char.IsDigit(property[i - 1]));
                var endsAcronym =
                    i > 0 && char.IsUpper(property[i - 1]) && i + 1 < property.Length && char.IsLower(property[i + 1]);
                if (afterWord || endsAcronym)
                    text.Append('_');
                text.Append(char.ToLowerInvariant(c));
            }
            else
                text.Append(c);
        }
        return text.ToString();
    }

    public static bool IsFieldBacked(INamedTypeSymbol type) =>
        type.TypeKind == TypeKind.Interface
        && type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == FieldBackedAttribute);

    /// <summary>
    /// The field-backed properties of a type's interfaces, in the order the type lists its interfaces, each interface's
    /// bases before its own properties; a property reached twice is taken once.
    /// </summary>
    public static List<IPropertySymbol> BackedProperties(INamedTypeSymbol type)
    {
        var result = new List<IPropertySymbol>();
        var seen = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var listed in type.Interfaces)
            Walk(listed, seen, result);
        return result;
    }

    private static void Walk(INamedTypeSymbol face, HashSet<INamedTypeSymbol> seen, List<IPropertySymbol> result)
    {
        if (!seen.Add(face))
            return;
        foreach (var inherited in face.Interfaces)
            Walk(inherited, seen, result);
        if (!IsFieldBacked(face))
            return;
        result.AddRange(
            face.GetMembers().OfType<IPropertySymbol>().Where(p => !p.IsStatic && !p.IsIndexer && p.IsAbstract)
        );
    }

    /// <summary>"partial class X" lines for the types around a nested type, outermost first.</summary>
    public static List<string> Containers(INamedTypeSymbol type)
    {
        var result = new List<string>();
        for (var outer = type.ContainingType; outer != null; outer = outer.ContainingType)
            result.Insert(0, "partial " + Keyword(outer) + " " + outer.Name);
        return result;
    }

    public static string Keyword(INamedTypeSymbol type) =>
        type.IsRecord ? (type.IsValueType ? "record struct" : "record")
        : type.IsValueType ? "struct"
        : type.IsStatic ? "static class"
        : "class";

    /// <summary>True when the type and every type around it are declared partial.</summary>
    public static bool IsPartial(INamedTypeSymbol type)
    {
        for (var t = type; t is not null; t = t.ContainingType)
            if (
                !t.DeclaringSyntaxReferences.Any(r =>
                    r.GetSyntax() is TypeDeclarationSyntax d && d.Modifiers.Any(SyntaxKind.PartialKeyword)
                )
            )
                return false;
        return true;
    }

    public static string HintName(INamedTypeSymbol type, string suffix) =>
        new string(type.ToDisplayString().Select(c => char.IsLetterOrDigit(c) ? c : '_').ToArray())
        + "."
        + suffix
        + ".g.cs";
}
