using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Activities that are always on offer.</summary>
[Record]
public partial class ProtoActivityAlwaysSchedule : ConfBase
{
    public List<uint> list = [];
}
