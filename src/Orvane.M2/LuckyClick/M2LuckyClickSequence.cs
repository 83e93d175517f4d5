namespace Orvane.M2;

/// <summary>The lucky click state of one merge sequence: clicks since its last lucky tap and its economy.</summary>
public class M2LuckyClickSequence(uint sequenceId)
{
    public uint SequenceId { get; } = sequenceId;

    public long AmountClick { get; set; }

    public float Economy { get; set; }
}
