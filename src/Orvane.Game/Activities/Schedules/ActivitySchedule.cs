using Orvane.Core;
using Orvane.Records;
using Orvane.Rpc;
using Orvane.Schema;

namespace Orvane.Game.Activities.Schedules;

/// <summary>Runs at fixed dates; the used and expired items are kept in the player state, so a run never repeats.</summary>
public sealed class ActivitySchedule(ProtoActivitySchedule protoSchedule, ITimeProvider time, IConfigs configs)
    : ActivityScheduleBase(protoSchedule, time, configs),
        IPersistent<DataGame>
{
    public void Load(DataGame dataGame)
    {
        _Archive.Clear();
        FillSchedule();
        foreach (var row in dataGame.activity_schedule)
            ToArchiveById(row.id);
        PrepareSchedule();
    }

    public void Save(DataGame dataGame)
    {
        dataGame.activity_schedule.Clear();
        foreach (var item in _Archive)
            dataGame.activity_schedule.Add(
                new DataActivityScheduleByDate
                {
                    id = item.Id,
                    proto_id = item.ProtoId,
                    start_stamp = item.StartStamp,
                    finish_stamp = item.FinishStamp,
                }
            );
    }
}
