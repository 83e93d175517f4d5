using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Draws one weighted choice among the generator's random options and gives its last drop.</summary>
public class M2RandomSpawner(
    ProtoM2RandowSpawner proto,
    ConfM2ItemRandomSpawnerSpec spec,
    M2RandomGenerator randomGenerator
) : M2Spawner<ProtoM2RandowSpawner>(proto)
{
    public override ItemAmount? GetItem(IM2Item item)
    {
        if (spec.spawns.Count == 0)
            return null;
        var drops = randomGenerator.GenerateBySpecs(spec.spawns);
        return drops.Count > 0 ? drops[^1] : null;
    }

    public override void Use(IM2Item item, int usageCount) => item.SpawnUsageCount += usageCount;
}
