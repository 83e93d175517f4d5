/*
 * Lists dated runs and exposes them through `IProtoActivitySchedule`.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Runs of activities at fixed dates.</summary>
[Record]
public partial class ProtoActivitySchedule : ConfBase, IProtoActivitySchedule
{
    public List<ConfActivityScheduleItem> list = [];
    public long notification_amount_limit;

    /// <summary>
    /// Reachable only through the interface; it returns the same list object, not a copy.
    /// </summary>
    List<ConfActivityScheduleItem> IProtoActivitySchedule.List => list;
}
