namespace Orvane.Quillon;

/// <summary>A UUID as the pipeline writes it: two 64-bit halves and the text it was made from.</summary>
public readonly record struct UUID
{
    public UUID(string? str)
    {
        Str = str ?? "";
        Extension.UUIDPackSafe(str, out var start, out var end);
        StartHalf = start;
        EndHalf = end;
    }

    public ulong StartHalf { get; }

    public ulong EndHalf { get; }

    public string Str { get; } = "";

    public static implicit operator UUID(string? str) => new(str);
}
