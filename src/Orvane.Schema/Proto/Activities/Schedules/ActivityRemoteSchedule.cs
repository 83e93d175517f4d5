using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Settings of the schedule that the game server sends.</summary>
[Record]
public partial class ProtoActivityRemoteSchedule : ConfBase
{
    public uint error_retry_timer_sec;
    public uint actualize_timer_sec;
    public List<ConfRemoteScheduleItem> remote_schedules = [];
    public List<EnumActivityType> force_finish_excluded_types = [];
    public bool send_logs_remote;
}
