/*
 * Defines the errors of the record generator, each built through Error so that they share one
 * category, error severity and on-by-default state. The numbered holes in a message are filled by
 * the arguments given when a diagnostic is created, so their order is a contract with the
 * reporting code.
 */
using Microsoft.CodeAnalysis;

namespace Orvane.Generators.Records;

/// <summary>The errors the record generator reports.</summary>
internal static class Diagnostics
{
    private const string Category = "Records";

    public static readonly DiagnosticDescriptor NotPartial = Error(
        "ORV001",
        "Record type '{0}' and the types around it must be partial"
    );

    public static readonly DiagnosticDescriptor UnknownFieldType = Error(
        "ORV002",
        "Field '{0}' of record '{1}' has type '{2}', which a record cannot hold"
    );

    /// <summary>
    /// C# defines no order between fields of separate partial declarations, while the emitters use
    /// a field's position as its mask index.
    /// </summary>
    public static readonly DiagnosticDescriptor SplitFields = Error(
        "ORV003",
        "Record '{0}' declares fields in more than one part; keep them in one declaration, their order is the format"
    );

    /// <summary>
    /// The wording mirrors the forms that DefaultReader accepts, so a new form there needs a change
    /// here.
    /// </summary>
    public static readonly DiagnosticDescriptor UnsupportedDefault = Error(
        "ORV004",
        "The initialiser of field '{0}' of record '{1}' must be a constant, a list of constants or an object initialiser of constants"
    );

    /// <summary>
    /// Different names can still meet in one id, because ClassIdHash keeps only 28 bits.
    /// </summary>
    public static readonly DiagnosticDescriptor DuplicateClassId = Error(
        "ORV005",
        "Records '{0}' and '{1}' share the class id {2}"
    );

    public static readonly DiagnosticDescriptor AnyNeedsClass = Error(
        "ORV006",
        "Field '{0}' of record '{1}' is polymorphic, but its record type is not a class"
    );

    public static readonly DiagnosticDescriptor TooManyFields = Error(
        "ORV007",
        "Masked record '{0}' has {1} fields; a mask holds at most 112"
    );

    public static readonly DiagnosticDescriptor MissingEntryBase = Error(
        "ORV008",
        "A/B testable record '{0}' needs the record ConfTarnicValuesABTestBase in the same assembly"
    );

    public static readonly DiagnosticDescriptor RowWithoutKey = Error(
        "ORV009",
        "Row '{0}' has a mask but no [PlayerId] or [RowKey] field"
    );

    public static readonly DiagnosticDescriptor SharedSourceNotRecord = Error(
        "ORV010",
        "Record '{0}' shares the fields of '{1}', which is not a record of this assembly"
    );

    public static readonly DiagnosticDescriptor SharedFromMissing = Error(
        "ORV011",
        "Record '{0}' shares the fields of '{1}' from '{2}', which '{1}' does not have"
    );

    /// <summary>
    /// Hole {2} stands before {1} in the text, but the arguments still go record, source, field.
    /// </summary>
    public static readonly DiagnosticDescriptor SharedFieldClash = Error(
        "ORV012",
        "Record '{0}' declares '{2}', which it also takes from '{1}'"
    );

    public static readonly DiagnosticDescriptor SharedInitializer = Error(
        "ORV013",
        "Field '{2}' of '{1}' has an initialiser and cannot be shared into record '{0}'"
    );

    /// <summary>
    /// The message serves as the title too, so the title shows its holes unfilled.
    /// </summary>
    private static DiagnosticDescriptor Error(string id, string message) =>
        new(id, message, message, Category, DiagnosticSeverity.Error, isEnabledByDefault: true);
}
