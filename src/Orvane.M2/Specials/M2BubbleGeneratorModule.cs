/*
 * Turns merges into bubbles and expired bubbles into their use behaviour. Init builds two tables,
 * from item to bubble level id and from that id to the level, and subscribes to notifications;
 * each merge then goes through TryGenerateBubble, LevelAt and Spawn. Update handles bubbles
 * already on the board, and a wish to use one opens the presenter's window. Without a
 * configuration the tables stay empty and no bubble appears.
 */
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.M2;

/// <summary>Opens the burst window for a bubble the player wants to use.</summary>
public interface IBurstBubblePresenter
{
    void ShowBurstBubbleWindow(M2Pos pos, bool isFree, bool isTutorialMode);
}

/// <summary>Rolls for a bubble after each merge and pops bubbles whose lifetime is over.</summary>
public class M2BubbleGeneratorModule(
    M2E m2e,
    ConfM2Bubbles? conf,
    Func<long> xpLevel,
    M2RandomGenerator random,
    IConfigs configs,
    IBurstBubblePresenter presenter
) : IM2Module, IM2UpdatableModule, IM2MergedDelegate, IM2WantUseDelegate
{
    private readonly Dictionary<uint, uint> _itemLevels = [];
    private readonly Dictionary<uint, ConfM2BubbleLevel> _levels = [];

    /// <summary>Stops the popping of expired bubbles on every board; a developer switch.</summary>
    public static bool DisableAutoBubblePopping { get; set; }

    public void Init()
    {
        // TryAdd keeps the first entry when an id is listed twice.
        foreach (var level in conf?.bubble_levels ?? [])
            _levels.TryAdd(level.bubble_level, level);
        foreach (var item in conf?.item_levels ?? [])
            _itemLevels.TryAdd(item.item, item.bubble_level);
        m2e.Notifications.Add(this);
    }

    public void Dispose() => m2e.Notifications.Remove(this);

    public void OnM2Merged(M2Pos from, M2Pos to) => TryGenerateBubble(to);

    public void OnWantUse(EnumM2FieldLayer mask, M2Pos pos) => presenter.ShowBurstBubbleWindow(pos, false, false);

    public void TryGenerateBubble(M2Pos pos)
    {
        if (conf is null || xpLevel() < conf.bubbles_after_xp_level)
            return;
        // The roll gives 0 to 99, so p = 25 succeeds on 25 of the 100 values and p = 100 on each.
        if (LevelAt(pos) is { } level && random.RandomRange(0, 100) < level.p)
            Spawn(pos, level);
    }

    /// <summary>
    /// Skips the experience threshold and the roll, but the item still needs a level with a nonzero
    /// p. A found level also implies that conf is set, which Spawn relies on.
    /// </summary>
    public void GuaranteedGenerateBubble(M2Pos pos)
    {
        if (LevelAt(pos) is { } level)
            Spawn(pos, level);
    }

    public ItemAmount GetBubblePrice(ConfM2BubbleLevel level)
    {
        var min = (int)level.base_price - (int)level.price_delta_minus;
        var max = (int)level.base_price + (int)level.price_delta_plus;
        // The upper bound is exclusive: base 10, minus 2 and plus 3 give a price from 8 to 12.
        return new ItemAmount { proto_id = conf?.currency ?? 0, amount = random.RandomRange(min, max) };
    }

    public bool IsUpdatableItem(EnumM2FieldLayer mask, M2Pos pos, IM2Item item) =>
        !item.IsEmpty && item.Proto is ProtoM2ItemBubble;

    public void Update(EnumM2FieldLayer mask, M2Pos pos, IM2Item item)
    {
        if (DisableAutoBubblePopping)
            return;
        var bubble = M2Extensions.GetComponent<IM2ItemBubble>(item);
        // A bubble locked for bursting outlives its cooldown, and one that is moving is left for a
        // later Update.
        if (bubble is null || M2ItemCooldown.IsCooldown(item, m2e) || bubble.IsLockedBurst)
            return;
        if (m2e.FieldView.At(mask, pos) is { IsMoving: true })
            return;
        M2Extensions.ExecuteBhv(m2e, bubble.Proto.use_bhv, pos, true);
    }

    private ConfM2BubbleLevel? LevelAt(M2Pos pos)
    {
        var item = m2e.FieldItem.At(EnumM2FieldLayer.Items, pos);
        if (item is not { IsEmpty: false })
            return null;
        if (!_itemLevels.TryGetValue(item.Proto!.id, out var levelId) || !_levels.TryGetValue(levelId, out var level))
            return null;
        // Zero chance counts as no level, which also stops GuaranteedGenerateBubble.
        return level.p == 0 ? null : level;
    }

    /// <summary>
    /// The merged item becomes the paid child and the configured reward the free one. Children,
    /// price and cooldown are set before the spawn behaviour runs, so it receives a finished
    /// bubble.
    /// </summary>
    private void Spawn(M2Pos pos, ConfM2BubbleLevel level)
    {
        var merged = m2e.FieldItem.At(EnumM2FieldLayer.Items, pos)!;
        var bubble = m2e.FieldItem.ItemFactory.Create(Get<ProtoM2Item>(conf!.bubble));
        var component = M2Extensions.GetComponent<IM2ItemBubble>(bubble);
        component?.SetChildren(merged.Proto, Get<ProtoM2Item>(conf.free_reward));
        component?.SetPrice(GetBubblePrice(level));
        M2ItemCooldown.TrySetCooldown(bubble, m2e);
        M2Extensions.ExecuteSpawnItemBhv(m2e, bubble, pos, true, out _);
    }

    /// <summary>
    /// A missing prototype throws here with its id instead of surfacing later as a null.
    /// </summary>
    private T Get<T>(uint id)
        where T : class => configs.Find<T>(id) ?? throw new KeyNotFoundException("Invalid config: " + id);
}
