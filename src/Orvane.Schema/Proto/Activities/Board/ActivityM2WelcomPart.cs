using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A welcome window shown on the merge board.</summary>
[Record]
public partial class ProtoActivityM2WelcomPart : ProtoActivityPart
{
    public uint window;
    public EnumUISchedulerPreset scheduler_preset;
}
