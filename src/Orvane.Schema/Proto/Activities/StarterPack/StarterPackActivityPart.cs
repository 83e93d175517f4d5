/*
 * Lists the starter pack offers with a daily demo limit; `is_enabled` starts false, so data must
 * turn it on.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The starter pack offers.</summary>
[Record]
public partial class ProtoStarterPackActivityPart : ProtoActivityPart
{
    public bool is_enabled;
    public uint daily_demo_limit;
    public List<ConfStarterPackActivityItem> offers = [];
}
