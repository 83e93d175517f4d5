/*
 * Converts order blanks to and from their saved form, which keeps only the item ids of three task
 * slots, with 0 for an empty slot. Loading rebuilds the tasks through the item factory.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

public static partial class OrdersExtensions
{
    public static DataOrderBlank SaveAsDataOrderBlank(OrderBlank b) =>
        new()
        {
            id = b.Id,
            task_1 = GetTaskId(b, 0),
            task_2 = GetTaskId(b, 1),
            task_3 = GetTaskId(b, 2),
            difficulty = b.Difficulty,
            hit_limit_amount = b.HitLimitAmount,
        };

    /// <summary>A saved blank; one whose items all left the configuration comes back as the shared empty blank.</summary>
    public static OrderBlank SaveAsOrderBlank(DataOrderBlank d, IConfigs configs, IOrderTaskItemFactory taskItemFactory)
    {
        var blank = new OrderBlank(d.id, d.difficulty, null, "") { HitLimitAmount = d.hit_limit_amount };
        // Slots are filled from the first, so 0 here means a blank saved without tasks.
        if (d.task_1 == 0)
            return blank;
        // Ids no longer configured drop out and later tasks move up: 5, 7, 9 without 7 gives 5, 9.
        var protos = new[] { d.task_1, d.task_2, d.task_3 }
            .Select(id => id == 0 ? null : configs.Find<ProtoM2Item>(id))
            .OfType<ProtoM2Item>()
            .ToArray();
        if (protos.Length == 0)
            return OrderBlank.Empty;
        foreach (var proto in protos)
            blank.Tasks.Add(taskItemFactory.Create(proto));
        return blank;
    }
}
