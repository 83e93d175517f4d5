/*
 * Applies the multiplier to the cost, the usage count and the level of the spawned item. All three
 * go through IsGenerator, so an item outside the eligible set behaves as if there were no
 * multiplier. The numeric value of the mode is the factor itself, and SetMode changes it for the
 * calls that follow.
 */
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>The xN multiplier on a board: eligible generators cost N times, count N uses and yield log2(N) levels higher.</summary>
public class M2GeneratorMultiplierModule(M2E m2e, EnumM2GeneratorMode mode, IReadOnlySet<uint> availableGenerators)
    : IM2GeneratorMultiplierModule
{
    private EnumM2GeneratorMode _mode = mode;

    public void Init() { }

    public void Dispose() { }

    public int GetMode() => (int)_mode;

    public void SetMode(EnumM2GeneratorMode mode) => _mode = mode;

    public bool IsGenerator(IM2Item m2Item) =>
        !m2Item.IsEmpty && m2Item.Proto is ProtoM2ItemGenerator && availableGenerators.Contains(m2Item.Proto.id);

    public int UsageCount(IM2Item m2Item)
    {
        // An eligible generator that still needs opening counts as one use, whatever the mode.
        if (!IsGenerator(m2Item) || M2ItemCooldown.IsNeedToOpened(m2Item))
            return 1;
        return (int)_mode;
    }

    public ItemAmount GetCost(IM2Item m2Item)
    {
        if (m2Item.IsEmpty || m2Item.Proto!.click_single_spec is not { } behaviour)
            return new ItemAmount { proto_id = 0, amount = 0 };
        var cost = ((ConfM2SpawnerBehaviour)behaviour).spawn_cost;
        // Builds a new ItemAmount because cost belongs to the configuration; multiplying it in
        // place would raise the price again at each call.
        return IsGenerator(m2Item)
            ? new ItemAmount { proto_id = cost.proto_id, amount = cost.amount * (int)_mode }
            : cost;
    }

    public ProtoM2Item GetItem(IM2Item m2Item, ProtoM2Item protoM2Item) =>
        IsGenerator(m2Item) ? GetItem(protoM2Item) : protoM2Item;

    public ProtoM2Item GetItem(ProtoM2Item protoM2Item)
    {
        var sequence = m2e.MergeRule.GetSequence(protoM2Item.id);
        if (sequence is null)
            return protoM2Item;
        var id = protoM2Item.id;
        // A mode of 4 gives log2(4) = 2 steps. In a chain 10, 11, 12 the item 11 moves to 12, then
        // Next returns 0 and the climb ends there.
        for (var steps = (int)Math.Log2((int)_mode); steps > 0; steps--)
        {
            var next = sequence.Next(id);
            if (next == 0)
                break;
            id = next;
        }
        return m2e.Configs.Find<ProtoM2Item>(id) ?? protoM2Item;
    }
}
