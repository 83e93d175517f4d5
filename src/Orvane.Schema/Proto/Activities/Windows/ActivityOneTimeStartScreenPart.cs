using Orvane.Records;

namespace Orvane.Schema;

/// <summary>A welcome window shown once, with an optional reminder.</summary>
/// <remarks>Served by the part class `ActivityOneTimeWelcomeScreenPart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivityOneTimeStartScreenPart : ProtoActivityStartScreenPart
{
    public EnumUISchedulerPreset scheduler_preset_remind;
    public bool remind;
}
