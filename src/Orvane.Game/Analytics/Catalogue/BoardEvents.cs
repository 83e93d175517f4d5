using Orvane.Quillon;
using Orvane.Schema;

namespace Orvane.Game.Analytics.Catalogue;

/// <summary>A booster used on the board, with the uses left.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class UseBooster : AnalyticsRichEvent
{
    public uint resource_id;
    public uint subcontext;
    public long balance;
}

/// <summary>A generator drop improved by a lucky click.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class LuckyClick : AnalyticsRichEvent
{
    public float final_chance;
    public long click_amount;
    public byte hard_pitty;
    public byte order_level_limit;
    public long lucky_click_id;
    public long energy_save;
    public uint item_proto_id;
    public uint item_sequence;
    public uint item_lvl;
    public float chance_limits_session;
    public float chance_limits_daily;
    public byte is_ultra_mode_active;
    public byte segment_id;
}

/// <summary>Something on the board bought with gems or an ad: the item, its chain and level, and what it cost.</summary>
public abstract class BoardItemPurchase : AnalyticsRichEvent
{
    public uint proto_id;
    public string items_group = "";
    public ushort items_lvl;
    public long gems_paid_spend;
    public long gems_bonus_spend;
    public byte adv_spend;
    public long gems_cost;
}

/// <summary>A bubble bought on the board.</summary>
[QuillonSend]
public sealed class BuyBubble : BoardItemPurchase;

/// <summary>A box timer skipped with gems.</summary>
[QuillonSend]
public sealed class BoxTimerSkip : BoardItemPurchase;

/// <summary>A use of the ice generator.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class IceUsage : AnalyticsRichEvent
{
    public byte usage_result;
    public uint item_proto_id;
    public uint item_sequence;
    public uint item_lvl;
    public uint energy_save;
}

/// <summary>An advert started or paid.</summary>
[QuillonSend]
public sealed class AdvShows : AnalyticsRichEvent
{
    public long shows_count;

    [SerializeEnumAs(typeof(byte))]
    public EnumAdvShowsAction action;

    [SerializeEnumAs(typeof(byte))]
    public EnumAdvertisingPlacementId placement;
    public long show_cost;
    public int placement_daily_limit;
    public int daily_limit_cost;
    public uint placement_limits_proto_id;
    public string ad_unit_id = "";
    public string ad_type = "";
    public string ad_currency = "";
    public string ad_revenue = "";
    public string ad_revenue_usd = "";
    public string ad_precision = "";
    public string ad_network = "";
    public string ad_network_ad_unit_id = "";
    public string ad_mediation_sdk_name = "";
}

/// <summary>An order completed or otherwise finished.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class OrderEvent : AnalyticsRichEvent
{
    public long order_id;
    public byte order_type;
    public byte result;
    public byte hit_limit_amount;
    public uint paz_level;
    public byte is_royal_league_active;
    public uint reward;
    public byte orders_source;
    public byte items_required;
    public uint item_proto_id_1;
    public uint item_proto_id_2;
    public uint item_proto_id_3;
    public uint item_sequence_1;
    public uint item_sequence_2;
    public uint item_sequence_3;
    public uint item_lvl_1;
    public uint item_lvl_2;
    public uint item_lvl_3;
    public uint item_difficulty_1;
    public uint item_difficulty_2;
    public uint item_difficulty_3;
    public byte order_difficulty;
    public byte smiles_have;
    public long stime_order;
    public byte grade;
    public uint reward_bonus;
    public string identifier = "";
}

/// <summary>A step of a payment chain.</summary>
[QuillonSend]
public sealed class PaymentChain : AnalyticsRichEvent
{
    public uint payment_chain_id;
    public byte action;
    public uint step;
    public byte step_type;
    public uint available_steps;
}

/// <summary>A step of the league tutorial.</summary>
[QuillonSend]
[QuillonExpedite]
public sealed class RoyalLeagueTutorialFunnel : AnalyticsRichEvent
{
    public ulong tour_id;
    public ulong group_id;
    public byte action;
}
