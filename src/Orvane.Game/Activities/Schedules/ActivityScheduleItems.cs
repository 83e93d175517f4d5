using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>A one-time run: it starts whenever it is offered and lasts its configured duration from then.</summary>
public sealed class ActivityOneTimeScheduleItem(ConfActivityOneTimeScheduleItem conf, ITimeProvider time)
    : IReadOnlyActivitySchedule
{
    public ConfActivityOneTimeScheduleItem Conf => conf;

    public uint Id => conf.id;

    public uint ProtoId => conf.proto_id;

    public long StartStamp { get; private set; }

    public long FinishStamp { get; private set; }

    public bool HasServerId => false;

    public ulong ServerId => 0;

    /// <summary>Stamps the run as starting now.</summary>
    public void Setup()
    {
        StartStamp = time.CurrentTimeStamp;
        FinishStamp = StartStamp + (long)conf.duration;
    }
}

/// <summary>An always-on run: started at the check that offers it, with no end of its own.</summary>
public sealed class ActivityAlwaysScheduleItem(uint protoId, ITimeProvider time) : IReadOnlyActivitySchedule
{
    public uint Id => protoId;

    public uint ProtoId => protoId;

    public long StartStamp { get; private set; }

    public long FinishStamp { get; private set; }

    public bool HasServerId => false;

    public ulong ServerId => 0;

    public void Setup()
    {
        StartStamp = time.CurrentTimeStamp;
        FinishStamp = -1;
    }
}

/// <summary>A developer's view of one activity: an hour from the moment the list was made.</summary>
public sealed class ActivityDebugScheduleItem(ProtoActivity protoActivity, long startStamp) : IReadOnlyActivitySchedule
{
    public ProtoActivity ProtoActivity => protoActivity;

    public uint Id => protoActivity.id;

    public uint ProtoId => protoActivity.id;

    public long StartStamp => startStamp;

    public long FinishStamp => startStamp + 3600;

    public bool HasServerId => false;

    public ulong ServerId => 0;
}
