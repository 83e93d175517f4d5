using Orvane.Core;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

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
