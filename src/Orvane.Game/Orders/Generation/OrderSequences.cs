/*
 * Holds the merge sequences available at one level, rebuilt from the configuration by each
 * SetLevel call. Init supplies the field controller that decides whether a sequence is locked by
 * its generator, so it belongs before SetLevel. After that CheckUnlock polls the locked sequences,
 * while Items, HigherLevelItems and FindSequence read the current state.
 */
using Orvane.Core;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The merge sequences generated orders may take items from at the current PAZ level.</summary>
public interface IOrderSequence
{
    IReadOnlyDictionary<uint, OrderGeneratorSequence> Items { get; }

    IReadOnlyList<OrderGeneratorSequenceItem> HigherLevelItems { get; }

    void Init(IOrderFieldController orderFieldController);

    void SetLevel(uint level);

    bool CheckUnlock();

    OrderGeneratorSequence? FindSequence(uint sequenceId);
}

/// <summary>Builds the level's order sequences from the configuration and keeps their generator locks.</summary>
public sealed class OrderSequences(
    ConfM2OrderGenerationSettings settings,
    IConfigs configs,
    M2ItemDifficulties difficulties
) : IOrderSequence
{
    private readonly Dictionary<uint, OrderGeneratorSequence> _sequences = [];
    private readonly List<uint> _order = [];
    private readonly List<OrderGeneratorSequenceItem> _higherLevelItems = [];
    /// <summary>
    /// While this is null, a sequence that requires a generator counts as locked.
    /// </summary>
    private IOrderFieldController? _orderFieldController;

    // Insertion order is the configuration's order; a plain dictionary keeps it as long as nothing is removed.
    public IReadOnlyDictionary<uint, OrderGeneratorSequence> Items => _sequences;

    public IReadOnlyList<OrderGeneratorSequenceItem> HigherLevelItems => _higherLevelItems;

    public void Init(IOrderFieldController orderFieldController) => _orderFieldController = orderFieldController;

    public void SetLevel(uint level)
    {
        // Clearing comes before the lookup, so a level without a row leaves no sequences behind
        // instead of those of the previous level.
        _higherLevelItems.Clear();
        _sequences.Clear();
        _order.Clear();
        var band = OrdersExtensions.GetValue(settings.sequence_max_difficulties, level);
        if (band is null)
        {
            Log.Error($"no schConf, Count _sequences = {_sequences.Count} level = {level}");
            return;
        }
        foreach (var value in band.values)
        {
            // A repeated sequence or a zero weight is a configuration error and throws midway,
            // leaving the sequences built so far in place.
            if (_sequences.ContainsKey(value.sequence))
                throw new InvalidOperationException(
                    $"duplicate of sequence {value.sequence} settings in 'sequences_chances' in {settings.strid}"
                );
            if (value.p == 0)
                throw new InvalidOperationException(
                    $"sequence {value.sequence} probability = 0 in 'sequences_chances' in {settings.strid}"
                );
            var sequence = new OrderGeneratorSequence(configs, settings, value, difficulties, level);
            _sequences[value.sequence] = sequence;
            // Only entries that require a generator are asked about here, and CheckUnlock can open
            // them later.
            if (value.require_generator)
                sequence.LockByGenerator = _orderFieldController?.IsLockedByGeneratorSequence(sequence) ?? true;
            // Special-case items are collected from locked sequences too, in configuration order.
            _higherLevelItems.AddRange(sequence.AllItems.Where(i => i.IsForSpecialCase));
        }
    }

    /// <summary>
    /// Asks again only about locked sequences, so it can open a sequence but never lock one. The
    /// loop does not stop at the first success, and the result is true when at least one sequence
    /// opened during this call.
    /// </summary>
    public bool CheckUnlock()
    {
        var unlocked = false;
        foreach (var sequence in _sequences.Values)
        {
            if (!sequence.LockByGenerator)
                continue;
            sequence.LockByGenerator = _orderFieldController?.IsLockedByGeneratorSequence(sequence) ?? true;
            unlocked |= !sequence.LockByGenerator;
        }
        return unlocked;
    }

    public OrderGeneratorSequence? FindSequence(uint sequenceId) => _sequences.GetValueOrDefault(sequenceId);
}
