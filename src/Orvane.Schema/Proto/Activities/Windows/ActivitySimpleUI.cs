using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Asset names of the activity's windows by UI key.</summary>
/// <remarks>Served by the part class `ActivitySimpleWindowsPart` of the same room in the game.</remarks>
[Record]
public partial class ProtoActivitySimpleUI : ProtoActivityPart
{
    public List<ConfActivityUIMap> list = [];
}
