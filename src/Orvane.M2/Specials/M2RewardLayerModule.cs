/*
 * Configured rewards are attached to blocks as components in Init, and a hit turns such a
 * component into a payout. The hit handler credits the reward, removes the component and queues
 * the reward for display; the next BeginUpdate shows the whole queue in one window. A wish to use
 * the block pays nothing and only explains the reward. When the configuration is disabled, Init
 * and Dispose both return at once, so the module is not subscribed and no block is marked.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>What the board screen shows for the reward layer: messages, item info and the reward window.</summary>
public interface IM2RewardLayerProvider
{
    float DelayBeforeRewardAboveBlockWindow { get; }

    void ShowMessage(string text, EnumM2FieldLayer mask, M2Pos pos, float lifetimeSec, int textWidth);

    void ShowItemInfo(ProtoM2Item proto);

    /// <summary>Started and not awaited.</summary>
    void ShowRewardsWindow(int delayMs, IReadOnlyList<IReadOnlyItemAmount> rewards, string title, string sound);
}

/// <summary>A reward pinned above a block, paid out when the block is hit.</summary>
public class M2RewardAboveBlock(ConfBase conf, long amount, string prefabPath) : IM2BlockSelectableModifier
{
    public ConfBase Conf { get; } = conf;

    public long Amount { get; } = amount;

    public string PrefabPath { get; } = prefabPath;

    public bool Selectable => true;
}

/// <summary>Pins configured rewards above blocks, pays them out when the block is hit and announces them in one window.</summary>
public class M2RewardLayerModule(
    M2E m2e,
    IConfigs configs,
    ConfM2FieldRewardLayer conf,
    IM2ItemViewStateProvider blockView,
    IM2RewardLayerProvider provider
) : IM2Module, IM2ModuleBatchUpdate, IM2WantUseDelegate, IM2HittedDelegate
{
    /// <summary>
    /// A block with health 3 can carry a reward; one with 2 is passed over.
    /// </summary>
    private const int MinHealth = 3;
    /// <summary>
    /// Rewards already credited but not yet announced: hits add to it, BeginUpdate empties it.
    /// </summary>
    private readonly List<IReadOnlyItemAmount> _queue = [];

    public void Init()
    {
        if (!conf.enabled)
            return;
        m2e.Notifications.Add(this);
        foreach (var row in conf.items)
            Attach(row);
    }

    public void Dispose()
    {
        if (!conf.enabled)
            return;
        m2e.Notifications.Remove(this);
        // Rewards of blocks that were not hit are taken off without being paid.
        M2Extensions.Foreach(m2e.FieldItem, EnumM2FieldLayer.Blocks, (_, item) =>
            M2Extensions.RemoveAllComponents<M2RewardAboveBlock>(item)
        );
    }

    public void OnWantUse(EnumM2FieldLayer mask, M2Pos pos)
    {
        if (m2e.FieldItem.At(mask, pos) is not { } item || Reward(item) is not { } reward)
            return;
        m2e.Animator.ClickBlock(pos);
        // A reward that is an item opens its item info; a record of another kind gets the
        // configured description as text over the block.
        if (reward.Conf is ProtoM2Item proto)
            provider.ShowItemInfo(proto);
        else
            provider.ShowMessage(conf.description, EnumM2FieldLayer.Blocks, pos, 2.0f, 1055);
    }

    public void OnM2Hitted(EnumM2FieldLayer mask, M2Pos pos)
    {
        if (m2e.FieldItem.At(mask, pos) is not { } item || Reward(item) is not { } reward)
            return;
        // The amount is credited at the hit itself; the later window only displays it.
        m2e.ResourceProvider.Add(EnumM2EconomicsContext.RewardAboveBlock, reward.Conf.id, reward.Amount, 0);
        // Removing the component makes the payout happen once: a second hit on the block finds no
        // reward. It must precede the resync, which rebuilds the view from the item's current
        // components.
        M2Extensions.RemoveAllComponents<M2RewardAboveBlock>(item);
        Resync(mask, pos, item);
        _queue.Add(new ItemAmount { proto_id = reward.Conf.id, amount = reward.Amount });
    }

    /// <summary>
    /// The layer is not looked at, so the first call after a hit announces the rewards, whichever
    /// layer is being updated.
    /// </summary>
    public void BeginUpdate(EnumM2FieldLayer mask)
    {
        if (_queue.Count == 0)
            return;
        // Seconds become whole milliseconds, with any fraction cut off: 0.5 gives 500.
        var delay = (int)(provider.DelayBeforeRewardAboveBlockWindow * 1000);
        // The window gets its own copy of the list, because the call is not awaited and the queue
        // is cleared right after it.
        provider.ShowRewardsWindow(delay, [.. _queue], conf.title, conf.reward_screen_sound);
        _queue.Clear();
    }

    public void EndUpdate(EnumM2FieldLayer mask) { }

    /// <summary>
    /// A row is skipped silently when its cell is off the board, its block is missing, empty or too
    /// weak, or its reward id has no record.
    /// </summary>
    private void Attach(ConfM2FieldRewardLayerItem row)
    {
        var pos = new M2Pos(row.x, row.y);
        if (!m2e.FieldItem.IsValid(EnumM2FieldLayer.Blocks, pos))
            return;
        if (
            m2e.FieldItem.At(EnumM2FieldLayer.Blocks, pos) is not M2Item { IsEmpty: false } block
            || block.Health < MinHealth
        )
            return;
        if (configs.Find<ConfBase>(row.reward.proto_id) is not { } record)
            return;
        block.AddComponent(new M2RewardAboveBlock(record, row.reward.amount, conf.prefab));
        Resync(EnumM2FieldLayer.Blocks, pos, block);
    }

    /// <summary>
    /// A cell without a view needs no refresh. Otherwise the view model is updated before the
    /// block's view state is synced from the same item.
    /// </summary>
    private void Resync(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        if (m2e.FieldView.At(mask, pos) is not { } view)
            return;
        m2e.FieldView.SyncItemViewModel(view, item, pos);
        blockView.Sync(view, item, pos);
    }

    private static M2RewardAboveBlock? Reward(IM2Item item) => M2Extensions.GetComponent<M2RewardAboveBlock>(item);
}
