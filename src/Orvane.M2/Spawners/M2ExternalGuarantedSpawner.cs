/*
 * Reads a fixed list by a counter held on this object instead of on the item, so generators
 * sharing the instance advance through one list. GetItem just looks; Use moves the counter, and
 * Load and Save carry it through the player state.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>A fixed list shared by every generator that names it, counting in its own saved counter.</summary>
public class M2ExternalGuarantedSpawner(ProtoM2ExternalGuarantedSpawner proto)
    : M2Spawner<ProtoM2ExternalGuarantedSpawner>(proto),
        IM2SpawnerPersistent
{
    private int _usageCount;

    public int UsageCount => _usageCount;

    public override ItemAmount? GetItem(IM2Item item)
    {
        var k = _usageCount;
        // With a count of 1, an item flagged Opening gets entry 0 and another gets entry 1.
        if ((item.Features & EnumM2ItemFeatures.Opening) != 0)
            k--;
        k = Math.Max(k, 0);
        var list = Proto.spec.spawns;
        return k < list.Count ? One(list[k]) : null;
    }

    public override void Use(IM2Item item, int usageCount) => _usageCount += usageCount;

    public void Load(DataM2Spawner row) => _usageCount = row.usage_count;

    public DataM2Spawner Save() => new() { proto_id = Proto.id, usage_count = _usageCount };
}
