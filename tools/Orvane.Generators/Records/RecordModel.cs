using System.Collections.Generic;

namespace Orvane.Generators.Records;

/// <summary>How a field is synced.</summary>
internal enum FieldKind
{
    Bool,
    I8,
    U8,
    I32,
    U32,
    I64,
    U64,
    Float,
    Double,
    String,
    Raw,
    Enum,
    ValueList,
    EnumList,
    Record,
    RecordList,
    AnyRecord,
    AnyRecordList,
    I18N,
}

/// <summary>What the generator knows of one record field.</summary>
internal sealed class FieldModel
{
    public string Name = "";
    public string Key = "";
    public FieldKind Kind;

    /// <summary>The field's declared type, fully qualified.</summary>
    public string Type = "";

    /// <summary>The element type of a list, fully qualified.</summary>
    public string Element = "";

    /// <summary>The element's kind for a list of values.</summary>
    public FieldKind ElementKind;

    /// <summary>For a record field: whether the record is a value type.</summary>
    public bool IsValueRecord;

    /// <summary>For a record or list of records: whether the record is a player-state row.</summary>
    public bool IsRowRecord;

    public bool IsRowKey;
    public bool IsPlayerId;
    public bool IsAbOverride;

    /// <summary>Statements run after the field is reset, each with "{0}" standing for the field.</summary>
    public List<string> DefaultSetup = new List<string>();

    /// <summary>An expression to assign on reset for a scalar with a declared default.</summary>
    public string? DefaultValue;

    /// <summary>True when the source gives the field an initialiser.</summary>
    public bool HasInitializer;

    /// <summary>True for a field the generator declares itself (the A/B fields).</summary>
    public bool IsGenerated;

    /// <summary>True for a field taken from another record's declaration; it is declared before the mask.</summary>
    public bool IsShared;

    /// <summary>The attribute lists a generated field is declared with, fully qualified.</summary>
    public string Attributes = "";

    public bool IsKey => IsRowKey || IsPlayerId;

    public FieldModel Copy() => (FieldModel)MemberwiseClone();
}

/// <summary>What the generator knows of one record type.</summary>
internal sealed class RecordModel
{
    public string Namespace = "";
    public string Name = "";

    /// <summary>Enclosing type declarations, outermost first, e.g. "partial class GameService".</summary>
    public List<string> Containers = new List<string>();

    public string FullName = "";
    public bool IsStruct;
    public string Accessibility = "public";

    /// <summary>The base record class, fully qualified, or null when the record has none of its own.</summary>
    public string? BaseRecord;

    /// <summary>True when the declaration names no base and the generator supplies <c>BaseMetaStruct</c>.</summary>
    public bool AddsBase;

    public uint ClassId;
    public uint KeyClassId;
    public bool Registered = true;
    public bool IsAbTestable;
    public bool IsDiffRoot;
    public bool HasDefaultConstructor;
    public bool IsPartial = true;

    public List<FieldModel> Fields = new List<FieldModel>();

    /// <summary>Interfaces the generated part adds.</summary>
    public List<string> Interfaces = new List<string>();

    /// <summary>Further members written verbatim into the generated part.</summary>
    public List<string> ExtraMembers = new List<string>();

    /// <summary>True for a type that exists only in generated code (key records, A/B entries).</summary>
    public bool IsSynthetic;

    /// <summary>The class registry of the record's assembly, fully qualified.</summary>
    public string Registry = "";

    /// <summary>True when the record declares <c>FieldsMask fields_mask</c>: one dirty flag per field.</summary>
    public bool HasMask;

    /// <summary>True when the generator declares the mask itself: a struct with key fields, or the state root.</summary>
    public bool DeclaresMask => !HasMask && (IsDiffRoot || (IsStruct && Fields.Exists(f => f.IsKey)));

    public bool IsRow => IsStruct && (HasMask || DeclaresMask);

    // The most fields the one-word mask holds; the runtime's compact mask keeps the rest of its word for its size.
    private const int CompactMaskFields = 57;

    /// <summary>
    /// The mask type, unqualified: the one-word form when the generator declares the mask and the fields fit in it,
    /// the wide form otherwise and whenever the record declares its own.
    /// </summary>
    public string MaskType =>
        !HasMask && Fields.Count >= 1 && Fields.Count <= CompactMaskFields ? "CompactFieldsMask" : "FieldsMask";

    public bool IsMasked => HasMask || DeclaresMask || (IsSynthetic && IsDiffRoot);

    public List<Microsoft.CodeAnalysis.Diagnostic> Diagnostics = new List<Microsoft.CodeAnalysis.Diagnostic>();

    public bool NeedsStructConstructor => IsStruct && !HasDefaultConstructor && Fields.Exists(f => f.HasInitializer);
}
