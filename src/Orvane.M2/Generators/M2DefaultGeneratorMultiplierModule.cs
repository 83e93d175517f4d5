using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The x1 multiplier: one use per tap, the generator's own cost, the item unchanged.</summary>
public class M2DefaultGeneratorMultiplierModule : IM2GeneratorMultiplierModule
{
    public void Init() { }

    public void Dispose() { }

    public int GetMode() => 1;

    public int UsageCount(IM2Item item) => 1;

    public ItemAmount GetCost(IM2Item item) =>
        !item.IsEmpty && item.Proto!.click_single_spec is ConfM2SpawnerBehaviour spawner
            ? spawner.spawn_cost
            : new ItemAmount();

    public ProtoM2Item GetItem(IM2Item item, ProtoM2Item proto) => proto;

    public ProtoM2Item GetItem(ProtoM2Item proto) => proto;
}
