/*
 * Decides whether an item may be deleted, guarding sequences listed as core so that a generator
 * stays on the board.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Game-side board rules: whether the player may delete an item.</summary>
public static class M2GameExtensions
{
    /// <summary>
    /// Limits the steps up the sequence, not the generators found, so the walk ends even if Next
    /// never gives 0.
    /// </summary>
    private const int MaxHigherGenerators = 21;

    /// <summary>Never lets the player delete the last generator line of a core sequence.</summary>
    public static bool CanDelete(M2E m2e, IM2Item item, IConfigs configs)
    {
        if (item.IsEmpty || (item.Features & EnumM2ItemFeatures.Delete) == 0)
            return false;
        var id = item.Proto!.id;
        var sequence = m2e.MergeRule.GetSequence(id);
        var core = configs.Find<ConfCoreGeneratorList>("@orders/core_generators");
        if (sequence is null || core is null || !core.list.Contains(sequence.Id))
            return true;
        // A generator needs a higher one on the board. If levels 3 to 5 are generators, deleting 3
        // needs a 4 or 5, and the last level is refused.
        if (item.Proto is ProtoM2ItemGenerator)
            return HigherGeneratorOnBoard(m2e, sequence, id, configs);
        // Any other item of a core sequence may go only while one of that sequence's generators,
        // of whatever level, is on the board.
        return M2Extensions.HasAnyItem(m2e.FieldItem, EnumM2FieldLayer.Items, GetGenerators(sequence, configs), true);
    }

    public static List<uint> GetGenerators(M2ItemSequence sequence, IConfigs configs) =>
        sequence.Where(node => configs.Find<ProtoM2ItemGenerator>(node) is not null).ToList();

    private static bool HigherGeneratorOnBoard(M2E m2e, M2ItemSequence sequence, uint id, IConfigs configs)
    {
        if (sequence.IsLast(id))
            return false;
        var next = sequence.Next(id);
        for (var i = 0; i < MaxHigherGenerators && next != 0; i++, next = sequence.Next(next))
            if (
                configs.Find<ProtoM2ItemGenerator>(next) is not null
                && M2Extensions.HasItem(m2e.FieldItem, EnumM2FieldLayer.Items, next, true)
            )
                return true;
        return false;
    }
}
