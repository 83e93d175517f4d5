using System.Runtime.CompilerServices;

namespace Orvane.M2;

/// <summary>A board cell by column and row; <see cref="None"/> stands for no cell.</summary>
public readonly struct M2Pos : IEquatable<M2Pos>, IEqualityComparer<M2Pos>
{
    public static readonly M2Pos Negative = new(-1, -1);
    public static readonly M2Pos Zero = new(0, 0);
    public static readonly M2Pos None = new(int.MinValue, int.MinValue);

    public readonly int x;
    public readonly int y;

    public M2Pos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public M2Pos to_above => new(x, y - 1);

    public M2Pos to_below => new(x, y + 1);

    public M2Pos to_left => new(x - 1, y);

    public M2Pos to_right => new(x + 1, y);

    public bool is_none => IsNone();

    /// <summary>Both coordinates in one word: x in the low half, y in the high half.</summary>
    public ulong Packed => (uint)x | ((ulong)(uint)y << 32);

    public bool IsNone() => x == int.MinValue && y == int.MinValue;

    /// <summary>True when each given coordinate is -1 (any) or equals this position's own.</summary>
    public bool Is(int x, int y) => (x == -1 || x == this.x) && (y == -1 || y == this.y);

    public double GetDistance(M2Pos pos)
    {
        double dx = pos.x - x;
        double dy = pos.y - y;
        return Math.Sqrt(dx * dx + dy * dy);
    }

    public bool Equals(M2Pos other) => Packed == other.Packed;

    public override bool Equals(object? obj) => obj is M2Pos other && Equals(other);

    public bool Equals(M2Pos l, M2Pos r) => l.Equals(r);

    public override int GetHashCode() => unchecked(x ^ (y << 16));

    public int GetHashCode(M2Pos pos) => pos.GetHashCode();

    public override string ToString() => $"({x},{y})";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(M2Pos l, M2Pos r) => l.Packed == r.Packed;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(M2Pos l, M2Pos r) => l.Packed != r.Packed;
}
