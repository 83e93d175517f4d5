namespace Orvane.Records;

/// <summary>A record that compares itself field by field with another of its type.</summary>
public interface IEquatableRecord<in T>
{
    bool FieldsEqual(T other);
}

/// <summary>The equality rules of the state diff: what counts as a changed field.</summary>
public static class RecordEquality
{
    /// <summary>A null string equals the empty string; otherwise an ordinal comparison.</summary>
    public static bool Strings(string? a, string? b) => string.Equals(a ?? "", b ?? "", StringComparison.Ordinal);

    /// <summary>Byte views are equal when they show the same buffer at the same place, never by content.</summary>
    public static bool Views(ArraySegment<byte> a, ArraySegment<byte> b) =>
        ReferenceEquals(a.Array, b.Array) && a.Offset == b.Offset && a.Count == b.Count;

    public static bool Texts(MetaI18NString? a, MetaI18NString? b) =>
        ReferenceEquals(a, b) || (a != null && b != null && Strings(a._explicitValue, b._explicitValue));

    /// <summary>Lists of values: both present, equal position by position; an absent list equals nothing.</summary>
    public static bool Values<T>(List<T>? a, List<T>? b)
    {
        if (a == null || b == null || a.Count != b.Count)
            return false;
        var comparer = EqualityComparer<T>.Default;
        for (var i = 0; i < a.Count; i++)
            if (!comparer.Equals(a[i], b[i]))
                return false;
        return true;
    }

    public static bool Record<T>(T? a, T? b)
        where T : IEquatableRecord<T>
    {
        // Asked of value records only when they are not, since an unoptimised build boxes a value to test it.
        if (!typeof(T).IsValueType && (a is null || b is null))
            return a is null && b is null;
        return a!.FieldsEqual(b!);
    }

    /// <summary>A polymorphic record: the same class and equal fields of the declared type.</summary>
    public static bool AnyRecord<T>(T? a, T? b)
        where T : class, IMetaStruct, IEquatableRecord<T>
    {
        if (a is null || b is null)
            return a is null && b is null;
        return a.CLASS_ID() == b.CLASS_ID() && a.FieldsEqual(b);
    }

    public static bool Records<T>(List<T>? a, List<T>? b)
        where T : IEquatableRecord<T>
    {
        if (a == null || b == null || a.Count != b.Count)
            return false;
        for (var i = 0; i < a.Count; i++)
            if (!Record(a[i], b[i]))
                return false;
        return true;
    }
}
