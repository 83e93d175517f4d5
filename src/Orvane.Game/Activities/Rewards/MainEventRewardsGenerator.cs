using Orvane.Core;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Activities.Rewards;

/// <summary>A task item of an order, with its difficulty points, as a reward draw sees it.</summary>
public readonly record struct OrderReward(int Difficulty, uint RewardId);

/// <summary>
/// Spends a difficulty budget on board items that help with the orders at hand: for each task item of the current
/// orders and the queued blanks, an item of the same chain at least one level lower, the hardest tasks of every
/// order first, in passes over the orders.
/// </summary>
public sealed class MainEventRewardsGenerator
{
    private readonly OrdersPersistent _ordersPersistent;
    private readonly M2ItemDifficulties _difficulties;
    private readonly IConfigs _configs;
    private readonly M2MergeRule _mergeRule;

    // Per order or blank, its task items grouped by difficulty, hardest group first.
    private readonly List<List<List<OrderReward>>> _orderRewards = [];

    public MainEventRewardsGenerator(OrdersPersistent ordersPersistent, IFactory factory)
    {
        _ordersPersistent = ordersPersistent;
        _configs = factory.Get<IConfigs>();
        _difficulties = factory.Get<M2ItemDifficulties>();
        _mergeRule = new M2MergeRule(_configs, factory.Get<ConfM2E>());
    }

    /// <summary>Appends the drawn items to rewards; the last item may take the budget below zero.</summary>
    public void FillRewards(List<ProtoM2Item> rewards, int difficultyPerItemMax, int difficultyLimit)
    {
        _orderRewards.Clear();
        foreach (var order in _ordersPersistent.Generator?.POZ ?? [])
            FillOrderRewards(order);
        if (_ordersPersistent.BlanksGenerator?.Items is { } blanks)
            foreach (var blank in blanks)
                FillOrderRewards(blank);
        do
        {
            GenerateRewards(rewards, difficultyPerItemMax, ref difficultyLimit);
        } while (difficultyLimit > 0 && _orderRewards.Any(groups => groups.Count > 0));
    }

    private void FillOrderRewards(BaseOrder order)
    {
        var groups = order
            .Tasks.Select(task => new OrderReward((int)task.Difficulty, task.Id))
            .GroupBy(reward => reward.Difficulty)
            .OrderByDescending(group => group.Key)
            .Select(group => group.ToList())
            .ToList();
        _orderRewards.Add(groups);
    }

    // One pass: the hardest group left of every order in turn; the budget is tested after every task.
    private void GenerateRewards(List<ProtoM2Item> rewards, int difficultyPerItemMax, ref int difficultyLimit)
    {
        foreach (var groups in _orderRewards)
        {
            if (groups.Count == 0)
                continue;
            foreach (var reward in groups[0])
            {
                if (GetRewardItem(reward.RewardId, difficultyPerItemMax, out var difficulty) is { } item)
                {
                    difficultyLimit -= difficulty;
                    rewards.Add(item);
                }
                if (difficultyLimit < 0)
                    return;
            }
            groups.RemoveAt(0);
        }
    }

    private ProtoM2Item? GetRewardItem(uint rewardId, int difficultyPerItemMax, out int difficulty)
    {
        var id = GetAvailablePreviousItemId(rewardId, difficultyPerItemMax, out difficulty);
        return id == 0 ? null : _configs.Find<ProtoM2Item>(id);
    }

    // Walks down the task item's chain to the first item worth 1 to the per-item maximum; never the task item itself.
    // An item in no chain has nothing below it.
    private uint GetAvailablePreviousItemId(uint rewardId, int difficultyPerItemMax, out int difficulty)
    {
        difficulty = 0;
        if (_mergeRule.GetSequence(rewardId) is not { } chain)
            return 0;
        var id = rewardId;
        // A chain is walked at most its length down, whatever its configuration says.
        for (var steps = 0; steps <= chain.Conf.nodes.Count; steps++)
        {
            id = chain.Previous(id);
            difficulty = (int)_difficulties.GetDifficulty(id);
            if (id == 0 || (difficulty >= 1 && difficulty <= difficultyPerItemMax))
                return id;
        }
        return 0;
    }
}
