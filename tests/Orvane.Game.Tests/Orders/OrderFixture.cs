/*
 * Builds a small order system in memory for tests: records, generator, board, inventory and
 * manager. The constructor fills the record store first, then creates the parts that read from it
 * and joins them in the orders manager. Tests set up a board with Put or Serve, act through
 * Manager or Generator, and read results from At and Inventory. MemoryConfigs is the store they
 * share, with one id space for all record types.
 */
using Orvane.Game.Analytics;
using Orvane.Game.Economy;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Tests.Orders;

/// <summary>A small order configuration over a 3 x 2 board: shell items 11 to 14, coins as proto 1.</summary>
public sealed class OrderFixture
{
    public const uint Coin = 1;

    public OrderFixture(uint poolSize = 2, uint maxDifficulty = 30, params (uint amount, uint p)[] taskCounts)
    {
        // Without task counts in the call, the one entry (1, 1) is used, so the list of counts is
        // never empty.
        Configs.Add(Settings(poolSize, maxDifficulty, taskCounts.Length == 0 ? [(1, 1)] : taskCounts));
        // 11..13 are orderable; 14 is beyond the difficulty bound and 15 has no coin price.
        Configs.Add(Difficulties((11, 10), (12, 20), (13, 30), (14, 40), (15, 10)));
        // Item 14 has a price, so its difficulty of 40 against the default bound of 30 is what
        // rules it out; 15 is easy enough but has no entry here.
        Configs.Add(Rewards((11, 5), (12, 12), (13, 30), (14, 80)));
        foreach (var id in new uint[] { 11, 12, 13, 14, 15 })
            Configs.Add(new ProtoM2Item { id = id, strid = $"item{id}" });
        Generator = new OrderGenerator(Configs);
        Field = new M2FieldItem(
            Configs,
            new ConfM2Field
            {
                width = 3,
                height = 2,
                layers_masks = [EnumM2FieldLayer.Items],
            },
            new PlainItems()
        );
        Field.FillGrid();
        Configs.Add(new ProtoInventoryItem { id = Coin });
        Inventory = new GameInventory(new GameInventoryNotifier());
        var economics = new EconomicsManager();
        economics.AddHandler(new GameInventoryHandler(new ProtoPairs(), Inventory, Configs));
        Manager = new OrdersManager(Persistent, Generator, Field, null, economics, Analytic, Coin);
    }

    public MemoryConfigs Configs { get; } = new();

    public OrderGenerator Generator { get; }

    public M2FieldItem Field { get; }

    /// <summary>
    /// Set by an initializer, which runs before the constructor body, so it already exists when the
    /// manager is created.
    /// </summary>
    public OrdersPersistent Persistent { get; } = new();

    public GameInventory Inventory { get; }

    public Analytic Analytic { get; } = new();

    public OrdersManager Manager { get; }

    public void Put(int x, int y, uint item) =>
        Field.NewItem(EnumM2FieldLayer.Items, Configs.Find<ProtoM2Item>(item), new M2Pos(x, y));

    /// <summary>
    /// An empty cell and an item without a proto both give 0, which is not the id of any item set
    /// up here.
    /// </summary>
    public uint At(int x, int y) =>
        Field.At(EnumM2FieldLayer.Items, new M2Pos(x, y)) is { IsEmpty: false, Proto: { } p } ? p.id : 0;

    /// <summary>Puts the order's items on the board, from the first cell on.</summary>
    public void Serve(Order order)
    {
        // Fills rows of three: the fifth item (i = 4) goes to (1, 1). The 3 x 2 board has room for
        // six tasks; a seventh would fall on row 2, outside it.
        for (var i = 0; i < order.Tasks.Count; i++)
            Put(i % 3, i / 3, order.Tasks[i]);
    }

    private static ConfM2OrderGenerationSettings Settings(
        uint poolSize,
        uint maxDifficulty,
        (uint amount, uint p)[] counts
    ) =>
        new()
        {
            id = 100,
            strid = OrderGenerator.SettingsPath,
            max_number_of_active_generated_orders = [new ConfOrdersPoolSize { paz_level = 0, amount = poolSize }],
            number_of_tasks_in_orders =
            [
                new ConfNumberOfTasksInOrder
                {
                    // Rows starting at level 0 apply from the lowest level up.
                    paz_level = 0,
                    values = counts
                        .Select(c => new ConfNumberOfTasksInOrderItem { amount = c.amount, p = c.p })
                        .ToList(),
                },
            ],
            order_difficulty_max_limits =
            [
                new ConfOrderDifficultyMaxLimit
                {
                    paz_level = 0,
                    values = [new ConfOrderDifficultyMaxLimitItem { value = maxDifficulty }],
                },
            ],
        };

    /// <summary>
    /// Each item's id doubles as its level, which joins the two lists: item 12 has level 12, and
    /// level 12 has difficulty 20.
    /// </summary>
    private static ConfOrderDifficulties Difficulties(params (uint item, uint difficulty)[] items) =>
        new()
        {
            id = 101,
            strid = OrderGenerator.DifficultyPath,
            difficulty_levels = items
                .Select(i => new ConfOrderDifficultyLevel { difficulty_level = i.item, difficulty = i.difficulty })
                .ToList(),
            item_levels = items
                .Select(i => new M2ItemDifficultyLevel { item = i.item, difficulty_level = i.item })
                .ToList(),
        };

    /// <summary>
    /// The same join as for difficulties: item 13 has gold level 13, which pays 30 coins.
    /// </summary>
    private static ConfOrderReward Rewards(params (uint item, uint coins)[] items) =>
        new()
        {
            id = 102,
            strid = OrderGenerator.RewardPath,
            gold_reward_items = items
                .Select(i => new ConfM2ItemGoldLevel { item = i.item, gold_level = i.item })
                .ToList(),
            coins_reward_levels = items
                .Select(i => new ConfCoinsRewardLevel { gold_level = i.item, reward_coins = i.coins })
                .ToList(),
        };

    private sealed class PlainItems : IM2ItemFactory
    {
        public IM2Item CreateEmpty() => new M2Item();

        public IM2Item Create(ProtoM2Item proto) => new M2Item(proto);
    }
}

/// <summary>An in-memory record store.</summary>
public sealed class MemoryConfigs : IConfigs
{
    private readonly Dictionary<uint, ConfBase> _byId = [];

    public T Add<T>(T record)
        where T : ConfBase
    {
        // A second record with the same id replaces the first, whatever its type.
        _byId[record.id] = record;
        return record;
    }

    public bool EntryExists(uint id) => _byId.ContainsKey(id);

    /// <summary>
    /// Null stands both for an unknown id and for a record of another type.
    /// </summary>
    public T? Find<T>(uint id)
        where T : class => _byId.GetValueOrDefault(id) as T;

    /// <summary>
    /// The name is matched before the type, so a record of another type that comes first under the
    /// same name gives null.
    /// </summary>
    public T? Find<T>(string strid)
        where T : class => _byId.Values.FirstOrDefault(r => r.strid == strid) as T;

    /// <summary>
    /// The filter sees id and class id before the type is checked, and no filter lets all records
    /// through. The result is evaluated lazily, so adding a record while looping over it throws.
    /// </summary>
    public IEnumerable<T> FindAll<T>(ConfEntryFilter? filter)
        where T : class => _byId.Values.Where(r => filter?.Invoke(r.id, r.CLASS_ID()) ?? true).OfType<T>();
}
