using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Activities;
using Orvane.Game.Analytics;
using Orvane.Game.Analytics.Catalogue;
using Orvane.Game.Economy;
using Orvane.Game.Rewards;
using Orvane.Game.Shell;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Pendings;

/// <summary>
/// Claims a resource grant: keeps what the game can grant, a pack or chest as the items it holds, waits until no
/// window keeps the interface busy, pays it out in one transaction and claims the pending in the same frame, then
/// shows the rewards with the letter's texts.
/// </summary>
public static class PendingsExtensions
{
    /// <summary>The largest count of one board item a letter may grant; board items are placed one by one.</summary>
    public const long MaxBoardItemCount = 100;

    /// <summary>How deep packs may hold packs; a deeper one, or one that holds itself, is refused with the grant.</summary>
    public const int MaxPackDepth = 4;

    public static bool TryClaimPending(
        DataPending pending,
        PendingPayloadAddResource? payload,
        IFactory factory,
        MergeTaggedLogger logger
    )
    {
        if (payload == null || payload.resources.Count == 0)
            return false;
        var configs = factory.Get<IConfigs>();
        var granted = payload.resources.Select(r => new ItemAmount { proto_id = r.proto_id, amount = r.amount });
        if (!IsValid(granted, configs, logger, pending.id))
            return false;
        var rewards = ConvertToItemAmountList(payload.resources, configs, logger);
        // What the packs hold is held to the same bounds as what the grant names itself.
        if (rewards.Count == 0 || !IsValid(rewards, configs, logger, pending.id))
            return false;
        return ClaimPending(pending, rewards, factory, logger, () => ResolveLocalization(payload, configs));
    }

    /// <summary>
    /// The items a grant pays, in order: an item as it is named, a pack or chest as the items it holds (each as many
    /// times as the pack is granted), and nothing for an id the game does not know. The economy holds no packs: a pack
    /// paid under its own id would be taken and pay nothing. A pack nested too deep, or whose counts pass the largest
    /// amount, leaves the whole list empty, so the grant is refused rather than paid in part.
    /// </summary>
    public static List<ItemAmount> ConvertToItemAmountList(
        List<PendingRewardItem> resources,
        IConfigs configs,
        MergeTaggedLogger logger
    )
    {
        var rewards = new List<ItemAmount>();
        foreach (var r in resources)
            if (!Expand(r.proto_id, r.amount, configs, rewards, 0))
            {
                logger.Error(
                    string.Format("Grant of {0} x{1} holds packs too deep or too many; refused", r.proto_id, r.amount)
                );
                return [];
            }
        return rewards;
    }

    private static bool Expand(uint id, long amount, IConfigs configs, List<ItemAmount> into, int depth)
    {
        switch (configs.Find<ConfBase>(id))
        {
            case ProtoItemPack pack:
                if (depth >= MaxPackDepth)
                    return false;
                foreach (var part in pack.content)
                {
                    if (part.amount > 0 && amount > long.MaxValue / part.amount)
                        return false;
                    if (!Expand(part.proto_id, part.amount * amount, configs, into, depth + 1))
                        return false;
                }
                return true;
            case ProtoItem or ProtoM2Item:
                into.Add(new ItemAmount { proto_id = id, amount = amount });
                return true;
            default:
                return true;
        }
    }

    public static bool ClaimPending(
        DataPending pending,
        List<ItemAmount> rewards,
        IFactory factory,
        MergeTaggedLogger logger,
        Func<UIPendingLocalization>? texts
    )
    {
        if (pending.status != EnumPendingStatus.Pending)
            return false;
        if (rewards.Count == 0)
        {
            logger.Debug(string.Format("Claim pending: {0}", pending.id));
            factory.Get<IPendingsService>().ClaimPending(pending);
            return true;
        }
        if (!PayableNow(pending, rewards, factory, logger))
            return true;
        var show = RewardsToShow(rewards, factory.Get<IConfigs>(), logger);
        var localization = texts?.Invoke() ?? UIPendingLocalization.Empty;
        ClaimSequence(pending, rewards, show, localization, factory, logger).Forget();
        return true;
    }

    public static UIPendingLocalization ResolveLocalization(PendingPayloadLetter payload, IConfigs configs)
    {
        try
        {
            if (!string.IsNullOrEmpty(payload.text))
                return new UIPendingLocalization(payload.text, "", "");
            if (configs.Find<ConfPendingLetterText>(payload.text_config) is not { } letter)
                return UIPendingLocalization.Empty;
            var texts = letter.localization;
            return new UIPendingLocalization(texts.title, texts.description, texts.btn_continue);
        }
        catch (Exception)
        {
            return UIPendingLocalization.Empty;
        }
    }

    // A bad amount is refused before anything is paid, so a grant is paid whole or not at all.
    private static bool IsValid(IEnumerable<ItemAmount> resources, IConfigs configs, MergeTaggedLogger logger, ulong id)
    {
        foreach (var r in resources)
        {
            var boardItem = configs.Find<ConfBase>(r.proto_id) is ProtoM2Item;
            if (r.amount > 0 && (!boardItem || r.amount <= MaxBoardItemCount))
                continue;
            logger.Error(
                string.Format("Pending id={0} grants {1} of {2}; the grant is refused", id, r.amount, r.proto_id)
            );
            return false;
        }
        return true;
    }

    private static List<ItemAmount> RewardsToShow(List<ItemAmount> rewards, IConfigs configs, MergeTaggedLogger logger)
    {
        var show = new List<ItemAmount>();
        foreach (var reward in rewards)
        {
            // The letter's window is the rewards window, so it shows what that window can draw.
            if (configs.Find<ConfBase>(reward.proto_id) is not { } record)
                continue;
            if (RewardViews.InWindow(configs, record).Length > 0)
                show.Add(reward);
            else
                logger.Error("Prefab for reward is missing for " + record.strid + ". skip show.");
        }
        return show;
    }

    private static async Task ClaimSequence(
        DataPending pending,
        List<ItemAmount> rewards,
        List<ItemAmount> show,
        UIPendingLocalization texts,
        IFactory factory,
        MergeTaggedLogger logger
    )
    {
        var world = World.Current;
        if (world != null)
            await world.Waits.NextFrame();
        var busy = factory.Get<IUIBusy>();
        while (busy.IsUIBusy && world != null)
            await world.Waits.NextFrame();
        if (!PayableNow(pending, rewards, factory, logger))
            return;
        PayAndClaim(pending, rewards, factory, logger);
        if (world != null)
            await world.Waits.NextFrame();
        if (show.Count == 0)
            return;
        try
        {
            await factory
                .Get<IRewardWavePresenter>()
                .StartWaveAsync(
                    show,
                    CancellationToken.None,
                    new RewardWaveRequestLocalization(texts.Title, texts.Description, texts.BtnContinue)
                );
        }
        catch (OperationCanceledException) { }
    }

    // An event's item is paid into its event, and only a running event takes it: a letter that grants one no running
    // event takes is handed back open and untaken, and offered again at the next handout until its event runs (a
    // board item, until the board's box is there). It is asked as the letter is handed out and again as it is paid,
    // since the event may end while the letter waits behind a window.
    private static bool PayableNow(
        DataPending pending,
        List<ItemAmount> rewards,
        IFactory factory,
        MergeTaggedLogger logger
    )
    {
        if (Unpayable(rewards, factory) is not { } waiting)
            return true;
        if (ToldWaiting.Add(pending.id))
            logger.Warn(
                string.Format(
                    "Pending id={0} grants {1}, which nothing takes now; it waits until it can be paid",
                    pending.id,
                    waiting
                )
            );
        factory.Get<IPendingsService>().ReleasePending(pending);
        return false;
    }

    // The letters already told to wait, so a letter offered again at every pass says so once.
    private static readonly HashSet<ulong> ToldWaiting = [];

    /// <summary>
    /// The first reward that nothing in the game would take now: an event's item (an event's own token, or an item of
    /// an event board's chains) while no running event takes it, or a board item while there is no board box. None
    /// when the whole grant can be paid.
    /// </summary>
    public static uint? Unpayable(List<ItemAmount> rewards, IFactory factory)
    {
        var configs = factory.Get<IConfigs>();
        HashSet<uint>? boardEventItems = null;
        foreach (var reward in rewards)
        {
            var record = configs.Find<ConfBase>(reward.proto_id);
            var eventItem =
                record is ProtoActivityItem
                || record is ProtoM2Item && (boardEventItems ??= EventBoardItems(configs)).Contains(reward.proto_id);
            if (eventItem && !EventTakes(factory.GetIfBound<IActivityManager>(), reward.proto_id))
                return reward.proto_id;
            if (record is ProtoM2Item && !eventItem && factory.GetIfBound<M2.IM2ItemInventoryBox>() is null)
                return reward.proto_id;
        }
        return null;
    }

    // The items of the event boards' chains: the main board's box is no place for them.
    private static HashSet<uint> EventBoardItems(IConfigs configs)
    {
        var items = new HashSet<uint>();
        foreach (var part in configs.FindAll<ProtoActivityM2Part>(null))
            if (configs.Find<ConfM2E>(part.m2) is { } board)
                foreach (var chain in board.sequences)
                    if (configs.Find<ConfM2ItemSequence>(chain) is { } sequence)
                        items.UnionWith(sequence.nodes);
        return items;
    }

    private static bool EventTakes(IActivityManager? events, uint protoId)
    {
        if (events is null)
            return false;
        foreach (var part in events.Parts)
            if (part is IActivityItemAddHandler taker && taker.CanAddTransaction(protoId))
                return true;
        return false;
    }

    // The letter is taken and its rewards paid in one frame, so both enter the player state together. It is taken
    // first: a fault while one reward is paid (a listener of the stocks that throws, after the stock has grown) must
    // not leave the letter open to pay again at the next start, nor keep the rewards after it from being paid.
    private static void PayAndClaim(
        DataPending pending,
        List<ItemAmount> rewards,
        IFactory factory,
        MergeTaggedLogger logger
    )
    {
        logger.Debug(string.Format("Claim pending: {0}", pending.id));
        factory.Get<IPendingsService>().ClaimPending(pending);
        using var context = factory.Get<Analytic>().BeginEconomics<EventPendingReward>(EnumContext.None);
        using var transaction = factory.Get<IEconomics>().GetContext(context);
        foreach (var reward in rewards)
            try
            {
                transaction.Add(reward.proto_id, reward.amount);
            }
            catch (Exception error)
            {
                logger.Error(
                    string.Format(
                        "Pending id={0}: paying {1} of {2} failed: {3}",
                        pending.id,
                        reward.amount,
                        reward.proto_id,
                        error
                    )
                );
            }
    }
}
