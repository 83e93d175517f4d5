using Orvane.Schema;

namespace Orvane.M2;

/// <summary>How much order difficulty of one sequence the player holds on the board, in the cupboard and in the box.</summary>
public interface IM2FieldDifficultyCalculator
{
    long GetSequenceDifficulty(uint sequenceId);
}

/// <summary>Sums item difficulties over the open board cells, the cupboard slots and the inventory box, uncached.</summary>
public class M2FieldDifficultyCalculator : IM2FieldDifficultyCalculator
{
    private readonly Func<uint, long> _difficulties;
    private readonly M2MergeRule _mergeRule;
    private readonly Func<M2FieldItem> _field;
    private readonly M2ItemCupboard? _itemCupboard;
    private readonly IM2ItemInventoryBox? _inventoryBox;

    public M2FieldDifficultyCalculator(
        Func<uint, long> difficulties,
        M2MergeRule mergeRule,
        M2FieldItem field,
        M2ItemCupboard? itemCupboard,
        IM2ItemInventoryBox? inventoryBox
    )
        : this(difficulties, mergeRule, () => field, itemCupboard, inventoryBox) { }

    /// <summary>
    /// Over whichever field the player holds when asked: a calculator that outlives one board (a new game lays out a
    /// fresh field after the saved one was loaded) must not keep counting the old one.
    /// </summary>
    public M2FieldDifficultyCalculator(
        Func<uint, long> difficulties,
        M2MergeRule mergeRule,
        Func<M2FieldItem> field,
        M2ItemCupboard? itemCupboard,
        IM2ItemInventoryBox? inventoryBox
    )
    {
        _difficulties = difficulties;
        _mergeRule = mergeRule;
        _field = field;
        _itemCupboard = itemCupboard;
        _inventoryBox = inventoryBox;
    }

    public long GetSequenceDifficulty(uint sequenceId)
    {
        long sum = 0;
        M2Extensions.ForeachUnlockedItems(_field(), (_, item) => sum += Of(item.Proto!.id, sequenceId));
        foreach (var slot in _itemCupboard?.Slots ?? [])
            if (slot.Source.Item is { IsEmpty: false } stored)
                sum += Of(stored.Proto!.id, sequenceId);
        foreach (var id in _inventoryBox?.Items ?? [])
            sum += Of(id, sequenceId);
        return sum;
    }

    private long Of(uint protoId, uint sequenceId) =>
        _mergeRule.GetSequence(protoId)?.Id == sequenceId ? _difficulties(protoId) : 0;
}
