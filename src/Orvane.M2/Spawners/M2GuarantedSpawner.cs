using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Gives the generator's fixed list in order, one entry per spawn use.</summary>
public class M2GuarantedSpawner(ProtoM2GuarantedSpawner proto, ConfM2ItemGuarantedSpawnerSpec spec)
    : M2Spawner<ProtoM2GuarantedSpawner>(proto)
{
    public override ItemAmount? GetItem(IM2Item item)
    {
        var k = M2Extensions.GetRemainingUsageCountForSpawn(item);
        return k < spec.spawns.Count ? One(spec.spawns[k]) : null;
    }

    public override void Use(IM2Item item, int usageCount) => item.SpawnUsageCount += usageCount;
}
