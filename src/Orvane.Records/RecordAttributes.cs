namespace Orvane.Records;

/// <summary>Marks a partial class or struct as a record: the generator writes its class id, counts, reset and sync.</summary>
/// <remarks>
/// Public instance fields are the record's fields, in declaration order (that order is the wire format).
/// A class without a base gets <see cref="BaseMetaStruct"/>; a struct with a <see cref="RowKeyAttribute"/> or
/// <see cref="PlayerIdAttribute"/> field is a player-state row and also gets a mask and a key record `NameId`.
/// Field initialisers are defaults: the generator lifts them into `Reset`.
/// </remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class RecordAttribute : Attribute
{
    /// <summary>A class id fixed by the formats, where the name rule (CRC-32 of the name, low 28 bits) does not give it.</summary>
    public uint ClassId { get; set; }

    /// <summary>A fixed class id for a row's generated key record, where the name rule does not give it.</summary>
    public uint KeyClassId { get; set; }

    /// <summary>False keeps the record out of the class registry (RPC requests and responses share their ids).</summary>
    public bool Registered { get; set; } = true;
}

/// <summary>Gives a record the fields of another record of its assembly, from one field on, after its own fields.</summary>
/// <remarks>
/// The fields are declared once, in the source record; the generator declares them again here, with their attributes,
/// and syncs, counts and masks them as this record's own, in the source's order. Shared fields take no initialisers.
/// </remarks>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, Inherited = false)]
public sealed class SharesFieldsAttribute(Type source) : Attribute
{
    /// <summary>The record whose fields are taken.</summary>
    public Type Source { get; } = source;

    /// <summary>The name of the first field taken; without it every field is.</summary>
    public string? From { get; set; }
}

/// <summary>The key under which a field is stored in key-map form; without it the key is the field name.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class WireKeyAttribute(string key) : Attribute
{
    /// <summary>The stored key.</summary>
    public string Key { get; } = key;
}

/// <summary>Marks a key field of a row; key fields go into the key record in declaration order and order the rows.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class RowKeyAttribute : Attribute;

/// <summary>Marks a row's player id: a key field that is kept in the key record but never compared between rows.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class PlayerIdAttribute : Attribute;

/// <summary>A polymorphic field (`any X` or `list&lt;any X&gt;`): written with "$id", read back as the stored class.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class AnyAttribute : Attribute;

/// <summary>A public field that is not part of the record: neither synced, counted nor reset.</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class UnsyncedAttribute : Attribute;

/// <summary>Makes a record A/B testable: the generator adds `__ab_test`, `__ab_test_flag` and the types `X__ABTests`, `X__ABOverrides`.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class AbTestableAttribute : Attribute;

/// <summary>A field of an A/B testable record that a group entry can replace (copied into `X__ABOverrides`).</summary>
[AttributeUsage(AttributeTargets.Field, Inherited = false)]
public sealed class AbOverrideAttribute : Attribute;

/// <summary>Marks the whole player state: a masked class that gets comparison, diff, `CloneTo` and `NameRemovedIds`.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class DiffRootAttribute : Attribute;
