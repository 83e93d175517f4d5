/*
 * Holds a player's identity, profile, attribution campaigns and A/B test state as plain records
 * with no logic of their own. The PlayerId field ties a row to its player, and RowKey fields tell
 * apart several rows of that player. Wire keys are distinct inside a record but not across
 * records: "i" is the player id in DataPlayer but the test id in DataABTest.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The values of `DataABTest.status`.</summary>
public enum EnumABTestClientStatus
{
    /// <summary>
    /// Zero is what a default DataABTest holds, so a row whose status was never set reads as None.
    /// </summary>
    None = 0,
    Active = 1,
    GroupForced = 2,
    NoGroups = 3,
    NoStartStamp = 4,
    NoEndStamp = 5,
    StartNotReached = 6,
    EndReached = 7,
    RegStampTooNew = 8,
    RegStampTooOld = 9,
    PlayerNotRegistered = 10,
    RegVersionTooOld = 11,
    RegVersionTooNew = 12,
    Expelled = 13,
    StartConditionNotMet = 14,
}

/// <summary>The values of `DataUAAdCampaign.info_source` and `DataUAAdCampaignId.info_source`.</summary>
public enum EnumUACampaignInfoSource
{
    None = 0,
    Varlo = 1,
    DirectDeeplink = 2,
    AppsFlyer = 3,
}

/// <summary>The player's identity on the game server.</summary>
[Record]
public partial struct DataPlayer
{
    [PlayerId, WireKey("i")]
    public ulong id;

    [WireKey("t")]
    public ulong reg_time;

    [WireKey("v")]
    public string client_version;

    [WireKey("l")]
    public byte language;
}

/// <summary>The player's public profile.</summary>
[Record]
public partial struct DataProfile
{
    /// <summary>
    /// DataProfileCache repeats these fields in the same order under the same keys, so change both
    /// together. Strings here are null in a default row, while the cache class starts them as "".
    /// </summary>
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [WireKey("pid")]
    public string public_id;

    [WireKey("n")]
    public string name;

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

/// <summary>One attribution campaign of the player.</summary>
[Record]
public partial struct DataUAAdCampaign
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [RowKey, WireKey("s")]
    public EnumUACampaignInfoSource info_source;

    /// <summary>
    /// Forms the row key together with info_source, so id 7 from two sources makes two rows.
    /// </summary>
    [RowKey, WireKey("i")]
    public uint id;

    /// <summary>
    /// Signed, unlike the ulong DataPlayer.reg_time, so comparing the two needs a cast.
    /// </summary>
    [WireKey("t")]
    public long attribution_time;

    [WireKey("c")]
    public string campaign;

    [WireKey("n")]
    public ulong campaign_numeric_id;
}

/// <summary>The join event of an A/B test, kept while the game is not yet attached to the server account.</summary>
[Record]
public partial struct DataABTestJoinEventQueue
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint ab_test_id;

    [WireKey("n")]
    public string ab_test_name;

    /// <summary>
    /// Narrower than the int group_index of DataABTest: an unchecked cast of 200 would give -56
    /// here.
    /// </summary>
    [WireKey("g")]
    public sbyte ab_group;

    [WireKey("js")]
    public long join_stamp;
}

/// <summary>The random number of one seed slot.</summary>
[Record]
public partial struct DataABTestSeedSlot
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("si")]
    public int slot_id;

    [WireKey("dd")]
    public ulong distribution_dice;
}

/// <summary>The player's state in one A/B test.</summary>
[Record]
public partial struct DataABTest
{
    [PlayerId, WireKey("p")]
    public ulong player_id;

    [RowKey, WireKey("i")]
    public uint id;

    [WireKey("s")]
    public string strid;

    [WireKey("g")]
    public int group_index;

    /// <summary>
    /// Kept apart from group_index. Both default to 0, so an unset index looks the same as group 0.
    /// </summary>
    [WireKey("ag")]
    public int actual_group_index;

    [WireKey("c")]
    public EnumABTestClientStatus status;

    [WireKey("l")]
    public string cohort_label;
}
