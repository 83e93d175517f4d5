namespace Orvane.M2;

/// <summary>A cooldown as computed from a schedule: start and end stamps and the usage limit; all zero for none.</summary>
public readonly record struct M2CooldownSpan(long Start, long End, int Limit)
{
    public static readonly M2CooldownSpan None = new(0, 0, 0);
}
