namespace Orvane.Schema;

/// <summary>The read-only view of one scheduled run of an activity, as every schedule hands it out.</summary>
public interface IReadOnlyActivitySchedule
{
    uint Id { get; }

    uint ProtoId { get; }

    long StartStamp { get; }

    long FinishStamp { get; }

    bool HasServerId { get; }

    ulong ServerId { get; }
}

/// <summary>A schedule prototype that lists its runs.</summary>
public interface IProtoActivitySchedule
{
    List<ConfActivityScheduleItem> List { get; }
}
