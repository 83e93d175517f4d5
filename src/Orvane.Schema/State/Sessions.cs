/*
 * Holds the player's session history, lifetime counters, scheduled notifications and transaction
 * counter as plain records with no logic of their own. Notifications and cumulative counters carry
 * a RowKey, so a player can have several rows of them; the other player records are keyed by the
 * player alone. The session record keeps per-day lists beside its running totals, and nothing here
 * keeps the two in step, so code that changes one must see to the other.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataCumulStats.key` and `DataCumulStatsId.key`.</summary>
public enum EnumCumulStatsKey
{
    /// <summary>
    /// Numbering starts at 1, so the key of a default DataCumulStats is 0 and matches none of these
    /// names.
    /// </summary>
    XP_LEVEL = 1,
    LOCATION = 2,
    DEBUG = 3,
}

/// <summary>One day's count in a per-day list.</summary>
[Record]
public partial class DaysToCount
{
    /// <summary>
    /// Being a class, an entry is shared when a DataGameSession struct is copied: raising a count
    /// through one copy shows in the other.
    /// </summary>
    public uint day;
    public uint count;
}

/// <summary>The player's session history and lifetime counters.</summary>
[Record]
public partial struct DataGameSession
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("si")]
    public uint session_id;

    [WireKey("st")]
    public long s_time;

    [WireKey("pst")]
    public long prev_s_time;

    [WireKey("ft")]
    public long f_time;

    [WireKey("u")]
    public uint uuid;

    [WireKey("fst")]
    public long fs_time;

    [WireKey("fcv")]
    public string fc_version;

    [WireKey("fcp")]
    public EnumPlatform fc_platform;

    [WireKey("tst")]
    public long total_sessions_time;

    [WireKey("pgt")]
    public long pure_game_time;

    [WireKey("mts")]
    public bool migrate_to_timestamp;

    [WireKey("ss")]
    public string session_start_client_version;

    /// <summary>
    /// A uint ends at 4,294,967,295 and wraps to 0 in unchecked arithmetic, unlike the long totals
    /// in this record.
    /// </summary>
    [WireKey("mc")]
    public uint merges_count;

    [WireKey("oc")]
    public uint orders_complete;

    [WireKey("qc")]
    public uint quests_complete;

    /// <summary>
    /// Null in a default row, as are the other day lists, so a list must be created before the
    /// first entry is added.
    /// </summary>
    [WireKey("ds")]
    public List<DaysToCount> days_sessions;

    [WireKey("do")]
    public List<DaysToCount> days_orders;

    [WireKey("dq")]
    public List<DaysToCount> days_quests;

    [WireKey("dm")]
    public List<DaysToCount> days_merges;

    [WireKey("tqcs")]
    public long total_quest_coins_spent;

    [WireKey("lfsrb")]
    public long last_first_session_resource_balance;

    [WireKey("rlti")]
    public ulong rl_tour_id;

    [WireKey("rlwc")]
    public long rl_wins_count;

    [WireKey("rloc")]
    public long rl_orders_complete;

    [WireKey("rldo")]
    public List<DaysToCount> rl_days_orders;
}

/// <summary>One local notification that the game has scheduled on the device.</summary>
[Record]
public partial struct DataLocalNotification
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    /// <summary>
    /// The row key within the player; sdk_id is a separate string and plays no part in telling rows
    /// apart.
    /// </summary>
    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("st")]
    public long scheduled_time;

    [WireKey("si")]
    public string sdk_id;

    [WireKey("mi")]
    public uint message_id;

    [WireKey("ms")]
    public uint message_source;

    [WireKey("tpi")]
    public uint type_proto_id;

    [WireKey("g")]
    public EnumLocalNotificationGroup group;
}

/// <summary>The state of the notification permission request.</summary>
[Record]
public partial struct DataLocalNotificationFlags
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("rpi")]
    public int request_permission_index;
}

/// <summary>One set of cumulative counters per report key.</summary>
[Record]
public partial struct DataCumulStats
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("k")]
    public EnumCumulStatsKey key;

    /// <summary>
    /// False in a default row, which lets a row of untouched zero counters be told from one that
    /// has been set up.
    /// </summary>
    [WireKey("ii")]
    public bool is_init;

    [WireKey("em")]
    public long money_earned;

    [WireKey("co")]
    public long orders_completed;

    [WireKey("pge")]
    public long paid_gems_earned;

    [WireKey("fge")]
    public long free_gems_earned;

    [WireKey("pgs")]
    public long paid_gems_spent;

    [WireKey("fgs")]
    public long free_gems_spent;

    [WireKey("ee")]
    public long energy_earned;

    [WireKey("es")]
    public long energy_spent;

    /// <summary>
    /// A double holds most decimal fractions inexactly (0.1 + 0.2 is not equal to 0.3), so compare
    /// sums with a tolerance.
    /// </summary>
    [WireKey("rs")]
    public double rub_spent;

    [WireKey("pc")]
    public long purchase_count;

    [WireKey("sc")]
    public long sessions_count;
}

/// <summary>The `transaction_counter` of a `DataGame`.</summary>
[Record]
public partial struct DataTransactionCounter
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("tid")]
    public long transaction_id;
}
