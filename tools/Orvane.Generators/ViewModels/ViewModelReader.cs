/*
 * Turns a class declaration into the ViewModelEntry a table is written from, and finds the public
 * static tables of referenced assemblies. Read refuses a class that IsListed rejects, keeps one
 * declaration of a partial class, and then collects property names and bindable methods by walking
 * the base chain from the class upwards. Symbols are reduced to strings here, so an entry holds
 * nothing of the compilation and can be compared by value between generator runs. No state is kept
 * between calls.
 */
using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using System.Threading;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Orvane.Generators.ViewModels;

/// <summary>Reads one class declaration into its table entry, when it is a concrete view model.</summary>
internal static class ViewModelReader
{
    /// <summary>
    /// These names are compared with the default ToDisplayString(), which writes no global::
    /// prefix, so they must be written without one.
    /// </summary>
    public const string ViewModelInterface = "Orvane.UIKit.Mvvm.IViewModel";
    public const string PropertyInterface = "Orvane.UIKit.Mvvm.IProperty";
    public const string BindableAttribute = "Orvane.UIKit.Mvvm.BindableMethodAttribute";
    /// <summary>
    /// ReferencedTables looks for this name in the namespace that equals the assembly's name.
    /// </summary>
    public const string TableName = "ReflectionBakery";

    /// <summary>
    /// Writes names with global::, so that they resolve the same way whatever namespace the table
    /// is in.
    /// </summary>
    private static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat;

    public static ViewModelEntry? Read(SemanticModel model, ClassDeclarationSyntax node, CancellationToken token)
    {
        if (model.GetDeclaredSymbol(node, token) is not INamedTypeSymbol type || !IsListed(type))
            return null;
        // A partial class is read once, at the first of its declarations that names a base: only those reach here.
        if (FirstWithBase(type, token) != node)
            return null;
        // Order pads the offset to nine digits so that comparing strings sorts by position: 950
        // becomes 000000950 and comes before 000001200.
        var entry = new ViewModelEntry
        {
            TypeExpression = TypeExpression(type),
            TypeKey = type.ToDisplayString(Qualified),
            Order = node.SyntaxTree.FilePath + ":" + node.SpanStart.ToString("D9"),
        };
        entry.Properties.AddRange(ObservableProperties(type));
        entry.Methods.AddRange(BindableMethods(type));
        return entry;
    }

    /// <summary>The tables of referenced assemblies, merged into this one's so the game has a single table.</summary>
    public static ImmutableArray<string> ReferencedTables(Compilation compilation) =>
        compilation
            .SourceModule.ReferencedAssemblySymbols.Select(a => a.GetTypeByMetadataName(a.Name + "." + TableName))
            .Where(t => t is { DeclaredAccessibility: Accessibility.Public, IsStatic: true })
            .Select(t => t!.ToDisplayString(Qualified))
            .OrderBy(n => n, System.StringComparer.Ordinal)
            .ToImmutableArray();

    /// <summary>
    /// Read compares the result with its node by reference. Declarations without a base list are
    /// passed over because the generator's syntax filter drops them too; choosing one would lose
    /// the class.
    /// </summary>
    private static SyntaxNode? FirstWithBase(INamedTypeSymbol type, CancellationToken token)
    {
        foreach (var reference in type.DeclaringSyntaxReferences)
            if (reference.GetSyntax(token) is ClassDeclarationSyntax { BaseList: not null } declaration)
                return declaration;
        return null;
    }

    private static bool IsListed(INamedTypeSymbol type)
    {
        if (type.IsAbstract || type.IsStatic || type.TypeKind != TypeKind.Class)
            return false;
        // Containers are checked as well: Outer<T>.Inner is refused, since T means nothing where
        // the table is written.
        for (var t = type; t is not null; t = t.ContainingType)
            if (t.IsGenericType)
                return false;
        // AllInterfaces includes inherited interfaces, so a class is listed even when only its
        // base class names the interface.
        return type.AllInterfaces.Any(i => i.ToDisplayString() == ViewModelInterface);
    }

    private static IEnumerable<string> ObservableProperties(INamedTypeSymbol type)
    {
        // A property that is overridden or hidden appears at several levels of the chain; the set
        // lets its name through once. Private properties count only on the class itself, not on
        // its bases.
        var seen = new HashSet<string>();
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var property in t.GetMembers().OfType<IPropertySymbol>())
                if (
                    !property.IsStatic
                    && !property.IsIndexer
                    && (
                        SymbolEqualityComparer.Default.Equals(t, type)
                        || property.DeclaredAccessibility != Accessibility.Private
                    )
                    && IsObservable(property.Type)
                    && seen.Add(property.Name)
                )
                    yield return property.Name;
    }

    private static bool IsObservable(ITypeSymbol type) =>
        type.ToDisplayString() == PropertyInterface
        || type.AllInterfaces.Any(i => i.ToDisplayString() == PropertyInterface);

    private static IEnumerable<BindableMethod> BindableMethods(INamedTypeSymbol type)
    {
        // An override is skipped in favour of the method it overrides, so the attribute is looked
        // for on the first declaration. Overloads each give an entry, told apart by their argument
        // types.
        for (var t = type; t is not null; t = t.BaseType)
            foreach (var method in t.GetMembers().OfType<IMethodSymbol>())
                if (
                    method.MethodKind == MethodKind.Ordinary
                    && !method.IsStatic
                    && !method.IsGenericMethod
                    && method.OverriddenMethod is null
                    && (
                        SymbolEqualityComparer.Default.Equals(t, type)
                        || method.DeclaredAccessibility != Accessibility.Private
                    )
                    && method.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == BindableAttribute)
                )
                    yield return new BindableMethod
                    {
                        Name = method.Name,
                        ArgTypes = method.Parameters.Select(p => TypeExpression(p.Type)).ToList(),
                    };
    }

    /// <summary>typeof() where the class can be named from the table; else the nested lookup from its nearest nameable container.</summary>
    private static string TypeExpression(ITypeSymbol type)
    {
        // Arrays and other types that are not named types, and top-level classes, end the
        // recursion here. A private Inner in a public N.Outer becomes
        // typeof(global::N.Outer).GetNestedType("Inner", ...)!.
        if (type is not INamedTypeSymbol named || named.ContainingType is null || IsNameable(named))
            return "typeof(" + type.ToDisplayString(Qualified) + ")";
        // Without NonPublic the lookup would return null for the very classes that need it.
        return TypeExpression(named.ContainingType)
            + ".GetNestedType(\""
            + named.MetadataName
            + "\", global::System.Reflection.BindingFlags.Public | global::System.Reflection.BindingFlags.NonPublic)!";
    }

    private static bool IsNameable(INamedTypeSymbol type)
    {
        // One hidden container is enough to hide the type: a public class inside a private one
        // cannot be named. Internal access passes, as the table is compiled into the same
        // assembly.
        for (var t = type; t is not null; t = t.ContainingType)
            if (
                t.DeclaredAccessibility
                is Accessibility.Private
                    or Accessibility.Protected
                    or Accessibility.ProtectedAndInternal
            )
                return false;
        return true;
    }
}
