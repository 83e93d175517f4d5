using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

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
