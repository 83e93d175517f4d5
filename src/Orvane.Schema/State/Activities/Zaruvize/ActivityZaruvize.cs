using Orvane.Records;

namespace Orvane.Schema;

/// <summary>The zaruvize event: completed orders of a round charge the ultra board mode.</summary>
[Record(ClassId = 225653051, KeyClassId = 131142019)]
public partial struct DataActivityZaruvize
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [WireKey("cp")]
    public int progress;

    [WireKey("mft")]
    public long mode_ftime;

    [WireKey("rst")]
    public long round_stime;

    [WireKey("ct")]
    public long ctime;

    [WireKey("u")]
    public uint uniq_id;
}
