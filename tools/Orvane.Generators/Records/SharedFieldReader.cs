using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Orvane.Generators.Records;

/// <summary>Adds to a record the fields it takes from another record's declaration with <c>[SharesFields]</c>.</summary>
internal static class SharedFieldReader
{
    public const string SharesFieldsAttribute = RecordReader.Ns + ".SharesFieldsAttribute";

    public static void Read(RecordModel model, INamedTypeSymbol type, SemanticModel semantic)
    {
        var attribute = type.GetAttributes()
            .FirstOrDefault(a => a.AttributeClass?.ToDisplayString() == SharesFieldsAttribute);
        if (attribute is null || attribute.ConstructorArguments.Length != 1)
            return;
        var location = RecordReader.Location(type);
        var from = attribute.NamedArguments.FirstOrDefault(p => p.Key == "From").Value.Value as string;
        if (
            attribute.ConstructorArguments[0].Value is not INamedTypeSymbol source
            || !RecordReader.IsRecordType(source)
            || !SymbolEqualityComparer.Default.Equals(source.ContainingAssembly, type.ContainingAssembly)
        )
        {
            model.Diagnostics.Add(
                Diagnostic.Create(
                    Diagnostics.SharedSourceNotRecord,
                    location,
                    type.Name,
                    attribute.ConstructorArguments[0].Value?.ToString() ?? "?"
                )
            );
            return;
        }
        var fields = source.GetMembers().OfType<IFieldSymbol>().Where(IsRecordField).ToList();
        var start = from is null ? 0 : fields.FindIndex(f => f.Name == from);
        if (start < 0)
        {
            model.Diagnostics.Add(
                Diagnostic.Create(Diagnostics.SharedFromMissing, location, type.Name, source.Name, from)
            );
            return;
        }
        foreach (var field in fields.Skip(start))
        {
            var syntax = field.DeclaringSyntaxReferences.FirstOrDefault()?.GetSyntax() as VariableDeclaratorSyntax;
            if (syntax?.Initializer is not null)
            {
                model.Diagnostics.Add(
                    Diagnostic.Create(Diagnostics.SharedInitializer, location, type.Name, source.Name, field.Name)
                );
                continue;
            }
            if (model.Fields.Exists(f => f.Name == field.Name))
            {
                model.Diagnostics.Add(
                    Diagnostic.Create(Diagnostics.SharedFieldClash, location, type.Name, source.Name, field.Name)
                );
                continue;
            }
            var shared = RecordReader.ReadField(model, field, syntax, semantic);
            if (shared is null)
                continue;
            shared.IsGenerated = true;
            shared.IsShared = true;
            shared.Attributes = string.Concat(field.GetAttributes().Select(AttributeText));
            model.Fields.Add(shared);
        }
        if (model.IsMasked && model.Fields.Count > 112)
            model.Diagnostics.Add(
                Diagnostic.Create(Diagnostics.TooManyFields, location, type.Name, model.Fields.Count)
            );
    }

    // The same test the record's own fields pass: public instance fields that are synced, the mask aside.
    private static bool IsRecordField(IFieldSymbol field) =>
        !field.IsStatic
        && !field.IsConst
        && !field.IsImplicitlyDeclared
        && field.DeclaredAccessibility == Accessibility.Public
        && !RecordReader.HasAttribute(field, "UnsyncedAttribute")
        && field.Name != "fields_mask";

    private static string AttributeText(AttributeData attribute)
    {
        var arguments = attribute
            .ConstructorArguments.Select(a => a.ToCSharpString())
            .Concat(attribute.NamedArguments.Select(p => p.Key + " = " + p.Value.ToCSharpString()))
            .ToList();
        return "[global::"
            + attribute.AttributeClass!.ToDisplayString()
            + (arguments.Count > 0 ? "(" + string.Join(", ", arguments) + ")" : "")
            + "] ";
    }
}
