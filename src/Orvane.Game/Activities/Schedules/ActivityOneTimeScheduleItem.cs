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
