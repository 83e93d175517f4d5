/*
 * Records the activity type of an archived remote schedule, one row per player and server id.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>An entry of `DataGame.remote_schedule_archive`.</summary>
[Record]
public partial struct DataRemoteScheduleArchive
{
    [PlayerId, WireKey("plr")]
    public ulong player_id;

    [RowKey, WireKey("si")]
    public ulong server_id;

    [WireKey("at")]
    public EnumActivityType activity_type;
}
