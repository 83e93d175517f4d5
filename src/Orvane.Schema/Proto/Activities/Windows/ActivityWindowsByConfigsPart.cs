using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Window configurations of the activity by UI key.</summary>
[Record]
public partial class ProtoActivityWindowsByConfigsPart : ProtoActivityPart
{
    public List<ConfUIKeyToWindowConfig> window_configs = [];
}
