using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Catalogue;

/// <summary>A session started.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class SessionsStart : AnalyticsRichEvent
{
    public uint session_id;
    public long stime;
    public long prev_stime;
}

/// <summary>A session ended.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class SessionsStop : AnalyticsRichEvent
{
    public uint session_id;
    public long stime;
    public long ftime;
    public long prev_stime;
    public string start_client_version = "";
}

/// <summary>Minutes of pure play reached.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class Dna : AnalyticsRichEvent
{
    public byte cum_minutes;
}

/// <summary>A balance of the first session.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class FirstSessionResourceBalance : AnalyticsRichEvent
{
    public uint event_id;
    public uint proto_id;
    public long balance;
}

/// <summary>A first-time progress milestone.</summary>
[QuillonSend]
public sealed class ProgressFunnel : AnalyticsRichEvent
{
    public uint device_memory;
    public uint step;
}

/// <summary>A new experience level.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class XpLevelFlow : AnalyticsRichEvent
{
    public long lvl_num;
}

/// <summary>A completed quest.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class QuestFlow : AnalyticsRichEvent
{
    public uint chapter_num;
    public uint quest_num;
    public long upgrade_cost;
    public long cost_total;
}

/// <summary>The satisfaction survey shown or answered.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class ShowAndClickWindows : AnalyticsRichEvent
{
    [SerializeEnumAs(typeof(byte))]
    public EnumShowAndClickWindow window;

    [SerializeEnumAs(typeof(byte))]
    public EnumWindowAction action;
    public uint attempts;
}

/// <summary>A local notification sent or opened.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class LocalNotifications : AnalyticsRichEvent
{
    public uint notification_proto_id;
    public uint notification_message_id;
    public uint notification_message_source;

    [SerializeEnumAs(typeof(byte))]
    public EnumLocalNotificationAnalytic notification_action;

    [SerializeEnumAs(typeof(int))]
    public EnumLocalNotificationGroup notification_group;
}

/// <summary>The player joined an A/B test group.</summary>
[QuillonSend]
public sealed class AbTestGroup : AnalyticsRichEvent
{
    public uint ab_test_id;
    public string ab_test_name = "";
    public long jtime;
    public sbyte ab_group;
}

/// <summary>A new advertising campaign of the install.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class UaAdCampaigns : AnalyticsExtendedEvent
{
    public long reg_time;

    [SerializeEnumAs(typeof(byte))]
    public EnumUACampaignInfoSource info_source;
    public string campaign_group = "";
    public string campaign = "";
    public ulong campaign_numeric_id;
}

/// <summary>The server registered the player.</summary>
public sealed class PlayerRegistered : AnalyticsEvent
{
    public ulong assigned_player_id;
}
