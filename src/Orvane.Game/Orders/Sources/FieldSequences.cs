/*
 * Groups board items and order demands by sequence to find the sequence with the most difficulty
 * left on the board. The steps build on each other: Fill, RemoveRequiredItems with the entries of
 * POZSequences, CalculateRemainingDifficulties, ApplyCorrectionMultiplier, Filter,
 * FindSequenceWithMaxDifficulty and FillAvailableSequenceItems. Difficulties stay 0 until they are
 * calculated, and the last step reads the sequence stored by the one before it. Both collections
 * keep their entries between fills and only empty them, so an entry without items is normal.
 */
using Orvane.Core;
using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>One item of a sequence on the board or in the POZ, with its order difficulty.</summary>
public sealed class FieldSequenceItem(ProtoM2Item proto, uint difficultyValue)
{
    public ProtoM2Item Proto { get; } = proto;

    public uint DifficultyValue { get; } = difficultyValue;
}

/// <summary>The items of one sequence and their summed (and corrected) difficulty.</summary>
public sealed class FieldSequence(uint id, string name)
{
    private readonly List<FieldSequenceItem> _items = [];

    public string Name { get; } =
        name.Length == 0 ? id.ToString(System.Globalization.CultureInfo.InvariantCulture) : name;

    public uint Id { get; } = id;

    public IReadOnlyList<FieldSequenceItem> Items => _items;

    /// <summary>
    /// The plain sum of the items as of the last CalculateRemainingDifficulty; adding or removing
    /// items does not update it.
    /// </summary>
    public uint Difficulty { get; private set; }

    public float AdjustedDifficulty { get; private set; }

    public void AddItem(ProtoM2Item proto, uint difficulty) => _items.Add(new FieldSequenceItem(proto, difficulty));

    public void Clear()
    {
        _items.Clear();
        Difficulty = 0;
        AdjustedDifficulty = 0;
    }

    public void Sort()
    {
        // Ascending order is what RemoveItems and GetMinDifficulty rely on. OrderBy is stable, so
        // items of equal difficulty keep their relative order.
        var sorted = _items.OrderBy(i => i.DifficultyValue).ToList();
        _items.Clear();
        _items.AddRange(sorted);
    }

    /// <summary>Each target takes the largest items first, as long as they fit into its difficulty.</summary>
    public void RemoveItems(IReadOnlyList<FieldSequenceItem> targets)
    {
        foreach (var target in targets)
        {
            // With items 1, 2, 4, 8 and a target of 7, the 8 is skipped and 4, 2 and 1 are
            // removed. With 4 and 8 only the 4 goes, and the remaining 3 is dropped, not carried
            // over to the next target.
            var r = target.DifficultyValue;
            // Walking backwards meets the largest items first and lets RemoveAt shift only items
            // already visited.
            for (var i = _items.Count - 1; i >= 0 && r > 0; i--)
            {
                if (_items[i].DifficultyValue > r)
                    continue;
                r -= _items[i].DifficultyValue;
                _items.RemoveAt(i);
            }
        }
    }

    public void CalculateRemainingDifficulty()
    {
        Difficulty = (uint)_items.Sum(i => i.DifficultyValue);
        // Drops any earlier correction, so multipliers have to be applied after this step.
        AdjustedDifficulty = Difficulty;
    }

    /// <summary>The smallest non-zero difficulty.</summary>
    public uint GetMinDifficulty()
    {
        // Zero stands for nothing found yet. After Sort zeros come first and are replaced, so 0,
        // 2, 3 gives 2; an empty sequence gives 0.
        uint m = 0;
        foreach (var item in _items)
            m = m == 0 ? item.DifficultyValue : Math.Min(m, item.DifficultyValue);
        return m;
    }

    /// <summary>
    /// Starts from Difficulty and not from the adjusted value, so repeated calls replace each other
    /// and do not compound.
    /// </summary>
    public void ApplyCorrectionMultiplier(float m) => AdjustedDifficulty = Difficulty * m;
}

/// <summary>The board's items by order sequence, for the correction source.</summary>
public sealed class FieldSequences(
    IOrderFieldController m2Field,
    IOrderSequence orderSequence,
    M2MergeRule m2Rule,
    M2ItemDifficulties difficulties
)
{
    private readonly Dictionary<uint, FieldSequence> _items = [];

    public IReadOnlyDictionary<uint, FieldSequence> Items => _items;

    public FieldSequence? SequenceWithMaxDifficulty { get; private set; }

    public List<ProtoM2Item> AvailableM2Items { get; } = [];

    public List<ProtoM2Item> AvailableSimplifiedM2Items { get; } = [];

    public void Fill()
    {
        Clear();
        m2Field.Foreach(EnumM2FieldLayer.Items, proto =>
        {
            if (m2Rule.GetSequence(proto.id) is not { } merge)
                return;
            // Items of a sequence the orders do not know, or one locked by a generator, are left
            // out.
            if (orderSequence.FindSequence(merge.Id) is not { LockByGenerator: false } sequence)
                return;
            AddItem(proto, sequence);
        });
        // Sorted once after the walk; an item added later through AddItem stays at the end until
        // the next sort.
        foreach (var entry in _items.Values)
            entry.Sort();
    }

    public void Clear()
    {
        foreach (var entry in _items.Values)
            entry.Clear();
        AvailableM2Items.Clear();
        AvailableSimplifiedM2Items.Clear();
        SequenceWithMaxDifficulty = null;
    }

    public FieldSequence? Find(uint id) => _items.GetValueOrDefault(id);

    public void AddItem(ProtoM2Item proto, OrderGeneratorSequence sequence)
    {
        if (!_items.TryGetValue(sequence.Id, out var entry))
            _items[sequence.Id] = entry = new FieldSequence(sequence.Id, sequence.Name);
        entry.AddItem(proto, difficulties.GetDifficulty(proto.id));
    }

    /// <summary>
    /// Demand for a sequence that has no entry here is ignored.
    /// </summary>
    public void RemoveRequiredItems(FieldSequence required) => Find(required.Id)?.RemoveItems(required.Items);

    public void CalculateRemainingDifficulties()
    {
        foreach (var entry in _items.Values)
            entry.CalculateRemainingDifficulty();
    }

    public void ApplyCorrectionMultiplier(List<ConfOrderSequenceCorrectionMultiplier> multipliers)
    {
        // Sequences without a row keep their plain difficulty, and when a sequence has several
        // rows the last one counts.
        foreach (var row in multipliers)
            Find(row.sequence)?.ApplyCorrectionMultiplier(row.multiplier);
    }

    public void Filter(uint difficultyLimit)
    {
        // An entry exactly at the limit stays. Clearing also zeroes the difficulty, which takes
        // the entry out of the search for the maximum.
        foreach (var entry in _items.Values)
            if (entry.AdjustedDifficulty < difficultyLimit)
                entry.Clear();
    }

    public FieldSequence? GetSequenceWithMaxDifficulty()
    {
        FieldSequence? best = null;
        foreach (var entry in _items.Values)
        {
            // Emptied entries are skipped, so the result is null when nothing is left; on a tie
            // the entry met first wins.
            if (OrderDemandExtensions.Approximately(entry.AdjustedDifficulty, 0))
                continue;
            if (best is null || entry.AdjustedDifficulty > best.AdjustedDifficulty)
                best = entry;
        }
        return best;
    }

    public FieldSequence? FindSequenceWithMaxDifficulty() => SequenceWithMaxDifficulty = GetSequenceWithMaxDifficulty();

    /// <summary>Splits the sequence's items into the ideal band and the lower, simplified band.</summary>
    public void FillAvailableSequenceItems()
    {
        if (SequenceWithMaxDifficulty is not { } chosen || orderSequence.FindSequence(chosen.Id) is not { } sequence)
            return;
        // The lower bound is the smallest item left on the board, the upper one comes from the
        // uncorrected sum. With bounds 2 and 8, an item of 1 is simplified, 2 to 8 are ideal and
        // 16 is left out.
        var a = chosen.GetMinDifficulty();
        var b = difficulties.GetNextLevelDifficulty(chosen.Difficulty);
        foreach (var item in sequence.AllItems)
        {
            if (item.DifficultyValue > b)
                continue;
            (item.DifficultyValue < a ? AvailableSimplifiedM2Items : AvailableM2Items).Add(item.Proto);
        }
    }
}

/// <summary>What the POZ orders ask for, by sequence.</summary>
public sealed class POZSequences
{
    private readonly Dictionary<uint, FieldSequence> _items = [];

    public IReadOnlyDictionary<uint, FieldSequence> Items => _items;

    public void Fill(IEnumerable<Order> orders)
    {
        Clear();
        foreach (var order in orders)
        foreach (var task in order.Tasks)
            AddItem(task);
    }

    public void Clear()
    {
        foreach (var entry in _items.Values)
            entry.Clear();
    }

    public void AddItem(TaskItem task)
    {
        // Tasks whose item belongs to no sequence add no demand.
        if (task.Sequence is not { } sequence)
            return;
        // The empty name makes the entry show its id as its name.
        if (!_items.TryGetValue(sequence.id, out var entry))
            _items[sequence.id] = entry = new FieldSequence(sequence.id, "");
        entry.AddItem(task.Proto, task.Difficulty);
    }
}
