using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>What an order and the blank it is made from share: id, tasks, difficulty and rewards.</summary>
public class BaseOrder
{
    public uint Id;
    public EnumOrderType Type;
    public List<TaskItem> Tasks = [];
    public EnumOrderDifficulty Difficulty;
    public long ZaruvizeReward;
    public List<ItemAmount> Rewards = [];
    public List<uint> TaskSequences = [];
    public uint HitLimitAmount;
    public uint DefaultPriority = 1;
    public uint CompletedPriority;

    public bool IsEmpty => Tasks.Count == 0;

    public bool HasTask(uint taskId) => Tasks.Any(t => t.Id == taskId);

    /// <summary>The sum of the tasks' difficulties.</summary>
    public uint GetDifficulty()
    {
        uint sum = 0;
        foreach (var task in Tasks)
            sum += task.Difficulty;
        return sum;
    }

    /// <summary>Adds to the first entry of the same proto, else appends an entry of its own, never the caller's.</summary>
    public void AddReward(IReadOnlyItemAmount item)
    {
        var entry = Rewards.FirstOrDefault(r => r.proto_id == item.ProtoId);
        if (entry is null)
            Rewards.Add(new ItemAmount { proto_id = item.ProtoId, amount = item.Amount });
        else
            entry.amount += item.Amount;
    }

    public void ChangeReward(IReadOnlyItemAmount item)
    {
        var entry = Rewards.FirstOrDefault(r => r.proto_id == item.ProtoId);
        if (entry is null)
            AddReward(item);
        else
            entry.amount = item.Amount;
    }

    public void RemoveReward(uint protoId) => Rewards.RemoveAll(r => r.proto_id == protoId);

    // A loop rather than a query: every save asks it of every order.
    public long GetRewardAmount(uint protoId)
    {
        long sum = 0;
        foreach (var reward in Rewards)
            if (reward.proto_id == protoId)
                sum = checked(sum + reward.amount);
        return sum;
    }
}
