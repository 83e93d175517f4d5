using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>A source of activity runs: offers the items that may start now and keeps the used ones apart.</summary>
public interface IActivitySchedule
{
    /// <summary>Appends the items that may start now; the list is not cleared.</summary>
    void FillActivitiesToStart(List<IReadOnlyActivitySchedule> dest);

    void ToArchiveById(uint id);

    bool RemoveFromArchiveById(uint id, EnumActivityType activityType);

    IReadOnlyList<IReadOnlyActivitySchedule> Items { get; }

    IReadOnlyList<IReadOnlyActivitySchedule> AllItems { get; }
}

/// <summary>The schedules the activity manager checks, in the order they were added.</summary>
public interface IActivityScheduleSource
{
    IReadOnlyList<IActivitySchedule> Schedules { get; }

    void AddSchedule(IActivitySchedule schedule);
}

/// <summary>The one list of schedules of a game layer.</summary>
public sealed class ActivityScheduleSource : IActivityScheduleSource
{
    private readonly List<IActivitySchedule> _schedules = [];

    public IReadOnlyList<IActivitySchedule> Schedules => _schedules;

    public void AddSchedule(IActivitySchedule schedule) => _schedules.Add(schedule);
}

/// <summary>A schedule item made on the spot, never tied to a server event.</summary>
public readonly record struct TemporaryActivitySchedule(uint Id, uint ProtoId, long StartStamp, long FinishStamp)
    : IReadOnlyActivitySchedule
{
    public TemporaryActivitySchedule(IReadOnlyActivitySchedule other)
        : this(other.Id, other.ProtoId, other.StartStamp, other.FinishStamp) { }

    public bool HasServerId => false;

    public ulong ServerId => 0;
}
