using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Counts one item as the activity's score.</summary>
[Record]
public partial class ProtoActivityScore : ProtoActivityPart
{
    public uint item;
    public List<EnumActivityState> active = [];
}
