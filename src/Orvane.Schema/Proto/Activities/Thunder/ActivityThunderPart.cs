/*
 * Sets up timed rounds with three windows, a round lifetime and two separate multiplier lists, one
 * by segment and one by difficulty.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Timed rounds with reward multipliers.</summary>
[Record]
public partial class ProtoActivityThunderPart : ProtoActivityPart
{
    public uint welcome_window;
    public uint start_window;
    public uint end_window;
    public uint round_lifetime;
    public List<ConfThunderSegmentMultiplier> reward_segment_multipliers = [];
    public List<ConfThunderDifficultyMultiplier> reward_difficulty_multipliers = [];
}
