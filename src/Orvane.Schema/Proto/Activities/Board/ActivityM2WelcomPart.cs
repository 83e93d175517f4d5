using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A welcome window shown on the merge board.</summary>
/// <remarks>Served by the part class `ActivityM2WelcomePart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivityM2WelcomPart : ProtoActivityPart
{
    public uint window;
    public EnumUISchedulerPreset scheduler_preset;
}
