namespace Orvane.Records;

/// <summary>The key under which a field is stored; empty means "the next element".</summary>
public readonly struct Key(string? s)
{
    public readonly string? s = s;

    public bool IsEmpty => string.IsNullOrEmpty(s);

    public static implicit operator Key(string? s) => new(s);

    public override string ToString() => s ?? "";
}
