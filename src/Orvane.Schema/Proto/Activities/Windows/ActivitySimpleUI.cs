using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Asset names of the activity's windows by UI key.</summary>
[Record]
public partial class ProtoActivitySimpleUI : ProtoActivityPart
{
    public List<ConfActivityUIMap> list = [];
}
