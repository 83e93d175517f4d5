using Orvane.Schema;

namespace Orvane.Game.Counters;

/// <summary>Names one expiring counter: its kind and an argument that tells counters of one kind apart.</summary>
public readonly record struct LimitId(EnumLimit Limit, uint Arg = 0)
{
    public bool IsEqual(LimitId id) => Limit == id.Limit && Arg == id.Arg;

    public bool IsEmpty() => Limit == EnumLimit.None;

    /// <summary>The stored form: the kind in the low 32 bits, the argument in the high 32 bits.</summary>
    public ulong Pack() => (uint)Limit | ((ulong)Arg << 32);

    public static LimitId Unpack(ulong v) => new((EnumLimit)(uint)(v & 0xFFFF_FFFF), (uint)(v >> 32));

    public override string ToString() => $"{Limit}, arg:{Arg}";
}
