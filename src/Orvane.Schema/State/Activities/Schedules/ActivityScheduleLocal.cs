using Orvane.Records;

namespace Orvane.Schema;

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
