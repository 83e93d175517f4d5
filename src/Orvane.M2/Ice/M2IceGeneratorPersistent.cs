using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The saved state of ice mode: the order item the running chain leads to and when the last chain started.</summary>
public class M2IceGeneratorPersistent(IConfigs configs)
{
    public ProtoM2Item? TargetItem { get; set; }

    public long Stime { get; set; }

    public List<uint> WaitingTasks { get; } = [];

    public void Load(DataGame data)
    {
        var row = data.m2_ice_mode;
        TargetItem = row.target_id == 0 ? null : configs.Find<ProtoM2Item>(row.target_id);
        Stime = row.stime;
        WaitingTasks.Clear();
    }

    public void Save(DataGame data) =>
        data.m2_ice_mode = new DataM2IceMode { target_id = TargetItem?.id ?? 0, stime = Stime };
}
