using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A fixed cycle of active time and pause.</summary>
[Record]
public partial class ProtoActivityRepeatSimplePart : ProtoActivityPart
{
    public long duration;
    public long cooldown;
    public long time_shift;
}
