using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A reward offered at given player levels.</summary>
[Record]
public partial class ProtoActivitySaveProgressRewardPart : ProtoActivityPart
{
    public uint window;
    public List<uint> level_for_activate = [];
    public uint repeat_after_level;
    public long cooldown;
}
