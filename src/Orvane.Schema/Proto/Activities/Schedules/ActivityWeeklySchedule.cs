/*
 * Serves as the base of schedules such as `ProtoFastDerbySchedule`, which declares no field of its
 * own.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Runs that repeat every week.</summary>
[Record]
public partial class ProtoActivityWeeklySchedule : ConfBase
{
    public List<ConfActivityPeriodicScheduleItem> list = [];
    public long notification_time_limit;
    public long notification_amount_limit;
}
