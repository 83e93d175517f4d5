/*
 * Copies the id and planned times of the schedule item behind a run, so they outlive the item
 * itself and can be saved as a row. On restore the manager builds the part from that row.
 */
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>Which schedule item started the activity, with its planned start and end.</summary>
public sealed class ActivitySchedulePart(IActivity activity, IReadOnlyActivitySchedule item)
    : IActivityPart,
        IActivityPersistentPart
{
    public IActivity Activity { get; } = activity;

    public uint Id { get; set; } = item.Id;

    public long StartStamp { get; set; } = item.StartStamp;

    public long FinishStamp { get; set; } = item.FinishStamp;

    public void Setup() { }

    public void Tick() { }

    /// <summary>
    /// Takes the values of the row with this activity's id; if several match, the last wins, and if
    /// none does, the constructor's values stay.
    /// </summary>
    public void Load(DataGame dataGame)
    {
        foreach (var row in dataGame.activity_schedule_part)
            if (row.activity_id == Activity.Id)
                (Id, StartStamp, FinishStamp) = (row.schedule_id, row.start_stamp, row.finish_stamp);
    }

    public void Save(DataGame dataGame) =>
        dataGame.activity_schedule_part.Add(
            new DataActivitySchedulePart
            {
                id = (uint)dataGame.activity_schedule_part.Count + 1,
                activity_id = Activity.Id,
                schedule_id = Id,
                start_stamp = StartStamp,
                finish_stamp = FinishStamp,
            }
        );
}
