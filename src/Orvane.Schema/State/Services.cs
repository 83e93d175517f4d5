using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataPlayerEmail.source` and `DataPlayerEmailId.source`.</summary>
public enum EnumEmailSource
{
    ManualInput = 0,
    Google = 1,
    Apple = 2,
    VK = 3,
    Yandex = 4,
}

/// <summary>The satisfaction survey offer.</summary>
[Record]
public partial struct DataSatisfactionSurvey
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("a")]
    public byte attempt;

    [WireKey("nt")]
    public long next_try_time;

    [WireKey("cmp")]
    public bool complete;
}

/// <summary>The `agreement` of a `DataGame`.</summary>
[Record]
public partial struct DataAgreement
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("acd")]
    public bool accepted;
}

/// <summary>The rate-us offer at one level threshold.</summary>
[Record]
public partial class DataRateUsState
{
    [WireKey("a")]
    public uint after_level;

    [WireKey("w")]
    public bool was_shown;
}

/// <summary>The rate-us offers.</summary>
[Record]
public partial struct DataRateUs
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("r")]
    public bool rated;

    [WireKey("s")]
    public List<DataRateUsState> states;
}

/// <summary>The e-mail address collected from one source.</summary>
[Record]
public partial struct DataPlayerEmail
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("s")]
    public EnumEmailSource source;

    [WireKey("e")]
    public string email;

    [WireKey("rt")]
    public long reg_time;
}

/// <summary>The `auth_reward` of a `DataGame`.</summary>
[Record]
public partial struct DataAuthReward
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("c")]
    public bool claimed;
}

/// <summary>One client migration that has been applied to the player state.</summary>
[Record]
public partial struct DataClientMigration
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public ulong id;
}

/// <summary>The player segment held fixed for one activity type over several launches.</summary>
[Record]
public partial struct DataPlayerSegmentLock
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("at")]
    public EnumActivityType activity_type;

    [WireKey("lsid")]
    public uint locked_segment_id;

    [WireKey("lc")]
    public int launches_count;

    [WireKey("lai")]
    public ulong last_activity_id;
}

/// <summary>The sound settings, stored in the device's stored preferences under "settings_key" as the Base64 text of the record written as a key map with opts NONE (no compression).</summary>
[Record]
public partial class DataSettings
{
    public bool sound_on = true;
    public bool music_on = true;

    /// <summary>The effects' master volume, 0 to 1; a record kept before there were volumes reads full.</summary>
    public float sound_volume = 1f;

    /// <summary>The music's master volume, 0 to 1.</summary>
    public float music_volume = 1f;
}

/// <summary>A copy of another player's profile kept in the league's cache of participants: the same fields, in the same order, under the same keys and with the same meanings as the profile row `DataProfile`, without a dirty mask or key record.</summary>
[Record]
public partial class DataProfileCache
{
    [WireKey("p")]
    public ulong player_id;

    [WireKey("pid")]
    public string public_id = "";

    [WireKey("n")]
    public string name = "";

    [WireKey("ai")]
    public uint avatar_id;

    [WireKey("afi")]
    public uint avatar_frame_id;

    [WireKey("l")]
    public long level;

    [WireKey("cx")]
    public long curr_xp;

    [WireKey("mx")]
    public long max_xp;

    [WireKey("lcc")]
    public long locations_complete_count;

    [WireKey("occ")]
    public long orders_complete_count;

    [WireKey("licc")]
    public long likes_collected_count;

    [WireKey("rpv")]
    public long rl_points_value;

    [WireKey("rpmv")]
    public long rl_points_max_value;

    [WireKey("rwv")]
    public long rl_wins_value;
}
