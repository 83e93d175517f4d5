/*
 * Keeps the stamp at which a run began and saves it in a row tied to the activity's id;
 * ActivityLifetime counts the run's end from it.
 */
using Orvane.Schema;

namespace Orvane.Game.Activities;

/// <summary>When this run of the activity began.</summary>
public sealed class ActivityStart(IActivity activity, long startStamp)
    : IActivityPart,
        IActivityStart,
        IActivityPersistentPart
{
    public IActivity Activity { get; } = activity;

    public long StartStamp { get; private set; } = startStamp;

    public void ChangeStartTimeForced(long newValue) => StartStamp = newValue;

    public void Setup() { }

    public void Tick() { }

    /// <summary>
    /// Nothing to read: on restore the manager passes the saved row's stamp to the constructor.
    /// </summary>
    public void Load(DataGame dataGame) { }

    public void Save(DataGame dataGame) =>
        dataGame.activity_start.Add(
            new DataActivityStart
            {
                id = (uint)dataGame.activity_start.Count + 1,
                activity_id = Activity.Id,
                start_stamp = StartStamp,
            }
        );
}
