using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The welcome window of an activity.</summary>
/// <remarks>Served by the part class `ActivityWelcomeScreenPart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivityStartScreenPart : ProtoActivityPart
{
    public string prefab = "";
    public bool show_on_start = true;
    public EnumUISchedulerPreset scheduler_preset;
}
