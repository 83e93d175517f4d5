using Microsoft.CodeAnalysis;

namespace Orvane.Generators.ViewModels;

/// <summary>Reads the record class an activity part or progress class declares that it serves, and the live events.</summary>
internal static class ActivityTableReader
{
    public const string PartAttribute = "Orvane.Game.Activities.ActivityPartAttribute";
    public const string ProgressAttribute = "Orvane.Game.Activities.ActivityProgressAttribute";
    public const string LiveEventAttribute = "Orvane.Game.Activities.LiveEventAttribute";

    private static readonly SymbolDisplayFormat Qualified = SymbolDisplayFormat.FullyQualifiedFormat;

    /// <summary>"typeof(Record)|typeof(Class)", or null for an abstract class or a declaration without its record.</summary>
    public static string? Pair(INamedTypeSymbol type, AttributeData attribute)
    {
        if (type.IsAbstract || type.IsGenericType || attribute.ConstructorArguments.Length != 1)
            return null;
        if (attribute.ConstructorArguments[0].Value is not INamedTypeSymbol record)
            return null;
        return "typeof(" + record.ToDisplayString(Qualified) + ")|typeof(" + type.ToDisplayString(Qualified) + ")";
    }

    /// <summary>"typeof(Class)" for a live event the table can make, or null for an abstract or generic class.</summary>
    public static string? Made(INamedTypeSymbol type) =>
        type.IsAbstract || type.IsGenericType ? null : "typeof(" + type.ToDisplayString(Qualified) + ")";
}
