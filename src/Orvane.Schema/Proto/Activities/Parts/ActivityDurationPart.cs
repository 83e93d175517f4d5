using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A duration counted from a state change.</summary>
[Record]
public partial class ProtoActivityDurationPart : ProtoActivityPart
{
    public ulong duration;
    public bool freeze_time_in_incoming_state;
}
