/*
 * Plain data that the lucky click module fills when a tap wins, copying the count and chance
 * before the counters are reset.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>What one lucky tap turned the drawn item into, with the figures that decided it.</summary>
public class M2LuckyClickResult
{
    public required ProtoM2Item From { get; set; }

    public required ProtoM2Item To { get; set; }

    /// <summary>
    /// The module sets this to the same prototype as To.
    /// </summary>
    public required ProtoM2Item LC { get; set; }

    public ProtoM2Item? ToNoImprovement { get; set; }

    public long Id { get; set; }

    public float FinalChance { get; set; }

    public long ClickAmount { get; set; }

    /// <summary>
    /// Is 1 when the pity period, not the roll, decided the tap.
    /// </summary>
    public byte HardPitty { get; set; }

    public byte OrderLevelLimit { get; set; }

    public int xN { get; set; }

    public required M2ItemSequence Sequence { get; set; }

    public float ChanceLimitsSession { get; set; }

    public float ChanceLimitsDaily { get; set; }

    public byte IsUltraModeActive { get; set; }

    public int MaxLevelInGenerator { get; set; }

    public uint Delta { get; set; }

    public uint SegmentId { get; set; }
}
