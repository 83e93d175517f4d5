using Orvane.M2;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Finds a distinct free board cell for each requested item, so two equal tasks need two items.</summary>
public static class OrderFieldMatch
{
    /// <summary>One cell per task, in task order; `M2Pos.None` where the board holds no free item for it.</summary>
    public static IReadOnlyList<M2Pos> Find(M2FieldItem field, IReadOnlyList<uint> tasks)
    {
        var free = new Dictionary<uint, Queue<M2Pos>>();
        M2Extensions.ForeachUnlockedItems(field, (pos, item) =>
        {
            if (item.IsEmpty || item.Proto is not { } proto || M2Extensions.IsBlockedPos(field, pos))
                return;
            if (!free.TryGetValue(proto.id, out var cells))
                free[proto.id] = cells = new Queue<M2Pos>();
            cells.Enqueue(pos);
        });
        return tasks
            .Select(t => free.TryGetValue(t, out var cells) && cells.Count > 0 ? cells.Dequeue() : M2Pos.None)
            .ToArray();
    }
}
