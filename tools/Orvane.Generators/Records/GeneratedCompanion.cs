using System.Linq;
using Microsoft.CodeAnalysis;

namespace Orvane.Generators.Records;

/// <summary>
/// Names a companion record this generator writes (a row's key record, a diff root's removed-keys record), which
/// other records may use as a field type although the compilation cannot see it while generating.
/// </summary>
internal sealed class GeneratedCompanion
{
    private const string RemovedIdsSuffix = "RemovedIds";
    private const string KeySuffix = "Id";

    public string FullName = "";
    public bool IsValue;

    /// <summary>The companion an unresolved field type names, or null when it names none.</summary>
    public static GeneratedCompanion? Resolve(ITypeSymbol unresolved, Compilation compilation)
    {
        var name = unresolved.Name;
        if (name.EndsWith(RemovedIdsSuffix))
            return Find(compilation, name, name.Substring(0, name.Length - RemovedIdsSuffix.Length), IsDiffRoot);
        if (name.EndsWith(KeySuffix))
            return Find(compilation, name, name.Substring(0, name.Length - KeySuffix.Length), IsRowRecord);
        return null;
    }

    private static GeneratedCompanion? Find(
        Compilation compilation,
        string name,
        string ownerName,
        System.Func<INamedTypeSymbol, bool> fits
    )
    {
        if (ownerName.Length == 0)
            return null;
        var owners = compilation
            .GetSymbolsWithName(ownerName, SymbolFilter.Type)
            .OfType<INamedTypeSymbol>()
            .Where(t => IsRecord(t) && fits(t))
            .ToList();
        if (owners.Count != 1)
            return null;
        var owner = owners[0];
        var ownerFull = RecordReader.QualifiedName(owner);
        return new GeneratedCompanion
        {
            FullName = ownerFull.Substring(0, ownerFull.Length - owner.Name.Length) + name,
            IsValue = owner.IsValueType,
        };
    }

    private static bool IsRecord(INamedTypeSymbol type) =>
        type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == RecordReader.RecordAttribute);

    private static bool IsDiffRoot(INamedTypeSymbol type) =>
        type.GetAttributes().Any(a => a.AttributeClass?.ToDisplayString() == RecordReader.Ns + ".DiffRootAttribute");

    private static bool IsRowRecord(INamedTypeSymbol type) =>
        type.IsValueType
        && type.GetMembers()
            .OfType<IFieldSymbol>()
            .Any(f =>
                f.Name == "fields_mask"
                || f.GetAttributes()
                    .Any(a =>
                        a.AttributeClass?.ToDisplayString() is { } n
                        && (n == RecordReader.Ns + ".RowKeyAttribute" || n == RecordReader.Ns + ".PlayerIdAttribute")
                    )
            );
}
