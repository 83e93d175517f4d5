using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A screen shown after a delay.</summary>
[Record]
public partial class ProtoShowScreenAfterTime : ProtoActivityPart
{
    public long delay;
    public bool show_on_start;
    public EnumUISchedulerPreset preset;
}
