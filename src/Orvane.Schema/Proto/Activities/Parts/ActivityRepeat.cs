using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Restarts a finishing activity while a condition holds.</summary>
/// <remarks>Served by the part class `ActivityRepeatPart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivityRepeat : ProtoActivityPart
{
    public ConfTRELK condition = new();
}
