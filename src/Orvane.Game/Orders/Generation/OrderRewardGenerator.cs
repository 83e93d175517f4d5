/*
 * Turns an order's items into a coin reward in two lookups, item to gold level and gold level to
 * coins, then may shift the sum by a random delta. The constructor loads both lookups from the
 * reward configuration, and GetCoins runs the whole path. The two static ids are also set there
 * and are read by OrderAnalytics, so they hold 0 until a generator has been built.
 */
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Prices an order's tasks in coins.</summary>
public interface IOrderRewardGenerator
{
    long GetCoins(List<TaskItem> items);
}

/// <summary>Coins of an order from the gold levels of its items, with the configured random tuning.</summary>
public sealed class OrderRewardGenerator : IOrderRewardGenerator
{
    /// <summary>The coin prototype of order rewards, set by the latest reward generator built.</summary>
    public static uint COIN_ID;

    public static uint MAIN_EVENT_TOKEN_ID;

    private readonly ConfOrderReward _conf;
    private readonly IM2Random _rand;
    private readonly Dictionary<uint, uint> _itemLevels = [];
    private readonly Dictionary<uint, uint> _coinsRewardLevels = [];

    public OrderRewardGenerator(IConfigs configs, ConfM2OrderGenerationSettings settings, IM2Random rand)
    {
        _conf = configs.Find<ConfOrderReward>(settings.rewards)
            ?? throw new InvalidOperationException($"Invalid config: {settings.rewards} (rewards of {settings.strid})");
        _rand = rand;
        COIN_ID = _conf.coin_id;
        MAIN_EVENT_TOKEN_ID = _conf.main_event_token_id;
        // TryAdd keeps the first row when a gold level or an item is listed twice.
        foreach (var row in _conf.coins_reward_levels)
            _coinsRewardLevels.TryAdd(row.gold_level, row.reward_coins);
        foreach (var row in _conf.gold_reward_items)
            _itemLevels.TryAdd(row.item, row.gold_level);
    }

    public uint GetGoldLevel(uint itemId) => _itemLevels.GetValueOrDefault(itemId);

    public uint GetRewardCoins(uint goldLevel) => _coinsRewardLevels.GetValueOrDefault(goldLevel);

    /// <summary>
    /// Rows must ascend by from, since the walk stops at the first one above the sum. With rows
    /// from 100 and 500, 250 coins take the first row and 99 take none.
    /// </summary>
    public ConfGoldRewardTunings? GetGoldRewardTuning(long coins)
    {
        ConfGoldRewardTunings? found = null;
        foreach (var row in _conf.gold_reward_tuning)
        {
            if (row.from > coins)
                break;
            found = row;
        }
        return found;
    }

    public long GetCoins(List<TaskItem> items)
    {
        long coins = 0;
        foreach (var item in items)
            coins += GetRewardCoins(GetGoldLevel(item.Id));
        if (GetGoldRewardTuning(coins) is not { } tuning)
            return coins;
        if (_rand.GetRandomRange(0, 100) > tuning.chance)
            return coins;
        // Each delta goes in as often as its probability says, so a uniform index gives a weighted
        // draw.
        var bag = new List<int>();
        foreach (var delta in tuning.deltas)
            for (var i = 0; i < delta.probability; i++)
                bag.Add(delta.delta);
        if (bag.Count == 0)
            return coins;
        var d = bag[_rand.GetRandomRange(0, bag.Count)];
        // A negative delta larger than the sum is dropped, not clamped: 30 coins with -50 stay 30,
        // with -20 become 10.
        return d >= 0 || coins >= Math.Abs((long)d) ? coins + d : coins;
    }
}
