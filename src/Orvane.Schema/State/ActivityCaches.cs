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

/// <summary>The locally kept archive of finished activities.</summary>
[Record]
public partial class DataActivityArchiveLocal
{
    [WireKey("a")]
    public List<ActivityBaseItem> activities = [];
}

/// <summary>An entry of `DataActivityArchiveLocal.activities`.</summary>
[Record]
public partial struct ActivityBaseItem
{
    [WireKey("at")]
    public EnumActivityType activity_type;

    [WireKey("i")]
    public ulong id;
}

/// <summary>The locally kept copy of the remote activity schedules.</summary>
[Record]
public partial class DataActivityScheduleLocal
{
    [WireKey("sch")]
    public List<ActivityScheduleItem> schedules = [];
}

/// <summary>An entry of `DataActivityScheduleLocal.schedules`.</summary>
[Record]
public partial struct ActivityScheduleItem
{
    [WireKey("at")]
    public EnumActivityType activity_type;

    [WireKey("i")]
    public ulong id;

    [WireKey("pi")]
    public uint proto_id;

    [WireKey("st")]
    public ulong start_time;

    [WireKey("ft")]
    public ulong finish_time;
}

/// <summary>The local caches of the activities, kept apart from the player state.</summary>
[Record]
public partial class DataActivityLocal
{
    public ulong cache_key;
    public List<DataActivityRoyalLeagueLocal> royal_league = [];
}
