using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The fast derby race.</summary>
[Record]
public partial struct DataActivityFastDerbyEvent
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("cm")]
    public int current_milestone;

    [WireKey("p")]
    public int current_progress;

    [WireKey("m")]
    public List<DataActivityFastDerbyMilestone> milestones;

    [WireKey("l")]
    public uint reward_conf_id;

    [WireKey("u")]
    public uint uniq_id;

    /// <summary>Milestones paid whose reward window the player has not closed yet; none when empty or absent.</summary>
    [WireKey("w")]
    public List<uint> unshown;
}

/// <summary>One milestone of the fast derby.</summary>
[Record]
public partial class DataActivityFastDerbyMilestone
{
    [WireKey("i")]
    public uint id;

    [WireKey("st")]
    public EnumActivityRewardState state;
}
