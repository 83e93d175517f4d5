using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Analytics;

/// <summary>One line of a resource change; the list it is in tells spent from received.</summary>
public sealed class AnalyticsResource
{
    public uint id;
    public long amount;
}

/// <summary>The base of every analytics event of the game: the client's identity and the resources the event moved.</summary>
public class AnalyticsEvent : EventBase
{
    public ulong player_id;

    [SerializeEnumAs(typeof(byte))]
    public EnumPlatform current_platform;

    [SerializeEnumAs(typeof(byte))]
    public EnumPlatform first_client_platform;

    public string client_version = "";
    public List<AnalyticsResource> res_spent = [];
    public List<AnalyticsResource> res_received = [];
}

/// <summary>An event with the install's and device's identity block.</summary>
public class AnalyticsExtendedEvent : AnalyticsEvent
{
    public UUID install_id;
    public UUID device_id;
    public UUID idfa;
    public string device_model = "";
    public string public_id = "";
    public string currency = "";
    public string country = "";
    public string country_region = "";
    public uint ipv4;
    public string extfiles_version = "";
    public byte android_so_mismatch;
}

/// <summary>An event with a snapshot of the player's state at the moment it was made.</summary>
public class AnalyticsRichEvent : AnalyticsExtendedEvent
{
    public uint ltv;
    public uint payments_count;
    public ushort payments_count_last_30d;
    public uint ltv_last_30d;
    public uint table_id;
    public string first_client_version = "";
    public long first_session_time;
    public uint sessions_count;
    public uint xp_level;
    public uint merges_count;
    public uint orders_complete;
    public uint quests_complete;
    public uint current_chapter_num;
    public uint current_quest_num;
    public uint balance_coins;
    public uint balance_energy;
    public uint balance_gems_paid;
    public uint balance_gems_bonus;
    public long last_payment_time;
    public byte active_days_last_30d;
    public ushort sessions_count_last_30d;
    public uint orders_complete_last_30d;
    public uint quests_complete_last_30d;
    public uint merges_count_last_30d;
    public ushort save_progress_type;
    public byte is_email_filled;
    public ulong rl_tour_id;
    public long rl_wins_count;
    public long rl_orders_complete;
    public long rl_orders_complete_last_30d;
    public byte is_qa;
}
