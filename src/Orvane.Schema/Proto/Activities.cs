using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `ProtoActivity.priority`.</summary>
public enum EnumActivityPriority
{
    Highest = 1,
    A = 2,
    B = 3,
    C = 4,
    Lowest = 255,
}

/// <summary>One activity configuration.</summary>
[Record]
public partial class ProtoActivity : ConfBase
{
    public string name = "";
    public List<uint> parts = [];
    public EnumActivityType type;
    public ConfTRELK start_condition = new();
    public ConfTRELK skip_condition = new();
    public List<ConfNotificationMessage> notification_messages = [];
    public EnumLocalNotificationGroup notification_group;
    public bool force_stop;
    public EnumActivityPriority priority = EnumActivityPriority.Lowest;
}

/// <summary>Base of all activity part prototypes.</summary>
[Record]
public partial class ProtoActivityPart : ConfBase;

/// <summary>Base of the activity progress prototypes.</summary>
[Record]
public partial class ProtoActivityProgress : ConfBase;

/// <summary>The progress kind shown in the activity's windows.</summary>
[Record]
public partial class ProtoActivityUIProgress : ProtoActivityProgress;

/// <summary>The order progress prototype.</summary>
[Record]
public partial class ProtoActivityOrderProgress : ProtoActivityProgress
{
    public uint order_progress_amount;
}

/// <summary>An item that belongs to an activity (the collectable item of an order progress).</summary>
[Record]
public partial class ProtoActivityItem : ProtoItem;

/// <summary>The VIP ticket item.</summary>
[Record]
public partial class ProtoVipTicket : ProtoActivityItem;

/// <summary>Listed in `parts`, it gives the activity its part that runs without a timer.</summary>
[Record]
public partial class ProtoActivityTimerlessPart : ProtoActivityPart;

/// <summary>Runs of activities at fixed dates.</summary>
[Record]
public partial class ProtoActivitySchedule : ConfBase, IProtoActivitySchedule
{
    public List<ConfActivityScheduleItem> list = [];
    public long notification_amount_limit;

    List<ConfActivityScheduleItem> IProtoActivitySchedule.List => list;
}

/// <summary>Runs that repeat every week.</summary>
[Record]
public partial class ProtoActivityWeeklySchedule : ConfBase
{
    public List<ConfActivityPeriodicScheduleItem> list = [];
    public long notification_time_limit;
    public long notification_amount_limit;
}

/// <summary>Weekly schedule of the fast derby.</summary>
[Record]
public partial class ProtoFastDerbySchedule : ProtoActivityWeeklySchedule;

/// <summary>Weekly schedule of the payment chain.</summary>
[Record]
public partial class ProtoPaymentChainSchedule : ProtoActivityWeeklySchedule;

/// <summary>Weekly schedule of the special order.</summary>
[Record]
public partial class ProtoSpecialOrderSchedule : ProtoActivityWeeklySchedule;

/// <summary>Weekly schedule of the super drop.</summary>
[Record]
public partial class ProtoSuperDropSchedule : ProtoActivityWeeklySchedule;

/// <summary>Runs that happen once.</summary>
[Record]
public partial class ProtoActivityOneTimeSchedule : ConfBase
{
    public List<ConfActivityOneTimeScheduleItem> list = [];
}

/// <summary>Activities that are always on offer.</summary>
[Record]
public partial class ProtoActivityAlwaysSchedule : ConfBase
{
    public List<uint> list = [];
}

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
