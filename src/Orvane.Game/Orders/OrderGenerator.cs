using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>
/// Makes new orders from the order configuration: it asks only for items that have a difficulty and a coin price
/// within the level's difficulty bound, so the strip never waits for something no chain can make.
/// </summary>
public sealed class OrderGenerator
{
    public const string SettingsPath = "@orders/order_generation_settings";
    public const string DifficultyPath = "@orders/order_difficulty";
    public const string RewardPath = "@orders/order_reward";

    private readonly ConfM2OrderGenerationSettings _settings;
    private readonly ConfOrderDifficulties _difficulties;
    private readonly ConfOrderReward _rewards;

    public OrderGenerator(IConfigs configs)
    {
        _settings = Require<ConfM2OrderGenerationSettings>(configs, SettingsPath);
        _difficulties = Require<ConfOrderDifficulties>(configs, DifficultyPath);
        _rewards = Require<ConfOrderReward>(configs, RewardPath);
    }

    public ConfM2OrderGenerationSettings Settings => _settings;

    /// <summary>How many orders stand on the strip at this level; never fewer than one.</summary>
    public int PoolSize(uint pazLevel) =>
        (int)
            Math.Max(
                1u,
                AtLevel(_settings.max_number_of_active_generated_orders, r => r.paz_level, pazLevel)?.amount ?? 1u
            );

    /// <summary>The items an order may ask for at this level, in configuration order.</summary>
    public IReadOnlyList<uint> Candidates(uint pazLevel)
    {
        var bound = MaxDifficulty(pazLevel);
        return _difficulties
            .item_levels.Select(l => l.item)
            .Distinct()
            .Where(item => Difficulty(item) is > 0 and var d && d <= bound && ItemCoins(item) > 0)
            .ToArray();
    }

    /// <summary>A new active order with this id, drawn from the seed; none when nothing can be asked for.</summary>
    public Order? Create(uint id, uint pazLevel, ulong seed)
    {
        var candidates = Candidates(pazLevel);
        if (candidates.Count == 0)
            return null;
        var draw = new SeededDraw(seed);
        var count = TaskCount(pazLevel, draw);
        var tasks = new uint[3];
        for (var i = 0; i < count; i++)
            tasks[i] = candidates[draw.Below(candidates.Count)];
        var coins = tasks.Where(t => t != 0).Sum(ItemCoins);
        return new Order(
            new DataOrder
            {
                id = id,
                identifier = "",
                status = EnumOrderStatus.Active,
                type = EnumOrderType.Generated,
                source = EnumOrderSource.PlainOrderFromGenerator,
                character_id = Character(pazLevel, draw),
                task_1 = tasks[0],
                task_2 = tasks[1],
                task_3 = tasks[2],
                coins = coins,
                base_coins = coins,
                task_sequences = [],
            }
        );
    }

    public uint Difficulty(uint item)
    {
        var level = _difficulties.item_levels.FirstOrDefault(l => l.item == item)?.difficulty_level;
        return level is null
            ? 0
            : _difficulties.difficulty_levels.FirstOrDefault(d => d.difficulty_level == level)?.difficulty ?? 0;
    }

    /// <summary>The coins one item of an order pays, through its gold level.</summary>
    public long ItemCoins(uint item)
    {
        var gold = _rewards.gold_reward_items.FirstOrDefault(g => g.item == item)?.gold_level;
        return gold is null
            ? 0
            : _rewards.coins_reward_levels.FirstOrDefault(c => c.gold_level == gold)?.reward_coins ?? 0;
    }

    private uint MaxDifficulty(uint pazLevel)
    {
        var row = AtLevel(_settings.order_difficulty_max_limits, r => r.paz_level, pazLevel);
        return row is { values.Count: > 0 } ? row.values.Max(v => v.value) : uint.MaxValue;
    }

    private int TaskCount(uint pazLevel, SeededDraw draw)
    {
        var row = AtLevel(_settings.number_of_tasks_in_orders, r => r.paz_level, pazLevel);
        var options = row?.values.Where(v => v.p > 0 && v.amount is >= 1 and <= 3).ToArray() ?? [];
        if (options.Length == 0)
            return 1;
        var roll = draw.Below((int)options.Sum(o => o.p));
        foreach (var option in options)
        {
            if (roll < option.p)
                return (int)option.amount;
            roll -= (int)option.p;
        }
        return (int)options[^1].amount;
    }

    private uint Character(uint pazLevel, SeededDraw draw)
    {
        var row = AtLevel(_settings.characters, r => r.paz_level, pazLevel);
        return row is { add.Count: > 0 } ? row.add[draw.Below(row.add.Count)] : 0;
    }

    /// <summary>The last row whose level is reached; the tables stand in ascending level order.</summary>
    private static T? AtLevel<T>(IEnumerable<T> rows, Func<T, uint> level, uint pazLevel)
        where T : class => rows.LastOrDefault(r => level(r) <= pazLevel);

    private static T Require<T>(IConfigs configs, string path)
        where T : class => configs.Find<T>(path) ?? throw new InvalidOperationException($"Invalid config {path}");
}
