using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>The task items of every level of a merge sequence, made once per sequence and kept.</summary>
public sealed class OrderItemSequenceManager(IConfigs configs, OrderTaskItemFactory factory)
{
    private readonly Dictionary<uint, TaskSequence> _sequences = [];

    public TaskSequence Get(uint sequenceId)
    {
        if (!_sequences.TryGetValue(sequenceId, out var sequence))
        {
            sequence = Create(sequenceId);
            _sequences[sequenceId] = sequence;
        }
        return sequence;
    }

    public TaskSequence Create(uint sequenceId)
    {
        var sequence = new TaskSequence();
        if (configs.Find<ConfM2ItemSequence>(sequenceId) is not { } record)
            return sequence;
        // A missing prototype leaves a gap: the following nodes keep their own position as level.
        for (var i = 0; i < record.nodes.Count; i++)
            if (factory.Create(record.nodes[i], record, i + 1) is { } task)
                sequence.Add(task);
        return sequence;
    }
}

/// <summary>The task items of one merge sequence, lowest level first.</summary>
public sealed class TaskSequence
{
    private readonly List<TaskItem> _items = [];

    public IReadOnlyList<TaskItem> Items => _items;

    public void Add(TaskItem item) => _items.Add(item);
}
