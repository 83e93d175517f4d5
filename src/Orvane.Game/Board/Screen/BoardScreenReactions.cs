using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Board.EnergyShop;
using Orvane.Game.Board.ItemInfo;
using Orvane.Game.Board.Popups;
using Orvane.Game.Board.Sounds;
using Orvane.Game.Orders;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Screen;

/// <summary>
/// The board screen's answers to the board: a short message over the cell when a tap is refused, and the energy
/// shop when a generator cannot be paid.
/// </summary>
public sealed class BoardScreenReactions(
    IFactory factory,
    UIM2Screen screen,
    M2IdentifiedItems identified,
    ConfUIM2MainLocalization texts,
    ConfStockMap stocks
)
    : IM2NotEnoughResourcesDelegate,
        IM2FailMessageDelegate,
        IM2SpawnedDelegate,
        IM2MergedDelegate,
        IM2SpendResourceDelegate,
        IM2GeneratedResourcesDelegate,
        IM2GeneratedM2ItemsDelegate
{
    /// <summary>A spend on the board shows on the counters at once.</summary>
    public void OnM2SpendResource(ItemAmount resource) => SyncCounters();

    /// <summary>What an item on the board gives flies from its cell to the counters.</summary>
    public void OnM2GeneratedResources(List<ItemAmount> resources, M2Pos pos, EnumFlyRewardContext flyRewardContext) =>
        FlyFrom(resources, pos, EnumRewardPathSourceType.Default, flyRewardContext);

    public void OnM2GeneratedM2Items(List<ItemAmount> resources, M2Pos pos) =>
        FlyFrom(resources, pos, EnumRewardPathSourceType.M2ItemOnUIM2, EnumFlyRewardContext.SpawnM2Item);

    private void FlyFrom(
        List<ItemAmount> resources,
        M2Pos pos,
        EnumRewardPathSourceType path,
        EnumFlyRewardContext context
    )
    {
        if (screen.FieldView is not { } view || resources.Count == 0)
            return;
        var from = view.TileGrid.GridPosToUIPos(pos) with { Z = 0 };
        UIComponents.Rewards.RewardsVFX.FlyRewards(factory, [.. resources], from, path, context).Forget();
    }

    public void SyncCounters() => factory.Find<UIComponents.Counters.ItemAmountWidgetRegistry>()?.SyncAllWidgets();

    public void OnM2Spawned(M2Pos from, M2Pos to) => Identify(to);

    /// <summary>
    /// A tap on a task icon explains the item asked for; once its window closes, the generators that make it glow
    /// on the board. A developer holding Shift or Space gets the item instead.
    /// </summary>
    public void OnOrderTaskClick(TaskItem task)
    {
        if (factory.Get<IConfigs>().Find<ProtoM2Item>(task.Id) is not { } proto || screen.M2E is not { } board)
            return;
        if (Shell.DeveloperMode.Enabled && World.Current is { } world)
            if (world.Input.GetKey(Engine.Key.Shift) || world.Input.GetKey(Engine.Key.Space))
            {
                EventBus.Fire(new DebugSpawnM2Item(proto));
                return;
            }
        UIM2ItemInfoWindow
            .OpenAsync(board.MergeRule, proto, factory, screen.GetFieldItemValueProvider(), () =>
                HighlightGenerators(proto)
            )
            .Forget();
    }

    /// <summary>Lights up every open generator on the board that makes the item's chain, for players still learning it.</summary>
    public void HighlightGenerators(ProtoM2Item proto)
    {
        if (screen.IsDestroyed || screen.M2E is not { } board)
            return;
        var limit = factory.Get<ConfM2E>().vfxs.target_generator_highlight.max_level;
        if (factory.Find<Levels.IPlayerLevel>() is { } level && level.CurrentLevel > limit)
            return;
        var rule = factory.Get<M2MergeRule>();
        if (rule.GetSequence(proto.id) is not { } sequence)
            return;
        var generators = factory.Get<M2ProtoCache>().GetSequenceGenerators(sequence.Conf.id, rule);
        M2Extensions.ForeachUnlockedItems(board.FieldItem, (pos, item) =>
        {
            if (item.Proto is { } p && generators.Contains(p.id))
                board.Animator.Highlight(pos);
        });
    }

    /// <summary>A card that just became ready chimes once.</summary>
    public void OnOrderChangeStatus(OrderViewModel card)
    {
        if (card is { IsReadyToFinish.Value: true, Order: { } order } && order.Status != EnumOrderStatus.Finish)
            factory.Get<IBoardSounds>().Play(factory.Get<ConfM2OrderGenerationSettings>().sounds.order_ready);
    }

    public void OnM2Merged(M2Pos from, M2Pos to) => Identify(to);

    /// <summary>What lands on the board becomes known to the player, for the item info window.</summary>
    private void Identify(M2Pos pos)
    {
        var field = screen.M2E?.FieldItem;
        if (field is not null && field.IsValid(EnumM2FieldLayer.Items, pos))
            if (field.At(EnumM2FieldLayer.Items, pos) is { IsEmpty: false } item)
                identified.Add(item.Proto!.id, true);
    }

    public void OnM2NotEnoughResource(ItemAmount resource)
    {
        if (resource.proto_id == stocks.energy)
            UIM2EnergyShopWindow.OpenAsync(factory, SyncCounters).Forget();
        else if (resource.proto_id == stocks.crystal || resource.proto_id == stocks.crystal_paid)
            OnM2NotEnoughCrystal(null).Forget();
        else
            screen.ShowMessage(texts.not_enough, M2Pos.None);
    }

    /// <summary>Short of gems: the gem shop is offered, then the player is told why, if still on the board.</summary>
    public async Task OnM2NotEnoughCrystal(Action? onClose)
    {
        if (screen.IsDestroyed)
            return;
        if (factory.Find<IBillingWindowOpener>() is { } shop)
            await shop.TryShowBillingWindowAsync(false, onClose);
        if (!screen.IsDestroyed)
            screen.ShowMessage(texts.not_enough, M2Pos.None);
    }

    public void OnM2FailMessage(EnumM2FailMessage context, EnumM2FieldLayer mask, M2Pos pos)
    {
        var refusal = context
            is EnumM2FailMessage.BoosterTargetNoValue
                or EnumM2FailMessage.BoosterTargetTopLevel
                or EnumM2FailMessage.BoosterTargetFirstLevel
                or EnumM2FailMessage.MergeTopLevel
                or EnumM2FailMessage.MergeHeldBack
            ? screen.M2E?.Configs.Find<ConfBoosterRefusalText>(BoardTexts.BoosterRefusalText)
            : null;
        var text = context switch
        {
            // A reason with no text of its own still refuses in the plain words.
            EnumM2FailMessage.BoosterTargetNoValue => NonEmpty(refusal?.message_no_value),
            EnumM2FailMessage.BoosterTargetTopLevel => NonEmpty(refusal?.message_top_level),
            EnumM2FailMessage.BoosterTargetFirstLevel => NonEmpty(refusal?.message_first_level),
            EnumM2FailMessage.MergeTopLevel => NonEmpty(refusal?.message_top_level),
            EnumM2FailMessage.MergeHeldBack => NonEmpty(refusal?.message_held_back),
            EnumM2FailMessage.SpawnerRecharging => texts.message_recharging,
            EnumM2FailMessage.LockedSpawner => texts.message_locked,
            EnumM2FailMessage.SpawnerOpening => texts.message_opening,
            EnumM2FailMessage.FullField => texts.message_full_field,
            EnumM2FailMessage.BoosterUsageError => texts.message_booster_usage_error,
            _ => null,
        };
        if (text is null)
            Orvane.Core.Log.Error("undefined M2FailMessage " + context);
        else
            screen.ShowMessage(text, pos);
    }

    private string NonEmpty(string? text) => string.IsNullOrEmpty(text) ? texts.message_booster_usage_error : text;
}
