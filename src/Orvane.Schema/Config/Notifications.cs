using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The kind of a local notification type; it selects the scheduler that plans the notification: energy, activity or reminder.</summary>
public enum EnumLocalNotification
{
    None = 0,
    Energy = 10,
    Activity = 20,
    Reminder = 30,
}

/// <summary>The group of a local notification; notifications of a live event carry the event's group.</summary>
public enum EnumLocalNotificationGroup
{
    None = 0,
    Energy = 10,
    Reminder = 20,
    MainEvent = 30,
    SeasonPass = 40,
    Zaruvize = 50,
    StoryQuest = 60,
    FastDerby = 70,
    StarterPack = 80,
    SpecialOrder = 90,
    SpecialOrderChest = 100,
    SprintOrders = 110,
}

/// <summary>The device notification channel.</summary>
public enum EnumNotificationChannel
{
    Default = 0,
    Activities = 1,
    Energy = 2,
}

/// <summary>The local notification settings: channels, notifications, quiet hours and permission requests.</summary>
[Record]
public partial class ConfNotifications : ConfBase
{
    public List<ConfNotificationChannel> channels = [];
    public List<ConfLocalNotification> local_notifications = [];
    public uint entry_duration_to_be_lured;
    public ConfLocalTimeRange allowed_hours = new();
    public uint min_interval;
    public List<uint> request_permission_after_levels = [];
    public uint request_permission_periodicity;
}

/// <summary>A range of the time of day.</summary>
[Record]
public partial class ConfLocalTimeRange
{
    public int since_h;
    public int since_m;
    public int until_h;
    public int until_m;
}

/// <summary>An entry of `ConfNotifications.channels`.</summary>
[Record]
public partial class ConfNotificationChannel
{
    public EnumNotificationChannel id;
    public string name = "";
    public string description = "";
    public string sound = "";
}

/// <summary>A notification type, found by its numeric id from `ConfLocalNotification.type`.</summary>
[Record]
public partial class ConfLocalNotificationBaseType : ConfBase
{
    public EnumLocalNotification notification_type;
    public EnumNotificationChannel channel_id;
    public EnumLocalNotificationGroup group;
}

/// <summary>The type of energy and reminder notifications.</summary>
[Record]
public partial class ConfLocalNotificationType : ConfLocalNotificationBaseType
{
    public List<ConfNotificationMessage> messages = [];
}

/// <summary>The type of live-event notifications.</summary>
[Record]
public partial class ConfLocalNotificationActivityType : ConfLocalNotificationBaseType;

/// <summary>An entry of `ConfLocalNotificationType.messages`.</summary>
[Record]
public partial class ConfNotificationMessage
{
    public uint id;
    public string title = "";
    public string text = "";
}

/// <summary>A time of day.</summary>
[Record]
public partial class ConfLocalNotificationTimeInterval
{
    public int h;
    public int m;
}

/// <summary>One planned notification.</summary>
[Record]
public partial class ConfLocalNotification
{
    public uint id;
    public uint type;
    public uint min_delay_since_session;
    public ConfLocalNotificationTimeInterval schedule_interval_in_day = new();
    public ConfLocalNotificationTimeInterval schedule_interval_min = new();
    public ConfLocalNotificationTimeInterval schedule_interval_max = new();
    public int schedule_priority;
    public uint schedule_days_count = 1;
}

/// <summary>The texts of the notification permission request.</summary>
[Record]
public partial class ConfUIRequestNotificationsLocalization : ConfUIWindowLocalization
{
    public string description = "";
    public string btn_request = "";
    public string btn_cancel = "";
}
