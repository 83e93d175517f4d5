/*
 * Fills a blank slot by slot, narrowing from generator to sequence to item. Each slot first works
 * out how much difficulty the blank can still take, and an item above that is rejected. When a
 * sequence has nothing suitable at the wanted difficulty, lower ones are tried before the next
 * sequence, then the next generator. The first item found can lower the blank's own difficulty,
 * which steers the slots after it. SetLevel must come first, and the working lists are shared
 * fields, so one instance can serve only one fill at a time.
 */
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Fills the task slots of a blank with board items.</summary>
public interface IBlankFiller
{
    void SetLevel(uint level);

    bool IsEmpty();

    void FillBlank(OrderBlank blank);

    void FillBlank(OrderBlank blank, uint taskAmount, uint? limit);
}

/// <summary>
/// Picks a generator and one of its sequences from shuffle bags, then an item of a fitting difficulty from that
/// sequence, lowering the wanted difficulty along the level's fallback ladder when nothing fits.
/// </summary>
public sealed class BlankFiller(
    ConfM2OrderGenerationSettings settings,
    IM2Random rand,
    IOrderSequence sequences,
    IOrderTaskItemFactory taskItemFactory,
    IUniquenessUsageController uniquenessUsageController
) : IBlankFiller
{
    /// <summary>
    /// Counts repeated draws too, and applies separately to the generator loop and to the sequence
    /// loop inside each generator.
    /// </summary>
    private const int MaxDraws = 256;

    private readonly M2GeneratorProbabilities _sequencesChance = new(rand, settings);
    private readonly List<uint> _checkedGenerators = [];
    private readonly List<uint> _checkedSequences = [];
    private readonly List<OrderGeneratorSequenceItem> _poolM2Items = [];
    private uint _level;
    private List<ConfNumberOfTasksInOrderItem> _numberOfTasks = [];
    private List<ConfOrderDifficultyMaxLimitItem> _difficultyLimits = [];
    private List<ConfOrderFillmentByDifficultyItem> _fillments = [];

    /// <summary>
    /// Loads the tables that match the level. They must change together with the level used for the
    /// bags, or the draws and the limits would follow different levels.
    /// </summary>
    public void SetLevel(uint level)
    {
        _level = level;
        _numberOfTasks = OrdersExtensions.GetValues(settings.number_of_tasks_in_orders, level);
        _difficultyLimits = OrdersExtensions.GetValues(settings.order_difficulty_max_limits, level);
        _fillments = OrdersExtensions.GetValues(settings.order_fillment_by_difficulty, level);
    }

    public bool IsEmpty() => sequences.Items.Count == 0;

    public void FillBlank(OrderBlank blank) =>
        FillBlank(blank, OrdersExtensions.ChooseOneOfOptions(_numberOfTasks, rand), null);

    public void FillBlank(OrderBlank blank, uint taskAmount, uint? limit)
    {
        var index = uniquenessUsageController.CurIndex;
        // The state is moved on from the index read above; that earlier index is kept for the
        // forced reset if the first slot fails.
        uniquenessUsageController.TryReset(index + 1, false);
        for (var i = 0; i < taskAmount; i++)
        {
            // Slots filled beforehand count towards taskAmount and are not reported to the
            // uniqueness controller here. A failed slot is not repeated, so with taskAmount 3 and
            // one failure the blank ends with two tasks.
            if (i < blank.Tasks.Count)
                continue;
            var filled = TryFillTask(blank, limit);
            if (i == 0 && !filled)
            {
                // The first slot gets a second try after a forced reset, since a blank without it
                // may stay empty; later slots may fail and just leave the order shorter.
                uniquenessUsageController.TryReset(index, true);
                filled = TryFillTask(blank, limit);
            }
            if (filled)
                uniquenessUsageController.Add(blank.Tasks[^1].Id, i == 0);
        }
    }

    private uint GetAcceptableSlotDifficulty(EnumOrderDifficulty difficulty, OrderBlank blank, uint? limit)
    {
        var max = limit ?? OrdersExtensions.GetLimit(_difficultyLimits, difficulty);
        var used = blank.GetDifficulty();
        // The values are unsigned, so the comparison stops the subtraction from wrapping to a huge
        // allowance. With a limit of 10, 7 used leaves 3, while 10 or 12 used leaves 0, which ends
        // the slot.
        return used > max ? 0 : max - used;
    }

    private bool TryFillTask(OrderBlank blank, uint? limit)
    {
        var acceptable = GetAcceptableSlotDifficulty(blank.Difficulty, blank, limit);
        if (acceptable == 0)
            return false;
        var count = _sequencesChance.UniqueGeneratorsCount(_level);
        _checkedGenerators.Clear();
        // A tried generator goes back into the bag and may come up again; the bound keeps an unlucky run finite.
        for (var draws = 0; _checkedGenerators.Count < count && draws < MaxDraws; draws++)
        {
            if (_sequencesChance.GetGenerator(_level) is not { } generator)
                return false;
            if (_checkedGenerators.Contains(generator.Id))
                continue;
            _checkedGenerators.Add(generator.Id);
            if (FillSlotFromGenerator(generator, blank, acceptable))
                return true;
            // A generator that gave nothing goes back for later slots; one that filled the slot is
            // not returned here.
            _sequencesChance.ReturnToShuffleBag(generator.Id);
        }
        return false;
    }

    private bool FillSlotFromGenerator(M2SequenceGenerator generator, OrderBlank blank, uint acceptable)
    {
        // The first slot aims at the blank's own difficulty; later slots draw theirs from the
        // level's fillment table for that difficulty.
        var initial =
            blank.Tasks.Count == 0
                ? blank.Difficulty
                : OrdersExtensions.GetRandDifficulty(_fillments, blank.Difficulty, rand);
        var count = generator.UniqueSequencesCount(_level);
        // Cleared for each generator, so a sequence that two generators share can be tried under
        // both.
        _checkedSequences.Clear();
        for (var draws = 0; _checkedSequences.Count < count && draws < MaxDraws; draws++)
        {
            var sequenceId = generator.GetSequence(_level, rand);
            if (sequenceId == 0)
                return false;
            if (_checkedSequences.Contains(sequenceId))
                continue;
            _checkedSequences.Add(sequenceId);
            var (item, difficulty) = GetRandomM2Item(sequenceId, blank.Difficulty, initial, acceptable);
            if (item is not null)
            {
                // If the first item was found only at a lower difficulty, the blank takes that
                // one. Later slots then use its limit, unless one was passed in, and its fillment
                // row.
                if (blank.Tasks.Count == 0 && blank.Difficulty != difficulty)
                    blank.Difficulty = difficulty;
                blank.Tasks.Add(taskItemFactory.Create(item));
                return true;
            }
            generator.ReturnToShuffleBag(_level, sequenceId);
        }
        return false;
    }

    private (ProtoM2Item? item, EnumOrderDifficulty difficulty) GetRandomM2Item(
        uint sequenceId,
        EnumOrderDifficulty blankDifficulty,
        EnumOrderDifficulty initialSlotDifficulty,
        uint acceptable
    )
    {
        var d = initialSlotDifficulty;
        // The loop ends when the ladder reaches None, so GetReducedDifficulty must get there in
        // the end. A start at None finds nothing.
        while (d != EnumOrderDifficulty.None)
        {
            if (GetRandomM2Item(sequenceId, d, acceptable) is { } item)
                return (item, d);
            d = OrdersExtensions.GetReducedDifficulty(_fillments, blankDifficulty, d);
        }
        return (null, EnumOrderDifficulty.None);
    }

    private ProtoM2Item? GetRandomM2Item(uint sequenceId, EnumOrderDifficulty difficulty, uint maxDifficulty)
    {
        if (sequences.FindSequence(sequenceId) is not { } sequence)
            return null;
        _poolM2Items.Clear();
        sequence.GetPool(difficulty, _poolM2Items);
        while (_poolM2Items.Count > 0)
        {
            var i = rand.GetRandomRange(0, _poolM2Items.Count);
            var entry = _poolM2Items[i];
            // Drawing without putting back tries each entry at most once, so the loop ends even if
            // none fits.
            _poolM2Items.RemoveAt(i);
            // Tested before the attempts, so an item that is too hard keeps its count. With
            // maxDifficulty 5, an entry of 5 passes and one of 6 is dropped.
            if (entry.DifficultyValue > maxDifficulty)
                continue;
            if (entry.UsesAttempts == 0)
                return entry.Proto;
            // An entry whose count is not 0 is passed over and its count raised by one.
            entry.UsesAttempts++;
        }
        return null;
    }
}
