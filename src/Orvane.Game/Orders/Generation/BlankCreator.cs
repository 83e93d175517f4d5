/*
 * Builds order blanks by three routes that share one id generator. Random blanks are handed to the
 * blank filler, which chooses the items, while blanks for given items get one task per item and
 * are then passed to the uniqueness controller. Both are priced last, because the coin amount is
 * worked out from the finished task list. Blanks from configuration copy their tasks and sequences
 * from the record and leave here without a reward or a uniqueness step. SetLevel has to reach the
 * filler before random blanks are asked for, since its tables are empty until then.
 */
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Orders;

/// <summary>Makes order blanks for the blank pool and the candidate sources.</summary>
public interface IBlankCreator
{
    IOrderTaskItemFactory TaskItemFactory { get; }

    IOrderRewardGenerator? RewardGenerator { get; }

    OrderBlank Create(EnumOrderDifficulty difficulty);

    OrderBlank Create(EnumOrderDifficulty difficulty, uint tasksAmount, uint limit);

    OrderBlank Create(ProtoM2Item protoM2Item, EnumOrderDifficulty difficulty, uint tasksAmount);

    OrderBlank CreateWithProtoM2Item(
        ProtoM2Item protoM2Item,
        EnumOrderDifficulty difficulty,
        uint? character,
        string identifier
    );

    OrderBlank CreateWithProtoM2Items(
        List<ProtoM2Item> protoM2Items,
        EnumOrderDifficulty difficulty,
        uint? character,
        string identifier
    );

    OrderBlank CreateFromConf(ConfOrder conf, EnumOrderType type);

    void SetLevel(uint level);

    bool IsEmpty();

    ItemAmount GetReward(OrderBlank blank);
}

/// <summary>Makes blanks with fresh ids, fills their slots and prices them in coins.</summary>
public sealed class BlankCreator : IBlankCreator
{
    private readonly OrderIdGenerator _idGenerator;
    private readonly IUniquenessUsageController _uniquenessUsageController;
    private readonly IBlankFiller _blankFiller;
    /// <summary>
    /// Set by the constructor that takes IConfigs; the other one leaves it null, and CreateFromConf
    /// then throws.
    /// </summary>
    private readonly IConfigs? _configs;

    public BlankCreator(
        ConfM2OrderGenerationSettings settings,
        IM2Random rand,
        IOrderSequence sequences,
        OrderIdGenerator idGenerator,
        IOrderTaskItemFactory taskItemFactory,
        IOrderRewardGenerator rewardGenerator,
        IUniquenessUsageController uniquenessUsageController,
        IConfigs configs
    )
        : this(
            idGenerator,
            taskItemFactory,
            rewardGenerator,
            uniquenessUsageController,
            new BlankFiller(settings, rand, sequences, taskItemFactory, uniquenessUsageController)
        ) => _configs = configs;

    public BlankCreator(
        OrderIdGenerator idGenerator,
        IOrderTaskItemFactory taskItemFactory,
        IOrderRewardGenerator? rewardGenerator,
        IUniquenessUsageController uniquenessUsageController,
        IBlankFiller blankFiller
    )
    {
        _idGenerator = idGenerator;
        TaskItemFactory = taskItemFactory;
        RewardGenerator = rewardGenerator;
        _uniquenessUsageController = uniquenessUsageController;
        _blankFiller = blankFiller;
    }

    public IOrderTaskItemFactory TaskItemFactory { get; }

    /// <summary>
    /// May be null, in which case blanks are priced at 0 coins.
    /// </summary>
    public IOrderRewardGenerator? RewardGenerator { get; }

    public OrderBlank Create(EnumOrderDifficulty difficulty)
    {
        var blank = New(difficulty);
        _blankFiller.FillBlank(blank);
        return Priced(blank);
    }

    public OrderBlank Create(EnumOrderDifficulty difficulty, uint tasksAmount, uint limit)
    {
        var blank = New(difficulty);
        // The given limit replaces the level's own difficulty limit for this blank.
        _blankFiller.FillBlank(blank, tasksAmount, limit);
        return Priced(blank);
    }

    /// <summary>
    /// The given item counts towards tasksAmount: with 3, the filler tries to add two more, and
    /// with 1 it adds none. Because the first slot is already taken, the blank keeps the requested
    /// difficulty instead of having it lowered to match a drawn item.
    /// </summary>
    public OrderBlank Create(ProtoM2Item protoM2Item, EnumOrderDifficulty difficulty, uint tasksAmount)
    {
        var blank = New(difficulty);
        blank.Tasks.Add(TaskItemFactory.Create(protoM2Item));
        _blankFiller.FillBlank(blank, tasksAmount, null);
        return Priced(blank);
    }

    public OrderBlank CreateWithProtoM2Item(
        ProtoM2Item protoM2Item,
        EnumOrderDifficulty difficulty,
        uint? character,
        string identifier
    ) => CreateWithProtoM2Items([protoM2Item], difficulty, character, identifier);

    public OrderBlank CreateWithProtoM2Items(
        List<ProtoM2Item> protoM2Items,
        EnumOrderDifficulty difficulty,
        uint? character,
        string identifier
    )
    {
        var blank = new OrderBlank(_idGenerator.Next, difficulty, character, identifier);
        foreach (var proto in protoM2Items)
            blank.Tasks.Add(TaskItemFactory.Create(proto));
        // The filler reports the items it picks itself; these items bypass it, so the whole blank
        // is handed over here once its tasks are in place.
        _uniquenessUsageController.Fill(blank);
        return Priced(blank);
    }

    public OrderBlank CreateFromConf(ConfOrder conf, EnumOrderType type)
    {
        // Checked before an id is drawn, so a failed call uses up no order id.
        var configs = _configs ?? throw new InvalidOperationException("This blank creator has no configuration");
        var blank = new OrderBlank(_idGenerator.Next, EnumOrderDifficulty.None, conf.character, conf.identifier)
        {
            Type = type,
            Duration = conf.duration,
        };
        // An id with no matching ProtoM2Item is passed over, so the blank can hold fewer tasks
        // than the record lists: three ids with one unknown give two tasks.
        foreach (var id in conf.tasks)
            if (configs.Find<ProtoM2Item>(id) is { } proto)
                blank.Tasks.Add(TaskItemFactory.Create(proto));
        blank.TaskSequences.AddRange(conf.task_sequences);
        return blank;
    }

    public void SetLevel(uint level) => _blankFiller.SetLevel(level);

    public bool IsEmpty() => _blankFiller.IsEmpty();

    public ItemAmount GetReward(OrderBlank blank) =>
        new() { proto_id = OrderRewardGenerator.COIN_ID, amount = RewardGenerator?.GetCoins(blank.Tasks) ?? 0 };

    private OrderBlank New(EnumOrderDifficulty difficulty) => new(_idGenerator.Next, difficulty, null, "");

    /// <summary>
    /// Call this after the tasks are in place; items added later would not be in the coin amount.
    /// It adds a reward and does not replace one, so pricing a blank twice would add a second
    /// entry.
    /// </summary>
    private OrderBlank Priced(OrderBlank blank)
    {
        blank.AddReward(GetReward(blank));
        return blank;
    }
}
