using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Turns an item prototype into a task item.</summary>
public interface IOrderTaskItemFactory
{
    TaskItem Create(ProtoM2Item proto);
}

/// <summary>Makes task items with their merge sequence, their level in it and their order difficulty.</summary>
public sealed class OrderTaskItemFactory(IConfigs configs, M2MergeRule mergeRule, M2ItemDifficulties difficulties)
    : IOrderTaskItemFactory
{
    public TaskItem Create(ProtoM2Item proto)
    {
        var task = new TaskItem(proto);
        var level = 1;
        if (mergeRule.GetSequence(proto.id) is { } sequence)
        {
            task.Sequence = configs.Find<ConfM2ItemSequence>(sequence.Id);
            level = sequence.GetLevel(proto.id);
        }
        task.Level = level;
        task.Difficulty = difficulties.GetDifficulty(proto.id);
        return task;
    }

    public TaskItem? Create(uint protoM2ItemId, ConfM2ItemSequence sequence, int level)
    {
        if (configs.Find<ProtoM2Item>(protoM2ItemId) is not { } proto)
            return null;
        return new TaskItem(proto)
        {
            Sequence = sequence,
            Level = level,
            Difficulty = difficulties.GetDifficulty(protoM2ItemId),
        };
    }
}

/// <summary>Makes bare task items: no sequence, level 0 and no difficulty; for set-ups without the merge rule.</summary>
public sealed class FakeOrderTaskItemFactory : IOrderTaskItemFactory
{
    public TaskItem Create(ProtoM2Item proto) => new(proto) { Level = 0 };
}
