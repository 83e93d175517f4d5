using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Activities.Board;

/// <summary>The latest numbered activity of one type and the number it received.</summary>
public readonly record struct ActivityUniqIdData(uint ActivityId, uint Id);

/// <summary>
/// Numbers the activities of each type 1, 2, 3 and so on. Only the latest numbered activity of a type is remembered,
/// so asking again for an older one gives it a new number.
/// </summary>
public sealed class ActivityTypeIdProvider : IPersistent<DataGame>
{
    private readonly Dictionary<EnumActivityType, ActivityUniqIdData> _activitiesIds = new();

    public uint GetUniqId(IActivity activity)
    {
        var type = activity.ActivityType;
        var known = _activitiesIds.TryGetValue(type, out var entry);
        if (known && entry.ActivityId == activity.Id)
            return entry.Id;
        var number = known ? entry.Id + 1 : 1;
        _activitiesIds[type] = CreateData(activity.Id, number);
        return number;
    }

    public static ActivityUniqIdData CreateData(uint activityId, uint id) => new(activityId, id);

    public void Load(DataGame dataGame)
    {
        _activitiesIds.Clear();
        foreach (var row in dataGame.activity_uniq)
            _activitiesIds[row.activity_type] = CreateData(row.activity_id, row.id);
    }

    public void Save(DataGame dataGame)
    {
        dataGame.activity_uniq.Clear();
        foreach (var (type, data) in _activitiesIds)
            dataGame.activity_uniq.Add(
                new DataActivityUniqId
                {
                    player_id = 0,
                    id = data.Id,
                    activity_id = data.ActivityId,
                    activity_type = type,
                }
            );
    }
}
